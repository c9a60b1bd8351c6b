using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Input;
using DinoCare.Engine.Timing;

namespace DinoCare.App;

/// <summary>
/// The finger a script presses with: a plan of where it is down, frame by frame (none: up), reported among the
/// frame's touches as a finger of its own, so that the UI, the gesture recognisers and the game see it as they see
/// a real one. Without a window nothing polls the touches, so the pointer does the frame's polling itself.
/// </summary>
public sealed class ScriptPointer : IFrameService
{
    /// <summary>The script's finger; apart from the mouse's (0, 1) and the touch screen's (100 and above).</summary>
    public const int FingerId = 7;

    /// <summary>
    /// Frames a tap of a double click is down, and frames between its two taps: one each, so that the double click
    /// stays within the gestures' time limits (0.3 s between taps) even when a loaded machine draws slow frames.
    /// </summary>
    public const int TapFrames = 1;

    private readonly EngineRuntime _runtime;
    private readonly bool _polls;
    private readonly Queue<Vector2?> _plan = new();
    private Vector2? _reported;
    private Vector2? _held;

    /// <param name="runtime">The game's runtime.</param>
    /// <param name="polls">Whether the pointer polls the frame's touches itself (no window does).</param>
    public ScriptPointer(EngineRuntime runtime, bool polls)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _polls = polls;
        GestureSystem.For(runtime).Touches.Reporting += Report;
    }

    /// <summary>True while the finger still has frames to play.</summary>
    public bool Busy => _plan.Count > 0;

    /// <summary>Down at <paramref name="at"/> from the next frame on, and kept there until <see cref="Lift"/>.</summary>
    public void Hold(Vector2 at) => _held = at;

    /// <summary>Ends a <see cref="Hold"/>: the finger is up in the next frame (<see cref="Busy"/> until then).</summary>
    public void Lift()
    {
        if (_held != null)
        {
            _held = null;
            _plan.Enqueue(null);
        }
    }

    /// <summary>Two quick taps at <paramref name="at"/> (window pixels from the top-left).</summary>
    public void DoubleClick(Vector2 at)
    {
        for (int tap = 0; tap < 2; tap++)
        {
            for (int i = 0; i < TapFrames; i++)
            {
                _plan.Enqueue(at);
            }

            for (int i = 0; i < TapFrames; i++)
            {
                _plan.Enqueue(null);
            }
        }
    }

    /// <summary>Down at <paramref name="from"/>, moving evenly to <paramref name="to"/> over <paramref name="frames"/> frames, then up.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        _plan.Enqueue(from);
        for (int i = 1; i <= frames; i++)
        {
            _plan.Enqueue(Vector2.Lerp(from, to, i / (float)frames));
        }

        _plan.Enqueue(to);
        _plan.Enqueue(null);
    }

    /// <summary>Polls the frame's touches when no window does; before the recognisers advance.</summary>
    public void OnFrame(FrameTime time)
    {
        if (!_polls)
        {
            return;
        }

        var touches = GestureSystem.For(_runtime).Touches;
        touches.BeginFrame(time.UnscaledTime);
        touches.EndFrame();
        UiInputRouting.Route(_runtime, null);
    }

    private void Report(TouchInput touches)
    {
        if (_plan.Count == 0)
        {
            if (_held is { } held)
            {
                _reported = held;
                touches.Report(FingerId, held);
            }

            return;
        }

        _reported = _plan.Dequeue();
        if (_reported is { } at)
        {
            touches.Report(FingerId, at);
        }
    }

    /// <summary>Where the finger is down now, or none.</summary>
    public Vector2? Position => _reported;
}
