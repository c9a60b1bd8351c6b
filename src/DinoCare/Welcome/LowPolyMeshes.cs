using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;

namespace DinoCare.Welcome;

/// <summary>Faceted shapes for the welcome scene: flat-shaded triangles give the soft low-poly look.</summary>
public static class LowPolyMeshes
{
    /// <summary>
    /// The same surface with every triangle's own three vertices and a face normal, so it shades in flat
    /// facets. Vertex colours, when <paramref name="colorOf"/> is given, come from each triangle's centre.
    /// </summary>
    public static Mesh Faceted(Mesh smooth, Func<Vector3, Color>? colorOf = null)
    {
        int count = smooth.Indices.Length;
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var uv = new Vector2[count];
        var idx = new ushort[count];
        Color[]? colors = colorOf != null ? new Color[count] : null;
        for (int t = 0; t < count; t += 3)
        {
            var a = smooth.Positions[smooth.Indices[t]];
            var b = smooth.Positions[smooth.Indices[t + 1]];
            var c = smooth.Positions[smooth.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : smooth.Normals[smooth.Indices[t]];
            var tint = colorOf?.Invoke((a + b + c) / 3f) ?? Color.White;
            for (int k = 0; k < 3; k++)
            {
                int src = smooth.Indices[t + k];
                pos[t + k] = smooth.Positions[src];
                nrm[t + k] = n;
                uv[t + k] = smooth.Uvs[src];
                idx[t + k] = (ushort)(t + k);
                if (colors != null)
                {
                    colors[t + k] = tint;
                }
            }
        }

        return new Mesh(pos, nrm, uv, idx, colors) { Name = smooth.Name + " (faceted)" };
    }

    /// <summary>A faceted sphere squashed or stretched per axis.</summary>
    public static Mesh Blob(Vector3 radii, int slices = 10, int stacks = 7, Func<Vector3, Color>? colorOf = null)
    {
        var sphere = MeshFactory.Sphere(1f, slices, stacks);
        for (int i = 0; i < sphere.Positions.Length; i++)
        {
            sphere.Positions[i] *= radii;
        }

        return Faceted(sphere, colorOf);
    }

    /// <summary>An egg: a sphere whose upper half narrows, <paramref name="height"/> tall, standing on the origin.</summary>
    public static Mesh Egg(float width, float height, Func<Vector3, Color>? colorOf = null)
    {
        var sphere = MeshFactory.Sphere(1f, 16, 12);
        for (int i = 0; i < sphere.Positions.Length; i++)
        {
            var p = sphere.Positions[i];
            float taper = p.Y > 0f ? 1f - (0.22f * p.Y) : 1f;
            sphere.Positions[i] = new Vector3(p.X * taper * width * 0.5f, (p.Y + 1f) * height * 0.5f, p.Z * taper * width * 0.5f);
        }

        return Faceted(sphere, colorOf);
    }

    /// <summary>An upright prism with <paramref name="sides"/> faces standing on the origin, its top narrowed to <paramref name="topScale"/>.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 12, float topScale = 1f)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2f * MathF.PI * s / sides;
            float a1 = 2f * MathF.PI * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var b0 = d0 * radius;
            var b1 = d1 * radius;
            var t0 = (d0 * radius * topScale) + new Vector3(0f, height, 0f);
            var t1 = (d1 * radius * topScale) + new Vector3(0f, height, 0f);
            var top = new Vector3(0f, height, 0f);

            // Side quad, counter-clockwise seen from outside, then the top and bottom cap slices.
            AddTriangle(pos, uv, idx, b0, t1, b1);
            AddTriangle(pos, uv, idx, b0, t0, t1);
            AddTriangle(pos, uv, idx, top, t1, t0);
            AddTriangle(pos, uv, idx, Vector3.Zero, b0, b1);
        }

        var smooth = new Mesh([.. pos], new Vector3[pos.Count], [.. uv], [.. idx]) { Name = "Cylinder" };
        return Faceted(smooth);
    }

    /// <summary>A cone with <paramref name="sides"/> faces standing on the origin.</summary>
    public static Mesh Cone(float radius, float height, int sides = 8)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        var tip = new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2f * MathF.PI * s / sides;
            float a1 = 2f * MathF.PI * (s + 1) / sides;
            var b0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var b1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            AddTriangle(pos, uv, idx, b0, tip, b1);
            AddTriangle(pos, uv, idx, Vector3.Zero, b0, b1);
        }

        var smooth = new Mesh([.. pos], new Vector3[pos.Count], [.. uv], [.. idx]) { Name = "Cone" };
        return Faceted(smooth);
    }

    /// <summary>A flat ground square of <paramref name="size"/> metres whose texture repeats every <paramref name="tileMetres"/>.</summary>
    public static Mesh Ground(float size, float tileMetres)
    {
        var plane = MeshFactory.Plane(size, size, 8);
        float repeats = size / tileMetres;
        for (int i = 0; i < plane.Uvs.Length; i++)
        {
            plane.Uvs[i] *= repeats;
        }

        plane.Apply();
        return plane;
    }

    private static void AddTriangle(List<Vector3> pos, List<Vector2> uv, List<ushort> idx, Vector3 a, Vector3 b, Vector3 c)
    {
        ushort i = (ushort)pos.Count;
        pos.AddRange([a, b, c]);
        uv.AddRange([new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)]);
        idx.AddRange([i, (ushort)(i + 1), (ushort)(i + 2)]);
    }
}
