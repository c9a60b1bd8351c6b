using System.Globalization;

namespace DinoCare.Game;

/// <summary>
/// The nursery's "why" lines: each change the server answered with its cause ("+3 loyalty · played with the
/// ball"), a refused treat with the species' reason ("Trikes do not eat meat") and an action refused for no
/// energy with when the next point comes back. Texts come from the language tables; the values from the
/// server's answer.
/// </summary>
public static class NurseryWhy
{
    public const int TEXT_LOYALTY = 311;
    public const int TEXT_VITALITY = 312;
    public const int TEXT_ENERGY = 313;

    /// <summary>Causes of the toy slots and the treat slots, in slot order.</summary>
    public static readonly int[] CAUSE_TOYS = [314, 315, 316];

    public static readonly int[] CAUSE_TREATS = [317, 318, 319];

    public const int CAUSE_WHEEL_WON = 320;
    public const int CAUSE_WHEEL_LOST = 321;
    public const int CAUSE_GRAB_WON = 322;
    public const int CAUSE_GRAB_LOST = 323;

    /// <summary>"&lt;species&gt; do not eat {0}", by fossil index.</summary>
    public static readonly int[] TEXT_REFUSED = [324, 325, 326, 327];

    /// <summary>The treats as named in a refusal, in slot order.</summary>
    public static readonly int[] TEXT_TREAT_NAMES = [328, 329, 330];

    public const int TEXT_NO_ENERGY = 331;

    /// <summary>Between the change and its cause.</summary>
    public const string SEPARATOR = " · ";

    /// <summary>Energy the server gives back an hour while the dinosaur rests (its time rule for energy).</summary>
    public const int ENERGY_PER_HOUR = 20;

    public const long SECONDS_PER_ENERGY_POINT = 3600 / ENERGY_PER_HOUR;

    /// <summary>"+3" for a gain, "-2" for a loss.</summary>
    public static string Signed(int delta) =>
        (delta > 0 ? "+" : "") + delta.ToString(CultureInfo.InvariantCulture);

    /// <summary>One change with its cause, e.g. "+3 loyalty · played with the ball"; without a cause only the change.</summary>
    public static string Change(DataManager data, int statText, int delta, int cause)
    {
        ArgumentNullException.ThrowIfNull(data);
        var change = data.Get(statText, Signed(delta));
        return cause > 0 ? change + SEPARATOR + data.Get(cause) : change;
    }

    /// <summary>Why a dinosaur of fossil <paramref name="fossil"/> refuses the treat of slot <paramref name="slot"/>; "" when either is unknown.</summary>
    public static string Refusal(DataManager data, int fossil, int slot)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (fossil < 0 || fossil >= TEXT_REFUSED.Length || slot < 0 || slot >= TEXT_TREAT_NAMES.Length)
        {
            return "";
        }

        return data.Get(TEXT_REFUSED[fossil], data.Get(TEXT_TREAT_NAMES[slot]));
    }

    /// <summary>
    /// Whole minutes (at least 1) until the next energy point, for an energy whose time base is
    /// <paramref name="mtime"/> (Unix seconds, as the server sends it) at <paramref name="now"/>.
    /// </summary>
    public static long MinutesUntilEnergy(long mtime, long now)
    {
        long seconds = Math.Max(mtime + SECONDS_PER_ENERGY_POINT - now, 0);
        return Math.Max(1, (seconds + 59) / 60);
    }

    public static string NoEnergy(DataManager data, long minutes)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Get(TEXT_NO_ENERGY, minutes.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The cause of a toy of slot <paramref name="slot"/>, or 0 for an unknown toy.</summary>
    public static int ToyCause(int slot) => slot >= 0 && slot < CAUSE_TOYS.Length ? CAUSE_TOYS[slot] : 0;

    public static int TreatCause(int slot) => slot >= 0 && slot < CAUSE_TREATS.Length ? CAUSE_TREATS[slot] : 0;

    /// <summary>The cause of a mini-game outcome reported by the nursery.</summary>
    public static int QteCause(bool toy, bool won) => toy ? (won ? CAUSE_WHEEL_WON : CAUSE_WHEEL_LOST) : (won ? CAUSE_GRAB_WON : CAUSE_GRAB_LOST);
}
