using System.Numerics;

namespace DinoCare.Content.Animation;

/// <summary>
/// One moment of a clip as the clip library writes it: the body's offset and angles, the angles of the
/// neck, head, jaw, tail and arms, the chest's breath, and where each foot stands relative to its rest
/// spot. Angles are degrees: x tips the nose down (and a tail up), y turns to the dinosaur's left, z
/// rolls. The baker turns the feet into leg angles.
/// </summary>
internal sealed class PoseFrame
{
    public PoseFrame(int legs, int tail)
    {
        FootOffset = new Vector3[legs];
        FootPitch = new float[legs];
        Tail = new Vector3[tail];
    }

    public Vector3 BodyOffset;
    public Vector3 Body;
    public Vector3 Neck;
    public Vector3 Head;

    /// <summary>Jaw opening in degrees (positive opens).</summary>
    public float JawOpen;

    public Vector3 ArmL;
    public Vector3 ArmR;

    /// <summary>Chest swell: 0 at rest, 1 = 5 % wider and 6 % taller.</summary>
    public float Breath;

    public Vector3[] Tail { get; }

    /// <summary>Per leg (in design order): the foot's offset from its rest spot in the model frame.</summary>
    public Vector3[] FootOffset { get; }

    /// <summary>Per leg: the foot's pitch against the ground in degrees (positive: toes down).</summary>
    public float[] FootPitch { get; }

    public void Reset()
    {
        BodyOffset = Body = Neck = Head = ArmL = ArmR = Vector3.Zero;
        JawOpen = Breath = 0f;
        Array.Clear(Tail);
        Array.Clear(FootOffset);
        Array.Clear(FootPitch);
    }

    /// <summary>Adds the same angles to every tail segment.</summary>
    public void TailAll(Vector3 degrees)
    {
        for (int i = 0; i < Tail.Length; i++)
        {
            Tail[i] += degrees;
        }
    }

    /// <summary>Adds the same angles to both arms.</summary>
    public void Arms(Vector3 degrees)
    {
        ArmL += degrees;
        ArmR += degrees with { Y = -degrees.Y, Z = -degrees.Z };
    }
}
