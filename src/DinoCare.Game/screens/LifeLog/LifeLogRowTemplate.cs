using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_life_log_row", one entry of the timeline: the timeline's gold line down the left with the entry's
/// coloured dot on it, the date in small muted type, the line saying what happened and, under it, the change
/// it made in green.
/// </summary>
public sealed class LifeLogRowTemplate : IUITemplate
{
    public const string UI_LIFE_LOG_ROW = "ui_life_log_row";

    public static readonly Vector2 SIZE = new(600f, 150f);

    public const float LINE_X = 34f;

    public const float DOT = 30f;

    public const int DATE_SIZE = 22;

    public const int CHANGE_SIZE = 24;

    /// <summary>Where the texts start, and how wide they may be.</summary>
    public const float TEXT_LEFT = LINE_X + DOT + 18f;

    public const float TEXT_WIDTH = 600f - TEXT_LEFT - 8f;

    /// <summary>The smallest size a long line is shrunk to so that it fits its width.</summary>
    public const int MIN_ENTRY_SIZE = 18;

    public string Name => UI_LIFE_LOG_ROW;

    public SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(UI_LIFE_LOG_ROW).AddComponent<RectTransform>();
        root.SizeDelta = SIZE;
        var row = root.SceneObject.AddComponent<UILifeLogRow>();
        var left = new Vector2(0f, 0.5f);
        var centre = new Vector2(0.5f, 0.5f);

        var line = RectTransform.Create("line", root);
        line.AnchorMin = new Vector2(0f, 0f);
        line.AnchorMax = new Vector2(0f, 1f);
        line.Pivot = centre;
        line.SizeDelta = new Vector2(6f, 0f);
        line.AnchoredPosition = new Vector2(LINE_X, 0f);
        line.SceneObject.AddComponent<Image>().Color = LookPalette.PANEL_BORDER;
        line.SceneObject.GetComponent<Image>()!.RaycastTarget = false;

        var ring = RectTransform.Create("dot_ring", root).Place(left, centre, new Vector2(LINE_X, 26f), new Vector2(DOT + 8f, DOT + 8f));
        Slice(ring.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).RaycastTarget = false;
        ring.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (DOT + 8f);
        var dot = RectTransform.Create("image_dot", ring).Place(centre, centre, Vector2.Zero, new Vector2(DOT, DOT));
        var dotImage = Slice(dot.SceneObject, RoundedSprites.Pill, LookPalette.BUTTON);
        dotImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / DOT;
        dotImage.RaycastTarget = false;
        row.image_dot = dotImage;

        float textLeft = TEXT_LEFT;
        row.text_date = Line(root, "text_date", DATE_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, textLeft, 118f, 30f);
        row.text_entry = Line(root, "text_entry", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, textLeft, 80f, 40f);
        row.text_change = Line(root, "text_change", CHANGE_SIZE, Color.FromRgb(LookPalette.LEAF_EDGE), Config.FONT_REGULAR_CN, textLeft, 40f, 34f);
        return root.SceneObject;
    }

    /// <summary>A left-aligned line of text whose middle is <paramref name="y"/> above the row's bottom.</summary>
    private static Text Line(RectTransform root, string name, int size, Color color, string font, float x, float y, float height)
    {
        var text = Label(root, name, size, color, font, TextWrapMode.Overflow);
        var rt = text.RectTransform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(x, y - (height / 2f));
        rt.OffsetMax = new Vector2(-8f, y + (height / 2f));
        text.Alignment = BoxAlignment.MiddleLeft;
        return text;
    }
}
