using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Welcome;

namespace DinoCare.Gallery;

/// <summary>The gallery's place: the welcome meadow's grass and light, open all round so nothing hides the exhibits.</summary>
public static class GalleryStage
{
    public const string Name = "Gallery";

    /// <summary>Side of the square lawn, in metres.</summary>
    public const float GroundSize = 60f;

    public static SceneDescription Description { get; } = new(Name)
    {
        CameraPosition = new Vector3(0f, 1.6f, -4.5f),
        CameraTarget = new Vector3(0f, 0.5f, 0f),
        FieldOfView = 36f,
        FarClip = 150f,
        SkyColor = Color.FromRgb(0xBFE6F5),
        AmbientColor = Color.FromRgb(0x9AA6C2),
        LightDirection = Vector3.Normalize(new Vector3(-0.6f, -1f, 0.4f)),
        LightColor = Color.FromRgb(0xFFF0D6),
        LightIntensity = 1.15f,
        ShadowDistance = 30f,
    };

    /// <summary>Lays the lawn; returns its root.</summary>
    public static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject("Lawn", runtime);
        var ground = SceneObject.CreateChild("Ground", root.Transform);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = LowPolyMeshes.Ground(GroundSize, WelcomeScene.GrassTileMetres);
        renderer.Material = new Material { Name = "Grass", Texture = MeadowTextures.Grass() };
        renderer.CastShadows = false;
        return root;
    }
}
