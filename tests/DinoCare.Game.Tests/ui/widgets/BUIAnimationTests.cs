/*
 * Checks the panel animations by stepping frames and reading alpha, position or scale at the
 * start, the middle and the end. The fade and the scale begin their entrance as soon as the
 * component is added, while the base and the move wait for OnPlayEnter. With four frames to a run,
 * two steps reach the middle and two more the end, where callbacks and events are counted.
 */
using System.Numerics;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;
using DinoCare.Game.GameDll;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>
/// The entrances and exits over their default half second with OutQuart, at 1/8 s a frame: halfway through,
/// OutQuart has covered 1 − 0.5⁴ = 0.9375 of the way.
/// </summary>
public sealed class BUIAnimationTests : IDisposable
{
    private const float HALFWAY = 0.9375f;

    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_base_defaults_to_half_a_second_of_OutQuart_and_plays_nothing()
    {
        var rt = _f.Element("panel", new(10f, 20f), new(100f, 100f));
        var animation = rt.SceneObject.AddComponent<BUIAnimation>();
        animation.OnPlayEnter(0f);
        animation.OnPlayExit();
        animation.OnPlayIdle();
        // Four frames would cover a whole default run, so a tween started by any of the three
        // calls would have shown.
        _f.Step(4);

        Assert.Equal(0.5f, animation.time);
        Assert.Equal(Ease.OutQuart, animation.easeType);
        Assert.Null(animation.mTween);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.Equal(new Vector2(10f, 20f), rt.AnchoredPosition);
    }

    [Fact]
    public void Fade_enters_from_clear_when_created_and_exits_to_clear_then_calls_back_once()
    {
        var rt = _f.Element("panel", Vector2.Zero, new(100f, 100f));
        var fade = rt.SceneObject.AddComponent<BUIAnimationFade>();
        var group = rt.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Same(group, fade.canvasGroup);
        Assert.Equal(0f, group.Alpha);

        _f.Step(2);
        Assert.Equal(HALFWAY, group.Alpha, 5);
        _f.Step(2);
        Assert.Equal(1f, group.Alpha);

        int calls = 0;
        fade.callbackHandle = () => calls++;
        fade.OnPlayExit();
        // Halfway out the alpha is 1 − 0.9375 = 0.0625, and the callback has to wait for the end.
        _f.Step(2);
        Assert.Equal(1f - HALFWAY, group.Alpha, 5);
        Assert.Equal(0, calls);
        // Two frames would finish the exit; the other two show that the callback does not come
        // again.
        _f.Step(4);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Move_slides_in_from_its_offset_to_the_position_remembered_at_the_first_entrance()
    {
        var rt = _f.Element("panel", Vector2.Zero, new(100f, 100f));
        // A depth of 5 tells the remembered origin apart from the start of the slide, which is at
        // depth 0.
        rt.Transform.LocalPosition = new Vector3(10f, 20f, 5f);
        var move = rt.SceneObject.AddComponent<BUIAnimationMove>();
        move.offsetYValue = 40f;
        _f.Step();
        Assert.Equal(new Vector3(10f, 20f, 5f), rt.Transform.LocalPosition); // it does not play by itself
        Assert.Equal(-300f, move.offsetXValue);

        move.OnPlayEnter(0f);
        // The start is origin plus offset: 10 − 300 = −290 and 20 + 40 = 60.
        Assert.Equal(new Vector3(-290f, 60f, 0f), rt.Transform.LocalPosition);
        _f.Step(2);
        // −290 + 281.25 = −8.75 across, and 60 − 37.5 = 22.5 in the other direction.
        Assert.Equal(-290f + (300f * HALFWAY), rt.Transform.LocalPosition.X, 3);
        Assert.Equal(60f - (40f * HALFWAY), rt.Transform.LocalPosition.Y, 3);
        _f.Step(2);
        Assert.Equal(new Vector3(10f, 20f, 5f), rt.Transform.LocalPosition);

        // A second entrance from elsewhere goes back to the first origin.
        rt.Transform.LocalPosition = new Vector3(500f, 500f, 0f);
        move.OnPlayEnter(0f);
        Assert.Equal(new Vector3(-290f, 60f, 0f), rt.Transform.LocalPosition);
        // An exit asked for just after the entrance began does not leave the panel at its offset:
        // four frames later it rests at the origin.
        move.OnPlayExit();
        _f.Step(4);
        Assert.Equal(new Vector3(10f, 20f, 5f), rt.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_grows_from_FromSize_to_ToSize_when_created_and_shrinks_back_on_exit_raising_each_event_once()
    {
        var rt = _f.Element("panel", Vector2.Zero, new(100f, 100f));
        var scale = rt.SceneObject.AddComponent<BUIAnimationScale>();
        var heard = new List<string>();
        scale.CompleteEnterEvent.AddListener(() => heard.Add("enter"));
        scale.CompleteExitEvent.AddListener(() => heard.Add("exit"));
        Assert.Equal(Vector3.Zero, rt.Transform.LocalScale);

        _f.Step(2);
        Assert.Equal(HALFWAY, rt.Transform.LocalScale.Y, 5);
        _f.Step(2);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.Equal(["enter"], heard);

        // Changed after the entrance, so the exit must read both sizes when it is played; it jumps
        // to 2 at once and shrinks to 0.5.
        scale.FromSize = 0.5f;
        scale.ToSize = 2f;
        scale.OnPlayExit();
        Assert.Equal(new Vector3(2f), rt.Transform.LocalScale);
        _f.Step(2);
        // 2 − 1.5 × 0.9375 = 0.59375.
        Assert.Equal(2f - (1.5f * HALFWAY), rt.Transform.LocalScale.X, 5);
        _f.Step(2);
        Assert.Equal(new Vector3(0.5f), rt.Transform.LocalScale);
        Assert.Equal(["enter", "exit"], heard);
    }

    [Fact]
    public void An_entrance_that_starts_again_stops_the_running_one()
    {
        var rt = _f.Element("panel", Vector2.Zero, new(100f, 100f));
        var scale = rt.SceneObject.AddComponent<BUIAnimationScale>();
        int entered = 0;
        scale.CompleteEnterEvent.AddListener(() => entered++);
        // Stops the first entrance in its middle, before it could raise its event.
        _f.Step(2);
        // The wait of 0.25 s takes two frames, during which the panel is already back at size
        // zero.
        scale.OnPlayEnter(0.25f);
        Assert.Equal(Vector3.Zero, rt.Transform.LocalScale);
        _f.Step(2); // the wait
        Assert.Equal(Vector3.Zero, rt.Transform.LocalScale);
        _f.Step(4);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        // One event only: the entrance that was cut short never reports completion.
        Assert.Equal(1, entered);
    }
}
