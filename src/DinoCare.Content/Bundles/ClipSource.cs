using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Bundles;

/// <summary>
/// Reads a species' clips from the .glb in its bundle (a binary asset named by the species prefix). The
/// templates' clip players carry their clips themselves; this serves tools that start from the model file.
/// </summary>
public static class ClipSource
{
    /// <summary>The clips of the .glb named <paramref name="prefix"/> in <paramref name="bundle"/>, in file order; empty when it has none.</summary>
    public static IReadOnlyList<AnimationClip> Clips(AssetBundle bundle, string prefix)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var glb = bundle.Load<BinaryAsset>(prefix);
        return glb == null ? [] : GlbReader.Read(glb.Bytes, prefix, static (_, _) => null).Clips;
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
