using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// Shared tracking of exactly two fingers for pinch and twist: a measure of the pair (gap or angle) is
/// taken when the second finger lands; the gesture starts once it has changed by the start threshold,
/// updates whenever it changes, and ends when the pair breaks.
/// </summary>
public abstract class TwoFingerRecognizer : GestureRecognizer
{
    private readonly Gesture _gesture = new();
    private bool _tracking;
    private bool _active;
    private float _base;
    private float _last;

    /// <summary>True between Started and Ended.</summary>
    public bool IsActive => _active;

    public override void Reset()
    {
        _tracking = false;
        _active = false;
    }

    internal override void Advance(TouchInput input)
    {
        var active = input.ActiveFingers;
        if (active.Count != 2)
        {
            if (_active)
            {
                _gesture.Phase = GesturePhase.Ended;
                SetDelta(_gesture, 0f, _last - _base);
                Raise(_gesture);
            }

            Reset();
            return;
        }

        var a = active[0];
        var b = active[1];
        float measure = Measure(a.Position, b.Position);
        var centre = (a.Position + b.Position) / 2f;
        if (!_tracking)
        {
            _tracking = true;
            _base = measure;
            _last = measure;
            _gesture.SetFingers(active, 2);
            _gesture.StartPosition = centre;
            return;
        }

        _gesture.Gap = Vector2.Distance(a.Position, b.Position);
        _gesture.Position = centre;
        _gesture.TotalMove = centre - _gesture.StartPosition;
        if (!_active)
        {
            if (MathF.Abs(Difference(measure, _base)) < StartThreshold)
            {
                return;
            }

            _active = true;
            _gesture.Phase = GesturePhase.Started;
            SetDelta(_gesture, Difference(measure, _base), Difference(measure, _base));
            _last = measure;
            Raise(_gesture);
            return;
        }

        if (measure != _last)
        {
            _gesture.Phase = GesturePhase.Updated;
            SetDelta(_gesture, Difference(measure, _last), Difference(measure, _base));
            _last = measure;
            Raise(_gesture);
        }
    }

    /// <summary>Change needed before the gesture starts.</summary>
    protected abstract float StartThreshold { get; }

    protected abstract float Measure(Vector2 a, Vector2 b);

    protected virtual float Difference(float now, float before) => now - before;

    protected abstract void SetDelta(Gesture g, float delta, float total);

    protected abstract void Raise(Gesture g);
}
