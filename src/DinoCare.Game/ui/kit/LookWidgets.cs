using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The look kit's pieces for templates made in code, laid out on the 750 × 1334 design canvas: the stretched
/// root, the dimmed backdrop, the cream panel with its gold border and soft shadow, pill buttons with a darker
/// bottom edge and a bold white label and their press effect, labels, and sliced or plain pictures.
/// </summary>
public static class LookWidgets
{
    public const int TITLE_SIZE = 36;
    public const int BUTTON_TEXT_SIZE = 32;
    public const int BODY_TEXT_SIZE = 28;
    public const float LINE_SPACING = 1.2f;

    /// <summary>Inner padding of the panels.</summary>
    public const float PADDING = 24f;

    public const float BUTTON_WIDTH = 240f;

    /// <summary>How far a button's face stands above its darker bottom edge.</summary>
    public const float BUTTON_EDGE = 2f;

    /// <summary>A new template's root, stretched over its parent.</summary>
    public static RectTransform Root(string name) => SceneObject.CreateTemplate(name).AddComponent<RectTransform>().Stretch();

    /// <summary>The dimmed screen behind a dialog; it also keeps taps from reaching what lies below.</summary>
    public static void Backdrop(RectTransform root, string name = "mask")
    {
        var mask = RectTransform.Create(name, root);
        mask.Stretch();
        mask.SceneObject.AddComponent<Image>().Color = LookPalette.BACKDROP;
    }

    /// <summary>A centred panel of <paramref name="size"/> with its shadow and border; returns the panel's inside.</summary>
    public static RectTransform Panel(RectTransform root, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var shadow = RectTransform.Create("shadow", root).Place(centre, centre, new Vector2(0f, -6f), size);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;

        var panel = RectTransform.Create("panel", root).Place(centre, centre, Vector2.Zero, size);
        Slice(panel.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER);
        var inner = RectTransform.Create("inner", panel);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;
        return inner;
    }

    /// <summary>
    /// A card of <paramref name="size"/> hung <paramref name="fromTop"/> below the top centre of <paramref name="root"/>,
    /// with the panel's shadow and border and no backdrop: a note that leaves the screen under it in view. Returns the
    /// card's inside.
    /// </summary>
    public static RectTransform Card(RectTransform root, Vector2 size, float fromTop)
    {
        var top = new Vector2(0.5f, 1f);
        var shadow = RectTransform.Create("shadow", root).Place(top, top, new Vector2(0f, -(fromTop + 6f)), size);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;

        var card = RectTransform.Create("panel", root).Place(top, top, new Vector2(0f, -fromTop), size);
        Slice(card.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER);
        var inner = RectTransform.Create("inner", card);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;
        return inner;
    }

    /// <summary>
    /// A pill button at <paramref name="position"/> from the bottom centre of <paramref name="parent"/>: the
    /// darker bottom edge, the face above it (the button's tinted graphic) and a bold white label.
    /// </summary>
    public static (Button Button, Text Label) PillButton(RectTransform parent, string name, string labelName, Vector2 position, Color face, Color edge)
    {
        var at = new Vector2(0.5f, 0f);
        var rt = RectTransform.Create(name, parent).Place(at, at, position, new Vector2(BUTTON_WIDTH, RoundedSprites.BUTTON_HEIGHT));
        Slice(rt.SceneObject, RoundedSprites.Pill, edge);

        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, BUTTON_EDGE);
        var faceImage = Slice(faceRt.SceneObject, RoundedSprites.Pill, face);
        faceImage.RaycastTarget = false;

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;

        var label = Label(faceRt, labelName, BUTTON_TEXT_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN);
        label.RectTransform.Stretch();
        label.Wrap = TextWrapMode.Overflow;
        return (button, label);
    }

    /// <summary>
    /// Gives <paramref name="control"/> the kit's press effect: it shrinks a little while held and springs back
    /// when released (<see cref="ButtonScaleTween"/>, whose pointer entries the screen may add to).
    /// </summary>
    public static ButtonScaleTween Pressable(UiSelectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        return control.GetComponent<ButtonScaleTween>() ?? control.SceneObject.AddComponent<ButtonScaleTween>();
    }

    /// <summary>Name of the focus ring's object.</summary>
    public const string FOCUS_RING = "focus_ring";

    /// <summary>How far the focus ring stands out around the focused control.</summary>
    public const float FOCUS_GAP = 8f;

    /// <summary>
    /// The keyboard's focus ring around <paramref name="control"/>: a sky-blue pill outline a little larger than
    /// the control, drawn over it and taking no taps; made once per control and shown or hidden after that.
    /// </summary>
    public static RectTransform FocusRing(RectTransform control, bool shown)
    {
        ArgumentNullException.ThrowIfNull(control);
        var found = control.Transform.Find(FOCUS_RING);
        RectTransform ring;
        if (found != null)
        {
            ring = RectTransform.Of(found.SceneObject);
        }
        else
        {
            ring = RectTransform.Create(FOCUS_RING, control);
            ring.Stretch();
            ring.OffsetMin = new Vector2(-FOCUS_GAP, -FOCUS_GAP);
            ring.OffsetMax = new Vector2(FOCUS_GAP, FOCUS_GAP);
            Slice(ring.SceneObject, RoundedSprites.Ring, LookPalette.FOCUS).RaycastTarget = false;
        }

        ring.Transform.SetAsLastSibling();
        ring.SceneObject.SetActive(shown);
        return ring;
    }

    /// <summary>A centred label that takes no taps, wrapping at its width unless told otherwise.</summary>
    public static Text Label(RectTransform parent, string name, int size, Color color, string font, TextWrapMode wrap = TextWrapMode.Wrap, float lineSpacing = LINE_SPACING)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<Text>();
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.LineSpacing = lineSpacing;
        text.Alignment = BoxAlignment.MiddleCenter;
        text.Wrap = wrap;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A nine-sliced image of <paramref name="sprite"/> tinted <paramref name="color"/> on <paramref name="o"/>.</summary>
    public static Image Slice(SceneObject o, Sprite sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A picture under <paramref name="parent"/> that takes no taps.</summary>
    public static RectTransform Picture(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>A nine-sliced picture under <paramref name="parent"/> that takes no taps.</summary>
    public static RectTransform SlicedPicture(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var rt = Picture(parent, name, sprite, color);
        rt.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        return rt;
    }
}
