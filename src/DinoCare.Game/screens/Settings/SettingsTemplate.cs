/*
 * Builds the settings dialog's object tree from constants and hands its widgets to a UISettings
 * component on the root. Build works down the panel with a running y, the centre of the current
 * row measured from the panel's top, so each step shifts all that follows. SwitchRow and
 * LanguageButton make the controls, and RowText the row captions. Colours and most texts set here
 * are only starting values: UISettings.RefreshUI fills in captions, switch states and the chosen
 * language.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_settings", made in code: over the dimmed park a cream panel with the title, a row for the sound and one
/// for the language (the two languages on a pill, as on the park screen), then under the assists' heading one
/// row per assist: its text on the left, its on/off switch (green on, brown off) on the right; Close at the bottom.
/// </summary>
public sealed class SettingsTemplate : IUITemplate
{
    /// <summary>
    /// The height is a fixed budget: the last row ends 763.2 + PADDING below the top, leaving 236.8
    /// - PADDING for Close, so a further row needs a taller panel.
    /// </summary>
    public static readonly Vector2 PANEL_SIZE = new(660f, 1000f);

    /// <summary>Height of a row and the width of its switch.</summary>
    public const float ROW = 112f;

    public const float SWITCH_WIDTH = 150f;

    public const float SWITCH_HEIGHT = 72f;

    public const int ROW_TEXT_SIZE = 28;

    public string Name => Config.UI_SETTINGS;

    public SceneObject Build()
    {
        var root = Root(Config.UI_SETTINGS);
        Backdrop(root);
        var panel = Panel(root, PANEL_SIZE);
        // The fields of this component are its only link to the widgets; UISettings skips a null
        // one silently, so a forgotten assignment shows as a dead control and not as an error.
        var screen = root.SceneObject.AddComponent<UISettings>();
        var top = new Vector2(0.5f, 1f);

        screen.text_title = Label(panel, "text_title", TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        screen.text_title.RectTransform.Place(top, top, new Vector2(0f, -PADDING - 36f), new Vector2(560f, 72f));

        // Half a row is taken off because rows are placed by their middle: the first spans y + 56
        // to y - 56.
        float y = -PADDING - 80f - (ROW / 2f);
        (screen.text_sound, screen.button_sound, screen.text_sound_state) = SwitchRow(panel, "sound", y);
        y -= ROW;
        screen.text_language = RowText(panel, "text_language", y, 300f);
        var holderSize = new Vector2(224f, 84f);
        var right = new Vector2(1f, 1f);
        // The pivot is the centre, so half the width is added to put the right edge exactly
        // PADDING inside the panel.
        var holder = RectTransform.Create("language", panel).Place(right, new Vector2(0.5f, 0.5f), new Vector2(-PADDING - (holderSize.X / 2f), y), holderSize);
        Slice(holder.SceneObject, RoundedSprites.Pill, LookPalette.PANEL_BORDER).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / holderSize.Y;
        var inner = RectTransform.Create("inner", holder);
        inner.Stretch();
        inner.OffsetMin = new Vector2(5f, 5f);
        inner.OffsetMax = new Vector2(-5f, -5f);
        Slice(inner.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (holderSize.Y - 10f);
        (screen.button_cn, screen.text_cn) = LanguageButton(inner, "button_cn", "text_cn", "中文", Config.FONT_MEDIUM_CN, -52f);
        (screen.button_en, screen.text_en) = LanguageButton(inner, "button_en", "text_en", "EN", Config.FONT_MEDIUM_EN, 52f);

        y -= ROW;
        var rule = SlicedPicture(panel, "assists_rule", RoundedSprites.Pill, LookPalette.PANEL_BORDER);
        // Here y is the middle of the heading's row, so the line's top lies at y + 50, just under
        // the row's upper edge at y + 56.
        rule.Place(top, top, new Vector2(0f, y + (ROW / 2f) - 6f), new Vector2(PANEL_SIZE.X - (4f * PADDING), 6f));
        screen.text_assists = Label(panel, "text_assists", BUTTON_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        screen.text_assists.RectTransform.Place(top, top, new Vector2(0f, y + 16f), new Vector2(560f, 60f));
        // The heading's box ends at y - 44 and the next row, 100.8 lower, starts at y - 44.8, so a
        // smaller step would make them overlap.
        y -= ROW * 0.9f;
        (screen.text_wheel, screen.button_wheel, screen.text_wheel_state) = SwitchRow(panel, "wheel", y);
        y -= ROW * 1.1f;
        (screen.text_grab, screen.button_grab, screen.text_grab_state) = SwitchRow(panel, "grab", y);
        y -= ROW * 1.1f;
        (screen.text_lab, screen.button_lab, screen.text_lab_state) = SwitchRow(panel, "lab", y);

        (screen.button_close, screen.text_close) = PillButton(panel, "button_close", "text_close", new Vector2(0f, PADDING + 6f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }

    /// <summary>A row's text, left-aligned, from the panel's left edge, <paramref name="width"/> wide.</summary>
    private static Text RowText(RectTransform panel, string name, float y, float width)
    {
        var left = new Vector2(0f, 1f);
        var text = Label(panel, name, ROW_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        text.Alignment = BoxAlignment.MiddleLeft;
        text.RectTransform.Place(left, new Vector2(0f, 0.5f), new Vector2(PADDING + 16f, y), new Vector2(width, ROW));
        return text;
    }

    /// <summary>A row: its text and, on the right, its switch with the on/off caption.</summary>
    private static (Text Label, Button Switch, Text State) SwitchRow(RectTransform panel, string name, float y)
    {
        // The text ends 2 × PADDING - 8 short of the switch's left edge, whatever the panel's
        // width.
        var text = RowText(panel, "text_" + name, y, PANEL_SIZE.X - SWITCH_WIDTH - (4f * PADDING) - 16f);
        var right = new Vector2(1f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create("button_" + name, panel).Place(right, centre, new Vector2(-PADDING - 8f - (SWITCH_WIDTH / 2f), y), new Vector2(SWITCH_WIDTH, SWITCH_HEIGHT));
        var edge = Slice(rt.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW);
        edge.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / SWITCH_HEIGHT;
        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, BUTTON_EDGE + 2f);
        var face = Slice(faceRt.SceneObject, RoundedSprites.Pill, UISettings.SWITCH_OFF);
        face.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (SWITCH_HEIGHT - 4f);
        // Pointer hits are left to the edge image on the button's own object, which covers the
        // full switch.
        face.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        // UISettings.ShowSwitch recolours whatever image is set here, so it must be the face and
        // not the edge.
        button.TargetGraphic = face;
        Pressable(button);
        var state = Label(faceRt, "text_" + name + "_state", ROW_TEXT_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        state.RectTransform.Stretch();
        return (text, button, state);
    }

    /// <summary>
    /// Returns the image because UISettings tints it, and finds the Button on the same object to
    /// attach the click. With x at -52 and 52 and a width of 100, the two buttons leave a gap of 4.
    /// </summary>
    private static (Image Button, Text Label) LanguageButton(RectTransform parent, string name, string labelName, string label, string font, float x)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(name, parent).Place(centre, centre, new Vector2(x, 0f), new Vector2(100f, 62f));
        var image = Slice(rt.SceneObject, RoundedSprites.Pill, Color.White);
        image.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / 62f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(rt, labelName, 28, LookPalette.TEXT, font, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        // Set once here, since RefreshUI only tints these labels: each language keeps its own name
        // whichever is chosen.
        text.Value = label;
        return (image, text);
    }
}
