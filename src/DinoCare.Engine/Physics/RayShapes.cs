/*
 * Solves ray hits in world units for the sphere and capsule colliders, which pass in centres and
 * radii already scaled. Both tests need a unit ray direction, which PhysicsWorld supplies by
 * normalising before it calls the colliders. Capsule builds on Sphere: it takes the nearest entry
 * among the cylinder's side and a sphere at either end. Nothing is kept between calls.
 */
using System.Numerics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>Ray intersections with world-space spheres and capsules; a ray starting inside gives no hit.</summary>
internal static class RayShapes
{
    private const float DegenerateEpsilon = 1e-9f;

    public static bool Sphere(Ray ray, Vector3 centre, float radius, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = default;
        var m = ray.Origin - centre;
        float c = Vector3.Dot(m, m) - (radius * radius);
        // A start exactly on the surface (c = 0) passes here and hits at distance 0 unless the ray
        // points outward.
        if (c < 0f || radius <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, ray.Direction);
        float disc = (b * b) - c;
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        // Smaller root of t² + 2bt + c = 0. From 5 units away, head-on at radius 1: b = -5, c =
        // 24, disc = 1, distance 4.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        point = ray.GetPoint(distance);
        normal = Vector3.Normalize(point - centre);
        return true;
    }

    /// <summary>The capsule is every point within <paramref name="radius"/> of the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static bool Capsule(Ray ray, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = default;
        if (radius <= 0f)
        {
            return false;
        }

        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < DegenerateEpsilon)
        {
            return Sphere(ray, a, radius, out distance, out point, out normal);
        }

        // Must precede the piecewise tests: a start inside the cylinder but outside both end
        // spheres would otherwise hit an end sphere from within.
        if (DistanceSquaredToSegment(ray.Origin, a, ab, len2) < radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;

        // The cylinder's side, kept where the closest axis point lies between the end centres.
        var axis = ab / MathF.Sqrt(len2);
        var oc = ray.Origin - a;
        var dPerp = ray.Direction - (axis * Vector3.Dot(ray.Direction, axis));
        var oPerp = oc - (axis * Vector3.Dot(oc, axis));
        float qa = Vector3.Dot(dPerp, dPerp);
        // A ray parallel to the axis cannot cross the side, and qa would be a near-zero divisor;
        // only the end spheres count.
        if (qa > DegenerateEpsilon)
        {
            float qb = Vector3.Dot(oPerp, dPerp);
            float qc = Vector3.Dot(oPerp, oPerp) - (radius * radius);
            float disc = (qb * qb) - (qa * qc);
            if (disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t >= 0f)
                {
                    float along = Vector3.Dot(oc + (ray.Direction * t), axis);
                    if (along >= 0f && along * along <= len2)
                    {
                        best = t;
                    }
                }
            }
        }

        if (Sphere(ray, a, radius, out float ta, out _, out _) && ta < best)
        {
            best = ta;
        }

        if (Sphere(ray, b, radius, out float tb, out _, out _) && tb < best)
        {
            best = tb;
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        point = ray.GetPoint(best);
        // Clamping makes the normal point away from an end centre on the caps and straight out
        // from the axis on the side.
        float s = Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f);
        normal = Vector3.Normalize(point - (a + (ab * s)));
        return true;
    }

    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 ab, float len2)
    {
        // Divides by len2, so Capsule handles near-zero segments first.
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (ab * s));
    }
}
