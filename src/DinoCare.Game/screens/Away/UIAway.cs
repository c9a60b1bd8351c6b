using System.Globalization;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The "while you were away" card: how long the visitor was away and what time did to each value meanwhile, with
/// the reason (points an hour, and the cap on what one absence can take), all as the server worked it out. Got it
/// closes it; the park or the nursery shows it once, when the server's answer told of an absence.
/// </summary>
[TemplateComponent("UIAway")]
public sealed class UIAway : UIGeneric, IUIRefresh
{
    public const int TEXT_TITLE = 205;
    public const int TEXT_TIME = 206;
    public const int TEXT_DAYS = 207;
    public const int TEXT_HOURS = 208;
    public const int TEXT_MINUTES = 209;
    public const int TEXT_FRIENDSHIP = 210;
    public const int TEXT_HEALTH = 211;
    public const int TEXT_ENERGY = 212;
    public const int TEXT_PER_HOUR = 213;
    public const int TEXT_CAPPED = 214;
    public const int TEXT_CAP = 215;
    public const int TEXT_OK = 216;
    public const int TEXT_NOW = 217;

    private const long SECONDS_PER_MINUTE = 60;
    private const long SECONDS_PER_HOUR = 3600;
    private const long SECONDS_PER_DAY = 24 * SECONDS_PER_HOUR;

    public Text? text_title;
    public Text? text_time;
    public Text? text_friendship;
    public Text? text_friendship_why;
    public Text? text_health;
    public Text? text_health_why;
    public Text? text_energy;
    public Text? text_energy_why;
    public Text? text_ok;
    public Button? button_ok;

    /// <summary>The absence shown.</summary>
    [NotCopied]
    public AwayModel? mAway;

    /// <summary>Shows the card for the absence the server last told of, once: the view model forgets it. Nothing
    /// when there is none.</summary>
    public static void ShowPending()
    {
        var view = UserView.Current;
        if (view?.GetAway() is not { } away || !view.HasDinosaur())
        {
            return;
        }

        view.ClearAway();
        var card = UIManager.Instance?.ShowDialog(Config.UI_AWAY, UIManager.UILevel.Hint)?.GetComponent<UIAway>();
        card?.Init(away);
    }

    public void Init(AwayModel away)
    {
        mAway = away;
        RefreshUI();
        Log.Info("away: " + Describe(away));
    }

    /// <summary>Every text in the current language from the server's figures.</summary>
    public void RefreshUI()
    {
        if (mAway is not { } away || DataManager.Instance is not { } data)
        {
            return;
        }

        Set(text_title, data, TEXT_TITLE, null);
        Set(text_time, data, TEXT_TIME, Duration(data, away.to - away.from));
        Set(text_friendship, data, -1, Change(data, TEXT_FRIENDSHIP, away.friendship));
        Set(text_friendship_why, data, -1, Reason(data, away.friendship));
        Set(text_health, data, -1, Change(data, TEXT_HEALTH, away.health_point));
        Set(text_health_why, data, -1, Reason(data, away.health_point));
        Set(text_energy, data, -1, Change(data, TEXT_ENERGY, away.energy));
        Set(text_energy_why, data, -1, Reason(data, away.energy));
        Set(text_ok, data, TEXT_OK, null);
    }

    public void OnOkButtonClick()
    {
        DialogText.PlayClick();
        UIManager.Instance?.HideDialog(Config.UI_AWAY, false);
    }

    /// <summary>"2 h 30 min", "1 d 6 h": days and hours past a day, hours and minutes under it.</summary>
    public static string Duration(DataManager data, long seconds)
    {
        ArgumentNullException.ThrowIfNull(data);
        seconds = Math.Max(0, seconds);
        long days = seconds / SECONDS_PER_DAY;
        long hours = seconds % SECONDS_PER_DAY / SECONDS_PER_HOUR;
        long minutes = seconds % SECONDS_PER_HOUR / SECONDS_PER_MINUTE;
        var parts = new List<string>(2);
        if (days > 0)
        {
            parts.Add(data.Get(TEXT_DAYS, days));
            if (hours > 0)
            {
                parts.Add(data.Get(TEXT_HOURS, hours));
            }
        }
        else
        {
            parts.Add(data.Get(TEXT_HOURS, hours));
            if (minutes > 0)
            {
                parts.Add(data.Get(TEXT_MINUTES, minutes));
            }
        }

        return string.Join(' ', parts);
    }

    /// <summary>The value's line of text <paramref name="id"/>: "Loyalty 30, now 28".</summary>
    public static string Change(DataManager data, int id, AwayChangeModel? change)
    {
        ArgumentNullException.ThrowIfNull(data);
        return change == null ? "" : data.Get(id, change.before.ToString(CultureInfo.InvariantCulture) + data.Get(TEXT_NOW) + change.after.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"-2 an hour · one absence takes at most 40", or "capped: ..." once the fall reached the cap.</summary>
    public static string Reason(DataManager data, AwayChangeModel? change)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (change == null)
        {
            return "";
        }

        var rate = data.Get(TEXT_PER_HOUR, Signed(change.per_hour));
        if (change.per_hour >= 0 || change.max_loss <= 0)
        {
            return rate;
        }

        var cap = data.Get(change.capped ? TEXT_CAPPED : TEXT_CAP, change.max_loss);
        return rate + " · " + cap;
    }

    /// <summary>The figures as the log has them.</summary>
    public static string Describe(AwayModel away)
    {
        ArgumentNullException.ThrowIfNull(away);
        static string One(string name, AwayChangeModel? c) => c == null ? name + " -" :
            string.Format(CultureInfo.InvariantCulture, "{0} {1}>{2} ({3}/h, cap {4}{5})", name, c.before, c.after, Signed(c.per_hour), c.max_loss, c.capped ? ", reached" : "");
        return string.Format(CultureInfo.InvariantCulture, "{0} s, ", away.to - away.from)
            + One("loyalty", away.friendship) + ", " + One("vitality", away.health_point) + ", " + One("energy", away.energy);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_ok?.OnClick.AddListener(OnOkButtonClick);
    }

    private static string Signed(int value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, DataManager data, int id, string? arg)
    {
        if (text == null)
        {
            return;
        }

        if (id >= 0)
        {
            text.Value = arg == null ? data.Get(text, id) : data.Get(text, id, arg);
        }
        else
        {
            data.Set(text);
            text.Value = arg ?? "";
        }
    }
}
