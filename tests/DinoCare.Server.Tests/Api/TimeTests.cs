/*
 * Moves the server's test clock and checks how a dinosaur's values drift between requests. A
 * visitor logs in, creates a raptor and then reads or plays after a jump in time; nothing waits in
 * real time. The expected numbers assume the shipped rules with a start of 30 friendship, 60
 * health and 100 energy, unless a test overrides them.
 */
using System.Text.Json.Nodes;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>Time changes the values: with the shipped rules, loyalty falls 1 and vitality 2 an hour (at most 24
/// and 40 in one absence) and energy recovers 20 an hour.</summary>
public sealed class TimeTests
{
    [DatabaseTheory]
    public async Task The_heartbeat_sees_what_time_did(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, s => s["start"]!["energy"] = 10);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        server.Clock.Advance(TimeSpan.FromHours(3));

        var later = (await visitor.GetUserAsync()).ShouldSucceed();
        // Three hours take 3 from 30 and 6 from 60, and add 60 to the starting energy of 10.
        Assert.Equal((27, 54, 70), (later.Friendship, later.HealthPoint, later.Energy));
    }

    [DatabaseTheory]
    public async Task Six_days_away_take_no_more_than_the_cap(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        server.Clock.Advance(TimeSpan.FromDays(6));

        var back = (await visitor.GetUserAsync()).ShouldSucceed();
        // Six days are 144 hours, which uncapped would take 144 and 288. Energy is already full
        // and stays at 100.
        Assert.Equal((30 - 24, 60 - 40, 100), (back.Friendship, back.HealthPoint, back.Energy));
    }

    [DatabaseTheory]
    public async Task Frequent_interactions_do_not_lose_the_fractions_of_an_hour(string backend)
    {
        // The bone is made to change nothing, so only time moves the values.
        await using var server = await TestServer.StartAsync(backend, s =>
            s["items"]![Items.Bone] = new JsonObject { ["friendship"] = 0, ["health_point"] = 0, ["energy_cost"] = 0 });
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        for (var i = 0; i < 6; i++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(20));
            (await visitor.InteractAsync(Items.ToyPlayed, Items.Bone)).ShouldSucceed();
        }

        var after = (await visitor.GetUserAsync()).ShouldSucceed();
        // Six steps of 20 minutes make two hours, so 30 - 2 and 60 - 4. Rounding each step down to
        // whole points and restarting the count would lose nothing at all and leave 30 and 60.
        Assert.Equal((28, 56), (after.Friendship, after.HealthPoint));
    }

    [DatabaseTheory]
    public async Task A_clock_that_jumps_backwards_changes_nothing(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        server.Clock.Advance(TimeSpan.FromHours(2));
        var before = (await visitor.GetUserAsync()).ShouldSucceed();

        // The clock now stands 28 hours before the creation. The values read 30 and 60 again, so
        // the earlier read had computed the loss without storing it.
        server.Clock.SetWallTimeBy(TimeSpan.FromHours(-30));
        var jumped = (await visitor.GetUserAsync()).ShouldSucceed();
        var played = (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        server.Clock.SetWallTimeBy(TimeSpan.FromHours(30));
        var restored = (await visitor.GetUserAsync()).ShouldSucceed();

        Assert.Equal((28, 56), (before.Friendship, before.HealthPoint));
        Assert.Equal((30, 60), (jumped.Friendship, jumped.HealthPoint));
        Assert.Equal((36, 62, 88), (played.Friendship, played.HealthPoint, played.Energy));
        // Back at two hours after creation, 36 and 62 lose just 2 and 4. Had the play at the
        // earlier time moved the starting point back, 30 hours would count and the caps would
        // leave 12 and 22.
        Assert.Equal((34, 58), (restored.Friendship, restored.HealthPoint));
    }
}
