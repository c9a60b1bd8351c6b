using DinoCare.Server.Storage;

namespace DinoCare.Server.Hosting;

/// <summary>Whether this instance should be sent requests: it is not draining and a query on its database
/// answers in time. Checks asked for while one runs share its outcome, so that frequent polling costs the
/// database at most one query at a time.</summary>
internal sealed class Readiness(IGameStore store, Drain drain)
{
    public const string Ready = "ready";
    public const string Draining = "draining";
    public const string DatabaseUnreachable = "database unreachable";

    /// <summary>How long the database has to answer.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(2);

    private readonly Lock _lock = new();
    private Task<bool>? _running;

    /// <summary><see cref="Ready"/>, <see cref="Draining"/> or <see cref="DatabaseUnreachable"/>.</summary>
    public async Task<string> CheckAsync()
    {
        if (drain.IsDraining)
        {
            return Draining;
        }
        Task<bool> check;
        lock (_lock)
        {
            check = _running ??= ReachAsync();
        }
        var reached = await check;
        return drain.IsDraining ? Draining : reached ? Ready : DatabaseUnreachable;
    }

    private async Task<bool> ReachAsync()
    {
        await Task.Yield();
        try
        {
            using var budget = new CancellationTokenSource(Budget);
            await store.CheckAsync(budget.Token).WaitAsync(budget.Token);
            return true;
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            return false;
        }
        finally
        {
            lock (_lock)
            {
                _running = null;
            }
        }
    }
}
