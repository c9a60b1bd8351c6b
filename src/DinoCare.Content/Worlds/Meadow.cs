using System.Numerics;
using DinoCare.Content.Textures;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// Grass ground for the outdoor worlds: faceted, softly rolling outside the play area, and drawn with one
/// seamless grass tile of the look kit (<see cref="MeadowTexture"/>, no vertex colours), repeated every <see cref="TileMetres"/>.
/// </summary>
internal static class Meadow
{
    /// <summary>Metres of ground one repeat of the grass tile covers.</summary>
    public const float TileMetres = 56f;

    /// <summary>The grass tile's name in the bundle.</summary>
    public const string TextureName = "tex_meadow";

    /// <summary>
    /// A ground of <paramref name="size"/> centred at <paramref name="centre"/>. Inside <paramref name="flatMin"/>..<paramref name="flatMax"/>
    /// (world x and z) it stays level at y = 0 so that dinosaurs stand on it; outside it rises gently into low hills.
    /// </summary>
    public static SceneObject Ground(WorldAssets assets, Transform parent, string meshName, Vector3 centre, Vector2 size, float cell, Vector2 flatMin, Vector2 flatMax, int seed)
    {
        float Height(Vector3 local)
        {
            var world = local + centre;
            float dx = MathF.Max(0f, MathF.Max(flatMin.X - world.X, world.X - flatMax.X));
            float dz = MathF.Max(0f, MathF.Max(flatMin.Y - world.Z, world.Z - flatMax.Y));
            float d = MathF.Sqrt((dx * dx) + (dz * dz));
            if (d <= 0f)
            {
                return -0.02f;
            }

            float rise = MathF.Min(1f, d / 30f);
            return (rise * rise * 5f) + (MeshKit.Noise(new Vector3(MathF.Round(world.X), 0f, MathF.Round(world.Z)), seed) * 0.5f * rise);
        }

        // Texture coordinates follow the world, so neighbouring worlds and the repeats line up.
        Vector2 Uv(Vector3 local) => new((local.X + centre.X) / TileMetres, (local.Z + centre.Z) / TileMetres);

        var mesh = assets.Mesh(meshName, () => MeshKit.Ground(size.X, size.Y, cell, Height, null, Uv));
        var material = assets.TexturedMaterial("mat_ground", Color.White, TextureName, () => OpaquePng.Encode(MeadowTexture.Grass()));
        var ground = WorldAssets.Part(parent, "Ground", mesh, material, centre);
        return ground;
    }
}
