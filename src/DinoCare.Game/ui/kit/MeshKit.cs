using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;

namespace DinoCare.Game;

/// <summary>
/// The look kit's faceted low-poly shapes, for the content's worlds and props and for the scenes built in
/// code (the welcome meadow, the gallery's lawn). Every triangle has its own vertices and a face normal, so
/// surfaces shade in flat facets; optional vertex colours tint single facets.
/// </summary>
public static class MeshKit
{
    /// <summary>
    /// The same surface with flat facets; colours, when <paramref name="colorOf"/> is given, come from each
    /// triangle's centre; texture coordinates from <paramref name="uvOf"/>, else the point's x and z.
    /// </summary>
    public static Mesh Faceted(Vector3[] positions, ushort[] indices, Func<Vector3, Color>? colorOf = null, Func<Vector3, Vector2>? uvOf = null)
    {
        int count = indices.Length;
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var uv = new Vector2[count];
        var idx = new ushort[count];
        Color[]? colors = colorOf != null ? new Color[count] : null;
        for (int t = 0; t < count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            var tint = colorOf?.Invoke((a + b + c) / 3f) ?? Color.White;
            for (int k = 0; k < 3; k++)
            {
                var p = positions[indices[t + k]];
                pos[t + k] = p;
                nrm[t + k] = n;
                uv[t + k] = uvOf?.Invoke(p) ?? new Vector2(p.X, p.Z);
                idx[t + k] = (ushort)(t + k);
                if (colors != null)
                {
                    colors[t + k] = tint;
                }
            }
        }

        return new Mesh(pos, nrm, uv, idx, colors);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => MeshFactory.Box(size);

    /// <summary>A box standing on the origin.</summary>
    public static Mesh Block(Vector3 size)
    {
        var box = MeshFactory.Box(size);
        for (int i = 0; i < box.Positions.Length; i++)
        {
            box.Positions[i] += new Vector3(0f, size.Y * 0.5f, 0f);
        }

        box.Apply();
        return box;
    }

    /// <summary>A faceted sphere stretched per axis, centred on the origin; with a seed its vertices are nudged for a rougher, stony look.</summary>
    public static Mesh Blob(Vector3 radii, int slices = 8, int stacks = 6, int roughSeed = 0, float roughness = 0f, Func<Vector3, Color>? colorOf = null)
    {
        var sphere = MeshFactory.Sphere(1f, slices, stacks);
        var positions = new Vector3[sphere.Positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = sphere.Positions[i];
            float k = roughness > 0f ? 1f + (roughness * Noise(p, roughSeed)) : 1f;
            positions[i] = p * k * radii;
        }

        return Faceted(positions, sphere.Indices, colorOf);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces standing on the origin, its top scaled by <paramref name="topScale"/>.</summary>
    public static Mesh Prism(float radius, float height, int sides = 10, float topScale = 1f)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        var top = new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            var d0 = Ring(s, sides);
            var d1 = Ring(s + 1, sides);
            var b0 = d0 * radius;
            var b1 = d1 * radius;
            var t0 = (d0 * radius * topScale) + top;
            var t1 = (d1 * radius * topScale) + top;
            Tri(pos, idx, b0, t1, b1);
            Tri(pos, idx, b0, t0, t1);
            Tri(pos, idx, top, t1, t0);
            Tri(pos, idx, Vector3.Zero, b0, b1);
        }

        return Faceted([.. pos], [.. idx]);
    }

    /// <summary>A cone standing on the origin.</summary>
    public static Mesh Cone(float radius, float height, int sides = 8)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        var tip = new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            var b0 = Ring(s, sides) * radius;
            var b1 = Ring(s + 1, sides) * radius;
            Tri(pos, idx, b0, tip, b1);
            Tri(pos, idx, Vector3.Zero, b0, b1);
        }

        return Faceted([.. pos], [.. idx]);
    }

    /// <summary>An egg: a faceted sphere whose upper half narrows, <paramref name="height"/> tall, standing on the origin.</summary>
    public static Mesh Egg(float width, float height, Func<Vector3, Color>? colorOf = null)
    {
        var sphere = MeshFactory.Sphere(1f, 16, 12);
        var positions = new Vector3[sphere.Positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = sphere.Positions[i];
            float taper = p.Y > 0f ? 1f - (0.22f * p.Y) : 1f;
            positions[i] = new Vector3(p.X * taper * width * 0.5f, (p.Y + 1f) * height * 0.5f, p.Z * taper * width * 0.5f);
        }

        return Faceted(positions, sphere.Indices, colorOf);
    }

    /// <summary>A flat ground square of <paramref name="size"/> metres centred on the origin whose texture repeats every <paramref name="tileMetres"/>.</summary>
    public static Mesh FlatGround(float size, float tileMetres)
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

    /// <summary>A flat ring (annulus) on the XZ plane, facing up.</summary>
    public static Mesh Ring(float inner, float outer, int sides = 16)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        for (int s = 0; s < sides; s++)
        {
            var d0 = Ring(s, sides);
            var d1 = Ring(s + 1, sides);
            Tri(pos, idx, d0 * inner, d1 * outer, d0 * outer);
            Tri(pos, idx, d0 * inner, d1 * inner, d1 * outer);
        }

        return Faceted([.. pos], [.. idx]);
    }

    /// <summary>A flat outline filled from its centre, on the XZ plane facing up (convex or star-shaped outlines).</summary>
    public static Mesh Patch(Vector2[] outline, float y = 0f)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Length;
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Tri(pos, idx, new Vector3(centre.X, y, centre.Y), new Vector3(b.X, y, b.Y), new Vector3(a.X, y, a.Y));
        }

        return Faceted([.. pos], [.. idx]);
    }

    /// <summary>
    /// A gently rolling ground of <paramref name="width"/> by <paramref name="depth"/> metres in cells of about
    /// <paramref name="cell"/> metres, tinted per facet by <paramref name="colorOf"/> when given, textured
    /// through <paramref name="uvOf"/>.
    /// </summary>
    public static Mesh Ground(float width, float depth, float cell, Func<Vector3, float> height, Func<Vector3, Color>? colorOf, Func<Vector3, Vector2>? uvOf = null)
    {
        int nx = Math.Max(1, (int)MathF.Round(width / cell));
        int nz = Math.Max(1, (int)MathF.Round(depth / cell));
        var positions = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                var p = new Vector3((-width * 0.5f) + (width * x / nx), 0f, (-depth * 0.5f) + (depth * z / nz));
                positions[(z * (nx + 1)) + x] = p with { Y = height(p) };
            }
        }

        var indices = new List<ushort>();
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                ushort a = (ushort)((z * (nx + 1)) + x);
                ushort b = (ushort)(a + 1);
                ushort c = (ushort)(a + nx + 1);
                ushort d = (ushort)(c + 1);

                // Counter-clockwise seen from above (+Y), alternating the diagonal for a less regular look.
                if (((x + z) & 1) == 0)
                {
                    indices.AddRange([a, c, d, a, d, b]);
                }
                else
                {
                    indices.AddRange([a, c, b, b, c, d]);
                }
            }
        }

        return Faceted(positions, [.. indices], colorOf, uvOf);
    }

    /// <summary>A value in -1..1 that depends only on the point (rounded) and the seed.</summary>
    public static float Noise(Vector3 p, int seed)
    {
        int x = (int)MathF.Round(p.X * 1000f);
        int y = (int)MathF.Round(p.Y * 1000f);
        int z = (int)MathF.Round(p.Z * 1000f);
        uint h = unchecked((uint)((x * 73856093) ^ (y * 19349663) ^ (z * 83492791) ^ (seed * 2654435761u)));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }

    private static Vector3 Ring(int s, int sides)
    {
        float a = 2f * MathF.PI * (s % sides) / sides;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static void Tri(List<Vector3> pos, List<ushort> idx, Vector3 a, Vector3 b, Vector3 c)
    {
        ushort i = (ushort)pos.Count;
        pos.AddRange([a, b, c]);
        idx.AddRange([i, (ushort)(i + 1), (ushort)(i + 2)]);
    }
}
