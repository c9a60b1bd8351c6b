using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>An axis-aligned box, in the space its maker says (a mesh's own, or the world's).</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>A box that holds nothing; the union with it is the other box.</summary>
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The box around a mesh's vertices.</summary>
    public static Bounds Of(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return new Bounds(mesh.BoundsMin, mesh.BoundsMax);
    }

    /// <summary>Both boxes together.</summary>
    public Bounds Union(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box (in the target space) around this box moved by <paramref name="m"/> (row vectors, as System.Numerics).</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        if (IsEmpty)
        {
            return this;
        }

        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var half = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(c - half, c + half);
    }
}
