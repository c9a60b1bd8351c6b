/*
 * Builds two templates for the lab out of simple named meshes and materials. BuildArm hangs a
 * fixed mount and sleeve under the anchor and puts all moving parts below one Slider node, which
 * the clips of its state machine shift up and down. BuildGene stacks one child per gene at the
 * same spot, with only the first switched on, and gives the list to its GeneController. The two
 * meet at the arm's gene node, the place for a sample, which travels with the slider.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The lab's two machine templates: the arm that hangs under a turntable anchor and lowers its gene sample
/// ("put_in") and lifts it again ("put_out"), and the gene sample with one look per gene: Toxic a green vial
/// with dark spots, Camo a vial banded in earthy stripes, Bio a vial that glows.
/// </summary>
internal static class LabMachines
{
    /// <summary>How far the arm reaches down when it puts a gene in, in metres.</summary>
    public const float Reach = 1.4f;

    /// <summary>Seconds of the arm's moves.</summary>
    public const float MoveSeconds = 0.9f;

    /// <summary>Where the gene sample hangs below the arm's anchor at rest.</summary>
    public static readonly Vector3 GeneNodeRest = new(0f, -2.35f, 0f);

    /// <summary>
    /// Parts hang at negative y because the root is the anchor above them. Mount and sleeve belong
    /// to the root and stay still; whatever has to move goes under Slider.
    /// </summary>
    public static SceneObject BuildArm(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Arm);
        var metal = assets.Material("mat_metal", WorldPalette.METAL);
        var dark = assets.Material("mat_machine_dark", WorldPalette.MACHINE_DARK);
        var accent = assets.Material("mat_accent", WorldPalette.ACCENT);
        WorldAssets.Part(root.Transform, "Mount", assets.Mesh("mesh_arm_mount", () => MeshKit.Prism(0.32f, 0.3f, 8)), dark, new Vector3(0f, -0.3f, 0f));
        WorldAssets.Part(root.Transform, "Sleeve", assets.Mesh("mesh_arm_sleeve", () => MeshKit.Prism(0.2f, 1.1f, 8)), metal, new Vector3(0f, -1.35f, 0f));
        var slider = WorldAssets.Empty(root.Transform, "Slider", Vector3.Zero);
        WorldAssets.Part(slider.Transform, "Rod", assets.Mesh("mesh_arm_rod", () => MeshKit.Prism(0.11f, 1.2f, 6)), metal, new Vector3(0f, -1.95f, 0f));
        WorldAssets.Part(slider.Transform, "Knuckle", assets.Mesh("mesh_arm_knuckle", () => MeshKit.Blob(new Vector3(0.22f), 8, 6)), accent, new Vector3(0f, -1.95f, 0f));
        var finger = assets.Mesh("mesh_arm_finger", () => MeshKit.Block(new Vector3(0.08f, 0.45f, 0.12f)));
        foreach (float side in new[] { -1f, 1f })
        {
            // The side factor mirrors both offset and tilt: the fingers stand 0.2 m left and right
            // of the gene node's axis, leaning 12 degrees opposite ways.
            WorldAssets.Part(slider.Transform, "Finger", finger, dark, new Vector3(side * 0.2f, -2.4f, 0f), new Vector3(0f, 0f, side * -12f));
        }

        // As a child of Slider it is carried along: from y -2.35 at rest to -3.75 when the arm is
        // fully down.
        var geneNode = WorldAssets.Empty(slider.Transform, WorldNames.GeneNode, GeneNodeRest);

        var machine = root.AddComponent<AnimationStateMachine>();
        var down = new Vector3(0f, -Reach, 0f);
        machine.AddClip(assets.Clip(WorldNames.ArmIdle, 0.1f, new NodeCurve("Slider", WorldAssets.Keys([0f], Vector3.Zero))));
        // The arm overshoots to -1.484 m at 0.675 s, springs back to -1.372 m at 0.81 s and
        // settles at -1.4 m, which reads as weight.
        machine.AddClip(assets.Clip(WorldNames.PutIn, MoveSeconds, new NodeCurve("Slider", WorldAssets.Keys([0f, MoveSeconds * 0.75f, MoveSeconds * 0.9f, MoveSeconds], Vector3.Zero, down * 1.06f, down * 0.98f, down))));
        // Starts at the very height where put_in ends, so the arm does not jump between the two,
        // and rises 0.05 m past rest before it settles at zero.
        machine.AddClip(assets.Clip(WorldNames.PutOut, MoveSeconds, new NodeCurve("Slider", WorldAssets.Keys([0f, MoveSeconds * 0.8f, MoveSeconds], down, new Vector3(0f, 0.05f, 0f), Vector3.Zero))));
        machine.AddState(new MachineState(WorldNames.ArmIdle, WorldNames.ArmIdle));
        machine.AddState(new MachineState(WorldNames.PutIn, WorldNames.PutIn));
        machine.AddState(new MachineState(WorldNames.PutOut, WorldNames.PutOut));
        machine.AddBool(WorldNames.PutIn);
        machine.AddBool(WorldNames.PutOut);
        machine.DefaultState = WorldNames.ArmIdle;
        // The controller gets its machine and gene node here and both lie inside this template, so
        // they have to exist before this point.
        var arm = root.AddComponent<ArmController>();
        arm.animator_arm = machine;
        arm.gene_node = geneNode;
        return root;
    }

    public static SceneObject BuildGene(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Gene);
        var capsule = assets.Mesh("mesh_gene_glass", () => MeshKit.Blob(new Vector3(0.26f, 0.48f, 0.26f), 10, 8));
        var core = assets.Mesh("mesh_gene_core", () => MeshKit.Blob(new Vector3(0.2f, 0.38f, 0.2f), 8, 6));
        var cap = assets.Mesh("mesh_gene_cap", () => MeshKit.Prism(0.2f, 0.16f, 8));
        var glass = assets.Material("mat_gene_glass", Color.FromRgb(0xE8FBFF).WithAlpha(0.35f));
        var metal = assets.Material("mat_metal", WorldPalette.METAL);
        var controller = root.AddComponent<GeneController>();
        var looks = new List<SceneObject>();
        // The index ties three things together: the name in GeneLooks, the case below and the
        // place in the controller's list. Reordering the names without the cases would put a look
        // under the wrong name.
        for (int gene = 0; gene < WorldNames.GeneLooks.Count; gene++)
        {
            var look = WorldAssets.Empty(root.Transform, WorldNames.GeneLooks[gene], Vector3.Zero);
            look.SetActive(gene == 0);
            looks.Add(look);
            // Shared by core, bands, halo and glass, and repeated in the collider below; move them
            // together.
            var centre = new Vector3(0f, -0.55f, 0f);
            WorldAssets.Part(look.Transform, "Cap", cap, metal, new Vector3(0f, -0.16f, 0f));
            switch (gene)
            {
                case 0:
                    WorldAssets.Part(look.Transform, "Core", core, assets.Material("mat_gene_toxic", WorldPalette.TOXIC, WorldPalette.TOXIC * 0.15f), centre);
                    var spot = assets.Mesh("mesh_gene_spot", () => MeshKit.Blob(new Vector3(0.06f, 0.06f, 0.03f), 6, 4));
                    var spotMaterial = assets.Material("mat_gene_toxic_spot", Color.FromRgb(0x3D6B1E));
                    (float Y, float Angle)[] spots = [(0.2f, 20f), (0.05f, 100f), (-0.15f, 200f), (0.12f, 280f), (-0.25f, 330f), (-0.05f, 160f)];
                    foreach (var (y, angle) in spots)
                    {
                        // Sine gives x and cosine gives z, so angle 0 faces +z. The spot at 100
                        // degrees lands at about x 0.197, z -0.035. The same angle turns the flat
                        // spot to face outwards.
                        float r = angle * MathF.PI / 180f;
                        WorldAssets.Part(look.Transform, "Spot", spot, spotMaterial, centre + new Vector3(MathF.Sin(r) * 0.2f, y, MathF.Cos(r) * 0.2f), new Vector3(0f, angle, 0f), shadows: false);
                    }

                    break;
                case 1:
                    Color[] bands = [WorldPalette.CAMO, Color.FromRgb(0x7C8F4E), Color.FromRgb(0x5E4A2E), Color.FromRgb(0x9E7B4F)];
                    var band = assets.Mesh("mesh_gene_band", () => MeshKit.Prism(0.205f, 0.15f, 8));
                    for (int b = 0; b < 5; b++)
                    {
                        // Band middles at -0.36, -0.21, -0.06, 0.09 and 0.24 around the centre.
                        // The step equals the band height of 0.15, so the bands touch without
                        // overlapping.
                        float y = -0.36f + (b * 0.15f);
                        // Narrows the bands towards both ends to follow the rounded glass: 0.53 at
                        // the lowest, 0.92 near the middle, 0.69 at the top.
                        float width = 1f - (MathF.Abs(y) * 1.3f);
                        // Five bands share four colours, so the last takes the first colour and
                        // its material name again. Subtracting 0.075, half a band, turns the
                        // middle into the foot of the band.
                        WorldAssets.Part(look.Transform, "Band", band, assets.Material("mat_gene_camo_" + (b % bands.Length), bands[b % bands.Length]), centre + new Vector3(0f, y - 0.075f, 0f), new Vector3(0f, b * 17f, 0f), new Vector3(width, 1f, width), shadows: false);
                    }

                    break;
                // Covers index 2 and any later one, so a name added to GeneLooks gets the glowing
                // look until it has a case of its own.
                default:
                    WorldAssets.Part(look.Transform, "Core", core, assets.Material("mat_gene_bio", WorldPalette.BIO, WorldPalette.BIO * 0.9f), centre, shadows: false);
                    // The inner radius of 0.3 is larger than the glass's 0.26, so the ring lies
                    // around the vial and does not cut into it.
                    var halo = assets.Mesh("mesh_gene_halo", () => MeshKit.Ring(0.3f, 0.36f, 12));
                    WorldAssets.Part(look.Transform, "Halo", halo, assets.Material("mat_gene_bio_halo", WorldPalette.GLOW, WorldPalette.GLOW, unlit: true), centre, new Vector3(90f, 0f, 0f), shadows: false);
                    break;
            }

            WorldAssets.Part(look.Transform, "Glass", capsule, glass, centre, shadows: false);
        }

        controller.genes = [.. looks];

        // A tap on the sample reaches its controller through the picking layer.
        root.Layer = Layers.Component;
        var collider = root.AddComponent<SphereCollider>();
        // One sphere on the root serves whichever look is switched on; its radius of 0.5 just
        // exceeds the glass's half height of 0.48.
        collider.Center = new Vector3(0f, -0.55f, 0f);
        collider.Radius = 0.5f;
        root.AddComponent<SVTouchDelegate>().touchBehavior = controller;
        return root;
    }
}
