namespace DinoCare.Game;

/// <summary>
/// The assists a visitor can turn on in the settings panel, kept across starts in the settings store (1 on,
/// 0 or absent off). Each makes its game easier by a fixed amount and changes nothing of what is won or
/// reported: the mini-games still report their outcome record and the lab still makes the same dinosaur.
/// </summary>
public static class AssistSettings
{
    /// <summary>Settings key of the toy wheel's assist: a slower pointer and a wider window.</summary>
    public const string WHEEL_KEY = "assist_wheel";

    /// <summary>Settings key of the food grab's assist: a slower drain.</summary>
    public const string GRAB_KEY = "assist_grab";

    /// <summary>Settings key of the lab's assist: the five-second press as tap to start, tap to stop.</summary>
    public const string LAB_KEY = "assist_lab";

    /// <summary>The toy wheel's pointer speed is multiplied by this with the assist on (200°/s becomes 120°/s).</summary>
    public const float POINTER_SPEED_FACTOR = 0.6f;

    /// <summary>The toy wheel's window either side of the target is multiplied by this (9° becomes 13.5°).</summary>
    public const float WINDOW_FACTOR = 1.5f;

    /// <summary>The food grab's drain a step is multiplied by this (0.6 % of the power becomes 0.36 %).</summary>
    public const float DRAIN_FACTOR = 0.6f;

    public const int ON = 1;
    public const int OFF = 0;

    public static readonly string[] KEYS = [WHEEL_KEY, GRAB_KEY, LAB_KEY];

    /// <summary>Whether the assist stored under <paramref name="key"/> is on.</summary>
    public static bool IsOn(string key) => StorageManager.Instance?.LoadInt(key) == ON;

    public static void Set(string key, bool on) => StorageManager.Instance?.Save(key, on ? ON : OFF);

    public static bool Wheel => IsOn(WHEEL_KEY);

    public static bool Grab => IsOn(GRAB_KEY);

    public static bool Lab => IsOn(LAB_KEY);
}
