using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Models;

namespace DinoCare.Content.Bundles;

/// <summary>
/// Gives a species template instance its clips. A template stores its clip player's settings but not its
/// clips, so the clips travel in the species' .glb in the same bundle (a binary asset named by the species
/// prefix) and are added to the clip player after instantiation.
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
