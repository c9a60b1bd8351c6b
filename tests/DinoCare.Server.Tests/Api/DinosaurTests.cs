/*
 * Exercises the signed dinosaur requests (create, interact, rename, release) and checks both the
 * answer and the state read back afterwards. The clock is not advanced in these tests, so changes
 * in the values come from the interactions alone. Tests that need extreme effects replace item or
 * start settings before the server starts. The later tests cover the limits of the values,
 * simultaneous requests from one visitor, and the separation of two visitors.
 */
using System.Net;
using System.Text.Json.Nodes;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class DinosaurTests
{
    [DatabaseTheory]
    public async Task A_dinosaur_lives_from_creation_through_play_and_rename_to_release(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");

        var created = (await visitor.CreateAsync(Items.Trike)).ShouldSucceed();
        Assert.Equal(Items.Trike, created.Dinosaur.GetProperty("dinosaur_id").GetString());
        // The types are sent as text, not as numbers.
        Assert.Equal("3", created.Dinosaur.GetProperty("main_type").GetString());
        Assert.Equal("2", created.Dinosaur.GetProperty("sub_type").GetString());
        Assert.Equal("", created.Dinosaur.GetProperty("name").GetString());
        Assert.Equal((30, 60, 100), (created.Friendship, created.HealthPoint, created.Energy));

        var fed = (await visitor.InteractAsync(Items.TreatEaten, Items.Fern)).ShouldSucceed();
        // The fern adds 2 and 8 and costs 4 energy: 30, 60, 100 become 32, 68, 96. Each later step
        // starts from the result of the one before, so a changed item setting shifts the expected
        // figures after it too.
        Assert.Equal((32, 68, 96), (fed.Friendship, fed.HealthPoint, fed.Energy));
        var played = (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        // The ball adds 6 and 2 and costs 12 energy.
        Assert.Equal((38, 70, 84), (played.Friendship, played.HealthPoint, played.Energy));
        var won = (await visitor.InteractAsync(Items.MiniGameEnded, Items.WheelSuccess)).ShouldSucceed();
        // The won wheel adds 10 and 4 and costs 15 energy.
        Assert.Equal((48, 74, 69), (won.Friendship, won.HealthPoint, won.Energy));

        var renamed = (await visitor.RenameAsync("Spike")).ShouldSucceed();
        Assert.Equal("Spike", renamed.Data.GetProperty("dinosaur_name").GetString());
        var fetched = (await visitor.GetUserAsync()).ShouldSucceed();
        Assert.Equal("Spike", fetched.Dinosaur.GetProperty("name").GetString());
        // Renaming must leave the values alone, and a fresh read must agree with the last
        // interaction's answer.
        Assert.Equal((48, 74, 69), (fetched.Friendship, fetched.HealthPoint, fetched.Energy));

        var released = (await visitor.ReleaseAsync()).ShouldSucceed();
        Assert.Equal("", released.Dinosaur.GetProperty("dinosaur_id").GetString());
        (await visitor.CreateAsync(Items.Raptor, "Again")).ShouldSucceed();
    }

    [DatabaseTheory]
    public async Task Creating_twice_releasing_nothing_and_unknown_kinds_or_items_are_refused(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        // The order matters. The first three requests need a visitor without a dinosaur and get
        // 20002. Creation then lets the item checks be reached: a ball is no treat, meat is no
        // toy, "qte-none" is unknown and 4 is no interaction type, all 20004. The last body has
        // its type as text, and there just the status is checked.
        var visitor = await server.LoginAsync("alice");

        (await visitor.ReleaseAsync()).ShouldBeRefused(HttpStatusCode.Conflict, 20002);
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldBeRefused(HttpStatusCode.Conflict, 20002);
        (await visitor.RenameAsync("Rex")).ShouldBeRefused(HttpStatusCode.Conflict, 20002);
        (await visitor.CreateAsync("kind-9-9")).ShouldBeRefused(HttpStatusCode.BadRequest, 20003);
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        (await visitor.CreateAsync(Items.Trike)).ShouldBeRefused(HttpStatusCode.Conflict, 20001);

        (await visitor.InteractAsync(Items.TreatEaten, Items.Ball)).ShouldBeRefused(HttpStatusCode.BadRequest, 20004);
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Meat)).ShouldBeRefused(HttpStatusCode.BadRequest, 20004);
        (await visitor.InteractAsync(Items.MiniGameEnded, "qte-none")).ShouldBeRefused(HttpStatusCode.BadRequest, 20004);
        (await visitor.InteractAsync(4, Items.Ball)).ShouldBeRefused(HttpStatusCode.BadRequest, 20004);
        (await visitor.SignedAsync(Paths.Interact, """{"user_id":"alice","type":"2","interactive_id":"x"}""")).ShouldBeRefused(HttpStatusCode.BadRequest);

        // None of the refusals, the second creation included, may have replaced the Raptor.
        Assert.Equal(Items.Raptor, (await visitor.GetUserAsync()).Dinosaur.GetProperty("dinosaur_id").GetString());
    }

    [DatabaseTheory]
    public async Task Values_stay_within_0_and_100_at_both_ends(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, settings =>
        {
            // Two uses are enough to push each value past its limit. A negative energy_cost, as
            // for the meat below, gives energy back.
            settings["items"]![Items.Ball] = new JsonObject { ["friendship"] = 70, ["health_point"] = -70, ["energy_cost"] = 70 };
            settings["items"]![Items.Meat] = new JsonObject { ["friendship"] = -70, ["health_point"] = 70, ["energy_cost"] = -70 };
        });
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        await visitor.InteractAsync(Items.ToyPlayed, Items.Ball);
        // The first ball gives 100, 0 and 30. The second asks for 70 energy when 30 is left and
        // still succeeds, with energy stopping at 0.
        var high = (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        Assert.Equal((100, 0, 0), (high.Friendship, high.HealthPoint, high.Energy));

        await visitor.InteractAsync(Items.TreatEaten, Items.Meat);
        // From 100, 0, 0 the first meat gives 30, 70, 70, and the second runs past both limits to
        // 0, 100, 100.
        var low = (await visitor.InteractAsync(Items.TreatEaten, Items.Meat)).ShouldSucceed();
        Assert.Equal((0, 100, 100), (low.Friendship, low.HealthPoint, low.Energy));
    }

    [DatabaseTheory]
    public async Task A_hundred_concurrent_interactions_change_the_values_exactly_a_hundred_times(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, settings =>
        {
            // With steps of 1, a hundred uses take friendship from 0 to exactly 100 and energy
            // from 100 to exactly 0. Neither is cut off at a limit on the way, so a lost update
            // would show in the totals.
            settings["start"] = new JsonObject { ["friendship"] = 0, ["health_point"] = 50, ["energy"] = 100 };
            settings["items"]![Items.Rope] = new JsonObject { ["friendship"] = 1, ["health_point"] = 0, ["energy_cost"] = 1 };
        });
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => visitor.InteractAsync(Items.ToyPlayed, Items.Rope)));

        Assert.All(answers, answer => answer.ShouldSucceed());
        // Answers come in the order of the calls, not the order in which the server handled them,
        // hence the sort. Two requests working from the same old value would leave a duplicate and
        // a gap in 1 to 100.
        Assert.Equal(Enumerable.Range(1, 100), answers.Select(a => a.Friendship).Order());
        var after = (await visitor.GetUserAsync()).ShouldSucceed();
        Assert.Equal((100, 50, 0), (after.Friendship, after.HealthPoint, after.Energy));
    }

    [DatabaseTheory]
    public async Task One_visitor_cannot_reach_another_visitors_dinosaur(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        var before = (await bob.CreateAsync(Items.Raptor)).ShouldSucceed();

        // The body and the query both name Bob while the request goes through Alice's session, so
        // the two agree with each other and the signature check has to refuse it.
        var body = Visitor.Json(new { user_id = bob.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball });
        (await alice.SignedAsync(Paths.Interact, body, new SignOptions { QueryUserId = bob.UserId })).ShouldBeRefused(HttpStatusCode.Unauthorized);
        (await alice.ReleaseAsync()).ShouldBeRefused(HttpStatusCode.Conflict);

        var after = (await bob.GetUserAsync()).ShouldSucceed();
        // A ball that got through would have raised Bob's friendship by 6.
        Assert.Equal(before.Friendship, after.Friendship);
        Assert.Equal("", (await alice.GetUserAsync()).Dinosaur.GetProperty("dinosaur_id").GetString());
    }
}
