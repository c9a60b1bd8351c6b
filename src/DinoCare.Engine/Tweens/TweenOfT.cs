namespace DinoCare.Engine.Tweens;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read and written through delegates. The start value is
/// read when the tween starts (after its delay) unless <see cref="From()"/> set it.
/// </summary>
public sealed class Tween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ITweenMath<T> _math;
    private T _endSetting;
    private T _start;
    private T _end;
    private bool _startFixed;
    private bool _relative;

    // Start and end of the loop last rendered, for incremental loops.
    private int _cachedLoop;
    private T _loopStart;
    private T _loopEnd;

    internal Tween(TweenManager manager, object? target, Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math)
        : base(manager, target, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _math = math;
        _endSetting = end;
        _end = end;
    }

    /// <summary>The value the first loop starts from (known once started, or after <see cref="From()"/>).</summary>
    public T StartValue => _start;

    /// <summary>The value the first loop ends at.</summary>
    public T EndValue => _end;

    /// <summary>
    /// Plays backwards: sets the value to the given end value at once and tweens to the value it had before.
    /// Call <see cref="SetRelative"/> first to make the end value an offset from the current value.
    /// </summary>
    public Tween<T> From()
    {
        EnsureNotStarted();
        T current = _getter();
        _start = _relative ? _math.Add(current, _endSetting) : _endSetting;
        _end = current;
        _startFixed = true;
        _setter(_start);
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> (set at once) instead of the value at start.</summary>
    public Tween<T> From(T from)
    {
        EnsureNotStarted();
        _start = from;
        _end = _relative ? _math.Add(from, _endSetting) : _endSetting;
        _startFixed = true;
        _setter(_start);
        return this;
    }

    /// <summary>
    /// Plays this tween again towards <paramref name="end"/> over <paramref name="duration"/> seconds, from the value
    /// it reads when it starts (the next frame), with the same getter, setter, ease, loops and callbacks. It may be
    /// called on a tween that has ended or is still playing, also from its own OnComplete; a tween kept and played
    /// again allocates nothing, where a new tween each time would.
    /// </summary>
    public Tween<T> Restart(T end, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _endSetting = end;
        _end = end;
        _startFixed = false;
        Duration = duration;
        Rearm();
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween<T> SetRelative()
    {
        EnsureNotStarted();
        if (_startFixed)
        {
            throw new InvalidOperationException("Call SetRelative before From.");
        }

        _relative = true;
        return this;
    }

    private protected override void OnStartup()
    {
        if (!_startFixed)
        {
            _start = _getter();
            _end = _relative ? _math.Add(_start, _endSetting) : _endSetting;
        }

        _cachedLoop = 0;
        _loopStart = _start;
        _loopEnd = _end;
    }

    private protected override void Render(int loop, double progress)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = EaseFunctions.Evaluate(Ease, (float)(backward ? 1 - progress : progress));
        T a = _start;
        T b = _end;
        if (LoopType == LoopType.Incremental)
        {
            MoveToLoop(loop);
            a = _loopStart;
            b = _loopEnd;
        }

        // The ends are set exactly, not through interpolation.
        T value = eased == 0f ? a : eased == 1f ? b : _math.Lerp(a, b, eased);
        _setter(value);
    }

    private void MoveToLoop(int loop)
    {
        if (loop < _cachedLoop)
        {
            _cachedLoop = 0;
            _loopStart = _start;
            _loopEnd = _end;
        }

        if (_cachedLoop == loop)
        {
            return;
        }

        T step = _math.Difference(_start, _end);
        while (_cachedLoop < loop)
        {
            _loopStart = _loopEnd;
            _loopEnd = _math.Add(_loopEnd, step);
            _cachedLoop++;
        }
    }

    private void EnsureNotStarted()
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("The tween has already started.");
        }
    }
}
