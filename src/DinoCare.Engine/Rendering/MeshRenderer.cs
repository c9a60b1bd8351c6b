using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => Runtime.Graphics.Add(this);

    protected internal override void OnDisable() => Runtime.Graphics.Remove(this);
}
