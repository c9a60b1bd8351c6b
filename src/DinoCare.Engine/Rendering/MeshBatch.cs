namespace DinoCare.Engine.Rendering;

/// <summary>Renderers that stand still, share a material and lie close together, merged into one mesh in world space.</summary>
internal sealed class MeshBatch(Mesh mesh, Material? material, bool castShadows, int layer, Bounds worldBounds, IReadOnlyList<RenderItem> members)
{
    public Mesh Mesh { get; } = mesh;

    public Material? Material { get; } = material;

    public bool CastShadows { get; } = castShadows;

    public int Layer { get; } = layer;

    public Bounds WorldBounds { get; } = worldBounds;

    public IReadOnlyList<RenderItem> Members { get; } = members;
}
