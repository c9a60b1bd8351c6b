using DinoCare.CommandLine;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.EndToEnd;

/// <summary>The start-up in the window, pictured at each state from the splash to the park.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpWindowTests
{
    /// <summary>The blue of the light sky each screen shows; a fade half-way to black takes it well below.</summary>
    private const int MinSkyBlue = 200;

    [WindowFact]
    public async Task Splash_gate_and_park_are_pictured_each_in_view_and_not_behind_a_black_fade()
    {
        using var temp = new TempFolder();
        var shots = Path.Combine(temp.Path, "shots");
        var run = await GameProcess.RunAsync(["--data-dir", temp.Path, "--until", "park", "--timeout", "60", "--screenshot", shots]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        foreach (var state in new[] { "splash", "gate", "park" })
        {
            var path = Path.Combine(shots, state + ".png");
            Assert.True(File.Exists(path), state + ".png is missing\n" + run);
            var image = PngImage.Load(path);
            var samples = Grid(image).ToList();
            Assert.True(samples.Count(p => p.R + p.G + p.B < 30) < samples.Count / 4, state + ".png is mostly black");

            // Each shows the light sky at the top at full brightness: no fade darkens it.
            var sky = image[image.Width / 2, image.Height / 20];
            Assert.True(sky.B > sky.R && sky.B >= MinSkyBlue, $"{state}.png: the sky is {sky}, darkened or missing");
        }

        // The park: grass below, left of the guide and above the park screen's bottom buttons.
        var park = PngImage.Load(Path.Combine(shots, "park.png"));
        var grass = park[park.Width / 4, park.Height * 4 / 5];
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"the park's grass is {grass}");
    }

    private static IEnumerable<(byte R, byte G, byte B, byte A)> Grid(PngImage image)
    {
        for (int y = 1; y < 10; y++)
        {
            for (int x = 1; x < 10; x++)
            {
                yield return image[image.Width * x / 10, image.Height * y / 10];
            }
        }
    }
}
