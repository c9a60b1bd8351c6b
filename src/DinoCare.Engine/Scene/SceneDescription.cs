using System.Numerics;

namespace DinoCare.Engine.Scene;

/// <summary>
/// What an engine scene sets up when loaded by name: the main camera, the one directional light, the sky
/// (clear) colour, ambient light and the shadow distance.
/// </summary>
public sealed record SceneDescription(string Name)
{
    public Vector3 CameraPosition { get; init; } = new(0f, 3f, -8f);

    public Vector3 CameraTarget { get; init; } = Vector3.Zero;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; } = 45f;

    public float NearClip { get; init; } = 0.1f;

    public float FarClip { get; init; } = 200f;

    public Color SkyColor { get; init; } = new(0.62f, 0.82f, 0.95f);

    public Color AmbientColor { get; init; } = new(0.42f, 0.45f, 0.5f);

    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 LightDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public Color LightColor { get; init; } = new(1f, 0.96f, 0.88f);

    public float LightIntensity { get; init; } = 1f;

    /// <summary>Shadows are drawn up to this distance from the camera, in metres.</summary>
    public float ShadowDistance { get; init; } = 40f;
}
