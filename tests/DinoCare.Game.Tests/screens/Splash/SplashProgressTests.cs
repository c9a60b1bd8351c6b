/*
 * Checks how a splash screen turns progress into a bar value, a label and a marker position, and
 * when its check starts. The constructor creates the managers and then builds a splash; xUnit
 * makes a new instance per test case, so no bar value or log line carries over. Tests either call
 * the splash directly or advance the fixture's clock by whole frames, then read the bar, the phase
 * and the captured log. MakeSplash is also the builder for the lifecycle tests.
 */
using System.Numerics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Screens.Splash;

/// <summary>
/// The splash screen's bar, marker and label, and when its check runs: a splash made here (bar, label and a
/// marker at x -270 on a 540-unit bar), with the view models but no content managers, 1/40 s frames.
/// </summary>
public sealed class SplashProgressTests : IDisposable
{
    /// <summary>
    /// Half of the 540-unit bar to the left of zero, so the marker's X runs from -270 when empty to
    /// 270 when full.
    /// </summary>
    private const float MarkerStart = -270f;
    private readonly GameFixture _game = new(frameSeconds: 0.025f);
    private readonly UISplash _splash;

    public SplashProgressTests()
    {
        _game.CreateManagers();
        _splash = MakeSplash(_game);
    }

    /// <summary>A splash with a 540-unit bar, its label and a marker at x -270, on its own root.</summary>
    internal static UISplash MakeSplash(GameFixture game)
    {
        // The named children must exist before Attach, because the tests read the slider, label
        // and marker straight after it, with no frame in between.
        var dialog = new SceneObject("ui_splash", game.Host.Runtime);
        dialog.AddComponent<RectTransform>();
        var bar = RectTransform.Create(UISplash.NAME_SLIDER, dialog.Transform);
        bar.SizeDelta = new Vector2(540f, 40f);
        bar.SceneObject.AddComponent<Slider>();
        RectTransform.Create(UISplash.NAME_TEXT_PROGRESS, dialog.Transform).SceneObject.AddComponent<Text>();
        // Y and Z are non-zero so that a move which resets them, instead of changing X alone, is
        // noticed.
        RectTransform.Create(UISplash.NAME_DINO, dialog.Transform).Transform.LocalPosition = new Vector3(MarkerStart, 12f, 3f);
        return UISplash.Attach(dialog);
    }

    public void Dispose() => _game.Dispose();

    private int Logged(string prefix) => _game.Logs.Info.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// DOWNLOAD gives 0.9 × fraction and VERIFY 0.9 + 0.05 × fraction, whatever the bar held
    /// before; in RES and LOAD the bar keeps its old value. For DOWNLOAD at 0.5 the bar is 0.45,
    /// the label shows 45.0 and the marker stands at -270 + 243 = -27.
    /// </summary>
    [Theory]
    [InlineData(UISplash.LoadingStatus.DOWNLOAD, 0.2f, 0.5f, 0.45f, "#47 45.0")]
    [InlineData(UISplash.LoadingStatus.DOWNLOAD, 0.2f, 1f, 0.9f, "#47 90.0")]
    [InlineData(UISplash.LoadingStatus.DOWNLOAD, 0.5f, 0f, 0f, "#47 0.0")]
    [InlineData(UISplash.LoadingStatus.VERIFY, 0.9f, 0.5f, 0.925f, "#47 92.5")]
    [InlineData(UISplash.LoadingStatus.VERIFY, 0.9f, 1f, 0.95f, "#47 95.0")]
    [InlineData(UISplash.LoadingStatus.VERIFY, 0.3f, 0f, 0.9f, "#47 90.0")]
    [InlineData(UISplash.LoadingStatus.RES, 0.3f, 0.5f, 0.3f, "#47 30.0")]
    [InlineData(UISplash.LoadingStatus.LOAD, 1f, 0.2f, 1f, "#47 100.0")]
    public void The_download_fraction_fills_the_first_nine_tenths_then_the_next_twentieth_and_the_marker_and_label_follow(
        UISplash.LoadingStatus phase, float before, float fraction, float bar, string label)
    {
        _splash.slider!.SetValueWithoutNotify(before);
        _splash.mLoadingStatus = phase;

        _splash.UpdateDownloadProgress(fraction);

        Assert.Equal(bar, _splash.Progress, 5);
        Assert.Equal(label, _splash.text_progress!.Value);
        var marker = _splash.dino!.LocalPosition;
        Assert.Equal(MarkerStart + (540f * bar), marker.X, 3);
        Assert.Equal((12f, 3f), (marker.Y, marker.Z));
    }

    [Fact]
    public void The_parts_are_found_by_name_and_the_marker_travels_the_bars_width()
    {
        Assert.Equal((MarkerStart, 540f), (_splash.mMin, _splash.mDuration));
        Assert.NotNull(_splash.slider);
        Assert.NotNull(_splash.text_progress);
    }

    [Fact]
    public void A_timed_fill_is_linear_and_calls_back_once_at_its_end()
    {
        _splash.slider!.SetValueWithoutNotify(0.2f);
        int done = 0;
        // Half a second is 20 frames of 0.025 s. After 5 of them the bar is at 0.2 + 0.8 × 0.25 =
        // 0.4, which puts the marker at -54.
        _splash.HackProgress(1f, 0.5f, () => done++);

        _game.Host.Step(5); // a quarter of the time: a quarter of the way from 0.2 to 1
        Assert.Equal(0.4f, _splash.Progress, 2);
        Assert.Equal("#47 40.0", _splash.text_progress!.Value);
        Assert.Equal(MarkerStart + (540f * 0.4f), _splash.dino!.LocalPosition.X, 1);
        Assert.Equal(0, done);

        _game.Host.Step(15);
        Assert.Equal(1f, _splash.Progress);
        Assert.Equal(1, done);
        // Frames past the end show that the finished fill does not call back again.
        _game.Host.Step(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void With_the_home_page_already_there_the_check_runs_at_once_and_only_once()
    {
        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });
        // The light has to be in the scene before Init, since the check that sets its shadow
        // distance runs inside that call.
        var light = new SceneObject("Sun", _game.Host.Runtime).AddComponent<DirectionalLight>();

        // Four triggers in a row, two Init calls, a new home page and a direct OnCheck, must leave
        // a single run in the log.
        _splash.Init();
        _splash.Init();
        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });
        _splash.OnCheck();

        Assert.True(_splash.mIsChecked);
        Assert.Equal(1, Logged("#***10***#: "));
        Assert.Equal(1, Logged("*** Load Ready ***"));
        Assert.Equal(UISplash.SHADOW_DISTANCE, light.ShadowDistance);
        // Pins the number itself; the comparison above would follow a changed constant.
        Assert.Equal(50f, UISplash.SHADOW_DISTANCE);

        // Nothing to download: the bar fills from 0 to 1 in half a second, then the worlds are asked for.
        _game.Host.Step(10);
        Assert.Equal(0.5f, _splash.Progress, 2);
        Assert.Equal(UISplash.LoadingStatus.DOWNLOAD, _splash.mLoadingStatus);
        _game.Host.Step(10);
        Assert.Equal(1f, _splash.Progress);
        Assert.Equal(UISplash.LoadingStatus.LOAD, _splash.mLoadingStatus);
    }

    [Fact]
    public void A_home_page_that_arrives_after_Init_runs_the_check_then_and_a_second_one_does_not()
    {
        // Without a home page Init only starts listening: the frames that follow leave the phase
        // at RES and log no check.
        _splash.Init();
        _game.Host.Step(3);
        Assert.False(_splash.mIsChecked);
        Assert.Equal(0, Logged("#***10***#: "));
        Assert.Equal(UISplash.LoadingStatus.RES, _splash.mLoadingStatus);

        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });
        // No frame is stepped after the update, so the check has to run within UpdateModel itself.
        Assert.True(_splash.mIsChecked);
        Assert.Equal(1, Logged("#***10***#: "));

        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });
        Assert.Equal(1, Logged("#***10***#: "));
    }
}
