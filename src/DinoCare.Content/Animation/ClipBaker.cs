using System.Numerics;
using DinoCare.Content.Models;
using DinoCare.Engine.Animation;

namespace DinoCare.Content.Animation;

/// <summary>
/// Samples a <see cref="ClipRecipe"/> into keyed node curves over a <see cref="DinoDesign"/>'s hierarchy. The
/// legs are solved from the feet: each foot goes where the pose puts it and the thigh, shin and foot angles
/// follow, so a foot that the pose keeps still stays planted whatever the body does. Every node gets a
/// rotation curve (a single key when it holds still) so that no clip inherits a pose left by another.
/// </summary>
internal static class ClipBaker
{
    public const float DefaultKeysPerSecond = 15f;

    /// <summary>Chest swell at full breath, per axis.</summary>
    private static readonly Vector3 BreathScale = new(0.05f, 0.06f, 0.02f);

    private const float Epsilon = 1e-5f;

    public static AnimationClip Bake(DinoDesign design, ClipRecipe recipe)
    {
        int intervals = Math.Max(2, (int)MathF.Ceiling(recipe.Length * recipe.KeysPerSecond));
        int keys = intervals + 1;
        var times = new float[keys];
        var nodes = design.Nodes.ToList();
        var rotations = nodes.ToDictionary(n => n, _ => new Quaternion[keys]);
        var bodyPositions = new Vector3[keys];
        var chestScales = new Vector3[keys];
        var frame = new PoseFrame(design.Legs.Count, design.Tail.Count);
        for (int k = 0; k < keys; k++)
        {
            float t = k == intervals ? recipe.Length : recipe.Length * k / intervals;
            times[k] = t;
            frame.Reset();
            recipe.Pose(t, frame);
            foreach (var node in nodes)
            {
                rotations[node][k] = Quaternion.Identity;
            }

            var bodyRotation = Euler(frame.Body);
            var bodyPosition = design.Body.RestPosition + frame.BodyOffset;
            bodyPositions[k] = bodyPosition;
            rotations[design.Body][k] = bodyRotation;
            chestScales[k] = Vector3.One + (BreathScale * frame.Breath);
            rotations[design.Neck][k] = Euler(frame.Neck);
            rotations[design.Head][k] = Euler(frame.Head);
            rotations[design.Jaw][k] = Euler(new Vector3(frame.JawOpen, 0f, 0f));
            for (int i = 0; i < design.Tail.Count; i++)
            {
                rotations[design.Tail[i]][k] = Euler(frame.Tail[i]);
            }

            if (design.Arms.Count == 2)
            {
                rotations[design.Arms[0]][k] = Euler(frame.ArmL);
                rotations[design.Arms[1]][k] = Euler(frame.ArmR);
            }

            for (int i = 0; i < design.Legs.Count; i++)
            {
                SolveLeg(design, design.Legs[i], bodyPosition, bodyRotation, frame.Body.X, frame.FootOffset[i], frame.FootPitch[i], rotations, k);
            }
        }

        var curves = new List<NodeCurve>();
        foreach (var node in nodes)
        {
            var rotation = RotationTrackOf(times, rotations[node]);
            Vector3Track? translation = node == design.Body ? Vector3TrackOf(times, bodyPositions) : null;
            Vector3Track? scale = node == design.Chest ? Vector3TrackOf(times, chestScales) : null;
            curves.Add(new NodeCurve(node.Path, translation, rotation, scale));
        }

        return new AnimationClip(recipe.Name, curves, recipe.Length, recipe.WrapMode);
    }

    /// <summary>Degrees (x nose down, y to the left, z roll) to a rotation.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * (MathF.PI / 180f), degrees.X * (MathF.PI / 180f), degrees.Z * (MathF.PI / 180f));

    /// <summary>
    /// Two-bone inverse kinematics in the body's side plane. Angles are rotations about x that swing a bone
    /// hanging straight down (0, -1, 0) towards (0, -cos a, -sin a).
    /// </summary>
    private static void SolveLeg(DinoDesign design, LegDesign leg, Vector3 bodyPosition, Quaternion bodyRotation, float bodyPitchDegrees, Vector3 footOffset, float footPitchDegrees, Dictionary<DinoNode, Quaternion[]> rotations, int key)
    {
        var hipRest = design.Body.RestPosition + leg.Hip;
        var target = new Vector3(hipRest.X, leg.AnkleHeight, hipRest.Z) + footOffset;
        var local = Vector3.Transform(target - bodyPosition, Quaternion.Inverse(bodyRotation)) - leg.Hip;
        float l1 = leg.ThighLength;
        float l2 = leg.ShinLength;
        float d = MathF.Sqrt((local.Y * local.Y) + (local.Z * local.Z));
        float aim = MathF.Atan2(-local.Z, -local.Y);
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + (0.05f * (l1 + l2)), 0.995f * (l1 + l2));
        float cosAlpha = Math.Clamp(((l1 * l1) + (d * d) - (l2 * l2)) / (2f * l1 * d), -1f, 1f);
        float alpha = MathF.Acos(cosAlpha);
        float thigh = leg.KneeForward ? aim - alpha : aim + alpha;
        float kneeY = -l1 * MathF.Cos(thigh);
        float kneeZ = -l1 * MathF.Sin(thigh);
        var reach = new Vector2(local.Y, local.Z);
        if (reach.Length() > d)
        {
            reach = Vector2.Normalize(reach) * d;
        }

        float shinWorld = MathF.Atan2(-(reach.Y - kneeZ), -(reach.X - kneeY));
        rotations[leg.Thigh][key] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, thigh);
        rotations[leg.Shin][key] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, shinWorld - thigh);
        if (leg.Foot != null)
        {
            float foot = (footPitchDegrees - bodyPitchDegrees) * (MathF.PI / 180f) - shinWorld;
            rotations[leg.Foot][key] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, foot);
        }
    }

    private static RotationTrack RotationTrackOf(float[] times, Quaternion[] values)
    {
        bool still = values.All(q => MathF.Abs(Quaternion.Dot(q, values[0])) > 1f - Epsilon);
        if (still)
        {
            return new RotationTrack([0f], [values[0]]);
        }

        // Keep neighbouring keys on the same hemisphere so that blending takes the short way.
        var fixedValues = (Quaternion[])values.Clone();
        for (int i = 1; i < fixedValues.Length; i++)
        {
            if (Quaternion.Dot(fixedValues[i - 1], fixedValues[i]) < 0f)
            {
                fixedValues[i] = -fixedValues[i];
            }
        }

        return new RotationTrack((float[])times.Clone(), fixedValues);
    }

    private static Vector3Track Vector3TrackOf(float[] times, Vector3[] values)
    {
        bool still = values.All(v => Vector3.DistanceSquared(v, values[0]) < Epsilon * Epsilon);
        return still ? new Vector3Track([0f], [values[0]]) : new Vector3Track((float[])times.Clone(), (Vector3[])values.Clone());
    }
}
