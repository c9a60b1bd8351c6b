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

    [Theory]
    [InlineData("wat gate", "line 1: unknown step \"wat\"")]
    [InlineData("quit\nwait nowhere", "line 2: unknown state nowhere")]
    [InlineData("wait gate 0", "line 1: wait needs a positive number of seconds, not 0")]
    [InlineData("wait gate soon", "line 1: wait needs a positive number of seconds, not soon")]
    [InlineData("wait gate 5 6", "line 1: wait needs a state and at most")]
    [InlineData("wait", "line 1: wait needs a state")]
    [InlineData("tap", "line 1: tap needs an element's name or path")]
    [InlineData("type", "line 1: type needs the text to type")]
    [InlineData("wait 0", "line 1: wait needs a positive number of seconds, not 0")]
    [InlineData("wait -2", "line 1: wait needs a positive number of seconds, not -2")]
    [InlineData("expect-dialog ui door", "line 1: expect-dialog needs one dialog name")]
    [InlineData("screenshot ../park", "line 1: screenshot needs a file name without a folder")]
    [InlineData("quit now", "line 1: quit takes nothing after it")]
    [InlineData("sleep", "line 1: sleep needs a positive number of seconds, not nothing")]
    [InlineData("sleep 0", "line 1: sleep needs a positive number of seconds, not 0")]
    [InlineData("sleep a while", "line 1: sleep needs a positive number of seconds, not a while")]
    [InlineData("# only a comment\n\n", "the script has no steps")]
    public void A_bad_line_is_refused_naming_its_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptStep.ParseAll(text));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_reads_the_script_file_and_names_it_in_an_error()
    {
        using var folder = new TempFolder("dinocare-script");
        var good = folder.File("good.txt");
        File.WriteAllText(good, "wait gate\nquit\n");
        var bad = folder.File("bad.txt");
        File.WriteAllText(bad, "wait gate\njump\n");

        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--script", good], out var options, out var error), error);
        Assert.Equal([ScriptCommand.Wait, ScriptCommand.Quit], options.Script!.Select(s => s.Command));

        Assert.False(LaunchOptionsParser.TryParse(["--script=" + bad], out _, out error));
        Assert.Equal($"--script {bad}: line 2: unknown step \"jump\" (wait, tap, type, expect-dialog, screenshot, sleep, quit)", error);

        Assert.False(LaunchOptionsParser.TryParse(["--script", folder.File("missing.txt")], out _, out error));
        Assert.StartsWith("--script cannot read ", error, StringComparison.Ordinal);
        Assert.Contains("--script FILE", LaunchOptionsParser.Usage, StringComparison.Ordinal);
    }
}
