/*
 * Clicks and presses a laid-out button and compares what its listeners recorded. AddClick binds
 * fixed arguments to a click, while AddPointerDown and AddPointerUp put their listeners on an
 * EventTrigger, which they share or create.
 */
using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>The button helpers: clicks with arguments, pointer entries on the button's event trigger.</summary>
public sealed class ButtonExtensionTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AddClick_passes_its_arguments_to_the_listener_on_every_click()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        var button = rt.SceneObject.AddComponent<Button>();
        var heard = new List<string>();
        button.AddClick(() => heard.Add("none"));
        button.AddClick(n => heard.Add($"one {n}"), 7);
        button.AddClick((n, s) => heard.Add($"two {n} {s}"), 3, "egg");
        _f.Step();

        _f.Click(rt);
        _f.Click(rt);
        // Listeners run in the order they were added, and the second click gets the same arguments
        // again.
        Assert.Equal(["none", "one 7", "two 3 egg", "none", "one 7", "two 3 egg"], heard);
    }

    [Fact]
    public void Pointer_entries_go_on_one_event_trigger_made_for_the_button_when_it_has_none()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        var button = rt.SceneObject.AddComponent<Button>();
        var heard = new List<string>();
        button.AddClick(() => heard.Add("click"));
        var down = button.AddPointerDown(_ => heard.Add("down"));
        button.AddPointerUp(_ => heard.Add("up"));
        // A second listener for the same event joins the existing entry, which is handed back.
        Assert.Same(down, button.AddPointerDown(_ => heard.Add("down again")));
        _f.Step();

        _f.Click(rt);
        // The release is heard before the click it completes.
        Assert.Equal(["down", "down again", "up", "click"], heard);
        var trigger = Assert.Single(rt.SceneObject.GetComponents<EventTrigger>());
        // Three listeners but two entries, one for each kind of event.
        Assert.Equal([EventTriggerType.PointerDown, EventTriggerType.PointerUp], trigger.Entries.Select(e => e.EventId));
    }

    [Fact]
    public void A_press_effect_on_the_button_serves_as_its_event_trigger()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        var button = rt.SceneObject.AddComponent<Button>();
        // Added before the pointer entry, so the helper finds the effect, itself an EventTrigger,
        // and makes no second one.
        var effect = rt.SceneObject.AddComponent<ButtonScaleTween>();
        int downs = 0;
        button.AddPointerDown(_ => downs++);
        _f.Step();

        _f.Down(rt);
        Assert.Equal(1, downs);
        Assert.Same(effect, Assert.Single(rt.SceneObject.GetComponents<EventTrigger>()));
        _f.Up(rt);
    }
}
