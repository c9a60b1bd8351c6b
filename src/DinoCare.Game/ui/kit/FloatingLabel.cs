using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// The kit's short floating label: a line of text on a cream pill with a coloured edge that rises a little,
/// holds, fades and goes. It says why something changed ("+3 loyalty · played with the ball") or why an
/// action was refused; it takes no taps.
/// </summary>
public static class FloatingLabel
{
    /// <summary>Name of every label's object, so that screens and tests find them.</summary>
    public const string NAME = "why_label";

    public const string TEXT_NAME = "text";

    public const int TEXT_SIZE = 26;

    public static readonly Vector2 SIZE = new(600f, 60f);

    /// <summary>How far a label rises, in canvas units, and over how many seconds.</summary>
    public const float RISE = 70f;

    public const float RISE_SECONDS = 0.6f;

    /// <summary>Seconds a label stays fully shown after rising, then the seconds of its fade.</summary>
    public const float HOLD_SECONDS = 2.2f;

    public const float FADE_SECONDS = 0.5f;

    /// <summary>Seconds from a label's start to its end.</summary>
    public const float LIFE_SECONDS = RISE_SECONDS + HOLD_SECONDS + FADE_SECONDS;

    /// <summary>Edge of a gain, of a loss, and of a refusal.</summary>
    public static readonly Color GAIN = Color.FromRgb(LookPalette.LEAF);

    public static readonly Color LOSS = Color.FromRgb(LookPalette.CORAL);

    public static readonly Color REFUSAL = Color.FromRgb(LookPalette.ORANGE);

    /// <summary>
    /// Shows <paramref name="line"/> under <paramref name="parent"/> centred at <paramref name="at"/> (from the
    /// parent's centre), edged <paramref name="edge"/>; the label destroys itself when it has faded.
    /// </summary>
    public static Text Show(RectTransform parent, string line, Vector2 at, Color edge)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(NAME, parent).Place(centre, centre, at, SIZE);
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksPointers = false;
        var ring = Slice(rt.SceneObject, RoundedSprites.Pill, edge);
        ring.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / SIZE.Y;
        ring.RaycastTarget = false;
        var inner = RectTransform.Create("face", rt);
        inner.Stretch();
        inner.OffsetMin = new Vector2(4f, 4f);
        inner.OffsetMax = new Vector2(-4f, -4f);
        var face = Slice(inner.SceneObject, RoundedSprites.Pill, LookPalette.PANEL);
        face.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (SIZE.Y - 8f);
        face.RaycastTarget = false;
        var text = Label(inner, TEXT_NAME, TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        text.Value = line;
        DataManager.Instance?.Set(text);

        var to = at + new Vector2(0f, RISE);
        Tween.To(rt, () => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, RISE_SECONDS).SetEase(Ease.OutQuad);
        Tween.To(group, () => group.Alpha, a => group.Alpha = a, 0f, FADE_SECONDS)
            .SetDelay(RISE_SECONDS + HOLD_SECONDS)
            .SetEase(Ease.Linear)
            .OnComplete(() => rt.SceneObject.Destroy());
        return text;
    }
}
