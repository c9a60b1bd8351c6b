/*
 * Puts the opening meadow together from code. Register hands the engine the scene's description
 * and hooks the Loaded event, so the objects are made when the scene loads, not at registration.
 * Build then creates the root and passes its transform to the builders for pedestal, dinosaur, egg
 * and scenery, which hang their meshes through Part and colour them mostly through Solid. One
 * seeded Random goes to the egg first and the scenery second, so the order of draws is part of the
 * look.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Welcome;

/// <summary>
/// The first scene the game opens: a sunny meadow with a little dinosaur turning on a pedestal, an egg
/// beside it, bushes, flowers and trees around. Everything is built in code.
/// </summary>
public static class WelcomeScene
{
    public const string Name = "Welcome";

    /// <summary>Side of the square meadow, in metres.</summary>
    public const float GroundSize = 80f;

    /// <summary>The look kit's meadow tile repeats every this many metres.</summary>
    public const float GrassTileMetres = 2.5f;

    /// <summary>Height of the pedestal's top above the ground, in metres.</summary>
    public const float PedestalHeight = 0.34f;

    /// <summary>
    /// Any other number gives another egg and another meadow: speckles, leaf greens, rock angles
    /// and flower places come from this seed.
    /// </summary>
    private const int ScenerySeed = 20240611;

    /// <summary>A speckle covers the shell within this cosine of its centre (about 14 degrees).</summary>
    private const float SpeckleCosine = 0.97f;

    /// <summary>
    /// Used twice: the nest and egg stand here, and BuildScenery keeps flowers 0.6 m away from it.
    /// It lies about 1.63 m from the centre, on the camera's side of the pedestal.
    /// </summary>
    private static readonly Vector3 EggPosition = new(1.05f, 0f, -1.25f);

    private static readonly Color SkinColor = Color.FromRgb(LookPalette.ORANGE);
    private static readonly Color BellyColor = Color.FromRgb(LookPalette.BELLY);
    private static readonly Color SpikeColor = Color.FromRgb(LookPalette.CORAL);
    private static readonly Color CheekColor = Color.FromRgb(0xF7A1A1);

    /// <summary>
    /// The camera stands at negative Z and looks towards positive Z, so a smaller Z is nearer to
    /// the viewer; the placements below count on that. FarClip has to stay beyond the clouds, the
    /// farthest of which is about 77 m from the camera.
    /// </summary>
    public static SceneDescription Description { get; } = new(Name)
    {
        CameraPosition = new Vector3(0f, 2.9f, -9.6f),
        CameraTarget = new Vector3(0f, 0.8f, 0f),
        FieldOfView = 38f,
        FarClip = 150f,
        SkyColor = WorldPalette.SKY,
        AmbientColor = WorldPalette.AMBIENT,
        LightDirection = Vector3.Normalize(new Vector3(-0.6f, -1f, 0.4f)),
        LightColor = WorldPalette.SUN,
        LightIntensity = 1.15f,
        ShadowDistance = 24f,
    };

    /// <summary>
    /// Registers the scene and, each time it is loaded, fills it with the meadow and the dinosaur, and with
    /// the first start's <paramref name="preparation"/> (what is being made, how far it is) when given.
    /// </summary>
    public static void Register(EngineRuntime runtime, PreparationProgress? preparation = null)
    {
        runtime.Scenes.Register(Description);
        // The handler keeps the runtime and the progress object captured and is not removed here,
        // so a later load of the scene builds a fresh meadow with the same progress.
        runtime.Scenes.Loaded += scene =>
        {
            // Loaded passes in the scene that was loaded, so the name has to match before the
            // meadow is built into it.
            if (scene.Name == Name)
            {
                Build(runtime);
                if (preparation != null)
                {
                    PreparationPanel.Show(runtime, preparation);
                }
            }
        };
    }

    /// <summary>Creates the scene's objects under one root, "Meadow".</summary>
    public static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject("Meadow", runtime);
        // Made inside Build, not kept in a static field, so that a second build starts the
        // sequence again and gets the same meadow.
        var random = new Random(ScenerySeed);

        var ground = Part(root.Transform, "Ground", MeshKit.FlatGround(GroundSize, GrassTileMetres), new Material
        {
            Name = "Grass",
            BaseColor = Color.White,
            Texture = MeadowTexture.Lawn(),
        });
        // The lawn is flat with nothing below it to shade, so it need not cast. The null-forgiving
        // operator holds because Part has just added the renderer.
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        BuildPedestal(root.Transform);
        var turntable = SceneObject.CreateChild("Turntable", root.Transform);
        turntable.Transform.LocalPosition = new Vector3(0f, PedestalHeight, 0f);
        // Set before the Turntable is added, because its OnStart takes the starting angle from
        // this rotation. At 180 degrees the dinosaur, which faces +Z, would look straight towards
        // the camera; 200 starts it 20 degrees past that. At 28 degrees a second a full turn takes
        // about 12.9 seconds.
        turntable.Transform.LocalRotation = MathUtil.FromEuler(0f, 200f, 0f);
        turntable.AddComponent<Turntable>().DegreesPerSecond = 28f;
        BuildDinosaur(turntable.Transform);

        BuildEgg(root.Transform, EggPosition, random);
        BuildScenery(root.Transform, random);
        return root;
    }

    /// <summary>
    /// Stone and rim share PedestalHeight: the stone is 0.34 - 0.08 = 0.26 m high and the rim fills
    /// the rest up to 0.34, where the turntable stands. The 0.08 occurs three times and must change
    /// together, or a gap or overlap appears.
    /// </summary>
    private static void BuildPedestal(Transform parent)
    {
        var stone = Solid("Pedestal stone", WorldPalette.STONE);
        var rim = Solid("Pedestal rim", WorldPalette.WOOD);
        Part(parent, "Pedestal", MeshKit.Prism(1.05f, PedestalHeight - 0.08f, 14, 0.96f), stone);
        Part(parent, "Pedestal Rim", MeshKit.Prism(1.12f, 0.08f, 14), rim, new Vector3(0f, PedestalHeight - 0.08f, 0f));
    }

    /// <summary>A chubby baby dinosaur facing local +Z: round body, big head, tiny arms and a tail of shrinking beads.</summary>
    private static void BuildDinosaur(Transform parent)
    {
        // One material object serves several parts, so a change to it shows on them all: the spike
        // colour is also on the feet, the belly colour on the jaw and the pupil colour on the
        // nostrils.
        var skin = Solid("Skin", SkinColor);
        var belly = Solid("Belly", BellyColor);
        var spike = Solid("Spikes", SpikeColor);
        var eyeWhite = Solid("Eye", Color.FromRgb(0xFFFFFF));
        var pupil = Solid("Pupil", Color.FromRgb(LookPalette.NIGHT));
        var cheek = Solid("Cheek", CheekColor);
        var glint = new Material { Name = "Glint", BaseColor = Color.White, Unlit = true };

        var dino = SceneObject.CreateChild("Dino", parent);
        // What hangs on Body moves with its Breathing component; what hangs on Dino directly does
        // not. Choose the parent of a new part by that.
        var body = SceneObject.CreateChild("Body", dino.Transform);
        body.AddComponent<Breathing>();
        var b = body.Transform;

        // Legs and feet stay on the ground while the body breathes.
        foreach (float side in new[] { -1f, 1f })
        {
            Part(dino.Transform, "Thigh", MeshKit.Blob(new Vector3(0.22f, 0.26f, 0.26f), 10, 7), skin, new Vector3(0.3f * side, 0.42f, -0.05f));
            Part(dino.Transform, "Shin", MeshFactory.Box(new Vector3(0.17f, 0.3f, 0.18f)), skin, new Vector3(0.32f * side, 0.17f, 0.02f));
            // The foot's centre is at half its height, 0.045 of 0.09, which puts the sole at
            // height 0, on the pedestal's top.
            Part(dino.Transform, "Foot", MeshFactory.Box(new Vector3(0.24f, 0.09f, 0.34f)), spike, new Vector3(0.32f * side, 0.045f, 0.1f));
        }

        Part(b, "Torso", MeshKit.Blob(new Vector3(0.46f, 0.44f, 0.56f), 12, 8), skin, new Vector3(0f, 0.72f, 0f));
        Part(b, "Belly", MeshKit.Blob(new Vector3(0.34f, 0.36f, 0.3f), 14, 10), belly, new Vector3(0f, 0.66f, 0.28f));
        Part(b, "Neck", MeshKit.Blob(new Vector3(0.25f, 0.3f, 0.25f), 10, 7), skin, new Vector3(0f, 1.08f, 0.3f));
        // The head is a pivot of its own inside the body, and the face parts are placed relative
        // to it: the snout at (0, -0.08, 0.26) ends up at (0, 1.30, 0.68) in the body. Moving the
        // pivot moves the whole face.
        var head = SceneObject.CreateChild("Head", b);
        head.Transform.LocalPosition = new Vector3(0f, 1.38f, 0.42f);
        var h = head.Transform;
        Part(h, "Skull", MeshKit.Blob(new Vector3(0.34f, 0.3f, 0.36f), 12, 8), skin);
        Part(h, "Snout", MeshKit.Blob(new Vector3(0.25f, 0.18f, 0.22f), 10, 7), skin, new Vector3(0f, -0.08f, 0.26f));
        Part(h, "Jaw", MeshKit.Blob(new Vector3(0.2f, 0.08f, 0.18f), 10, 7), belly, new Vector3(0f, -0.19f, 0.24f));
        foreach (float side in new[] { -1f, 1f })
        {
            // The layers of the eye must stand out one before the other: centre plus depth gives a
            // front at 0.34 for the white, 0.36 for the pupil and 0.37 for the glint. With equal
            // fronts the smaller parts would sink into the larger.
            Part(h, "Eye", MeshKit.Blob(new Vector3(0.085f, 0.095f, 0.06f), 10, 7), eyeWhite, new Vector3(0.16f * side, 0.08f, 0.28f));
            Part(h, "Pupil", MeshKit.Blob(new Vector3(0.055f, 0.065f, 0.03f), 10, 7), pupil, new Vector3(0.17f * side, 0.08f, 0.33f));
            Part(h, "Glint", MeshKit.Blob(new Vector3(0.018f, 0.018f, 0.01f), 6, 4), glint, new Vector3(0.155f * side, 0.11f, 0.36f));
            Part(h, "Cheek", MeshKit.Blob(new Vector3(0.06f, 0.04f, 0.03f), 10, 7), cheek, new Vector3(0.22f * side, -0.06f, 0.3f));
            Part(h, "Nostril", MeshKit.Blob(new Vector3(0.025f, 0.02f, 0.02f), 10, 7), pupil, new Vector3(0.07f * side, -0.02f, 0.47f));
            // The arm shares this mirror loop but hangs on the body, not the head. Its yaw takes
            // the sign of the side so that the two arms mirror each other, while the pitch is the
            // same for both.
            var arm = Part(b, "Arm", MeshFactory.Box(new Vector3(0.08f, 0.08f, 0.24f)), skin, new Vector3(0.27f * side, 0.82f, 0.42f));
            arm.Transform.LocalRotation = MathUtil.FromEuler(35f, 12f * side, 0f);
        }

        // Tail: beads shrinking and dropping towards the tip.
        float[] radii = [0.3f, 0.23f, 0.17f, 0.12f, 0.08f];
        for (int i = 0; i < radii.Length; i++)
        {
            float r = radii[i];
            // Moves 0.27 m back and 0.09 m down per bead: the first sits at height 0.62 and Z
            // -0.48, the fifth at height 0.26 and Z -1.56.
            var at = new Vector3(0f, 0.62f - (i * 0.09f), -0.48f - (i * 0.27f));
            Part(b, "Tail", MeshKit.Blob(new Vector3(r, r, r * 1.25f), 10, 7), skin, at);
        }

        // Back plates along the spine, largest over the shoulders.
        (float Y, float Z, float Size)[] plates =
        [
            (1.62f, 0.36f, 0.1f), (1.16f, 0.12f, 0.16f), (1.12f, -0.16f, 0.18f), (1.0f, -0.42f, 0.15f), (0.83f, -0.66f, 0.12f), (0.68f, -0.9f, 0.09f),
        ];
        foreach (var (y, z, size) in plates)
        {
            // Lowered by 0.4 of its size so that the plate is rooted in the back: the 0.18 plate
            // goes 0.072 m below its listed height. Narrowing one axis to 0.45 then makes the cone
            // a thin plate.
            var plate = Part(b, "Plate", MeshKit.Cone(size * 0.7f, size * 1.6f, 4), spike, new Vector3(0f, y - (size * 0.4f), z));
            plate.Transform.LocalRotation = MathUtil.FromEuler(-18f, 45f, 0f);
            plate.Transform.LocalScale = new Vector3(0.45f, 1f, 1f);
        }
    }

    private static void BuildEgg(Transform parent, Vector3 at, Random random)
    {
        // Speckles painted into the vertex colours; the same seed gives the same egg every run.
        var shell = Color.FromRgb(0xFFF4DF);
        var speck = Color.FromRgb(0x9BC5A8);
        // Ten spots take three draws apiece, 30 in total, before the scenery gets the generator.
        // Changing the number of spots therefore also changes the leaves, rocks and flowers.
        var spots = new Vector3[10];
        for (int i = 0; i < spots.Length; i++)
        {
            // X and Z run from -0.5 to 0.5 but Y from -0.5 to 1.1, so the directions lean upwards
            // and more speckles land on the upper shell, where they are seen.
            spots[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 1.6f - 0.5f, random.NextSingle() - 0.5f));
        }

        // Colours a vertex by its direction from a point 0.32 m up, near the middle of the egg.
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them: 0.98 (about 11 degrees) gives a speckle, 0.95 (about 18 degrees) gives shell.
        // Overlapping spots simply merge.
        Color Paint(Vector3 p)
        {
            var d = Vector3.Normalize(p - new Vector3(0f, 0.32f, 0f));
            foreach (var s in spots)
            {
                if (Vector3.Dot(d, s) > SpeckleCosine)
                {
                    return speck;
                }
            }

            return shell;
        }

        var nest = Solid("Nest", Color.FromRgb(0xC8A26B));
        Part(parent, "Nest", MeshKit.Prism(0.34f, 0.1f, 10, 1.15f), nest, at);
        // White material, since the colour comes from the painted vertices. The egg starts 0.05 m
        // up, halfway into the 0.1 m nest, so it sits in the nest and not on top.
        var egg = Part(parent, "Egg", MeshKit.Egg(0.46f, 0.62f, Paint), Solid("Egg", Color.White), at + new Vector3(0f, 0.05f, 0f));
        egg.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, -8f);
    }

    /// <summary>
    /// Draws in a fixed order: a green for each of seven trees, a green for each of four bushes, an
    /// angle for each of three rocks, then the flowers. Hills and clouds draw nothing, so they can
    /// change without disturbing the rest.
    /// </summary>
    private static void BuildScenery(Transform parent, Random random)
    {
        var bushGreens = new[] { WorldPalette.LEAF, WorldPalette.LEAF_LIGHT, WorldPalette.LEAF_DARK };
        var trunk = Solid("Trunk", WorldPalette.TRUNK);
        var rock = Solid("Rock", WorldPalette.ROCK);
        var flowerColors = new[] { WorldPalette.FLOWER_PINK, WorldPalette.FLOWER_YELLOW, WorldPalette.FLOWER3, WorldPalette.FLOWER_LILAC };
        var stem = Solid("Stem", Color.FromRgb(0x5E9E4A));

        // Trees in a loose ring behind the pedestal.
        (float X, float Z, float Scale)[] trees =
        [
            (-3.9f, 4.2f, 1.1f), (4.8f, 7.0f, 1.3f), (-7.0f, 10.0f, 1.5f), (0.8f, 11.5f, 1.4f), (7.5f, 12.5f, 1.6f), (-12.0f, 16.0f, 1.8f), (12.0f, 18.0f, 1.7f),
        ];
        foreach (var (x, z, scale) in trees)
        {
            var tree = SceneObject.CreateChild("Tree", parent);
            tree.Transform.LocalPosition = new Vector3(x, 0f, z);
            // Scales trunk and crown together about the foot of the tree, so it stays on the
            // ground: at 1.5 the crown's centre rises from 1.55 m to about 2.33 m.
            tree.Transform.LocalScale = new Vector3(scale);
            Part(tree.Transform, "Trunk", MeshKit.Prism(0.14f, 1.0f, 7, 0.7f), trunk);
            var leaves = Solid("Leaves", bushGreens[random.Next(bushGreens.Length)]);
            Part(tree.Transform, "Crown", MeshKit.Blob(new Vector3(0.75f, 0.85f, 0.75f), 9, 6), leaves, new Vector3(0f, 1.55f, 0f));
            Part(tree.Transform, "Crown Top", MeshKit.Blob(new Vector3(0.5f, 0.55f, 0.5f), 8, 5), leaves, new Vector3(0.15f, 2.2f, -0.05f));
        }

        // Low hills along the far edge of the meadow soften the horizon.
        (float X, float Z, float Width, float Height)[] hills =
        [
            (-28f, 40f, 16f, 2.4f), (-9f, 42f, 14f, 1.8f), (8f, 41f, 18f, 2.8f), (27f, 39f, 15f, 2.1f),
        ];
        var hillGreen = Solid("Hill", Color.FromRgb(0x7DB862));
        foreach (var (x, z, width, height) in hills)
        {
            // Centred 0.2 m below the ground, so that a little less than the upper half shows: the
            // 2.8 m hill rises 2.6 m.
            var hill = Part(parent, "Hill", MeshKit.Blob(new Vector3(width, height, width * 0.4f), 12, 6), hillGreen, new Vector3(x, -0.2f, z));
            hill.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // A few soft clouds, bright enough to read as white against the sky.
        var cloudWhite = new Material { Name = "Cloud", BaseColor = Color.FromRgb(0xF4F8FB), Emission = Color.FromRgb(0x5A6470) };
        (float X, float Y, float Z, float Size)[] clouds = [(-14f, 11f, 60f, 2.2f), (9f, 13.5f, 66f, 2.8f), (24f, 10f, 58f, 1.8f)];
        foreach (var (x, y, z, size) in clouds)
        {
            var cloud = SceneObject.CreateChild("Cloud", parent);
            cloud.Transform.LocalPosition = new Vector3(x, y, z);
            for (int i = 0; i < 4; i++)
            {
                // Spreads four puffs evenly about the cloud's centre, at -1.5, -0.5, 0.5 and 1.5
                // steps. For size 2.2 that is about ±2.97 m and ±0.99 m; the two inner puffs are
                // larger and sit 0.66 m higher, which gives the rounded top.
                float dx = (i - 1.5f) * size * 0.9f;
                float r = size * (i is 1 or 2 ? 1.1f : 0.75f);
                var puff = Part(cloud.Transform, "Puff", MeshKit.Blob(new Vector3(r * 1.2f, r * 0.8f, r), 9, 6), cloudWhite, new Vector3(dx, (i is 1 or 2 ? 0.3f : 0f) * size, 0f));
                puff.GetComponent<MeshRenderer>()!.CastShadows = false;
            }
        }

        // Bushes and rocks close to the pedestal, never in front of it.
        (float X, float Z, float Size)[] bushes = [(-2.3f, 1.6f, 0.55f), (-2.9f, 2.4f, 0.4f), (2.6f, 2.6f, 0.6f), (-1.6f, 3.4f, 0.35f)];
        foreach (var (x, z, size) in bushes)
        {
            // The centre is at 0.55 of the size while the bush reaches a full size down, so its
            // lower part is buried: a 0.6 bush goes 0.27 m into the ground.
            Part(parent, "Bush", MeshKit.Blob(new Vector3(size * 1.2f, size, size * 1.1f), 9, 6), Solid("Bush", bushGreens[random.Next(bushGreens.Length)]), new Vector3(x, size * 0.55f, z));
        }

        (float X, float Z, float Size)[] rocks = [(-1.7f, -0.6f, 0.22f), (2.3f, -1.1f, 0.16f), (-2.6f, 0.4f, 0.3f)];
        foreach (var (x, z, size) in rocks)
        {
            var r = Part(parent, "Rock", MeshKit.Blob(new Vector3(size * 1.3f, size * 0.75f, size), 7, 5), rock, new Vector3(x, size * 0.3f, z));
            r.Transform.LocalRotation = MathUtil.FromEuler(0f, random.NextSingle() * 360f, 0f);
        }

        // Flowers scattered over the near meadow, kept off the pedestal, the egg and the path to the camera.
        var stemMesh = MeshFactory.Box(new Vector3(0.02f, 0.16f, 0.02f));
        // Stem and blossom meshes are made once and shared by the flowers; the blossom's material
        // is made per flower because its colour is drawn.
        var blossom = MeshKit.Blob(new Vector3(0.05f, 0.035f, 0.05f), 6, 4);
        int planted = 0;
        // The limit of 400 makes the loop end even if nearly every place is refused. About 85
        // percent of the square is allowed, so 60 flowers are normally reached long before it.
        for (int attempt = 0; attempt < 400 && planted < 60; attempt++)
        {
            var p = new Vector3((random.NextSingle() * 9f) - 4.5f, 0f, (random.NextSingle() * 9f) - 4.5f);
            // Height is 0, so Length is the distance along the ground. (0.5, 0, -3) is far enough
            // from centre and egg but is refused for standing in the strip before the camera;
            // (0.5, 0, 3) is planted. A refused place costs two draws, a planted one a third for
            // its colour.
            if (p.Length() < 1.4f || Vector3.Distance(p, EggPosition) < 0.6f || (MathF.Abs(p.X) < 0.9f && p.Z < 0f))
            {
                continue;
            }

            var flower = SceneObject.CreateChild("Flower", parent);
            flower.Transform.LocalPosition = p;
            Part(flower.Transform, "Stem", stemMesh, stem, new Vector3(0f, 0.08f, 0f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            Part(flower.Transform, "Blossom", blossom, Solid("Blossom", flowerColors[random.Next(flowerColors.Length)]), new Vector3(0f, 0.17f, 0f));
            planted++;
        }
    }

    /// <summary>
    /// Makes a new material per call; a caller that wants parts to share one keeps the result.
    /// </summary>
    private static Material Solid(string name, Color color) => new() { Name = name, BaseColor = color };

    /// <summary>
    /// Position is relative to the parent and falls back to its origin when left out. Rotation,
    /// scale and shadows are for the caller to set on the returned object, whose MeshRenderer is
    /// there from here on.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var part = SceneObject.CreateChild(name, parent);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }
}
