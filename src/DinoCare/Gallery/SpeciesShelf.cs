using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Gallery;

/// <summary>
/// The species bundles "0" to "3" opened from the content folder, and live dinosaurs made from their
/// templates: the clips their clip players carry (and any more from a review copy of the species' .glb when
/// the bundle holds one) and the skin of the chosen gene put on every skin renderer.
/// </summary>
public sealed class SpeciesShelf
{
    public const int SpeciesCount = 4;

    /// <summary>The species prefixes by species index.</summary>
    public static readonly string[] Prefixes = ["Raptor", "Steg", "Rex", "Trike"];

    /// <summary>The gene names by gene index.</summary>
    public static readonly string[] Genes = ["Toxic", "Camo", "Bio"];

    private readonly AssetBundle?[] _bundles = new AssetBundle?[SpeciesCount];
    private readonly IReadOnlyList<AnimationClip>[] _clips = new IReadOnlyList<AnimationClip>[SpeciesCount];

    /// <summary>True when <paramref name="folder"/> holds at least one species bundle ("0" to "3").</summary>
    public static bool AnyBundleIn(string folder) =>
        Enumerable.Range(0, SpeciesCount).Any(s => File.Exists(Path.Combine(folder, s.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    public SpeciesShelf(AssetBundleStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int s = 0; s < SpeciesCount; s++)
        {
            var bundle = store.Open(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _bundles[s] = bundle;
            var glb = bundle?.Load<BinaryAsset>(Prefixes[s]);
            _clips[s] = glb != null
                ? GlbReader.Read(glb.Bytes, Prefixes[s], static (_, _) => null).Clips
                : bundle?.Load<SceneObject>("model_hud")?.GetComponent<ClipPlayer>()?.Clips.ToArray() ?? [];
        }
    }

    /// <summary>How many species bundles opened.</summary>
    public int OpenCount => _bundles.Count(b => b != null);

    public IReadOnlyList<AnimationClip> Clips(int species) => _clips[species];

    /// <summary>A live dinosaur of the template <paramref name="templateName"/> in <paramref name="gene"/>, or null when its bundle is missing.</summary>
    public SceneObject? Create(EngineRuntime runtime, int species, int gene, string templateName, Transform? parent)
    {
        var bundle = _bundles[species];
        var template = bundle?.Load<SceneObject>(templateName);
        if (bundle == null || template == null)
        {
            return null;
        }

        var dino = SceneObject.Instantiate(template, parent, runtime);
        var player = dino.GetComponent<ClipPlayer>();
        if (player != null)
        {
            foreach (var clip in _clips[species])
            {
                if (!player.HasClip(clip.Name))
                {
                    player.AddClip(clip);
                }
            }
        }

        SetGene(dino, species, gene);
        return dino;
    }

    /// <summary>Puts the skin of <paramref name="gene"/> on every renderer that wears one of the species' gene skins.</summary>
    public void SetGene(SceneObject dino, int species, int gene)
    {
        var bundle = _bundles[species];
        var skin = bundle?.Load<Material>(Prefixes[species] + "_" + Genes[gene]);
        if (skin == null)
        {
            return;
        }

        var skins = Genes.Select(g => Prefixes[species] + "_" + g).ToHashSet(StringComparer.Ordinal);
        foreach (var renderer in dino.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Material != null && skins.Contains(renderer.Material.Name))
            {
                renderer.Material = skin;
            }
        }
    }
}
