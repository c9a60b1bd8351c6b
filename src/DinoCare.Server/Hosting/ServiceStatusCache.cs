using DinoCare.Server.Storage;

namespace DinoCare.Server.Hosting;

/// <summary>The service status as stored, read again at most every <see cref="RefreshMilliseconds"/>, so that
/// the status command reaches a running server within a second without a read per request.</summary>
internal sealed class ServiceStatusCache(IGameStore store, TimeProvider clock)
{
    public const int RefreshMilliseconds = 1000;

    private volatile Snapshot? _snapshot;

    public async ValueTask<ServiceStatusRecord> GetAsync(CancellationToken cancellationToken)
    {
        var snapshot = _snapshot;
        var now = clock.GetTimestamp();
        if (snapshot is not null && clock.GetElapsedTime(snapshot.Read, now).TotalMilliseconds < RefreshMilliseconds)
        {
            return snapshot.Status;
        }
        var status = await store.GetStatusAsync(cancellationToken);
        _snapshot = new Snapshot(status, now);
        return status;
    }

    private sealed record Snapshot(ServiceStatusRecord Status, long Read);
}
