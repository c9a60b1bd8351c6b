/*
 * Runs the game store against real databases, SQLite and PostgreSQL where the test takes a
 * backend. Nearly all of it goes through ChangeVisitorAsync, which claims a nonce, passes the
 * visitor's current record to a callback and applies the change the callback returns. The tests
 * check what is kept, refused, logged or rolled back, above all when many calls meet at once. A
 * visitor must be logged in before being changed, and a nonce must be new for that visitor and
 * timestamp, so the set-up calls matter as much as the ones under test.
 */
using System.Data.Common;
using DinoCare.Server.Api;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace DinoCare.Server.Tests.Storage;

public sealed class GameStoreTests
{
    [DatabaseTheory]
    public async Task A_failing_operation_fails_alone_while_the_others_of_its_batch_are_kept(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        for (var i = 0; i < 20; i++)
        {
            await store.LoginAsync($"v{i}", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        }

        // ToList starts all twenty calls now, so they are pending together and can share a batch.
        // Left lazy, the query would start a call only when enumerated, and start them anew on
        // each pass.
        var operations = Enumerable.Range(0, 20).Select(i => store.ChangeVisitorAsync(new NonceClaim($"v{i}", "n", 1000), visitor =>
            i == 7 ? throw new InvalidOperationException("broken") : VisitorChange.Put(Dinosaur(visitor.UserId)), CancellationToken.None)).ToList();

        // The callback's exception reaches the caller of that one operation, with its type intact.
        await Assert.ThrowsAsync<InvalidOperationException>(() => operations[7]);
        foreach (var operation in operations.Where((_, i) => i != 7))
        {
            Assert.NotNull((await operation).Visitor?.Dinosaur);
        }
        // The same nonce is accepted, so the failed operation left no claim behind. That differs
        // from a refusal, which does use up its nonce.
        var again = await store.ChangeVisitorAsync(new NonceClaim("v7", "n", 1000), _ => VisitorChange.Keep, CancellationToken.None);
        Assert.Null(again.Error);
        Assert.Null(again.Visitor!.Dinosaur);
    }

    [DatabaseTheory]
    public async Task Pruning_forgets_nonces_before_the_cut_and_keeps_the_rest(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        foreach (var timestamp in new long[] { 100, 200, 300 })
        {
            // One nonce text at three timestamps makes three separate claims, since the timestamp
            // is part of what identifies them.
            await store.ChangeVisitorAsync(new NonceClaim("v", "same", timestamp), _ => VisitorChange.Keep, CancellationToken.None);
        }

        // The cut is exclusive: 100 and 200 go, and the claim at exactly 300 stays.
        Assert.Equal(2, await store.PruneNoncesAsync(300, CancellationToken.None));

        // Accepted again because its record is gone, which is why a cut must not reach timestamps
        // that could still be replayed.
        Assert.Null((await store.ChangeVisitorAsync(new NonceClaim("v", "same", 100), _ => VisitorChange.Keep, CancellationToken.None)).Error);
        Assert.Same(ApiError.Replayed, (await store.ChangeVisitorAsync(new NonceClaim("v", "same", 300), _ => VisitorChange.Keep, CancellationToken.None)).Error);
    }

    /// <summary>
    /// Each statement is run against a log that already has entries, since on an empty table there
    /// would be nothing to refuse.
    /// </summary>
    public static TheoryData<string> LifeLogChanges { get; } =
    [
        "UPDATE life_log SET friendship = 99",
        "DELETE FROM life_log",
        "DELETE FROM life_log WHERE kind = 'toy'",
    ];

    [DatabaseTheory(nameof(LifeLogChanges))]
    public async Task The_database_refuses_to_change_or_remove_a_life_log_entry(string backend, string sql)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        var dinosaur = Dinosaur("v");
        await store.ChangeVisitorAsync(new NonceClaim("v", "a", 10),
            _ => VisitorChange.Put(dinosaur).Logging(LifeLogEntry.Created(dinosaur, LifeLogKind.PlaceLab, 10)), CancellationToken.None);
        // Adds an entry outside any visitor change, so both ways of writing the log are covered.
        await store.AppendLifeLogAsync("v", new LifeLogEntry { DinosaurId = dinosaur.Id, Kind = LifeLogKind.Toy, Time = 11, Subject = "ball", Friendship = 3 },
            CancellationToken.None);

        // ThrowsAny accepts subclasses, which is needed because each database driver throws its
        // own type derived from DbException.
        await Assert.ThrowsAnyAsync<DbException>(() => database.ExecuteAsync(sql));

        var page = await store.ReadLifeLogAsync("v", dinosaur.Id, 0, 10, CancellationToken.None);
        // Both entries come back as written and in order. The created entry has the kind id as its
        // subject and friendship 0, although the dinosaur itself starts at 1.
        Assert.Equal([(LifeLogKind.Created, 10L, dinosaur.KindId, 0), (LifeLogKind.Toy, 11L, "ball", 3)],
            page.Entries.Select(e => (e.Kind, e.Time, e.Subject, e.Friendship)));
    }

    [DatabaseTheory]
    public async Task A_refused_change_logs_nothing_and_a_batch_logs_each_change_in_order(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        var dinosaur = Dinosaur("v");
        await store.ChangeVisitorAsync(new NonceClaim("v", "a", 10), _ => VisitorChange.Put(dinosaur), CancellationToken.None);

        // The refusal is given a log entry on purpose: the store has to drop it together with the
        // change.
        var refused = await store.ChangeVisitorAsync(new NonceClaim("v", "b", 10),
            _ => VisitorChange.Refuse(ApiError.NoDinosaur) with { Log = [LifeLogEntry.Released(dinosaur, 10)] }, CancellationToken.None);
        // The record and its log entry get the same name inside one callback, so comparing the two
        // later shows whether they were applied together.
        var changes = Enumerable.Range(0, 30).Select(i => store.ChangeVisitorAsync(new NonceClaim("v", $"c{i}", 10),
            v => VisitorChange.Put(v.Dinosaur! with { Name = $"n{i}" }).Logging(LifeLogEntry.Named(v.Dinosaur! with { Name = $"n{i}" }, 20 + i)),
            CancellationToken.None)).ToList();
        await Task.WhenAll(changes);

        Assert.Same(ApiError.NoDinosaur, refused.Error);
        var page = await store.ReadLifeLogAsync("v", dinosaur.Id, 0, 100, CancellationToken.None);
        // One entry for each change, in the order the changes were applied: the last one is the name kept.
        var names = page.Entries.Select(e => e.Subject).ToList();
        // Sorted on both sides because the calls may be applied in any order. Thirty names and no
        // more also proves that the refused change's entry was not written.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"n{i}").Order(), names.Order());
        // A change that keeps everything returns the current record, whose name must match the
        // newest entry.
        Assert.Equal(names[^1], (await store.ChangeVisitorAsync(new NonceClaim("v", "d", 10), _ => VisitorChange.Keep, CancellationToken.None)).Visitor!.Dinosaur!.Name);
    }

    [DatabaseTheory]
    public async Task Migrating_twice_changes_nothing(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        await database.Store.LoginAsync("v", new SessionRecord("t", 5), 1, CancellationToken.None);

        // OpenAsync has already migrated once, so this is the second run over a schema that holds
        // data.
        await database.Store.MigrateAsync(CancellationToken.None);

        // Records compare by value, so token and expiry must both have survived.
        Assert.Equal(new SessionRecord("t", 5), await database.Store.FindSessionAsync("v", CancellationToken.None));
    }

    [DatabaseTheory]
    public async Task A_hundred_changes_queued_together_on_one_visitor_each_see_the_one_before(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        // Friendship starts at 0, so after n increments it must read exactly n.
        await store.ChangeVisitorAsync(new NonceClaim("v", "hatch", 1), _ => VisitorChange.Put(Dinosaur("v") with { Friendship = new StatValue(0, 1) }), CancellationToken.None);

        // The calls are started inside the callback, while the writer is held, and ToList makes
        // sure that all hundred are queued before it is let go.
        var changes = await WhileTheWriterIsHeldAsync(store, () => Enumerable.Range(0, 100).Select(i =>
            store.ChangeVisitorAsync(new NonceClaim("v", $"n{i}", 1000), visitor =>
                VisitorChange.Put(visitor.Dinosaur! with { Friendship = new StatValue(visitor.Dinosaur!.Friendship.Value + 1, 1) }),
                CancellationToken.None)).ToList());

        // Each result from 1 to 100 must appear once. Two changes that read the same starting
        // value would both return the same number, and the sorted list would show the duplicate.
        // The order of the calls themselves is not asserted.
        Assert.Equal(Enumerable.Range(1, 100), changes.Select(c => c.Visitor!.Dinosaur!.Friendship.Value).Order());
        Assert.Equal(100, (await ReadAsync(store, "v"))!.Friendship.Value);
    }

    // One call after another, through each store's own path for a signed change.
    [DatabaseTheory]
    public async Task Each_kind_of_change_gives_its_outcome_and_a_refused_one_still_uses_its_nonce(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        // The timestamp is fixed, so for one visitor the nonce letter alone decides whether a call
        // is a replay.
        Task<StoreOutcome> Change(string nonce, Func<VisitorRecord, VisitorChange> decide, string userId = "v") =>
            store.ChangeVisitorAsync(new NonceClaim(userId, nonce, 500), decide, CancellationToken.None);

        var refused = await Change("a", _ => VisitorChange.Refuse(ApiError.NoDinosaur));
        // Would hatch a dinosaur if it were let through; the refused call before it has already
        // used nonce "a".
        var refusedAgain = await Change("a", _ => VisitorChange.Put(Dinosaur("v")));
        var hatched = await Change("b", _ => VisitorChange.Put(Dinosaur("v")));
        // Energy starts at 3, so 3 + 40 gives 43, stamped with time 7.
        var changed = await Change("c", v => VisitorChange.Put(v.Dinosaur! with { Energy = new StatValue(v.Dinosaur!.Energy.Value + 40, 7) }));
        var kept = await Change("d", _ => VisitorChange.Keep);
        var removed = await Change("e", _ => VisitorChange.Remove);
        var unknown = await Change("f", _ => VisitorChange.Keep, userId: "nobody");

        // Compares references, as the store hands back the shared ApiError instances rather than
        // copies.
        Assert.Same(ApiError.NoDinosaur, refused.Error);
        Assert.Same(ApiError.Replayed, refusedAgain.Error);
        Assert.Equal("d-v", hatched.Visitor!.Dinosaur!.Id);
        Assert.Equal(new StatValue(43, 7), changed.Visitor!.Dinosaur!.Energy);
        Assert.Equal(new StatValue(43, 7), kept.Visitor!.Dinosaur!.Energy);
        Assert.Null(removed.Visitor!.Dinosaur);
        Assert.Same(ApiError.Unauthorized, unknown.Error);
        // Removing the dinosaur leaves the visitor in place, so this read still finds a visitor,
        // only without a dinosaur.
        Assert.Null(await ReadAsync(store, "v"));
    }

    // In the order they were queued: only SQLite's single writer has one (PostgreSQL's calls race for the row).
    [Fact]
    public async Task Changes_queued_together_keep_their_own_outcomes()
    {
        await using var database = await StoreDatabase.OpenAsync(Backend.Sqlite);
        var store = database.Store;
        foreach (var userId in new[] { "hatches", "keeps" })
        {
            await store.LoginAsync(userId, new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        }
        // Gives "keeps" a dinosaur before the batch, while "hatches" starts without one, so the
        // batch meets both stored states.
        await store.ChangeVisitorAsync(new NonceClaim("keeps", "hatch", 1), _ => VisitorChange.Put(Dinosaur("keeps")), CancellationToken.None);

        // The callbacks look at the dinosaur they are given, so each outcome depends on the calls
        // queued ahead of it. For "hatches" the steps are none, first, none, second, and the
        // fourth call is refused because second is already there.
        var changes = await WhileTheWriterIsHeldAsync(store, () =>
        [
            // The same nonce twice: the second is a replay, whichever instance or batch it meets.
            store.ChangeVisitorAsync(new NonceClaim("keeps", "twice", 500), _ => VisitorChange.Keep, CancellationToken.None),
            store.ChangeVisitorAsync(new NonceClaim("keeps", "twice", 500), _ => VisitorChange.Keep, CancellationToken.None),
            // Hatch, release and hatch again: what is stored is the last.
            store.ChangeVisitorAsync(new NonceClaim("hatches", "1", 500), _ => VisitorChange.Put(Dinosaur("first")), CancellationToken.None),
            store.ChangeVisitorAsync(new NonceClaim("hatches", "2", 500), v => v.Dinosaur is null ? VisitorChange.Refuse(ApiError.NoDinosaur) : VisitorChange.Remove, CancellationToken.None),
            store.ChangeVisitorAsync(new NonceClaim("hatches", "3", 500), v => v.Dinosaur is null ? VisitorChange.Put(Dinosaur("second")) : VisitorChange.Refuse(ApiError.HasDinosaur), CancellationToken.None),
            store.ChangeVisitorAsync(new NonceClaim("hatches", "4", 500), v => v.Dinosaur is null ? VisitorChange.Put(Dinosaur("third")) : VisitorChange.Refuse(ApiError.HasDinosaur), CancellationToken.None),
            // A visitor nobody logged in as.
            store.ChangeVisitorAsync(new NonceClaim("nobody", "1", 500), _ => VisitorChange.Keep, CancellationToken.None),
            // Release the one who had a dinosaur before the batch.
            store.ChangeVisitorAsync(new NonceClaim("keeps", "release", 500), _ => VisitorChange.Remove, CancellationToken.None),
        ]);

        // Results are in queue order, so each index below matches the call at that position in the
        // list.
        Assert.Null(changes[0].Error);
        Assert.Same(ApiError.Replayed, changes[1].Error);
        Assert.Equal("d-first", changes[2].Visitor!.Dinosaur!.Id);
        Assert.Null(changes[3].Visitor!.Dinosaur);
        Assert.Equal("d-second", changes[4].Visitor!.Dinosaur!.Id);
        Assert.Same(ApiError.HasDinosaur, changes[5].Error);
        Assert.Same(ApiError.Unauthorized, changes[6].Error);
        Assert.Null(changes[7].Visitor!.Dinosaur);
        // The outcomes above are what callers were told; these reads check that the store ended in
        // the same state.
        Assert.Equal("d-second", (await ReadAsync(store, "hatches"))?.Id);
        Assert.Null(await ReadAsync(store, "keeps"));
    }

    [Fact]
    public async Task Two_stores_on_one_SQLite_file_taking_turns_on_a_visitor_lose_no_change()
    {
        // Declared before the stores so that it is disposed after them: the files must be closed
        // before their folder is deleted.
        using var folder = new TempFolder("dinocare-server-tests");
        var file = folder.File("shared.db");
        await using var first = GameStores.Open(file);
        // Must come before either store is used; the second relies on the tables this creates and
        // does not migrate.
        await first.MigrateAsync(CancellationToken.None);
        await using var second = GameStores.Open(file);
        await first.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        await first.ChangeVisitorAsync(new NonceClaim("v", "hatch", 1), _ => VisitorChange.Put(Dinosaur("v") with { Friendship = new StatValue(0, 1) }), CancellationToken.None);

        for (var i = 0; i < 10; i++)
        {
            // Each store keeps the visitors it read: a change the other committed must still be seen.
            var store = i % 2 == 0 ? first : second;
            // Even steps go through the first store and odd ones through the second, five each.
            // Every callback adds 1 to the value it is shown, so a stale record in either store
            // would overwrite the other's step and end below 10.
            await store.ChangeVisitorAsync(new NonceClaim("v", $"n{i}", 1000), visitor =>
                VisitorChange.Put(visitor.Dinosaur! with { Friendship = new StatValue(visitor.Dinosaur!.Friendship.Value + 1, 1) }),
                CancellationToken.None);
        }

        Assert.Equal(10, (await ReadAsync(first, "v"))!.Friendship.Value);
        // Reads through both, because the first store did not make the last change and has to
        // notice it.
        Assert.Equal(10, (await ReadAsync(second, "v"))!.Friendship.Value);
    }

    /// <summary>Holds the store's writer (SQLite) or the visitor's row (PostgreSQL) inside a change while
    /// <paramref name="queue"/> queues its calls, so that they meet the store together.</summary>
    private static async Task<StoreOutcome[]> WhileTheWriterIsHeldAsync(IGameStore store, Func<List<Task<StoreOutcome>>> queue)
    {
        // The hold uses a visitor of its own, so it does not touch the ones whose results are
        // checked.
        await store.LoginAsync("holder", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        // Both start at zero: "entered" tells the test that the callback is running, and "release"
        // keeps the callback there until the calls are queued.
        using var entered = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        // The hold blocks its thread: on the thread pool, not on the test runner's context.
        var holder = Task.Run(() => store.ChangeVisitorAsync(new NonceClaim("holder", Guid.NewGuid().ToString("N"), 1), _ =>
        {
            entered.Release();
            // The limit keeps a failed test from blocking for good: after 30 seconds the callback
            // goes on and returns.
            release.Wait(TimeSpan.FromSeconds(30));
            return VisitorChange.Keep;
        }, CancellationToken.None));
        // Queuing before the callback runs could let the calls through one at a time, and the test
        // would no longer cover a batch.
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)));
        var queued = queue();
        release.Release();
        // Awaited first, so that an error in the hold itself surfaces before the queued results.
        await holder;
        // WhenAll keeps the order of the list, whatever order the calls finish in.
        return await Task.WhenAll(queued);
    }

    /// <summary>
    /// Reads by way of a change that keeps everything, so it sees what the next real change would
    /// see. The random nonce keeps repeated reads from being refused as replays. The visitor must
    /// have logged in before; null means one without a dinosaur.
    /// </summary>
    private static async Task<DinosaurRecord?> ReadAsync(IGameStore store, string userId) =>
        (await store.ChangeVisitorAsync(new NonceClaim(userId, Guid.NewGuid().ToString("N"), 1), _ => VisitorChange.Keep, CancellationToken.None)).Visitor!.Dinosaur;

    /// <summary>
    /// The three values differ, so a mix-up between columns would show. The argument only shapes
    /// the id and need not be a visitor: "first" gives "d-first", which lets a test tell several
    /// dinosaurs of one visitor apart.
    /// </summary>
    private static DinosaurRecord Dinosaur(string userId) => new()
    {
        Id = "d-" + userId,
        KindId = "kind-0-0",
        Name = "",
        Friendship = new StatValue(1, 1),
        HealthPoint = new StatValue(2, 1),
        Energy = new StatValue(3, 1),
    };

    /// <summary>
    /// Owns a migrated store together with the place its data lives, a temporary folder for SQLite
    /// or a schema for PostgreSQL. One of the two is set and the other null, and that also tells
    /// ExecuteAsync which driver to use.
    /// </summary>
    private sealed class StoreDatabase : IAsyncDisposable
    {
        private readonly PostgresSchema? _schema;
        private readonly TempFolder? _folder;

        private StoreDatabase(IGameStore store, string database, PostgresSchema? schema, TempFolder? folder)
        {
            Store = store;
            Database = database;
            _schema = schema;
            _folder = folder;
        }

        public IGameStore Store { get; }

        /// <summary>The SQLite file or the PostgreSQL connection string.</summary>
        public string Database { get; }

        /// <summary>Runs <paramref name="sql"/> on a connection of its own, beside the store.</summary>
        public async Task ExecuteAsync(string sql)
        {
            // Pooling is off for SQLite because a pooled connection keeps the file open after
            // disposal, which can stop the folder from being deleted.
            await using DbConnection connection = _schema is null
                ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString())
                : new NpgsqlConnection(Database);
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }

        public static async Task<StoreDatabase> OpenAsync(string backend)
        {
            PostgresSchema? schema = null;
            TempFolder? folder = null;
            string database;
            // Any other backend name falls through to SQLite.
            if (backend == Backend.Postgres)
            {
                schema = await PostgresSchema.CreateAsync();
                database = schema.ConnectionString;
            }
            else
            {
                folder = new TempFolder("dinocare-server-tests");
                database = folder.File("store.db");
            }
            // Open takes either form, a file path or a connection string. Migrating here means
            // that tests receive a store whose tables exist.
            var store = GameStores.Open(database);
            await store.MigrateAsync(CancellationToken.None);
            return new StoreDatabase(store, database, schema, folder);
        }

        public async ValueTask DisposeAsync()
        {
            // The store goes first, as it may still hold connections to the schema or file removed
            // next.
            await Store.DisposeAsync();
            if (_schema is not null)
            {
                await _schema.DisposeAsync();
            }
            _folder?.Dispose();
        }
    }
}
