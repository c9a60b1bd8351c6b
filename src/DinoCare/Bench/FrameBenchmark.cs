using System.Diagnostics;
using DinoCare.App;
using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;

namespace DinoCare.Bench;

/// <summary>
/// Measures frames of the running game: once the launch's --until state is reached it lets the scene
/// settle, then runs --bench-frames frames and prints the CPU a frame (the main thread's and the whole
/// process's), frames per second, the slowest frame and the bytes allocated a frame, and quits.
/// </summary>
public sealed class FrameBenchmark : IFrameService
{
    /// <summary>Frames run after the state is reached before measuring (fades and first uploads end).</summary>
    public const int SettleFrames = 120;

    private readonly string _state;
    private readonly int _frames;
    private readonly IHostControls _host;
    private readonly TextWriter _output;
    private readonly string? _screenshotDir;
    private readonly Func<bool>? _ready;
    private readonly Stopwatch _wall = new();
    private bool _reached;
    private int _settle = SettleFrames;
    private int _measured = -1;
    private TimeSpan? _threadCpuStart;
    private TimeSpan _processCpuStart;
    private long _threadBytesStart;
    private long _processBytesStart;
    private long _lastFrameTicks;
    private long _slowestFrameTicks;
    private bool _done;

    /// <param name="screenshotDir">Where the settled frame's picture, "bench-STATE.png", goes (null: none).</param>
    /// <param name="ready">Settling starts only once this is also true (a scene still being set up); null: at the state.</param>
    public FrameBenchmark(string state, int frames, StateTracker states, IHostControls host, TextWriter output, string? screenshotDir = null, Func<bool>? ready = null)
    {
        ArgumentNullException.ThrowIfNull(states);
        _state = state;
        _frames = frames;
        _host = host;
        _output = output;
        _screenshotDir = screenshotDir;
        _ready = ready;
        states.Reached += s => _reached |= s == _state;
    }

    /// <summary>The figures of the finished run; null until then.</summary>
    public FrameBenchmarkResult? Result { get; private set; }

    public void OnFrame(FrameTime time)
    {
        if (!_reached || _done || (_ready != null && !_ready()))
        {
            return;
        }

        if (_settle > 0)
        {
            // The last settling frame is pictured, so the picture is drawn before the measured frames.
            if (--_settle == 0 && _screenshotDir != null && _host.CanTakeScreenshots)
            {
                _host.RequestScreenshot(Path.Combine(_screenshotDir, $"bench-{_state}.png"));
            }

            return;
        }

        if (_measured < 0)
        {
            Start();
            return;
        }

        long now = _wall.ElapsedTicks;
        _slowestFrameTicks = Math.Max(_slowestFrameTicks, now - _lastFrameTicks);
        _lastFrameTicks = now;
        if (++_measured < _frames)
        {
            return;
        }

        Finish();
    }

    private void Start()
    {
        _measured = 0;
        _threadCpuStart = CpuTime.CurrentThread();
        _processCpuStart = CpuTime.Process();
        _threadBytesStart = GC.GetAllocatedBytesForCurrentThread();
        _processBytesStart = GC.GetTotalAllocatedBytes(precise: false);
        _wall.Restart();
        _lastFrameTicks = 0;
    }

    private void Finish()
    {
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - _threadBytesStart;
        long processBytes = GC.GetTotalAllocatedBytes(precise: false) - _processBytesStart;
        var threadCpu = CpuTime.CurrentThread() - _threadCpuStart;
        var processCpu = CpuTime.Process() - _processCpuStart;
        var wall = _wall.Elapsed;
        _done = true;
        Result = new FrameBenchmarkResult(
            _state,
            _frames,
            wall,
            threadCpu / _frames,
            processCpu / _frames,
            TimeSpan.FromSeconds((double)_slowestFrameTicks / Stopwatch.Frequency),
            (double)threadBytes / _frames,
            (double)processBytes / _frames);
        var line = Result.Describe();
        EngineLog.Info(line);
        _output.WriteLine(line);
        _output.Flush();
        _host.RequestClose(ExitCodes.Success);
    }
}
