/*
 * Script texts go through ScriptStep.ParseAll without a game running, and the resulting steps are
 * compared with what a runner should receive: command, argument, text, seconds, points and line
 * number. Bad lines must end in a FormatException whose message starts with the place and the
 * reason. The last test goes through LaunchOptionsParser with real files, where the same errors
 * come back as a returned message that also names the file.
 */
using DinoCare.App;
using DinoCare.CommandLine;

namespace DinoCare.EndToEnd.Tests;

/// <summary>How a <c>--script</c> file is read, and how the command line takes it.</summary>
public sealed class ScriptStepTests
{
    [Fact]
    public void Steps_are_read_one_a_line_skipping_blanks_and_comments_with_their_line_numbers()
    {
        var steps = ScriptStep.ParseAll("# the gate\r\nwait GATE 90\n\n  tap ui_door/button  \nwait park\nexpect-dialog ui_door\nscreenshot park-1\nsleep 1.5\nwait 3.3\ntype 小恐龙 Rex\nquit\n");

        // Steps compare by value, the line number included. The state GATE comes out in small
        // letters, while typed text keeps its capitals and its space. A wait followed by a number
        // becomes WaitSeconds with an empty argument, and a wait for a state without a number gets
        // the default limit.
        Assert.Equal(
            [
                new ScriptStep(ScriptCommand.Wait, "gate", 90, 2),
                new ScriptStep(ScriptCommand.Tap, "ui_door/button", 0, 4),
                new ScriptStep(ScriptCommand.Wait, "park", ScriptStep.DefaultWaitSeconds, 5),
                new ScriptStep(ScriptCommand.ExpectDialog, "ui_door", 0, 6),
                new ScriptStep(ScriptCommand.Screenshot, "park-1", 0, 7),
                new ScriptStep(ScriptCommand.Sleep, "", 1.5, 8),
                new ScriptStep(ScriptCommand.WaitSeconds, "", 3.3, 9),
                new ScriptStep(ScriptCommand.Type, "小恐龙 Rex", 0, 10),
                new ScriptStep(ScriptCommand.Quit, "", 0, 11),
            ],
            steps);
    }

    [Fact]
    public void Pointer_and_expect_steps_take_screen_positions_in_pixels_or_shares_and_the_rest_of_the_line_as_text()
    {
        var steps = ScriptStep.ParseAll("double-click 225 40%\ndrag 60% 400 10.5% 400\ndrag 0 0 100% 100% 1.25\nexpect ui_hud/image_sound\nexpect-text ui_hud/text_dna DNA Lab\nfind-fight 90\nfind-fight\n");

        Assert.Equal([ScriptCommand.DoubleClick, ScriptCommand.Drag, ScriptCommand.Drag, ScriptCommand.Expect, ScriptCommand.ExpectText, ScriptCommand.FindFight, ScriptCommand.FindFight], steps.Select(s => s.Command));
        // The seconds may be left out, and the default for waits then applies.
        Assert.Equal((90, ScriptStep.DefaultWaitSeconds), (steps[5].Seconds, steps[6].Seconds));
        // A share is stored as the number written, 40 and not 0.4, with the flag telling it from
        // pixels.
        Assert.Equal([new ScriptCoordinate(225f, false), new ScriptCoordinate(40f, true)], steps[0].Points);
        // Coordinates turn back into the form they were written in, so pixels and shares can be
        // mixed in one drag and still read correctly in a message.
        Assert.Equal((ScriptStep.DefaultDragSeconds, "60% 400 10.5% 400"), (steps[1].Seconds, string.Join(' ', steps[1].Points)));
        Assert.Equal(1.25, steps[2].Seconds);
        // Points follow the order X1 Y1 X2 Y2, so index 2 is the end's X. Resolve takes the
        // window's length along that axis: 100% of 800 is 800, and 60% of 1000 is 600.
        Assert.Equal((800f, 600f), (steps[2].Points[2].Resolve(800f), steps[1].Points[0].Resolve(1000f)));
        Assert.Equal("ui_hud/image_sound", steps[3].Argument);
        // The first word is the element and the rest of the line is the text, so a text with
        // spaces needs no quotes.
        Assert.Equal(("ui_hud/text_dna", "DNA Lab"), (steps[4].Argument, steps[4].Text));
        Assert.Equal("line 5: expect-text ui_hud/text_dna DNA Lab", steps[4].ToString());
    }

    [Fact]
    public void Hold_tap_until_wheel_and_message_steps_take_their_element_state_outcome_and_host_message()
    {
        // The capitals in the state and the small letters in the message name are deliberate
        // input: the state must come out in small letters, the message name in its proper
        // spelling, GetQrCode. What follows the message name is kept as written, with its space.
        var steps = ScriptStep.ParseAll("hold ui_dna/gene_live 6\ntap-until ui_qte_second/button UI_QTE_RESULT_SUCCESS 30\ntap-until b park\nwheel win\nwheel lose 20\nmessage getqrcode https://qr.example/k 1\n");

        // For tap-until the element is the argument and the state to reach is Text, while the
        // seconds are the limit, or the default where none is given. For hold the seconds are how
        // long to press, and they are required.
        Assert.Equal(
            [
                new ScriptStep(ScriptCommand.Hold, "ui_dna/gene_live", 6, 1),
                new ScriptStep(ScriptCommand.TapUntil, "ui_qte_second/button", 30, 2) { Text = "ui_qte_result_success" },
                new ScriptStep(ScriptCommand.TapUntil, "b", ScriptStep.DefaultWaitSeconds, 3) { Text = "park" },
                new ScriptStep(ScriptCommand.Wheel, ScriptStep.WheelWin, ScriptStep.DefaultWaitSeconds, 4),
                new ScriptStep(ScriptCommand.Wheel, ScriptStep.WheelLose, 20, 5),
                new ScriptStep(ScriptCommand.Message, "GetQrCode https://qr.example/k 1", 0, 6),
            ],
            steps);
        // The text form is built from the parsed step, so it shows the state in small letters and
        // not as it was typed.
        Assert.Equal("line 2: tap-until ui_qte_second/button ui_qte_result_success 30", steps[1].ToString());
        // The input holds a backslash and an "n", two characters, which become one line break.
        // This is how a script can expect a text of several lines although a step is a single
        // line.
        Assert.Equal("Release Rexy?\nA new one", ScriptStep.ParseAll("expect-text ui_release/text_content Release Rexy?\\nA new one")[0].Text);
    }

    [Fact]
    public void Key_steps_name_one_of_the_four_keys_in_any_case()
    {
        // Capitals are accepted in any position, and the stored name is in small letters, so code
        // using the step can compare it directly.
        var steps = ScriptStep.ParseAll("key esc\nkey Enter\nkey tab\nkey SHIFT-TAB\n");

        Assert.Equal(["esc", "enter", "tab", "shift-tab"], steps.Select(s => s.Argument));
        Assert.All(steps, s => Assert.Equal(ScriptCommand.Key, s.Command));
    }

    /// <summary>
    /// Expected messages may stop early, since the check looks at the start alone; the "wait gate 5
    /// 6" case does so. Some cases sit near a border: 0 seconds is refused as well as -2, which is
    /// read as a number and not as a state, and 101% is just past the whole window. A script
    /// without any step has no line to blame, so its message carries no line number.
    /// </summary>
    [Theory]
    [InlineData("double-click 10", "line 1: double-click needs X Y")]
    [InlineData("double-click 10 20 30", "line 1: double-click needs X Y")]
    [InlineData("double-click 10 -4", "line 1: double-click needs pixels or a share of the window (\"40%\"), not -4")]
    [InlineData("double-click 101% 4", "line 1: double-click needs pixels or a share of the window (\"40%\"), not 101%")]
    [InlineData("drag 1 2 3", "line 1: drag needs X1 Y1 X2 Y2 and at most a number of seconds")]
    [InlineData("drag 1 2 3 4 0", "line 1: drag needs a positive number of seconds, not 0")]
    [InlineData("drag 1 2 3 x%", "line 1: drag needs pixels or a share of the window (\"40%\"), not x%")]
    [InlineData("expect a b", "line 1: expect needs one element's name or path")]
    [InlineData("find-fight soon", "line 1: find-fight needs a positive number of seconds, not soon")]
    [InlineData("expect-text ui_hud/text_dna", "line 1: expect-text needs an element's path and the text it should read")]
    [InlineData("wat gate", "line 1: unknown step \"wat\"")]
    [InlineData("quit\nwait nowhere", "line 2: unknown state nowhere")]
    [InlineData("wait gate 0", "line 1: wait needs a positive number of seconds, not 0")]
    [InlineData("wait gate soon", "line 1: wait needs a positive number of seconds, not soon")]
    [InlineData("wait gate 5 6", "line 1: wait needs a state and at most")]
    [InlineData("wait", "line 1: wait needs a state")]
    [InlineData("tap", "line 1: tap needs an element's name or path")]
    [InlineData("type", "line 1: type needs the text to type")]
    [InlineData("key space", "line 1: key needs esc, enter, tab or shift-tab")]
    [InlineData("key", "line 1: key needs esc, enter, tab or shift-tab")]
    [InlineData("wait 0", "line 1: wait needs a positive number of seconds, not 0")]
    [InlineData("wait -2", "line 1: wait needs a positive number of seconds, not -2")]
    [InlineData("expect-dialog ui door", "line 1: expect-dialog needs one dialog name")]
    [InlineData("screenshot ../park", "line 1: screenshot needs a file name without a folder")]
    [InlineData("quit now", "line 1: quit takes nothing after it")]
    [InlineData("sleep", "line 1: sleep needs a positive number of seconds, not nothing")]
    [InlineData("sleep 0", "line 1: sleep needs a positive number of seconds, not 0")]
    [InlineData("sleep a while", "line 1: sleep needs a positive number of seconds, not a while")]
    [InlineData("hold ui_dna/gene_live", "line 1: hold needs an element's path and a number of seconds")]
    [InlineData("hold ui_dna/gene_live 0", "line 1: hold needs a positive number of seconds, not 0")]
    [InlineData("tap-until ui_qte_second/button", "line 1: tap-until needs an element's path, a state and at most a number of seconds")]
    [InlineData("tap-until b nowhere", "line 1: unknown state nowhere")]
    [InlineData("tap-until b park soon", "line 1: tap-until needs a positive number of seconds, not soon")]
    [InlineData("wheel", "line 1: wheel needs win or lose and at most a number of seconds")]
    [InlineData("wheel draw", "line 1: wheel needs win or lose and at most a number of seconds")]
    [InlineData("wheel win 0", "line 1: wheel needs a positive number of seconds, not 0")]
    [InlineData("message", "line 1: message needs a host message: empty host message")]
    [InlineData("message Shake 1", "line 1: message needs a host message: unknown host message Shake (one of ChangeLanguage, GetQrCode)")]
    [InlineData("# only a comment\n\n", "the script has no steps")]
    public void A_bad_line_is_refused_naming_its_line(string text, string message)
    {
        // Assert.Throws accepts this exact exception type and not a derived one.
        var e = Assert.Throws<FormatException>(() => ScriptStep.ParseAll(text));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_reads_the_script_file_and_names_it_in_an_error()
    {
        // The folder is disposed at the end of the test, so both files have to be read before
        // then.
        using var folder = new TempFolder("dinocare-script");
        var good = folder.File("good.txt");
        File.WriteAllText(good, "wait gate\nquit\n");
        var bad = folder.File("bad.txt");
        File.WriteAllText(bad, "wait gate\njump\n");

        // The parser's error is passed as the assertion's message, so a failure here says why the
        // options were refused.
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--script", good], out var options, out var error), error);
        Assert.Equal([ScriptCommand.Wait, ScriptCommand.Quit], options.Script!.Select(s => s.Command));

        Assert.False(LaunchOptionsParser.TryParse(["--script=" + bad], out _, out error));
        // Compared in full, with the list of known steps in order, so adding, removing or
        // reordering a step command means changing this text too.
        Assert.Equal($"--script {bad}: line 2: unknown step \"jump\" (wait, tap, type, key, double-click, drag, expect-dialog, expect, expect-text, find-fight, screenshot, sleep, hold, tap-until, wheel, message, quit)", error);

        // A file that cannot be read must give false and a message like any other bad option, not
        // an exception.
        Assert.False(LaunchOptionsParser.TryParse(["--script", folder.File("missing.txt")], out _, out error));
        Assert.StartsWith("--script cannot read ", error, StringComparison.Ordinal);
        Assert.Contains("--script FILE", LaunchOptionsParser.Usage, StringComparison.Ordinal);
    }
}
