using System.Numerics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/> in the object's local space; rotation and any scale, non-uniform included, apply.</summary>
[Content.TemplateComponent("BoxCollider")]
public sealed class BoxCollider : Collider
{
    private const float ParallelEpsilon = 1e-9f;

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override bool IntersectWorld(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }

        // Slab test in local space, where the box is axis-aligned; the local parameter is the world one
        // because the direction is transformed without renormalising.
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis];
            float da = d[axis];
            if (MathF.Abs(da) < ParallelEpsilon)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t0 = (min[axis] - oa) / da;
            float t1 = (max[axis] - oa) / da;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > tEnter)
            {
                tEnter = t0;
                enterAxis = axis;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || tEnter < 0f)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        distance = tEnter;
        point = ray.GetPoint(tEnter);

        // Normals transform with the inverse transpose (row vectors: n * (M⁻¹)ᵀ).
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
