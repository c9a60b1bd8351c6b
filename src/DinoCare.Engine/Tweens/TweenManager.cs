using System.Numerics;
using System.Runtime.CompilerServices;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Tweens;

/// <summary>
/// Runs the tweens of one runtime. It is created on first use by <see cref="For"/> and advances every tween
/// once a frame in <see cref="FramePhase.AfterUpdate"/> (after per-frame updates, routines and delayed calls,
/// before late updates). Tweens run in the order they were created. Advancing running tweens allocates nothing.
/// </summary>
public sealed class TweenManager : IFrameService
{
    private static readonly ConditionalWeakTable<EngineRuntime, TweenManager> Managers = [];
    private readonly List<Tween> _tweens = [];

    private TweenManager(EngineRuntime runtime)
    {
        Runtime = runtime;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Ease given to new tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are still active (sequences count once, with the tweens inside them not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The manager of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static TweenManager For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Managers.GetValue(runtime, static r =>
        {
            var manager = new TweenManager(r);
            r.AddFrameService(manager, FramePhase.AfterUpdate);
            return manager;
        });
    }

    /// <inheritdoc cref="Tween.To(object?, Func{float}, Action{float}, float, float)"/>
    public Tween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tween<float>(this, target, getter, setter, end, duration, FloatMath.Instance));

    /// <inheritdoc cref="Tween.To(object?, Func{float}, Action{float}, float, float)"/>
    public Tween<int> To(object? target, Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tween<int>(this, target, getter, setter, end, duration, IntMath.Instance));

    /// <inheritdoc cref="Tween.To(object?, Func{float}, Action{float}, float, float)"/>
    public Tween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tween<Color>(this, target, getter, setter, end, duration, ColorMath.Instance));

    /// <inheritdoc cref="Tween.To(object?, Func{float}, Action{float}, float, float)"/>
    public Tween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tween<Vector2>(this, target, getter, setter, end, duration, Vector2Math.Instance));

    /// <inheritdoc cref="Tween.To(object?, Func{float}, Action{float}, float, float)"/>
    public Tween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tween<Vector3>(this, target, getter, setter, end, duration, Vector3Math.Instance));

    /// <inheritdoc cref="Tween.To(object?, Func{Quaternion}, Action{Quaternion}, Quaternion, float)"/>
    public Tween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tween<Quaternion>(this, target, getter, setter, end, duration, QuaternionMath.Instance));

    /// <summary>A new empty sequence.</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(this, target));

    /// <summary>
    /// Kills every active tween whose target is <paramref name="target"/> (also inside sequences), jumping each
    /// to its end first with <paramref name="complete"/>. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;

        // Callbacks run by killing may add tweens; those are not this call's business.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null)
            {
                continue;
            }

            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s)
            {
                killed += s.KillChildrenOf(target, complete);
            }
        }

        return killed;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (_tweens[i].Parent == null)
            {
                _tweens[i].Kill(complete);
            }
        }
    }

    /// <summary>True when an active tween (or a tween in an active sequence) has <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Parent != null)
            {
                continue;
            }

            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.HasChildOf(target)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Advances every playing tween by this frame's game (or real) time.</summary>
    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);

        // Tweens created during this frame (including by callbacks below) wait for the next one.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsPlaying || t.Parent != null || t.CreatedFrame >= time.FrameCount)
            {
                continue;
            }

            try
            {
                t.Advance(t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                // A getter or setter that throws would throw every frame: stop the tween.
                EngineLog.Error($"Tween of {t.Target?.ToString() ?? "no target"} failed and was killed: {e}");
                t.Kill();
            }
        }

        RemoveFinished();
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes back a tween it let go of that is played again.</summary>
    internal void Relist(Tween tween)
    {
        tween.IsListed = true;
        _tweens.Add(tween);
    }

    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive && t.Parent == null)
            {
                _tweens[write++] = t;
            }
            else
            {
                t.IsListed = false;
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }
}
