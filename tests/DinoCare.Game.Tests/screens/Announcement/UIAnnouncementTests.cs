/*
 * Opens the notice dialog through UIManager in a headless game and checks its quit click, its
 * layout and the moment it stops covering the screen's states. xUnit creates the class anew for
 * each test case, so the constructor gives every case its own clock, fixture and host bridge, and
 * Dispose tears the last two down. Tests of the finished notice go through ShowNotice, which loads
 * a language table and calls Init; the in-view tests show the dialog themselves so that they can
 * hold Init back.
 */
using System.Text.Json;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.Screens.Announcement;

/// <summary>The service-down notice, from its code-built template, laid out and clicked.</summary>
public sealed class UIAnnouncementTests : IDisposable
{
    private readonly SteppedClock _clock = new();
    private readonly UiGameFixture _f;
    private readonly TestHostBridge _host;

    public UIAnnouncementTests()
    {
        _f = new UiGameFixture(_clock);
        _host = new TestHostBridge(_f.Host.Runtime);
        new SceneObject("GamelinkBridge", _f.Host.Runtime).AddComponent<BridgeManager>();
    }

    [Fact]
    public void The_notice_quits_after_reporting_the_click()
    {
        var screen = ShowNotice();
        Assert.Equal("退出", screen.text_quit!.Value);
        Assert.Null(screen.cover!.Sprite);

        _f.Click(screen.button_quit!.RectTransform);
        Assert.Equal(["reportData", "closeGame"], _host.Instance!.Calls.Select(c => c.Method));
        // The click's name is the first of three arguments; the other two must arrive as empty
        // strings, not be left out.
        Assert.Equal(["click_park_quit", "", ""], _host.Instance.Calls[0].Args);
    }

    [Fact]
    public void The_notice_lays_out_inside_the_design_canvas_with_its_label_on_one_line()
    {
        var screen = ShowNotice();
        var canvas = _f.UI.mCanvas!.RectTransform.WindowBounds();
        var bounds = screen.text_quit!.RectTransform.WindowBounds();
        // Touching an edge of the canvas still passes, as the comparisons are inclusive.
        Assert.True(bounds.X >= canvas.X && bounds.XMax <= canvas.XMax && bounds.Y >= canvas.Y && bounds.YMax <= canvas.YMax);
        Assert.Equal(1, screen.text_quit.LineCount);
        Assert.True(screen.text_quit.PreferredWidth <= screen.text_quit.RectTransform.Rect.Width);
    }

    private GameStates States => GameStates.For(_f.Host.Runtime);

    [Fact]
    public void Without_its_picture_the_notice_counts_as_in_view_after_five_seconds_and_not_before()
    {
        var reached = new List<string>();
        States.Reached += reached.Add;
        _f.UI.ShowDialog(Config.UI_ANNOUNCEMENT, UILevel.Window); // no Init: the picture never comes
        _f.Step();
        Assert.True(States.IsCovered);

        // Stepping frames adds no time to this clock: 4.99 s plus three frames is still under
        // five, and the 0.01 s below makes exactly 5.00 s, which is enough.
        _clock.Advance(TimeSpan.FromSeconds(4.99));
        _f.Step(3);
        Assert.True(States.IsCovered);
        Assert.Empty(reached);

        _clock.Advance(TimeSpan.FromSeconds(0.01));
        _f.Step();
        Assert.False(States.IsCovered);
        Assert.Equal([Config.UI_ANNOUNCEMENT], reached);
    }

    [Fact]
    public void The_notice_is_in_view_as_soon_as_its_picture_load_ends_and_a_closed_one_covers_nothing()
    {
        var screen = _f.UI.ShowDialog(Config.UI_ANNOUNCEMENT, UILevel.Window)!.GetComponent<UIAnnouncement>()!;
        _f.Step();
        Assert.True(States.IsCovered);
        // No frame runs between this call and the two checks, so Init itself has to end the wait.
        screen.Init(""); // no link: nothing to wait for
        Assert.True(screen.mPictureDone);
        Assert.False(States.IsCovered);

        // Closed before its picture came: it no longer holds the screen's states.
        _f.UI.HideDialog(Config.UI_ANNOUNCEMENT, true);
        // Shown again without Init, the notice is waiting for a picture once more and covers the
        // states until it is hidden.
        _f.UI.ShowDialog(Config.UI_ANNOUNCEMENT, UILevel.Window);
        _f.Step();
        Assert.True(States.IsCovered);
        _f.UI.HideDialog(Config.UI_ANNOUNCEMENT, true);
        _f.Step();
        Assert.False(States.IsCovered);
    }

    /// <summary>The notice shown with the data tables holding only its Quit, in Chinese.</summary>
    private UIAnnouncement ShowNotice()
    {
        var folder = Path.Combine(_f.Store.Path, "Data");
        Directory.CreateDirectory(folder);
        // The row has to be on disk before Load runs below, or the quit label would have no text
        // to show.
        File.WriteAllText(Path.Combine(folder, Config.DATA_LANGUAGE + ".json"), JsonSerializer.Serialize(new[] { new LanguageData { id = 66, ch = "退出", en = "Quit" } }));
        _f.Manager.AddComponent<DataManager>().Load(LanguageStatus.Chinese);
        var screen = _f.UI.ShowDialog(Config.UI_ANNOUNCEMENT, UILevel.Window)!.GetComponent<UIAnnouncement>()!;
        screen.Init("");
        _f.Step();
        return screen;
    }

    public void Dispose()
    {
        _f.Dispose();
        _host.Dispose();
    }
}
