using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// An animated model (the object carrying its clip player or state machine) whose mesh renderers move and
/// settle as one: while any of them moves none is still, so a dinosaur standing on the spot while its clip
/// turns its head is not partly merged into the world's still geometry.
/// </summary>
internal sealed class ModelOwner(Transform root)
{
    public Transform Root { get; } = root;

    /// <summary>The last frame one of its renderers moved or changed.</summary>
    public long MovedFrame { get; set; } = -1;

    /// <summary>Its renderers known to the batches.</summary>
    public int Renderers { get; set; }

    /// <summary>Its batches of moving parts, one per material, shadow setting and layer (more when one is full).</summary>
    public List<ModelBatch> Batches { get; } = [];
}
