using System.Diagnostics;
using DinoCare.Bench;
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Engine.Content;
using DinoCare.Engine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;
using DinoCare.Game;
using DinoCare.Welcome;

namespace DinoCare.App;

/// <summary>Starts the game from its launch options, in the window or headless, and returns the exit code.</summary>
public static class DesktopApp
{
    /// <summary>Frames per second of the headless loop, matching the window's cap.</summary>
    public const int HeadlessFps = RaylibWindowOptions.DefaultTargetFps;

    public static async Task<int> RunAsync(LaunchOptions options)
    {
        var sinceLaunch = Stopwatch.StartNew();

        // Without a display nothing is made: no data folder, no profile, no log.
        if (!options.Headless && !RaylibHost.IsDisplayAvailable)
        {
            await Console.Error.WriteLineAsync(
                "DinoCare: no display is available (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under a virtual display such as xvfb-run.").ConfigureAwait(false);
            return ExitCodes.Failure;
        }

        string dataFolder;
        try
        {
            dataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataDir) ? PersistentData.DefaultFolder : options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            await Console.Error.WriteLineAsync($"DinoCare: cannot use the data folder: {e.Message}").ConfigureAwait(false);
            return ExitCodes.Failure;
        }

        // A folder that cannot be written (read-only, or a file where it should be) is told before anything starts;
        // so is one another game plays on (it would share the settings, the log and the downloads' files).
        var problem = DataFolderCheck.Open(dataFolder, out var held);
        using var instance = held;
        if (problem != null)
        {
            int language = DataFolderCheck.LanguageFor(options.Language, dataFolder, System.Globalization.CultureInfo.CurrentUICulture);
            await Console.Error.WriteLineAsync("DinoCare: " + DataFolderCheck.Message(language, dataFolder, problem)).ConfigureAwait(false);
            return ExitCodes.Failure;
        }

        if (instance == null)
        {
            int language = DataFolderCheck.LanguageFor(options.Language, dataFolder, System.Globalization.CultureInfo.CurrentUICulture);
            await Console.Error.WriteLineAsync("DinoCare: " + DataFolderCheck.RunningMessage(language, dataFolder)).ConfigureAwait(false);
            return ExitCodes.Failure;
        }

        Log.OpenFile(dataFolder);
        if (!options.Verbose)
        {
            Log.RemoveSink(ConsoleLogSink.Instance);
            Log.AddSink(QuietConsoleSink.Instance);
        }

        // The store beside the executable, then its generated part (written by the launch before the game starts).
        BuiltInResources.SetDefault(GeneratedContent.Store(dataFolder));
        Task<GameLaunch>? launch = null;
        try
        {
            Log.Info($"DinoCare starting ({(options.Headless ? "headless" : "window")}), data folder {dataFolder}");

            // The launch (settings, profile, servers) is made beside the first frames, so that the window
            // stays on this thread and the welcome scene shows meanwhile.
            var preparation = new PreparationProgress();
            launch = Task.Run(() => GameLaunch.PrepareAsync(options, dataFolder, Environment.GetEnvironmentVariables(), TimeProvider.System, preparation));
            using var settings = new SettingsStore(Path.Combine(dataFolder, PersistentData.SettingsFileName));
            return options.Headless
                ? RunHeadless(options, settings, launch, preparation, sinceLaunch)
                : RunWindow(options, settings, launch, preparation, sinceLaunch);
        }
        finally
        {
            if (launch != null)
            {
                await EndLaunchAsync(launch).ConfigureAwait(false);
            }

            Log.CloseFile();
            if (Log.RemoveSink(QuietConsoleSink.Instance))
            {
                Log.AddSink(ConsoleLogSink.Instance);
            }
        }
    }

    /// <summary>Stops what the launch started (the embedded server), once it has finished starting.</summary>
    private static async Task EndLaunchAsync(Task<GameLaunch> launch)
    {
        try
        {
            await (await launch.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (LaunchException)
        {
            // Already reported when the game was to start.
        }
    }

    /// <summary>The window runs on the calling (main) thread from start to end.</summary>
    private static int RunWindow(LaunchOptions options, SettingsStore settings, Task<GameLaunch> launch, PreparationProgress preparation, Stopwatch sinceLaunch)
    {
        using var runtime = new EngineRuntime { Settings = settings };
        RaylibHost host;
        try
        {
            // The size on the command line wins; else the window opens as it was left.
            var kept = WindowPlacement.Load(settings);
            host = new RaylibHost(runtime, new RaylibWindowOptions
            {
                Antialiasing = options.Antialiasing,
                Width = options.Size?.Width ?? kept?.Width ?? RaylibWindowOptions.DefaultWidth,
                Height = options.Size?.Height ?? kept?.Height ?? RaylibWindowOptions.DefaultHeight,
                Position = options.Size == null && kept is { X: { } x, Y: { } y } ? (x, y) : null,
            });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return ExitCodes.Failure;
        }

        using (host)
        {
            host.ScreenshotSaved += (path, ok) =>
            {
                if (ok)
                {
                    Log.Info($"screenshot saved: {path}");
                }
            };
            var controls = new WindowControls(host);
            // A size given on the command line is for that run only; the player's own is kept.
            var keeper = options.Size == null ? new WindowPlacementKeeper(settings, () => ReadPlacement(host), WindowPlacement.Load(settings)) : null;
            if (keeper != null)
            {
                runtime.AddFrameService(keeper, FramePhase.EndOfFrame);
            }

            using var starter = Start(runtime, options, controls, launch, preparation, sinceLaunch);
            host.Run();
            keeper?.SaveNow();
            settings.FlushIfDirty();
            return controls.ExitCode;
        }
    }

    private static WindowPlacement ReadPlacement(RaylibHost host)
    {
        var (x, y) = host.WindowPosition;
        return new WindowPlacement(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight, x, y);
    }

    /// <summary>
    /// The same scene without a window, on the calling (main) thread, paced to <see cref="HeadlessFps"/>
    /// with each frame's real duration.
    /// </summary>
    private static int RunHeadless(LaunchOptions options, SettingsStore settings, Task<GameLaunch> launch, PreparationProgress preparation, Stopwatch sinceLaunch)
    {
        using var host = options.Size is { } size ? new HeadlessHost(width: size.Width, height: size.Height) : new HeadlessHost();
        host.Runtime.Settings = settings;
        using var loop = new PacedLoop(host, HeadlessFps);
        var controls = new HeadlessControls(loop);
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            controls.RequestClose(ExitCodes.Success);
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            using var starter = Start(host.Runtime, options, controls, launch, preparation, sinceLaunch);
            loop.Run();
            return controls.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    /// <summary>The first scene, automation, and the game once its launch is ready.</summary>
    private static GameStarter Start(EngineRuntime runtime, LaunchOptions options, IHostControls controls, Task<GameLaunch> launch, PreparationProgress preparation, Stopwatch sinceLaunch)
    {
        var states = new StateTracker();
        runtime.AddFrameService(new AutomationService(options, controls, states, sinceLaunch), FramePhase.EndOfFrame);

        // The game tells where it is; automation hears it under the command line's names.
        GameStates.For(runtime).Reached += state => states.Reach(AppStates.Of(state));
        // Automation past the gate (the --until state, or a script's wait for the lab) has the gate pressed, and the park's button on the way;
        // a script that waits for the park or the nursery presses its own buttons.
        var target = GateOpener.IsPastGate(options.UntilState) ? options.UntilState
            : options.Script?.Any(s => s.Command == ScriptCommand.Wait && s.Argument == AppStates.Lab) == true ? AppStates.Lab : null;
        if (target != null)
        {
            runtime.AddFrameService(new GateOpener(runtime, states, target), FramePhase.EndOfFrame);
        }

        if (options.BenchFrames is { } benchFrames && options.UntilState is { } benchState)
        {
            BenchHerd? herd = null;
            if (options.BenchHerd is { } placement)
            {
                herd = new BenchHerd(runtime, placement, states);
                runtime.AddFrameService(herd, FramePhase.BeforeUpdate);
            }

            var ready = herd != null ? () => herd.Ready : (Func<bool>?)null;
            runtime.AddFrameService(new FrameBenchmark(benchState, benchFrames, states, controls, Console.Out, options.ScreenshotDir, ready), FramePhase.EndOfFrame);
        }

        if (options.Script is { } script)
        {
            // The script's finger; without a window it polls the frame's touches itself.
            var pointer = new ScriptPointer(runtime, polls: options.Headless);
            runtime.AddFrameService(pointer, FramePhase.BeforeUpdate);
            runtime.AddFrameService(new ScriptRunner(script, runtime, controls, states, options.ScreenshotDir, pointer), FramePhase.EndOfFrame);
        }

        WelcomeScene.Register(runtime, preparation);
        runtime.Scenes.Load(WelcomeScene.Name);
        var starter = new GameStarter(runtime, options, controls, launch, readStandardInput: true);
        runtime.AddFrameService(starter, FramePhase.BeforeUpdate);
        states.Reached += state => ReportState(launch, state);
        return starter;
    }

    /// <summary>Each state reached goes to the events file as well.</summary>
    private static void ReportState(Task<GameLaunch> launch, string state)
    {
        if (launch.IsCompletedSuccessfully)
        {
            launch.GetAwaiter().GetResult().Events.Write("state", ("state", state)); // completed: this does not wait
        }
    }

    private sealed class WindowControls(RaylibHost host) : IHostControls
    {
        public int ExitCode { get; private set; } = ExitCodes.Success;

        public bool CanTakeScreenshots => true;

        public void RequestScreenshot(string path) => host.RequestScreenshot(path);

        public void RequestClose(int exitCode)
        {
            ExitCode = exitCode;
            host.RequestClose();
        }
    }

    private sealed class HeadlessControls(PacedLoop loop) : IHostControls
    {
        public int ExitCode { get; private set; } = ExitCodes.Success;

        public bool CanTakeScreenshots => false;

        public void RequestScreenshot(string path)
        {
        }

        public void RequestClose(int exitCode)
        {
            ExitCode = exitCode;
            loop.RequestStop();
        }
    }
}
