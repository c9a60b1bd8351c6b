using System.Globalization;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Puts a dinosaur's gene skin on: the body and every part that wears one of the species' skins take the skin at
/// the gene index. A model without its skins set takes them from its species bundle, where each is named after the
/// species and the gene ("Rex_Camo").
/// </summary>
internal static class DinoSkins
{
    /// <summary>Dresses <paramref name="dino"/> in its gene's skin; returns the skins it wears by gene (filled from the bundle when empty).</summary>
    public static Material[] Apply(SceneObject dino, MeshRenderer? mesh, Material[] materials, int fossilIndex, int geneIndex, string prefix)
    {
        if (materials.Length == 0)
        {
            materials = FromBundle(fossilIndex, prefix);
        }

        if (geneIndex < 0 || geneIndex >= materials.Length || materials[geneIndex] is not { } skin)
        {
            return materials;
        }

        foreach (var renderer in dino.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer == mesh || (renderer.Material is { } worn && IsSkin(materials, worn)))
            {
                renderer.Material = skin;
            }
        }

        return materials;
    }

    private static bool IsSkin(Material[] materials, Material worn)
    {
        foreach (var m in materials)
        {
            if (m == worn || (m != null && m.Name == worn.Name))
            {
                return true;
            }
        }

        return false;
    }

    private static Material[] FromBundle(int fossilIndex, string prefix)
    {
        var data = DataManager.Instance;
        if (data == null || AssetBundleManager.Instance is not { } bundles ||
            !bundles.dic_asset.TryGetValue(fossilIndex.ToString(CultureInfo.InvariantCulture), out var bundle))
        {
            return [];
        }

        var skins = new Material[Config.GENE_MAX];
        for (int g = 0; g < skins.Length; g++)
        {
            var name = prefix + "_" + data.GetGene(g);
            if (AssetKinds.ForType(typeof(Material)) is not { } kind || !bundle.Contains(name, kind) || bundle.Load<Material>(name) is not { } skin)
            {
                return [];
            }

            skins[g] = skin;
        }

        return skins;
    }
}
