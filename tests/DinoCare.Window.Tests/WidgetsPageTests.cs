using DinoCare.Engine;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.UiGallery;
using DinoCare.Window.Tests.Support;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Window.Tests;

/// <summary>The gallery's widgets page in a real window, once it has played its widgets.</summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetsPageTests
{
    [WindowTheory]
    [WindowInlineData(450, 800)]
    [WindowInlineData(900, 1600)]
    public void The_widgets_page_shows_its_widgets_at_work(int width, int height)
    {
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Antialiasing = Antialiasing.Off, Resizable = false, Audio = false });
        var page = WidgetsPage.Build(runtime);
        for (int i = 0; i < 600 && !page.Ready; i++)
        {
            host.RunFrame();
        }

        Assert.True(page.Ready, "the page played its widgets");
        host.RunFrame();
        var path = Path.Combine(Path.GetTempPath(), $"dinocare-widgets-page-{width}x{height}.png");
        host.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var png = PngImage.Load(path);

        // What the buttons heard, in both languages.
        Assert.Equal("双击 · Double click", Find<UiText>(page, "status_util").Value);
        Assert.Equal("长按 · Long press", Find<UiText>(page, "status_my").Value);

        // The held button is drawn at eight tenths of its neighbour's size.
        var held = Find<RectTransform>(page, "button_press_en").WindowBounds();
        var free = Find<RectTransform>(page, "button_press_cn").WindowBounds();
        Assert.Equal(free.Width * ButtonScaleTween.PRESSED_SCALE, held.Width, 1f);

        // The centred dinosaur fills the middle of the scroll view in its own colour; its neighbour is veiled in white.
        var view = Find<RectTransform>(page, "scroll").WindowBounds();
        // (Its mask has cleared to at most 0.01 of white: a step of the colour at most.)
        var (cr, cg, cb) = Pixel(png, view.Center.X, view.Center.Y - (view.Height * 0.35f));
        var coral = Rgb(LookPalette.CORAL);
        Assert.True(Math.Abs(cr - coral.R) <= 3 && Math.Abs(cg - coral.G) <= 3 && Math.Abs(cb - coral.B) <= 3, $"the centred tile at full size: {(cr, cg, cb)}");
        var neighbour = Find<RectTransform>(page, "tile_1").WindowBounds();
        var (r, g, b) = Pixel(png, neighbour.Center.X, neighbour.Y + (neighbour.Height * 0.1f));
        var (r0, g0, b0) = Rgb(LookPalette.ORANGE);
        Assert.True(r >= r0 && g > g0 + 20 && b > b0 + 40, $"the neighbour's mask lightens it: {(r, g, b)}");
    }

    private static T Find<T>(WidgetsPage page, string name)
        where T : class => page.Canvas.SceneObject.Transform.FindDeep(name)!.SceneObject.GetComponent<T>()!;

    private static (int R, int G, int B) Pixel(PngImage png, float x, float y)
    {
        var (r, g, b, _) = png[(int)x, (int)y];
        return (r, g, b);
    }

    private static (int R, int G, int B) Rgb(uint rgb) => ((int)(rgb >> 16) & 0xFF, (int)(rgb >> 8) & 0xFF, (int)rgb & 0xFF);
}
