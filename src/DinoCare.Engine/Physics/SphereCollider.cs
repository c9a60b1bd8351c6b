using System.Numerics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>. The world radius is the local one
/// times the largest absolute component of the object's world scale, so the sphere stays round.
/// </summary>
[Content.TemplateComponent("SphereCollider")]
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    private protected override bool IntersectWorld(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        var centre = Transform.TransformPoint(Center);
        var s = Vector3.Abs(Transform.LossyScale);
        float radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return RayShapes.Sphere(ray, centre, radius, out distance, out point, out normal);
    }
}
