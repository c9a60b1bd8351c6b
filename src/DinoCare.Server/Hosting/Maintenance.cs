using DinoCare.Server.Identity;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>Every <see cref="PeriodSeconds"/>: forgets nonces older than the signature window (a request that
/// old is refused by its timestamp anyway) and sweeps the in-memory caches.</summary>
internal sealed partial class Maintenance(IGameStore store, GameRules rules, SessionCache sessions, RecentNonces nonces,
    VisitorRateLimiter limiter, TimeProvider clock, ILogger<Maintenance> logger) : BackgroundService
{
    public const int PeriodSeconds = 5;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(PeriodSeconds));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var before = clock.GetUtcNow().ToUnixTimeSeconds() - rules.SignatureWindowSeconds - 1;
                var pruned = await store.PruneNoncesAsync(before, stoppingToken);
                if (pruned > 0)
                {
                    Pruned(logger, pruned);
                }
                sessions.Sweep();
                nonces.Sweep();
                limiter.Sweep();
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                Failed(logger, error);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "Forgot {Count} nonces past the signature window")]
    private static partial void Pruned(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Maintenance failed")]
    private static partial void Failed(ILogger logger, Exception error);
}
