/*
 * Calls UIKeyboard.Handle directly with an array of pressed keys and a Shift flag, so no real key
 * events are needed. Each test builds a park or lab fixture, shows a screen, takes the UIKeyboard
 * from the UI manager's object and sends keys. It then checks the dialogs, the focus ring, the
 * button callbacks or the recorded host calls. The focused button is kept in the UIKeyboard
 * between calls, so the order of the Handle calls within a test matters.
 */
using DinoCare.Engine.Input;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.Screens.Dna;
using DinoCare.Game.Tests.Screens.Hud;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// The keyboard on the top screen: Esc at the park asks whether to leave (Esc again stays, Enter leaves), Esc on
/// a dialog is its cancel and on the lab, nursery and viewer their back; Tab and Shift-Tab move the focus ring
/// through the buttons in reading order and Enter presses the focused one, or the dialog's default while none
/// has the focus; while the transition covers the screen the keys do nothing.
/// </summary>
public sealed class UIKeyboardTests
{
    private static readonly EditKey[] Esc = [EditKey.Escape];
    private static readonly EditKey[] Enter = [EditKey.Enter];
    private static readonly EditKey[] Tab = [EditKey.Tab];

    private static UIKeyboard Keys(HudFixture f) => f.UI.GetComponent<UIKeyboard>()!;

    /// <summary>
    /// False for a dialog that was never created as well as for one that is hidden but kept; use
    /// GetDialog itself where the difference matters.
    /// </summary>
    private static bool Shown(HudFixture f, string name) => f.UI.GetDialog(name) is { ActiveSelf: true };

    /// <summary>
    /// Null without a control, without a ring child or with the ring switched off, so one name
    /// proves both that the control has the focus and that its ring is visible.
    /// </summary>
    private static string? Ring(UiSelectable? control) =>
        control?.Transform.Find(LookWidgets.FOCUS_RING) is { SceneObject.ActiveSelf: true } ? control.SceneObject.Name : null;

    [Fact]
    public void Esc_at_the_park_asks_whether_to_leave_Esc_again_stays_and_Enter_leaves()
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        // Drops what showing the park recorded, so that the exact list at the end starts from
        // nothing.
        f.Bridge.Instance!.Calls.Clear();
        var keys = Keys(f);

        keys.Handle(Esc, false);
        f.Step();
        Assert.True(Shown(f, Config.UI_QUIT));
        Assert.Equal("ui_quit", keys.TopScreen()!.Name);
        var quit = f.UI.GetDialog(Config.UI_QUIT)!.GetComponent<UIQuit>()!;
        Assert.Equal("离开", quit.text_leave!.Value);

        keys.Handle(Esc, false);
        f.Step();
        Assert.False(Shown(f, Config.UI_QUIT));
        Assert.DoesNotContain("closeGame()", f.HostCalls);
        Assert.Equal(Config.UI_HUD, keys.TopScreen()!.Name);

        // The previous Esc closed the dialog, so this one opens it again. Enter then acts without
        // any Tab before it, which makes it the default button, and the exact list shows the
        // report going out before the close.
        keys.Handle(Esc, false);
        f.Step();
        keys.Handle(Enter, false);
        f.Step();
        Assert.False(Shown(f, Config.UI_QUIT));
        Assert.Equal(["reportData(click_park_quit,,)", "closeGame()"], f.HostCalls);
    }

    [Fact]
    public void Tab_and_Shift_Tab_ring_the_dialog_buttons_in_reading_order_and_Enter_presses_the_focused_one()
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        f.Own("Rexy");
        string? answer = null;
        var release = f.UI.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint)!.GetComponent<UIRelease>()!;
        release.Init(() => answer = "release", () => answer = "keep");
        f.Step();
        var keys = Keys(f);

        Assert.Equal(["button_no", "button_yes"], keys.FocusOrder(release.SceneObject).Select(b => b.SceneObject.Name));
        var seen = new List<string?>();
        // From no focus, three Tabs give button_no, button_yes and, wrapping round, button_no;
        // Shift-Tab from the first button wraps back to button_yes.
        foreach (bool shift in new[] { false, false, false, true })
        {
            keys.Handle(Tab, shift);
            seen.Add(Ring(keys.Focused));
        }

        Assert.Equal(["button_no", "button_yes", "button_no", "button_yes"], seen);
        // The ring must leave the old button when the focus moves, or two buttons would look
        // focused.
        Assert.Null(Ring(release.button_no));

        // The focused button_yes is also the dialog's default, so this press alone cannot show
        // which of the two rules chose it; the next pair of keys does.
        keys.Handle(Enter, false);
        Assert.Equal("release", answer);

        // Another Tab from the other button, then Enter: the focused button, not the default.
        keys.Handle(Tab, false);
        keys.Handle(Enter, false);
        Assert.Equal("keep", answer);
    }

    [Theory]
    [InlineData("enter", "release")]
    [InlineData("esc", "keep")]
    public void Without_focus_Enter_presses_the_default_button_and_Esc_the_cancel(string key, string expected)
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        f.Own("Rexy");
        string? answer = null;
        f.UI.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint)!.GetComponent<UIRelease>()!.Init(() => answer = "release", () => answer = "keep");
        f.Step();

        Keys(f).Handle(key == "enter" ? Enter : Esc, false);

        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// The two orders differ only at the end: with the guide running, button_ftue takes the place
    /// of button_dna.
    /// </summary>
    [Theory]
    [InlineData(1, "button_quit,button_cn,button_en,button_sound,button_tools,button_settings,button_atlas,button_dna")]
    [InlineData(null, "button_quit,button_cn,button_en,button_sound,button_tools,button_settings,button_atlas,button_ftue")] // the lab button lies under the guide's veil
    public void Tab_reaches_only_the_buttons_a_tap_reaches_and_none_under_the_first_visit_guides_veil(int? ftue, string order)
    {
        using var f = new HudFixture(ftue: ftue);
        var hud = f.ShowHud();
        f.Step(30);

        Assert.Equal(order.Split(','), Keys(f).FocusOrder(hud.SceneObject).Select(b => b.SceneObject.Name));
    }

    [Theory]
    [InlineData("transition")]
    [InlineData("gate fade")]
    public void While_the_screen_is_covered_the_keys_wait(string cover)
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        if (cover == "transition")
        {
            f.UI.PlayTransition(null);
        }
        else
        {
            // Covers the screen through GameStates without playing the transition, so the keys
            // must heed the covered state and not just the transition dialog.
            GameStates.For(f.Game.Host.Runtime).Cover(f);
        }

        f.Step();
        var keys = Keys(f);

        keys.Handle(Esc, false);
        keys.Handle(Tab, false);
        f.Step();

        Assert.Null(keys.TopScreen());
        Assert.Null(keys.Focused);
        // Null means the quit dialog was never even created, which is stricter than hidden; the
        // step before it gives a delayed show the chance to appear.
        Assert.Null(f.UI.GetDialog(Config.UI_QUIT));
    }

    [Fact]
    public void A_frame_without_keys_allocates_nothing_with_a_button_focused_or_without()
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        f.Step();
        var keys = Keys(f);
        EditKey[] none = [];
        // A first call outside the measurement keeps one-time costs, such as first-use setup, out
        // of the count. The counter covers the current thread only, so tests running on other
        // threads do not add to it.
        keys.Handle(none, false);
        long idle = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            keys.Handle(none, false);
        }

        idle = GC.GetAllocatedBytesForCurrentThread() - idle;
        // Tab puts the focus on button_quit, and one empty frame follows before the second
        // measurement starts.
        keys.Handle(Tab, false);
        keys.Handle(none, false);
        long focused = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            keys.Handle(none, false);
        }

        focused = GC.GetAllocatedBytesForCurrentThread() - focused;

        // Each figure sums 100 calls and must be exactly zero, so a single allocation in any of
        // them fails the test.
        Assert.Equal(("button_quit", 0L, 0L), (keys.Focused?.SceneObject.Name, idle, focused));
    }

    [Fact]
    public void Esc_in_the_lab_closes_the_description_popup_first_then_goes_back()
    {
        using var f = new LabScreenFixture();
        var lab = f.Screen;
        int backs = 0;
        lab.button_back!.OnClick.AddListener(() => backs++);
        lab.ShowGeneDesc(0);
        f.Run(0.5f);
        var keys = f.Park.UI.GetComponent<UIKeyboard>()!;

        keys.Handle(Esc, false);
        f.Run(0.2f);
        Assert.False(lab.group_desc!.ActiveSelf);
        Assert.Equal(0, backs);

        // With the popup gone, the same key now reaches button_back. The listener runs within
        // Handle, so the count is 1 without another frame.
        keys.Handle(Esc, false);
        Assert.Equal(1, backs);
    }
}
