using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Worlds;

/// <summary>Grass ground for the outdoor worlds: faceted, softly rolling outside the play area, its facets tinted in three greens.</summary>
internal static class Meadow
{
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

        Color Tint(Vector3 facet)
        {
            float n = MeshKit.Noise(new Vector3(MathF.Round(facet.X * 0.5f), 0f, MathF.Round(facet.Z * 0.5f)), seed + 1);
            return n < -0.4f ? WorldPalette.GrassDark : n > 0.45f ? WorldPalette.GrassLight : WorldPalette.Grass;
        }

        var mesh = assets.Mesh(meshName, () => MeshKit.Ground(size.X, size.Y, cell, Height, Tint));
        var ground = WorldAssets.Part(parent, "Ground", mesh, assets.Material("mat_ground", Color.White), centre);
        return ground;
    }
}
