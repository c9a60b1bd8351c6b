/*
 * Checks how life log entries become text: the date, the sentence of what happened and the list of
 * changed values. The helper Lines builds a LifeLogLines over the small table Texts, so no data
 * files, screen or server are involved. Language and time zone are passed in for each case, which
 * keeps the results independent of the machine that runs the tests.
 */
namespace DinoCare.Game.Tests.Screens.LifeLog;

public sealed class LifeLogLinesTests
{
    /// <summary>
    /// Keyed by text id. Some entries carry a {0} for a name, others are fixed sentences or the
    /// labels of the three values.
    /// </summary>
    private static readonly Dictionary<int, (string Ch, string En)> Texts = new()
    {
        [112] = ("在DNA实验室诞生：{0}", "Hatched in the lab: {0}"),
        [113] = ("通过二维码来到乐园：{0}", "Came by QR code: {0}"),
        [114] = ("取名为{0}", "Named {0}"),
        [115] = ("吃了{0}", "Ate the {0}"),
        [117] = ("{0}赢啦", "Won the {0}"),
        [119] = ("回到了大自然", "Returned to the wild"),
        [120] = ("被接回了家", "Brought back home"),
        [121] = ("亲密度", "loyalty"),
        [122] = ("活力", "vitality"),
        [123] = ("能量", "energy"),
    };

    /// <summary>2026-12-24 23:30 UTC: already the 25th east of Greenwich.</summary>
    private const long Time = 1798155000;

    /// <summary>
    /// Columns are English or not, the offset from UTC in hours, and the expected text. At +8 the
    /// moment 23:30 becomes 07:30 of the next day, so the date changes with the hour; at -5 it
    /// stays the 24th.
    /// </summary>
    public static TheoryData<bool, int, string> Dates { get; } = new()
    {
        { true, 0, "24 Dec 2026, 23:30" },
        { false, 0, "2026年12月24日 23:30" },
        { true, 8, "25 Dec 2026, 07:30" },
        { false, 8, "2026年12月25日 07:30" },
        { true, -5, "24 Dec 2026, 18:30" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dates_are_written_in_the_visitors_language_on_the_visitors_clock(bool english, int hours, string expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(hours), "test", "test");

        Assert.Equal(expected, Lines(english, zone).Date(Time));
    }

    /// <summary>
    /// Columns are kind, subject, place, English or not, the sentence and the change. A treat with
    /// an unknown id shows the id itself, and an unknown kind shows the kind's own word.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, string> Entries { get; } = new()
    {
        { "created", "kind-2-1", "lab", true, "Hatched in the lab: Rex", "" },
        { "created", "kind-2-1", "qr", false, "通过二维码来到乐园：霸王", "" },
        { "named", "小霸王", "", true, "Named 小霸王", "" },
        { "treat", "fern-id", "", true, "Ate the fern", "+2 loyalty · +8 vitality · -4 energy" },
        { "treat", "fern-id", "", false, "吃了蕨叶", "亲密度 +2 · 活力 +8 · 能量 -4" },
        { "treat", "unknown-id", "", true, "Ate the unknown-id", "+2 loyalty · +8 vitality · -4 energy" },
        { "mini_game_won", "wheel-id", "", false, "玩具转盘赢啦", "亲密度 +2 · 活力 +8 · 能量 -4" },
        { "released", "kind-2-1", "", true, "Returned to the wild", "" },
        { "brought_back", "kind-2-1", "", false, "被接回了家", "" },
        { "hatched_twice", "x", "", true, "hatched_twice", "" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_kind_of_entry_says_what_happened_and_the_change_it_made(string kind, string subject, string place, bool english, string what, string change)
    {
        // Just these two kinds get non-zero values; the others are left at 0 and so must yield an
        // empty change text.
        bool changes = kind is "treat" or "mini_game_won";
        var entry = new LifeLogEntryModel { kind = kind, subject = subject, place = place, friendship = changes ? 2 : 0, health_point = changes ? 8 : 0, energy = changes ? -4 : 0 };
        var lines = Lines(english, TimeZoneInfo.Utc);

        // The three lookups name a dinosaur kind, a treat and a mini game, in that order. Each
        // returns an empty string for an id it does not know, which makes What fall back to the
        // subject.
        Assert.Equal(what, lines.What(entry,
            id => id == "kind-2-1" ? (english ? "Rex" : "霸王") : "",
            id => id == "fern-id" ? (english ? "fern" : "蕨叶") : "",
            id => id == "wheel-id" ? (english ? "toy wheel" : "玩具转盘") : ""));
        Assert.Equal(change, lines.Change(entry));
    }

    [Fact]
    public void A_change_leaves_out_the_values_that_did_not_move()
    {
        // Friendship is 0 and drops out together with its separator, while the rest keep their
        // order and an explicit plus sign.
        var entry = new LifeLogEntryModel { kind = "mini_game_lost", friendship = 0, health_point = 1, energy = -4 };

        Assert.Equal("+1 vitality · -4 energy", Lines(true, TimeZoneInfo.Utc).Change(entry));
        Assert.Equal("活力 +1 · 能量 -4", Lines(false, TimeZoneInfo.Utc).Change(entry));
    }

    /// <summary>
    /// Passes a plain and a formatting text lookup over the same table. An id missing from it would
    /// show as "#" and its number, for example #116.
    /// </summary>
    private static LifeLogLines Lines(bool english, TimeZoneInfo zone) => new(
        id => Texts.TryGetValue(id, out var t) ? (english ? t.En : t.Ch) : "#" + id,
        (id, arg) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.TryGetValue(id, out var t) ? (english ? t.En : t.Ch) : "#" + id, arg),
        english,
        zone);
}
