using DinoCare.Content.Worlds;
using DinoCare.Engine.UI.Skeletal;
using DinoCare.Game;

namespace DinoCare.Content.Skeletons;

/// <summary>
/// The UI skeletons of the built-in store: the mini-games' result banners from the look kit, each as
/// "Skeleton/" + name + ".skel" in the engine's skeleton format (the same bytes on every run).
/// </summary>
public static class UiSkeletons
{
    /// <summary>Writes every skeleton under <paramref name="storeFolder"/>; returns the files written.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string storeFolder) =>
        [.. QteBannerRig.All.Select(s => ContentFiles.Write(storeFolder, QteBanner.SKELETON_FOLDER + s.Name + "." + SkeletonFormat.Format, SkeletonFormat.Write(s)))];
}
