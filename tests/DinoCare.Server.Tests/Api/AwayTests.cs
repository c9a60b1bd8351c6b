/*
 * Checks the away block of the user answer by moving the server's clock by hand and asking again.
 * One test jumps over a single gap and compares the figures before and after it, while the other
 * sends requests 30 seconds apart. Both pass the answer through Summary, which turns the block
 * into one line of text that a table row can be compared with.
 */
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>The first answer after more than an hour without a request says what time did meanwhile, with the shipped
/// rules: loyalty -1 and vitality -2 an hour (at most 24 and 40 in one absence), energy +20 an hour.</summary>
public sealed class AwayTests
{
    /// <summary>
    /// At 150 minutes loyalty drops by 2, not 3, for two and a half hours, vitality by 5, and
    /// energy gains 50. At 30 hours loyalty would lose 30 but stops at 24 (30 to 6), vitality stops
    /// at 40 (60 to 20), and energy stops at 100 without being marked as capped.
    /// </summary>
    public static TheoryData<int, string> Absences => new()
    {
        // minutes away, then (before, after, per hour, max loss, capped) for loyalty, vitality and energy, or "none"
        { 60, "none" },
        { 61, "30>29 -1/24 · 60>58 -2/40 · 20>40 20/0" },
        { 150, "30>28 -1/24 · 60>55 -2/40 · 20>70 20/0" },
        { 30 * 60, "30>6 -1/24 capped · 60>20 -2/40 capped · 20>100 20/0" },
    };

    [DatabaseTheory(nameof(Absences))]
    public async Task The_first_answer_after_an_absence_gives_the_servers_figures_once(string backend, int minutes, string expected)
    {
        // Energy starts at 20 so that its rise shows before it reaches 100.
        await using var server = await TestServer.StartAsync(backend, s => s["start"]!["energy"] = 20);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        var left = server.Clock.UnixSeconds;

        server.Clock.Advance(TimeSpan.FromMinutes(minutes));
        var back = (await visitor.GetUserAsync()).ShouldSucceed();
        // The clock has not moved since the request before, so this one follows no gap.
        var again = (await visitor.GetUserAsync()).ShouldSucceed();

        Assert.Equal(expected, Summary(back));
        if (expected != "none")
        {
            Assert.Equal((left, left + (minutes * 60L)),
                (back.User.GetProperty("away").GetProperty("from").GetInt64(), back.User.GetProperty("away").GetProperty("to").GetInt64()));
        }
        Assert.Equal("none", Summary(again));
    }

    [DatabaseTheory]
    public async Task An_hour_and_more_of_heartbeats_is_no_absence(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        // 200 steps of 30 seconds make 100 minutes, well past the hour, yet no single gap is long.
        for (var i = 0; i < 200; i++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(30));
            Assert.Equal("none", Summary((await visitor.GetUserAsync()).ShouldSucceed()));
        }
    }

    private static string Summary(ApiAnswer answer)
    {
        // GetProperty throws when the name is missing, so the answer must carry away even when it
        // is null.
        var away = answer.User.GetProperty("away");
        if (away.ValueKind == System.Text.Json.JsonValueKind.Null)
        {
            return "none";
        }
        return string.Join(" · ", new[] { "friendship", "health_point", "energy" }.Select(name =>
        {
            var change = away.GetProperty(name);
            return $"{change.GetProperty("before").GetInt32()}>{change.GetProperty("after").GetInt32()} " +
                $"{change.GetProperty("per_hour").GetInt32()}/{change.GetProperty("max_loss").GetInt32()}" +
                (change.GetProperty("capped").GetBoolean() ? " capped" : "");
        }));
    }
}
