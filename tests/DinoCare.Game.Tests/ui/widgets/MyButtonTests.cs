using System.Numerics;
using DinoCare.Engine.UI;
using DinoCare.Game.MyTools;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>The button with click, double click and long press, at 1/8 s a frame.</summary>
public sealed class MyButtonTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly RectTransform _rt;
    private readonly MyButton _button;
    private readonly List<string> _heard = [];
    private int _frames;

    public MyButtonTests()
    {
        _rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        _button = _rt.SceneObject.AddComponent<MyButton>();
        _button.onClick.AddListener(() => _heard.Add($"click@{_frames}"));
        _button.OnDoubleClick.AddListener(() => _heard.Add($"double@{_frames}"));
        _button.onLongPress.AddListener(() => _heard.Add($"long@{_frames}"));
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_press_held_past_six_tenths_of_a_second_raises_onLongPress_once_and_suppresses_the_click()
    {
        Assert.Equal(0.6f, _button.my_longPressTime);
        _f.Down(_rt);
        Run(4);
        // Four frames are 0.5 s, short of 0.6; the fifth reaches 0.625 s, hence long@5.
        Assert.Empty(_heard);
        Run(6);
        _f.Up(_rt);
        Run(2);

        Assert.Equal(["long@5"], _heard);
        Assert.True(_button.my_longPressTrigger);
        Assert.False(_button.my_isStartPress);
    }

    [Fact]
    public void After_a_long_press_the_next_short_press_clicks_again()
    {
        _f.Down(_rt);
        Run(6);
        _f.Up(_rt);
        Assert.Equal(["long@5"], _heard);

        _f.Down(_rt);
        // The press itself clears the flag, before a frame has run. Were it still set at the
        // release, the click would be suppressed again.
        Assert.False(_button.my_longPressTrigger);
        Run(2);
        _f.Up(_rt);
        Assert.Equal(["long@5", "click@8"], _heard);
    }

    [Fact]
    public void The_second_click_of_a_quick_pair_raises_OnDoubleClick_after_the_first_clicks_onClick()
    {
        _f.Click(_rt);
        _f.Click(_rt);
        Assert.Equal(["click@0", "double@0"], _heard);

        // A third within the pointer's multi-click time is neither.
        _f.Click(_rt);
        Assert.Equal(["click@0", "double@0"], _heard);
    }

    [Fact]
    public void A_pointer_that_leaves_before_the_long_press_time_has_no_long_press()
    {
        _f.Down(_rt);
        Run(2);
        // The button is 200 × 100 about the centre of a 750 × 1334 window, so (10, 10) lies well
        // outside it. The pointer stays down.
        _f.Pointers.PointerMove(UiPointerRouter.MousePointerId, new Vector2(10f, 10f));
        Run(8);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_press_cut_short_by_hiding_the_button_is_no_long_press_when_it_shows_again()
    {
        _f.Down(_rt);
        Run(2);
        _rt.SceneObject.SetActive(false);
        // By the end ten frames, 1.25 s, have passed since the press, so a clock left running
        // while hidden would raise the long press.
        Run(6);
        _rt.SceneObject.SetActive(true);
        Run(2);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Submit_clicks_and_shows_the_pressed_look_for_one_colour_fade()
    {
        Assert.True(UiSystem.Submit(_button.SceneObject));
        Assert.Equal(["click@0"], _heard);
        Assert.Equal(SelectionState.Pressed, _button.CurrentState);

        // The fade lasts 0.1 s of real time: the frame of 1/8 s ends it.
        _f.Step();
        Assert.Equal(SelectionState.Normal, _button.CurrentState);
        Assert.Equal(_button.Colors.Normal, _button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void A_button_that_is_not_interactable_raises_nothing()
    {
        _button.Interactable = false;
        _f.Click(_rt);
        // Submit still returns true here, although no listener hears a click.
        Assert.True(UiSystem.Submit(_button.SceneObject));
        _f.Down(_rt);
        Run(8);
        Assert.Empty(_heard);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _frames++;
            _f.Step();
        }
    }
}
