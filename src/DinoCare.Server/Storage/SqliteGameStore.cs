using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace DinoCare.Server.Storage;

/// <summary>SQLite in WAL mode through one connection and one writer: calls queue up and the writer runs all
/// that are waiting in one transaction (group commit), answering each only once the transaction is committed.
/// SQLite has one writer at a time anyway; sharing a commit saves writing the same pages again and again.
/// Should a call fail, the batch is rolled back and each of its calls is run again in a transaction of its own,
/// so one call's failure is never another's.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private const int BusyTimeoutMilliseconds = 5000;
    private const int CacheKibibytes = 65536;
    private const int MaxBatch = 256;
    private const int CheckpointMilliseconds = 1000;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly SqliteConnection _checkpointer;
    private readonly Timer _checkpoints;

    public SqliteGameStore(string path) : base(SqlDialect.Sqlite)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        using (var pragmas = _connection.CreateCommand())
        {
            pragmas.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0; " +
                $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}; PRAGMA cache_size = -{CacheKibibytes};";
            pragmas.ExecuteNonQuery();
        }
        // Checkpoints (copying the log back into the database, with its fsyncs) run beside the writer on a
        // connection of their own, instead of inside whichever commit crossed the log's size.
        _checkpointer = new SqliteConnection(builder.ToString());
        _checkpointer.Open();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointMilliseconds, CheckpointMilliseconds);
        _writer = Task.Run(WriteAsync);
    }

    protected override Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        var item = new Work<T>(work);
        if (!_queue.Writer.TryWrite(item))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }
        return item.Result.WaitAsync(cancellationToken);
    }

    /// <summary>Commands are kept and reused, so each statement is prepared once; only the writer uses them.</summary>
    protected override DbCommand RentCommand(DbConnection connection, string sql)
    {
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = base.RentCommand(connection, sql);
            _prepared[sql] = command;
        }
        return command;
    }

    protected override ValueTask ReturnCommandAsync(DbCommand command) => ValueTask.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
        await _checkpoints.DisposeAsync();
        lock (_checkpointer)
        {
            Checkpoint();
            _checkpointer.Dispose();
        }
        foreach (var command in _prepared.Values)
        {
            await command.DisposeAsync();
        }
        await _connection.DisposeAsync();
    }

    private void Checkpoint()
    {
        lock (_checkpointer)
        {
            if (_checkpointer.State != System.Data.ConnectionState.Open)
            {
                return;
            }
            try
            {
                using var command = _checkpointer.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                command.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Busy or locked now: the next tick does it.
            }
        }
    }

    private async Task WriteAsync()
    {
        var batch = new List<Work>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item))
            {
                batch.Add(item);
            }
            if (!await TryRunAsync(batch))
            {
                foreach (var item in batch)
                {
                    await TryRunAsync([item]);
                }
            }
        }
    }

    /// <summary>Runs the calls in one transaction; answers them when it commits, or fails the last call alone
    /// when there is only one. False when a batch of several has to be run again one by one.</summary>
    private async Task<bool> TryRunAsync(List<Work> batch)
    {
        DbTransaction? transaction = null;
        try
        {
            transaction = await _connection.BeginTransactionAsync();
            foreach (var item in batch)
            {
                await item.RunAsync(_connection, transaction);
            }
            await transaction.CommitAsync();
        }
        catch (Exception error)
        {
            await RollBackQuietlyAsync(transaction);
            if (batch.Count > 1)
            {
                return false;
            }
            batch[0].Fail(error);
            return true;
        }
        finally
        {
            if (transaction is not null)
            {
                await transaction.DisposeAsync();
            }
        }
        foreach (var item in batch)
        {
            item.Complete();
        }
        return true;
    }

    private static async Task RollBackQuietlyAsync(DbTransaction? transaction)
    {
        if (transaction is null)
        {
            return;
        }
        try
        {
            await transaction.RollbackAsync();
        }
        catch (InvalidOperationException)
        {
            // Already rolled back by SQLite itself.
        }
        catch (SqliteException)
        {
            // Likewise.
        }
    }

    private abstract class Work
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, Task<T>> work) : Work
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Result => _done.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) =>
            _result = await work(connection, transaction);

        public override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception error) => _done.TrySetException(error);
    }
}
