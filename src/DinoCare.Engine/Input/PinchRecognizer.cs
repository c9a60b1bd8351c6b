/*
 * Gives the base class's Advance the distance between two fingers as its measure; Advance then
 * calls SetDelta and Raise, and the total change is dropped in favour of the latest step.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>Two fingers moving apart or together; <see cref="Gesture.Gap"/> and <see cref="Gesture.GapDelta"/>.</summary>
public sealed class PinchRecognizer : TwoFingerRecognizer
{
    public event Action<Gesture>? Pinched;

    protected override float StartThreshold => Settings.PinchStartDelta;

    protected override float Measure(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    protected override void SetDelta(Gesture g, float delta, float total) => g.GapDelta = delta;

    protected override void Raise(Gesture g) => Pinched?.Invoke(g);
}
