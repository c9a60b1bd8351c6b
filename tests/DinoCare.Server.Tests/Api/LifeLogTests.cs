/*
 * Plays scripted visits against a running test server and checks what the life log and the atlas
 * then report. Each test starts its own server on the given backend, logs visitors in, sends game
 * actions in a fixed order and reads the result back through the API. Entries, LastSeq and Strings
 * turn the JSON answers into plain values that can be compared whole. The order of the actions
 * matters, since the expected lists depend on it.
 */
using System.Net;
using System.Text.Json;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class LifeLogTests
{
    [DatabaseTheory]
    public async Task A_scripted_life_is_logged_entry_by_entry_with_what_each_item_changed(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        // Taken before any action, as expected times are exact: they equal this value until the
        // clock is advanced, and this value plus 3600 afterwards.
        var start = server.Clock.UnixSeconds;

        var created = (await visitor.CreateFromAsync(Items.Trike, "qr")).ShouldSucceed();
        // Kept for later, because after the release and the second creation a log request without
        // an id answers for the new dinosaur.
        var dinosaurId = created.Dinosaur.GetProperty("id").GetString()!;
        (await visitor.RenameAsync("Spike")).ShouldSucceed();
        (await visitor.InteractAsync(Items.TreatEaten, Items.Fern)).ShouldSucceed();
        (await visitor.ReplayAsync()).ShouldBeRefused(HttpStatusCode.Conflict, 10409);
        server.Clock.Advance(TimeSpan.FromHours(1));
        // An hour's time moved the values as well; the entry holds the toy's own change.
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        (await visitor.InteractAsync(Items.MiniGameEnded, Items.WheelSuccess)).ShouldSucceed();
        (await visitor.InteractAsync(Items.MiniGameEnded, Items.GrabFailure)).ShouldSucceed();
        (await visitor.RenameAsync("")).ShouldBeRefused(HttpStatusCode.BadRequest, 20005);
        (await visitor.ReleaseAsync()).ShouldSucceed();
        (await visitor.CreateAsync(Items.Raptor, "Blue")).ShouldSucceed();

        var hour = start + 3600;
        // Seven entries for the first dinosaur: the refused replay and the refused empty rename
        // leave none. The three numbers are friendship, health and energy as changed by that one
        // item, so the hour that passed does not show in the toy's 6, 2, -12.
        Assert.Equal(
        [
            ("created", start, Items.Trike, "qr", 0, 0, 0),
            ("named", start, "Spike", "", 0, 0, 0),
            ("treat", start, Items.Fern, "", 2, 8, -4),
            ("toy", hour, Items.Ball, "", 6, 2, -12),
            ("mini_game_won", hour, Items.WheelSuccess, "", 10, 4, -15),
            ("mini_game_lost", hour, Items.GrabFailure, "", 0, 1, -4),
            ("released", hour, Items.Trike, "", 0, 0, 0),
        ], Entries((await visitor.LifeLogAsync(dinosaurId: dinosaurId)).ShouldSucceed()));
        // No id is given, so this is the log of the current dinosaur. Creating with a name writes
        // two entries, "created" and then "named", and this creation, which passes no place, is
        // logged as "lab".
        Assert.Equal(
        [
            ("created", hour, Items.Raptor, "lab", 0, 0, 0),
            ("named", hour, "Blue", "", 0, 0, 0),
        ], Entries((await visitor.LifeLogAsync()).ShouldSucceed()));
    }

    [DatabaseTheory]
    public async Task The_log_is_read_in_pages_in_the_order_it_was_written_and_only_by_its_visitor(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        (await bob.LifeLogAsync()).ShouldBeRefused(HttpStatusCode.Conflict, 20002);
        var dinosaurId = (await alice.CreateAsync(Items.Raptor)).ShouldSucceed().Dinosaur.GetProperty("id").GetString()!;
        // Four toys after the creation make five entries, which a limit of 2 splits into pages of
        // 2, 2 and 1.
        foreach (var toy in new[] { Items.Ball, Items.Rope, Items.Bone, Items.Ball })
        {
            (await alice.InteractAsync(Items.ToyPlayed, toy)).ShouldSucceed();
        }

        var first = (await alice.LifeLogAsync(limit: 2)).ShouldSucceed();
        Assert.Equal(["created", "toy"], Entries(first).Select(e => e.Kind));
        Assert.True(first.Data.GetProperty("more").GetBoolean());
        // The last seq of one page is the cursor for the next. It is exclusive: the page starts
        // with the rope, not with the ball that ended the first page.
        var second = (await alice.LifeLogAsync(after: LastSeq(first), limit: 2)).ShouldSucceed();
        Assert.Equal([Items.Rope, Items.Bone], Entries(second).Select(e => e.Subject));
        Assert.True(second.Data.GetProperty("more").GetBoolean());
        var last = (await alice.LifeLogAsync(after: LastSeq(second), limit: 2)).ShouldSucceed();
        Assert.Equal([Items.Ball], Entries(last).Select(e => e.Subject));
        // The single entry left ends the log, so "more" turns false and a reader knows to stop.
        Assert.False(last.Data.GetProperty("more").GetBoolean());
        Assert.Equal(dinosaurId, last.Data.GetProperty("dinosaur_id").GetString());

        // Asking for another visitor's dinosaur succeeds with an empty list instead of a refusal.
        Assert.Empty(Entries((await bob.LifeLogAsync(dinosaurId: dinosaurId)).ShouldSucceed()));
        (await alice.LifeLogAsync(limit: 0)).ShouldBeRefused(HttpStatusCode.BadRequest, 10400);
        (await alice.LifeLogAsync(limit: 201)).ShouldBeRefused(HttpStatusCode.BadRequest, 10400);
        (await alice.LifeLogAsync(after: -1)).ShouldBeRefused(HttpStatusCode.BadRequest, 10400);
        (await alice.CreateFromAsync(Items.Raptor, "shop")).ShouldBeRefused(HttpStatusCode.BadRequest, 10400);
    }

    [DatabaseTheory]
    public async Task The_atlas_holds_the_kinds_raised_and_those_called_to_the_front(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        var other = await server.LoginAsync("bob");

        // A visitor who has done nothing gets both arrays present and empty, not missing.
        var empty = (await visitor.AtlasAsync()).ShouldSucceed();
        Assert.Equal((0, 0), (empty.Data.GetProperty("raised").GetArrayLength(), empty.Data.GetProperty("called").GetArrayLength()));
        (await visitor.CreateAsync(Items.Trike)).ShouldSucceed();
        (await visitor.CallToFrontAsync("kind-1-0")).ShouldSucceed();
        (await visitor.CallToFrontAsync(Items.Raptor)).ShouldSucceed();
        (await visitor.CallToFrontAsync("kind-1-0")).ShouldSucceed();
        (await visitor.CallToFrontAsync("kind-9-9")).ShouldBeRefused(HttpStatusCode.BadRequest, 20003);
        (await visitor.ReleaseAsync()).ShouldSucceed();
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        (await other.CallToFrontAsync("kind-2-1")).ShouldSucceed();

        var atlas = (await visitor.AtlasAsync()).ShouldSucceed();
        // The trike was raised first and released, yet it stays in the list, after the raptor.
        Assert.Equal([Items.Raptor, Items.Trike], Strings(atlas.Data.GetProperty("raised")));
        // kind-1-0 was called twice but is listed once, and the unknown kind-9-9 is absent. It was
        // called both before and after the raptor and still stands behind it, so the list does not
        // follow the order of the calls.
        Assert.Equal([Items.Raptor, "kind-1-0"], Strings(atlas.Data.GetProperty("called")));
        // Bob's call shows only in his own atlas, so calls are kept per visitor.
        Assert.Equal(["kind-2-1"], Strings((await other.AtlasAsync()).ShouldSucceed().Data.GetProperty("called")));
    }

    /// <summary>
    /// Reads every field as required: a missing property or a wrong JSON type throws and fails the
    /// test, so the tuples also check the shape of an entry.
    /// </summary>
    private static List<(string Kind, long Time, string Subject, string Place, int Friendship, int HealthPoint, int Energy)> Entries(ApiAnswer answer) =>
        [.. answer.Data.GetProperty("entries").EnumerateArray().Select(e => (
            e.GetProperty("kind").GetString()!, e.GetProperty("time").GetInt64(), e.GetProperty("subject").GetString()!,
            e.GetProperty("place").GetString()!, e.GetProperty("friendship").GetInt32(), e.GetProperty("health_point").GetInt32(),
            e.GetProperty("energy").GetInt32()))];

    /// <summary>
    /// Needs a page with at least one entry, since Last throws on an empty array.
    /// </summary>
    private static long LastSeq(ApiAnswer answer) => answer.Data.GetProperty("entries").EnumerateArray().Last().GetProperty("seq").GetInt64();

    private static List<string> Strings(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetString()!)];
}
