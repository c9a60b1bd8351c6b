using System.Net;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Storage;

/// <summary>Two server instances on one database, as behind a load balancer.</summary>
public sealed class SharedDatabaseTests
{
    [DatabaseTheory]
    public async Task Instances_share_visitors_sessions_and_nonces(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        var onFirst = await first.LoginAsync("alice");
        var onSecond = new Visitor(second, onFirst.UserId, onFirst.Token, 7);

        (await onSecond.CreateAsync(Items.Raptor)).ShouldSucceed();
        Assert.Equal(Items.Raptor, (await onFirst.GetUserAsync()).ShouldSucceed().Dinosaur.GetProperty("dinosaur_id").GetString());

        (await onSecond.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        (await first.PostAsync(onSecond.Last.Address, onSecond.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict);
    }

    [DatabaseTheory]
    public async Task A_login_through_one_instance_is_honoured_by_the_other_soon_after(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        var old = await first.LoginAsync("alice");
        (await new Visitor(second, old.UserId, old.Token, 1).GetUserAsync()).ShouldSucceed();

        var fresh = await first.LoginAsync("alice");
        // Within the refresh period the second instance keeps the key it has; once it has passed, it reads the new one.
        (await new Visitor(second, fresh.UserId, fresh.Token, 2).GetUserAsync()).ShouldBeRefused(HttpStatusCode.Unauthorized);
        first.Clock.Advance(TimeSpan.FromMilliseconds(DinoCare.Server.Identity.SessionCache.RefreshMilliseconds));

        (await new Visitor(second, fresh.UserId, fresh.Token, 3).GetUserAsync()).ShouldSucceed();
    }

    [DatabaseTheory]
    public async Task A_restarted_server_keeps_everything_and_migrates_nothing_twice(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor, "Keep")).ShouldSucceed();
        await server.Server.StopAsync();

        await using var again = await server.StartTwinAsync();
        var back = new Visitor(again, visitor.UserId, visitor.Token, 3);

        Assert.Equal("Keep", (await back.GetUserAsync()).ShouldSucceed().Dinosaur.GetProperty("name").GetString());
    }
}
