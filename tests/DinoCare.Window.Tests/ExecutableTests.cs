/*
 * Starts the built game as a separate process and judges it from outside, by exit code, console
 * text, log file and what it leaves on disk. Runs that get past the command line are given a
 * temporary data folder, or a temporary home when the default location is itself under test. Frame
 * counts, target states and time-outs bound the runs. Exit code checks pass the whole run as their
 * message, so a failure shows what the process printed.
 */
using DinoCare.CommandLine;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests;

/// <summary>The built game run as a child process, without a window.</summary>
public sealed class ExecutableTests
{
    [Fact]
    public async Task Headless_run_quits_with_success_after_the_frames_asked_for()
    {
        using var temp = new TempFolder();
        var run = await GameProcess.RunAsync(["--headless", "--frames", "20", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));
        Assert.Contains("reached state start", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Headless_run_that_never_reaches_the_state_times_out_with_its_own_exit_code()
    {
        using var temp = new TempFolder();
        // Half a second runs out before the lab state is reached, so the time-out ends the run,
        // and its code must differ from a failure's for scripts to tell them apart.
        var run = await GameProcess.RunAsync(["--headless", "--until", "lab", "--timeout", "0.5", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Timeout, run.ToString());
    }

    [Fact]
    public async Task Headless_run_until_start_quits_with_success()
    {
        using var temp = new TempFolder();
        var run = await GameProcess.RunAsync(["--headless", "--until", "start", "--timeout", "30", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
    }

    [Fact]
    public async Task Unknown_option_prints_the_usage_and_exits_with_2()
    {
        var run = await GameProcess.RunAsync(["--fly-away"]);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.Contains("unknown option --fly-away", run.Errors, StringComparison.Ordinal);
        Assert.Contains("usage: DinoCare", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// No display named, or one named where no X server answers: the window run ends with the failure code
    /// and the reason, rather than the window library carrying on without a display and ending the process.
    /// </summary>
    [Theory]
    [InlineData(null, "--headless")]
    [InlineData(":65001", "Cannot connect to the X display :65001")]
    public async Task Without_a_display_the_window_run_fails_cleanly_and_says_why(string? display, string reason)
    {
        // Elsewhere than on Linux the test returns early and counts as passed, because these
        // display variables only decide the matter there.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        var run = await GameProcess.RunAsync(["--frames", "5", "--data-dir", temp.Path], start =>
        {
            // The child inherits the test's environment, so both variables must go. On a desktop
            // either one left in place could let the window open and the run succeed.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null)
            {
                start.Environment["DISPLAY"] = display;
            }
        });

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        // Both streams are joined, so the reason may appear on either one.
        Assert.Contains(reason, run.Output + run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_display_the_window_run_makes_nothing_in_the_home_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var home = new TempFolder();
        // No --data-dir is passed, so the game has to fall back on its default data folder.
        var run = await GameProcess.RunAsync(["--frames", "5"], start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["HOME"] = home.Path;
            // The data variable points inside the same temporary home, so a folder made through
            // either variable shows up in the final check, and an inherited value cannot send it
            // elsewhere.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home.Path, "data");
        });

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("DinoCare: no display is available", run.Errors, StringComparison.Ordinal);
        // The home must stay completely empty: the display check has to come before the data
        // folder or log is created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    [Fact]
    public async Task The_gallery_has_a_help_of_its_own()
    {
        var run = await GameProcess.RunAsync(["--gallery", "--help"]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Contains("usage: DinoCare --gallery [options]", run.Output, StringComparison.Ordinal);
        Assert.Contains("worlds (the world bundle's places)", run.Output, StringComparison.Ordinal);
    }
}
