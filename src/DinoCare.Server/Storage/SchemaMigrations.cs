namespace DinoCare.Server.Storage;

/// <summary>The schema, as numbered steps. A step once released is never edited: changes are new steps.</summary>
internal static class SchemaMigrations
{
    public sealed record Step(int Version, Func<SqlDialect, string[]> Statements);

    public static IReadOnlyList<Step> Steps { get; } =
    [
        new(1, dialect =>
        [
            """
            CREATE TABLE visitors (
                user_id TEXT PRIMARY KEY,
                id TEXT NOT NULL,
                ctime BIGINT NOT NULL,
                mtime BIGINT NOT NULL,
                session_token TEXT NOT NULL,
                session_expire BIGINT NOT NULL)
            """,
            """
            CREATE TABLE dinosaurs (
                user_id TEXT PRIMARY KEY REFERENCES visitors (user_id),
                id TEXT NOT NULL,
                kind_id TEXT NOT NULL,
                name TEXT NOT NULL,
                ctime BIGINT NOT NULL,
                mtime BIGINT NOT NULL,
                friendship INTEGER NOT NULL,
                friendship_mtime BIGINT NOT NULL,
                health_point INTEGER NOT NULL,
                health_point_mtime BIGINT NOT NULL,
                energy INTEGER NOT NULL,
                energy_mtime BIGINT NOT NULL)
            """,
            // Keyed by time first: inserts land at the end of the index and pruning cuts off its start. A replay
            // repeats the timestamp as well (the signature covers it), so the key still refuses every replay.
            $"""
            CREATE TABLE nonces (
                ts BIGINT NOT NULL,
                user_id TEXT NOT NULL,
                nonce TEXT NOT NULL,
                PRIMARY KEY (ts, user_id, nonce)){dialect.WithoutRowId}
            """,
            """
            CREATE TABLE service_status (
                id INTEGER PRIMARY KEY,
                up INTEGER NOT NULL,
                notice_zh TEXT NOT NULL,
                notice_en TEXT NOT NULL,
                mtime BIGINT NOT NULL)
            """,
        ]),
        // A released dinosaur stays in its row, marked with the second it was released, until it is brought back,
        // replaced by a new one or left longer than the release window; a visitor's last signed request is kept
        // to tell how long the visitor was away.
        new(3, _ =>
        [
            "ALTER TABLE dinosaurs ADD COLUMN released_at BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE visitors ADD COLUMN seen BIGINT NOT NULL DEFAULT 0",
        ]),
        // The life log and the atlas. The log is only ever added to: the store has no statement that changes
        // or removes an entry, and the database refuses one as well.
        new(4, dialect =>
        [
            $"""
            CREATE TABLE life_log (
                seq {dialect.SerialKey},
                user_id TEXT NOT NULL REFERENCES visitors (user_id),
                dinosaur_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                ts BIGINT NOT NULL,
                subject TEXT NOT NULL,
                place TEXT NOT NULL,
                friendship INTEGER NOT NULL,
                health_point INTEGER NOT NULL,
                energy INTEGER NOT NULL)
            """,
            "CREATE INDEX life_log_dinosaur ON life_log (dinosaur_id, seq)",
            "CREATE INDEX life_log_visitor ON life_log (user_id, kind, subject)",
            .. dialect.RefuseChanges("life_log"),
            $"""
            CREATE TABLE atlas_calls (
                user_id TEXT NOT NULL REFERENCES visitors (user_id),
                kind_id TEXT NOT NULL,
                ts BIGINT NOT NULL,
                PRIMARY KEY (user_id, kind_id)){dialect.WithoutRowId}
            """,
        ]),
    ];

    /// <summary>The steps not yet applied, in order: a database may hold a later step and miss an earlier one
    /// that was added after it, so every missing step counts, not only those after the highest.</summary>
    public static IEnumerable<Step> Pending(IReadOnlyCollection<int> applied, IEnumerable<Step> steps) =>
        steps.Where(step => !applied.Contains(step.Version)).OrderBy(step => step.Version);
}
