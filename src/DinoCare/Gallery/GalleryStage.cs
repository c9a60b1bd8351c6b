using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;
using DinoCare.Welcome;

namespace DinoCare.Gallery;

/// <summary>The gallery's place: the welcome meadow's grass and light, open all round so nothing hides the exhibits.</summary>
public static class GalleryStage
{
    public const string Name = "Gallery";

    /// <summary>Side of the square lawn, in metres.</summary>
    public const float GroundSize = 60f;

    /// <summary>The welcome meadow's sky and light, seen from closer by.</summary>
    public static SceneDescription Description { get; } = WelcomeScene.Description with
    {
        Name = Name,
        CameraPosition = new Vector3(0f, 1.6f, -4.5f),
        CameraTarget = new Vector3(0f, 0.5f, 0f),
        FieldOfView = 36f,
        ShadowDistance = 30f,
    };

    /// <summary>Lays the lawn; returns its root.</summary>
    public static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject("Lawn", runtime);
        var ground = SceneObject.CreateChild("Ground", root.Transform);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKit.FlatGround(GroundSize, WelcomeScene.GrassTileMetres);
        renderer.Material = new Material { Name = "Grass", Texture = MeadowTexture.Lawn() };
        renderer.CastShadows = false;
        return root;
    }
}
