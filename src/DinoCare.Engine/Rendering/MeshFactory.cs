/*
 * Builds each shape by filling parallel vertex arrays of positions, normals and texture
 * coordinates, then an index list that joins them into triangles. The methods share no state, and
 * each call returns a new Mesh. Its constructor checks the array lengths, index range and vertex
 * limit and works out the bounds, so a shape with too many vertices ends in an ArgumentException
 * there.
 */
using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>Simple meshes built in code, centred on the origin, with outward normals and counter-clockwise front faces.</summary>
public static class MeshFactory
{
    /// <summary>An axis-aligned box of the given full size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c + (±u) + (±v), wound so that (u × v) points along n.
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            // Since u is a signed unit axis, the absolute dot picks that axis's half size while u
            // keeps the sign: for size (2, 4, 6) the +X face has c = (1, 0, 0), du = (0, 0, -3)
            // and dv = (0, 2, 0).
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            // Taken before the corners are added, so it is the index of this face's first corner.
            // Faces share no corners because their normals differ, which gives 24 vertices.
            ushort b = (ushort)pos.Count;
            pos.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }

        // Each u, v pair must keep u × v = n, or that face would wind backwards.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh([.. pos], [.. nrm], [.. uv], [.. idx]) { Name = "Box" };
    }

    /// <summary>A flat square on the XZ plane facing up, split into <paramref name="divisions"/>² quads.</summary>
    public static Mesh Plane(float width, float depth, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        // One more vertex than quads per side; 254 divisions give 255² = 65,025 vertices, the most
        // that fit in a mesh.
        int n = divisions + 1;
        var pos = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float fx = x / (float)divisions;
                float fz = z / (float)divisions;
                int i = (z * n) + x;
                pos[i] = new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth);
                nrm[i] = Vector3.UnitY;
                uv[i] = new Vector2(fx, fz);
            }
        }

        var idx = new List<ushort>();
        for (int z = 0; z < divisions; z++)
        {
            for (int x = 0; x < divisions; x++)
            {
                ushort a = (ushort)((z * n) + x);
                ushort b = (ushort)(a + 1);
                ushort c = (ushort)(a + n);
                ushort d = (ushort)(c + 1);
                // Both triangles wind so that their cross product points up +Y, matching the
                // normals.
                idx.AddRange([a, c, b, b, c, d]);
            }
        }

        return new Mesh(pos, nrm, uv, [.. idx]) { Name = "Plane" };
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int slices = 16, int stacks = 12)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            // The last column repeats the first one's positions with u = 1 instead of 0, so the
            // texture closes at the seam.
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2f * MathF.PI * l / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * radius);
                nrm.Add(n);
                uv.Add(new Vector2(l / (float)slices, s / (float)stacks));
            }
        }

        var idx = new List<ushort>();
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        {
            for (int l = 0; l < slices; l++)
            {
                ushort a = (ushort)((s * row) + l);
                ushort b = (ushort)(a + row);
                // At the poles a whole row shares one point, so one triangle of each quad there
                // has no area.
                idx.AddRange([a, (ushort)(a + 1), b, (ushort)(a + 1), (ushort)(b + 1), b]);
            }
        }

        return new Mesh([.. pos], [.. nrm], [.. uv], [.. idx]) { Name = "Sphere" };
    }
}
