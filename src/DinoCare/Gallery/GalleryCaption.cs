using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Gallery;

/// <summary>
/// The gallery's caption, drawn with the engine's UI over the 3D pass in the look kit's style: a cream panel in the upper left naming
/// what is on show in Chinese and in English, with a line of detail (clip, template or scene) below. It
/// survives scene loads, so the worlds page keeps one caption across its scenes.
/// </summary>
public sealed class GalleryCaption
{
    private readonly UiText _chinese;
    private readonly UiText _english;
    private readonly UiText _detail;

    private GalleryCaption(UiText chinese, UiText english, UiText detail)
    {
        _chinese = chinese;
        _english = english;
        _detail = detail;
    }

    /// <summary>Panel width in canvas units.</summary>
    public const float Width = 860f;

    /// <summary>Builds the caption on a canvas of its own in <paramref name="runtime"/>.</summary>
    public static GalleryCaption Create(EngineRuntime runtime)
    {
        var canvas = Canvas.Create(runtime, "GalleryCaption");
        canvas.SortOrder = 10;
        canvas.SceneObject.SurviveSceneChanges();
        var sprite = RoundedSprites.Panel;
        var root = canvas.GetLayerRoot(UiLayer.Hud);

        var shadow = Image(root, "Shadow", LookPalette.SHADOW, sprite);
        shadow.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(32f, -38f), new(Width, 196f));
        var border = Image(root, "Caption", LookPalette.PANEL_BORDER, sprite);
        border.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(32f, -32f), new(Width, 196f));
        var panel = Image(border.RectTransform, "Panel", LookPalette.PANEL, sprite);
        panel.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(Width - 12f, 184f));

        var chinese = Label(panel.RectTransform, "Chinese", Config.FONT_REGULAR_CN, 44, LookPalette.TEXT, new(24f, -18f), 56f);
        var english = Label(panel.RectTransform, "English", Config.FONT_MEDIUM_EN, 36, LookPalette.TEXT, new(24f, -78f), 48f);
        var detail = Label(panel.RectTransform, "Detail", Config.FONT_REGULAR_EN, 26, LookPalette.TEXT_MUTED, new(24f, -130f), 36f);
        return new GalleryCaption(chinese, english, detail);
    }

    /// <summary>Shows <paramref name="chinese"/> over <paramref name="english"/>, and <paramref name="detail"/> below them.</summary>
    public void Show(string chinese, string english, string detail)
    {
        _chinese.Value = chinese;
        _english.Value = english;
        _detail.Value = detail;
    }

    private static Image Image(RectTransform parent, string name, Color color, Sprite sprite) =>
        UiGallery.UiPieces.Image(parent, name, color, sprite, raycastTarget: false);

    private static UiText Label(RectTransform parent, string name, string font, int size, Color color, Vector2 at, float height)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<UiText>();
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = BoxAlignment.MiddleLeft;
        text.RaycastTarget = false;
        text.RectTransform.Place(new(0f, 1f), new(0f, 1f), at, new(Width - 60f, height));
        return text;
    }

}
