using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// The moving parts of one animated model that share a material, a shadow setting and a layer, merged into one
/// mesh that is drawn with one call: each part keeps its vertices in its own mesh's space and its number in
/// <see cref="Mesh.Parts"/>, and each frame the parts' places are handed to the shader as
/// <see cref="PartRows"/> (a dinosaur's twenty-odd rigid pieces are then two draws, skin and details).
/// </summary>
internal sealed class ModelBatch
{
    /// <summary>Most parts one batch holds (the shaders' array of part matrices is this long).</summary>
    public const int MaxParts = 32;

    /// <summary>Four-float rows a part takes in <see cref="PartRows"/>: three of its placement, three of its normals' turn.</summary>
    public const int RowsPerPart = 6;

    private readonly List<RenderItem> _members = [];
    private int _vertices;

    public ModelBatch(ModelOwner owner, Material? material, bool castShadows, int layer)
    {
        Owner = owner;
        Material = material;
        CastShadows = castShadows;
        Layer = layer;
    }

    public ModelOwner Owner { get; }

    public Material? Material { get; }

    public bool CastShadows { get; }

    public int Layer { get; }

    /// <summary>The parts, in the order of their numbers.</summary>
    public IReadOnlyList<RenderItem> Members => _members;

    /// <summary>The parts' meshes as one (null until first built, or after the last part left).</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>The box of all parts in the world this frame.</summary>
    public Bounds WorldBounds { get; private set; } = Bounds.Empty;

    /// <summary>
    /// For each part, <see cref="RowsPerPart"/> rows of four floats: the rows of its placement as a matrix that
    /// multiplies column vectors (x, y, z, 1), then the rows of the matrix that turns its normals (the inverse
    /// transpose, its fourth float unused).
    /// </summary>
    public float[] PartRows { get; } = new float[MaxParts * RowsPerPart * 4];

    /// <summary>The parts changed since <see cref="Mesh"/> was built.</summary>
    public bool Dirty { get; private set; }

    public bool IsFull => _members.Count >= MaxParts;

    /// <summary>The item can join: the same material, shadow setting and layer, and room for its part and vertices.</summary>
    public bool Fits(RenderItem item) =>
        ReferenceEquals(item.Material, Material) && item.CastShadows == CastShadows && item.Layer == Layer && !IsFull
        && _vertices + item.Mesh!.Positions.Length <= Mesh.MaxVertices;

    public void Add(RenderItem item)
    {
        _members.Add(item);
        _vertices += item.Mesh!.Positions.Length;
        item.Model = this;
        item.ModelMesh = item.Mesh;
        item.ModelMeshVersion = item.Mesh.Version;
        Dirty = true;
    }

    public void Remove(RenderItem item)
    {
        if (_members.Remove(item))
        {
            _vertices -= item.ModelMesh!.Positions.Length;
            Dirty = true;
        }

        item.Model = null;
        item.ModelMesh = null;
    }

    /// <summary>The item still belongs here: drawn the way it was when it joined.</summary>
    public bool Holds(RenderItem item) =>
        ReferenceEquals(item.Mesh, item.ModelMesh) && item.Mesh!.Version == item.ModelMeshVersion
        && ReferenceEquals(item.Material, Material) && item.CastShadows == CastShadows && item.Layer == Layer;

    /// <summary>Merges the parts' meshes anew; returns the mesh it replaces (null for none).</summary>
    public Mesh? Rebuild()
    {
        var old = Mesh;
        Mesh = _members.Count > 0 ? Merge(_members) : null;
        Dirty = false;
        return old;
    }

    /// <summary>Takes this frame's places of the parts.</summary>
    public void Place()
    {
        var bounds = Bounds.Empty;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            WriteRows(PartRows, i, m.WorldMatrix);
            bounds = bounds.Union(m.WorldBounds);
        }

        WorldBounds = bounds;
    }

    /// <summary>Writes the rows of part <paramref name="part"/> placed by <paramref name="world"/> (System.Numerics layout, row vectors).</summary>
    internal static void WriteRows(float[] rows, int part, Matrix4x4 world)
    {
        int o = part * RowsPerPart * 4;

        // A column-vector matrix's rows are the row-vector matrix's columns.
        rows[o + 0] = world.M11;
        rows[o + 1] = world.M21;
        rows[o + 2] = world.M31;
        rows[o + 3] = world.M41;
        rows[o + 4] = world.M12;
        rows[o + 5] = world.M22;
        rows[o + 6] = world.M32;
        rows[o + 7] = world.M42;
        rows[o + 8] = world.M13;
        rows[o + 9] = world.M23;
        rows[o + 10] = world.M33;
        rows[o + 11] = world.M43;

        // Normals turn by the inverse transpose; as rows for column vectors that is the inverse's own rows.
        var n = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Transpose(world);
        rows[o + 12] = n.M11;
        rows[o + 13] = n.M12;
        rows[o + 14] = n.M13;
        rows[o + 15] = 0f;
        rows[o + 16] = n.M21;
        rows[o + 17] = n.M22;
        rows[o + 18] = n.M23;
        rows[o + 19] = 0f;
        rows[o + 20] = n.M31;
        rows[o + 21] = n.M32;
        rows[o + 22] = n.M33;
        rows[o + 23] = 0f;
    }

    /// <summary>The members' meshes as one, each vertex in its own mesh's space, numbered by its part.</summary>
    internal static Mesh Merge(IReadOnlyList<RenderItem> members)
    {
        int vertices = 0;
        int indices = 0;
        bool colors = false;
        foreach (var m in members)
        {
            vertices += m.Mesh!.Positions.Length;
            indices += m.Mesh.Indices.Length;
            colors |= m.Mesh.Colors != null;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var tints = colors ? new Color[vertices] : null;
        var parts = new byte[vertices];
        var merged = new ushort[indices];
        int v = 0;
        int x = 0;
        for (int part = 0; part < members.Count; part++)
        {
            var mesh = members[part].Mesh!;
            int n = mesh.Positions.Length;
            mesh.Positions.CopyTo(positions, v);
            mesh.Normals.CopyTo(normals, v);
            mesh.Uvs.CopyTo(uvs, v);
            if (tints != null)
            {
                for (int i = 0; i < n; i++)
                {
                    tints[v + i] = mesh.Colors?[i] ?? Color.White;
                }
            }

            parts.AsSpan(v, n).Fill((byte)part);
            foreach (var index in mesh.Indices)
            {
                merged[x++] = (ushort)(index + v);
            }

            v += n;
        }

        return new Mesh(positions, normals, uvs, merged, tints, parts) { Name = "model " + members[0].Mesh!.Name };
    }
}
