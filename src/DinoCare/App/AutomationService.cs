using System.Diagnostics;
using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;

namespace DinoCare.App;

/// <summary>
/// Carries out --frames, --until, --timeout and --screenshot at the end of every frame: pictures each state
/// as it is reached and the last frame, and ends the run with the right exit code.
/// </summary>
public sealed class AutomationService : IFrameService
{
    /// <summary>The first scene counts as started once it has run this many frames.</summary>
    public const int StartStateFrame = 3;

    private readonly LaunchOptions _options;
    private readonly IHostControls _host;
    private readonly Stopwatch _sinceLaunch;
    private readonly Queue<string> _newStates = new();
    private bool _warnedNoScreenshots;
    private bool _finished;
    private bool _untilReached;

    public AutomationService(LaunchOptions options, IHostControls host, StateTracker states, Stopwatch sinceLaunch)
    {
        _options = options;
        _host = host;
        _sinceLaunch = sinceLaunch;
        states.Reached += s => _newStates.Enqueue(s);
        States = states;
    }

    public StateTracker States { get; }

    public void OnFrame(FrameTime time)
    {
        if (_finished)
        {
            return;
        }

        if (time.FrameCount == StartStateFrame)
        {
            States.Reach(AppStates.Start);
        }

        while (_newStates.TryDequeue(out var state))
        {
            Log($"reached state {state} at frame {time.FrameCount}");
            Screenshot(state);
            if (state == _options.UntilState)
            {
                if (_options.BenchFrames == null)
                {
                    Finish(ExitCodes.Success);
                    return;
                }

                // The frame benchmark measures from here and quits when it is done.
                _untilReached = true;
            }
        }

        if (_options.Frames is { } frames && time.FrameCount >= frames)
        {
            Screenshot($"frame-{time.FrameCount}");
            Finish(ExitCodes.Success);
            return;
        }

        if (_options.TimeoutSeconds is { } timeout && !_untilReached && _sinceLaunch.Elapsed.TotalSeconds >= timeout)
        {
            EngineLog.Error($"state {_options.UntilState} not reached within {timeout} s");
            Screenshot("timeout");
            Finish(ExitCodes.Timeout);
        }
    }

    private static void Log(string message) => EngineLog.Info(message);

    private void Finish(int exitCode)
    {
        _finished = true;
        _host.RequestClose(exitCode);
    }

    private void Screenshot(string name)
    {
        if (_options.ScreenshotDir == null)
        {
            return;
        }

        if (!_host.CanTakeScreenshots)
        {
            if (!_warnedNoScreenshots)
            {
                EngineLog.Warning("--screenshot needs a window; no pictures are taken with --headless");
                _warnedNoScreenshots = true;
            }

            return;
        }

        _host.RequestScreenshot(Path.Combine(_options.ScreenshotDir, name + ".png"));
    }
}
