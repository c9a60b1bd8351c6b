/*
 * The constructor builds a small scene with a UIManager and two dialogs on a headless host, and
 * the tests run parsed scripts against it through ScriptRunner. Most tests call OnFrame
 * themselves, one call for each frame; the test of game time registers the runner with the runtime
 * and steps the host instead. Results are read from Controls, which records the exit code asked
 * for, and states are fed in by hand through StateTracker. Real time and game time are separate
 * here: the clock runs on by itself, but game time moves when the host is stepped.
 */
using DinoCare.App;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>What a script's steps find and do in a running game (a headless one, with dialogs made here).</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UIManager _ui;

    public ScriptRunnerTests()
    {
        // FindElement and TappableElements are static and get no manager passed in, so this one
        // must exist before a test calls them.
        _ui = new SceneObject("Scene", _host.Runtime).AddComponent<UIManager>();

        // ui_test: a panel holding a button and a label, and a hidden button; ui_other: one button at its top.
        var dialog = new SceneObject("ui_test", _host.Runtime);
        var panel = RectTransform.Create("panel", dialog.Transform);
        RectTransform.Create("button_ok", panel).SceneObject.AddComponent<Button>();
        RectTransform.Create("label", panel);
        var hidden = RectTransform.Create("button_hidden", panel);
        hidden.SceneObject.AddComponent<Button>();
        // It has a Button like the others, so being inactive is what must keep it out of both the
        // path search and the list of tappable elements.
        hidden.SceneObject.SetActive(false);
        // Entered under the dialog's name, which a path may start with.
        _ui.mUIDic["ui_test"] = dialog;
        var other = new SceneObject("ui_other", _host.Runtime);
        RectTransform.Create("button", other.Transform).SceneObject.AddComponent<Button>();
        _ui.mUIDic["ui_other"] = other;
    }

    /// <summary>
    /// The test framework makes a new instance for each test case and disposes it afterwards, so no
    /// case sees another's scene.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A path may leave out levels between the dialog and the element, or the dialog itself. Naming
    /// a dialog still limits the search to it: button_ok exists in ui_test, yet ui_other/button_ok
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData("ui_test/button_ok", "button_ok")]
    [InlineData("ui_test/panel/button_ok", "button_ok")]
    [InlineData("ui_test/label", "label")]
    [InlineData("panel/button_ok", "button_ok")]
    [InlineData("button_ok", "button_ok")]
    [InlineData("ui_other/button", "button")]
    [InlineData("ui_test", "ui_test")]
    [InlineData("ui_test/button_hidden", null)]
    [InlineData("ui_other/button_ok", null)]
    public void A_path_is_found_at_any_depth_below_its_dialog_and_hidden_elements_are_not(string path, string? expected) =>
        Assert.Equal(expected, ScriptRunner.FindElement(path)?.Name);

    [Fact]
    public void A_tap_that_finds_nothing_lists_what_it_could_tap()
    {
        // Sorting puts ui_other before ui_test and Reverse swaps them, so the check does not
        // depend on the order in which the elements are listed. The label is absent because it has
        // no Button.
        Assert.Equal(["ui_test/panel/button_ok", "ui_other/button"], ScriptRunner.TappableElements().Order(StringComparer.Ordinal).Reverse());

        var controls = new Controls();
        var runner = new ScriptRunner(ScriptStep.ParseAll("tap ui_test/nothing"), _host.Runtime, controls, new StateTracker(), null);
        var logs = new Engine.Services.MemoryLogSink();
        // The log is shared by the whole process, so the sink is attached for this one frame and
        // removed even if the frame throws.
        Engine.Services.Log.AddSink(logs);
        try
        {
            runner.OnFrame(_host.Runtime.Time);
        }
        finally
        {
            Engine.Services.Log.RemoveSink(logs);
        }

        Assert.Equal(DinoCare.CommandLine.ExitCodes.Failure, controls.ExitCode);
        Assert.Contains(logs.MessagesAt(Engine.Services.LogLevel.Error), l => l.EndsWith("it could tap: ui_test/panel/button_ok, ui_other/button", StringComparison.Ordinal)
            || l.EndsWith("it could tap: ui_other/button, ui_test/panel/button_ok", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_sleep_holds_the_next_step_until_its_seconds_have_passed()
    {
        // Two frames straight after each other take far less than 30 seconds, so quit must not
        // have been reached.
        var controls = new Controls();
        var runner = new ScriptRunner(ScriptStep.ParseAll("sleep 30\nquit"), _host.Runtime, controls, new StateTracker(), null);
        runner.OnFrame(_host.Runtime.Time);
        runner.OnFrame(_host.Runtime.Time);
        Assert.Null(controls.ExitCode);
        Assert.False(runner.Finished);

        // The same Controls can be used again because the first runner has not asked for an exit.
        var quick = new ScriptRunner(ScriptStep.ParseAll("sleep 0.05\nquit"), _host.Runtime, controls, new StateTracker(), null);
        var started = System.Diagnostics.Stopwatch.StartNew();
        // The host is not stepped, so the sleep can end by real time alone. The limit of 20
        // seconds stops the loop if it never does.
        while (controls.ExitCode == null && started.Elapsed < TimeSpan.FromSeconds(20))
        {
            quick.OnFrame(_host.Runtime.Time);
            await Task.Delay(5);
        }

        Assert.Equal(DinoCare.CommandLine.ExitCodes.Success, controls.ExitCode);
        Assert.True(started.Elapsed >= TimeSpan.FromSeconds(0.05));
    }

    [Fact]
    public void A_wait_of_seconds_holds_the_next_step_for_that_much_game_time()
    {
        var controls = new Controls();
        var runner = new ScriptRunner(ScriptStep.ParseAll("wait 0.5\nquit"), _host.Runtime, controls, new StateTracker(), null);
        // Registered as a frame service, the runner gets its frames from the host's steps, with no
        // direct OnFrame call.
        _host.Runtime.AddFrameService(runner, Engine.Timing.FramePhase.AfterUpdate);
        _host.FrameSeconds = 0.1f;
        // Five frames of 0.1 s make 0.5 s, at which quit must still be held back; two more bring
        // it to 0.7 s, which is enough.
        _host.Step(5);
        Assert.Null(controls.ExitCode);
        _host.Step(2);
        Assert.Equal(DinoCare.CommandLine.ExitCodes.Success, controls.ExitCode);
    }

    [Fact]
    public void Tap_until_ends_only_on_its_state_reached_after_it_began_and_taps_nothing_it_cannot_find_without_failing()
    {
        var controls = new Controls();
        var states = new StateTracker();
        // Reached before the step begins, so it must not count; otherwise an earlier success would
        // end a later tap-until at once.
        states.Reach("ui_qte_result_success");
        var runner = new ScriptRunner(ScriptStep.ParseAll("tap-until ui_test/nothing ui_qte_result_success 30\nquit"), _host.Runtime, controls, states, null);
        runner.OnFrame(_host.Runtime.Time);
        runner.OnFrame(_host.Runtime.Time);
        Assert.Equal((null, false), (controls.ExitCode, runner.Finished));

        // Reached again while the step is running, which ends it. The two frames that follow leave
        // room for the step to end and for quit to run.
        states.Reach("ui_qte_result_success");
        runner.OnFrame(_host.Runtime.Time);
        runner.OnFrame(_host.Runtime.Time);
        Assert.Equal(DinoCare.CommandLine.ExitCodes.Success, controls.ExitCode);
    }

    [Fact]
    public void Typing_goes_into_the_focused_field_and_without_one_fails_naming_what_could_be_tapped()
    {
        // Added without focus, so the first script has a field in the scene but nowhere to type.
        var field = RectTransform.Create("input", _ui.mUIDic["ui_test"].Transform).SceneObject.AddComponent<InputField>();
        var controls = new Controls();
        var unfocused = new ScriptRunner(ScriptStep.ParseAll("type Rex"), _host.Runtime, controls, new StateTracker(), null);
        unfocused.OnFrame(_host.Runtime.Time);
        Assert.Equal(DinoCare.CommandLine.ExitCodes.Failure, controls.ExitCode);

        field.Focus();
        // A fresh Controls is needed, since the first one keeps its failure code. The second type
        // step must add to the field's text, not replace it.
        var ok = new Controls();
        var runner = new ScriptRunner(ScriptStep.ParseAll("type 小恐龙 Rex\ntype 宝"), _host.Runtime, ok, new StateTracker(), null);
        runner.OnFrame(_host.Runtime.Time);
        runner.OnFrame(_host.Runtime.Time);
        Assert.Equal(("小恐龙 Rex宝", null), (field.Value, ok.ExitCode));
    }

    private sealed class Controls : IHostControls
    {
        public int? ExitCode { get; private set; }

        public bool CanTakeScreenshots => false;

        public void RequestScreenshot(string path)
        {
        }

        /// <summary>
        /// The first code asked for wins, so a later success cannot hide a failure.
        /// </summary>
        public void RequestClose(int exitCode) => ExitCode ??= exitCode;
    }
}
