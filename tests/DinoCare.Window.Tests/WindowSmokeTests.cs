/*
 * Runs the game through GameProcess with a temporary data folder and judges it by what it leaves
 * behind: exit code, log, screenshots and settings. Each test has its own folder, so a window size
 * stored by one can't change the start of another. The exit code is checked before any picture is
 * loaded or settings are read. Picture checks count pixels in bands given as shares of the picture
 * and compare them with thresholds, which leaves room for small differences in drawing.
 */
using DinoCare.CommandLine;
using DinoCare.Engine.Raylib;
using DinoCare.Welcome;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests;

public sealed class WindowSmokeTests
{
    /// <summary>Largest difference per channel between the scene's sky colour and the cleared screen.</summary>
    private const int SkyTolerance = 3;

    [WindowFact]
    public async Task First_scene_draws_sky_ground_and_the_dinosaur()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        var run = await GameProcess.RunAsync(["--frames", "30", "--screenshot", shots, "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.True(File.Exists(Path.Combine(shots, "start.png")), run.ToString());
        // The number in the name follows the --frames value, here 30.
        var path = Path.Combine(shots, "frame-30.png");
        Assert.True(File.Exists(path), run.ToString());
        Assert.True(File.Exists(Path.Combine(temp.Path, "dinocare.log")), "the log file is written in the data folder");

        var png = PngImage.Load(path);
        // With no --size and no stored settings in the new folder, the window must open at its
        // default size.
        Assert.Equal(RaylibWindowOptions.DefaultWidth, png.Width);
        Assert.Equal(RaylibWindowOptions.DefaultHeight, png.Height);

        // The top of the window is open sky in the scene's clear colour.
        var (skyR, skyG, skyB, _) = WelcomeScene.Description.SkyColor.ToBytes();
        int skyPixels = CountIn(png, 0, 0, png.Width, png.Height / 10, (r, g, b) =>
            Math.Abs(r - skyR) <= SkyTolerance && Math.Abs(g - skyG) <= SkyTolerance && Math.Abs(b - skyB) <= SkyTolerance);
        // More than nine tenths of the band must match. Multiplying before dividing keeps the
        // integer arithmetic from rounding 9 / 10 to 0; a 600 by 720 picture would need over 600 *
        // 72 * 9 / 10 = 38880 pixels.
        Assert.True(skyPixels > png.Width * (png.Height / 10) * 9 / 10, $"sky pixels at the top: {skyPixels}");

        // The bottom is lit, textured grass: mostly green, in many shades.
        int grass = CountIn(png, 0, png.Height * 9 / 10, png.Width, png.Height, (r, g, b) => g > r + 15 && g > b + 30);
        Assert.True(grass > png.Width * (png.Height / 10) * 3 / 4, $"grass pixels at the bottom: {grass}");
        // A flat green fill would pass the count above but has just one colour.
        Assert.True(DistinctColors(png, 0, png.Height * 9 / 10, png.Width, png.Height) > 30, "the grass is textured");

        // In the middle stands the orange dinosaur.
        int warm = CountIn(png, png.Width / 4, png.Height / 4, png.Width * 3 / 4, png.Height * 3 / 4, (r, g, b) => r > 150 && r > g + 25 && r > b + 90);
        // The searched area is half the width by half the height, a quarter of the picture, so one
        // hundredth of the picture is about 4% of that area.
        Assert.True(warm > png.Width * png.Height / 100, $"dinosaur-coloured pixels in the middle: {warm}");

        Assert.True(DistinctColors(png, 0, 0, png.Width, png.Height) > 200, "the picture has many colours");
    }

    [WindowFact]
    public async Task The_size_option_sets_the_window_size()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        var run = await GameProcess.RunAsync(["--frames", "10", "--size", "600x720", "--screenshot", shots, "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var png = PngImage.Load(Path.Combine(shots, "frame-10.png"));
        Assert.Equal((600, 720), (png.Width, png.Height));
    }

    [WindowFact]
    public async Task The_window_opens_at_the_size_it_was_left_at_and_keeps_its_size_and_place_on_close()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        var settings = Path.Combine(temp.Path, "settings.json");
        // Written before the start, so the game finds a stored size; it holds no position on
        // purpose of the check below.
        File.WriteAllText(settings, """{"strings":{},"ints":{"window_width":600,"window_height":720}}""");

        var run = await GameProcess.RunAsync(["--frames", "10", "--screenshot", shots, "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var png = PngImage.Load(Path.Combine(shots, "frame-10.png"));
        Assert.Equal((600, 720), (png.Width, png.Height));
        // Opened only after the run has ended, to read what it left in the file.
        using var kept = new Engine.Services.SettingsStore(settings, new Engine.Services.MemoryLogSink());
        // Tuple elements are evaluated left to right, so w and h are set by the calls just before
        // them. The position depends on the desktop, so only its presence is checked; the file
        // held no such keys at first, so they must come from the run.
        Assert.Equal(
            (true, 600, true, 720, true, true),
            (kept.TryGetInt("window_width", out int w), w, kept.TryGetInt("window_height", out int h), h, kept.HasKey("window_x"), kept.HasKey("window_y")));
    }

    [WindowFact]
    public async Task A_size_on_the_command_line_is_not_kept()
    {
        using var temp = new TempFolder();
        var run = await GameProcess.RunAsync(["--frames", "10", "--size", "600x720", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        using var kept = new Engine.Services.SettingsStore(Path.Combine(temp.Path, "settings.json"), new Engine.Services.MemoryLogSink());
        // Otherwise a size meant for one run would become the stored size for later starts.
        Assert.False(kept.HasKey("window_width"));
    }

    /// <summary>
    /// Counts matching pixels from x0, y0 up to but not including x1, y1, so a picture's Width and
    /// Height can be passed as the end. The bounds must lie within the picture.
    /// </summary>
    private static int CountIn(PngImage png, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Counts different colours in the area, with the same exclusive end as CountIn.
    /// </summary>
    private static int DistinctColors(PngImage png, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                // Packs the three channels into one int, eight bits each, so that equal colours
                // collide in the set: (1, 2, 3) becomes 0x010203. Alpha is left out and can't make
                // two colours differ.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }
}
