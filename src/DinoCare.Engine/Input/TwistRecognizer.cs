/*
 * Measures the angle of the line from the first finger to the second, and lets the base class's
 * Advance turn its changes into Twisted events.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>Two fingers turning around each other; <see cref="Gesture.DeltaRotation"/> in degrees.</summary>
public sealed class TwistRecognizer : TwoFingerRecognizer
{
    public event Action<Gesture>? Twisted;

    protected override float StartThreshold => Settings.TwistStartDegrees;

    protected override float Measure(Vector2 a, Vector2 b) => MathF.Atan2(b.Y - a.Y, b.X - a.X) * (180f / MathF.PI);

    protected override float Difference(float now, float before)
    {
        // Atan2 jumps at half a turn, so the shorter way round is taken: from 179 to -179 gives
        // -358, which becomes 2.
        float d = (now - before) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    protected override void SetDelta(Gesture g, float delta, float total)
    {
        g.DeltaRotation = delta;
        g.TotalRotation = total;
    }

    protected override void Raise(Gesture g) => Twisted?.Invoke(g);
}
