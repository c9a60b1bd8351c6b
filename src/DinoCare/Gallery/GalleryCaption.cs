using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Gallery;

/// <summary>
/// The gallery's caption, drawn with the engine's UI over the 3D pass: a cream panel in the upper left naming
/// what is on show in Chinese and in English, with a line of detail (clip, template or scene) below. It
/// survives scene loads, so the worlds page keeps one caption across its scenes.
/// </summary>
public sealed class GalleryCaption
{
    private const string LatinFont = "NotoSans-Regular";
    private const string LatinBold = "NotoSans-Bold";
    private const string CjkFont = "DroidSansFallbackFull";

    private static readonly Color Cream = Color.FromRgb(0xFFF6E5);
    private static readonly Color Border = Color.FromRgb(0xE9C46A);
    private static readonly Color Ink = Color.FromRgb(0x3D2C2E);
    private static readonly Color Muted = Color.FromRgb(0x8A7561);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.18f);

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
        var sprite = RoundedSprite();
        var root = canvas.GetLayerRoot(UiLayer.Hud);

        var shadow = Image(root, "Shadow", Shadow, sprite);
        shadow.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(32f, -38f), new(Width, 196f));
        var border = Image(root, "Caption", Border, sprite);
        border.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(32f, -32f), new(Width, 196f));
        var panel = Image(border.RectTransform, "Panel", Cream, sprite);
        panel.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(Width - 12f, 184f));

        var chinese = Label(panel.RectTransform, "Chinese", CjkFont, 44, Ink, new(24f, -18f), 56f);
        var english = Label(panel.RectTransform, "English", LatinBold, 36, Ink, new(24f, -78f), 48f);
        var detail = Label(panel.RectTransform, "Detail", LatinFont, 26, Muted, new(24f, -130f), 36f);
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

    /// <summary>A white rounded rectangle (corner radius 28), sliced so the corners keep their radius.</summary>
    private static Sprite RoundedSprite() => UiGallery.UiPieces.RoundedSprite("gallery_rounded", 28f);

}
