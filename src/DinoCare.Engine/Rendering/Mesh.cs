using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours. A mesh has at most
/// 65,535 vertices (16-bit indices). The backend uploads it when first drawn and after <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    /// <param name="parts">For a model's parts merged into one mesh: each vertex's part number (see <see cref="Parts"/>).</param>
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null, byte[]? parts = null)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.", nameof(positions));
        }

        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length)
            || (parts != null && parts.Length != positions.Length))
        {
            throw new ArgumentException("Vertex attribute arrays differ in length.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Index count is not a multiple of three.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if (i >= positions.Length)
            {
                throw new ArgumentException("An index points past the vertices.", nameof(indices));
            }
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Parts = parts;
        RecalculateBounds();
    }

    public string Name { get; set; } = "Mesh";

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[]? Colors { get; }

    public ushort[] Indices { get; }

    /// <summary>
    /// Null for an ordinary mesh. For the moving parts of a model merged into one: the part each vertex belongs
    /// to, its position and normal given in that part's own space; the backend places each part separately.
    /// </summary>
    public byte[]? Parts { get; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public int Version { get; private set; }

    /// <summary>Backend-owned data (the uploaded mesh).</summary>
    public object? BackendData { get; set; }

    /// <summary>Marks the vertex data changed so the backend uploads it again.</summary>
    public void Apply()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
