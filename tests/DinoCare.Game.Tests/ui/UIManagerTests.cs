/*
 * Exercises how the UI manager creates, records, hides and destroys dialogs. ShowDialog makes a
 * dialog from a template under the root of its level and records it by name in mUIDic; HideDialog
 * either deactivates it or destroys it and removes the entry, and GameStates raises events for
 * both. The form of ShowDialog with a callback may finish in a later frame, through mLoadUI when
 * that is set. Other tests cover which layer gets the pointer, where templates come from, material
 * changes and the search for the park screen in mUIStack.
 */
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each test case, so every case starts with its own fixture and
/// dialogs do not carry over from one to the next.
/// </summary>
public sealed class UIManagerTests : IDisposable
{
    private readonly UiGameFixture _f = new();

    /// <summary>
    /// A template in the store goes before the one built in code, so the door shown here is a bare
    /// object without the UIDoor component and its behaviour.
    /// </summary>
    public UIManagerTests() => _f.StoreEmptyTemplate(Config.UI_DOOR);

    [Fact]
    public void A_name_has_one_instance_shown_hidden_and_closed()
    {
        var first = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        var again = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Single(_f.UI.WindowRoot!.Transform.Children);
        Assert.Equal(Config.UI_DOOR, first.Name);

        // Hidden: kept with its state, and the same object comes back.
        first.Tag = "visited";
        _f.UI.HideDialog(Config.UI_DOOR, false);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, _f.UI.mUIDic[Config.UI_DOOR]);
        _f.Step();
        var shown = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        Assert.Same(first, shown);
        Assert.True(shown!.ActiveInHierarchy);
        Assert.Equal("visited", shown.Tag);

        // Closed: destroyed at once and forgotten; the next show makes a new one.
        _f.UI.HideDialog(Config.UI_DOOR, true);
        Assert.True(first.IsDestroyed);
        Assert.False(_f.UI.mUIDic.ContainsKey(Config.UI_DOOR));
        Assert.Empty(_f.UI.WindowRoot.Transform.Children);
        var fresh = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        Assert.NotSame(first, fresh);
        Assert.Equal("", fresh!.Tag);

        // Names never shown, or already closed, do nothing.
        _f.UI.HideDialog("ui_nothing", true);
        _f.UI.HideDialog("ui_nothing", false);
        // The first call closes the fresh dialog; the second finds no entry and must not throw.
        _f.UI.HideDialog(Config.UI_DOOR, true);
        _f.UI.HideDialog(Config.UI_DOOR, true);
        Assert.Empty(_f.UI.mUIDic);
    }

    [Fact]
    public void Every_dialog_shown_or_hidden_is_told_by_name_and_what_shows_behind_the_transition_is_reached_once_it_clears()
    {
        var states = GameStates.For(_f.Host.Runtime);
        // One list takes all three events, so it also checks their order across event kinds.
        var told = new List<string>();
        states.Shown += n => told.Add("+" + n);
        states.Hidden += n => told.Add("-" + n);
        states.Reached += n => told.Add("reached " + n);

        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window); // already shown: nothing new
        _f.UI.HideDialog(Config.UI_DOOR, false);
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        _f.UI.HideDialog(Config.UI_DOOR, true);
        // Five calls give six entries: each of the two effective shows adds "+" and, as nothing
        // covers the screen, "reached" at once; hiding and closing each add one "-"; the repeated
        // show adds none.
        Assert.Equal(["+ui_door", "reached ui_door", "-ui_door", "+ui_door", "reached ui_door", "-ui_door"], told);

        // Behind the transition (itself no screen): shown at the black midpoint, reached once the screen has cleared.
        told.Clear();
        // The show runs inside the transition's callback, while the screen is still covered, so
        // "+" comes alone and "reached" has to wait.
        _f.UI.PlayTransition(() => _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window));
        // The cover counts from the call itself, before any frame has been stepped.
        Assert.True(states.IsCovered);
        Assert.True(_f.Host.StepUntil(() => told.Count > 0));
        Assert.Equal(["+ui_door"], told);
        Assert.True(_f.Host.StepUntil(() => told.Count > 1));
        Assert.Equal(["+ui_door", "reached ui_door"], told);
        Assert.False(states.IsCovered);
        // The transition dialog is still recorded after it has finished, with its background fully
        // transparent.
        Assert.Equal(0f, _f.UI.GetDialog(Config.UI_TRANSITION)!.GetComponent<UITransition>()!.bg!.Color.A);

        // A dialog destroyed from outside is no longer shown: its next show is told again.
        told.Clear();
        // Destroying the object directly goes round HideDialog, yet the list must still show one
        // "-" before the new "+", so that listeners see shows and hides in pairs.
        _f.UI.GetDialog(Config.UI_DOOR)!.DestroyImmediate();
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        Assert.Equal(["-ui_door", "+ui_door", "reached ui_door"], told);
    }

    /// <summary>
    /// The last two rows cast numbers that have no layer of their own; both fall back to the Window
    /// layer.
    /// </summary>
    [Theory]
    [InlineData(UILevel.Hud, UiLayer.Hud)]
    [InlineData(UILevel.Window, UiLayer.Window)]
    [InlineData(UILevel.Hint, UiLayer.Hint)]
    [InlineData(UILevel.Error, UiLayer.Error)]
    [InlineData((UILevel)0, UiLayer.Window)]
    [InlineData((UILevel)9, UiLayer.Window)]
    public void A_dialog_goes_under_the_root_of_its_level_and_stays_there(UILevel level, UiLayer layer)
    {
        var dialog = _f.UI.ShowDialog(Config.UI_DOOR, level)!;
        var root = _f.UI.mCanvas!.GetLayerRoot(layer);
        Assert.Same(root.Transform, dialog.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.One, dialog.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, dialog.Transform.LocalPosition);

        // Shown again with another level: only activated, where it was.
        _f.UI.HideDialog(Config.UI_DOOR, false);
        // Picks a level that differs from the first one in every row: Error when the dialog is on
        // Hint, otherwise Hint. The second show therefore really asks for another root, and the
        // unchanged parent proves that the level counts only on creation.
        var other = level == UILevel.Hint ? UILevel.Error : UILevel.Hint;
        Assert.Same(dialog, _f.UI.ShowDialog(Config.UI_DOOR, other));
        Assert.Same(root.Transform, dialog.Transform.Parent);
    }

    [Fact]
    public void Roots_set_by_the_scene_are_used_and_no_canvas_is_made()
    {
        var canvas = Canvas.Create(_f.Host.Runtime, "SceneCanvas");
        // All four roots are set before the first show; ShowDialog then uses them and mCanvas
        // stays null.
        _f.UI.HUDRoot = canvas.GetLayerRoot(UiLayer.Hud).SceneObject;
        _f.UI.WindowRoot = canvas.GetLayerRoot(UiLayer.Window).SceneObject;
        _f.UI.HintRoot = canvas.GetLayerRoot(UiLayer.Hint).SceneObject;
        _f.UI.ErrorRoot = canvas.GetLayerRoot(UiLayer.Error).SceneObject;
        var dialog = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Hint)!;
        Assert.Same(_f.UI.HintRoot.Transform, dialog.Transform.Parent);
        Assert.Null(_f.UI.mCanvas);
    }

    [Fact]
    public void A_higher_layer_takes_the_pointer_first()
    {
        var network = _f.UI.ShowDialog(Config.UI_NETWORK, UILevel.Window)!;
        int ok = 0;
        network.GetComponent<UINetwork>()!.Init(5 << 20, () => ok++);
        _f.Step();
        var button = network.Transform.Find("panel/inner/button_ok")!.SceneObject.GetComponent<RectTransform>()!;

        // The transition's overlay on the Hint layer covers the prompt on the Window layer.
        _f.UI.ShowDialog(Config.UI_TRANSITION, UILevel.Hint);
        _f.Step();
        _f.Click(button);
        Assert.Equal(0, ok);

        // Hiding only deactivates the overlay, so this also shows that an inactive dialog on a
        // higher layer no longer takes clicks: the count goes from 0 to 1 with the same button.
        _f.UI.HideDialog(Config.UI_TRANSITION, false);
        _f.Step();
        _f.Click(button);
        Assert.Equal(1, ok);
    }

    [Fact]
    public void The_store_template_comes_first_and_the_code_built_one_when_the_store_has_none()
    {
        // The stored template is empty, so the missing UINetwork component tells that the store
        // was used although a code-built template of that name exists.
        _f.StoreEmptyTemplate(Config.UI_NETWORK);
        var stored = _f.UI.ShowDialog(Config.UI_NETWORK, UILevel.Window)!;
        Assert.Null(stored.GetComponent<UINetwork>());

        var built = _f.UI.ShowDialog(Config.UI_ANNOUNCEMENT, UILevel.Window)!;
        Assert.NotNull(built.GetComponent<UIAnnouncement>());

        // A name found in neither source gives null, leaves no entry behind and logs an error that
        // contains the name.
        Assert.Null(_f.UI.ShowDialog("ui_missing", UILevel.Window));
        Assert.False(_f.UI.mUIDic.ContainsKey("ui_missing"));
        Assert.Contains(_f.Logs.Errors, e => e.Contains("ui_missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Across_frames_shows_of_one_name_end_with_one_instance_that_every_caller_receives()
    {
        var loads = new List<(string? Bundle, string Name, Action<SceneObject?> Cb)>();
        // The replacement loader only records each request with its callback, so the test decides
        // when, and with what, a load completes.
        _f.UI.mLoadUI = (bundle, name, cb) => loads.Add((bundle, name, cb));
        var got = new List<SceneObject>();
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window, got.Add);
        // Asks for the same name on another level while the first load is pending. It joins that
        // load instead of starting its own, and its Hint level has no effect: the dialog ends up
        // under the Window root, as the first request asked.
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Hint, got.Add);
        _f.UI.ShowDialog(Config.AB_UI_SPLASH, Config.UI_SPLASH, UILevel.Window, got.Add);

        // One load per name; nothing recorded until it completes.
        Assert.Equal([(null, Config.UI_DOOR), (Config.AB_UI_SPLASH, Config.UI_SPLASH)], loads.Select(l => (l.Bundle, l.Name)));
        Assert.Empty(_f.UI.mUIDic);
        Assert.Empty(got);

        var template = SceneObject.CreateTemplate("door template");
        // Completing the one door load answers both waiting callers with the same instance, and
        // only now does mUIDic get its entry.
        loads[0].Cb(template);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Same(got[0], _f.UI.mUIDic[Config.UI_DOOR]);
        Assert.Same(_f.UI.WindowRoot!.Transform, got[0].Transform.Parent);
        Assert.Single(_f.UI.WindowRoot.Transform.Children);

        // An existing dialog is handed over within the call.
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window, got.Add);
        Assert.Equal(3, got.Count);
        Assert.Same(got[0], got[2]);
        Assert.Equal(2, loads.Count);

        // A bundle without the template: no entry, nobody called back.
        loads[1].Cb(null);
        // The count stays at 3: a caller waiting on a failed load hears nothing, so code that must
        // react to a failure cannot rely on this callback.
        Assert.Equal(3, got.Count);
        Assert.False(_f.UI.mUIDic.ContainsKey(Config.UI_SPLASH));
    }

    [Fact]
    public void A_within_the_call_show_during_a_load_is_the_instance_the_load_hands_over()
    {
        Action<SceneObject?>? complete = null;
        _f.UI.mLoadUI = (_, _, cb) => complete = cb;
        SceneObject? got = null;
        _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window, o => got = o);
        // Shows the door directly while the load is still pending, which creates and records the
        // instance at once. When the load completes, its template must not produce a second door;
        // the waiting callback gets the existing one.
        var direct = _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        complete!(SceneObject.CreateTemplate("door template"));
        Assert.Same(direct, got);
        Assert.Single(_f.UI.WindowRoot!.Transform.Children);
    }

    [Fact]
    public void Without_a_bundle_loader_the_across_frames_form_uses_the_built_in_store_a_frame_later()
    {
        SceneObject? got = null;
        _f.UI.ShowDialog(Config.UI_NETWORK, UILevel.Window, o => got = o);
        // Nothing is handed over within the call even though the template is at hand, so callers
        // must not expect the dialog when ShowDialog returns; the callback comes during the steps
        // below.
        Assert.Null(got);
        _f.Step(2);
        Assert.NotNull(got!.GetComponent<UINetwork>());
        Assert.Same(got, _f.UI.GetDialog(Config.UI_NETWORK));
    }

    [Fact]
    public void Grey_and_blur_materials_are_set_and_reset()
    {
        var dialog = _f.UI.ShowDialog(Config.UI_NETWORK, UILevel.Window)!;
        var screen = dialog.GetComponent<UINetwork>()!;
        var image = screen.button_ok!.SceneObject.GetComponent<Image>()!;
        var text = screen.text_ok!;

        _f.UI.SetImageGray(image);
        _f.UI.SetTextGray(text);
        Assert.Equal(UiMaterial.GreyName, image.Material.Name);
        Assert.Equal(UiMaterial.GreyName, text.Material.Name);
        _f.UI.CleanImageGray(image);
        _f.UI.CleanTextGray(text);
        // Resetting brings back the shared default material itself, not a copy with equal
        // settings, hence the comparison by reference.
        Assert.Same(UiMaterial.Default, image.Material);
        Assert.Same(UiMaterial.Default, text.Material);

        // Blur is set and reset by one method with a flag, where grey has a separate method for
        // each direction.
        _f.UI.RefreshImageBlur(image, true);
        Assert.Equal(UiMaterial.BlurName, image.Material.Name);
        _f.UI.RefreshImageBlur(image, false);
        Assert.Same(UiMaterial.Default, image.Material);
    }

    [Fact]
    public void The_park_screen_is_found_in_the_stack_from_the_top()
    {
        Assert.Null(_f.UI.GetHUD());
        // With an empty stack this must simply do nothing.
        _f.UI.ShowHUD();

        // Both objects carry the same component type and differ only in their names, so the park
        // screen has to be recognised by name.
        var hud = new SceneObject(Config.UI_HUD, _f.Host.Runtime).AddComponent<UIGeneric>();
        var other = new SceneObject(Config.UI_DNA, _f.Host.Runtime).AddComponent<UIGeneric>();
        _f.UI.mUIStack.Push(hud);
        _f.UI.mUIStack.Push(other);
        // The DNA screen was pushed last and lies on top, so the search must go past it. HideHUD
        // then deactivates the park alone and leaves it in the stack, where ShowHUD finds it
        // again.
        Assert.Same(hud, _f.UI.GetHUD());
        _f.UI.HideHUD();
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.True(other.SceneObject.ActiveSelf);
        _f.UI.ShowHUD();
        Assert.True(hud.SceneObject.ActiveSelf);
    }

    public void Dispose() => _f.Dispose();
}
