/*
 * Drives the park screen's lab and nursery buttons through the transition and back, checking what
 * is active at either end. Each test starts from Park, which shows the HUD world and screen, then
 * clicks, steps the fixture and compares the state. The park's screen and world are deactivated on
 * leaving rather than removed, so the asserts read ActiveSelf on objects that still exist. World
 * state is read through GlobalManager.Instance, which the fixture has to set up before Park uses
 * it.
 */
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// The lab and nursery buttons: the click, the transition, and behind it the park screen and world hidden (kept)
/// and the place's world with its back button, which brings the park back; the nursery only with a dinosaur.
/// </summary>
public sealed class LeaveParkTests
{
    /// <summary>
    /// Ownership is set before ShowHud so that the screen opens with the matching buttons, and the
    /// bridge calls are cleared last so that f.Reports holds just what the test's own clicks cause.
    /// The fixture comes back undisposed; the caller takes it over with its using line.
    /// </summary>
    private static (HudFixture F, UIHUD Hud) Park(string? owned)
    {
        var f = new HudFixture(ftue: 1);
        var global = GlobalManager.Instance!;
        global.mHudAsset = SceneObject.CreateTemplate("model_hud");
        global.mDnaAsset = SceneObject.CreateTemplate("model_dna");
        global.mNurseryAsset = SceneObject.CreateTemplate("model_nursery");
        global.ShowWorld(GameWorld.HUD);
        f.Own(owned);
        var hud = f.ShowHud();
        f.Bridge.Instance!.Calls.Clear();
        return (f, hud);
    }

    [Theory]
    [InlineData(GameWorld.DNA, null)]
    public void The_button_hides_the_park_behind_the_transition_shows_the_place_and_its_back_button_returns(GameWorld place, string? owned)
    {
        var (f, hud) = Park(owned);
        using var _ = f;
        var global = GlobalManager.Instance!;

        (place == GameWorld.DNA ? hud.button_dna : hud.button_nursery)!.OnClick.Invoke();

        // Still the park until the screen is black.
        Assert.True(hud.SceneObject.ActiveSelf);
        // A report reads name|key|value, so an event without a parameter ends in two bars.
        Assert.Equal(place == GameWorld.DNA ? ["click_park_dna_trek||"] : [], f.Reports);
        Assert.Contains("click", f.Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name)));
        f.Step(2 * 60);

        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(hud.anim!.SceneObject.ActiveSelf);
        Assert.False(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.True(global.GetWorld(place)!.ActiveSelf);
        var back = f.UI.GetDialog(UIWorldBack.UI_WORLD_BACK)!;
        Assert.True(back.ActiveSelf);
        Assert.Same(hud, back.GetComponent<UIWorldBack>()!.mHud);

        back.GetComponent<UIWorldBack>()!.button_back!.OnClick.Invoke();
        f.Step(2 * 60);

        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.False(global.GetWorld(place)!.ActiveSelf);
        Assert.False(back.ActiveSelf);
    }

    [Fact]
    public void The_nursery_button_hides_the_park_behind_the_transition_and_opens_the_nursery_screen_whose_back_button_returns()
    {
        var (f, hud) = Park("Rexy");
        using var _ = f;
        var global = GlobalManager.Instance!;

        hud.button_nursery!.OnClick.Invoke();
        f.Step(2 * 60);

        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.NURSERY)!.ActiveSelf);
        var nursery = f.UI.GetDialog(Config.UI_NURSERY)!.GetComponent<UINursery>()!;
        Assert.Equal("Rexy", nursery.text_name!.Value);

        nursery.button_back!.OnClick.Invoke();
        f.Step(2 * 60);

        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.False(global.GetWorld(GameWorld.NURSERY)!.ActiveSelf);
        // The nursery screen is gone from the UI manager after its return, unlike the lab's back
        // screen, which stays there inactive.
        Assert.Null(f.UI.GetDialog(Config.UI_NURSERY));
        // Both clicks fall after Park cleared the calls, so this single entry also proves that the
        // nursery button itself reports nothing.
        Assert.Equal(["click_nursery_return_park||"], f.Reports);
    }

    [Fact]
    public void The_nursery_button_without_a_dinosaur_only_clicks()
    {
        var (f, hud) = Park(null);
        using var _ = f;

        // Calls the handler directly, because the button is inactive while the visitor has no
        // dinosaur.
        hud.OnNurseryButtonClick();
        Assert.Contains("click", f.Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name)));
        f.Step(2 * 60);

        Assert.True(hud.SceneObject.ActiveSelf);
        // Null rather than merely inactive: after the full wait neither the nursery world nor a
        // back screen or transition exists.
        Assert.Null(GlobalManager.Instance!.GetWorld(GameWorld.NURSERY));
        Assert.Null(f.UI.GetDialog(UIWorldBack.UI_WORLD_BACK));
        Assert.Null(f.UI.GetDialog(Config.UI_TRANSITION));
    }
}
