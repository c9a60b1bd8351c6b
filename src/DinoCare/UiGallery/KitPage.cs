using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;

namespace DinoCare.UiGallery;

/// <summary>
/// The review page of the look kit (<c>--gallery --page kit</c>), built from the kit itself: a panel with the
/// palette's hues and their values, the pill buttons in both colours, the icons, the rounded masks and the meadow
/// tile. The low-poly meshes are on show in the welcome scene.
/// </summary>
public static class KitPage
{
    /// <summary>The palette's hues as the page shows them, in order.</summary>
    public static IReadOnlyList<(string Name, uint Rgb)> Hues { get; } =
    [
        (nameof(LookPalette.CREAM), LookPalette.CREAM), (nameof(LookPalette.GOLD), LookPalette.GOLD),
        (nameof(LookPalette.ORANGE), LookPalette.ORANGE), (nameof(LookPalette.ORANGE_EDGE), LookPalette.ORANGE_EDGE),
        (nameof(LookPalette.LEAF), LookPalette.LEAF), (nameof(LookPalette.LEAF_EDGE), LookPalette.LEAF_EDGE),
        (nameof(LookPalette.INK), LookPalette.INK), (nameof(LookPalette.NIGHT), LookPalette.NIGHT),
        (nameof(LookPalette.SAND), LookPalette.SAND), (nameof(LookPalette.SKY_BLUE), LookPalette.SKY_BLUE),
        (nameof(LookPalette.CORAL), LookPalette.CORAL), (nameof(LookPalette.BELLY), LookPalette.BELLY),
    ];

    private const float SwatchSize = 92f;
    private const float SwatchGap = 14f;
    private const int Columns = 4;

    /// <summary>Builds the page on a new canvas of <paramref name="runtime"/>.</summary>
    public static Canvas Build(EngineRuntime runtime)
    {
        var canvas = Canvas.Create(runtime, "KitPage");
        var sky = UiPieces.Image(canvas.GetLayerRoot(UiLayer.Hud), "Background", WorldPalette.SKY, null);
        sky.RectTransform.Stretch();

        var root = canvas.GetLayerRoot(UiLayer.Window);
        var panel = LookWidgets.Panel(root, new Vector2(700f, 1260f));
        var title = LookWidgets.Label(panel, "Title", LookWidgets.TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        title.RectTransform.Place(new(0.5f, 1f), new(0.5f, 1f), new(0f, -24f), new(640f, 56f));
        title.Value = "外观套件 · Look kit";

        // The hues, four to a row, each named with its value.
        var top = new Vector2(0f, 1f);
        for (int i = 0; i < Hues.Count; i++)
        {
            var (name, rgb) = Hues[i];
            float x = 40f + ((i % Columns) * (SwatchSize + 60f + SwatchGap));
            float y = -100f - ((i / Columns) * (SwatchSize + 56f));
            // A soft outline, so that the cream swatch shows on the cream panel.
            var outline = UiPieces.Image(panel, name + "_outline", LookPalette.SHADOW, RoundedSprites.PanelInner, raycastTarget: false);
            outline.RectTransform.Place(top, top, new(x - 2f, y + 2f), new(SwatchSize + 4f, SwatchSize + 4f));
            var swatch = UiPieces.Image(panel, name, Color.FromRgb(rgb), RoundedSprites.PanelInner, raycastTarget: false);
            swatch.RectTransform.Place(top, top, new(x, y), new(SwatchSize, SwatchSize));
            var label = LookWidgets.Label(panel, name + "_label", 18, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_EN, TextWrapMode.Overflow);
            label.RectTransform.Place(top, top, new(x - 20f, y - SwatchSize - 4f), new(SwatchSize + 40f, 40f));
            label.Value = name + "\n" + rgb.ToString("X6", CultureInfo.InvariantCulture);
        }

        // The pill buttons in both colours, and the gate's start icon on one.
        var (ok, okLabel) = LookWidgets.PillButton(panel, "button_ok", "text_ok", new(140f, 560f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        okLabel.Value = "继续 Continue";
        var (cancel, cancelLabel) = LookWidgets.PillButton(panel, "button_cancel", "text_cancel", new(-140f, 560f), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        cancelLabel.Value = "退出 Quit";
        _ = (ok, cancel);

        // The icons, the rounded masks (tinted with the panel's border) and the meadow tile.
        var bottom = new Vector2(0.5f, 0f);
        Sprite(panel, "icon_download", LookIcons.Download, Color.White, bottom, new(-240f, 330f), new(LookIcons.DOWNLOAD_SIZE, LookIcons.DOWNLOAD_SIZE));
        Sprite(panel, "icon_play", LookIcons.Play, LookPalette.BUTTON, bottom, new(-110f, 330f), new(72f, 72f));
        UiPieces.Image(panel, "mask_panel", LookPalette.PANEL_BORDER, RoundedSprites.Panel, raycastTarget: false).RectTransform.Place(bottom, bottom, new(30f, 330f), new(120f, 96f));
        UiPieces.Image(panel, "mask_pill", LookPalette.PANEL_BORDER, RoundedSprites.Pill, raycastTarget: false).RectTransform.Place(bottom, bottom, new(200f, 330f), new(180f, 96f));
        Sprite(panel, "meadow", new Sprite(MeadowTexture.Grass(), "meadow"), Color.White, bottom, new(0f, 40f), new(256f, 256f));
        return canvas;
    }

    private static void Sprite(RectTransform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var image = UiPieces.Image(parent, name, color, null, raycastTarget: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RectTransform.Place(anchor, anchor, at, size);
    }
}
