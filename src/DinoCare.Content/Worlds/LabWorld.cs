/*
 * Assembles the lab scene as one tree of scene objects, with the room and the machine as separate
 * groups under the root. The part builders run first and the wiring last, because the wiring finds
 * the machine's moving parts by node path and hands them to the controller. The builders share the
 * constants for the machine's centre, the plinth's height and the dome's size, so changing one
 * shifts every part computed from it. Several moving nodes are named with literals here but looked
 * up through WorldNames, so the two spellings must agree.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Effects;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The DNA lab: a bright round room with a soft tiled floor, shelves and screens along the back wall, and the
/// machine in the middle. The machine has a plinth with the display stand ("dinosaur_node", holding
/// "TouchController"), a glass dome over it, a glowing gene strand with sparkles inside, and above it the
/// turntable ("turntable_bearing") that carries the three arm anchors a turntable step (60°) apart.
/// </summary>
internal static class LabWorld
{
    /// <summary>Where the machine stands, and where the turntable drops to (its lowering ends at this height).</summary>
    public static readonly Vector3 MachineCentre = new(0f, 0f, -4.83f);

    /// <summary>
    /// Measured from MachineCentre, whose y is 0. It leaves clear space over the dome, whose top is
    /// at 0.6 + 3.6 = 4.2, while the arm anchors hang at 7.13 - 0.2 = 6.93.
    /// </summary>
    public const float TurntableHeight = 7.13f;

    /// <summary>Arm anchors' distance from the turntable's axis.</summary>
    public const float ArmRadius = 1.75f;

    /// <summary>Degrees the turntable turns per gene.</summary>
    public const float GeneStep = 60f;

    /// <summary>
    /// The base level for the display stand, gene strand, sparkles and dome, which add their own
    /// small offsets to it.
    /// </summary>
    public const float PlinthHeight = 0.6f;

    /// <summary>
    /// Wide enough for the stand ring (outer radius 2.1), and small enough that the dome's rim,
    /// 0.12 wider, stays on the plinth's metal top (2.62 against 2.7).
    /// </summary>
    public const float DomeRadius = 2.5f;

    /// <summary>
    /// Scaled apart from the radius, so the dome is taller than a half sphere. The strand's highest
    /// beads, at 3.55 above the floor, stay under its top at 4.2.
    /// </summary>
    public const float DomeHeight = 3.6f;

    public static SceneObject Build(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Dna);
        BuildRoom(assets, root.Transform);
        // This node stays at the origin because the builders add MachineCentre to each position
        // themselves; moving the node too would count the offset twice.
        var machine = WorldAssets.Empty(root.Transform, "Machine", Vector3.Zero);
        BuildPlinth(assets, machine.Transform);
        BuildTurntable(assets, machine.Transform);
        BuildStrand(assets, machine.Transform);
        BuildDome(assets, machine.Transform);
        // Has to follow the builders: before they run, the lookups would find no nodes to bind.
        Wire(root);
        return root;
    }

    /// <summary>The machine controller on the world object, bound to the parts it drives; the display stand's child turns under a finger.</summary>
    private static void Wire(SceneObject root)
    {
        var dna = root.AddComponent<DnaController>();
        var t = root.Transform;
        dna.turntable_bearing = t.Find(WorldNames.Turntable);
        // Keeps the order of WorldNames.ArmAnchors, the same order that places the anchors, so
        // index g here is the arm that a turn of g × 60° brings forward. An anchor that is not
        // found throws here, whereas the optional parts below are left null.
        dna.arm_nodes = [.. WorldNames.ArmAnchors.Select(a => t.Find(WorldNames.Turntable + "/" + a)!.SceneObject)];
        dna.dinosaur_node = t.Find(WorldNames.DisplayStand)?.SceneObject;
        dna.glass = t.Find(WorldNames.GlassDome)?.SceneObject;
        dna.gene_strand = t.Find(WorldNames.GeneStrand)?.SceneObject;
        dna.particle = t.Find(WorldNames.Particles)?.SceneObject;
        t.Find(WorldNames.DisplayStand + "/" + WorldNames.TouchController)?.SceneObject.AddComponent<TouchController>();
    }

    /// <summary>The local position of arm anchor <paramref name="gene"/> on the turntable; turning the turntable to gene × 60° brings it to the front.</summary>
    public static Vector3 AnchorPosition(int gene)
    {
        // The angle is negative so that a positive turn of the turntable cancels it. Gene 0 sits
        // at (0, -0.2, 1.75), straight in front; gene 1 has a = -60° and sits at about (-1.52,
        // -0.2, 0.88).
        float a = -GeneStep * gene * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * ArmRadius, -0.2f, MathF.Cos(a) * ArmRadius);
    }

    /// <summary>
    /// Meshes and materials are requested by name along with a recipe, and some names recur in
    /// loops or in other builders. Keep the recipe identical wherever a name is repeated, so that
    /// it does not matter which request builds it.
    /// </summary>
    private static void BuildRoom(WorldAssets assets, Transform root)
    {
        var floor = assets.Material("mat_lab_floor", WorldPalette.LAB_FLOOR);
        var tile = assets.Material("mat_lab_tile", WorldPalette.LAB_TILE);
        var wall = assets.Material("mat_lab_wall", WorldPalette.LAB_WALL);
        var machineDark = assets.Material("mat_machine_dark", WorldPalette.MACHINE_DARK);
        var accent = assets.Material("mat_accent", WorldPalette.ACCENT);
        var screen = assets.Material("mat_screen", WorldPalette.GLOW * 0.7f, WorldPalette.GLOW * 0.5f);
        var lamp = assets.Material("mat_lamp", Color.White, Color.FromRgb(0xFFF4DC), unlit: true);
        var room = WorldAssets.Empty(root, "Room", Vector3.Zero);
        // The slab is 0.1 thick and lowered by 0.1, which puts its surface at y = 0. The -4.83
        // here and on the rings repeats MachineCentre.Z, so moving the machine means changing
        // these literals as well.
        WorldAssets.Part(room.Transform, "Floor", assets.Mesh("mesh_lab_floor", () => MeshKit.Prism(16f, 0.1f, 24)), floor, new Vector3(0f, -0.1f, -4.83f), shadows: false);
        for (int i = 1; i <= 3; i++)
        {
            // The rings end at radii 4, 8 and 12, so each needs its own mesh name. They lie 0.01
            // above the floor, since surfaces at equal height would flicker against each other.
            WorldAssets.Part(room.Transform, "FloorRing", assets.Mesh("mesh_lab_ring_" + i, () => MeshKit.Ring((i * 4f) - 0.3f, i * 4f, 24)), tile, new Vector3(0f, 0.01f, -4.83f), shadows: false);
        }

        // The back half of the room: wall panels in a circle, screens and shelves on them.
        var panel = assets.Mesh("mesh_lab_panel", () => MeshKit.Block(new Vector3(4.4f, 9f, 0.4f)));
        var screenMesh = assets.Mesh("mesh_lab_screen", () => MeshKit.Box(new Vector3(2.2f, 1.3f, 0.1f)));
        var shelf = assets.Mesh("mesh_lab_shelf", () => MeshKit.Box(new Vector3(3f, 0.12f, 0.6f)));
        var tube = assets.Mesh("mesh_lab_tube", () => MeshKit.Prism(0.12f, 0.55f, 6));
        Color[] liquids = [WorldPalette.TOXIC, WorldPalette.CAMO, WorldPalette.BIO, WorldPalette.ACCENT];
        for (int i = -4; i <= 4; i++)
        {
            // Nine panels, 20° apart, run from 100° to 260°; 180° is straight behind the machine.
            // The same angle serves as the panel's yaw, which points its local +z out of the room,
            // so fittings on the inner face need a negative z.
            float a = (i * 20f) + 180f;
            float r = a * MathF.PI / 180f;
            var at = MachineCentre + new Vector3(MathF.Sin(r) * 14f, 0f, MathF.Cos(r) * 14f);
            var p = WorldAssets.Part(room.Transform, "WallPanel", panel, wall, at, new Vector3(0f, a, 0f));
            WorldAssets.Part(p.Transform, "Trim", assets.Mesh("mesh_lab_trim", () => MeshKit.Block(new Vector3(4.5f, 0.5f, 0.5f))), machineDark, Vector3.Zero);
            // Even steps get a screen and odd ones shelves. A negative odd number leaves -1 rather
            // than 1, so the test compares with 0.
            if (i % 2 == 0)
            {
                WorldAssets.Part(p.Transform, "Screen", screenMesh, screen, new Vector3(0f, 4.2f, -0.26f), shadows: false);
            }
            else
            {
                for (int s = 0; s < 2; s++)
                {
                    float y = 2.4f + (s * 1.5f);
                    WorldAssets.Part(p.Transform, "Shelf", shelf, machineDark, new Vector3(0f, y, -0.5f));
                    for (int t = 0; t < 4; t++)
                    {
                        // Adding 8 keeps the index from going negative without changing the colour
                        // cycle, as 8 is a multiple of the four liquids. For i = -3, s = 0, t = 0
                        // it gives 5 % 4 = 1; without it the index would be -3 and throw. Each
                        // shelf shows all four colours, and the upper one starts one colour later.
                        var colour = liquids[(i + s + t + 8) % liquids.Length];
                        // The material's name carries the same index as its colour, so one name
                        // never stands for two colours. The 0.06 is half the shelf's thickness,
                        // which stands the tubes on its upper face.
                        WorldAssets.Part(p.Transform, "Tube", tube, assets.Material("mat_tube_" + ((i + s + t + 8) % liquids.Length), colour, colour * 0.25f), new Vector3(-1.1f + (t * 0.7f), y + 0.06f, -0.5f));
                    }
                }
            }
        }

        // Round ceiling lamps give the room its soft light.
        var lampMesh = assets.Mesh("mesh_lab_lamp", () => MeshKit.Prism(0.9f, 0.15f, 12));
        foreach (var x in new[] { -6f, 0f, 6f })
        {
            WorldAssets.Part(room.Transform, "Lamp", lampMesh, lamp, new Vector3(x, 10.5f, -7f), shadows: false);
        }

        // Two potted plants keep the lab friendly.
        var scenery = new Scenery(assets);
        foreach (var x in new[] { -8.5f, 8.5f })
        {
            var pot = WorldAssets.Part(room.Transform, "Pot", assets.Mesh("mesh_pot", () => MeshKit.Prism(0.6f, 0.8f, 8, 1.2f)), accent, new Vector3(x, 0f, -10f));
            // The cast drops the fraction towards zero, giving the two bushes different numbers,
            // -8 and 8. The bush starts 0.1 below the pot's rim, so no gap shows.
            scenery.Bush(pot.Transform, new Vector3(0f, 0.7f, 0f), 1f, (int)x);
        }
    }

    private static void BuildPlinth(WorldAssets assets, Transform machine)
    {
        var teal = assets.Material("mat_machine", WorldPalette.MACHINE);
        var dark = assets.Material("mat_machine_dark", WorldPalette.MACHINE_DARK);
        var metal = assets.Material("mat_metal", WorldPalette.METAL);
        var glow = assets.Material("mat_glow", WorldPalette.GLOW, WorldPalette.GLOW * 0.8f);
        WorldAssets.Part(machine, "Plinth", assets.Mesh("mesh_plinth", () => MeshKit.Prism(3.1f, PlinthHeight, 16, 0.94f)), teal, MachineCentre);
        WorldAssets.Part(machine, "PlinthStep", assets.Mesh("mesh_plinth_step", () => MeshKit.Prism(3.5f, 0.2f, 16)), dark, MachineCentre);
        WorldAssets.Part(machine, "PlinthTop", assets.Mesh("mesh_plinth_top", () => MeshKit.Prism(2.7f, 0.06f, 16)), metal, MachineCentre + new Vector3(0f, PlinthHeight, 0f));

        // The display stand: its glowing ring shows while a new dinosaur stands on it.
        var stand = WorldAssets.Empty(machine, "dinosaur_node", MachineCentre + new Vector3(0f, PlinthHeight + 0.06f, 0f));
        WorldAssets.Part(stand.Transform, "StandRing", assets.Mesh("mesh_stand_ring", () => MeshKit.Ring(1.8f, 2.1f, 20)), glow, new Vector3(0f, 0.01f, 0f), shadows: false);
        // Left empty here; Wire finds it by name and adds the touch component.
        WorldAssets.Empty(stand.Transform, WorldNames.TouchController, Vector3.Zero);

        // A pillar at the back carries the turntable's drive.
        var column = WorldAssets.Part(machine, "Column", assets.Mesh("mesh_column", () => MeshKit.Prism(0.45f, 9.6f, 8)), metal, MachineCentre + new Vector3(0f, 0f, -3.6f));
        WorldAssets.Part(column.Transform, "ColumnBand", assets.Mesh("mesh_column_band", () => MeshKit.Prism(0.55f, 0.3f, 8)), dark, new Vector3(0f, 2.4f, 0f));
        WorldAssets.Part(column.Transform, "ColumnBand", assets.Mesh("mesh_column_band", () => MeshKit.Prism(0.55f, 0.3f, 8)), dark, new Vector3(0f, 5.2f, 0f));
        // Centred at -1.8 and 3.8 long, it reaches from the column at -3.6 to just past the
        // turntable's axis, at the height where the hub ends (7.13 + 0.45 + 2.1 = 9.68). It hangs
        // under the machine and not the turntable, so it does not turn with it.
        WorldAssets.Part(machine, "Boom", assets.Mesh("mesh_boom", () => MeshKit.Box(new Vector3(0.6f, 0.5f, 3.8f))), dark, MachineCentre + new Vector3(0f, 9.4f, -1.8f));
    }

    private static void BuildTurntable(WorldAssets assets, Transform machine)
    {
        var teal = assets.Material("mat_machine", WorldPalette.MACHINE);
        var accent = assets.Material("mat_accent", WorldPalette.ACCENT);
        var metal = assets.Material("mat_metal", WorldPalette.METAL);
        // The node sits on the machine's axis, so turning it spins the disc and anchors in place,
        // and moving it carries them all.
        var turntable = WorldAssets.Empty(machine, "turntable_bearing", MachineCentre + new Vector3(0f, TurntableHeight, 0f));
        WorldAssets.Part(turntable.Transform, "Disc", assets.Mesh("mesh_turntable", () => MeshKit.Prism(2.4f, 0.45f, 18, 0.92f)), teal, Vector3.Zero);
        WorldAssets.Part(turntable.Transform, "Rim", assets.Mesh("mesh_turntable_rim", () => MeshKit.Prism(2.5f, 0.16f, 18)), accent, new Vector3(0f, 0.05f, 0f));
        WorldAssets.Part(turntable.Transform, "Hub", assets.Mesh("mesh_turntable_hub", () => MeshKit.Prism(0.6f, 2.1f, 10, 0.7f)), metal, new Vector3(0f, 0.45f, 0f));
        for (int gene = 0; gene < WorldNames.ArmAnchors.Count; gene++)
        {
            // The yaw matches the anchor's angle, so each arm faces outwards; the turn that brings
            // it to the front also brings its yaw back to 0.
            WorldAssets.Empty(turntable.Transform, WorldNames.ArmAnchors[gene], AnchorPosition(gene), new Vector3(0f, -GeneStep * gene, 0f));
        }
    }

    private static void BuildStrand(WorldAssets assets, Transform machine)
    {
        var strand = WorldAssets.Empty(machine, "gene_strand", MachineCentre + new Vector3(0f, PlinthHeight + 0.1f, 0f));
        var bead = assets.Mesh("mesh_strand_bead", () => MeshKit.Blob(new Vector3(0.13f), 6, 4));
        var rung = assets.Mesh("mesh_strand_rung", () => MeshKit.Box(new Vector3(1f, 0.05f, 0.05f)));
        var a = assets.Material("mat_strand_a", WorldPalette.GLOW, WorldPalette.GLOW * 0.9f);
        var b = assets.Material("mat_strand_b", WorldPalette.ACCENT, WorldPalette.ACCENT * 0.6f);
        var link = assets.Material("mat_strand_link", WorldPalette.METAL, WorldPalette.METAL * 0.4f);
        const int Steps = 14;
        const float Radius = 0.55f;
        for (int i = 0; i < Steps; i++)
        {
            float y = 0.25f + (i * 0.2f);
            // Fourteen steps of 32° end at 416°, a little over one full twist, while the height
            // climbs from 0.25 to 2.85.
            float angle = i * 32f;
            float r = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            WorldAssets.Part(strand.Transform, "Bead", bead, a, (dir * Radius) + new Vector3(0f, y, 0f), shadows: false);
            WorldAssets.Part(strand.Transform, "Bead", bead, b, (-dir * Radius) + new Vector3(0f, y, 0f), shadows: false);
            // The rung's mesh is 1 long, so scaling it by 2 × Radius makes it span both beads. Its
            // yaw is negated because a positive yaw swings the x axis towards -z, while dir swings
            // towards +z.
            WorldAssets.Part(strand.Transform, "Rung", rung, link, new Vector3(0f, y, 0f), new Vector3(0f, -angle, 0f), new Vector3(Radius * 2f, 1f, 1f), shadows: false);
        }

        var particle = WorldAssets.Empty(machine, "particle", MachineCentre + new Vector3(0f, PlinthHeight + 0.15f, 0f));
        var emitter = particle.AddComponent<ParticleEmitter>();
        emitter.Rate = 18f;
        emitter.Lifetime = 2.2f;
        emitter.Speed = 1.3f;
        emitter.SpeedJitter = 0.35f;
        emitter.Spread = 14f;
        emitter.Radius = 1.1f;
        emitter.Gravity = new Vector3(0f, -0.15f, 0f);
        emitter.StartSize = 0.12f;
        emitter.EndSize = 0.03f;
        emitter.StartColor = WorldPalette.GLOW;
        emitter.EndColor = WorldPalette.BIO.WithAlpha(0.2f);
        emitter.Glow = true;
        // Rate × Lifetime is 18 × 2.2, or about 40 sparkles alive at once, which fits this cap;
        // raise it along with either of them.
        emitter.MaxParticles = 48;
        emitter.Seed = 2770;
    }

    private static void BuildDome(WorldAssets assets, Transform machine)
    {
        // Groups rim, cap and dome, so the controller's single reference covers the whole cover.
        var glass = WorldAssets.Empty(machine, "glass", MachineCentre + new Vector3(0f, PlinthHeight, 0f));
        var dome = assets.Mesh("mesh_dome", () =>
        {
            // The upper half of a faceted sphere, open at the bottom.
            var sphere = Engine.Rendering.MeshFactory.Sphere(1f, 16, 10);
            var keep = new List<ushort>();
            for (int t = 0; t < sphere.Indices.Length; t += 3)
            {
                // The sum is three times the height of the triangle's middle. A triangle with two
                // corners on the equator and one at -0.3 is dropped, its mirror image above is
                // kept, and the small negative limit allows for rounding near zero.
                if (sphere.Positions[sphere.Indices[t]].Y + sphere.Positions[sphere.Indices[t + 1]].Y + sphere.Positions[sphere.Indices[t + 2]].Y > -0.01f)
                {
                    keep.AddRange([sphere.Indices[t], sphere.Indices[t + 1], sphere.Indices[t + 2]]);
                }
            }

            // The kept indices still refer to the sphere's full position list, so every position
            // is passed on, stretched to the dome's size.
            return MeshKit.Faceted([.. sphere.Positions.Select(p => p * new Vector3(DomeRadius, DomeHeight, DomeRadius))], [.. keep]);
        });
        var metal = assets.Material("mat_metal", WorldPalette.METAL);
        WorldAssets.Part(glass.Transform, "DomeRim", assets.Mesh("mesh_dome_rim", () => MeshKit.Prism(DomeRadius + 0.12f, 0.25f, 16)), metal, Vector3.Zero);
        WorldAssets.Part(glass.Transform, "DomeCap", assets.Mesh("mesh_dome_cap", () => MeshKit.Prism(0.5f, 0.2f, 10, 0.6f)), metal, new Vector3(0f, DomeHeight - 0.05f, 0f));
        WorldAssets.Part(glass.Transform, "Dome", dome, assets.Material("mat_glass", WorldPalette.GLASS, WorldPalette.GLOW * 0.08f), Vector3.Zero, shadows: false);
    }
}
