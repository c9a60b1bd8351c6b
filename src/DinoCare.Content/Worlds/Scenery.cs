/*
 * Builds outdoor props as small object trees under a parent transform, from meshes and materials
 * it asks WorldAssets for by name. A prop of several parts starts as an empty object at the given
 * point, and its parts are placed in that object's own space, so turning it turns the whole prop.
 * Looks vary through what the caller passes in: a variant number, a seed or a Random. The class
 * holds no state but the asset source, so its builders can be called in any order; Pond also calls
 * Rock for its stones.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>Trees, rocks, bushes, flowers, fences and ponds shared by the outdoor worlds: round, chunky, readable shapes.</summary>
internal sealed class Scenery(WorldAssets assets)
{
    /// <summary>
    /// Target gap between posts in metres. Fence rounds the number of gaps, so the real gap differs
    /// a little: a run of 37.5 gets 16 gaps of about 2.34.
    /// </summary>
    private const float FencePostSpacing = 2.4f;

    /// <summary>A round broadleaf tree about <paramref name="height"/> metres tall.</summary>
    public SceneObject Tree(Transform parent, Vector3 at, float height, float yaw, int variant)
    {
        var tree = WorldAssets.Empty(parent, "Tree", at, new Vector3(0f, yaw, 0f));
        var trunk = assets.Mesh("mesh_trunk", () => MeshKit.Prism(0.22f, 1f, 6, 0.7f));
        WorldAssets.Part(tree.Transform, "Trunk", trunk, assets.Material("mat_trunk", WorldPalette.TRUNK), Vector3.Zero, scale: new Vector3(height * 0.25f, height * 0.5f, height * 0.25f));
        // Consecutive variants cycle through the three leaf shades; a negative remainder would
        // also land on the dark one.
        var leaves = (variant % 3) switch
        {
            0 => assets.Material("mat_leaf", WorldPalette.LEAF),
            1 => assets.Material("mat_leaf_light", WorldPalette.LEAF_LIGHT),
            _ => assets.Material("mat_leaf_dark", WorldPalette.LEAF_DARK),
        };
        var crown = assets.Mesh("mesh_crown", () => MeshKit.Blob(new Vector3(1f, 0.85f, 1f), 8, 6, 11, 0.12f));
        // Crown sizes and offsets all scale with height: at height 10, r is 3.2 and the blobs sit
        // 6.2, 5 and 7.8 up, the two smaller ones pushed to opposite sides to break the round
        // outline.
        float r = height * 0.32f;
        WorldAssets.Part(tree.Transform, "Crown", crown, leaves, new Vector3(0f, height * 0.62f, 0f), scale: new Vector3(r * 1.1f, r, r * 1.1f));
        WorldAssets.Part(tree.Transform, "Crown", crown, leaves, new Vector3(r * 0.55f, height * 0.5f, r * 0.2f), new Vector3(0f, 40f, 0f), new Vector3(r * 0.7f));
        WorldAssets.Part(tree.Transform, "Crown", crown, leaves, new Vector3(-r * 0.5f, height * 0.78f, -r * 0.15f), new Vector3(0f, 80f, 0f), new Vector3(r * 0.65f));
        return tree;
    }

    /// <summary>A pine of stacked cones.</summary>
    public SceneObject Pine(Transform parent, Vector3 at, float height, float yaw)
    {
        var pine = WorldAssets.Empty(parent, "Pine", at, new Vector3(0f, yaw, 0f));
        // Same mesh name and shape as the trunk in Tree; change both together so that the name
        // keeps standing for one shape.
        var trunk = assets.Mesh("mesh_trunk", () => MeshKit.Prism(0.22f, 1f, 6, 0.7f));
        WorldAssets.Part(pine.Transform, "Trunk", trunk, assets.Material("mat_trunk", WorldPalette.TRUNK), Vector3.Zero, scale: new Vector3(height * 0.2f, height * 0.3f, height * 0.2f));
        var cone = assets.Mesh("mesh_pine_cone", () => MeshKit.Cone(1f, 1f, 7));
        var green = assets.Material("mat_pine", WorldPalette.PINE);
        for (int i = 0; i < 3; i++)
        {
            // Each tier is narrower and higher: at height 10 the sideways scales are 3.4, 2.6 and
            // 1.8, at 2.2, 4.4 and 6.6 up. The step of 0.22 is less than the 0.42 vertical scale,
            // so the cones overlap.
            float w = height * (0.34f - (i * 0.08f));
            WorldAssets.Part(pine.Transform, "Needles", cone, green, new Vector3(0f, height * (0.22f + (i * 0.22f)), 0f), new Vector3(0f, i * 25f, 0f), new Vector3(w, height * 0.42f, w));
        }

        return pine;
    }

    /// <summary>A rounded boulder.</summary>
    public SceneObject Rock(Transform parent, Vector3 at, float size, float yaw, int variant)
    {
        // The remainder goes into both the name and the blob's seed, so each name stands for one
        // shape. Shape repeats every three variants and colour every two, giving six looks:
        // variant 4 is mesh_rock_1 in the lighter-named mat_rock.
        var mesh = assets.Mesh("mesh_rock_" + (variant % 3), () => MeshKit.Blob(new Vector3(1f, 0.7f, 0.9f), 7, 5, 31 + (variant % 3), 0.22f));
        var material = variant % 2 == 0 ? assets.Material("mat_rock", WorldPalette.ROCK) : assets.Material("mat_rock_dark", WorldPalette.ROCK_DARK);
        return WorldAssets.Part(parent, "Rock", mesh, material, at + new Vector3(0f, size * 0.3f, 0f), new Vector3(0f, yaw, 0f), new Vector3(size));
    }

    /// <summary>A low bush of three blobs.</summary>
    public SceneObject Bush(Transform parent, Vector3 at, float size, int variant)
    {
        var bush = WorldAssets.Empty(parent, "Bush", at, new Vector3(0f, variant * 47f, 0f));
        var mesh = assets.Mesh("mesh_bush", () => MeshKit.Blob(new Vector3(1f, 0.75f, 1f), 7, 5, 5, 0.1f));
        var material = variant % 2 == 0 ? assets.Material("mat_leaf_light", WorldPalette.LEAF_LIGHT) : assets.Material("mat_leaf", WorldPalette.LEAF);
        WorldAssets.Part(bush.Transform, "Leaves", mesh, material, new Vector3(0f, size * 0.45f, 0f), scale: new Vector3(size * 0.7f));
        WorldAssets.Part(bush.Transform, "Leaves", mesh, material, new Vector3(size * 0.55f, size * 0.3f, 0.1f), scale: new Vector3(size * 0.5f));
        WorldAssets.Part(bush.Transform, "Leaves", mesh, material, new Vector3(-size * 0.5f, size * 0.28f, -0.1f), scale: new Vector3(size * 0.45f));
        return bush;
    }

    /// <summary>A little cluster of flowers on short stems.</summary>
    public SceneObject Flowers(Transform parent, Vector3 at, Random random)
    {
        var cluster = WorldAssets.Empty(parent, "Flowers", at);
        var stem = assets.Mesh("mesh_stem", () => MeshKit.Block(new Vector3(0.04f, 0.3f, 0.04f)));
        var head = assets.Mesh("mesh_flower", () => MeshKit.Blob(new Vector3(0.11f, 0.07f, 0.11f), 6, 4));
        var stemMaterial = assets.Material("mat_stem", WorldPalette.LEAF_DARK);
        Engine.Rendering.Material[] petals =
        [
            assets.Material("mat_flower_pink", WorldPalette.FLOWER1),
            assets.Material("mat_flower_yellow", WorldPalette.FLOWER2),
            assets.Material("mat_flower_white", WorldPalette.FLOWER3),
        ];
        // Gives 3 to 5 flowers, each within 0.6 of the centre on x and z. The draws come from the
        // caller's Random, one here and three per flower, so changing their number or order shifts
        // whatever the caller draws next.
        int count = 3 + random.Next(3);
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3((random.NextSingle() - 0.5f) * 1.2f, 0f, (random.NextSingle() - 0.5f) * 1.2f);
            WorldAssets.Part(cluster.Transform, "Stem", stem, stemMaterial, offset, shadows: false);
            WorldAssets.Part(cluster.Transform, "Petals", head, petals[random.Next(petals.Length)], offset + new Vector3(0f, 0.32f, 0f), shadows: false);
        }

        return cluster;
    }

    /// <summary>A wooden fence from <paramref name="from"/> to <paramref name="to"/> on the ground: posts and two rails.</summary>
    public SceneObject Fence(Transform parent, string name, Vector3 from, Vector3 to)
    {
        var run = to - from;
        float length = run.Length();
        // Atan2 takes x first because the yaw is measured from +z: it turns the fence's local z
        // axis along the run, so posts and rails need only a z offset. A run of (24, 0, 0) gives
        // 90 degrees. Only yaw is set, so both ends should be at the same height.
        float yaw = MathF.Atan2(run.X, run.Z) * MathUtil.Rad2Deg;
        var fence = WorldAssets.Empty(parent, name, from, new Vector3(0f, yaw, 0f));
        var post = assets.Mesh("mesh_fence_post", () => MeshKit.Prism(0.12f, 1.1f, 6, 0.8f));
        var rail = assets.Mesh("mesh_fence_rail", () => MeshKit.Box(new Vector3(0.08f, 0.12f, 1f)));
        var wood = assets.Material("mat_wood", WorldPalette.WOOD);
        var dark = assets.Material("mat_wood_dark", WorldPalette.WOOD_DARK);
        // Counts gaps, not posts; the loop places one post more, so both ends get one. The minimum
        // of 1 keeps a very short run from dividing by zero below.
        int posts = Math.Max(1, (int)MathF.Round(length / FencePostSpacing));
        for (int i = 0; i <= posts; i++)
        {
            WorldAssets.Part(fence.Transform, "Post", post, dark, new Vector3(0f, 0f, length * i / posts));
        }

        foreach (float y in new[] { 0.45f, 0.85f })
        {
            // The rail mesh is 1 long in z, so scaling by length and centring it halfway makes it
            // span the run exactly.
            WorldAssets.Part(fence.Transform, "Rail", rail, wood, new Vector3(0f, y, length * 0.5f), scale: new Vector3(1f, 1f, length));
        }

        return fence;
    }

    /// <summary>A pond: a soft irregular water patch with a sandy rim and a few stones.</summary>
    public SceneObject Pond(Transform parent, Vector3 at, float radius, int seed)
    {
        var pond = WorldAssets.Empty(parent, "Water", at);
        // A generator of its own makes the pond depend only on its arguments and leaves the
        // caller's random sequence untouched.
        var random = new Random(seed);
        const int Sides = 18;
        var outline = new Vector2[Sides];
        var rim = new Vector2[Sides];
        for (int i = 0; i < Sides; i++)
        {
            float a = MathF.Tau * i / Sides;
            // Radius varies from 0.85 to 1.1 of the nominal one, and z is then flattened to 0.7: a
            // radius of 10 reaches 8.5 to 11 along x but at most 7.7 along z.
            float r = radius * (0.85f + (0.25f * random.NextSingle()));
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.7f);
            rim[i] = outline[i] * 1.15f;
        }

        // The name holds the seed but not the radius, so give each differently sized pond its own
        // seed, as ParkWorld does with 1, 2 and 3.
        var name = "mesh_pond_" + seed;
        WorldAssets.Part(pond.Transform, "Shore", assets.Mesh(name + "_shore", () => MeshKit.Patch(rim, 0.02f)), assets.Material("mat_sand", WorldPalette.SAND), Vector3.Zero, shadows: false);
        WorldAssets.Part(pond.Transform, "Surface", assets.Mesh(name, () => MeshKit.Patch(outline, 0.05f)), assets.Material("mat_water", WorldPalette.WATER, WorldPalette.WATER_DEEP * 0.25f), Vector3.Zero, shadows: false);
        for (int i = 0; i < 5; i++)
        {
            // Stones sit on rim corners, whose Y is the ground's z. The same corner can be drawn
            // twice, so stones may overlap.
            var p = rim[random.Next(Sides)];
            Rock(pond.Transform, new Vector3(p.X, 0f, p.Y), 0.35f + (random.NextSingle() * 0.4f), random.NextSingle() * 360f, i);
        }

        return pond;
    }
}
