using System.Data.Common;
using System.Text;
using DinoCare.Server.Api;
using Microsoft.Data.Sqlite;

namespace DinoCare.Server.Storage;

/// <summary>SQLite in WAL mode through one connection and one writer at a time: calls queue up and the writer runs
/// all that are waiting in one transaction (group commit), answering each only once the transaction is
/// committed. The writer is a work item of the thread pool, started by the call that finds no writer running and
/// going on while calls keep coming, so that a busy server never waits for a sleeping thread to wake. SQLite has one writer at a time anyway; sharing a commit saves writing the same pages again and
/// again. Signed changes of one batch share their statements too: one insert claims all their nonces, each
/// visitor is read once and written once, and the changes of one visitor apply one after the other in the
/// order they came. Should a call fail, the batch is rolled back and each of its calls is run again in a
/// transaction of its own, so one call's failure is never another's.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private const int BusyTimeoutMilliseconds = 5000;
    private const int CacheKibibytes = 65536;
    private const int MaxBatch = 256;
    private const int CheckpointMilliseconds = 1000;
    private const int MaxKeptVisitors = 100_000;
    private const int AnsweredHere = 4;

    /// <summary>Frames of the log (4 KiB pages) past which the writer finishes a checkpoint itself.</summary>
    private const int RestartLogFrames = 4096;

    /// <summary>What the log file is cut back to when it starts over.</summary>
    private const int LogSizeLimitBytes = 64 * 1024 * 1024;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SqliteStatement> _nonceInserts = [];
    private readonly SqliteCommand _selectVisitor;
    private readonly SqliteStatement _dataVersion;
    private readonly Dictionary<string, VisitorRecord?> _visitors = new(StringComparer.Ordinal);
    private long _seenDataVersion = -1;
    private readonly SqliteStatement _insertDinosaur;
    private readonly SqliteStatement _updateDinosaur;
    private readonly SqliteStatement _deleteDinosaur;
    private readonly SqliteStatement _updateSeen;
    private readonly WorkQueue _queue = new();
    private readonly Writer _writer;
    private readonly SqliteConnection _checkpointer;
    private readonly Timer _checkpoints;
    private volatile bool _logRestartDue;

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
            // synchronous = NORMAL in WAL mode: a commit survives the server's crash; only a power cut may
            // take back the last commits, never corrupt the database.
            pragmas.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0; " +
                $"PRAGMA journal_size_limit = {LogSizeLimitBytes}; " +
                $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}; PRAGMA cache_size = -{CacheKibibytes}; PRAGMA temp_store = MEMORY;";
            pragmas.ExecuteNonQuery();
        }
        _selectVisitor = Prepare(SelectVisitor, "@u");
        _dataVersion = new SqliteStatement(_connection, "PRAGMA data_version");
        _insertDinosaur = new SqliteStatement(_connection, InsertDinosaur, DinosaurParameters);
        _updateDinosaur = new SqliteStatement(_connection, UpdateDinosaur, DinosaurParameters);
        _deleteDinosaur = new SqliteStatement(_connection, DeleteDinosaur, "@u");
        _updateSeen = new SqliteStatement(_connection, UpdateSeen, "@u", "@s");
        // Checkpoints (copying the log back into the database, with its fsyncs) run beside the writer on a
        // connection of their own, instead of inside whichever commit crossed the log's size.
        _checkpointer = new SqliteConnection(builder.ToString());
        _checkpointer.Open();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointMilliseconds, CheckpointMilliseconds);
        _writer = new Writer(this);
    }

    private static string[] DinosaurParameters { get; } = ["@u", "@id", "@kind", "@name", "@ctime", "@mtime", "@f", "@fm", "@h", "@hm", "@e", "@em", "@r"];

    protected override Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken,
        bool leavesVisitors = false)
    {
        var item = new GeneralWork<T>(work, leavesVisitors);
        Enqueue(item);
        return item.Result.WaitAsync(cancellationToken);
    }

    public override Task<StoreOutcome> ChangeVisitorAsync(NonceClaim nonce, Func<VisitorRecord, VisitorChange> decide, CancellationToken cancellationToken)
    {
        var item = new ChangeWork(nonce, decide);
        Enqueue(item);
        return item.Result.WaitAsync(cancellationToken);
    }

    /// <summary>Queues the call; the first call that finds no writer running starts one, preferably on this very
    /// thread once the caller's work item is done (no other thread has to be woken for it).</summary>
    private void Enqueue(Work item)
    {
        if (_queue.Add(item))
        {
            ThreadPool.UnsafeQueueUserWorkItem(_writer, preferLocal: true);
        }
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
        await _queue.CloseAsync();
        await _checkpoints.DisposeAsync();
        lock (_checkpointer)
        {
            Checkpoint();
            _checkpointer.Dispose();
        }
        foreach (var command in _prepared.Values.Append(_selectVisitor))
        {
            await command.DisposeAsync();
        }
        foreach (var statement in _nonceInserts.Values.Append(_dataVersion).Append(_insertDinosaur).Append(_updateDinosaur).Append(_deleteDinosaur).Append(_updateSeen))
        {
            statement.Dispose();
        }
        await _connection.DisposeAsync();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        return command;
    }

    /// <summary>Copies the log back into the database beside the writer. Under a steady stream of commits it
    /// never catches up with the writer, and SQLite starts the log over only once a checkpoint has copied all of
    /// it: past <see cref="RestartLogFrames"/> the writer is asked to copy the rest between two batches.</summary>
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
                if (RunCheckpoint(_checkpointer) >= RestartLogFrames)
                {
                    _logRestartDue = true;
                }
            }
            catch (SqliteException)
            {
                // Busy or locked now: the next tick does it.
            }
        }
    }

    /// <summary>For the writer, between batches: with no commit in between, the checkpoint copies the whole log,
    /// so the next transaction writes the log from its start again instead of making it ever longer. Skipped
    /// while the other checkpoint runs (it is tried again after the next batch).</summary>
    private void RestartLogIfDue()
    {
        if (!_logRestartDue || !Monitor.TryEnter(_checkpointer))
        {
            return;
        }
        try
        {
            RunCheckpoint(_connection);
            _logRestartDue = false;
        }
        catch (SqliteException)
        {
            // Busy now: after the next batch.
        }
        finally
        {
            Monitor.Exit(_checkpointer);
        }
    }

    /// <summary>A passive checkpoint on <paramref name="connection"/>; the frames in the log when it ran.</summary>
    private static long RunCheckpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    /// <summary>Runs the waiting calls, batch by batch, until none is left. The answers of a batch go to the
    /// thread pool's common queue while more calls wait; once none does, this thread, which would otherwise go
    /// idle, writes the last few itself (on a busy machine the trip through the pool's queue takes longer than
    /// writing them).</summary>
    private void WriteAll()
    {
        var taken = new List<Work>(MaxBatch);
        var batch = new List<Work>(MaxBatch);
        var answered = new List<Work>(MaxBatch);
        if (!_queue.TakeAll(taken))
        {
            return;
        }
        while (true)
        {
            for (var start = 0; start < taken.Count; start += MaxBatch)
            {
                batch.Clear();
                batch.AddRange(taken.Skip(start).Take(MaxBatch));
                if (!TryRun(batch, answered))
                {
                    foreach (var item in batch)
                    {
                        TryRun([item], answered);
                    }
                }
            }
            taken.Clear();
            RestartLogIfDue();
            var more = _queue.TakeAll(taken);
            var here = more ? 0 : Math.Min(AnsweredHere, answered.Count);
            for (var i = 0; i < answered.Count - here; i++)
            {
                answered[i].AnswerFromPool();
            }
            for (var i = answered.Count - here; i < answered.Count; i++)
            {
                answered[i].Answer();
            }
            answered.Clear();
            if (!more)
            {
                return;
            }
        }
    }

    /// <summary>Runs the calls in one transaction and, once it is committed, adds them to <paramref name="answered"/>
    /// (to be answered only then), or fails the call alone when there is only one. False when a batch of several has
    /// to be run again one by one.</summary>
    private bool TryRun(List<Work> batch, List<Work> answered)
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection.BeginTransaction();
            ForgetVisitorsIfChangedElsewhere();
            var changes = new List<ChangeWork>(batch.Count);
            foreach (var item in batch)
            {
                if (item is ChangeWork change)
                {
                    changes.Add(change);
                    continue;
                }
                // Calls run in the order they came: the changes before a call are done before it.
                RunChanges(changes, transaction);
                changes.Clear();
                // A call of its own may change any visitor: read them again after it.
                var general = (GeneralWork)item;
                if (!general.LeavesVisitors)
                {
                    _visitors.Clear();
                }
                general.Run(_connection, transaction);
            }
            RunChanges(changes, transaction);
            transaction.Commit();
        }
        catch (Exception error)
        {
            _visitors.Clear();
            RollBackQuietly(transaction);
            if (batch.Count > 1)
            {
                return false;
            }
            batch[0].Failed(error);
            answered.Add(batch[0]);
            return true;
        }
        finally
        {
            transaction?.Dispose();
        }
        answered.AddRange(batch);
        return true;
    }

    /// <summary>The signed changes of a batch: their nonces claimed in one statement (a nonce the batch repeats
    /// is the later call's replay), then each visitor read once, the changes applied in order, and each changed
    /// visitor's dinosaur written once.</summary>
    private void RunChanges(List<ChangeWork> changes, SqliteTransaction transaction)
    {
        if (changes.Count == 0)
        {
            return;
        }
        var claimed = ClaimNonces(changes);
        var visitors = new Dictionary<string, VisitorState>(StringComparer.Ordinal);
        foreach (var change in changes)
        {
            if (!claimed.Remove((change.Nonce.Timestamp, change.Nonce.UserId, change.Nonce.Nonce)))
            {
                change.Outcome = StoreOutcome.Refused(ApiError.Replayed);
                continue;
            }
            if (!visitors.TryGetValue(change.Nonce.UserId, out var state))
            {
                state = new VisitorState(ReadVisitor(change.Nonce.UserId, transaction));
                visitors[change.Nonce.UserId] = state;
            }
            if (state.Current is not { } visitor)
            {
                change.Outcome = StoreOutcome.Refused(ApiError.Unauthorized);
                continue;
            }
            var decided = change.Decide(visitor);
            if (decided is VisitorChange.RefuseChange refuse)
            {
                change.Outcome = StoreOutcome.Refused(refuse.Error);
                continue;
            }
            // SQLite's commands complete synchronously.
            WriteNotesAsync(_connection, transaction, change.Nonce.UserId, decided).GetAwaiter().GetResult();
            state.Current = decided.ApplyTo(visitor);
            state.Changed |= decided.ChangesRow;
            state.SeenChanged |= decided.Seen is not null;
            change.Outcome = StoreOutcome.Done(state.Current);
        }
        foreach (var (userId, state) in visitors)
        {
            if (state.Changed)
            {
                WriteDinosaur(userId, state.StoredRow, state.Current!.Row);
            }
            if (state.SeenChanged)
            {
                _updateSeen.Bind(0, userId);
                _updateSeen.Bind(1, state.Current!.Seen);
                _updateSeen.Run();
            }
            _visitors[userId] = state.Current;
        }
    }

    private HashSet<(long, string, string)> ClaimNonces(List<ChangeWork> changes)
    {
        if (!_nonceInserts.TryGetValue(changes.Count, out var insert))
        {
            var sql = new StringBuilder("INSERT INTO nonces (ts, user_id, nonce) VALUES ");
            var names = new List<string>(changes.Count * 3);
            for (var i = 0; i < changes.Count; i++)
            {
                sql.Append(i == 0 ? "" : ", ").Append($"(@t{i}, @u{i}, @n{i})");
                names.AddRange([$"@t{i}", $"@u{i}", $"@n{i}"]);
            }
            sql.Append(" ON CONFLICT DO NOTHING RETURNING ts, user_id, nonce");
            insert = new SqliteStatement(_connection, sql.ToString(), [.. names]);
            _nonceInserts[changes.Count] = insert;
        }
        var claimed = new HashSet<(long, string, string)>(changes.Count);
        try
        {
            for (var i = 0; i < changes.Count; i++)
            {
                var nonce = changes[i].Nonce;
                insert.Bind(i * 3, nonce.Timestamp);
                insert.Bind((i * 3) + 1, nonce.UserId);
                insert.Bind((i * 3) + 2, nonce.Nonce);
            }
            while (insert.Step())
            {
                claimed.Add((insert.Int64(0), insert.Text(1), insert.Text(2)));
            }
        }
        finally
        {
            insert.Reset();
        }
        return claimed;
    }

    /// <summary>The visitors this writer read or wrote are kept while no other connection commits: SQLite's
    /// data version tells (another process on the same file, or the status command).</summary>
    private void ForgetVisitorsIfChangedElsewhere()
    {
        long version;
        try
        {
            version = _dataVersion.Step() ? _dataVersion.Int64(0) : throw new InvalidOperationException("PRAGMA data_version gave no row.");
        }
        finally
        {
            _dataVersion.Reset();
        }
        if (version != _seenDataVersion || _visitors.Count > MaxKeptVisitors)
        {
            _visitors.Clear();
            _seenDataVersion = version;
        }
    }

    private VisitorRecord? ReadVisitor(string userId, SqliteTransaction transaction)
    {
        if (_visitors.TryGetValue(userId, out var kept))
        {
            return kept;
        }
        _selectVisitor.Transaction = transaction;
        _selectVisitor.Parameters[0].Value = userId;
        using var reader = _selectVisitor.ExecuteReader();
        return reader.Read() ? ReadVisitorRow(reader, userId) : null;
    }

    private void WriteDinosaur(string userId, DinosaurRecord? stored, DinosaurRecord? dinosaur)
    {
        if (dinosaur is null)
        {
            if (stored is not null)
            {
                _deleteDinosaur.Bind(0, userId);
                _deleteDinosaur.Run();
            }
            return;
        }
        var command = stored is null ? _insertDinosaur : _updateDinosaur;
        command.Bind(0, userId);
        command.Bind(1, dinosaur.Id);
        command.Bind(2, dinosaur.KindId);
        command.Bind(3, dinosaur.Name);
        command.Bind(4, dinosaur.Ctime);
        command.Bind(5, dinosaur.Mtime);
        command.Bind(6, dinosaur.Friendship.Value);
        command.Bind(7, dinosaur.Friendship.Mtime);
        command.Bind(8, dinosaur.HealthPoint.Value);
        command.Bind(9, dinosaur.HealthPoint.Mtime);
        command.Bind(10, dinosaur.Energy.Value);
        command.Bind(11, dinosaur.Energy.Mtime);
        command.Bind(12, dinosaur.ReleasedAt);
        command.Run();
    }

    private static void RollBackQuietly(SqliteTransaction? transaction)
    {
        if (transaction is null)
        {
            return;
        }
        try
        {
            transaction.Rollback();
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

    /// <summary>A visitor within one batch: as stored when the batch began, and after its changes so far.</summary>
    private sealed class VisitorState(VisitorRecord? stored)
    {
        public DinosaurRecord? StoredRow { get; } = stored?.Row;
        public VisitorRecord? Current { get; set; } = stored;
        public bool Changed { get; set; }
        public bool SeenChanged { get; set; }
    }

    /// <summary>The writer as a work item of the thread pool: it runs what is waiting and ends when nothing is.</summary>
    private sealed class Writer(SqliteGameStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteAll();
    }

    /// <summary>The calls waiting for the writer; the writer takes all of them at once.</summary>
    private sealed class WorkQueue
    {
        private readonly Lock _lock = new();
        private readonly List<Work> _waiting = [];
        private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private bool _writing;
        private bool _closed;

        /// <summary>Queues the call; true when no writer is running, so the caller has to start one.</summary>
        public bool Add(Work item)
        {
            lock (_lock)
            {
                ObjectDisposedException.ThrowIf(_closed, typeof(SqliteGameStore));
                _waiting.Add(item);
                if (_writing)
                {
                    return false;
                }
                _writing = true;
                return true;
            }
        }

        /// <summary>Takes no more calls; completes once the writer has run all that were queued.</summary>
        public Task CloseAsync()
        {
            lock (_lock)
            {
                _closed = true;
                if (!_writing)
                {
                    _finished.TrySetResult();
                }
            }
            return _finished.Task;
        }

        /// <summary>For the writer: moves all waiting calls into <paramref name="into"/>; false when there are none,
        /// and the writer stops (the next call starts another).</summary>
        public bool TakeAll(List<Work> into)
        {
            lock (_lock)
            {
                if (_waiting.Count > 0)
                {
                    into.AddRange(_waiting);
                    _waiting.Clear();
                    return true;
                }
                _writing = false;
                if (_closed)
                {
                    _finished.TrySetResult();
                }
                return false;
            }
        }
    }

    /// <summary>A call for the writer; its caller is answered (its continuation runs) where <see cref="Answer"/>
    /// is called, or on a work item of its own from the thread pool's common queue.</summary>
    private abstract class Work : IThreadPoolWorkItem
    {
        private Exception? _error;

        public void AnswerFromPool() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

        public void Failed(Exception error) => _error = error;

        public void Execute() => Answer();

        public void Answer()
        {
            if (_error is { } error)
            {
                SetError(error);
            }
            else
            {
                SetResult();
            }
        }

        protected abstract void SetResult();

        protected abstract void SetError(Exception error);
    }

    private abstract class GeneralWork(bool leavesVisitors) : Work
    {
        public bool LeavesVisitors { get; } = leavesVisitors;

        public abstract void Run(DbConnection connection, DbTransaction transaction);
    }

    private sealed class GeneralWork<T>(Func<DbConnection, DbTransaction, Task<T>> work, bool leavesVisitors) : GeneralWork(leavesVisitors)
    {
        private readonly TaskCompletionSource<T> _done = new();
        private T _result = default!;

        public Task<T> Result => _done.Task;

        // SQLite's commands complete synchronously, so the task is done when it returns.
        public override void Run(DbConnection connection, DbTransaction transaction) =>
            _result = work(connection, transaction).GetAwaiter().GetResult();

        protected override void SetResult() => _done.TrySetResult(_result);

        protected override void SetError(Exception error) => _done.TrySetException(error);
    }

    private sealed class ChangeWork(NonceClaim nonce, Func<VisitorRecord, VisitorChange> decide) : Work
    {
        private readonly TaskCompletionSource<StoreOutcome> _done = new();

        public NonceClaim Nonce { get; } = nonce;
        public Func<VisitorRecord, VisitorChange> Decide { get; } = decide;
        public StoreOutcome Outcome { get; set; }
        public Task<StoreOutcome> Result => _done.Task;

        protected override void SetResult() => _done.TrySetResult(Outcome);

        protected override void SetError(Exception error) => _done.TrySetException(error);
    }
}
