/*
 * Measures the managed memory allocated while several widgets work at once, and expects none. The
 * test sets up held buttons, a fade, a press tween and a gliding scroll view, runs them past their
 * first frames, and then compares the thread's allocation counter before and after 120 more. Very
 * long durations keep the tweens and the long press from finishing inside that window. The closing
 * assertions prove that the widgets were really busy, since idle ones would pass too.
 */
using System.Numerics;
using DinoCare.Engine.UI;
using DinoCare.Game.GameDll;
using DinoCare.Game.MyTools;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>The widgets' per-frame work allocates nothing once under way.</summary>
public sealed class WidgetAllocationTests : IDisposable
{
    private readonly WidgetFixture _f = new(1f / 60f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_frame_of_held_buttons_a_centring_scroll_view_and_running_tweens_allocates_nothing()
    {
        var util = _f.Element("util", new(-200f, 400f), new(200f, 100f));
        var press = util.SceneObject.AddComponent<ButtonUtil>();
        int presses = 0;
        press.onPress.AddListener(() => presses++);
        var my = _f.Element("my", new(200f, 400f), new(200f, 100f));
        my.SceneObject.AddComponent<MyButton>().my_longPressTime = 1000f;
        var scaled = _f.Element("scaled", new(0f, 200f), new(200f, 100f));
        var effect = scaled.SceneObject.AddComponent<ButtonScaleTween>();
        effect.duringTime = 1000f;
        var panel = _f.Element("panel", new(0f, -400f), new(200f, 100f));
        panel.SceneObject.AddComponent<BUIAnimationFade>().time = 1000f;
        var centre = ScrollView();
        _f.Step(2);

        // A pointer of its own for each element, so that the three presses are held at the same
        // time.
        _f.Down(util, pointer: 1);
        _f.Down(my, pointer: 2);
        _f.Down(scaled, pointer: 3);
        _f.Step(120); // past the long press: onPress every frame from here
        centre.SetCenterChild(4);
        // Starting a glide may allocate; these two frames keep that outside the measurement.
        _f.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Step(120);
        // The counter belongs to the calling thread, and is read before the assertions can add to
        // it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(centre._isScaling, "the scroll view scales every frame without masks");
        // One press a frame gives 120 in the measured frames alone, and those before must push the
        // count beyond it.
        Assert.True(presses > 120);
        Assert.True(scaled.Transform.LocalScale.X is < 1f and > 0.8f, "the press effect's tween is running");
    }

    private UICenterOnChild ScrollView()
    {
        var view = _f.Element("view", new(0f, -100f), new(300f, 200f));
        // Inactive until the children exist, because UICenterOnChild measures them when it wakes.
        view.SceneObject.SetActive(false);
        var content = RectTransform.Create("content", view);
        content.Place(new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(300f, 200f));
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.FitContent = true;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var centre = view.SceneObject.AddComponent<UICenterOnChild>();
        for (int i = 0; i < 6; i++)
        {
            _f.Element($"child{i}", Vector2.Zero, new(100f, 150f), content);
        }

        view.SceneObject.SetActive(true);
        return centre;
    }
}
