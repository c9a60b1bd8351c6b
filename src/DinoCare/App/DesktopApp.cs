using System.Diagnostics;
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Engine.Content;
using DinoCare.Engine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;
using DinoCare.Welcome;
using GameApp = DinoCare.Game.App;

namespace DinoCare.App;

/// <summary>Starts the game from its launch options, in the window or headless, and returns the exit code.</summary>
public static class DesktopApp
{
    /// <summary>Frames per second of the headless loop, matching the window's cap.</summary>
    public const int HeadlessFps = RaylibWindowOptions.DefaultTargetFps;

    /// <summary>Shortest frame the headless loop reports, in seconds, so time always moves forward.</summary>
    private const double MinFrameSeconds = 1e-4;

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
            dataFolder = PersistentData.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync($"DinoCare: cannot use the data folder: {e.Message}").ConfigureAwait(false);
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
            launch = Task.Run(() => GameLaunch.PrepareAsync(options, dataFolder, Environment.GetEnvironmentVariables(), TimeProvider.System));
            using var settings = new SettingsStore(Path.Combine(dataFolder, PersistentData.SettingsFileName));
            GameApp.PersistentDataPath = dataFolder;
            return options.Headless
                ? await RunHeadlessAsync(options, settings, launch, sinceLaunch).ConfigureAwait(false)
                : RunWindow(options, settings, launch, sinceLaunch);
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
    private static int RunWindow(LaunchOptions options, SettingsStore settings, Task<GameLaunch> launch, Stopwatch sinceLaunch)
    {
        using var runtime = new EngineRuntime { Settings = settings };
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, options.Size is { } size ? new RaylibWindowOptions { Width = size.Width, Height = size.Height } : null);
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
            using var starter = Start(runtime, options, controls, launch, sinceLaunch);
            host.Run();
            return controls.ExitCode;
        }
    }

    /// <summary>The same scene without a window, paced to <see cref="HeadlessFps"/> with each frame's real duration.</summary>
    private static async Task<int> RunHeadlessAsync(LaunchOptions options, SettingsStore settings, Task<GameLaunch> launch, Stopwatch sinceLaunch)
    {
        using var host = options.Size is { } size ? new HeadlessHost(width: size.Width, height: size.Height) : new HeadlessHost();
        host.Runtime.Settings = settings;
        var controls = new HeadlessControls();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            controls.RequestClose(ExitCodes.Success);
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            using var starter = Start(host.Runtime, options, controls, launch, sinceLaunch);
            var frameInterval = TimeSpan.FromSeconds(1.0 / HeadlessFps);
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            while (!controls.CloseRequested)
            {
                var frameStart = clock.Elapsed;
                host.FrameSeconds = (float)Math.Max(MinFrameSeconds, (frameStart - last).TotalSeconds);
                last = frameStart;
                host.Step();
                var wait = frameStart + frameInterval - clock.Elapsed;
                if (wait > TimeSpan.Zero && !controls.CloseRequested)
                {
                    await Task.Delay(wait).ConfigureAwait(false);
                }
            }

            return controls.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    /// <summary>The first scene, automation, and the game once its launch is ready.</summary>
    private static GameStarter Start(EngineRuntime runtime, LaunchOptions options, IHostControls controls, Task<GameLaunch> launch, Stopwatch sinceLaunch)
    {
        var states = new StateTracker();
        runtime.AddFrameService(new AutomationService(options, controls, states, sinceLaunch), FramePhase.EndOfFrame);
        runtime.AddFrameService(new LoginWatcher(states), FramePhase.EndOfFrame);
        var watcher = new GameStateWatcher(states, GameStateWatcher.IsPastGate(options.UntilState));
        runtime.AddFrameService(watcher, FramePhase.EndOfFrame);
        if (options.Script is { } script)
        {
            runtime.AddFrameService(new ScriptRunner(script, runtime, controls, states, options.ScreenshotDir), FramePhase.EndOfFrame);
        }

        WelcomeScene.Register(runtime);
        runtime.Scenes.Load(WelcomeScene.Name);
        var starter = new GameStarter(runtime, options, controls, launch, readStandardInput: true, watcher);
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

    private sealed class HeadlessControls : IHostControls
    {
        private volatile bool _closeRequested;

        public int ExitCode { get; private set; } = ExitCodes.Success;

        public bool CloseRequested => _closeRequested;

        public bool CanTakeScreenshots => false;

        public void RequestScreenshot(string path)
        {
        }

        public void RequestClose(int exitCode)
        {
            ExitCode = exitCode;
            _closeRequested = true;
        }
    }
}
