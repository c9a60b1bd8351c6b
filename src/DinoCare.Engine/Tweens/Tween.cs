using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tweens;

/// <summary>
/// A running change of a value over time, advanced by its runtime's <see cref="TweenManager"/> once a frame.
/// <para>
/// Timing: a tween first advances in the frame after the one it was created in, by that frame's game time
/// (or real time after <c>SetUpdate(unscaled: true)</c>). After <see cref="Delay"/> it captures its start value
/// and plays each loop over <see cref="Duration"/> seconds. On the last frame the value is set to exactly the
/// end value of the last loop, then OnUpdate runs, then OnStepComplete, then OnComplete (once), then OnKill.
/// </para>
/// <para>
/// A tween whose target is a <see cref="Component"/>, <see cref="SceneObject"/> or <see cref="Transform"/> that
/// has been destroyed is killed quietly (no more callbacks except OnKill). Callbacks may kill this or any tween
/// and start new ones; a callback that throws is logged and its tween killed.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>Time, in seconds, by which a tween may fall short of its end and still count as finished
    /// (so that frame times that do not add up exactly, such as 1/60 s, do not cost an extra frame).</summary>
    public const double EndToleranceSeconds = 1e-5;

    private TweenState _state;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private double _elapsed;
    private int _loops = 1;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Manager = manager;
        Target = target;
        Duration = duration;
        Ease = manager.DefaultEase;
        CreatedFrame = manager.Runtime.Time.FrameCount;
    }

    private enum TweenState
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }

    /// <summary>The manager that runs this tween.</summary>
    public TweenManager Manager { get; }

    /// <summary>The object this tween belongs to, for <see cref="TweenManager.Kill"/>; may be null.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one loop (after the delay).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds to wait before the first loop.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>Whether the tween follows real time instead of (scalable) game time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds advanced so far, delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state is TweenState.Waiting or TweenState.Running;

    /// <summary>True once the tween reached its end (not when it was killed).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>True when paused with <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Delay plus every loop, in seconds; infinity when it loops for ever.</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * _loops);

    /// <summary>The sequence this tween was placed in, if any; the sequence then drives it.</summary>
    public Sequence? Parent { get; private set; }

    internal long CreatedFrame { get; private set; }

    /// <summary>True while the manager holds it (from its creation until the frame after it ended).</summary>
    internal bool IsListed { get; set; } = true;

    internal bool IsStarted { get; private set; }

    /// <summary>Tweens <paramref name="setter"/> from the value of <paramref name="getter"/> at start to
    /// <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    /// <param name="target">What the value belongs to, for kill by target and the destroyed check; may be null.</param>
    public static Tween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)"/>
    public static Tween<int> To(object? target, Func<int> getter, Action<int> setter, int end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)"/>
    public static Tween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)"/>
    public static Tween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <inheritdoc cref="To(object?, Func{float}, Action{float}, float, float)"/>
    public static Tween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <summary>Turns a rotation along the shortest arc; see <see cref="To(object?, Func{float}, Action{float}, float, float)"/>.</summary>
    public static Tween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        ManagerFor(target).To(target, getter, setter, end, duration);

    /// <summary>A new empty sequence in the target's runtime (or the current one).</summary>
    public static Sequence Sequence(object? target = null) => ManagerFor(target).Sequence(target);

    /// <summary>Kills every tween of <paramref name="target"/> in its runtime; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => ManagerFor(target).Kill(target, complete);

    /// <summary>
    /// The manager of the runtime that <paramref name="target"/> lives in (for components, scene objects and
    /// transforms), or else of <see cref="EngineRuntime.Current"/>.
    /// </summary>
    public static TweenManager ManagerFor(object? target)
    {
        var runtime = target switch
        {
            Component c => c.SceneObject.Runtime,
            SceneObject o => o.Runtime,
            Transform t => t.SceneObject.Runtime,
            _ => null,
        };
        return TweenManager.For(runtime ?? EngineRuntime.Current);
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        _state = TweenState.Killed;
        OnKilled();
        Invoke(_onKill);
    }

    /// <summary>
    /// Jumps to the end: sets the end value of the last loop (an endless tween ends its current loop) and runs
    /// OnUpdate, OnStepComplete, OnComplete and OnKill.
    /// </summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!EnsureStarted())
        {
            return;
        }

        Finish(_loops < 0 ? CompletedLoops : _loops - 1);
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => IsPaused = false;

    internal void AssignEase(Ease ease) => Ease = ease;

    internal void AssignDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = seconds;
    }

    internal void AssignLoops(int loops, LoopType type)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        _loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    internal void AssignUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void AssignOnStart(Action? callback) => _onStart = callback;

    internal void AssignOnUpdate(Action? callback) => _onUpdate = callback;

    internal void AssignOnStepComplete(Action? callback) => _onStepComplete = callback;

    internal void AssignOnComplete(Action? callback) => _onComplete = callback;

    internal void AssignOnKill(Action? callback) => _onKill = callback;

    internal void AttachTo(Sequence parent)
    {
        if (Parent != null || IsStarted || !IsActive)
        {
            throw new InvalidOperationException("Only a fresh tween that is not in a sequence yet can join a sequence.");
        }

        if (_loops < 0)
        {
            throw new InvalidOperationException("A tween that loops for ever cannot be placed in a sequence.");
        }

        if (parent.Manager != Manager)
        {
            throw new InvalidOperationException("A sequence and its tweens must belong to the same runtime.");
        }

        Parent = parent;
    }

    /// <summary>Advances by <paramref name="seconds"/> (top-level tweens, from the manager).</summary>
    internal void Advance(double seconds) => AdvanceTo(_elapsed + seconds);

    /// <summary>Plays forward to <paramref name="elapsed"/> seconds (delay included) with callbacks.</summary>
    internal void AdvanceTo(double elapsed)
    {
        if (!IsActive)
        {
            return;
        }

        _elapsed = elapsed;
        if (IsTargetDestroyed())
        {
            Kill();
            return;
        }

        double play = _elapsed - Delay;
        if (play < -EndToleranceSeconds)
        {
            return;
        }

        if (!EnsureStarted())
        {
            return;
        }

        if (_loops > 0 && play >= (Duration * (double)_loops) - EndToleranceSeconds)
        {
            Finish(_loops - 1);
            return;
        }

        int loop;
        double progress;
        if (Duration <= 0f)
        {
            // Only an endless tween of no length gets here: it rests at the end of its first loop.
            loop = 0;
            progress = 1;
        }
        else
        {
            play = Math.Max(0, play);
            loop = (int)Math.Min(Math.Floor(play / Duration), int.MaxValue - 1);
            progress = Math.Clamp((play - (loop * (double)Duration)) / Duration, 0, 1);
        }

        Render(loop, progress);
        if (!IsActive || !Invoke(_onUpdate))
        {
            return;
        }

        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            if (!Invoke(_onStepComplete))
            {
                return;
            }
        }
    }

    /// <summary>Sets the value for <paramref name="elapsed"/> seconds without running callbacks (sequences
    /// playing backwards). Does nothing before the tween has started.</summary>
    internal void SeekQuietly(double elapsed)
    {
        if (!IsStarted || _state == TweenState.Killed || IsTargetDestroyed())
        {
            return;
        }

        _elapsed = elapsed;
        double play = Math.Max(0, elapsed - Delay);
        if (_loops > 0 && play >= (Duration * (double)_loops) - EndToleranceSeconds)
        {
            Render(_loops - 1, 1);
            return;
        }

        if (Duration <= 0f)
        {
            Render(0, 1);
            return;
        }

        int loop = (int)Math.Floor(play / Duration);
        Render(loop, Math.Clamp((play - (loop * (double)Duration)) / Duration, 0, 1));
    }

    /// <summary>
    /// Makes an ended (completed or killed) or still playing top-level tween new again: not started, its loops and
    /// time from zero, waiting for the next frame, with its ease, delay, loops and callbacks kept; back in its
    /// manager if the manager has let it go. Playing a kept tween again this way allocates nothing.
    /// </summary>
    private protected void Rearm()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence is played again by its sequence.");
        }

        _state = TweenState.Waiting;
        _elapsed = 0;
        CompletedLoops = 0;
        IsStarted = false;
        IsPaused = false;
        CreatedFrame = Manager.Runtime.Time.FrameCount;
        if (!IsListed)
        {
            Manager.Relist(this);
        }
    }

    /// <summary>Returns to the start value, ready to play again (sequences starting a new loop).</summary>
    internal void Rewind()
    {
        if (_state == TweenState.Killed)
        {
            return;
        }

        if (IsStarted && !IsTargetDestroyed())
        {
            Render(0, 0);
        }

        _elapsed = 0;
        CompletedLoops = 0;
        _state = IsStarted ? TweenState.Running : TweenState.Waiting;
    }

    /// <summary>Captures start values; the first time only.</summary>
    private protected abstract void OnStartup();

    /// <summary>Applies the value at <paramref name="progress"/> (0..1) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, double progress);

    /// <summary>Runs when the tween is killed before completing.</summary>
    private protected virtual void OnKilled()
    {
    }

    private protected bool IsTargetDestroyed() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Runs a callback; false when the tween is no longer active afterwards.</summary>
    private protected bool Invoke(Action? callback)
    {
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Tween callback failed: {e}");
                if (IsActive)
                {
                    _state = TweenState.Killed;
                    OnKilled();
                    if (callback != _onKill)
                    {
                        InvokeQuietly(_onKill);
                    }
                }
            }
        }

        return IsActive;
    }

    private static void InvokeQuietly(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Error($"Tween callback failed: {e}");
        }
    }

    private bool EnsureStarted()
    {
        if (IsStarted)
        {
            return true;
        }

        IsStarted = true;
        _state = TweenState.Running;
        OnStartup();
        return Invoke(_onStart);
    }

    private void Finish(int lastLoop)
    {
        Render(lastLoop, 1);
        if (!IsActive || !Invoke(_onUpdate))
        {
            return;
        }

        while (CompletedLoops <= lastLoop)
        {
            CompletedLoops++;
            if (!Invoke(_onStepComplete))
            {
                return;
            }
        }

        _state = TweenState.Completed;
        InvokeQuietly(_onComplete);
        InvokeQuietly(_onKill);
    }
}
