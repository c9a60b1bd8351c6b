/*
 * Lays out one canvas of sample widgets for comparing the two languages by eye. Build puts a sky
 * on the Hud layer and a card on the Window layer, then calls Column once per language and Grid
 * once for the scrolling tiles below. Positions are fixed offsets from the parent's edges, so the
 * sizes in these three methods depend on one another. One rounded sprite is made up front and
 * handed to both helpers, and no event handlers are attached.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.UiGallery;

/// <summary>
/// A review screen of the UI toolkit, built in code: every widget in Chinese and English side by side —
/// wrapping texts, buttons, a slider, an input field, and a scroll view holding a grid.
/// </summary>
public static class UiGalleryScreen
{
    private const string LatinFont = Config.FONT_REGULAR_EN;
    private const string LatinBold = Config.FONT_MEDIUM_EN;
    private const string CjkFont = Config.FONT_REGULAR_CN;

    private static readonly Color Cream = LookPalette.PANEL;
    private static readonly Color Leaf = Color.FromRgb(0x5FAE57);
    private static readonly Color DeepLeaf = Color.FromRgb(0x2F6B3A);
    private static readonly Color Sun = Color.FromRgb(0xFFB547);
    private static readonly Color Coral = Color.FromRgb(0xF27D5E);
    private static readonly Color Ink = LookPalette.TEXT;
    private static readonly Color Sky = Color.FromRgb(0x9ED8F0);

    /// <summary>Builds the screen on a new canvas of <paramref name="runtime"/>.</summary>
    public static Canvas Build(EngineRuntime runtime)
    {
        var canvas = Canvas.Create(runtime, "UiGallery");
        var panel = RoundedSprite();

        var background = Image(canvas.GetLayerRoot(UiLayer.Hud), "Background", Sky, null);
        background.RectTransform.Stretch();

        var window = canvas.GetLayerRoot(UiLayer.Window);
        var card = Image(window, "Card", Cream, panel);
        // Of the card's 1260 units of height, the columns end 110 + 660 = 770 below the top and
        // the scroll box starts 1260 - 40 - 430 = 790 below it, which leaves a gap of 20 between
        // them.
        card.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 20f), new(710f, 1260f));

        var title = Label(card.RectTransform, "Title", "组件一览 · Widget gallery", LatinBold, 44, DeepLeaf, BoxAlignment.MiddleCenter);
        title.RectTransform.Place(new(0.5f, 1f), new(0.5f, 1f), new(0f, -24f), new(660f, 64f));

        // Centres at -170 and 170 with a width of 320 span -330 to -10 and 10 to 330, so the
        // columns stay 20 apart inside the 710 wide card.
        Column(card.RectTransform, -170f, CjkFont, panel, new ColumnTexts(
            "中文",
            "小恐龙在公园里散步，遇到朋友会停下来打招呼。长按按钮可以创造一只新的恐龙，名字最多六个汉字。",
            "开始", "音量", "给恐龙起个名字"));
        Column(card.RectTransform, 170f, LatinFont, panel, new ColumnTexts(
            "English",
            "Your little dinosaur strolls through the park and stops to greet friends. Hold the button to hatch a new one; names wrap onto the next line when they run long.",
            "Start", "Volume", "Name your dinosaur"));

        Grid(card.RectTransform, panel);
        return canvas;
    }

    private static void Column(RectTransform parent, float x, string font, Sprite panel, ColumnTexts texts)
    {
        // The heading text also names the column's scene object, so changing the heading renames
        // the object.
        var column = RectTransform.Create(texts.Heading, parent);
        column.Place(new(0.5f, 1f), new(0.5f, 1f), new(x, -110f), new(320f, 660f));

        // The font argument also tells the languages apart: the Chinese column keeps its one face
        // for heading and button, while the other switches to the medium Latin face there.
        var heading = Label(column, "Heading", texts.Heading, font == CjkFont ? CjkFont : LatinBold, 36, Coral, BoxAlignment.UpperLeft);
        heading.RectTransform.Place(new(0f, 1f), new(0f, 1f), Vector2.Zero, new(320f, 50f));

        var body = Label(column, "Body", texts.Body, font, 24, Ink, BoxAlignment.UpperLeft);
        body.Wrap = TextWrapMode.Wrap;
        body.LineSpacing = 1.15f;
        // Offsets run down from the column's top left corner and each element must clear the one
        // above: the body covers 60 to 310, the button 330 to 414, and the slider label starts at
        // 440.
        body.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(0f, -60f), new(320f, 250f));

        var buttonImage = Image(column, "Button", Leaf, panel);
        buttonImage.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(0f, -330f), new(320f, 84f));
        var button = buttonImage.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonLabel = Label(buttonImage.RectTransform, "Label", texts.Button, font == CjkFont ? CjkFont : LatinBold, 34, Color.White, BoxAlignment.MiddleCenter);
        buttonLabel.RectTransform.Stretch();
        // The label covers the whole button, so it leaves pointer hits to the image beneath, which
        // is the button's target graphic.
        buttonLabel.RaycastTarget = false;

        var sliderLabel = Label(column, "SliderLabel", texts.Slider, font, 24, Ink, BoxAlignment.MiddleLeft);
        sliderLabel.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(0f, -440f), new(320f, 36f));
        var track = Image(column, "Slider", Color.FromRgb(0xE8D9BF), panel);
        track.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(0f, -484f), new(320f, 28f));
        var fill = Image(track.RectTransform, "Fill", Sun, panel);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        // The slider sits on the track's own object and drives the fill, a child that ignores hits
        // so that they reach the track.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.TargetGraphic = track;
        slider.Value = 0.65f;

        var fieldImage = Image(column, "Input", Color.White, panel);
        fieldImage.RectTransform.Place(new(0f, 1f), new(0f, 1f), new(0f, -540f), new(320f, 72f));
        var fieldText = Label(fieldImage.RectTransform, "Text", "", font, 28, Ink, BoxAlignment.MiddleLeft);
        // Typed text and placeholder share one rectangle, inset by 18 on both sides (320 - 2 * 18
        // = 284), so typing starts where the hint stood.
        fieldText.RectTransform.Place(new(0f, 0.5f), new(0f, 0.5f), new(18f, 0f), new(284f, 56f));
        var placeholder = Label(fieldImage.RectTransform, "Placeholder", texts.Placeholder, font, 26, Color.FromRgb(0xB3A592), BoxAlignment.MiddleLeft);
        placeholder.RectTransform.Place(new(0f, 0.5f), new(0f, 0.5f), new(18f, 0f), new(284f, 56f));
        var field = fieldImage.SceneObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;
    }

    private static void Grid(RectTransform parent, Sprite panel)
    {
        var viewportImage = Image(parent, "Scroll", Color.FromRgb(0xF3E6CC), panel);
        viewportImage.RectTransform.Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 40f), new(660f, 430f));
        viewportImage.SceneObject.AddComponent<RectClip>();
        var content = RectTransform.Create("Content", viewportImage.RectTransform);
        // Four cells of 140, three gaps of 16 and two paddings of 16 make exactly 640, so a wider
        // cell or gap no longer fits four to a row. Five rows need 700 + 64 + 32 = 796 of the 860,
        // twice the height of the box, which is why it clips and scrolls.
        content.Place(new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(640f, 860f));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(140f, 140f);
        grid.Spacing = new(16f, 16f);
        grid.Padding = UiPadding.All(16f);
        var scroll = viewportImage.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        string[] zh = ["迅猛龙", "剑龙", "霸王龙", "三角龙"];
        string[] en = ["Raptor", "Steg", "Rex", "Trike"];
        Color[] tones = [Leaf, Sun, Coral, Color.FromRgb(0x7C9BE8)];
        // Names and tones repeat every four tiles, and the number counts the rounds: i = 5 gives
        // 剑龙, "Steg 2" and the Sun tone. Each array needs at least four entries.
        for (int i = 0; i < 20; i++)
        {
            var tile = Image(content, $"Tile{i}", tones[i % 4], panel);
            var name = Label(tile.RectTransform, "Zh", zh[i % 4], CjkFont, 26, Color.White, BoxAlignment.MiddleCenter);
            name.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 18f), new(130f, 40f));
            name.RaycastTarget = false;
            var latin = Label(tile.RectTransform, "En", $"{en[i % 4]} {(i / 4) + 1}", LatinFont, 22, Color.White, BoxAlignment.MiddleCenter);
            latin.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -20f), new(130f, 34f));
            latin.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Shares its name with the type it returns: a call means this method, a type position the
    /// class. Images made here take pointer hits until the caller turns that off.
    /// </summary>
    private static Image Image(RectTransform parent, string name, Color color, Sprite? sprite) =>
        UiPieces.Image(parent, name, color, sprite);

    private static UiText Label(RectTransform parent, string name, string value, string font, int size, Color color, BoxAlignment alignment)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<UiText>();
        text.Value = value;
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>The look kit's white rounded rectangle, sliced so corners keep their radius.</summary>
    private static Sprite RoundedSprite() => RoundedSprites.Rounded("rounded", 22);

    private sealed record ColumnTexts(string Heading, string Body, string Button, string Slider, string Placeholder);
}
