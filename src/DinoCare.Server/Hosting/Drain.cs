using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>The first step of a graceful stop, before the server stops taking connections: for the drain time the
/// readiness check says "draining" and every answer carries "Connection: close", so that a load balancer's kept
/// connections end with the request they carry and it sends the next ones to another instance; the server still
/// answers whatever arrives meanwhile. Then the host stops the server, which finishes the requests in flight.</summary>
internal sealed partial class Drain(TimeSpan drainTime, ILogger<Drain> logger) : IHostedLifecycleService
{
    private readonly CancellationTokenSource _finished = new();
    private volatile bool _draining;
    private int _stopping;

    public bool IsDraining => _draining;

    public TimeSpan DrainTime => drainTime;

    /// <summary>Ends the drain time now (the rest of the stop goes on as usual).</summary>
    public void Finish() => _finished.Cancel();

    /// <summary>Drains once: a server told to stop by a signal is stopped by its host and then again by its owner.</summary>
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref _stopping, 1) == 1 || drainTime <= TimeSpan.Zero)
        {
            _draining = true;
            return;
        }
        _draining = true;
        Draining(logger, drainTime.TotalSeconds);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _finished.Token);
        await Task.Delay(drainTime, TimeProvider.System, either.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        Drained(logger);
    }

    /// <summary>While draining, each answer asks its client to close the connection after it.</summary>
    public RequestDelegate Middleware(RequestDelegate next) => context =>
    {
        if (_draining)
        {
            context.Response.Headers.Connection = "close";
        }
        return next(context);
    };

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    [LoggerMessage(Level = LogLevel.Information, Message = "Draining for {Seconds} s: not ready, answers close their connections")]
    private static partial void Draining(ILogger logger, double seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Drained: no new connections; finishing the requests in flight")]
    private static partial void Drained(ILogger logger);
}
