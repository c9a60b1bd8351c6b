using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Bundles;

/// <summary>
/// Reads a species' clips from its bundle: from the review copy of the model (a .glb binary asset named by
/// the species prefix) when the bundle holds one, else from the bundle's clip assets, in the species' clip
/// order. The templates' clip players carry their clips themselves; this serves tools that want the list.
/// </summary>
public static class ClipSource
{
    /// <summary>The clips of species <paramref name="prefix"/> in <paramref name="bundle"/>, in clip order; empty when it has none.</summary>
    public static IReadOnlyList<AnimationClip> Clips(AssetBundle bundle, string prefix)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var glb = bundle.Load<BinaryAsset>(prefix);
        if (glb != null)
        {
            return GlbReader.Read(glb.Bytes, prefix, static (_, _) => null).Clips;
        }

        return SpeciesClips.Names(prefix).Select(bundle.Load<AnimationClip>).OfType<AnimationClip>().ToList();
    }

    /// <summary>Adds every clip the player does not hold yet.</summary>
    public static void AddTo(ClipPlayer player, IEnumerable<AnimationClip> clips)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            if (!player.HasClip(clip.Name))
            {
                player.AddClip(clip);
            }
        }
    }
}
