/*
 * Builds the template of the gate place from named meshes and materials asked of WorldAssets.
 * Build lays ground and path and makes the nodes Level and Door; BuildFrame then adds the still
 * pillars, beam and sign, and BuildLeaves adds the node Ani with both leaves and their state
 * machine. Fences, trees and garden follow. The nodes from root to Ani sit at zero, so frame,
 * hinges and planting are all measured from the middle of the gate on the ground. The planting
 * comes from one seeded random sequence, so the order of the draws is part of the look.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The park gate: a sunny clearing with a dirt path running up to a gate of two stone pillars, a wooden beam
/// with a footprint sign and two plank leaves that swing open into the park. "Level"/"Door"/"Ani" carries
/// the door's state machine ("door_open").
/// </summary>
internal static class GateWorld
{
    /// <summary>Half the gate's opening in metres; each leaf is this wide.</summary>
    public const float HalfOpening = 2.2f;

    /// <summary>
    /// A base for the plank heights, not the exact height of a leaf: the planks reach from 0.4 m
    /// below it to 0.08 m above it, before their tips.
    /// </summary>
    public const float LeafHeight = 2.9f;

    /// <summary>How far the leaves swing, in degrees.</summary>
    public const float OpenAngle = 100f;

    /// <summary>Seconds the leaves take to open.</summary>
    public const float OpenSeconds = 1.6f;

    /// <summary>
    /// Feeds both the ground and the planting, so another value changes the two together.
    /// </summary>
    private const int Seed = 4107;

    public static SceneObject Build(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Door);
        var scenery = new Scenery(assets);
        // One generator serves the trees, the back row, the bushes and the flowers in turn. A draw
        // added or removed shifts all later ones, so extra random props disturb least after the
        // existing loops.
        var random = new Random(Seed);
        Meadow.Ground(assets, root.Transform, "mesh_ground_gate", new Vector3(0f, 0f, -10f), new Vector2(120f, 90f), 3f, new Vector2(-14f, -30f), new Vector2(14f, 20f), Seed);
        var dirt = assets.Material("mat_dirt", WorldPalette.DIRT);
        // The outline runs down the left side from z 22 to -30 and back up the right side,
        // mirrored. It is widest at the gate, 2.9 m to each side, so dirt fills the whole 2.2 m
        // half opening.
        WorldAssets.Part(root.Transform, "Path", assets.Mesh("mesh_gate_path", () => MeshKit.Patch(
            [new(-1.8f, 22f), new(-2.4f, 6f), new(-2.9f, 0f), new(-2.2f, -12f), new(-1.6f, -30f), new(1.6f, -30f), new(2.2f, -12f), new(2.9f, 0f), new(2.4f, 6f), new(1.8f, 22f)], 0.02f)), dirt, Vector3.Zero, shadows: false);

        var level = WorldAssets.Empty(root.Transform, "Level", Vector3.Zero);
        var door = WorldAssets.Empty(level.Transform, "Door", Vector3.Zero);
        BuildFrame(assets, door.Transform);
        BuildLeaves(assets, door.Transform);

        // Fences run off to both sides; the jungle of the park stands behind.
        scenery.Fence(level.Transform, "FenceLeft", new Vector3(-3.2f, 0f, 0f), new Vector3(-22f, 0f, 1.5f));
        scenery.Fence(level.Transform, "FenceRight", new Vector3(3.2f, 0f, 0f), new Vector3(22f, 0f, 1.5f));
        var trees = WorldAssets.Empty(root.Transform, "Trees", Vector3.Zero);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // x lies 4.5 to 24.5 m from the middle and z between -3 and -25, so the trees stand
            // behind the gate and clear of the path, which is at most 2.9 m wide to each side.
            var at = new Vector3(side * (4.5f + (random.NextSingle() * 20f)), 0f, -3f - (random.NextSingle() * 22f));
            // Index 0, 3, 6 and so on up to 24 gives 9 pines among the 26. Both branches draw
            // twice, height and then turn, so changing this choice leaves the later placements as
            // they are.
            if (i % 3 == 0)
            {
                scenery.Pine(trees.Transform, at, 6f + (random.NextSingle() * 3f), random.NextSingle() * 360f);
            }
            else
            {
                scenery.Tree(trees.Transform, at, 5f + (random.NextSingle() * 3f), random.NextSingle() * 360f, i);
            }
        }

        // A back row from x -12 to 11.8, at z -30 to -36, stands across the far end of the path at
        // z -30 and closes the view through the open gate.
        for (int i = 0; i < 8; i++)
        {
            scenery.Tree(trees.Transform, new Vector3(-12f + (i * 3.4f), 0f, -30f - (random.NextSingle() * 6f)), 7f + (random.NextSingle() * 2f), i * 40f, i + 1);
        }

        var front = WorldAssets.Empty(root.Transform, "Garden", Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Bushes start 3.6 m from the middle and 1.5 m in front of the gate. The fences only
            // reach z 1.5 at their far ends, x 22, so the bushes stay on the visitor's side.
            scenery.Bush(front.Transform, new Vector3(side * (3.6f + (random.NextSingle() * 5f)), 0f, 1.5f + (random.NextSingle() * 6f)), 0.7f + (random.NextSingle() * 0.5f), i);
            scenery.Flowers(front.Transform, new Vector3(side * (3.3f + (random.NextSingle() * 6f)), 0f, 3f + (random.NextSingle() * 8f)), random);
        }

        scenery.Rock(front.Transform, new Vector3(-4.6f, 0f, 5.5f), 0.8f, 20f, 0);
        scenery.Rock(front.Transform, new Vector3(5.2f, 0f, 7f), 0.6f, 70f, 1);
        return root;
    }

    /// <summary>
    /// These parts hang directly under the door node and not under Ani, so the opening clip does
    /// not move them.
    /// </summary>
    private static void BuildFrame(WorldAssets assets, Transform door)
    {
        var stone = assets.Material("mat_stone", WorldPalette.STONE);
        var rim = assets.Material("mat_wood", WorldPalette.WOOD);
        var dark = assets.Material("mat_wood_dark", WorldPalette.WOOD_DARK);
        var roof = assets.Material("mat_roof", WorldPalette.ROOF);
        var cream = assets.Material("mat_cream", WorldPalette.CREAM);
        var sign = assets.Material("mat_sign", WorldPalette.SIGN);
        var pillar = assets.Mesh("mesh_gate_pillar", () => MeshKit.Prism(0.6f, 4.4f, 8, 0.85f));
        var cap = assets.Mesh("mesh_gate_cap", () => MeshKit.Cone(0.75f, 0.8f, 8));
        var ball = assets.Mesh("mesh_gate_ball", () => MeshKit.Blob(new Vector3(0.3f), 8, 6));
        foreach (float side in new[] { -1f, 1f })
        {
            // The pillar's centre is 2.2 + 0.55 = 2.75 m from the middle, so it moves along when
            // HalfOpening changes.
            var x = side * (HalfOpening + 0.55f);
            // 22.5 degrees is half the 45 degree step of an eight-sided prism. The cap has the
            // same turn, so that its edges line up with the pillar's.
            WorldAssets.Part(door, "Pillar", pillar, stone, new Vector3(x, 0f, 0f), new Vector3(0f, 22.5f, 0f));
            WorldAssets.Part(door, "PillarCap", cap, roof, new Vector3(x, 4.4f, 0f), new Vector3(0f, 22.5f, 0f));
            WorldAssets.Part(door, "PillarBall", ball, sign, new Vector3(x, 5.35f, 0f));
        }

        // A box of 1 m each way, so the scale given to each part is its size in metres. The beam
        // becomes 2 x 2.2 + 1.6 = 6 m long.
        var beam = assets.Mesh("mesh_gate_beam", () => MeshKit.Box(new Vector3(1f, 1f, 1f)));
        WorldAssets.Part(door, "Beam", beam, dark, new Vector3(0f, 4.05f, 0f), scale: new Vector3((HalfOpening * 2f) + 1.6f, 0.35f, 0.5f));
        WorldAssets.Part(door, "Sign", beam, sign, new Vector3(0f, 4.75f, 0.05f), scale: new Vector3(2.8f, 1.05f, 0.22f));
        // The rim is 0.25 m wider and taller than the sign but thinner and set 0.04 m further
        // back, so it shows only as a border.
        WorldAssets.Part(door, "SignRim", beam, rim, new Vector3(0f, 4.75f, 0.01f), scale: new Vector3(3.05f, 1.3f, 0.18f));

        // A friendly three-toed footprint on the sign.
        var pad = assets.Mesh("mesh_foot_pad", () => MeshKit.Blob(new Vector3(0.26f, 0.22f, 0.05f), 8, 4));
        var toe = assets.Mesh("mesh_foot_toe", () => MeshKit.Blob(new Vector3(0.09f, 0.16f, 0.05f), 6, 4));
        WorldAssets.Part(door, "Footprint", pad, cream, new Vector3(0f, 4.62f, 0.18f), shadows: false);
        WorldAssets.Part(door, "Toe", toe, cream, new Vector3(-0.24f, 4.92f, 0.18f), new Vector3(0f, 0f, 25f), shadows: false);
        WorldAssets.Part(door, "Toe", toe, cream, new Vector3(0f, 5.0f, 0.18f), shadows: false);
        WorldAssets.Part(door, "Toe", toe, cream, new Vector3(0.24f, 4.92f, 0.18f), new Vector3(0f, 0f, -25f), shadows: false);
    }

    /// <summary>
    /// Each leaf node sits on its hinge line and its parts reach from there towards the middle, so
    /// turning the node alone swings the whole leaf.
    /// </summary>
    private static void BuildLeaves(WorldAssets assets, Transform door)
    {
        var ani = WorldAssets.Empty(door, "Ani", Vector3.Zero);
        var wood = assets.Material("mat_wood", WorldPalette.WOOD);
        var dark = assets.Material("mat_wood_dark", WorldPalette.WOOD_DARK);
        var accent = assets.Material("mat_leaf", WorldPalette.LEAF);
        var plank = assets.Mesh("mesh_gate_plank", () => MeshKit.Block(new Vector3(0.42f, 1f, 0.14f)));
        var tip = assets.Mesh("mesh_gate_plank_tip", () => MeshKit.Cone(0.24f, 0.3f, 4));
        var rail = assets.Mesh("mesh_gate_rail", () => MeshKit.Box(new Vector3(1f, 0.2f, 0.1f)));
        var leafBadge = assets.Mesh("mesh_gate_badge", () => MeshKit.Blob(new Vector3(0.32f, 0.32f, 0.06f), 8, 4));
        foreach (var (name, side) in new[] { ("LeafLeft", -1f), ("LeafRight", 1f) })
        {
            var leaf = WorldAssets.Empty(ani.Transform, name, new Vector3(side * HalfOpening, 0.15f, 0f));
            const int Planks = 5;
            for (int i = 0; i < Planks; i++)
            {
                // Planks step up towards the middle of the gate, so the closed gate makes a gentle arch.
                float x = -side * (0.24f + (i * 0.44f));
                // Heights go from 2.5 m at the hinge to 2.98 m at the middle. The plank mesh is 1
                // m high, so h serves as its scale and also as the height where the tip is set.
                float h = LeafHeight - 0.4f + (i * 0.12f);
                WorldAssets.Part(leaf.Transform, "Plank", plank, wood, new Vector3(x, 0f, 0f), scale: new Vector3(1f, h, 1f));
                WorldAssets.Part(leaf.Transform, "PlankTip", tip, wood, new Vector3(x, h, 0f), new Vector3(0f, 45f, 0f));
            }

            foreach (float y in new[] { 0.6f, 1.9f })
            {
                // Centred 1.1 m from the hinge and 2.1 m long, the rail ends 0.05 m short of both
                // edges of the leaf.
                WorldAssets.Part(leaf.Transform, "Rail", rail, dark, new Vector3(-side * HalfOpening * 0.5f, y, 0.1f), scale: new Vector3(HalfOpening - 0.1f, 1f, 1f));
            }

            WorldAssets.Part(leaf.Transform, "Badge", leafBadge, accent, new Vector3(-side * HalfOpening * 0.62f, 1.25f, 0.16f), shadows: false);
        }

        // The machine sits on Ani and its curves name the nodes LeafLeft and LeafRight below it;
        // renaming a leaf means renaming its curves too.
        var machine = ani.AddComponent<AnimationStateMachine>();
        // Keys at 0, 0.25, 1.28 and 1.6 s. The gate camera's clip reaches z 1.5 at 1.65 s, so if
        // both start together the leaves have come to rest just before it passes between them.
        float[] times = [0f, 0.25f, OpenSeconds * 0.8f, OpenSeconds];
        // One key at zero for both leaves gives the closed state a full pose to return to after
        // opening.
        machine.AddClip(assets.Clip(WorldNames.DoorClosed, 0.1f, new NodeCurve("LeafLeft", rotation: WorldAssets.Turns([0f], Vector3.Zero)), new NodeCurve("LeafRight", rotation: WorldAssets.Turns([0f], Vector3.Zero))));

        // A small push back before the swing and a settle after it make the leaves feel heavy and wooden.
        machine.AddClip(assets.Clip(
            WorldNames.DoorOpen,
            OpenSeconds,
            new NodeCurve("LeafLeft", rotation: WorldAssets.Turns(times, Vector3.Zero, new(0f, -4f, 0f), new(0f, OpenAngle + 6f, 0f), new(0f, OpenAngle, 0f))),
            new NodeCurve("LeafRight", rotation: WorldAssets.Turns(times, Vector3.Zero, new(0f, 4f, 0f), new(0f, -OpenAngle - 6f, 0f), new(0f, -OpenAngle, 0f)))));
        // Clip, state and boolean share the name door_open, so a single boolean drives the gate
        // both ways: true leads to the open state, false leads from there back to the closed one.
        machine.AddState(new MachineState(WorldNames.DoorClosed, WorldNames.DoorClosed));
        machine.AddState(new MachineState(WorldNames.DoorOpen, WorldNames.DoorOpen));
        machine.AddBool(WorldNames.DoorOpen);
        machine.DefaultState = WorldNames.DoorClosed;
        machine.AddTransition(WorldAssets.When(null, WorldNames.DoorOpen, WorldNames.DoorOpen));
        machine.AddTransition(WorldAssets.When(WorldNames.DoorOpen, WorldNames.DoorClosed, WorldNames.DoorOpen, false, 0.3f));
    }
}
