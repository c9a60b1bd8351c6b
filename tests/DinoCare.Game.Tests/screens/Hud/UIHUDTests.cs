/*
 * Checks the park screen by showing it through HudFixture and then pressing its buttons or calling
 * its handlers. The fixture's arguments set the stored sound key, the stored guide step and the QR
 * code before the screen opens, and ShowHud makes the screen read them. Results are read from the
 * active flags of its objects, from StorageManager, from the sound sources' mute flags and from
 * the calls recorded by the host bridge. EffectPosition is also tested alone, as a plain
 * calculation without a screen.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// The park screen headless: the buttons follow the visitor's ownership, the sound toggle and its stored key, the
/// language switch, the first-visit guide and the QR code, quitting, and where the double-tap effect goes.
/// </summary>
public sealed class UIHUDTests
{
    /// <summary>
    /// The three flags are the expected states of the lab, release and nursery buttons, in that
    /// order. The lab button is the opposite of the other two, so the second half of the test can
    /// negate all three.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, false)]
    [InlineData("Rexy", false, true, true)]
    public void The_buttons_follow_ownership_without_a_dinosaur_the_lab_with_one_nursery_and_release(string? owned, bool dna, bool release, bool nursery)
    {
        using var f = new HudFixture(ftue: 1);
        f.Own(owned);
        var hud = f.ShowHud();

        Assert.Equal((dna, release, nursery),
            (hud.button_dna!.SceneObject.ActiveSelf, hud.button_release!.SceneObject.ActiveSelf, hud.button_nursery!.SceneObject.ActiveSelf));

        // Ownership changes while the screen shows: the next refresh follows it.
        f.Own(owned == null ? "Rexy" : null);
        hud.RefreshUI();
        Assert.Equal((!dna, !release, !nursery),
            (hud.button_dna.SceneObject.ActiveSelf, hud.button_release.SceneObject.ActiveSelf, hud.button_nursery.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Just the exact text "true" turns the sound on; a missing key and an unknown word such as
    /// "yes" count as off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("true", true)]
    public void The_stored_sound_key_sets_the_toggle_and_the_mute_flags_and_a_toggle_stores_the_other_value_and_reports_it(string? stored, bool on)
    {
        using var f = new HudFixture(sound: stored, ftue: 1);
        var hud = f.ShowHud();
        Assert.Equal((on, on, !on), (hud.mSoundStatus, hud.image_sound!.SceneObject.ActiveSelf, hud.image_sound_mute!.SceneObject.ActiveSelf));
        // Mute is the inverse of the sound status, for each effect source and for the music alike.
        Assert.All(f.Sound.mFxSources, s => Assert.Equal(!on, s.Mute));
        Assert.Equal(!on, f.Sound.mBgmSource!.Mute);

        hud.OnSoundButtonClick();

        // The toggle writes the opposite of what was in effect, not of the stored text: "yes"
        // counted as off, so one press stores "true" and unmutes.
        Assert.Equal(on ? "false" : "true", StorageManager.Instance!.LoadString(DinoCare.Game.App.SOUND_KEY));
        Assert.Equal((!on, on), (hud.image_sound.SceneObject.ActiveSelf, hud.image_sound_mute.SceneObject.ActiveSelf));
        Assert.All(f.Sound.mFxSources, s => Assert.Equal(on, s.Mute));
        Assert.Equal(on, f.Sound.mBgmSource.Mute);
        // The report names the state after the press: 关闭 (off) when the sound had been on, 打开 (on)
        // when it had been off.
        Assert.Equal("click_park_mute|mute_result|" + (on ? "关闭" : "打开"), f.Reports[^1]);

        // A screen shown again later (back from the lab) reads the key as it now is.
        hud.mSoundStatus = on;
        // The field was just set back to its outdated value, so the right result can come only
        // from reading storage again.
        hud.InitSoundStatus();
        Assert.Equal(!on, hud.mSoundStatus);
    }

    [Fact]
    public void The_language_switch_changes_every_shown_text_of_the_screen_at_once_fonts_included()
    {
        // A stored step of 0 keeps the guide open, which brings its two step texts into the list
        // of shown texts.
        using var f = new HudFixture(ftue: 0);
        f.Own("Rexy");
        var hud = f.ShowHud();
        // Each entry reads object name=text@font, so one comparison covers both wording and font.
        // Hidden texts are left out, which is why the lab caption is checked separately below.
        var chinese = HudFixture.ShownTexts(hud.SceneObject);
        Assert.Contains("text_release=放生@" + Config.FONT_MEDIUM_CN, chinese);
        Assert.Contains("text_nursery=育养室@" + Config.FONT_MEDIUM_CN, chinese);
        Assert.Contains("text_step_0=左右拖动，看看整个乐园@" + Config.FONT_REGULAR_CN, chinese);
        Assert.Equal((UIHUD.LANGUAGE_CHOSEN, Color.White), (hud.button_cn!.Color, hud.button_en!.Color));

        hud.button_en.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();

        var english = HudFixture.ShownTexts(hud.SceneObject);
        // The full list is compared, in order. The captions of the two language buttons are the
        // exception to the switch: 中文 keeps its Chinese font and EN its English one.
        Assert.Equal(
        [
            "text_release=Release@" + Config.FONT_MEDIUM_EN, "text_nursery=Nursery@" + Config.FONT_MEDIUM_EN,
            "text_step_0=Drag sideways to look around the park@" + Config.FONT_REGULAR_EN,
            "text_step_1=Double-tap to call a dinosaur over@" + Config.FONT_REGULAR_EN,
            "text_cn=中文@" + Config.FONT_MEDIUM_CN, "text_en=EN@" + Config.FONT_MEDIUM_EN,
        ], english);
        Assert.Equal((Color.White, UIHUD.LANGUAGE_CHOSEN), (hud.button_cn.Color, hud.button_en.Color));
        Assert.True(f.Data.GetLanguageStatus());
        // English is stored as 1; passing 0 to ChangeLanguage below switches back to Chinese.
        Assert.Equal(1, StorageManager.Instance!.LoadInt(DataManager.LANGUAGE_KEY));

        // The hidden lab caption follows too.
        Assert.Equal(("DNA Lab", Config.FONT_MEDIUM_EN), (hud.text_dna!.Value, hud.text_dna.FontName));

        // Going back must reproduce the first list exactly, so no English text or font may be left
        // behind.
        hud.ChangeLanguage(0);
        Assert.Equal(chinese, HudFixture.ShownTexts(hud.SceneObject));
    }

    /// <summary>
    /// The guide shows for a missing key and for 0, and stays away for 1 and for 2.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_guide_shows_on_a_first_visit_with_the_swing_off_and_its_last_step_stores_ftue_hud_1(int? stored, bool shows)
    {
        using var f = new HudFixture(ftue: stored);
        // The swing component has to exist before ShowHud, because opening the screen is what
        // switches it off for the guide.
        var swing = new SceneObject("ParkCamera", f.Game.Host.Runtime).AddComponent<CameraSwingManager>();
        var hud = f.ShowHud();

        Assert.Equal(shows, hud.animator_ftue!.SceneObject.ActiveSelf);
        Assert.Equal(!shows, swing.mStatus);
        if (!shows)
        {
            return;
        }

        // The counter is already at 2 while the first step, step_0, is still playing, so it is not
        // the number of the visible step.
        Assert.Equal(2, hud.ftue_step);
        Assert.Equal(("step_0", true), (hud.animator_ftue.CurrentStateName, hud.animator_ftue.GetBool("step_0")));
        // Opening the guide must not touch the key. A missing key loads as -1, so null expects -1
        // + 0 = -1 and a stored 0 expects -1 + 1 = 0.
        Assert.Equal(-1 + (stored is null ? 0 : 1), StorageManager.Instance!.LoadInt(UIHUD.FTUE_KEY));

        hud.OnButtonClick();
        // One step lets the animator move to step_1 after its flags have changed. Closing the
        // guide below needs no step, as the object is deactivated within the click.
        f.Step();
        Assert.Equal(("step_1", false, true), (hud.animator_ftue.CurrentStateName, hud.animator_ftue.GetBool("step_0"), hud.animator_ftue.GetBool("step_1")));
        Assert.True(hud.animator_ftue.SceneObject.ActiveSelf);
        Assert.False(swing.mStatus);

        hud.OnButtonClick();
        Assert.False(hud.animator_ftue.SceneObject.ActiveSelf);
        Assert.False(hud.animator_ftue.GetBool("step_1"));
        Assert.True(swing.mStatus);
        Assert.Equal(1, StorageManager.Instance!.LoadInt(UIHUD.FTUE_KEY));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void A_launch_with_a_qr_code_hands_it_on_never_shows_the_guide_and_leaves_the_swing_on(int? stored)
    {
        using var f = new HudFixture(ftue: stored, qrCode: "https://link.example/dino?k=7");
        var swing = new SceneObject("ParkCamera", f.Game.Host.Runtime).AddComponent<CameraSwingManager>();
        // Switched off beforehand, so that finding it on afterwards proves that opening the screen
        // did it.
        swing.SwitchStatus(false);
        var hud = f.ShowHud();

        Assert.False(hud.animator_ftue!.SceneObject.ActiveSelf);
        Assert.True(swing.mStatus);
        Assert.Equal("https://link.example/dino?k=7", f.Data.mQrCodeUrl);
        // The guide is skipped without being marked as done: the key keeps its stored 0, or stays
        // missing and loads as -1.
        Assert.Equal(stored ?? -1, StorageManager.Instance!.LoadInt(UIHUD.FTUE_KEY));
    }

    [Fact]
    public void Opening_starts_the_heartbeat_once()
    {
        using var f = new HudFixture(ftue: 1);
        // A local function, so the log is counted afresh at each call; the zero before ShowHud
        // shows that the fixture alone sends no such request.
        int Sent() => f.Game.Logs.Info.Count(l => l.StartsWith("post request => " + Config.API_USER_GET + "?", StringComparison.Ordinal));
        Assert.Equal(0, Sent());

        f.ShowHud();
        f.Step();

        Assert.Equal(1, Sent());
    }

    [Fact]
    public void Quit_clicks_reports_click_park_quit_and_then_asks_the_host_to_close()
    {
        using var f = new HudFixture(ftue: 1);
        var hud = f.ShowHud();
        f.Bridge.Instance!.Calls.Clear();

        hud.button_quit!.OnClick.Invoke();

        // The order matters: the report has to be made before the host is asked to close the game.
        Assert.Equal(["reportData(click_park_quit,,)", "closeGame()"], f.HostCalls);
    }

    /// <summary>
    /// The origin moves to the screen's centre and both axes scale by 750 / width. For (675, 1200)
    /// on 900 x 1600: (675 - 450) * 750 / 900 = 187.5 and (1200 - 800) * 750 / 900 = 333.3333. The
    /// last row has another aspect ratio and shows that y, too, scales by the width.
    /// </summary>
    [Theory]
    [InlineData(225f, 400f, 450f, 800f, 0f, 0f)]
    [InlineData(0f, 0f, 450f, 800f, -375f, -666.6667f)]
    [InlineData(450f, 800f, 450f, 800f, 375f, 666.6667f)]
    [InlineData(675f, 1200f, 900f, 1600f, 187.5f, 333.3333f)]
    [InlineData(100f, 700f, 400f, 1000f, -187.5f, 375f)]
    public void The_double_tap_effect_goes_to_the_pointer_on_a_canvas_750_wide(float x, float y, float width, float height, float ex, float ey)
    {
        var at = UIHUD.EffectPosition(new Vector2(x, y), width, height);

        Assert.Equal(ex, at.X, 3);
        Assert.Equal(ey, at.Y, 3);
        Assert.Equal(0f, at.Z);
    }

    [Fact]
    public void A_double_tap_reports_plays_the_effect_at_the_pointer_and_calls_no_dinosaur_when_none_is_in_view()
    {
        using var f = new HudFixture(sound: "true", ftue: 1);
        var hud = f.ShowHud();
        // The expected position below depends on this size: (90 - 225) * 750 / 450 = -225 and (600
        // - 400) * 750 / 450 = 333.3333.
        f.Game.Host.Runtime.ScreenWidth = 450;
        f.Game.Host.Runtime.ScreenHeight = 800;

        hud.OnDoubleClick(new Vector2(90f, 600f));
        f.Step();

        Assert.Equal("click_park_dino_interact||", f.Reports[^1]);
        Assert.Contains("double_click", f.Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name)));
        Assert.True(hud.anim!.SceneObject.ActiveSelf);
        Assert.True(hud.anim.IsPlayingClip(HudTemplate.EFFECT_CLIP));
        var rect = hud.anim.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        Assert.Equal(-225f, rect.AnchoredPosition3D.X, 3);
        Assert.Equal(333.3333f, rect.AnchoredPosition3D.Y, 3);
        Assert.Contains("park: the double tap calls no new dinosaur", f.Game.Logs.Info);
    }
}
