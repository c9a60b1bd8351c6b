using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The world bundle ("R6B2"): the seven templates the game's world loader asks for, with the meshes and
/// materials they draw with. The same code writes the same bytes.
/// </summary>
public static class WorldBundles
{
    /// <summary>Every template of the world bundle by name, built fresh.</summary>
    public static IReadOnlyDictionary<string, SceneObject> BuildTemplates() => Build(new WorldAssets());

    /// <summary>The world bundle's bytes.</summary>
    public static byte[] Build()
    {
        var assets = new WorldAssets();
        var writer = new AssetBundleWriter();
        foreach (var (name, template) in Build(assets))
        {
            writer.Add(name, template);
        }

        assets.AddTo(writer);
        return writer.ToArray();
    }

    /// <summary>Writes the world bundle into <paramref name="outputFolder"/> under its id; returns what was written.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        return [ContentFiles.Write(outputFolder, WorldNames.Bundle, Build())];
    }

    private static SortedDictionary<string, SceneObject> Build(WorldAssets assets) => new(StringComparer.Ordinal)
    {
        [WorldNames.Door] = GateWorld.Build(assets),
        [WorldNames.Hud] = ParkWorld.Build(assets),
        [WorldNames.Dna] = LabWorld.Build(assets),
        [WorldNames.Arm] = LabMachines.BuildArm(assets),
        [WorldNames.Gene] = LabMachines.BuildGene(assets),
        [WorldNames.Nursery] = NurseryWorld.Build(assets),
        [WorldNames.Tools] = ToolsWorld.Build(assets),
    };
}
