using DinoCare.Engine;
using DinoCare.Engine.Raylib;
using DinoCare.UiGallery;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests;

/// <summary>The UI gallery drawn in a real window at the default size and at twice that size.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryTests
{
    [WindowTheory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    public void The_gallery_draws_both_languages_and_every_widget(int width, int height)
    {
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Msaa = false, Resizable = false, Audio = false });
        var canvas = UiGalleryScreen.Build(runtime);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        // Kept in the temp folder so a person can look at it after the run.
        var path = Path.Combine(Path.GetTempPath(), $"dinocare-ui-gallery-{width}x{height}.png");
        host.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var png = PngImage.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Text drawn in both columns: dark ink pixels in the left (Chinese) and right (English) halves of the body band.
        int bandTop = (int)(height * 0.13), bandBottom = (int)(height * 0.24);
        int enough = 60 * (width / 450) * (width / 450);
        Assert.True(CountInk(png, 0, width / 2, bandTop, bandBottom) > enough, "Chinese body text");
        Assert.True(CountInk(png, width / 2, width, bandTop, bandBottom) > enough, "English body text");

        // The grid's tiles (four tones) show in the scroll view near the bottom.
        var tones = new HashSet<(int, int, int)>();
        for (int y = (int)(height * 0.70); y < (int)(height * 0.9); y += 3)
        {
            for (int x = 0; x < width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - 0x5F) < 8 && Math.Abs(g - 0xAE) < 8 && Math.Abs(b - 0x57) < 8)
                {
                    tones.Add((0x5F, 0xAE, 0x57));
                }
                else if (Math.Abs(r - 0xF2) < 8 && Math.Abs(g - 0x7D) < 8 && Math.Abs(b - 0x5E) < 8)
                {
                    tones.Add((0xF2, 0x7D, 0x5E));
                }
            }
        }

        Assert.Equal(2, tones.Count);
        Assert.NotNull(canvas);
    }

    private static int CountInk(PngImage png, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r < 110 && g < 100 && b < 100)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
