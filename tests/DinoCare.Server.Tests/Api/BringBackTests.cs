/*
 * Follows a dinosaur through release, the wait and the bring_back request, with the server's clock
 * moved by hand to either side of the one-day limit. The user answer carries the kept dinosaur in
 * released_dinosaur and its deadline in released_until; an empty dinosaur_id and a 0 there mean
 * nothing is kept. Described reduces a dinosaur to comparable values, so the same check serves the
 * living, the kept and the returned one. The last test reads the life log to see the same steps
 * recorded.
 */
using System.Net;
using System.Text.Json;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>A released dinosaur is kept for a day, exactly as it was released, until it is brought back or a new one
/// is made.</summary>
public sealed class BringBackTests
{
    private const string BringBack = "/game-api/mp/user/dinosaur/bring_back";
    /// <summary>
    /// In seconds, the unit of the server's clock and of released_until.
    /// </summary>
    private const long Day = 24 * 3600;

    [DatabaseTheory]
    public async Task A_dinosaur_released_a_second_short_of_a_day_ago_comes_back_exactly_as_it_was(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Trike, "Spike")).ShouldSucceed();
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        server.Clock.Advance(TimeSpan.FromHours(3));
        var before = (await visitor.GetUserAsync()).ShouldSucceed();
        // The ball turns the starting 30, 60, 100 into 36, 62, 88. Three hours then take 3 and 6
        // and give back energy up to the limit of 100. Values that differ from the starting ones
        // make sure a fresh dinosaur cannot pass for the old one.
        Assert.Equal((33, 56, 100), (before.Friendship, before.HealthPoint, before.Energy));
        var releasedAt = server.Clock.UnixSeconds;

        var released = (await visitor.ReleaseAsync()).ShouldSucceed();
        // After a release the answer still has a dinosaur object, with an empty dinosaur_id.
        Assert.Equal("", released.Dinosaur.GetProperty("dinosaur_id").GetString());
        var kept = released.User.GetProperty("released_dinosaur");
        Assert.Equal(Described(before.Dinosaur), Described(kept));
        Assert.Equal(releasedAt + Day, released.User.GetProperty("released_until").GetInt64());

        // This is the last whole second of the window. The next test waits the full day and is
        // refused, so the deadline itself is already too late.
        server.Clock.Advance(TimeSpan.FromSeconds(Day - 1));
        // Reading the user during the wait must neither age the kept dinosaur nor drop it.
        var waiting = (await visitor.GetUserAsync()).ShouldSucceed();
        Assert.Equal(Described(before.Dinosaur), Described(waiting.User.GetProperty("released_dinosaur")));
        var back = (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldSucceed();

        Assert.Equal(Described(before.Dinosaur), Described(back.Dinosaur));
        // The creation time survives too, so the bring-back does not count as a new creation.
        Assert.Equal(before.Dinosaur.GetProperty("ctime").GetInt64(), back.Dinosaur.GetProperty("ctime").GetInt64());
        Assert.Equal(("", 0L), (back.User.GetProperty("released_dinosaur").GetProperty("dinosaur_id").GetString(),
            back.User.GetProperty("released_until").GetInt64()));
        // Time runs again from the moment it is back, not from the release.
        server.Clock.Advance(TimeSpan.FromHours(2));
        var later = (await visitor.GetUserAsync()).ShouldSucceed();
        // Two hours take 2 from 33 and 4 from 56. Had the day of waiting counted as well, both
        // losses would be far larger. The repeated request below is then refused with 20001, the
        // code for a visitor who already has a dinosaur.
        Assert.Equal((31, 52, 100), (later.Friendship, later.HealthPoint, later.Energy));
        (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldBeRefused(HttpStatusCode.Conflict, 20001);
    }

    [DatabaseTheory]
    public async Task A_day_after_the_release_it_is_gone(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor, "Rex")).ShouldSucceed();
        (await visitor.ReleaseAsync()).ShouldSucceed();

        // Exactly the deadline, one second more than in the test above.
        server.Clock.Advance(TimeSpan.FromSeconds(Day));

        var after = (await visitor.GetUserAsync()).ShouldSucceed();
        // A plain read already shows the kept dinosaur as gone; no bring-back attempt is needed
        // first. The attempt that follows gets 20006, the same code as for a visitor who never
        // released anything.
        Assert.Equal(("", 0L), (after.User.GetProperty("released_dinosaur").GetProperty("dinosaur_id").GetString(),
            after.User.GetProperty("released_until").GetInt64()));
        (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldBeRefused(HttpStatusCode.Conflict, 20006);
    }

    [DatabaseTheory]
    public async Task A_new_dinosaur_ends_the_window_for_the_released_one(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldBeRefused(HttpStatusCode.Conflict, 20006);
        (await visitor.CreateAsync(Items.Raptor, "Rex")).ShouldSucceed();
        (await visitor.ReleaseAsync()).ShouldSucceed();

        // Making Tops drops the kept Rex at once, before Tops is released itself.
        var made = (await visitor.CreateAsync(Items.Trike, "Tops")).ShouldSucceed();
        Assert.Equal(("", 0L), (made.User.GetProperty("released_dinosaur").GetProperty("dinosaur_id").GetString(),
            made.User.GetProperty("released_until").GetInt64()));
        (await visitor.ReleaseAsync()).ShouldSucceed();
        // One dinosaur is kept at a time, so this must return Tops and not the earlier Rex.
        var back = (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldSucceed();

        Assert.Equal((Items.Trike, "Tops"), (back.Dinosaur.GetProperty("dinosaur_id").GetString(), back.Dinosaur.GetProperty("name").GetString()));
        (await visitor.ReleaseAsync()).ShouldSucceed();
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        (await visitor.ReleaseAsync()).ShouldSucceed();
        var last = (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldSucceed();
        // The second Raptor was made without a name. An empty name here shows that neither Rex nor
        // Tops left anything behind in the kept record.
        Assert.Equal((Items.Raptor, ""), (last.Dinosaur.GetProperty("dinosaur_id").GetString(), last.Dinosaur.GetProperty("name").GetString()));
    }

    [DatabaseTheory]
    public async Task The_life_log_goes_on_across_the_release_and_the_bring_back(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        // The clock moves just by Advance in this test, so creation, naming and release share this
        // second.
        var start = server.Clock.UnixSeconds;
        (await visitor.CreateAsync(Items.Trike, "Spike")).ShouldSucceed();
        (await visitor.ReleaseAsync()).ShouldSucceed();
        server.Clock.Advance(TimeSpan.FromHours(2));
        (await visitor.SignedAsync(BringBack, Visitor.Json(new { user_id = "alice" }))).ShouldSucceed();
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();

        var log = (await visitor.LifeLogAsync()).ShouldSucceed();

        // Entries are compared in order, oldest first, including those of the same second. A name
        // given at creation makes an entry of its own after "created", and the bring-back is
        // logged as "brought_back" two hours (7200 seconds) later, not as a second creation.
        Assert.Equal(
        [
            ("created", start, Items.Trike), ("named", start, "Spike"), ("released", start, Items.Trike),
            ("brought_back", start + 7200, Items.Trike), ("toy", start + 7200, Items.Ball),
        ], log.Data.GetProperty("entries").EnumerateArray().Select(e =>
            (e.GetProperty("kind").GetString()!, e.GetProperty("time").GetInt64(), e.GetProperty("subject").GetString()!)));
    }

    /// <summary>What describes a dinosaur: id, kind, name and values (their time stamps aside).</summary>
    private static (string?, string?, string?, int, int, int) Described(JsonElement dinosaur) => (
        dinosaur.GetProperty("id").GetString(), dinosaur.GetProperty("dinosaur_id").GetString(), dinosaur.GetProperty("name").GetString(),
        dinosaur.GetProperty("friendship").GetProperty("value").GetInt32(), dinosaur.GetProperty("health_point").GetProperty("value").GetInt32(),
        dinosaur.GetProperty("energy").GetProperty("value").GetInt32());
}
