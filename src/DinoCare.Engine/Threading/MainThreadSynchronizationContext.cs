namespace DinoCare.Engine.Threading;

/// <summary>Sends the continuations of awaits made during a frame back through the main-thread queue.</summary>
internal sealed class MainThreadSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state) => queue.Post(d, state);

    public override SynchronizationContext CreateCopy() => this;
}
