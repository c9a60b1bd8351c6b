using System.Collections.Concurrent;

namespace DinoCare.Engine.Threading;

/// <summary>
/// Work posted from any thread and run on the main thread between frames, in posting order.
/// A drain runs only what was queued when it began, so work that posts more work cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    /// <summary>Number of items waiting.</summary>
    public int Count => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((static s => ((Action)s!)(), action));
    }

    /// <summary>Queues a callback with its state. Safe from any thread.</summary>
    public void Post(SendOrPostCallback callback, object? state) => _queue.Enqueue((callback, state));

    /// <summary>Runs the items queued so far; an item that throws is logged and the rest still run.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Main-thread work failed: {e}");
            }
        }
    }
}
