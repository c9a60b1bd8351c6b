using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_away", the "while you were away" card, made in code: a cream card hung under the park's and the nursery's
/// top bar (the screen stays in view around it) with the title, how long the visitor was away, a line per value
/// ("Loyalty 30, now 27") with its reason in muted text under it, and Got it at the bottom.
/// </summary>
public sealed class AwayTemplate : IUITemplate
{
    public static readonly Vector2 CARD_SIZE = new(640f, 570f);

    /// <summary>Round buttons in the park's left column (the way out, the viewer, the atlas), which the card stays under.</summary>
    public const int LEFT_BUTTONS = 3;

    /// <summary>How far the card hangs below the screen's top edge: under the park's left column of round buttons.</summary>
    public const float FROM_TOP = HudTemplate.EDGE + (LEFT_BUTTONS * (HudTemplate.ROUND + 20f)) + 16f;

    /// <summary>Space under each value's reason.</summary>
    public const float ROW_GAP = 10f;

    public const float TITLE_HEIGHT = 56f;

    public const float LINE_HEIGHT = 40f;

    public const float REASON_HEIGHT = 32f;

    public const int REASON_TEXT_SIZE = 22;

    public string Name => Config.UI_AWAY;

    public SceneObject Build()
    {
        var root = Root(Config.UI_AWAY);
        var card = Card(root, CARD_SIZE, FROM_TOP);
        var screen = root.SceneObject.AddComponent<UIAway>();

        float y = PADDING;
        screen.text_title = Row(card, "text_title", TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, ref y, TITLE_HEIGHT);
        screen.text_time = Row(card, "text_time", BODY_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, ref y, LINE_HEIGHT);
        y += 10f;
        screen.text_friendship = Row(card, "text_friendship", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, ref y, LINE_HEIGHT);
        screen.text_friendship_why = Row(card, "text_friendship_why", REASON_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, ref y, REASON_HEIGHT);
        y += ROW_GAP;
        screen.text_health = Row(card, "text_health", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, ref y, LINE_HEIGHT);
        screen.text_health_why = Row(card, "text_health_why", REASON_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, ref y, REASON_HEIGHT);
        y += ROW_GAP;
        screen.text_energy = Row(card, "text_energy", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, ref y, LINE_HEIGHT);
        screen.text_energy_why = Row(card, "text_energy_why", REASON_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, ref y, REASON_HEIGHT);

        (screen.button_ok, screen.text_ok) = PillButton(card, "button_ok", "text_ok", new Vector2(0f, PADDING), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        Pressable(screen.button_ok);
        return root.SceneObject;
    }

    /// <summary>A line of the card's width <paramref name="y"/> below its top; <paramref name="y"/> moves on below it.</summary>
    private static Text Row(RectTransform card, string name, int size, Engine.Color color, string font, ref float y, float height)
    {
        var text = Label(card, name, size, color, font, Engine.Text.TextWrapMode.Overflow);
        var top = new Vector2(0.5f, 1f);
        text.RectTransform.Place(top, new Vector2(0.5f, 0.5f), new Vector2(0f, -(y + (height / 2f))), new Vector2(CARD_SIZE.X - (2f * PADDING) - (2f * RoundedSprites.PANEL_BORDER), height));
        y += height;
        return text;
    }
}
