using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// The six planes of a view volume (a camera's or a light's), read from its view-projection matrix in
/// System.Numerics' row-vector form with depth from 0 (near) to 1 (far); tells whether a box may be seen.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c3);
        _far = Make(c4 - c3);
    }

    /// <summary>The view volume of <paramref name="camera"/> as it is now.</summary>
    public static Frustum Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new Frustum(camera.ViewMatrix * camera.ProjectionMatrix);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box)
    {
        if (box.IsEmpty)
        {
            return false;
        }

        var c = box.Center;
        var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e)
            && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static Plane Make(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        return length < 1e-12f ? new Plane(Vector3.Zero, 1f) : new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }

    private static bool Inside(Plane p, Vector3 c, Vector3 e)
    {
        float distance = Vector3.Dot(p.Normal, c) + p.D;
        float radius = (MathF.Abs(p.Normal.X) * e.X) + (MathF.Abs(p.Normal.Y) * e.Y) + (MathF.Abs(p.Normal.Z) * e.Z);
        return distance >= -radius;
    }
}
