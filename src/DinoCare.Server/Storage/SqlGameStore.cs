/*
 * Stores visitors with their dinosaurs, signing sessions, used nonces, the life log, atlas calls
 * and the service status in SQL tables, and brings the schema up to date. An operation wraps its
 * statements in a function and hands it to RunAsync, which a derived store supplies and which
 * commits once the function returns; an exception is what keeps the work from being committed.
 * Inside, Command rents a database command, fills in its parameters and wraps it so that disposing
 * hands it back through ReturnCommandAsync. MigrateAsync has to have run before the other
 * operations, since they rely on its tables. The dialect supplies the locks and schema details
 * that differ between databases.
 */
using System.Data.Common;
using System.Globalization;
using DinoCare.Server.Api;
using DinoCare.Server.Rules;

namespace DinoCare.Server.Storage;

/// <summary>The store's statements, shared by SQLite and PostgreSQL. Every value goes in as a parameter; the
/// work of a call touches only the database, so a store may batch or retry it.</summary>
internal abstract class SqlGameStore(SqlDialect dialect) : IGameStore
{
    /// <summary>
    /// Serves both as the row limit of one delete and as the test for the last batch in
    /// PruneNoncesAsync; the two must stay the same number, or the loop would stop early or never.
    /// </summary>
    private const int PruneBatch = 5000;

    /// <summary>
    /// ReadVisitorRow reads these columns by position, 0 to 15, and takes a null at position 3
    /// (d.id) to mean that there is no dinosaur. PostgresGameStore spells out the same list in its
    /// own query and uses the same reader, so a column added or moved here has to change in all
    /// three places.
    /// </summary>
    private const string VisitorColumns =
        "v.id, v.ctime, v.mtime, d.id, d.kind_id, d.name, d.ctime, d.mtime, d.friendship, d.friendship_mtime, " +
        "d.health_point, d.health_point_mtime, d.energy, d.energy_mtime, d.released_at, v.seen";

    /// <summary>Dinosaur statements, with @u the visitor and @id, @kind, @name, @ctime, @mtime, @f, @fm, @h,
    /// @hm, @e, @em, @r the record's values.</summary>
    protected const string InsertDinosaur =
        "INSERT INTO dinosaurs (user_id, id, kind_id, name, ctime, mtime, friendship, friendship_mtime, " +
        "health_point, health_point_mtime, energy, energy_mtime, released_at) " +
        "VALUES (@u, @id, @kind, @name, @ctime, @mtime, @f, @fm, @h, @hm, @e, @em, @r)";

    /// <summary>
    /// A visitor has at most one row in dinosaurs, keyed by user_id, so this overwrites the id and
    /// kind too: a new dinosaur takes over the row of a released one without a delete first.
    /// </summary>
    protected const string UpdateDinosaur =
        "UPDATE dinosaurs SET id = @id, kind_id = @kind, name = @name, ctime = @ctime, mtime = @mtime, " +
        "friendship = @f, friendship_mtime = @fm, health_point = @h, health_point_mtime = @hm, " +
        "energy = @e, energy_mtime = @em, released_at = @r WHERE user_id = @u";

    /// <summary>
    /// The life log refers to visitors and not to this table, so the entries of a deleted dinosaur
    /// stay.
    /// </summary>
    protected const string DeleteDinosaur = "DELETE FROM dinosaurs WHERE user_id = @u";

    /// <summary>The visitor's last signed request, @s, of visitor @u.</summary>
    protected const string UpdateSeen = "UPDATE visitors SET seen = @s WHERE user_id = @u";

    /// <summary>Adds a life-log entry, with @u the visitor and @d, @k, @t, @s, @p, @f, @h, @e the entry's values.
    /// There is no statement that changes or removes one.</summary>
    protected const string InsertLifeLog =
        "INSERT INTO life_log (user_id, dinosaur_id, kind, ts, subject, place, friendship, health_point, energy) " +
        "VALUES (@u, @d, @k, @t, @s, @p, @f, @h, @e)";

    /// <summary>
    /// The key is visitor and kind, so calling the same kind again inserts nothing and the time of
    /// the first call is kept.
    /// </summary>
    protected const string InsertAtlasCall =
        "INSERT INTO atlas_calls (user_id, kind_id, ts) VALUES (@u, @k, @t) ON CONFLICT DO NOTHING";

    /// <summary>
    /// The left join returns a visitor without a dinosaur as one row whose d columns are null; no
    /// row at all means that the visitor does not exist.
    /// </summary>
    protected const string SelectVisitor =
        $"SELECT {VisitorColumns} FROM visitors v LEFT JOIN dinosaurs d ON d.user_id = v.user_id WHERE v.user_id = @u";

    /// <summary>Runs <paramref name="work"/> inside a transaction and commits it. The work may run more than
    /// once (a store may retry it alone after a batch it shared failed), so it only talks to the database.
    /// <paramref name="leavesVisitors"/> says that the work neither writes visitors nor dinosaurs.</summary>
    protected abstract Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken,
        bool leavesVisitors = false);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Applies the missing steps and records them in a single transaction, so a step that fails
    /// takes the ones before it back as well. The count returned inside only gives RunAsync a
    /// result type; callers get a plain Task.
    /// </summary>
    public Task MigrateAsync(CancellationToken cancellationToken) => RunAsync(async (connection, transaction) =>
    {
        if (dialect.LockMigrations is { } lockSql)
        {
            // Taken before schema_version is read: a second instance waits here until the first
            // has committed, then finds its steps recorded and skips them. Read first, the list
            // could be out of date and a table would be created twice.
            await ExecuteAsync(connection, transaction, lockSql);
        }
        await ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied BIGINT NOT NULL)");
        var applied = new List<int>();
        await using (var current = Command(connection, transaction, "SELECT version FROM schema_version"))
        await using (var reader = await current.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                // GetValue with a conversion accepts whichever integer type the provider returns
                // for the column, int or long.
                applied.Add(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture));
            }
        }
        // With versions 1 and 4 recorded, for example, Pending yields only step 3, although a
        // higher one has been applied.
        foreach (var step in SchemaMigrations.Pending(applied, SchemaMigrations.Steps))
        {
            foreach (var statement in step.Statements(dialect))
            {
                await ExecuteAsync(connection, transaction, statement);
            }
            // Recorded in the transaction that ran the statements, so a step and its record are
            // committed together or not at all.
            await using var record = Command(connection, transaction,
                "INSERT INTO schema_version (version, applied) VALUES (@v, @t)",
                ("@v", step.Version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            await record.ExecuteNonQueryAsync();
        }
        return applied.Count;
    }, cancellationToken);

    /// <summary>
    /// Gives null for an unknown visitor. The expiry is returned as stored and not compared with
    /// the clock, so the caller has to check it.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(string userId, CancellationToken cancellationToken) => RunAsync(async (connection, transaction) =>
    {
        await using var command = Command(connection, transaction,
            "SELECT session_token, session_expire FROM visitors WHERE user_id = @u", ("@u", userId));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SessionRecord(reader.GetString(0), reader.GetInt64(1)) : null;
    }, cancellationToken, leavesVisitors: true);

    /// <summary>
    /// Creates the visitor or renews the session of an existing one. On a conflict only mtime,
    /// token and expiry are replaced: the fresh record id is dropped and the stored id, ctime and
    /// seen remain. As the row holds one token, a new login ends the use of the previous one.
    /// </summary>
    public Task<VisitorRecord> LoginAsync(string userId, SessionRecord session, long now, CancellationToken cancellationToken) =>
        RunAsync(async (connection, transaction) =>
        {
            await using (var upsert = Command(connection, transaction,
                "INSERT INTO visitors (user_id, id, ctime, mtime, session_token, session_expire) " +
                "VALUES (@u, @id, @now, @now, @token, @expire) " +
                "ON CONFLICT (user_id) DO UPDATE SET mtime = excluded.mtime, " +
                "session_token = excluded.session_token, session_expire = excluded.session_expire",
                ("@u", userId), ("@id", RecordIds.New()), ("@now", now), ("@token", session.Token), ("@expire", session.Expire)))
            {
                await upsert.ExecuteNonQueryAsync();
            }
            // Read in the same transaction as the upsert, so the row must be there; the result
            // also carries the dinosaur the visitor already had.
            return await ReadVisitorAsync(connection, transaction, userId)
                ?? throw new InvalidOperationException("A visitor just written could not be read back.");
        }, cancellationToken);

    /// <summary>
    /// Claims the nonce, locks and reads the visitor, lets decide choose, then writes what it
    /// chose. Refusals are returned, not thrown, so the transaction still commits and the nonce
    /// stays used. As the work may run more than once, decide may be called again with a newly read
    /// visitor and must have no effects of its own. PostgresGameStore overrides this with batched
    /// statements, so a change to these rules belongs in both.
    /// </summary>
    public virtual Task<StoreOutcome> ChangeVisitorAsync(NonceClaim nonce, Func<VisitorRecord, VisitorChange> decide, CancellationToken cancellationToken) =>
        RunAsync(async (connection, transaction) =>
        {
            await using (var claim = Command(connection, transaction,
                "INSERT INTO nonces (ts, user_id, nonce) VALUES (@t, @u, @n) ON CONFLICT DO NOTHING",
                ("@u", nonce.UserId), ("@n", nonce.Nonce), ("@t", nonce.Timestamp)))
            {
                // No row inserted means that the same timestamp, visitor and nonce were recorded
                // before.
                if (await claim.ExecuteNonQueryAsync() == 0)
                {
                    return StoreOutcome.Refused(ApiError.Replayed);
                }
            }
            if (dialect.LockVisitor is { } lockSql)
            {
                // Has to come before the read: two changes for one visitor then run one after the
                // other, and the second decides on what the first left instead of overwriting it.
                // For an unknown visitor it locks nothing, and the read below finds no row.
                await using var lockVisitor = Command(connection, transaction, lockSql, ("@u", nonce.UserId));
                await lockVisitor.ExecuteNonQueryAsync();
            }
            var visitor = await ReadVisitorAsync(connection, transaction, nonce.UserId);
            if (visitor is null)
            {
                // The nonces table has no reference to visitors, so the claim is kept even for a
                // user id that is not stored.
                return StoreOutcome.Refused(ApiError.Unauthorized);
            }
            var change = decide(visitor);
            if (change is VisitorChange.RefuseChange refuse)
            {
                return StoreOutcome.Refused(refuse.Error);
            }
            await WriteNotesAsync(connection, transaction, nonce.UserId, change);
            var after = change.ApplyTo(visitor);
            if (change.ChangesRow)
            {
                // The row as it was read tells PutDinosaurAsync whether to insert or update; the
                // lock taken above keeps that answer true until the write.
                await PutDinosaurAsync(connection, transaction, nonce.UserId, visitor.Row, after.Row);
            }
            // Null leaves the stored time as it is.
            if (change.Seen is { } seen)
            {
                await using var update = Command(connection, transaction, UpdateSeen, ("@u", nonce.UserId), ("@s", seen));
                await update.ExecuteNonQueryAsync();
            }
            return StoreOutcome.Done(after);
        }, cancellationToken);

    /// <summary>
    /// Wraps the entry in a change that keeps the visitor as it is, so that WriteNotesAsync does
    /// the insert as it does for signed changes. The zero only satisfies RunAsync's result type.
    /// </summary>
    public Task AppendLifeLogAsync(string userId, LifeLogEntry entry, CancellationToken cancellationToken) =>
        RunAsync(async (connection, transaction) =>
        {
            await WriteNotesAsync(connection, transaction, userId, VisitorChange.Keep.Logging(entry));
            return 0;
        }, cancellationToken, leavesVisitors: true);

    /// <summary>
    /// Pages by sequence number: after is exclusive, and the Seq of the last entry returned is the
    /// value to pass next. The numbers are shared by the whole table, so gaps within one dinosaur's
    /// log are normal.
    /// </summary>
    public Task<LifeLogPage> ReadLifeLogAsync(string userId, string dinosaurId, long after, int limit, CancellationToken cancellationToken) =>
        RunAsync(async (connection, transaction) =>
        {
            // Asks for one row more than the page holds to learn whether entries follow, without a
            // second query. The user id in the condition makes another visitor's dinosaur yield an
            // empty page.
            await using var command = Command(connection, transaction,
                "SELECT seq, kind, ts, subject, place, friendship, health_point, energy FROM life_log " +
                "WHERE dinosaur_id = @d AND user_id = @u AND seq > @after ORDER BY seq LIMIT @n",
                ("@d", dinosaurId), ("@u", userId), ("@after", after), ("@n", limit + 1));
            await using var reader = await command.ExecuteReaderAsync();
            var entries = new List<LifeLogEntry>();
            while (await reader.ReadAsync())
            {
                entries.Add(new LifeLogEntry
                {
                    Seq = reader.GetInt64(0),
                    DinosaurId = dinosaurId,
                    Kind = reader.GetString(1),
                    Time = reader.GetInt64(2),
                    Subject = reader.GetString(3),
                    Place = reader.GetString(4),
                    Friendship = reader.GetInt32(5),
                    HealthPoint = reader.GetInt32(6),
                    Energy = reader.GetInt32(7),
                });
            }
            // With a limit of 2 and entries 9, 12 and 20 after the given one, three rows arrive;
            // 20 is dropped, More is true, and the next page starts after 12. If only 9 and 12
            // arrive, nothing is dropped and More is false.
            var more = entries.Count > limit;
            if (more)
            {
                entries.RemoveAt(limit);
            }
            return new LifeLogPage(entries, more);
        }, cancellationToken, leavesVisitors: true);

    /// <summary>
    /// Collects the kinds the visitor ever had made, from the log's created entries, and the kinds
    /// called, from atlas_calls. Because log entries are not removed, a kind stays in the first
    /// list after its dinosaur is released or replaced.
    /// </summary>
    public Task<AtlasRecord> ReadAtlasAsync(string userId, CancellationToken cancellationToken) =>
        RunAsync(async (connection, transaction) =>
        {
            var raised = new List<string>();
            // The block closes the reader and returns the command before the next query starts;
            // Npgsql allows only one open reader on a connection.
            await using (var command = Command(connection, transaction,
                "SELECT DISTINCT subject FROM life_log WHERE user_id = @u AND kind = @k ORDER BY subject",
                ("@u", userId), ("@k", LifeLogKind.Created)))
            {
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    raised.Add(reader.GetString(0));
                }
            }
            var called = new List<string>();
            await using (var command = Command(connection, transaction,
                "SELECT kind_id FROM atlas_calls WHERE user_id = @u ORDER BY kind_id", ("@u", userId)))
            {
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    called.Add(reader.GetString(0));
                }
            }
            return new AtlasRecord(raised, called);
        }, cancellationToken, leavesVisitors: true);

    /// <summary>What a change that is done adds besides the dinosaur: its life-log entries, in order, and the
    /// kind it called to the front.</summary>
    protected async Task WriteNotesAsync(DbConnection connection, DbTransaction transaction, string userId, VisitorChange change)
    {
        // Inserted one by one in list order, since the database numbers rows as they are added and
        // ReadLifeLogAsync sorts by that number.
        foreach (var entry in change.Log)
        {
            await using var insert = Command(connection, transaction, InsertLifeLog,
                ("@u", userId), ("@d", entry.DinosaurId), ("@k", entry.Kind), ("@t", entry.Time), ("@s", entry.Subject),
                ("@p", entry.Place), ("@f", entry.Friendship), ("@h", entry.HealthPoint), ("@e", entry.Energy));
            await insert.ExecuteNonQueryAsync();
        }
        if (change.CalledKind is { } kind)
        {
            await using var call = Command(connection, transaction, InsertAtlasCall, ("@u", userId), ("@k", kind.KindId), ("@t", kind.Time));
            await call.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Succeeds if the database answers and schema_version exists, and otherwise throws; the count
    /// itself is not passed on to the caller.
    /// </summary>
    public Task CheckAsync(CancellationToken cancellationToken) => RunAsync(async (connection, transaction) =>
    {
        await using var command = Command(connection, transaction, "SELECT COUNT(*) FROM schema_version");
        return await command.ExecuteScalarAsync();
    }, cancellationToken, leavesVisitors: true);

    public Task<ServiceStatusRecord> GetStatusAsync(CancellationToken cancellationToken) => RunAsync(async (connection, transaction) =>
    {
        await using var command = Command(connection, transaction, "SELECT up, notice_zh, notice_en, mtime FROM service_status WHERE id = 1");
        await using var reader = await command.ExecuteReaderAsync();
        // Until a status has been set there is no row, and the default reports the service as up
        // with empty notices.
        return await reader.ReadAsync()
            ? new ServiceStatusRecord(reader.GetInt32(0) != 0, reader.GetString(1), reader.GetString(2), reader.GetInt64(3))
            : ServiceStatusRecord.Default;
    }, cancellationToken, leavesVisitors: true);

    /// <summary>
    /// The table is used as a single row with id 1: the first call inserts it and later ones
    /// replace all its values. The caller supplies Mtime; no clock is read here.
    /// </summary>
    public Task SetStatusAsync(ServiceStatusRecord status, CancellationToken cancellationToken) => RunAsync(async (connection, transaction) =>
    {
        await using var command = Command(connection, transaction,
            "INSERT INTO service_status (id, up, notice_zh, notice_en, mtime) VALUES (1, @up, @zh, @en, @m) " +
            "ON CONFLICT (id) DO UPDATE SET up = excluded.up, notice_zh = excluded.notice_zh, " +
            "notice_en = excluded.notice_en, mtime = excluded.mtime",
            ("@up", status.Up ? 1 : 0), ("@zh", status.NoticeZh), ("@en", status.NoticeEn), ("@m", status.Mtime));
        return await command.ExecuteNonQueryAsync();
    }, cancellationToken, leavesVisitors: true);

    /// <summary>
    /// Deletes nonces with a timestamp strictly below before and returns how many went. Cancelling
    /// between batches leaves the finished ones deleted.
    /// </summary>
    public async Task<int> PruneNoncesAsync(long before, CancellationToken cancellationToken)
    {
        // In batches of their own transactions, so that requests are never held up for long.
        var total = 0;
        while (true)
        {
            var deleted = await RunAsync(async (connection, transaction) =>
            {
                // The subquery picks the batch because PostgreSQL has no LIMIT on DELETE. Sorting
                // by ts follows the start of the primary key, so the oldest rows go first.
                await using var command = Command(connection, transaction,
                    "DELETE FROM nonces WHERE (ts, user_id, nonce) IN " +
                    "(SELECT ts, user_id, nonce FROM nonces WHERE ts < @before ORDER BY ts LIMIT @batch)",
                    ("@before", before), ("@batch", PruneBatch));
                return await command.ExecuteNonQueryAsync();
            }, cancellationToken, leavesVisitors: true);
            total += deleted;
            // A batch that is not full means that no older rows are left. For 12000 rows the
            // deletes remove 5000, 5000 and 2000; for exactly 10000 a third one removes none and
            // ends the loop.
            if (deleted < PruneBatch)
            {
                return total;
            }
        }
    }

    /// <summary>
    /// Brings the visitor's row from stored to dinosaur: null deletes it, otherwise it is inserted
    /// or updated. The stored record must be the one read in this transaction: an insert over an
    /// existing row breaks the primary key, and an update without a row changes nothing and raises
    /// no error.
    /// </summary>
    private async Task PutDinosaurAsync(DbConnection connection, DbTransaction transaction, string userId, DinosaurRecord? stored,
        DinosaurRecord? dinosaur)
    {
        if (dinosaur is null)
        {
            await using var delete = Command(connection, transaction, DeleteDinosaur, ("@u", userId));
            await delete.ExecuteNonQueryAsync();
            return;
        }
        await using var command = Command(connection, transaction,
            stored is null ? InsertDinosaur : UpdateDinosaur,
            ("@u", userId), ("@id", dinosaur.Id), ("@kind", dinosaur.KindId), ("@name", dinosaur.Name),
            ("@ctime", dinosaur.Ctime), ("@mtime", dinosaur.Mtime),
            ("@f", dinosaur.Friendship.Value), ("@fm", dinosaur.Friendship.Mtime),
            ("@h", dinosaur.HealthPoint.Value), ("@hm", dinosaur.HealthPoint.Mtime),
            ("@e", dinosaur.Energy.Value), ("@em", dinosaur.Energy.Mtime), ("@r", dinosaur.ReleasedAt));
        await command.ExecuteNonQueryAsync();
    }

    private async Task<VisitorRecord?> ReadVisitorAsync(DbConnection connection, DbTransaction transaction, string userId)
    {
        await using var command = Command(connection, transaction, SelectVisitor, ("@u", userId));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? ReadVisitorRow(reader, userId) : null;
    }

    /// <summary>The visitor in the current row of a <see cref="SelectVisitor"/> reader.</summary>
    protected static VisitorRecord ReadVisitorRow(DbDataReader reader, string userId)
    {
        DinosaurRecord? row = null;
        // The id column is NOT NULL in the table, so a null here can only come from the join
        // finding no dinosaur.
        if (!reader.IsDBNull(3))
        {
            row = new DinosaurRecord
            {
                Id = reader.GetString(3),
                KindId = reader.GetString(4),
                Name = reader.GetString(5),
                Ctime = reader.GetInt64(6),
                Mtime = reader.GetInt64(7),
                Friendship = new StatValue(reader.GetInt32(8), reader.GetInt64(9)),
                HealthPoint = new StatValue(reader.GetInt32(10), reader.GetInt64(11)),
                Energy = new StatValue(reader.GetInt32(12), reader.GetInt64(13)),
                ReleasedAt = reader.GetInt64(14),
            };
        }
        // The column defaults to 0, which stands for not released; any other value is the second
        // of the release. The one row therefore appears either as Dinosaur or as Released, never
        // as both.
        var released = row is { ReleasedAt: not 0 };
        return new VisitorRecord
        {
            UserId = userId,
            Id = reader.GetString(0),
            Ctime = reader.GetInt64(1),
            Mtime = reader.GetInt64(2),
            Dinosaur = released ? null : row,
            Released = released ? row : null,
            Seen = reader.GetInt64(15),
        };
    }

    /// <summary>
    /// For statements without parameters whose result does not matter, such as locks and schema
    /// steps.
    /// </summary>
    private async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A command for <paramref name="sql"/> on the connection; a store may hand out one it prepared before.</summary>
    protected virtual DbCommand RentCommand(DbConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Takes back a command from <see cref="RentCommand"/> once its reader is closed.</summary>
    protected virtual ValueTask ReturnCommandAsync(DbCommand command) => command.DisposeAsync();

    /// <summary>
    /// Works for a new command as well as for one handed out again with its parameters from an
    /// earlier use. Calls with the same SQL text should pass the same parameter names, since a name
    /// left out would keep its earlier value.
    /// </summary>
    private StoreCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        var command = RentCommand(connection, sql);
        // Set on each use, because a command kept from before would still point to a transaction
        // that has ended.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            // Adding a name that a reused command already has would leave two parameters of that
            // name, so only its value is replaced.
            if (command.Parameters.Contains(name))
            {
                command.Parameters[name].Value = value;
            }
            else
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
        }
        return new StoreCommand(this, command);
    }

    /// <summary>
    /// Lets callers write await using while the store decides what becomes of the command. Its
    /// methods take no cancellation token; the token goes to RunAsync instead.
    /// </summary>
    private readonly struct StoreCommand(SqlGameStore store, DbCommand command) : IAsyncDisposable
    {
        public Task<int> ExecuteNonQueryAsync() => command.ExecuteNonQueryAsync();

        public Task<object?> ExecuteScalarAsync() => command.ExecuteScalarAsync();

        public Task<DbDataReader> ExecuteReaderAsync() => command.ExecuteReaderAsync();

        /// <summary>
        /// Callers declare the command before its reader, and await using disposes in reverse
        /// order, so the reader is closed by the time the command goes back.
        /// </summary>
        public ValueTask DisposeAsync() => store.ReturnCommandAsync(command);
    }
}
