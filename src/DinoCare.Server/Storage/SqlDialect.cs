namespace DinoCare.Server.Storage;

/// <summary>The few places where the SQLite and PostgreSQL schemas and statements differ.</summary>
internal sealed record SqlDialect
{
    public static SqlDialect Sqlite { get; } = new()
    {
        WithoutRowId = " WITHOUT ROWID",
        SerialKey = "INTEGER PRIMARY KEY AUTOINCREMENT",
        RefuseChanges = table =>
        [
            $"CREATE TRIGGER {table}_no_update BEFORE UPDATE ON {table} BEGIN SELECT RAISE(ABORT, '{table} entries are never changed'); END",
            $"CREATE TRIGGER {table}_no_delete BEFORE DELETE ON {table} BEGIN SELECT RAISE(ABORT, '{table} entries are never removed'); END",
        ],
    };

    public static SqlDialect Postgres { get; } = new()
    {
        WithoutRowId = "",
        SerialKey = "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
        RefuseChanges = table =>
        [
            $"""
            CREATE FUNCTION {table}_refuse_change() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN
                RAISE EXCEPTION '{table} entries are never changed or removed';
            END
            $$
            """,
            $"CREATE TRIGGER {table}_no_change BEFORE UPDATE OR DELETE ON {table} FOR EACH ROW EXECUTE FUNCTION {table}_refuse_change()",
            $"CREATE TRIGGER {table}_no_truncate BEFORE TRUNCATE ON {table} FOR EACH STATEMENT EXECUTE FUNCTION {table}_refuse_change()",
        ],
        LockVisitor = "SELECT 1 FROM visitors WHERE user_id = @u FOR UPDATE",
        LockMigrations = "SELECT pg_advisory_xact_lock(7202501)",
    };

    /// <summary>Table option for tables keyed by their primary key alone.</summary>
    public required string WithoutRowId { get; init; }

    /// <summary>Column type of a key the database numbers, rising in the order rows are added.</summary>
    public required string SerialKey { get; init; }

    /// <summary>Statements that make the database itself refuse to update or delete rows of a table.</summary>
    public required Func<string, string[]> RefuseChanges { get; init; }

    /// <summary>Locks the visitor's row until the transaction ends, before the visitor is read: a statement of
    /// its own, so that the read that follows sees what the transaction before it committed. Null where write
    /// transactions already exclude each other (SQLite).</summary>
    public string? LockVisitor { get; init; }

    /// <summary>Statement that keeps two instances from migrating at once; null where the transaction does.</summary>
    public string? LockMigrations { get; init; }
}
