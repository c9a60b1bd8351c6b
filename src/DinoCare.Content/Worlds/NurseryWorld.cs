/*
 * Lays out the nursery pen and its surroundings as one scene tree, in world coordinates with the
 * root at the origin. The pen's rectangle is the source for the walkable area, the fence line and
 * the level part of the ground, while the props, yard and planting use literal positions chosen to
 * fit it. Build places everything in turn and calls a helper for each of the shelter, nest and
 * trough. One seeded random sequence drives the planting, so the order of its draws decides the
 * layout.
 */
using System.Numerics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The nursery: a cosy fenced pen on the meadow round the seven nursery points, with a straw shelter and a nest
/// at the back, a water trough, and trees and bushes outside. The front fence has a wide gap so the camera
/// looks straight in at the dinosaur when it comes to the front (the come point, z = 18).
/// </summary>
internal static class NurseryWorld
{
    /// <summary>The pen's walkable rectangle, world x and z (the world sits at the origin).</summary>
    public static readonly Vector2 PenMin = new(107f, -4f);

    /// <summary>
    /// The vector's Y holds world z. Moving the pen also means moving the literals in Build, such
    /// as the centre x of 119 and the gap in the front fence.
    /// </summary>
    public static readonly Vector2 PenMax = new(131f, 25f);

    /// <summary>
    /// Feeds both the ground's noise and the planting, so a new value changes the hills as well as
    /// the trees.
    /// </summary>
    private const int Seed = 3690;

    public static SceneObject Build(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Nursery);
        var scenery = new Scenery(assets);
        // Shared by the trees, bushes and flowers. An added, removed or reordered draw shifts
        // everything planted after it.
        var random = new Random(Seed);
        // The level part runs from (101, -10) to (137, 55). The wide margin of 30 towards +z keeps
        // hills from rising between the camera and the pen.
        Meadow.Ground(assets, root.Transform, "mesh_ground_nursery", new Vector3(119f, 0f, 8f), new Vector2(110f, 100f), 3f, PenMin - new Vector2(6f, 6f), PenMax + new Vector2(6f, 30f), Seed);
        var dirt = assets.Material("mat_dirt", WorldPalette.DIRT);
        // The outline stays inside the pen's rectangle. Its height of 0.015 clears the level
        // ground at -0.02, and the trail lies higher still at 0.02, so the layers do not flicker
        // where they meet.
        WorldAssets.Part(root.Transform, "Yard", assets.Mesh("mesh_nursery_yard", () => MeshKit.Patch(
            [new(108.5f, -2f), new(119f, -3f), new(129.5f, -2f), new(130f, 11f), new(129.5f, 23.5f), new(119f, 24f), new(108.5f, 23.5f), new(108f, 11f)], 0.015f)), assets.Material("mat_sand", WorldPalette.SAND), Vector3.Zero, shadows: false);
        WorldAssets.Part(root.Transform, "Trail", assets.Mesh("mesh_nursery_trail", () => MeshKit.Patch(
            [new(116.5f, 24f), new(121.5f, 24f), new(122.5f, 40f), new(115.5f, 40f)], 0.02f)), dirt, Vector3.Zero, shadows: false);

        var walkable = WorldAssets.Empty(root.Transform, WorldNames.NurseryWalkable, Vector3.Zero);
        var area = walkable.AddComponent<NavArea>();
        area.CellSize = 0.5f;
        // The corners go round the rectangle in order; swapping two neighbours would make the
        // outline cross itself.
        Vector2[] outline = [new(PenMin.X, PenMin.Y), new(PenMax.X, PenMin.Y), new(PenMax.X, PenMax.Y), new(PenMin.X, PenMax.Y)];
        area.SetOutlines(outline);

        var pen = WorldAssets.Empty(root.Transform, "Pen", Vector3.Zero);
        // The fence stands 0.8 outside the walkable rectangle, so an animal at the very edge still
        // has some room before the rails.
        float x0 = PenMin.X - 0.8f;
        float x1 = PenMax.X + 0.8f;
        float z0 = PenMin.Y - 0.8f;
        float z1 = PenMax.Y + 0.8f;
        scenery.Fence(pen.Transform, "FenceBack", new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0));
        scenery.Fence(pen.Transform, "FenceWest", new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1));
        scenery.Fence(pen.Transform, "FenceEast", new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1));
        // The two front pieces leave a gap from x = 113 to 125, centred on 119. The walkable
        // outline still ends at z = 25, so the opening is for the view and not a way out.
        scenery.Fence(pen.Transform, "FenceFrontWest", new Vector3(x0, 0f, z1), new Vector3(113f, 0f, z1));
        scenery.Fence(pen.Transform, "FenceFrontEast", new Vector3(125f, 0f, z1), new Vector3(x1, 0f, z1));

        BuildShelter(assets, pen.Transform, new Vector3(112f, 0f, -1f));
        BuildNest(assets, pen.Transform, new Vector3(126.5f, 0f, 0.5f));
        BuildTrough(assets, pen.Transform, new Vector3(128.5f, 0f, 14f));

        var outside = WorldAssets.Empty(root.Transform, "Trees", Vector3.Zero);
        for (int i = 0; i < 30; i++)
        {
            // Steps are 12° and the random part stays below 0.2 radians (about 11.5°), so trees
            // keep their order round the circle. With radii from 24 to 38, and z squeezed to 0.9,
            // the ring clears the fence's corners.
            float a = (i / 30f * MathF.Tau) + (random.NextSingle() * 0.2f);
            float r = 24f + (random.NextSingle() * 14f);
            var at = new Vector3(119f + (MathF.Cos(a) * r), 0f, 8f + (MathF.Sin(a) * r * 0.9f));
            // For instance, i = 7 with no random shift and r = 24 lands near (121.5, 29.5) and is
            // skipped. A skipped tree has used two draws but not the two for size and turn, so
            // changing this test also alters the later trees.
            if (at.Z > 26f && MathF.Abs(at.X - 119f) < 22f)
            {
                // Keep the view from the front open.
                continue;
            }

            if (i % 3 == 0)
            {
                scenery.Pine(outside.Transform, at, 8f + (random.NextSingle() * 4f), random.NextSingle() * 360f);
            }
            else
            {
                scenery.Tree(outside.Transform, at, 7f + (random.NextSingle() * 3f), random.NextSingle() * 360f, i);
            }
        }

        var garden = WorldAssets.Empty(root.Transform, "Garden", Vector3.Zero);
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate, and the distance of 13.5 to 17.5 from the middle keeps bushes
            // beyond the fence, which stands 12.8 out. The flowers go 1.5 further out on the same
            // side.
            var at = new Vector3(119f + (side * (13.5f + (random.NextSingle() * 4f))), 0f, -4f + (random.NextSingle() * 32f));
            scenery.Bush(garden.Transform, at, 0.8f + (random.NextSingle() * 0.6f), i);
            scenery.Flowers(garden.Transform, at + new Vector3(side * 1.5f, 0f, 1f), random);
        }

        for (int i = 0; i < 8; i++)
        {
            // Scattered just past the front fence at z = 25.8, where only low plants fit without
            // blocking the view.
            scenery.Flowers(garden.Transform, new Vector3(110f + (random.NextSingle() * 18f), 0f, 26.5f + (random.NextSingle() * 5f)), random);
        }

        scenery.Rock(garden.Transform, new Vector3(109.5f, 0f, 20f), 0.7f, 30f, 0);
        scenery.Rock(garden.Transform, new Vector3(130f, 0f, 3f), 0.9f, 80f, 1);
        return root;
    }

    private static void BuildShelter(WorldAssets assets, Transform pen, Vector3 at)
    {
        var shelter = WorldAssets.Empty(pen, "Shelter", at);
        var post = assets.Mesh("mesh_shelter_post", () => MeshKit.Prism(0.22f, 4.2f, 6));
        // A unit cube, so both roof slabs can share the mesh and take their size from the scale.
        var roof = assets.Mesh("mesh_shelter_roof", () => MeshKit.Box(new Vector3(1f, 1f, 1f)));
        var wood = assets.Material("mat_wood_dark", WorldPalette.WOOD_DARK);
        var straw = assets.Material("mat_straw", WorldPalette.FLOWER2 * new DinoCare.Engine.Color(0.95f, 0.85f, 0.6f));
        foreach (var (x, z) in new[] { (-2.8f, -1.6f), (2.8f, -1.6f), (-2.8f, 1.6f), (2.8f, 1.6f) })
        {
            WorldAssets.Part(shelter.Transform, "Post", post, wood, new Vector3(x, 0f, z));
        }

        // The opposite tilts raise the slabs' inner edges to a ridge. Each reaches about 0.16 past
        // the middle, so they overlap there, and their outer edges overhang the posts.
        WorldAssets.Part(shelter.Transform, "Roof", roof, straw, new Vector3(0f, 4.45f, -0.9f), new Vector3(-28f, 0f, 0f), new Vector3(6.8f, 0.35f, 2.4f));
        WorldAssets.Part(shelter.Transform, "Roof", roof, straw, new Vector3(0f, 4.45f, 0.9f), new Vector3(28f, 0f, 0f), new Vector3(6.8f, 0.35f, 2.4f));
        // Centred only 0.2 up, so its lower part sinks into the ground and it looks like a heap.
        WorldAssets.Part(shelter.Transform, "Hay", assets.Mesh("mesh_hay", () => MeshKit.Blob(new Vector3(1.6f, 0.5f, 1f), 8, 5, 9, 0.1f)), straw, new Vector3(0f, 0.2f, 0f));
    }

    private static void BuildNest(WorldAssets assets, Transform pen, Vector3 at)
    {
        var nest = WorldAssets.Empty(pen, "Nest", at);
        WorldAssets.Part(nest.Transform, "Ring", assets.Mesh("mesh_nest", () => MeshKit.Prism(1.6f, 0.5f, 10, 1.2f)), assets.Material("mat_nest", DinoCare.Engine.Color.FromRgb(0xC8A26B)), Vector3.Zero);
        var egg = assets.Mesh("mesh_nest_egg", () => MeshKit.Blob(new Vector3(0.4f, 0.52f, 0.4f), 10, 8));
        var shell = assets.Material("mat_egg", DinoCare.Engine.Color.FromRgb(0xFFF4DF));
        // Both eggs share one mesh; the different tilts and heights keep them from looking like
        // copies.
        WorldAssets.Part(nest.Transform, "Egg", egg, shell, new Vector3(-0.4f, 0.8f, 0.1f), new Vector3(0f, 0f, -10f));
        WorldAssets.Part(nest.Transform, "Egg", egg, shell, new Vector3(0.45f, 0.75f, -0.2f), new Vector3(8f, 0f, 12f));
    }

    private static void BuildTrough(WorldAssets assets, Transform pen, Vector3 at)
    {
        // The quarter turn sets the long side along z, parallel to the east fence, and the parts
        // below inherit it.
        var trough = WorldAssets.Empty(pen, "Trough", at, new Vector3(0f, 90f, 0f));
        WorldAssets.Part(trough.Transform, "Box", assets.Mesh("mesh_trough", () => MeshKit.Block(new Vector3(3f, 0.7f, 1.1f))), assets.Material("mat_wood", WorldPalette.WOOD), Vector3.Zero);
        WorldAssets.Part(trough.Transform, "Water", assets.Mesh("mesh_trough_water", () => MeshKit.Box(new Vector3(2.7f, 0.05f, 0.85f))), assets.Material("mat_water", WorldPalette.WATER, WorldPalette.WATER_DEEP * 0.25f), new Vector3(0f, 0.66f, 0f), shadows: false);
    }
}
