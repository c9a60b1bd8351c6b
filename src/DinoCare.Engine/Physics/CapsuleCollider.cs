using System.Numerics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a cylinder of <see cref="Radius"/> along the local
/// <see cref="Direction"/> axis capped by two half-spheres, <see cref="Height"/> long from tip to tip.
/// In the world the height scales with the object's scale along that axis and the radius with the larger
/// of the other two; a height below twice the radius makes it a sphere.
/// </summary>
[Content.TemplateComponent("CapsuleCollider")]
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total length from tip to tip in local units.</summary>
    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    private protected override bool IntersectWorld(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var localAxis = Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        float axisScale = Direction switch
        {
            CapsuleDirection.X => s.X,
            CapsuleDirection.Z => s.Z,
            _ => s.Y,
        };
        float radiusScale = Direction switch
        {
            CapsuleDirection.X => MathF.Max(s.Y, s.Z),
            CapsuleDirection.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        float radius = MathF.Abs(Radius) * radiusScale;
        float halfSegment = MathF.Max(0f, (MathF.Abs(Height) * axisScale * 0.5f) - radius);
        var centre = Transform.TransformPoint(Center);
        var axis = Vector3.Transform(localAxis, Transform.Rotation);
        return RayShapes.Capsule(ray, centre - (axis * halfSegment), centre + (axis * halfSegment), radius, out distance, out point, out normal);
    }
}
