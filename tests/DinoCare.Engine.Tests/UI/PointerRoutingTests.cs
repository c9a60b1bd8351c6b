/*
 * Drives the pointer router over small UI trees and checks who gets the pointer, which events
 * follow, and how buttons, scroll views and sliders respond. Each test builds a tree in its own
 * fixture, steps it so that layout is in place, then sends pointer calls and checks return values,
 * logs or component state. Elements are placed by offsets with y up, and ui.Px turns an offset
 * from the centre of the window into window pixels, where y runs down.
 */
using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Capture is kept per pointer id, so the calls of one gesture must share this id.
    /// </summary>
    private const int Touch = 5;

    [Theory]
    [InlineData(UiLayer.Window, UiLayer.Hint)]
    [InlineData(UiLayer.Hud, UiLayer.Window)]
    [InlineData(UiLayer.Hint, UiLayer.Error)]
    // The higher layer wins even when its element was created first.
    [InlineData(UiLayer.Error, UiLayer.Hud)]
    [InlineData(UiLayer.Hint, UiLayer.Window)]
    public void The_topmost_target_on_the_highest_layer_takes_the_pointer(UiLayer first, UiLayer second)
    {
        using var ui = new UiFixture();
        // The names come from comparing the enum values, so the test relies on a higher layer
        // having a larger value.
        var a = UiFixture.ImageAt(ui.Layer(first), first > second ? "upper" : "lower", 0f, 0f, 200f, 200f);
        var b = UiFixture.ImageAt(ui.Layer(second), first > second ? "lower" : "upper", 50f, 0f, 200f, 200f);
        a.SceneObject.AddComponent<PointerProbe>();
        b.SceneObject.AddComponent<PointerProbe>();
        ui.Step();

        // The first image spans x from -100 to 100 and the second from -50 to 150, so x = 20 lies
        // on both and only the layer can decide.
        Assert.Equal("upper", ui.Pointers.Raycast(ui.Px(20f, 0f))?.Name);
    }

    [Fact]
    public void A_non_target_image_a_non_blocking_group_and_a_clip_let_the_pointer_through()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "back", 0f, 0f, 400f, 400f);
        var decoration = UiFixture.ImageAt(ui.Layer(UiLayer.Hint), "decoration", 0f, 0f, 100f, 100f);
        // It sits on a higher layer than "back" and covers the centre, so only this flag lets the
        // first raycast below reach "back".
        decoration.RaycastTarget = false;
        var groupRoot = UiFixture.Element(ui.Layer(UiLayer.Error), "ghost", 0f, 100f, 100f, 100f);
        var group = groupRoot.SceneObject.AddComponent<CanvasGroup>();
        UiFixture.ImageAt(groupRoot, "ghostImage", 0f, 0f, 100f, 100f);
        var viewport = UiFixture.Element(ui.Layer(UiLayer.Error), "viewport", -150f, 0f, 100f, 100f);
        viewport.SceneObject.AddComponent<RectClip>();
        // Its centre is 100 below the viewport's, so it spans y from -200 to 0 while the viewport
        // shows only -50 to 50.
        UiFixture.ImageAt(viewport, "clipped", 0f, -100f, 100f, 200f); // half inside the viewport
        ui.Step();

        Assert.Equal("back", ui.Pointers.Raycast(ui.Px(0f, 0f))?.Name);
        Assert.Equal("ghostImage", ui.Pointers.Raycast(ui.Px(0f, 100f))?.Name);
        // The same point is tested before and after, so the changed answer can come only from the
        // group.
        group.BlocksPointers = false;
        ui.Step();
        Assert.Equal("back", ui.Pointers.Raycast(ui.Px(0f, 100f))?.Name);

        // y = -40 is inside both the image and the viewport; y = -120 is still inside the image
        // but outside the clip, so the pointer falls to "back".
        Assert.Equal("clipped", ui.Pointers.Raycast(ui.Px(-150f, -40f))?.Name);
        Assert.Equal("back", ui.Pointers.Raycast(ui.Px(-150f, -120f))?.Name);
        // "back" ends at y = 200, so nothing lies under this point.
        Assert.Null(ui.Pointers.Raycast(ui.Px(0f, 500f)));
        Assert.NotNull(back);
    }

    [Fact]
    public void A_press_on_empty_space_is_left_to_the_world_and_a_press_on_ui_is_consumed()
    {
        using var ui = new UiFixture();
        UiFixture.ImageAt(ui.Layer(UiLayer.Hud), "panel", 0f, 0f, 100f, 100f);
        ui.Step();

        // The panel reaches only 50 units from the centre. A press that misses it returns false
        // and captures nothing, so the matching release is not consumed either.
        Assert.False(ui.Pointers.PointerDown(Touch, ui.Px(300f, 300f)));
        Assert.False(ui.Pointers.IsCaptured(Touch));
        Assert.False(ui.Pointers.PointerUp(Touch, ui.Px(300f, 300f)));

        // Feed takes the button state instead of a separate call per event: the first pressed
        // sample acts as the down, later ones as moves, and the first unpressed one as the up.
        Assert.True(ui.Pointers.Feed(Touch, ui.Px(0f, 0f), pressed: true));
        Assert.True(ui.Pointers.IsCaptured(Touch));

        // Held UI pointers stay the UI's even when they move off it.
        Assert.True(ui.Pointers.Feed(Touch, ui.Px(300f, 300f), pressed: true));
        Assert.True(ui.Pointers.Feed(Touch, ui.Px(300f, 300f), pressed: false));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_click_needs_up_on_the_same_target()
    {
        using var ui = new UiFixture();
        var card = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "card", 0f, 0f, 300f, 300f);
        var probe = card.SceneObject.AddComponent<PointerProbe>();
        var label = UiFixture.ImageAt(card.RectTransform, "label", 0f, 0f, 100f, 50f); // no handler of its own
        ui.Step();

        // The label is the topmost image here, but it has no handler, so the events climb to the
        // probe on the card.
        ui.Pointers.PointerDown(Touch, ui.Px(0f, 0f));
        ui.Pointers.PointerUp(Touch, ui.Px(5f, 0f));
        // The click comes between up and exit, and the 5-pixel move between press and release does
        // not cancel it.
        Assert.Equal(["card:enter", "card:down", "card:up", "card:click1", "card:exit"], probe.Log);

        probe.Log.Clear();
        ui.Pointers.PointerDown(Touch, ui.Px(0f, 0f));
        // The card ends at x = 150. It still gets the up because it took the press, but the exit
        // comes first and no click follows.
        ui.Pointers.PointerUp(Touch, ui.Px(400f, 0f)); // released off the card
        Assert.Equal(["card:enter", "card:down", "card:exit", "card:up"], probe.Log);
        Assert.NotNull(label);
    }

    [Fact]
    public void Two_quick_clicks_count_two_and_a_slow_second_click_starts_again()
    {
        using var ui = new UiFixture();
        var probe = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "egg", 0f, 0f, 100f, 100f).SceneObject.AddComponent<PointerProbe>();
        ui.Step();
        var p = ui.Px(0f, 0f);

        void Click()
        {
            ui.Pointers.PointerDown(UiPointerRouter.MousePointerId, p);
            ui.Pointers.PointerUp(UiPointerRouter.MousePointerId, p);
        }

        Click();
        // The fixture runs 60 steps a second, so the second click falls within the double-click
        // time and the third, 0.5 s later, does not.
        ui.Step(6); // 0.1 s
        Click();
        ui.Step(30); // 0.5 s
        Click();
        // Enter, down and up entries are in the log too, so only the clicks are compared.
        Assert.Equal(["egg:click1", "egg:click2", "egg:click1"], probe.Log.Where(s => s.Contains("click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Buttons_click_only_while_they_and_their_groups_are_interactable()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Element(ui.Layer(UiLayer.Window), "panel", 0f, 0f, 400f, 400f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var image = UiFixture.ImageAt(panel, "ok", 0f, 0f, 200f, 80f);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        // Counts clicks over the whole test: it reaches 1 while everything is enabled and must
        // stay there through both disabled cases.
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        var p = ui.Px(0f, 0f);

        ui.Pointers.PointerDown(Touch, p);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        ui.Pointers.PointerUp(Touch, p);
        Assert.Equal(1, clicks);

        group.Interactable = false;
        ui.Step();
        // A disabled button still consumes the press, so the pointer does not fall through to
        // whatever is behind it.
        Assert.True(ui.Pointers.PointerDown(Touch, p)); // still stops the pointer
        ui.Pointers.PointerUp(Touch, p);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // The group is enabled again so that the button's own flag is the only thing left to block
        // the click.
        group.Interactable = true;
        button.Interactable = false;
        ui.Pointers.PointerDown(Touch, p);
        ui.Pointers.PointerUp(Touch, p);
        Assert.Equal(1, clicks);

        // The disabled tint reaches the image after the fade.
        ui.Step(12);
        Assert.Equal(TintColors.Default.Disabled, image.TintColor);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_moves_the_content_and_cancels_the_click()
    {
        using var ui = new UiFixture();
        var view = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "view", 0f, 0f, 300f, 300f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag left it, so the step after the release
        // cannot change the expected offset.
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var content = RectTransform.Create("content", view.RectTransform);
        content.AnchorMin = new(0f, 1f);
        content.AnchorMax = new(1f, 1f);
        content.Pivot = new(0.5f, 1f);
        // The content is 1000 high in a view of 300, so it can scroll by 700 and the 60 expected
        // below is well inside that range.
        content.SizeDelta = new(0f, 1000f);
        scroll.Content = content;
        var item = UiFixture.ImageAt(content, "item", 0f, -100f, 200f, 100f);
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = new(0.5f, 1f);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();

        // The item's centre is 100 below the content's top, which is at y = 150, so y = 50 presses
        // the middle of the button.
        var start = ui.Px(0f, 50f);
        ui.Pointers.PointerDown(Touch, start);
        ui.Step();
        // Window y runs down, so subtracting moves the pointer up.
        ui.Pointers.PointerMove(Touch, start - new Vector2(0f, 40f)); // past the threshold: the drag starts here
        ui.Step();
        ui.Pointers.PointerMove(Touch, start - new Vector2(0f, 100f));
        ui.Pointers.PointerUp(Touch, start - new Vector2(0f, 100f));
        ui.Step();

        Assert.Equal(0, clicks);
        // The pointer moved 100 in all, but the first 40 only started the drag: 100 - 40 = 60.
        Assert.Equal(60f, content.AnchoredPosition.Y, 2); // the content follows the pointer from the drag's start

        // Clamped: dragging far down cannot pull the top of the content below the top of the view.
        ui.Pointers.PointerDown(Touch, start);
        ui.Pointers.PointerMove(Touch, start + new Vector2(0f, 20f));
        ui.Pointers.PointerMove(Touch, start + new Vector2(0f, 600f));
        ui.Pointers.PointerUp(Touch, start + new Vector2(0f, 600f));
        ui.Step();
        // The content was only 60 from its top position, so a pull of several hundred pixels runs
        // into the clamp at 0, where the normalized position is 1.
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_rectangle()
    {
        using var ui = new UiFixture();
        var track = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "track", 0f, 0f, 400f, 40f);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", track.RectTransform);
        fill.Stretch();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // Collects each reported value, so a repeated report, such as one from the release at an
        // unchanged place, would show up as an extra entry.
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Step();

        ui.Pointers.PointerDown(Touch, ui.Px(-100f, 0f)); // a quarter along
        ui.Pointers.PointerMove(Touch, ui.Px(100f, 0f)); // three quarters
        ui.Pointers.PointerUp(Touch, ui.Px(100f, 0f));

        Assert.Equal([2f, 8f], seen); // 2.5 and 7.5 round half to even
        // The fill's right anchor is the rounded value as a share of the range, 8 / 10, not the
        // pointer's own 0.75.
        Assert.Equal(new Vector2(0.8f, 1f), fill.AnchorMax);
    }
}
