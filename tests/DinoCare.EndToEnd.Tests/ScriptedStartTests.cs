using System.Globalization;
using System.Text.RegularExpressions;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The built game's first start in an empty data folder against its embedded server, driven by a script:
/// waits on the states it reports and taps on the named elements of its dialogs.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed partial class ScriptedStartTests
{
    /// <summary>The gate's start button: the dialog "ui_door", its child "button".</summary>
    private const string GateStartButton = "ui_door/button";

    [Fact]
    public async Task First_start_reaches_the_gate_and_a_tap_on_its_start_button_opens_it_onto_the_park()
    {
        using var game = new ScriptedGame();

        var run = await game.RunAsync("wait gate 90", "tap " + GateStartButton, "wait park 30", "quit");

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();

        // The start-up's markers from the first to the gate's last, in order.
        var markers = Marker().Matches(log).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.True(markers.Count > 0, "no start-up markers in the log:\n" + log);
        Assert.Equal(0, markers[0]);
        Assert.Equal(107, markers[^1]);
        Assert.True(markers.SequenceEqual(markers.Order()) && markers.Distinct().Count() == markers.Count, "markers out of order: " + string.Join(" ", markers));
        Assert.All(Enumerable.Range(100, 8), m => Assert.Contains(m, markers));

        // The button was pressed by the script's tap (the gate's own click report), not by the watcher's shortcut.
        // (The states as the game reports them to the host: the park is reached and the script quits in one frame.)
        string[] steps = ["script line 1: wait gate 90", "\"state\":\"gate\"", "script line 2: tap " + GateStartButton, "\"event_id\":\"click_park_gate_start\"", "\"state\":\"park\"", "script: quit"];
        var at = steps.Select(s => log.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.All(at.Zip(steps), p => Assert.True(p.First >= 0, "not logged: " + p.Second + "\n" + log));
        Assert.True(at.SequenceEqual(at.Order()), "out of order:\n" + log);
        Assert.True(log.IndexOf("#***107***#", StringComparison.Ordinal) < at[2], "tapped before the gate was up:\n" + log);
        Assert.DoesNotContain("automation: pressing the gate's start button", log, StringComparison.Ordinal);
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_tap_on_an_element_that_is_not_there_ends_the_run_with_exit_code_1_naming_it()
    {
        using var game = new ScriptedGame();

        var run = await game.RunAsync("wait splash 60", "tap ui_splash/no_such_button", "quit");

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("script failed at line 2: tap ui_splash/no_such_button: no element ui_splash/no_such_button among the open dialogs (open: ui_splash", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("script: quit", File.ReadAllText(Path.Combine(game.DataFolder, "dinocare.log")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_wait_on_a_state_that_does_not_come_in_time_ends_the_run_with_exit_code_3()
    {
        using var game = new ScriptedGame();

        // Without the tap the gate stays closed: the park never comes.
        var run = await game.RunAsync("wait gate 90", "wait park 2", "quit");

        Assert.True(run.ExitCode == ExitCodes.Timeout, run.ToString());
        Assert.Contains("script failed at line 2: wait park 2: state park not reached within 2 s", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("\"state\":\"park\"", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Expect_dialog_passes_for_the_open_dialog_and_fails_with_exit_code_1_for_one_not_open()
    {
        using var game = new ScriptedGame();

        var run = await game.RunAsync("wait gate 90", "expect-dialog ui_door", "expect-dialog ui_announcement", "quit");

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("script line 2: expect-dialog ui_door", File.ReadAllText(Path.Combine(game.DataFolder, "dinocare.log")), StringComparison.Ordinal);
        Assert.Contains("script failed at line 3: expect-dialog ui_announcement: the dialog ui_announcement is not open (open: ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("script failed at line 2", run.Output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"#\*\*\*(\d+)\*\*\*#")]
    private static partial Regex Marker();
}
