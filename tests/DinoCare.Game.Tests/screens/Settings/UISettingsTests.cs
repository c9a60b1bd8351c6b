/*
 * Opens the settings panel from the park screen in a headless game and checks that three places
 * stay in step: the panel's texts and colours, the stored values, and the park screen behind it.
 * Open presses the park's settings button and takes the panel from the UI manager, so ShowHud has
 * to come first. The tests then invoke the panel's own buttons and read the results back at once,
 * without stepping frames in between.
 */
using DinoCare.Game.Tests.Screens.Hud;

namespace DinoCare.Game.Tests.Screens.Settings;

/// <summary>The settings panel opened from the park screen: its switches, the language and the stored assists.</summary>
public sealed class UISettingsTests
{
    private static UISettings Open(HudFixture f, UIHUD hud)
    {
        hud.button_settings!.OnClick.Invoke();
        return f.UI.GetDialog(Config.UI_SETTINGS)!.GetComponent<UISettings>()!;
    }

    [Fact]
    public void The_park_opens_the_panel_with_its_texts_and_every_switch_as_stored()
    {
        using var f = new HudFixture(sound: "true", ftue: 1);
        // Stored before the panel opens, so the panel has to pick the value up by itself rather
        // than through a press of its switch.
        StorageManager.Instance!.Save(AssistSettings.GRAB_KEY, AssistSettings.ON);
        var hud = f.ShowHud();
        var panel = Open(f, hud);

        Assert.Equal(
            ["设置", "声音", "语言", "辅助", "转盘：指针更慢，范围更宽", "抢食：能量条流失更慢", "实验室：点一下开始，再点一下停止", "关闭"],
            new[] { panel.text_title, panel.text_sound, panel.text_language, panel.text_assists, panel.text_wheel, panel.text_grab, panel.text_lab, panel.text_close }.Select(t => t!.Value));
        // Sound comes from the fixture's "true" and grab from the key saved above. Wheel and lab
        // have nothing saved here, so a missing key must read as off.
        Assert.Equal(["开", "关", "开", "关"], new[] { panel.text_sound_state, panel.text_wheel_state, panel.text_grab_state, panel.text_lab_state }.Select(t => t!.Value));
        Assert.Equal(UISettings.SWITCH_ON, ((Engine.UI.Image)panel.button_grab!.TargetGraphic!).Color);
        Assert.Equal(UISettings.SWITCH_OFF, ((Engine.UI.Image)panel.button_wheel!.TargetGraphic!).Color);
        Assert.Equal(UIHUD.LANGUAGE_CHOSEN, panel.button_cn!.Color);

        panel.button_close!.OnClick.Invoke();
        Assert.False(f.UI.GetDialog(Config.UI_SETTINGS)!.ActiveSelf);
    }

    [Theory]
    [InlineData(AssistSettings.WHEEL_KEY)]
    [InlineData(AssistSettings.GRAB_KEY)]
    [InlineData(AssistSettings.LAB_KEY)]
    public void An_assist_switch_stores_its_key_reports_it_and_a_second_switch_turns_it_off(string key)
    {
        using var f = new HudFixture(ftue: 1);
        var panel = Open(f, f.ShowHud());
        var button = key == AssistSettings.WHEEL_KEY ? panel.button_wheel : key == AssistSettings.GRAB_KEY ? panel.button_grab : panel.button_lab;

        button!.OnClick.Invoke();
        Assert.Equal(1, StorageManager.Instance!.LoadInt(key));
        // For WHEEL_KEY the expected sequence is true at that key's place in KEYS and false
        // elsewhere, so a switch that also changed another assist would fail here.
        Assert.Equal(AssistSettings.KEYS.Select(k => k == key), AssistSettings.KEYS.Select(AssistSettings.IsOn));
        // The last part of the report is the state switched to, not the one left: 打开 after the
        // first press, 关闭 after the second.
        Assert.Equal("click_settings_assist|" + key + "|打开", f.Reports[^1]);
        button.OnClick.Invoke();
        Assert.Equal(0, StorageManager.Instance.LoadInt(key));
        Assert.Equal("click_settings_assist|" + key + "|关闭", f.Reports[^1]);
    }

    [Fact]
    public void Sound_and_language_switch_as_the_park_screen_does_and_both_follow()
    {
        using var f = new HudFixture(sound: "true", ftue: 1);
        var hud = f.ShowHud();
        var panel = Open(f, hud);

        panel.button_sound!.OnClick.Invoke();
        Assert.Equal("false", StorageManager.Instance!.LoadString(DinoCare.Game.App.SOUND_KEY));
        // The press was made on the panel, yet the park screen's own flag and mute icon must
        // change with it.
        Assert.Equal((false, true), (hud.mSoundStatus, hud.image_sound_mute!.SceneObject.ActiveSelf));
        Assert.All(f.Sound.mFxSources, s => Assert.True(s.Mute));
        Assert.Equal("关", panel.text_sound_state!.Value);

        // button_en is held as the coloured graphic, so the clickable Button is fetched from its
        // scene object.
        panel.button_en!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(f.Data.GetLanguageStatus());
        Assert.Equal((int)LanguageStatus.English, StorageManager.Instance.LoadInt(DataManager.LANGUAGE_KEY));
        // "Off" shows that the state text is translated from the current state: the sound was
        // switched off above and must stay so through the change of language.
        Assert.Equal(("Settings", "Off", "Close"), (panel.text_title!.Value, panel.text_sound_state.Value, panel.text_close!.Value));
        Assert.Equal(UIHUD.LANGUAGE_CHOSEN, hud.button_en!.Color);
        Assert.Equal("Nursery", hud.text_nursery!.Value);
    }

    [Fact]
    public void Esc_closes_the_panel_and_Enter_presses_close()
    {
        using var f = new HudFixture(ftue: 1);
        var panel = Open(f, f.ShowHud());
        // Enter is covered through DefaultButton being the close button; the back key is called
        // directly and must return true as well as hide the dialog.
        Assert.Same(panel.button_close, panel.DefaultButton);
        Assert.True(panel.OnBackKey());
        Assert.False(f.UI.GetDialog(Config.UI_SETTINGS)!.ActiveSelf);
    }
}
