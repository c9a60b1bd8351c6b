using System.Collections;

namespace DinoCare.Engine.Routines;

/// <summary>
/// A resumable routine owned by a component. What it yields decides when it resumes:
/// <c>null</c> — the next frame; <see cref="WaitSeconds"/> / <see cref="WaitRealSeconds"/> — after that much
/// game / real time; an <see cref="IRoutineWait"/> (conditions, operations) — the first later frame it is done;
/// a <see cref="Task"/> — the first frame after it completed; another <see cref="Routine"/> — when that one
/// has finished; an <see cref="IEnumerator"/> — runs it as a nested routine at once, resuming the outer one as
/// soon as the inner ends. Waits are checked from the frame after the yield, never in the same frame.
/// </summary>
public sealed class Routine
{
    /// <summary>Seconds by which a timed wait may end early, so that frame times summed in floats still land on the frame.</summary>
    public const double TimeTolerance = 1e-6;

    private readonly Stack<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    private double _until;
    private object? _waitObject;
    private long _yieldFrame;

    internal Routine(Scene.Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    private enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Poll,
        Task,
        Routine,
    }

    public Scene.Component Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine ran to its end (not stopped).</summary>
    public bool IsFinished { get; private set; }

    internal void MarkStopped() => IsRunning = false;

    /// <summary>Advances the routine if its wait is over. Returns false once it is no longer running.</summary>
    internal bool Tick(Timing.FrameTime time)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (time.FrameCount <= _yieldFrame || !WaitOver(time))
        {
            return true;
        }

        Advance(time);
        return IsRunning;
    }

    /// <summary>Runs up to the first wait.</summary>
    internal void Begin(Timing.FrameTime time) => Advance(time);

    private bool WaitOver(Timing.FrameTime time) => _wait switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => time.GameTime >= _until - TimeTolerance,
        WaitKind.RealTime => time.UnscaledTime >= _until - TimeTolerance,
        WaitKind.Poll => !((IRoutineWait)_waitObject!).KeepWaiting,
        WaitKind.Task => ((Task)_waitObject!).IsCompleted,
        WaitKind.Routine => !((Routine)_waitObject!).IsRunning,
        _ => true,
    };

    private void Advance(Timing.FrameTime time)
    {
        _waitObject = null;
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Routine of '{Owner.Name}' failed: {e}");
                Finish(stopped: true);
                return;
            }

            if (!IsRunning)
            {
                return; // stopped from inside its own step
            }

            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish(stopped: false);
                    return;
                }

                continue; // the outer routine resumes at once
            }

            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            _yieldFrame = time.FrameCount;
            switch (y)
            {
                case null:
                    _wait = WaitKind.Frame;
                    break;
                case WaitSeconds s:
                    _wait = WaitKind.GameTime;
                    _until = time.GameTime + s.Seconds;
                    break;
                case WaitRealSeconds s:
                    _wait = WaitKind.RealTime;
                    _until = time.UnscaledTime + s.Seconds;
                    break;
                case IRoutineWait w:
                    _wait = WaitKind.Poll;
                    _waitObject = w;
                    break;
                case Task t:
                    _wait = WaitKind.Task;
                    _waitObject = t;
                    break;
                case Routine r:
                    _wait = WaitKind.Routine;
                    _waitObject = r;
                    break;
                default:
                    _wait = WaitKind.Frame; // any other value waits one frame
                    break;
            }

            return;
        }
    }

    private void Finish(bool stopped)
    {
        IsRunning = false;
        IsFinished = !stopped;
        _stack.Clear();
        Owner.StopRoutine(this);
    }
}
