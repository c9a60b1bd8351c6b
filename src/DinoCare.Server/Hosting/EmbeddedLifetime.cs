using Microsoft.Extensions.Hosting;

namespace DinoCare.Server.Hosting;

/// <summary>The lifetime of a server inside another program: no signal handlers, the program stops it.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
