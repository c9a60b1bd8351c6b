namespace DinoCare.Server.Storage;

/// <summary>The few places where the SQLite and PostgreSQL schemas and statements differ.</summary>
internal sealed record SqlDialect
{
    public static SqlDialect Sqlite { get; } = new() { WithoutRowId = " WITHOUT ROWID" };

    public static SqlDialect Postgres { get; } = new()
    {
        WithoutRowId = "",
        LockVisitor = "SELECT 1 FROM visitors WHERE user_id = @u FOR UPDATE",
        LockMigrations = "SELECT pg_advisory_xact_lock(7202501)",
    };

    /// <summary>Table option for tables keyed by their primary key alone.</summary>
    public required string WithoutRowId { get; init; }

    /// <summary>Locks the visitor's row until the transaction ends, before the visitor is read: a statement of
    /// its own, so that the read that follows sees what the transaction before it committed. Null where write
    /// transactions already exclude each other (SQLite).</summary>
    public string? LockVisitor { get; init; }

    /// <summary>Statement that keeps two instances from migrating at once; null where the transaction does.</summary>
    public string? LockMigrations { get; init; }
}
