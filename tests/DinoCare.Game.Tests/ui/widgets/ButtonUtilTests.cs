/*
 * Feeds clicks and held presses to a ButtonUtil and checks which events it raises and in which
 * frame. The constructor attaches a recorder to each event, Run advances the frames and the
 * counter together, and the timed events are noted as name@frame. At 1/8 s a frame, the
 * half-second wait for a second click is 4 frames and the one-second press is 8.
 */
using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>Single clicks, double clicks and long presses told apart by the button add-on, at 1/8 s a frame.</summary>
public sealed class ButtonUtilTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly RectTransform _rt;
    private readonly ButtonUtil _util;
    private readonly List<string> _heard = [];
    /// <summary>
    /// Counts only the frames stepped through Run; the layout step in the constructor is left out,
    /// so the tests start at 0.
    /// </summary>
    private int _frames;

    public ButtonUtilTests()
    {
        _rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        _util = _rt.SceneObject.AddComponent<ButtonUtil>();
        _util.onClick.AddListener(() => _heard.Add($"click@{_frames}"));
        _util.onDoubleClick.AddListener(() => _heard.Add($"double@{_frames}"));
        _util.onPress.AddListener(() => _heard.Add($"press@{_frames}"));
        _util.onPointerDown.AddListener(() => _heard.Add("down"));
        _util.onPointerUp.AddListener(() => _heard.Add("up"));
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_defaults_are_a_one_second_press_and_a_half_second_wait_for_a_second_click()
    {
        Assert.Equal(1f, _util.pressDurationTime);
        Assert.Equal(0.5f, _util.doubleClickIntervalTime);
        Assert.False(_util.responseOnceByPress);
    }

    [Fact]
    public void One_click_raises_onClick_once_half_a_second_later()
    {
        _f.Click(_rt);
        // The click is settled in frame 4; the other four frames would reveal a repeat.
        Run(8);
        Assert.Equal(["down", "up", "click@4"], _heard);
        Assert.Equal(0, _util.clickTimes);
        Assert.Equal(0f, _util.clickIntervalTime);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_or_more_clicks_within_the_wait_raise_only_onDoubleClick(int clicks)
    {
        _f.Click(_rt);
        // The further clicks come one frame after the first, yet the double click is raised in
        // frame 4 and not 5: the wait runs from the first click and later ones do not extend it.
        Run(1);
        for (int i = 1; i < clicks; i++)
        {
            _f.Click(_rt);
        }

        Run(8);
        // Only timed events carry an @, so this drops the plain down and up notes.
        Assert.Equal(["double@4"], _heard.Where(h => h.Contains('@')));
    }

    [Fact]
    public void A_second_click_after_the_wait_is_a_click_of_its_own()
    {
        _f.Click(_rt);
        Run(4);
        _f.Click(_rt);
        Run(4);
        Assert.Equal(["click@4", "click@8"], _heard.Where(h => h.Contains('@')));
    }

    [Theory]
    [InlineData(false, new[] { 9, 10, 11, 12 })]
    [InlineData(true, new[] { 9 })]
    public void A_press_held_past_one_second_raises_onPress_and_its_click_is_not_counted(bool once, int[] pressFrames)
    {
        _util.responseOnceByPress = once;
        _f.Down(_rt);
        Run(12);
        _f.Up(_rt);
        Run(8);

        Assert.Equal(pressFrames.Select(n => $"press@{n}"), _heard.Where(h => h.StartsWith("press", StringComparison.Ordinal)));
        Assert.DoesNotContain(_heard, h => h.StartsWith("click", StringComparison.Ordinal));
        Assert.False(_util.isPress);
        Assert.Equal(0, _util.clickTimes);
    }

    [Fact]
    public void A_press_of_exactly_one_second_is_not_yet_a_long_press()
    {
        _f.Down(_rt);
        // Eight steps of 0.125 add up to exactly 1 in floating point, so this tests the limit
        // itself: the time must exceed it.
        Run(8);
        Assert.Equal(1f, _util.downTime);
        Assert.False(_util.isPress);
        _f.Up(_rt);
        Run(4);
        // Released after frame 8, the press counts as a click and is reported 4 frames later.
        Assert.Equal(["down", "up", "click@12"], _heard);
    }

    [Fact]
    public void A_pointer_that_leaves_the_button_ends_the_press()
    {
        _f.Down(_rt);
        Run(10);
        Assert.True(_util.isPress);
        // The point lies off the button, and the flags clear with the move itself, before another
        // frame runs.
        _f.Pointers.PointerMove(UiPointerRouter.MousePointerId, new Vector2(10f, 10f));
        Assert.False(_util.isDown);
        Assert.False(_util.isPress);

        Run(4);
        _f.Pointers.PointerUp(UiPointerRouter.MousePointerId, new Vector2(10f, 10f));
        Run(8);
        // Nothing after frame 10: the press stops repeating, and the release outside makes no
        // click.
        Assert.Equal(["press@9", "press@10"], _heard.Where(h => h.Contains('@')));
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Raised before the step, so that an event in the nth frame is noted with n.
            _frames++;
            _f.Step();
        }
    }
}
