using DinoCare.Game;

namespace DinoCare.CommandLine;

/// <summary>
/// The states --until waits for, --script's waits hold for and --screenshot pictures: each state the game tells
/// (a dialog or world come into view, by its dialog name or page event, or the login), under the short name
/// below when it has one and under the game's own name otherwise, so that a new screen is a state by being shown.
/// </summary>
public static class AppStates
{
    /// <summary>The first scene is up and has drawn its first frames.</summary>
    public const string Start = "start";

    /// <summary>The game has logged in and its home page has arrived.</summary>
    public const string Login = "login";

    public const string Splash = "splash";

    /// <summary>The gate screen is in view (the transition over it has cleared).</summary>
    public const string Gate = "gate";

    /// <summary>The park screen is in view over the park world (the gate's fade has cleared) and the herd is placed.</summary>
    public const string Park = "park";

    public const string Nursery = "nursery";

    public const string Lab = "lab";

    /// <summary>The dinosaur viewer is up.</summary>
    public const string Viewer = "viewer";

    /// <summary>The nursery's life log has its entries laid out in the timeline.</summary>
    public const string Timeline = "timeline";

    /// <summary>The fossil atlas has its cards laid out.</summary>
    public const string Atlas = "atlas";

    /// <summary>The service is down: the announcement dialog is up with its picture loaded (or none to load); start-up ends there.</summary>
    public const string Announcement = "announcement";

    /// <summary>The cannot-reach dialog has come up (each time it does).</summary>
    public const string Unreachable = "unreachable";

    /// <summary>A "why" label has come up in the nursery (each time one does).</summary>
    public const string Why = "why";

    /// <summary>The short names of the game's dialogs and worlds.</summary>
    private static readonly Dictionary<string, string> ShortNames = new(StringComparer.Ordinal)
    {
        [Game.App.STATE_LOGIN] = Login,
        [Config.UI_SPLASH] = Splash,
        [Config.UI_DOOR] = Gate,
        [UIHUD.STATE_HERD] = Park,
        [GlobalManager.PAGE_NURSERY] = Nursery,
        [GlobalManager.PAGE_DNA] = Lab,
        [Config.UI_DINOSAUR] = Viewer,
        [UILifeLog.STATE_SHOWN] = Timeline,
        [UIAtlas.STATE_SHOWN] = Atlas,
        [Config.UI_ANNOUNCEMENT] = Announcement,
        [UIUnreachable.UI_UNREACHABLE] = Unreachable,
        [UINursery.STATE_WHY] = Why,
    };

    public static IReadOnlyList<string> All { get; } = [Start, Login, Splash, Gate, Park, Nursery, Lab, Viewer, Timeline, Atlas, Announcement, Unreachable, Why];

    /// <summary>What the state names are listed as in messages.</summary>
    public static string Listed => string.Join(", ", All) + ", or a dialog or page name (ui_..., arrive_...)";

    /// <summary>A short name, or the game's own name of a dialog ("ui_...") or world page ("arrive_...").</summary>
    public static bool IsKnown(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return All.Contains(state) || (state.Length > 3 && state.StartsWith("ui_", StringComparison.Ordinal))
            || (state.Length > 7 && state.StartsWith("arrive_", StringComparison.Ordinal));
    }

    /// <summary>The state a state the game tells is known by here: its short name, or the game's name itself.</summary>
    public static string Of(string gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        return ShortNames.TryGetValue(gameState, out var name) ? name : gameState;
    }
}
