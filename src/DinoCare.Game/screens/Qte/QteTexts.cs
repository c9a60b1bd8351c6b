using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// The parts the two mini-game templates share: the description with the bonus line on a gold pill at the top
/// of the panel, the blinking tap guide with the hint at its bottom, and the tap button over the whole screen.
/// </summary>
public static class QteTexts
{
    public const int DESC_SIZE = 32;

    public const int BONUS_SIZE = 24;

    /// <summary>The description and the bonus line under it.</summary>
    public static (Text Desc, Text Bonus) Heading(RectTransform panel)
    {
        var top = new Vector2(0.5f, 1f);
        var desc = Label(panel, "text_desc", DESC_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
        desc.RectTransform.Place(top, top, new Vector2(0f, -PADDING - 8f), new Vector2(580f, 100f));

        var pill = SlicedPicture(panel, "bonus_pill", RoundedSprites.Pill, LookPalette.PANEL_BORDER);
        pill.Place(top, top, new Vector2(0f, -PADDING - 124f), new Vector2(360f, 56f));
        var bonus = Label(pill, "text_bonus", BONUS_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        bonus.RectTransform.Stretch();
        return (desc, bonus);
    }

    /// <summary>The tap guide (white, blinked by the game) and the hint line under it.</summary>
    public static (Image Guide, Text Hint) Guide(RectTransform panel)
    {
        var bottom = new Vector2(0.5f, 0f);
        var ring = SlicedPicture(panel, "guide_back", RoundedSprites.Pill, LookPalette.BUTTON);
        ring.Place(bottom, bottom, new Vector2(0f, PADDING + 96f), new Vector2(128f, 128f));
        var guide = Picture(panel, "guide", QteArt.TapSprite, Color.White);
        guide.Place(bottom, bottom, new Vector2(0f, PADDING + 100f), new Vector2(120f, 120f));
        var hint = Label(panel, "text_hint", BODY_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        hint.RectTransform.Place(bottom, bottom, new Vector2(0f, PADDING + 20f), new Vector2(580f, 56f));
        return (guide.SceneObject.GetComponent<Image>()!, hint);
    }

    /// <summary>A see-through button over the whole screen, last so that it takes every tap.</summary>
    public static Button TapButton(RectTransform root)
    {
        var rt = RectTransform.Create("button", root).Stretch();
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
