using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Rendering;

/// <summary>Sunlight travelling along its object's forward, with the scene's ambient light and shadow distance.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>Shadows are drawn up to this distance from the camera, in metres; 0 turns them off.</summary>
    public float ShadowDistance { get; set; } = 40f;

    protected internal override void OnEnable() => Runtime.Graphics.Add(this);

    protected internal override void OnDisable() => Runtime.Graphics.Remove(this);
}
