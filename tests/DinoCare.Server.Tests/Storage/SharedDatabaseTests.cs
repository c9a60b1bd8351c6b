/*
 * Starts one server, then a twin on the same database, and sends one visitor's signed requests
 * through both. What one instance accepts, the other must honour: the visitor's state, the session
 * token and the used nonces. Replays are made by posting a visitor's last address and body again
 * unchanged, to either instance. The last test stops the first server before starting the twin, so
 * that only the database can carry anything over.
 */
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
        // Signs with the token that the first instance issued, so the second has to find the
        // session in the database.
        var onSecond = new Visitor(second, onFirst.UserId, onFirst.Token, 7);

        (await onSecond.CreateAsync(Items.Raptor)).ShouldSucceed();
        // Created through the second instance and read through the first, so neither may answer
        // from a record of its own that has gone stale.
        Assert.Equal(Items.Raptor, (await onFirst.GetUserAsync()).ShouldSucceed().Dinosaur.GetProperty("dinosaur_id").GetString());

        (await onSecond.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        (await first.PostAsync(onSecond.Last.Address, onSecond.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict);
    }

    [DatabaseTheory]
    public async Task A_request_accepted_by_one_instance_is_refused_as_a_replay_by_the_other_and_by_itself(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        var onFirst = await first.LoginAsync("alice");
        (await onFirst.CreateAsync(Items.Raptor)).ShouldSucceed();
        // The ball adds 6 to a starting friendship of 30.
        Assert.Equal(36, (await onFirst.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed().Friendship);

        // The second instance has never seen the nonce in its own memory: the database's record refuses it.
        (await second.PostAsync(onFirst.Last.Address, onFirst.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict, 10409);
        (await first.PostAsync(onFirst.Last.Address, onFirst.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict, 10409);
        // Still 36: had either replay been applied, it would have added another 6.
        Assert.Equal(36, (await onFirst.GetUserAsync()).ShouldSucceed().Friendship);
    }

    [DatabaseTheory]
    public async Task A_visitor_whose_requests_alternate_between_instances_has_each_applied_exactly_once(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        var onFirst = await first.LoginAsync("alice");
        var onSecond = new Visitor(second, onFirst.UserId, onFirst.Token, 11);
        (await onSecond.CreateAsync(Items.Raptor)).ShouldSucceed();

        // An egg: friendship +3, health +6, energy -3; from 30, 60, 100, nothing reaches a bound in 6 of them.
        var seen = new List<(int, int, int)>();
        for (var i = 1; i <= 6; i++)
        {
            // Odd steps go to the first instance and even ones to the second. "here" signs the
            // request, "there" is the instance that took it and "other" the one that did not.
            var (here, there, other) = i % 2 == 1 ? (onFirst, first, second) : (onSecond, second, first);
            var answer = (await here.InteractAsync(Items.TreatEaten, Items.Egg)).ShouldSucceed();
            // Kept for each step and not just at the end, so a change applied twice or lost shows
            // where it happened.
            seen.Add((answer.Friendship, answer.HealthPoint, answer.Energy));
            (await other.PostAsync(here.Last.Address, here.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict, 10409);
            (await there.PostAsync(here.Last.Address, here.Last.Body)).ShouldBeRefused(HttpStatusCode.Conflict, 10409);
        }

        // Each step builds on the one made through the other instance. After six eggs friendship
        // is 30 + 18 = 48, health 60 + 36 = 96 and energy 100 - 18 = 82, and staying within 0 to
        // 100 means no clamping can hide an extra step.
        Assert.Equal([(33, 66, 97), (36, 72, 94), (39, 78, 91), (42, 84, 88), (45, 90, 85), (48, 96, 82)], seen);
        foreach (var reader in new[] { onFirst, onSecond })
        {
            var user = (await reader.GetUserAsync()).ShouldSucceed();
            Assert.Equal((48, 96, 82), (user.Friendship, user.HealthPoint, user.Energy));
        }
    }

    [DatabaseTheory]
    public async Task A_login_through_one_instance_is_honoured_by_the_other_soon_after(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        await using var second = await first.StartTwinAsync();
        // This token is used on the second instance straight away, so that it has a key in memory
        // that can go out of date.
        var old = await first.LoginAsync("alice");
        (await new Visitor(second, old.UserId, old.Token, 1).GetUserAsync()).ShouldSucceed();

        // Logging in again replaces the session, so the key held by the second instance no longer
        // matches what the visitor signs with.
        var fresh = await first.LoginAsync("alice");
        // Within the refresh period the second instance keeps the key it has; once it has passed, it reads the new one.
        (await new Visitor(second, fresh.UserId, fresh.Token, 2).GetUserAsync()).ShouldBeRefused(HttpStatusCode.Unauthorized);
        // Moves the time by exactly the refresh period, which the second instance must follow for
        // the next request to succeed.
        first.Clock.Advance(TimeSpan.FromMilliseconds(DinoCare.Server.Identity.SessionCache.RefreshMilliseconds));

        (await new Visitor(second, fresh.UserId, fresh.Token, 3).GetUserAsync()).ShouldSucceed();
    }

    [DatabaseTheory]
    public async Task A_restarted_server_keeps_everything_and_migrates_nothing_twice(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor, "Keep")).ShouldSucceed();
        // Stopped but not yet disposed, since the twin is started from this object and needs its
        // database.
        await server.Server.StopAsync();

        await using var again = await server.StartTwinAsync();
        // Uses the token from before the stop, so the session as well as the dinosaur must come
        // from the database.
        var back = new Visitor(again, visitor.UserId, visitor.Token, 3);

        Assert.Equal("Keep", (await back.GetUserAsync()).ShouldSucceed().Dinosaur.GetProperty("name").GetString());
    }
}
