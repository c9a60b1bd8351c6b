/*
 * Builds the dinosaur viewer's template in one call, as a tree of objects under a single root.
 * Meshes and materials come from the shared WorldAssets by name, so they end up in the same bundle
 * as the template. StandHeight ties the stand's parts to the anchor on top of it.
 */
using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The dinosaur viewer's place: a soft round studio with a pale backdrop and a turntable stand in the middle
/// whose child "TouchController" carries the dinosaur the visitor turns with a finger.
/// </summary>
internal static class ToolsWorld
{
    public const float StandHeight = 0.5f;

    public static SceneObject Build(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Tools);
        // Materials are shared by name across the bundle, so a colour given here counts only if no
        // earlier template made that material.
        var floor = assets.Material("mat_lab_floor", WorldPalette.LAB_FLOOR);
        var wall = assets.Material("mat_studio_wall", WorldPalette.CREAM);
        WorldAssets.Part(root.Transform, "Floor", assets.Mesh("mesh_studio_floor", () => MeshKit.Prism(12f, 0.1f, 24)), floor, new Vector3(0f, -0.1f, 0f), shadows: false);
        var backdrop = assets.Mesh("mesh_studio_panel", () => MeshKit.Block(new Vector3(3.2f, 7f, 0.3f)));
        for (int i = -4; i <= 4; i++)
        {
            // Nine panels stand 20° apart from 100° to 260°, with the middle one (180°) at z = -9.
            // Neighbours' centres are about 3.13 apart, so panels 3.2 wide leave no gap.
            float a = 180f + (i * 20f);
            float r = a * MathF.PI / 180f;
            WorldAssets.Part(root.Transform, "Backdrop", backdrop, wall, new Vector3(MathF.Sin(r) * 9f, 0f, MathF.Cos(r) * 9f), new Vector3(0f, a, 0f));
        }

        var stand = WorldAssets.Empty(root.Transform, "Stand", Vector3.Zero);
        WorldAssets.Part(stand.Transform, "Base", assets.Mesh("mesh_stand_base", () => MeshKit.Prism(1.6f, StandHeight - 0.1f, 16, 0.96f)), assets.Material("mat_stone", WorldPalette.STONE), Vector3.Zero);
        // The base is 0.4 high and the 0.1 rim starts there, so the top lies at StandHeight, where
        // the touch anchor sits.
        WorldAssets.Part(stand.Transform, "Rim", assets.Mesh("mesh_stand_rim", () => MeshKit.Prism(1.7f, 0.1f, 16)), assets.Material("mat_wood", WorldPalette.WOOD), new Vector3(0f, StandHeight - 0.1f, 0f));
        WorldAssets.Part(stand.Transform, "Glow", assets.Mesh("mesh_stand_ring", () => MeshKit.Ring(1.8f, 2.1f, 20)), assets.Material("mat_glow", WorldPalette.GLOW, WorldPalette.GLOW * 0.8f), new Vector3(0f, 0.02f, 0f), shadows: false);
        WorldAssets.Empty(stand.Transform, WorldNames.TouchController, new Vector3(0f, StandHeight, 0f));
        var scenery = new Scenery(assets);
        scenery.Bush(root.Transform, new Vector3(-4.5f, 0f, -5f), 1.1f, 0);
        scenery.Bush(root.Transform, new Vector3(4.8f, 0f, -4.5f), 1f, 1);
        return root;
    }
}
