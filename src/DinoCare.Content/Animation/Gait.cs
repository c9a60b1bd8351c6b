using System.Numerics;
using DinoCare.Content.Models;
using static DinoCare.Content.Animation.Motion;

namespace DinoCare.Content.Animation;

/// <summary>
/// Foot paths of a stepping cycle, made so that the feet plant: while a foot is down it slides backwards
/// under the body at exactly the ground speed, so when the agent carries the body forward at that speed the
/// foot stays still on the ground; then it lifts and swings forward to land again.
/// </summary>
internal static class Gait
{
    /// <summary>
    /// Writes every foot for time <paramref name="t"/> of a cycle of <paramref name="period"/> seconds at
    /// <paramref name="speed"/> model units per second, each foot down for <paramref name="stance"/> of the
    /// cycle and lifted <paramref name="lift"/> at the top of its swing.
    /// </summary>
    public static void Feet(DinoDesign design, PoseFrame f, float t, float period, float speed, float stance, float lift, bool run)
    {
        float reach = speed * stance * period;
        for (int i = 0; i < design.Legs.Count; i++)
        {
            var leg = design.Legs[i];
            float phase = run ? leg.RunPhase : leg.WalkPhase;
            float u = Frac((t / period) - phase);
            if (u < stance)
            {
                float s = u / stance;
                f.FootOffset[i] += new Vector3(0f, 0f, (reach * 0.5f) - (reach * s));
            }
            else
            {
                float s = (u - stance) / (1f - stance);
                float eased = s * s * (3f - (2f * s));
                // The foot rises quickly after push-off and comes down more gently before landing.
                float height = lift * MathF.Sin(MathF.PI * MathF.Pow(s, 0.8f));
                f.FootOffset[i] += new Vector3(0f, height, (-reach * 0.5f) + (reach * eased));
                f.FootPitch[i] += (run ? 45f : 30f) * MathF.Sin(MathF.PI * s) * (1f - (1.6f * s));
            }
        }
    }

    /// <summary>Where in the cycle (0..1) the first leg is halfway through its stance.</summary>
    public static float MidStance(DinoDesign design, float stance, bool run) =>
        (run ? design.Legs[0].RunPhase : design.Legs[0].WalkPhase) + (stance * 0.5f);
}
