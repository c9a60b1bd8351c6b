using System.Globalization;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The texts and the click of the small dialogs: language entries in the current language (with the label's
/// font switched), and "#id" when there are no language tables, so a missing entry shows as what it is.
/// </summary>
internal static class DialogText
{
    public static string Get(Text text, int id) => DataManager.Instance is { } data ? data.Get(text, id) : Placeholder(id);

    public static string Get(Text text, int id, object arg) =>
        DataManager.Instance is { } data ? data.Get(text, id, arg) : Placeholder(id) + " " + Convert.ToString(arg, CultureInfo.InvariantCulture);

    /// <summary>The effect of the dialogs' buttons.</summary>
    public const string CLICK = "click";

    /// <summary>The "click" effect, once.</summary>
    public static void PlayClick() => SoundManager.Instance?.Play(CLICK, SoundGroup.FX, false);

    private static string Placeholder(int id) => "#" + id.ToString(CultureInfo.InvariantCulture);
}
