/*
 * Drives pointer presses, submits and timed pressed looks through a UiFixture and checks who is
 * told, in what order and for how long. Pointer events go in through the fixture's pointer router
 * at a position converted by Px, and reach the listeners during the call, without a further Step.
 * xUnit builds a new instance per test, so the fixture is fresh each time and Dispose ends it.
 */
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.UI;

/// <summary>The event trigger's entries, raised by the pointer router; submits and the pressed look they show.</summary>
public sealed class EventTriggerTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One press and release at the same spot yields the whole sequence, with the exit last because
    /// the pointer is gone after the release. The second PointerDown listener joins the existing
    /// entry, so there are still five entries, and a trigger without entries finds null.
    /// </summary>
    [Fact]
    public void Each_pointer_event_raises_the_listeners_of_its_entry_in_the_order_added()
    {
        var image = UiFixture.ImageAt(_f.Layer(UiLayer.Window), "target", 0f, 0f, 200f, 100f);
        var trigger = image.SceneObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            trigger.Add(type, e => heard.Add($"{type}:{e.PointerId}"));
        }

        trigger.Add(EventTriggerType.PointerDown, _ => heard.Add("second down"));
        _f.Step();
        var at = _f.Px(0f, 0f);
        _f.Pointers.PointerDown(1, at);
        _f.Pointers.PointerUp(1, at);

        Assert.Equal(["PointerEnter:1", "PointerDown:1", "second down", "PointerUp:1", "PointerClick:1", "PointerExit:1"], heard);
        Assert.Equal(5, trigger.Entries.Count);
        Assert.Null(new EventTrigger().Find(EventTriggerType.PointerUp));
    }

    [Fact]
    public void A_component_built_on_the_trigger_runs_its_own_work_after_the_entries()
    {
        var image = UiFixture.ImageAt(_f.Layer(UiLayer.Window), "target", 0f, 0f, 200f, 100f);
        var trigger = image.SceneObject.AddComponent<CountingTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => trigger.Heard.Add("entry"));
        _f.Step();

        _f.Pointers.PointerDown(UiPointerRouter.MousePointerId, _f.Px(0f, 0f));
        Assert.Equal(["entry", "own"], trigger.Heard);
    }

    /// <summary>
    /// The result says whether the object has a submit target, not whether anything was clicked:
    /// the disabled button still returns true, but the click count stays at 1.
    /// </summary>
    [Fact]
    public void Submit_presses_a_button_and_tells_nobody_on_an_object_without_a_submit_target()
    {
        var image = UiFixture.ImageAt(_f.Layer(UiLayer.Window), "button", 0f, 0f, 200f, 100f);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var plain = UiFixture.ImageAt(_f.Layer(UiLayer.Window), "plain", 0f, 300f, 200f, 100f);

        Assert.True(UiSystem.Submit(button.SceneObject));
        Assert.False(UiSystem.Submit(plain.SceneObject));
        button.Interactable = false;
        Assert.True(UiSystem.Submit(button.SceneObject));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// TimeScale is 0 throughout, so a hold measured in game time would never run out. Two frames
    /// leave the button pressed and the third releases it.
    /// </summary>
    [Fact]
    public void The_pressed_look_is_held_for_the_time_asked_in_real_time_then_the_pointers_state_returns()
    {
        var image = UiFixture.ImageAt(_f.Layer(UiLayer.Window), "button", 0f, 0f, 200f, 100f);
        var button = image.SceneObject.AddComponent<Button>();
        _f.Host.Runtime.Time.TimeScale = 0f;
        _f.Step();

        button.ShowPressedFor(0.05f); // three frames of 1/60 s
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        _f.Step(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        _f.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        _f.Step(10);
        Assert.Equal(button.Colors.Normal, image.TintColor);
    }

    /// <summary>
    /// Calls the base method first, which raises the entries, and only then records its own work;
    /// that order is what the test compares.
    /// </summary>
    private sealed class CountingTrigger : EventTrigger
    {
        public List<string> Heard { get; } = [];

        public override void OnPointerDown(UiPointerEvent e)
        {
            base.OnPointerDown(e);
            Heard.Add("own");
        }
    }
}
