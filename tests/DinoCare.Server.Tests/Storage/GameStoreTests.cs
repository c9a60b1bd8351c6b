using DinoCare.Server.Api;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Storage;

public sealed class GameStoreTests
{
    [Theory, SqliteBackend, PostgresBackend]
    public async Task A_failing_operation_fails_alone_while_the_others_of_its_batch_are_kept(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        for (var i = 0; i < 20; i++)
        {
            await store.LoginAsync($"v{i}", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        }

        var operations = Enumerable.Range(0, 20).Select(i => store.ChangeVisitorAsync(new NonceClaim($"v{i}", "n", 1000), visitor =>
            i == 7 ? throw new InvalidOperationException("broken") : VisitorChange.Put(Dinosaur(visitor.UserId)), CancellationToken.None)).ToList();

        await Assert.ThrowsAsync<InvalidOperationException>(() => operations[7]);
        foreach (var operation in operations.Where((_, i) => i != 7))
        {
            Assert.NotNull((await operation).Visitor?.Dinosaur);
        }
        var again = await store.ChangeVisitorAsync(new NonceClaim("v7", "n", 1000), _ => VisitorChange.Keep, CancellationToken.None);
        Assert.Null(again.Error);
        Assert.Null(again.Visitor!.Dinosaur);
    }

    [Theory, SqliteBackend, PostgresBackend]
    public async Task Pruning_forgets_nonces_before_the_cut_and_keeps_the_rest(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        var store = database.Store;
        await store.LoginAsync("v", new SessionRecord("t", long.MaxValue), 1, CancellationToken.None);
        foreach (var timestamp in new long[] { 100, 200, 300 })
        {
            await store.ChangeVisitorAsync(new NonceClaim("v", "same", timestamp), _ => VisitorChange.Keep, CancellationToken.None);
        }

        Assert.Equal(2, await store.PruneNoncesAsync(300, CancellationToken.None));

        Assert.Null((await store.ChangeVisitorAsync(new NonceClaim("v", "same", 100), _ => VisitorChange.Keep, CancellationToken.None)).Error);
        Assert.Same(ApiError.Replayed, (await store.ChangeVisitorAsync(new NonceClaim("v", "same", 300), _ => VisitorChange.Keep, CancellationToken.None)).Error);
    }

    [Theory, SqliteBackend, PostgresBackend]
    public async Task Migrating_twice_changes_nothing(string backend)
    {
        await using var database = await StoreDatabase.OpenAsync(backend);
        await database.Store.LoginAsync("v", new SessionRecord("t", 5), 1, CancellationToken.None);

        await database.Store.MigrateAsync(CancellationToken.None);

        Assert.Equal(new SessionRecord("t", 5), await database.Store.FindSessionAsync("v", CancellationToken.None));
    }

    private static DinosaurRecord Dinosaur(string userId) => new()
    {
        Id = "d-" + userId,
        KindId = "kind-0-0",
        Name = "",
        Friendship = new StatValue(1, 1),
        HealthPoint = new StatValue(2, 1),
        Energy = new StatValue(3, 1),
    };

    private sealed class StoreDatabase : IAsyncDisposable
    {
        private readonly PostgresSchema? _schema;
        private readonly string? _folder;

        private StoreDatabase(IGameStore store, PostgresSchema? schema, string? folder)
        {
            Store = store;
            _schema = schema;
            _folder = folder;
        }

        public IGameStore Store { get; }

        public static async Task<StoreDatabase> OpenAsync(string backend)
        {
            PostgresSchema? schema = null;
            string? folder = null;
            string database;
            if (backend == Backend.Postgres)
            {
                schema = await PostgresSchema.CreateAsync();
                database = schema.ConnectionString;
            }
            else
            {
                folder = Path.Combine(Path.GetTempPath(), "dinocare-server-tests", Guid.NewGuid().ToString("N"));
                database = Path.Combine(folder, "store.db");
            }
            var store = GameStores.Open(database);
            await store.MigrateAsync(CancellationToken.None);
            return new StoreDatabase(store, schema, folder);
        }

        public async ValueTask DisposeAsync()
        {
            await Store.DisposeAsync();
            if (_schema is not null)
            {
                await _schema.DisposeAsync();
            }
            if (_folder is not null)
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
    }
}
