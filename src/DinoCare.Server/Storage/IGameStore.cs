namespace DinoCare.Server.Storage;

/// <summary>Everything the server keeps. SQLite and PostgreSQL implement it with the same schema.</summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to the newest version; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    Task<SessionRecord?> FindSessionAsync(string userId, CancellationToken cancellationToken);

    /// <summary>Creates the visitor when new and replaces the visitor's signing token.</summary>
    Task<VisitorRecord> LoginAsync(string userId, SessionRecord session, long now, CancellationToken cancellationToken);

    /// <summary>Records the nonce and applies <paramref name="decide"/> to the visitor in one transaction;
    /// concurrent operations on one visitor run one after the other. A nonce recorded before with the same
    /// timestamp (a replay, on this instance or another) refuses the request.</summary>
    Task<StoreOutcome> ChangeVisitorAsync(NonceClaim nonce, Func<VisitorRecord, VisitorChange> decide, CancellationToken cancellationToken);

    /// <summary>Adds <paramref name="entry"/> to the life log of the visitor's dinosaur it names, on its own. A
    /// change of the dinosaur adds its entries through <see cref="VisitorChange.Log"/> instead, in its own
    /// transaction. No call changes or removes an entry.</summary>
    Task AppendLifeLogAsync(string userId, LifeLogEntry entry, CancellationToken cancellationToken);

    /// <summary>Up to <paramref name="limit"/> entries of the visitor's dinosaur's log, in the order they were added,
    /// from the first one after the entry numbered <paramref name="after"/> (0: from the start).</summary>
    Task<LifeLogPage> ReadLifeLogAsync(string userId, string dinosaurId, long after, int limit, CancellationToken cancellationToken);

    /// <summary>The kinds the visitor raised (from the life log) and called to the front in the park.</summary>
    Task<AtlasRecord> ReadAtlasAsync(string userId, CancellationToken cancellationToken);

    /// <summary>Completes once a query on the database has answered: the database is reachable and usable.</summary>
    Task CheckAsync(CancellationToken cancellationToken);

    Task<ServiceStatusRecord> GetStatusAsync(CancellationToken cancellationToken);

    Task SetStatusAsync(ServiceStatusRecord status, CancellationToken cancellationToken);

    /// <summary>Forgets nonces whose timestamps are before <paramref name="before"/>; returns how many.</summary>
    Task<int> PruneNoncesAsync(long before, CancellationToken cancellationToken);
}
