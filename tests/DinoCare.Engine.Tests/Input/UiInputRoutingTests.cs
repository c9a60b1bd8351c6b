/*
 * Checks which receiver gets an input: the user interface or the world behind it. Both tests build
 * a UiFixture, queue touches or keys for one frame, and then call UiInputRouting.Route, which
 * hands the queued input to the interface. The touch test counts button clicks against taps seen
 * by a world recognizer; the keyboard test passes null as the pointer position and reads the
 * focused field.
 */
using System.Numerics;
using DinoCare.Engine.Input;
using DinoCare.Engine.Tests.UI;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.Input;

public sealed class UiInputRoutingTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_world_while_a_tap_beside_it_does()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "ok", 0f, 0f, 200f, 80f);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0, worldTaps = 0;
        button.OnClick.AddListener(() => clicks++);
        var gestures = GestureSystem.For(ui.Host.Runtime);
        gestures.Add(new TapRecognizer()).Recognized += _ => worldTaps++;
        ui.Step();

        Tap(ui, gestures, ui.Px(0f, 0f));
        Assert.Equal((1, 0), (clicks, worldTaps));

        // The button is 80 units high and sits at (0, 0), so a point 400 units away misses it and
        // only the world counter may rise.
        Tap(ui, gestures, ui.Px(0f, 400f));
        Assert.Equal((1, 1), (clicks, worldTaps));
    }

    [Fact]
    public void Typed_text_and_editing_keys_reach_the_focused_field()
    {
        using var ui = new UiFixture();
        ui.System.Fonts = UiFixture.CommittedFonts();
        var box = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "name", 0f, 0f, 400f, 80f);
        var label = RectTransform.Create("label", box.RectTransform).SceneObject.AddComponent<DinoCare.Engine.UI.Text>();
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        ui.Step();
        field.Focus();

        var keyboard = KeyboardInput.For(ui.Host.Runtime);
        // BeginFrame opens a new batch of keys. Within the batch order matters: the text goes in
        // first, so Backspace removes its last letter, x.
        keyboard.BeginFrame();
        keyboard.Type("小恐龙Rex");
        keyboard.Press(EditKey.Backspace);
        UiInputRouting.Route(ui.Host.Runtime, null);
        Assert.Equal("小恐龙Re", field.Value);

        // Esc leaves the field, keeping what was typed; Tab is the screen's, not the field's.
        keyboard.BeginFrame();
        keyboard.Press(EditKey.Tab);
        UiInputRouting.Route(ui.Host.Runtime, null);
        Assert.Equal(("小恐龙Re", true), (field.Value, field.IsFocused));
        keyboard.BeginFrame();
        keyboard.Press(EditKey.Escape);
        UiInputRouting.Route(ui.Host.Runtime, null);
        Assert.Equal(("小恐龙Re", false), (field.Value, field.IsFocused));
    }

    private static void Tap(UiFixture ui, GestureSystem gestures, Vector2 at)
    {
        void Frame(bool down)
        {
            var t = gestures.Touches;
            t.BeginFrame(ui.Host.Runtime.Time.UnscaledTime);
            if (down)
            {
                t.Report(0, at);
            }

            // Touch 0 counts as lifted when a frame ends without a report for it. Routing comes
            // after EndFrame so that it sees the finished touch state.
            t.EndFrame();
            UiInputRouting.Route(ui.Host.Runtime, at);
            ui.Step();
        }

        Frame(true);
        Frame(true);
        Frame(false);
        ui.Step(30);
    }
}
