namespace DinoCare.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as a single tween. <see cref="Append"/> places a
/// tween after everything so far, <see cref="Join"/> beside the last appended one, <see cref="Insert"/> at a
/// given time; intervals and callbacks fill gaps and mark moments. A tween inside a sequence reads its start
/// value when the sequence reaches it, so chained moves of one value continue from each other.
/// <para>
/// The sequence's own ease (Linear unless set) reshapes its timeline. Each loop played forwards runs the
/// inner tweens' callbacks and the sequence's callbacks again; Restart and Incremental loops rewind the inner
/// tweens to their start values (last first); a Yoyo loop played backwards only sets values. Killing the
/// sequence kills the tweens inside it. A sequence cannot change once it has started.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>Most whole loops played out with callbacks when one frame jumps over several; earlier ones
    /// are skipped.</summary>
    public const int MaxCatchUpLoops = 2;

    private readonly List<Entry> _entries = [];
    private float _lastAppendAt;
    private int _currentLoop;
    private double _currentTime;

    internal Sequence(TweenManager manager, object? target)
        : base(manager, target, 0f)
    {
        AssignEase(Ease.Linear);
    }

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => _entries.Count;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = Duration;
        return Place(Duration, tween, null);
    }

    /// <summary>Places <paramref name="tween"/> at the start time of the last appended tween.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendAt, tween, null);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(atSeconds, tween, null);

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        EnsureEditable();
        Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => Place(Duration, null, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) => Place(atSeconds, null, callback);

    internal int KillChildrenOf(object target, bool complete)
    {
        int killed = 0;
        foreach (var e in _entries)
        {
            if (e.Tween is { IsActive: true } t && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal bool HasChildOf(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { IsActive: true } t && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private protected override void OnStartup()
    {
        _currentLoop = 0;
        _currentTime = 0;
    }

    private protected override void Render(int loop, double progress)
    {
        if (loop - _currentLoop > MaxCatchUpLoops)
        {
            _currentLoop = loop - MaxCatchUpLoops;
        }

        while (_currentLoop < loop)
        {
            MoveTo(IsBackward(_currentLoop) ? 0 : Duration);
            if (!IsActive)
            {
                return;
            }

            _currentLoop++;
            BeginLoop();
        }

        double forward = IsBackward(loop) ? 1 - progress : progress;

        // A linear timeline keeps full precision, so that inner tweens start and end on the frames expected.
        double eased = Ease == Ease.Linear ? forward : EaseFunctions.Evaluate(Ease, (float)forward);
        MoveTo(eased >= 1 ? Duration : eased * Duration);
    }

    private protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            e.Tween?.Kill();
        }
    }

    private bool IsBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void BeginLoop()
    {
        // Forward loops replay everything: after a Restart the inner tweens go back to their start values
        // (last first, so that chained tweens of one value end at the first one's start).
        bool rewind = !IsBackward(_currentLoop);
        if (!rewind)
        {
            return;
        }

        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Tween?.Rewind();
            e.Done = false;
        }

        _currentTime = 0;
    }

    private void MoveTo(double time)
    {
        if (time >= _currentTime)
        {
            MoveForward(time);
        }
        else
        {
            MoveBackward(time);
        }
    }

    private void MoveForward(double time)
    {
        double previous = _currentTime;
        _currentTime = time;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.At > time + EndToleranceSeconds)
            {
                break;
            }

            var t = e.Tween;
            if (e.Done)
            {
                // Played through already, but the eased timeline went back over it: set it again.
                if (t != null && previous < e.At + t.TotalDuration)
                {
                    t.SeekQuietly(time - e.At);
                }

                continue;
            }

            if (t == null)
            {
                e.Done = true;
                Invoke(e.Callback);
            }
            else
            {
                t.AdvanceTo(Math.Max(0, time - e.At));
                e.Done = !t.IsActive;
            }

            if (!IsActive)
            {
                return;
            }
        }
    }

    private void MoveBackward(double time)
    {
        double previous = _currentTime;
        _currentTime = time;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween != null && e.At <= previous + EndToleranceSeconds && time < e.At + e.Tween.TotalDuration)
            {
                e.Tween.SeekQuietly(Math.Max(0, time - e.At));
            }
        }
    }

    private Sequence Place(float at, Tween? tween, Action? callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        EnsureEditable();
        if (tween == null)
        {
            ArgumentNullException.ThrowIfNull(callback);
        }
        else
        {
            if (tween == this)
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }

            tween.AttachTo(this);
        }

        var entry = new Entry(at, tween, callback);

        // Keep the timeline sorted by start time; equal times keep the order they were placed in.
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].At > at)
        {
            index--;
        }

        _entries.Insert(index, entry);
        double end = at + (tween?.TotalDuration ?? 0);
        if (end > Duration)
        {
            Duration = (float)end;
        }

        return this;
    }

    private void EnsureEditable()
    {
        if (IsStarted || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        public double At { get; } = at;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        /// <summary>Played to its end (or fired) in the current loop.</summary>
        public bool Done { get; set; }
    }
}
