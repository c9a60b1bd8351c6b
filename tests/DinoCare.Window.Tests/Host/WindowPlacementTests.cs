using DinoCare.App;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;
using DinoCare.TestSupport;

namespace DinoCare.Window.Tests.Host;

/// <summary>
/// The window's size and place kept in the settings store: what is read back, what is refused, and the keeper
/// that writes a change once it has held still for half a second (not on every frame of a drag) and the last
/// one as the window closes.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    private SettingsStore Store() => new(_folder.File("settings.json"), _log);

    [Theory]
    [InlineData(900, 1600, 40, 30, true, "900x1600@40,30")]
    [InlineData(1280, 720, null, null, true, "1280x720@-")]
    [InlineData(450, 800, 10, null, true, "450x800@-")]
    [InlineData(159, 800, 0, 0, true, "-")]
    [InlineData(450, 16385, 0, 0, true, "-")]
    [InlineData(450, 800, 0, 0, false, "-")]
    public void A_kept_size_is_read_back_with_its_place_and_a_size_out_of_bounds_or_half_kept_is_not(int w, int h, int? x, int? y, bool withHeight, string expected)
    {
        using (var store = Store())
        {
            store.SetInt(WindowPlacement.WIDTH_KEY, w);
            if (withHeight)
            {
                store.SetInt(WindowPlacement.HEIGHT_KEY, h);
            }

            if (x is { } xv)
            {
                store.SetInt(WindowPlacement.X_KEY, xv);
            }

            if (y is { } yv)
            {
                store.SetInt(WindowPlacement.Y_KEY, yv);
            }

            store.Flush();
        }

        using var again = Store();
        var kept = WindowPlacement.Load(again);

        Assert.Equal(expected, kept is { } p ? $"{p.Width}x{p.Height}@" + (p.X is { } px ? $"{px},{p.Y}" : "-") : "-");
    }

    [Fact]
    public void The_keeper_writes_a_new_size_once_it_has_held_for_half_a_second_and_the_last_one_on_close()
    {
        using var host = new HeadlessHost();
        using var store = Store();
        var now = new WindowPlacement(450, 800, 10, 20);
        var keeper = new WindowPlacementKeeper(store, () => now, now);
        host.Runtime.AddFrameService(keeper, FramePhase.EndOfFrame);

        // A drag: a new size every frame, never kept.
        for (int i = 1; i <= 40; i++)
        {
            now = new WindowPlacement(450 + i, 800 + i, 10, 20);
            host.Step();
        }

        Assert.False(store.HasKey(WindowPlacement.WIDTH_KEY));

        // Held for 29 frames (under half a second at 1/60 s): not yet; the 31st frame keeps it.
        host.Step(29);
        Assert.False(store.HasKey(WindowPlacement.WIDTH_KEY));
        host.Step(2);
        Assert.Equal(new WindowPlacement(490, 840, 10, 20), WindowPlacement.Load(store));

        // Moved just before closing: kept on close.
        now = new WindowPlacement(490, 840, 300, 200);
        host.Step();
        keeper.SaveNow();
        Assert.Equal(new WindowPlacement(490, 840, 300, 200), WindowPlacement.Load(store));
    }
}
