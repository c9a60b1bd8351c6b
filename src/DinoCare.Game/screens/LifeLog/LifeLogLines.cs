using System.Globalization;
using System.Text;

namespace DinoCare.Game;

/// <summary>
/// What a life-log entry reads in the timeline: the date in the visitor's language, the line saying what
/// happened, and the change it made. Texts come through <see cref="Text"/> (language entries by id) and
/// <see cref="Format"/> (entries with one argument), so the lines can be made without the game running.
/// </summary>
public sealed class LifeLogLines(Func<int, string> text, Func<int, object, string> format, bool english, TimeZoneInfo zone)
{
    public const string KIND_CREATED = "created";
    public const string KIND_NAMED = "named";
    public const string KIND_TREAT = "treat";
    public const string KIND_TOY = "toy";
    public const string KIND_WON = "mini_game_won";
    public const string KIND_LOST = "mini_game_lost";
    public const string KIND_RELEASED = "released";
    public const string KIND_BROUGHT_BACK = "brought_back";

    public const int TEXT_TITLE = 110;
    public const int TEXT_CLOSE = 111;
    public const int TEXT_CREATED_LAB = 112;
    public const int TEXT_CREATED_QR = 113;
    public const int TEXT_NAMED = 114;
    public const int TEXT_TREAT = 115;
    public const int TEXT_TOY = 116;
    public const int TEXT_WON = 117;
    public const int TEXT_LOST = 118;
    public const int TEXT_RELEASED = 119;
    public const int TEXT_BROUGHT_BACK = 120;
    public const int TEXT_LOYALTY = 121;
    public const int TEXT_VITALITY = 122;
    public const int TEXT_ENERGY = 123;
    public const int TEXT_EMPTY = 124;

    /// <summary>Language entries of the treats ("meat", "egg", "fern") and the toys ("ball", "rope", "bone") by their names.</summary>
    public static readonly IReadOnlyDictionary<string, int> ITEM_TEXTS = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["meat"] = 160, ["egg"] = 161, ["fern"] = 162, ["ball"] = 163, ["rope"] = 164, ["bone"] = 165,
    };

    /// <summary>Language entries of the two mini-games by their type.</summary>
    public static readonly IReadOnlyDictionary<string, int> GAME_TEXTS = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["玩具转盘"] = 166, ["抢食"] = 167,
    };

    /// <summary>"25 Dec 2026, 14:05" in English, "2026年12月25日 14:05" in Chinese, in <c>zone</c>'s time.</summary>
    public string Date(long unixSeconds)
    {
        var at = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), zone);
        return at.ToString(english ? "d MMM yyyy, HH:mm" : "yyyy年M月d日 HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What happened: <paramref name="kindName"/> names a dinosaur kind by its id, <paramref name="itemName"/> a treat or
    /// toy by its id, <paramref name="gameName"/> a mini-game outcome by its id (each "" when unknown, then the id shows).
    /// </summary>
    public string What(LifeLogEntryModel entry, Func<string, string> kindName, Func<string, string> itemName, Func<string, string> gameName)
    {
        var subject = entry.subject ?? "";
        string Or(string name) => name.Length > 0 ? name : subject;
        return entry.kind switch
        {
            KIND_CREATED => format(entry.place == HttpHelper.SOURCE_QR ? TEXT_CREATED_QR : TEXT_CREATED_LAB, Or(kindName(subject))),
            KIND_NAMED => format(TEXT_NAMED, subject),
            KIND_TREAT => format(TEXT_TREAT, Or(itemName(subject))),
            KIND_TOY => format(TEXT_TOY, Or(itemName(subject))),
            KIND_WON => format(TEXT_WON, Or(gameName(subject))),
            KIND_LOST => format(TEXT_LOST, Or(gameName(subject))),
            KIND_RELEASED => text(TEXT_RELEASED),
            KIND_BROUGHT_BACK => text(TEXT_BROUGHT_BACK),
            _ => entry.kind ?? "",
        };
    }

    /// <summary>"+2 loyalty · +8 vitality · -4 energy" (Chinese: "亲密度 +2 · 活力 +8 · 能量 -4"); values that did not change are left out.</summary>
    public string Change(LifeLogEntryModel entry)
    {
        var line = new StringBuilder();
        void Add(int value, int word)
        {
            if (value == 0)
            {
                return;
            }

            if (line.Length > 0)
            {
                line.Append(" · ");
            }

            var number = (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);
            line.Append(english ? number + " " + text(word) : text(word) + " " + number);
        }

        Add(entry.friendship, TEXT_LOYALTY);
        Add(entry.health_point, TEXT_VITALITY);
        Add(entry.energy, TEXT_ENERGY);
        return line.ToString();
    }
}
