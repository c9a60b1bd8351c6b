using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The built-in screen templates made in code beside the small dialogs: "ui_door" (the gate screen over the
/// gate world) and "ui_unreachable" (the server cannot be reached). Same canvas and panel style as
/// <see cref="DialogTemplates"/>.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>Height of the gate's start button.</summary>
    public const float START_HEIGHT = 128f;

    public const float START_WIDTH = 320f;

    /// <summary>
    /// Height of the start button's bottom edge above the screen's: its top stays below the gate's lower
    /// crossbar (about 377 units up in a portrait window), over the dirt and the leaves' lowest boards.
    /// </summary>
    public const float START_BOTTOM = 232f;

    /// <summary>Height of the hint pill's bottom edge above the screen's.</summary>
    public const float HINT_BOTTOM = 124f;

    /// <summary>The start button's darker bottom edge below its face.</summary>
    public const float START_EDGE = 6f;

    public const string PLAY_ICON = "ui_icon_play";

    /// <summary>The names of the templates made here.</summary>
    public static IReadOnlyList<string> Names { get; } = [Config.UI_DOOR, UIUnreachable.UI_UNREACHABLE];

    private static readonly Lazy<Sprite> sPlay = new(() => PlayTriangle(PLAY_ICON, 48));

    /// <summary>A new template tree for <paramref name="name"/>, or nothing when it is not made here.</summary>
    public static SceneObject? Build(string name) => name switch
    {
        Config.UI_DOOR => BuildDoor(),
        UIUnreachable.UI_UNREACHABLE => BuildUnreachable(),
        _ => null,
    };

    private static SceneObject BuildDoor()
    {
        var root = Root(Config.UI_DOOR);
        var screen = root.SceneObject.AddComponent<UIDoor>();

        // The hint on a cream pill near the bottom, the start button above it and below the gate's lower
        // crossbar; the gate world shows around them. The pill, its shadow and the text hide together.
        var bottom = new Vector2(0.5f, 0f);
        var hintGroup = RectTransform.Create("hint", root);
        hintGroup.Stretch();
        screen.hint = hintGroup;
        var hintShadow = RectTransform.Create("hint_shadow", hintGroup).Place(bottom, bottom, new Vector2(0f, HINT_BOTTOM - 6f), new Vector2(560f, 88f));
        Slice(hintShadow.SceneObject, DialogSprites.Pill, DialogTemplates.SHADOW).RaycastTarget = false;
        var hintPanel = RectTransform.Create("hint_panel", hintGroup).Place(bottom, bottom, new Vector2(0f, HINT_BOTTOM), new Vector2(560f, 88f));
        Slice(hintPanel.SceneObject, DialogSprites.Pill, DialogTemplates.PANEL).RaycastTarget = false;
        var hint = Label(hintPanel, "text_hint", DialogTemplates.BODY_TEXT_SIZE, DialogTemplates.TEXT, Config.FONT_REGULAR_CN);
        hint.RectTransform.Stretch();
        hint.RectTransform.OffsetMin = new Vector2(DialogTemplates.PADDING, 0f);
        hint.RectTransform.OffsetMax = new Vector2(-DialogTemplates.PADDING, 0f);
        screen.text_hint = hint;

        var start = RectTransform.Create("button", root).Place(bottom, bottom, new Vector2(0f, START_BOTTOM), new Vector2(START_WIDTH, START_HEIGHT));
        // Taller than the dialogs' buttons: the pill's round ends are scaled up so they stay half circles.
        Slice(start.SceneObject, DialogSprites.Pill, DialogTemplates.BUTTON_EDGE_COLOR).PixelsPerUnit = DialogSprites.BUTTON_HEIGHT / START_HEIGHT;
        var face = RectTransform.Create("face", start);
        face.Stretch();
        face.OffsetMin = new Vector2(0f, START_EDGE);
        var faceImage = Slice(face.SceneObject, DialogSprites.Pill, DialogTemplates.BUTTON);
        faceImage.PixelsPerUnit = DialogSprites.BUTTON_HEIGHT / (START_HEIGHT - START_EDGE);
        faceImage.RaycastTarget = false;
        var centre = new Vector2(0.5f, 0.5f);
        var icon = RectTransform.Create("icon", face).Place(centre, centre, new Vector2(6f, 0f), new Vector2(56f, 56f));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Sprite = sPlay.Value;
        iconImage.Color = DialogTemplates.TEXT_ON_BUTTON;
        iconImage.RaycastTarget = false;
        var button = start.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        screen.button = button;

        // Over everything, see-through until the gate opens.
        var mask = RectTransform.Create("mask", root);
        mask.Stretch();
        var maskImage = mask.SceneObject.AddComponent<Image>();
        maskImage.Color = UIDoor.CLEAR;
        maskImage.RaycastTarget = false;
        screen.mask = maskImage;
        return root.SceneObject;
    }

    private static SceneObject BuildUnreachable()
    {
        var root = Root(UIUnreachable.UI_UNREACHABLE);
        var backdrop = RectTransform.Create("backdrop", root);
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = DialogTemplates.BACKDROP;

        var size = new Vector2(600f, 400f);
        var centre = new Vector2(0.5f, 0.5f);
        var shadow = RectTransform.Create("shadow", root).Place(centre, centre, new Vector2(0f, -6f), size);
        Slice(shadow.SceneObject, DialogSprites.Panel, DialogTemplates.SHADOW).RaycastTarget = false;
        var panel = RectTransform.Create("panel", root).Place(centre, centre, Vector2.Zero, size);
        Slice(panel.SceneObject, DialogSprites.Panel, DialogTemplates.PANEL_BORDER);
        var inner = RectTransform.Create("inner", panel);
        inner.Stretch();
        inner.OffsetMin = new Vector2(DialogSprites.PANEL_BORDER, DialogSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-DialogSprites.PANEL_BORDER, -DialogSprites.PANEL_BORDER);
        Slice(inner.SceneObject, DialogSprites.PanelInner, DialogTemplates.PANEL).RaycastTarget = false;

        var screen = root.SceneObject.AddComponent<UIUnreachable>();
        var content = Label(inner, "text_content", DialogTemplates.BODY_TEXT_SIZE, DialogTemplates.TEXT, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(DialogTemplates.PADDING + 8f, DialogTemplates.PADDING + DialogSprites.BUTTON_HEIGHT + 24f);
        content.RectTransform.OffsetMax = new Vector2(-(DialogTemplates.PADDING + 8f), -(DialogTemplates.PADDING + 16f));
        screen.text_content = content;

        float bottom = DialogTemplates.PADDING + 6f;
        (screen.button_quit, screen.text_quit) = PillButton(inner, "button_quit", "text_quit", new Vector2(-140f, bottom), DialogTemplates.BUTTON_SECONDARY, DialogTemplates.BUTTON_SECONDARY_EDGE);
        (screen.button_retry, screen.text_retry) = PillButton(inner, "button_retry", "text_retry", new Vector2(140f, bottom), DialogTemplates.BUTTON, DialogTemplates.BUTTON_EDGE_COLOR);
        return root.SceneObject;
    }

    private static RectTransform Root(string name) => SceneObject.CreateTemplate(name).AddComponent<RectTransform>().Stretch();

    private static (Button Button, Text Label) PillButton(RectTransform parent, string name, string labelName, Vector2 position, Color face, Color edge)
    {
        var at = new Vector2(0.5f, 0f);
        var rt = RectTransform.Create(name, parent).Place(at, at, position, new Vector2(DialogTemplates.BUTTON_WIDTH, DialogSprites.BUTTON_HEIGHT));
        Slice(rt.SceneObject, DialogSprites.Pill, edge);
        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, DialogTemplates.BUTTON_EDGE);
        var faceImage = Slice(faceRt.SceneObject, DialogSprites.Pill, face);
        faceImage.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        var label = Label(faceRt, labelName, DialogTemplates.BUTTON_TEXT_SIZE, DialogTemplates.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN);
        label.RectTransform.Stretch();
        label.Wrap = TextWrapMode.Overflow;
        return (button, label);
    }

    private static Text Label(RectTransform parent, string name, int size, Color color, string font)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<Text>();
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.LineSpacing = DialogTemplates.LINE_SPACING;
        text.Alignment = BoxAlignment.MiddleCenter;
        text.Wrap = TextWrapMode.Wrap;
        text.RaycastTarget = false;
        return text;
    }

    private static Image Slice(SceneObject o, Sprite sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A white right-pointing triangle with soft, rounded-off edges.</summary>
    private static Sprite PlayTriangle(string name, int size)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var a = new Vector2(size * 0.22f, size * 0.12f);
        var b = new Vector2(size * 0.22f, size * 0.88f);
        var c = new Vector2(size * 0.9f, size * 0.5f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(Edge(a, b, p), MathF.Min(Edge(b, c, p), Edge(c, a, p)));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(d + 0.5f, 0f, 1f)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>Signed distance of <paramref name="p"/> inside the edge from <paramref name="from"/> to <paramref name="to"/> (clockwise triangle).</summary>
    private static float Edge(Vector2 from, Vector2 to, Vector2 p)
    {
        var e = Vector2.Normalize(to - from);
        var n = new Vector2(e.Y, -e.X);
        return Vector2.Dot(p - from, n);
    }
}
