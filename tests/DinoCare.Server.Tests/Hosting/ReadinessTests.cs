using System.Net;
using DinoCare.Server.Tests.TestSupport;
using Npgsql;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>The readiness check a load balancer's checker polls, and a server whose database goes away and
/// comes back while it runs.</summary>
public sealed class ReadinessTests
{
    [DatabaseTheory]
    public async Task A_server_that_reaches_its_database_is_ready_and_one_that_drains_is_not(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, edit: options => options with { DrainTime = TimeSpan.FromMinutes(10) });

        Assert.Equal((HttpStatusCode.OK, "ready"), await ReadyAsync(server.Address));

        var stopping = server.Server.StopAsync();
        await WhenAsync(() => server.Server.Drain!.IsDraining, "the drain to begin");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "draining"), await ReadyAsync(server.Address));
        server.Server.Drain!.Finish();
        await stopping;
    }

    [PostgresFact]
    public async Task A_database_that_goes_away_makes_the_server_unready_and_refuse_with_503_and_it_recovers_without_a_restart()
    {
        var target = new NpgsqlConnectionStringBuilder(DinoCare.Server.Storage.GameStores.ToConnectionString(Backend.PostgresConnectionString!));
        await using var relay = TcpRelay.Start(target.Host!, target.Port);
        await using var server = await TestServer.StartAsync(Backend.Postgres, edit: options => options with
        {
            Database = new NpgsqlConnectionStringBuilder(options.Database) { Host = "127.0.0.1", Port = relay.Port }.ConnectionString,
        });
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        Assert.Equal((HttpStatusCode.OK, "ready"), await ReadyAsync(server.Address));

        // A restart between two requests: the connections the server keeps were cut, and the next request is
        // still answered (not with the failure of the first use of a dead connection).
        await relay.CutAsync();
        relay.Restore();
        Assert.Equal(36, (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed().Friendship);

        // Down: not ready, and a change is refused as unavailable and not made.
        await relay.CutAsync();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database unreachable"), await ReadyAsync(server.Address));
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldBeRefused(HttpStatusCode.ServiceUnavailable, 10503);

        relay.Restore();
        Assert.Equal((HttpStatusCode.OK, "ready"), await ReadyAsync(server.Address));
        Assert.Equal(42, (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed().Friendship);
        Assert.Contains(server.Logs.Lines, line => line.StartsWith("Warning DinoCare.Server: The database could not be reached: ", StringComparison.Ordinal));
    }

    internal static async Task<(HttpStatusCode, string)> ReadyAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address };
        using var answer = await http.GetAsync("/ready");
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Waits for something another thread brings about (no time is asserted; the bound only ends a hung test).</summary>
    internal static async Task WhenAsync(Func<bool> condition, string what)
    {
        var bound = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < bound, $"still waiting after 60 s: {what}");
            await Task.Delay(10);
        }
    }
}
