/*
 * Builds the toy, treat and mini-game shapes by hanging named mesh parts under a transform the
 * caller supplies; nothing is returned and no animation is set up here. PropBundles picks the
 * shape by slot index or by outcome flags, and for toys and treats passes the node its animation
 * curves move, so the parts follow that node. Meshes and materials are requested from WorldAssets
 * by name. A name used more than once here comes with the same shape or colour each time, and an
 * edit has to keep those places in step.
 */
using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Props;

/// <summary>The props' shapes: chunky, bright and readable at a glance, in the worlds' palette.</summary>
internal static class PropModels
{
    /// <summary>A toy's shape under <paramref name="parent"/>, about 0.3 m across at scale 1.</summary>
    public static void Toy(WorldAssets assets, Transform parent, int toy)
    {
        var coral = assets.Material("mat_prop_coral", WorldPalette.ROOF);
        var cream = assets.Material("mat_prop_cream", WorldPalette.CREAM);
        var yellow = assets.Material("mat_prop_yellow", WorldPalette.FLOWER2);
        // The cases follow the slot order of PropIds.Toys, so reordering the ids means reordering
        // these too. An index other than 0 or 1 gives the bone.
        switch (toy)
        {
            case 0:
                WorldAssets.Part(parent, "Ball", assets.Mesh("mesh_ball", () => MeshKit.Blob(new Vector3(0.16f), 12, 8)), coral, Vector3.Zero);
                // The band's radius of 0.165 is just over the ball's 0.16, so it stands clear of
                // the surface instead of being hidden inside. The offset of -0.03 is half the
                // band's height of 0.06.
                WorldAssets.Part(parent, "Stripe", assets.Mesh("mesh_ball_stripe", () => MeshKit.Prism(0.165f, 0.06f, 12)), cream, new Vector3(0f, -0.03f, 0f));
                WorldAssets.Part(parent, "Stripe", assets.Mesh("mesh_ball_stripe", () => MeshKit.Prism(0.165f, 0.06f, 12)), yellow, new Vector3(0f, -0.03f, 0f), new Vector3(90f, 0f, 0f));
                break;
            case 1:
                var knot = assets.Mesh("mesh_rope_knot", () => MeshKit.Blob(new Vector3(0.06f, 0.06f, 0.07f), 6, 4));
                var rope = assets.Material("mat_prop_rope", Color.FromRgb(0xE9C46A));
                var rope2 = assets.Material("mat_prop_rope_red", WorldPalette.ROOF);
                // An even count keeps the two colours alternating where the ring closes: knot 13
                // is red and knot 0 is not.
                for (int i = 0; i < 14; i++)
                {
                    float a = i / 14f * MathF.Tau;
                    // The angle runs from +x towards +z, while a positive turn about y goes the
                    // other way, hence the minus sign. It keeps each knot's longer z axis along
                    // the ring: knot 7 sits at x = -0.16 and is turned by -180 degrees.
                    WorldAssets.Part(parent, "Twist", knot, i % 2 == 0 ? rope : rope2, new Vector3(MathF.Cos(a) * 0.16f, 0f, MathF.Sin(a) * 0.16f), new Vector3(0f, -a * 180f / MathF.PI, 0f));
                }

                break;
            default:
                var shaft = assets.Mesh("mesh_bone_shaft", () => MeshKit.Box(new Vector3(0.3f, 0.07f, 0.08f)));
                var end = assets.Mesh("mesh_bone_end", () => MeshKit.Blob(new Vector3(0.06f), 7, 5));
                WorldAssets.Part(parent, "Shaft", shaft, cream, Vector3.Zero);
                // The knobs sit at x = ±0.16, just past the shaft's ends at ±0.15. Each pair is
                // 0.1 apart with a radius of 0.06, so the two overlap into one rounded end.
                foreach (var (x, z) in new[] { (-0.16f, -0.05f), (-0.16f, 0.05f), (0.16f, -0.05f), (0.16f, 0.05f) })
                {
                    WorldAssets.Part(parent, "Knob", end, cream, new Vector3(x, 0f, z));
                }

                break;
        }
    }

    /// <summary>A treat's shape under <paramref name="parent"/>, about 0.3 m across at scale 1.</summary>
    public static void Treat(WorldAssets assets, Transform parent, int treat)
    {
        // Case 0 is also the food on the mini-game plate, so changing the slot order here changes
        // that token as well.
        switch (treat)
        {
            case 0:
                var meat = assets.Material("mat_prop_meat", Color.FromRgb(0xD9534F));
                var fat = assets.Material("mat_prop_fat", Color.FromRgb(0xF6C1A6));
                var bone = assets.Material("mat_prop_cream", WorldPalette.CREAM);
                WorldAssets.Part(parent, "Meat", assets.Mesh("mesh_meat", () => MeshKit.Blob(new Vector3(0.16f, 0.12f, 0.13f), 9, 6, 3, 0.08f)), meat, new Vector3(0.04f, 0.02f, 0f));
                WorldAssets.Part(parent, "Fat", assets.Mesh("mesh_meat_fat", () => MeshKit.Blob(new Vector3(0.1f, 0.05f, 0.09f), 7, 4)), fat, new Vector3(0.06f, 0.1f, 0f));
                // The bone spans x from -0.26 to -0.08 and the meat begins near -0.12, so its
                // inner end is buried; the knob caps the outer end at -0.26.
                WorldAssets.Part(parent, "Bone", assets.Mesh("mesh_meat_bone", () => MeshKit.Box(new Vector3(0.18f, 0.045f, 0.045f))), bone, new Vector3(-0.17f, 0f, 0f));
                WorldAssets.Part(parent, "Knob", assets.Mesh("mesh_bone_end", () => MeshKit.Blob(new Vector3(0.06f), 7, 5)), bone, new Vector3(-0.26f, 0.02f, 0f));
                break;
            case 1:
                WorldAssets.Part(parent, "Egg", assets.Mesh("mesh_treat_egg", () => MeshKit.Blob(new Vector3(0.12f, 0.16f, 0.12f), 10, 8)), assets.Material("mat_egg", Color.FromRgb(0xFFF4DF)), new Vector3(0f, 0.06f, 0f));
                var speck = assets.Mesh("mesh_egg_speck", () => MeshKit.Blob(new Vector3(0.03f, 0.03f, 0.012f), 5, 3));
                var mint = assets.Material("mat_prop_mint", Color.FromRgb(0x9BC5A8));
                (float Y, float A)[] specks = [(0.12f, 10f), (0.05f, 80f), (0.1f, 160f), (0.02f, 230f), (0.14f, 300f)];
                foreach (var (y, a) in specks)
                {
                    // Sine gives x and cosine gives z, so the angle starts at +z and the same
                    // value serves as the turn about y, which points the speck's thin side
                    // outwards. For 80 degrees the speck lands at about (0.113, 0.05, 0.020).
                    float r = a * MathF.PI / 180f;
                    WorldAssets.Part(parent, "Speck", speck, mint, new Vector3(MathF.Sin(r) * 0.115f, y, MathF.Cos(r) * 0.115f), new Vector3(0f, a, 0f), shadows: false);
                }

                break;
            default:
                var frond = assets.Mesh("mesh_fern_frond", () => MeshKit.Blob(new Vector3(0.05f, 0.02f, 0.2f), 6, 4));
                var light = assets.Material("mat_leaf_light", WorldPalette.LEAF_LIGHT);
                var dark = assets.Material("mat_leaf", WorldPalette.LEAF);
                for (int i = 0; i < 7; i++)
                {
                    // Seven fronds are spaced about 51.4 degrees apart. As the count is odd,
                    // fronds 6 and 0 are neighbours and both light.
                    float a = i * 360f / 7f;
                    float r = a * MathF.PI / 180f;
                    // The turn by a lines the frond's long z axis up with its direction from the
                    // stem, and the -25 degrees about x tilts it out of the flat.
                    WorldAssets.Part(parent, "Frond", frond, i % 2 == 0 ? light : dark, new Vector3(MathF.Sin(r) * 0.12f, 0.05f, MathF.Cos(r) * 0.12f), new Vector3(-25f, a, 0f));
                }

                WorldAssets.Part(parent, "Stem", assets.Mesh("mesh_fern_stem", () => MeshKit.Prism(0.03f, 0.12f, 5)), assets.Material("mat_trunk", WorldPalette.TRUNK), Vector3.Zero);
                break;
        }
    }

    /// <summary>A mini-game token: a spinning wheel or a plate of food, crowned with a star (success) or a little cloud (failure).</summary>
    public static void MiniGame(WorldAssets assets, Transform parent, bool wheel, bool success)
    {
        if (wheel)
        {
            Color[] wedges = [WorldPalette.ROOF, WorldPalette.FLOWER2, WorldPalette.MACHINE, WorldPalette.FLOWER1, WorldPalette.LEAF_LIGHT, WorldPalette.BIO];
            // The rim points lie at 0, 30 and 60 degrees on a circle of radius 0.5, for example
            // (0.433, 0.25) at 30. One wedge therefore covers 60 degrees and six close the wheel.
            var wedge = assets.Mesh("mesh_wheel_wedge", () => MeshKit.Patch([Vector2.Zero, new(0.5f, 0f), new(0.433f, 0.25f), new(0.25f, 0.433f)]));
            // The wedges fan out around this node's local y axis; the -90 degrees about x lays
            // that axis level, so the wheel stands upright.
            var face = WorldAssets.Empty(parent, "Wheel", new Vector3(0f, 0.6f, 0f), new Vector3(-90f, 0f, 0f));
            for (int i = 0; i < 6; i++)
            {
                // Each index needs its own material name because each wedge has its own colour.
                WorldAssets.Part(face.Transform, "Wedge", wedge, assets.Material("mat_wheel_" + i, wedges[i]), Vector3.Zero, new Vector3(0f, i * -60f, 0f));
            }

            WorldAssets.Part(face.Transform, "Hub", assets.Mesh("mesh_wheel_hub", () => MeshKit.Prism(0.08f, 0.05f, 8)), assets.Material("mat_prop_cream", WorldPalette.CREAM), Vector3.Zero);
            WorldAssets.Part(parent, "Stand", assets.Mesh("mesh_wheel_stand", () => MeshKit.Prism(0.05f, 0.6f, 6)), assets.Material("mat_wood_dark", WorldPalette.WOOD_DARK), new Vector3(0f, 0f, -0.05f));
        }
        else
        {
            WorldAssets.Part(parent, "Plate", assets.Mesh("mesh_plate", () => MeshKit.Prism(0.35f, 0.05f, 12, 1.15f)), assets.Material("mat_prop_cream", WorldPalette.CREAM), Vector3.Zero);
            var food = WorldAssets.Empty(parent, "Food", new Vector3(0f, 0.12f, 0f));
            // Reuses the meat treat under its own node, so edits to that treat show up here too.
            Treat(assets, food.Transform, 0);
        }

        if (success)
        {
            var star = assets.Mesh("mesh_star", () =>
            {
                var outline = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart, starting at 90, alternate between outer and
                    // inner radius to make five tips. Point 0 is (0, 0.22) and point 1, at 126
                    // degrees, is about (-0.053, 0.073).
                    float a = (i * MathF.PI / 5f) + (MathF.PI / 2f);
                    float r = i % 2 == 0 ? 0.22f : 0.09f;
                    outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                }

                return MeshKit.Patch(outline);
            });
            WorldAssets.Part(parent, "Star", star, assets.Material("mat_star", WorldPalette.FLOWER2, WorldPalette.FLOWER2 * 0.4f), new Vector3(0f, 1.25f, 0f), new Vector3(-90f, 0f, 0f), shadows: false);
        }
        else
        {
            var puff = assets.Mesh("mesh_cloud_puff", () => MeshKit.Blob(new Vector3(0.14f, 0.11f, 0.11f), 7, 5));
            var grey = assets.Material("mat_cloud", Color.FromRgb(0xB8C4CF));
            // Puffs 0.13 apart with a half width of 0.14 merge into one cloud, and the middle one
            // is raised by 0.06 to round the top.
            foreach (var x in new[] { -0.13f, 0f, 0.13f })
            {
                WorldAssets.Part(parent, "Cloud", puff, grey, new Vector3(x, 1.2f + (x == 0f ? 0.06f : 0f), 0f), shadows: false);
            }
        }
    }
}
