/*
 * Counts short, nearly still one-finger presses and raises Recognized once RequiredTaps of them
 * have followed each other. Each Advance first expires an old series, then starts tracking a new
 * press, then judges the tracked finger until it lifts. A press that fails, by drifting, lasting
 * too long, being claimed or being joined by a second finger, also discards the taps already
 * counted.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// One-finger taps, recognised on the finger's release once <see cref="RequiredTaps"/> taps have landed
/// close together in place and time. A one-tap and a two-tap recogniser work side by side: the first
/// reports every tap, the second every pair.
/// </summary>
public sealed class TapRecognizer : GestureRecognizer
{
    private readonly Gesture _gesture = new();
    private int _trackedId = -1;
    private int _taps;
    private double _lastUpTime;
    private Vector2 _firstPosition;

    public TapRecognizer(int requiredTaps = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(requiredTaps);
        RequiredTaps = requiredTaps;
    }

    public int RequiredTaps { get; }

    public event Action<Gesture>? Recognized;

    public override void Reset()
    {
        _trackedId = -1;
        _taps = 0;
    }

    internal override void Advance(TouchInput input)
    {
        var s = Settings;
        if (input.ActiveFingers.Count > 1)
        {
            Reset(); // more than one finger is not a tap
            return;
        }

        // The pause runs from the last release to the next press, so it is not checked while a
        // finger is tracked.
        if (_taps > 0 && _trackedId < 0 && input.Time - _lastUpTime > s.MultiTapMaxGap)
        {
            _taps = 0;
        }

        if (_trackedId < 0 && input.ActiveFingers.Count == 1 && input.ActiveFingers[0].WentDown)
        {
            var f = input.ActiveFingers[0];
            // Distance is taken from the first press of the series, so small steps can't add up; a
            // press too far off starts a new series.
            if (_taps > 0 && Vector2.Distance(f.Position, _firstPosition) > s.MultiTapMaxDistance)
            {
                _taps = 0;
            }

            if (_taps == 0)
            {
                _firstPosition = f.Position;
            }

            _trackedId = f.Id;
        }

        if (_trackedId < 0)
        {
            return;
        }

        var tracked = input.Get(_trackedId);
        if (tracked == null || tracked.Claimed)
        {
            Reset();
            return;
        }

        bool tooFar = Vector2.Distance(tracked.Position, tracked.StartPosition) > s.TapMoveTolerance;
        bool tooLong = input.Time - tracked.StartTime > s.TapMaxDuration;
        if (tooFar || tooLong)
        {
            Reset();
            return;
        }

        if (!tracked.WentUp)
        {
            return;
        }

        _trackedId = -1;
        _taps++;
        _lastUpTime = input.Time;
        if (_taps < RequiredTaps)
        {
            return;
        }

        // Counting again from zero keeps series from overlapping: with two required taps, four
        // quick taps raise two events, not three.
        _taps = 0;
        _gesture.SetFinger(tracked);
        _gesture.Position = tracked.Position;
        _gesture.StartPosition = _firstPosition;
        _gesture.Phase = GesturePhase.Recognized;
        _gesture.TapCount = RequiredTaps;
        _gesture.DeltaMove = Vector2.Zero;
        _gesture.TotalMove = tracked.Position - _firstPosition;
        Recognized?.Invoke(_gesture);
    }
}
