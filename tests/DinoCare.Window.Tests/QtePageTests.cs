/*
 * Plays the gallery page in a real window and examines the screenshots it asks for. The page calls
 * Shoot with a name for each view and Done at its end, while the test drives the frames;
 * afterwards Size checks each picture's dimensions and Count looks for a colour that belongs to
 * the view. Both callbacks must be set before Play.
 */
using DinoCare.Engine;
using DinoCare.Engine.Raylib;
using DinoCare.UiGallery;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests;

/// <summary>The mini-games' gallery page drawn in a real window at 450 × 800: every shot taken, each showing its own colours.</summary>
[Collection(WindowCollection.Name)]
public sealed class QtePageTests
{
    [WindowFact]
    public void The_page_pictures_both_games_both_banners_and_the_naming_dialog_in_both_languages()
    {
        const int width = 450, height = 800;
        using var store = new TempFolder("dinocare-qte-page");
        var shots = Path.Combine(store.Path, "shots");
        Directory.CreateDirectory(shots);
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Antialiasing = Antialiasing.Off, Resizable = false, Audio = false });
        var page = QtePage.Build(runtime, Path.Combine(store.Path, "store"));
        bool done = false;
        page.Shoot = name => host.RequestScreenshot(Path.Combine(shots, name + ".png"));
        page.Done = () => done = true;
        page.Play();
        // The frame limit turns a page that never finishes into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; !done && frame < 20000; frame++)
        {
            host.RunFrame();
        }

        // One more frame, so that a screenshot requested during the last one can still be written
        // before the files are read.
        host.RunFrame();
        Assert.True(done, "the page did not get through its views");
        foreach (var language in new[] { "zh", "en" })
        {
            Assert.All(QtePage.Shots, shot => Assert.Equal((width, height), Size(shots, shot + "-" + language)));
            // The minimum counts only show that the element was drawn; they are far below a full
            // picture of 450 × 800 = 360,000 pixels, and small elements such as the error line
            // have lower ones.
            Assert.True(Count(shots, "qte-first-" + language, 0xEADBC2) > 1500, "the dial's sand wedges");
            Assert.True(Count(shots, "qte-second-" + language, 0x73B55E) > 1500, "the power bar's fill");
            Assert.True(Count(shots, "qte-success-" + language, 0xFFD166) > 400, "the gold stars");
            Assert.True(Count(shots, "qte-failure-" + language, 0x8FA3B8) > 1500, "the slate ribbon");
            Assert.True(Count(shots, "nickname-error-" + language, 0xC4583F) > 20, "the error line");
        }
    }

    private static (int, int) Size(string folder, string name)
    {
        var png = PngImage.Load(Path.Combine(folder, name + ".png"));
        return (png.Width, png.Height);
    }

    /// <summary>
    /// Counts pixels within 6 of the wanted colour on every channel. For 0xEADBC2, which is (234,
    /// 219, 194), a red from 228 to 240 passes.
    /// </summary>
    private static int Count(string folder, string name, uint rgb)
    {
        var png = PngImage.Load(Path.Combine(folder, name + ".png"));
        int r0 = (int)(rgb >> 16) & 0xFF, g0 = (int)(rgb >> 8) & 0xFF, b0 = (int)rgb & 0xFF;
        int count = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - r0) <= 6 && Math.Abs(g - g0) <= 6 && Math.Abs(b - b0) <= 6)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
