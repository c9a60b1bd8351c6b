/*
 * Opens the success and failure banners of the mini-games on a QteFixture and checks what Init
 * puts on them. Showing a banner only creates it; Init then picks the animation and texts by
 * language, plays the sound and starts the timing, so each test that looks at those calls Show
 * first and Init second. Time moves only through the fixture's steps of 0.02 s. The last test
 * covers where the skeletons come from: the asset store first, the kit's own rig otherwise.
 */
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>The two result banners: the animation by language, the texts, the reward line's fade.</summary>
public sealed class QteBannerTests
{
    [Theory]
    [InlineData(LanguageStatus.Chinese, NurseryState.TOY, "win1", "成功啦！", "玩得真开心！亲密度 +5")]
    [InlineData(LanguageStatus.Chinese, NurseryState.TREAT, "win1", "成功啦！", "抢食成功！活力 +8")]
    [InlineData(LanguageStatus.English, NurseryState.TOY, "win2", "You did it!", "What fun! Loyalty +5")]
    [InlineData(LanguageStatus.English, NurseryState.TREAT, "win2", "You did it!", "Food grabbed! Vitality +8")]
    public void The_success_banner_plays_its_languages_animation_once_and_fades_the_reward_line_in(LanguageStatus language, NurseryState state, string animation, string caption, string hint)
    {
        using var f = new QteFixture(language);
        var banner = f.Show<UIQteResultSuccess>(Config.UI_QTE_RESULT_SUCCESS);
        // The skeleton stays inactive until Init, so a banner that is merely shown displays no
        // animation.
        Assert.False(banner.skeletonGraphic!.SceneObject.ActiveSelf);
        banner.Init(state, null);
        Assert.Equal(1, f.Playing(QteGuide.SOUND_SUCCESS));
        Assert.True(banner.skeletonGraphic.SceneObject.ActiveSelf);
        var track = banner.skeletonGraphic.GetTrack(0);
        Assert.Equal((animation, false), (track.Animation!.Name, track.Loop));
        Assert.Equal((caption, hint), (banner.text_title!.Value, banner.text_hint!.Value));
        Assert.Equal(UIQteResultSuccess.HINT_COLOR, banner.text_hint.Color);
        // Eight steps are 0.16 s, when the line must be partly faded in; eight more make 0.32 s,
        // when it must be fully opaque. The wide range leaves the curve of the fade open.
        f.Step(8);
        Assert.InRange(banner.text_hint.Color.A, 0.05f, 0.95f);
        f.Step(8);
        Assert.Equal(UIQteResultSuccess.HINT_COLOR with { A = 1f }, banner.text_hint.Color);

        // The caption rides the ribbon: it grows in with it.
        Assert.Equal(banner.skeletonGraphic.BoneToLocal(banner.skeletonGraphic.Data!.FindBone(QteBannerRig.CAPTION_BONE)).Translation, banner.text_title.RectTransform.AnchoredPosition);
        Assert.Empty(f.Logs.Errors);
    }

    [Theory]
    [InlineData(LanguageStatus.Chinese, "fail1", "差一点！")]
    [InlineData(LanguageStatus.English, "fail2", "So close!")]
    public void The_failure_banner_plays_its_languages_animation_once_and_closes_after_1_833_s(LanguageStatus language, string animation, string caption)
    {
        using var f = new QteFixture(language);
        var banner = f.Show<UIQteResultFailure>(Config.UI_QTE_RESULT_FAILURE);
        int done = 0;
        banner.Init(() => done++);
        Assert.Equal(1, f.Playing(QteGuide.SOUND_FAIL));
        var track = banner.skeletonGraphic!.GetTrack(0);
        Assert.Equal((animation, false), (track.Animation!.Name, track.Loop));
        Assert.Equal(caption, banner.text_title!.Value);
        double opened = f.Now;
        f.StepUntil(() => done > 0);
        // The tolerance is one step of 0.02 s plus a little for rounding, since the end can only
        // be noticed on a step.
        Assert.Equal(UIQteResultFailure.SHOW_SECONDS, f.Now - opened, 0.021);
        Assert.Null(f.UI.GetDialog(Config.UI_QTE_RESULT_FAILURE));
    }

    [Fact]
    public void Without_the_record_the_reward_reads_0_with_one_error_line()
    {
        using var f = new QteFixture();
        // A difficulty of -1 removes the toy records, so the banner finds no loyalty value to show
        // and falls back to 0 instead of failing.
        f.Difficulty(QteGuide.TYPE_TOY, -1);
        var banner = f.Show<UIQteResultSuccess>(Config.UI_QTE_RESULT_SUCCESS);
        banner.Init(NurseryState.TOY, null);
        Assert.Equal("玩得真开心！亲密度 +0", banner.text_hint!.Value);
        Assert.Single(f.Logs.Errors);
    }

    [Fact]
    public void A_skeleton_the_builder_stored_takes_the_place_of_the_kits_own()
    {
        using var f = new QteFixture();
        using var store = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(store.Path, "Skeleton")).FullName;
        // Deliberately unlike the kit's failure rig, with one bone and one short animation, so the
        // two cannot be confused. It carries the Chinese animation because the fixture's default
        // language is Chinese.
        var stored = new SkeletonData(QteBannerRig.FAILURE, [new SkeletonBone("root", -1)], [], [new SkeletonAnimation(QteBannerRig.FAIL_CN, 0.5f, [])]);
        File.WriteAllBytes(Path.Combine(folder, QteBannerRig.FAILURE + "." + SkeletonFormat.Format), SkeletonFormat.Write(stored));
        // The resources are swapped before either banner is shown, so that both look up their
        // skeleton in the temporary store.
        AssetManager.Instance!.mResources = new Engine.Content.BuiltInResources(store.Path);

        var failure = f.Show<UIQteResultFailure>(Config.UI_QTE_RESULT_FAILURE);
        // The stored skeleton is read back as another object, so the serialized bytes are
        // compared. The store has no success skeleton, so that banner must hold the kit's very
        // instance, which a reference check can prove.
        Assert.Equal(SkeletonFormat.Write(stored), SkeletonFormat.Write(failure.skeletonGraphic!.Data!));
        var success = f.Show<UIQteResultSuccess>(Config.UI_QTE_RESULT_SUCCESS);
        Assert.Same(QteBannerRig.Success, success.skeletonGraphic!.Data);
    }
}
