/*
 * Checks the two result banners' skeletons, first as stored files and then as data. The first test
 * writes them into two folders, compares the bytes and loads them back through the game's resource
 * store. The second inspects the rigs in memory for animations, timing, images and the caption
 * bone.
 */
using DinoCare.Content.Skeletons;
using DinoCare.Engine.Content;
using DinoCare.Engine.UI.Skeletal;
using DinoCare.Game;

namespace DinoCare.Content.Tests.Skeletons;

public sealed class UiSkeletonsTests
{
    [Fact]
    public void The_banners_skeletons_are_stored_the_same_every_run_and_read_back_as_the_kit_made_them()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var files = UiSkeletons.WriteAll(a.Path);
        UiSkeletons.WriteAll(b.Path);
        // The success banner must be written first, since the list is compared in order.
        Assert.Equal(["Skeleton/qte_result_success.skel", "Skeleton/qte_result_failure.skel"], files.Select(f => f.RelativePath.Replace('\\', '/')));
        foreach (var f in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(a.Path, f.RelativePath)), File.ReadAllBytes(Path.Combine(b.Path, f.RelativePath)));
        }

        var store = new BuiltInResources(a.Path);
        foreach (var kit in QteBannerRig.All)
        {
            var stored = store.Load<SkeletonData>(QteBanner.SKELETON_FOLDER + kit.Name);
            // Comparing the serialised forms covers everything the format writes, without needing
            // equality on the skeleton types.
            Assert.Equal(SkeletonFormat.Write(kit), SkeletonFormat.Write(stored!));
        }
    }

    [Theory]
    [InlineData(QteBannerRig.SUCCESS, "win1", "win2", UIQteResultSuccess.SHOW_SECONDS)]
    [InlineData(QteBannerRig.FAILURE, "fail1", "fail2", UIQteResultFailure.SHOW_SECONDS)]
    public void Each_banner_has_both_languages_animations_ending_before_it_closes_with_every_image_painted(string name, string zh, string en, float shown)
    {
        var data = QteBannerRig.All.Single(s => s.Name == name);
        Assert.Equal([zh, en], data.Animations.Select(a => a.Name));
        foreach (var animation in data.Animations)
        {
            // The upper bound is the time the banner stays open, so the animation cannot be cut
            // off.
            Assert.InRange(animation.Duration, 1f, shown);
            // `Times[^1]` is the last key and needs a timeline with at least one key; an empty one
            // would throw.
            Assert.All(animation.Timelines, t => Assert.InRange(t.Times[^1], 0f, animation.Duration));
        }

        Assert.All(data.Slots, s => Assert.NotNull(QteBannerArt.Images.Find(s.Image)));
        Assert.NotEqual(-1, data.FindBone(QteBannerRig.CAPTION_BONE));
    }
}
