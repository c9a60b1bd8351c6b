using System.Numerics;

namespace DinoCare.Engine.Rendering;

/// <summary>What <see cref="StaticBatches"/> knows of one enabled mesh renderer.</summary>
internal sealed class RenderItem(MeshRenderer renderer)
{
    public MeshRenderer Renderer { get; } = renderer;

    /// <summary>Where the renderer was drawn last frame (System.Numerics layout).</summary>
    public Matrix4x4 WorldMatrix { get; set; }

    /// <summary>The mesh's box in the world.</summary>
    public Bounds WorldBounds { get; set; }

    public Mesh? Mesh { get; set; }

    public int MeshVersion { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; }

    public int Layer { get; set; }

    /// <summary>Frames in a row (this one among them) the renderer has been drawn the same way, in the same place.</summary>
    public int StillFrames { get; set; }

    /// <summary>The merged mesh this renderer is drawn in, or null when it is drawn on its own.</summary>
    public MeshBatch? Batch { get; set; }

    /// <summary>The animated model the renderer belongs to (it moves and settles with it), or null.</summary>
    public ModelOwner? Owner { get; set; }

    /// <summary>The batch of its model's moving parts it is drawn in, or null.</summary>
    public ModelBatch? Model { get; set; }

    /// <summary>The mesh (and its version) it had when it joined <see cref="Model"/>.</summary>
    public Mesh? ModelMesh { get; set; }

    public int ModelMeshVersion { get; set; }

    /// <summary>Moved or changed this frame (set while the batches take in a frame).</summary>
    public bool Changed { get; set; }

    /// <summary>Still, but with nothing of its kind nearby to be merged with (until it changes).</summary>
    public bool Alone { get; set; }

    /// <summary>The last frame its settling was counted.</summary>
    public long SettledFrame { get; set; }

    /// <summary>The last frame the renderer was seen enabled.</summary>
    public long SeenFrame { get; set; }

    /// <summary>Has not moved or changed for <see cref="StaticBatches.SettleFrames"/> frames.</summary>
    public bool IsStill => StillFrames >= StaticBatches.SettleFrames;
}
