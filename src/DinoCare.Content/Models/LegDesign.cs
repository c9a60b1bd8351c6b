using System.Numerics;

namespace DinoCare.Content.Models;

/// <summary>
/// A leg solved by two-bone inverse kinematics in the body's side plane: a thigh hanging from the hip, a shin
/// below it and, for the two-legged species, a foot kept level with the ground.
/// </summary>
/// <param name="Thigh">The thigh node, a child of the body.</param>
/// <param name="Shin">The shin node, a child of the thigh at <paramref name="ThighLength"/> below it.</param>
/// <param name="Foot">The foot node below the shin, or null when the shin ends in a pad.</param>
/// <param name="ThighLength">Hip to knee, in model units.</param>
/// <param name="ShinLength">Knee to ankle, in model units.</param>
/// <param name="AnkleHeight">Height of the ankle above the ground while the foot stands.</param>
/// <param name="KneeForward">True when the knee bends forward (hind legs), false for an elbow that bends back.</param>
/// <param name="WalkPhase">Where in the walk cycle (0..1) this foot lands.</param>
/// <param name="RunPhase">Where in the run cycle (0..1) this foot lands.</param>
internal sealed record LegDesign(
    DinoNode Thigh,
    DinoNode Shin,
    DinoNode? Foot,
    float ThighLength,
    float ShinLength,
    float AnkleHeight,
    bool KneeForward,
    float WalkPhase,
    float RunPhase)
{
    /// <summary>The hip in the body's frame.</summary>
    public Vector3 Hip => Thigh.LocalPosition;

    /// <summary>True for a left leg (+x is the dinosaur's left).</summary>
    public bool IsLeft => Thigh.LocalPosition.X > 0f;

    /// <summary>True for a front leg of a four-legged species.</summary>
    public bool IsFront => !KneeForward;
}
