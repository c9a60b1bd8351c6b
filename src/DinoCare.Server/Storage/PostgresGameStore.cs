using System.Data.Common;
using DinoCare.Server.Api;
using Npgsql;

namespace DinoCare.Server.Storage;

/// <summary>PostgreSQL through Npgsql's pool, one transaction per call; several server instances may share
/// the database. A signed change takes two round trips to the database: one that begins the transaction,
/// claims the nonce, locks the visitor's row and reads the visitor, and one that writes the dinosaur and
/// commits; the answer goes out only once the commit is done. A connection the pool kept may have been cut
/// meanwhile (the database restarted or failed over): a call whose connection turns out to be lost before it
/// sent its commit empties the pool's idle connections, which were very likely cut the same way, and runs once
/// more on a new one, so that the first request on each kept connection is not the one to fail.</summary>
internal sealed class PostgresGameStore(NpgsqlDataSource dataSource) : SqlGameStore(SqlDialect.Postgres)
{
    private const string ClaimNonce = "INSERT INTO nonces (ts, user_id, nonce) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING RETURNING 1";
    private const string LockVisitorRow = "SELECT 1 FROM visitors WHERE user_id = $1 FOR UPDATE";

    private const string ReadVisitor =
        "SELECT v.id, v.ctime, v.mtime, d.id, d.kind_id, d.name, d.ctime, d.mtime, d.friendship, d.friendship_mtime, " +
        "d.health_point, d.health_point_mtime, d.energy, d.energy_mtime, d.released_at, v.seen " +
        "FROM visitors v LEFT JOIN dinosaurs d ON d.user_id = v.user_id WHERE v.user_id = $1";

    private const string WriteNewDinosaur =
        "INSERT INTO dinosaurs (user_id, id, kind_id, name, ctime, mtime, friendship, friendship_mtime, " +
        "health_point, health_point_mtime, energy, energy_mtime, released_at) " +
        "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13)";

    private const string WriteDinosaur =
        "UPDATE dinosaurs SET id = $2, kind_id = $3, name = $4, ctime = $5, mtime = $6, friendship = $7, friendship_mtime = $8, " +
        "health_point = $9, health_point_mtime = $10, energy = $11, energy_mtime = $12, released_at = $13 WHERE user_id = $1";

    private const string RemoveDinosaur = "DELETE FROM dinosaurs WHERE user_id = $1";

    private const string WriteSeen = "UPDATE visitors SET seen = $2 WHERE user_id = $1";

    private const string AddLifeLog =
        "INSERT INTO life_log (user_id, dinosaur_id, kind, ts, subject, place, friendship, health_point, energy) " +
        "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9)";

    private const string AddAtlasCall = "INSERT INTO atlas_calls (user_id, kind_id, ts) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING";

    /// <summary>Whether <paramref name="error"/> says the connection to the database is lost or could not be made,
    /// or that the database is shutting down or starting: whatever the call did is rolled back.</summary>
    public static bool IsLostConnection(Exception error) => error switch
    {
        PostgresException postgres => postgres.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown
            or PostgresErrorCodes.CannotConnectNow || postgres.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException npgsql => npgsql.InnerException is IOException or System.Net.Sockets.SocketException or TimeoutException
            || npgsql.IsTransient,
        _ => false,
    };

    protected override async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken,
        bool leavesVisitors = false)
    {
        // The work only talks to the database, so it may run again; a lost commit of an upsert or a delete
        // repeats harmlessly.
        try
        {
            return await RunOnceAsync(work, cancellationToken);
        }
        catch (Exception error) when (IsLostConnection(error) && !cancellationToken.IsCancellationRequested)
        {
            dataSource.Clear();
            return await RunOnceAsync(work, cancellationToken);
        }
    }

    private async Task<T> RunOnceAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    /// <summary>Each statement of the first round trip sees what was committed before it started, so the read
    /// that follows the lock sees the change of whichever transaction held the visitor's row before. A call that
    /// fails leaves its transaction open on the connection, and the pool rolls it back.</summary>
    public override async Task<StoreOutcome> ChangeVisitorAsync(NonceClaim nonce, Func<VisitorRecord, VisitorChange> decide,
        CancellationToken cancellationToken)
    {
        NpgsqlConnection connection;
        bool claimed;
        VisitorRecord? visitor;
        try
        {
            connection = await dataSource.OpenConnectionAsync(cancellationToken);
            (claimed, visitor) = await OpenChangeAsync(connection, nonce, cancellationToken);
        }
        catch (Exception error) when (IsLostConnection(error) && !cancellationToken.IsCancellationRequested)
        {
            // Nothing was committed: the nonce is still free.
            dataSource.Clear();
            connection = await dataSource.OpenConnectionAsync(cancellationToken);
            (claimed, visitor) = await OpenChangeAsync(connection, nonce, cancellationToken);
        }
        await using var _ = connection;
        return await CloseChangeAsync(connection, nonce, claimed, visitor, decide, cancellationToken);
    }

    /// <summary>The first round trip: begin, claim the nonce, lock and read the visitor.</summary>
    private static async Task<(bool Claimed, VisitorRecord? Visitor)> OpenChangeAsync(NpgsqlConnection connection, NonceClaim nonce,
        CancellationToken cancellationToken)
    {
        bool claimed;
        VisitorRecord? visitor = null;
        try
        {
            await using var open = new NpgsqlBatch(connection);
            open.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            open.BatchCommands.Add(Statement(ClaimNonce, nonce.Timestamp, nonce.UserId, nonce.Nonce));
            open.BatchCommands.Add(Statement(LockVisitorRow, nonce.UserId));
            open.BatchCommands.Add(Statement(ReadVisitor, nonce.UserId));
            await using var reader = await open.ExecuteReaderAsync(cancellationToken);
            claimed = await reader.ReadAsync(cancellationToken);
            await reader.NextResultAsync(cancellationToken);
            await reader.NextResultAsync(cancellationToken);
            if (await reader.ReadAsync(cancellationToken))
            {
                visitor = ReadVisitorRow(reader, nonce.UserId);
            }
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        return (claimed, visitor);
    }

    /// <summary>The second round trip: the write, if any, and the commit.</summary>
    private static async Task<StoreOutcome> CloseChangeAsync(NpgsqlConnection connection, NonceClaim nonce, bool claimed,
        VisitorRecord? visitor, Func<VisitorRecord, VisitorChange> decide, CancellationToken cancellationToken)
    {
        StoreOutcome outcome;
        var writes = new List<NpgsqlBatchCommand>(2);
        VisitorChange? done = null;
        if (!claimed)
        {
            outcome = StoreOutcome.Refused(ApiError.Replayed);
        }
        else if (visitor is null)
        {
            outcome = StoreOutcome.Refused(ApiError.Unauthorized);
        }
        else
        {
            var change = decide(visitor);
            if (change is VisitorChange.RefuseChange refuse)
            {
                outcome = StoreOutcome.Refused(refuse.Error);
            }
            else
            {
                done = change;
                var after = change.ApplyTo(visitor);
                if (change.ChangesRow)
                {
                    writes.Add(after.Row is not { } d
                        ? Statement(RemoveDinosaur, nonce.UserId)
                        : Statement(visitor.Row is null ? WriteNewDinosaur : WriteDinosaur, nonce.UserId, d.Id, d.KindId, d.Name,
                            d.Ctime, d.Mtime, d.Friendship.Value, d.Friendship.Mtime, d.HealthPoint.Value, d.HealthPoint.Mtime,
                            d.Energy.Value, d.Energy.Mtime, d.ReleasedAt));
                }
                if (change.Seen is { } seen)
                {
                    writes.Add(Statement(WriteSeen, nonce.UserId, seen));
                }
                outcome = StoreOutcome.Done(after);
            }
        }
        // A refusal commits too: the nonce stays used, as it would have been by the change.
        await using (var close = new NpgsqlBatch(connection))
        {
            foreach (var write in writes)
            {
                close.BatchCommands.Add(write);
            }
            foreach (var entry in done?.Log ?? [])
            {
                close.BatchCommands.Add(Statement(AddLifeLog, nonce.UserId, entry.DinosaurId, entry.Kind, entry.Time, entry.Subject,
                    entry.Place, entry.Friendship, entry.HealthPoint, entry.Energy));
            }
            if (done?.CalledKind is { } called)
            {
                close.BatchCommands.Add(Statement(AddAtlasCall, nonce.UserId, called.KindId, called.Time));
            }
            close.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
            await close.ExecuteNonQueryAsync(cancellationToken);
        }
        return outcome;
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static NpgsqlBatchCommand Statement(string sql, params ReadOnlySpan<object> values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var value in values)
        {
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        }
        return command;
    }
}
