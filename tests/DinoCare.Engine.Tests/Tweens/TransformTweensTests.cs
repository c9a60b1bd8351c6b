/*
 * Checks the tween methods of Transform for position, scale, rotation and looking at a point. A
 * child sits under a moved and scaled parent, so local and world values differ and mixing them up
 * would show. Each test starts tweens, steps a headless host by whole frames and compares the
 * transform halfway or at the end. The tween manager belongs to the host's runtime, which is how
 * the default ease set in the constructor reaches tweens started on the child.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Engine.Tests.Tweens;

public sealed class TransformTweensTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly HeadlessHost _host = new(frameSeconds: Frame);
    private readonly Transform _parent;
    private readonly Transform _child;

    public TransformTweensTests()
    {
        TweenManager.For(_host.Runtime).DefaultEase = Ease.Linear;
        _parent = new SceneObject("Parent", _host.Runtime).Transform;
        // Together with the scale of 2, this makes the child's world position (10, 0, 0) plus
        // twice its local position, as long as the parent isn't rotated.
        _parent.LocalPosition = new Vector3(10f, 0f, 0f);
        _parent.LocalScale = new Vector3(2f);
        _child = SceneObject.CreateChild("Child", _parent).Transform;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Position_tweens_move_local_or_world_placement_to_exactly_the_end()
    {
        _child.LocalPosition = new Vector3(1f, 9f, -4.83f);
        _child.TweenLocalY(7.13f, 1f);
        _host.Step(4);
        // Halfway from 9 to 7.13 is 8.065. A tolerance is used for the interpolated point, while
        // the end is compared exactly, so the last frame must land on the goal without rounding
        // drift.
        Assert.True(Vector3.Distance(new Vector3(1f, 8.065f, -4.83f), _child.LocalPosition) < 1e-5f);
        _host.Step(4);
        Assert.Equal(new Vector3(1f, 7.13f, -4.83f), _child.LocalPosition);

        // Two tweens run on the same position at once. Each may write only its own axis; writing
        // back a whole stored vector would undo the other's progress.
        _child.TweenLocalX(-3f, 0.25f);
        _child.TweenLocalZ(2f, 0.25f);
        _host.Step(2);
        Assert.Equal(new Vector3(-3f, 7.13f, 2f), _child.LocalPosition);

        _child.TweenPosition(new Vector3(14f, 2f, 6f), 0.5f);
        _host.Step(4);
        Assert.True(Vector3.Distance(new Vector3(14f, 2f, 6f), _child.Position) < 1e-5f);
        // The world goal converts to local as (14 - 10) / 2 = 2, 2 / 2 = 1 and 6 / 2 = 3.
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), _child.LocalPosition) < 1e-5f);

        _child.TweenLocalPosition(new Vector3(0.5f, 0.25f, 0f), 0.5f);
        _host.Step(4);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), _child.LocalPosition);
    }

    [Fact]
    public void Scale_tweens_reach_the_end_and_pass_through_the_eased_middle()
    {
        // The duration is shorter than one frame, so a single step overshoots it and the scale has
        // to stop exactly at the goal.
        _child.TweenLocalScale(0.8f, 0.075f).SetEase(Ease.InOutCirc);
        _host.Step();
        Assert.Equal(new Vector3(0.8f), _child.LocalScale);

        _child.TweenLocalScale(new Vector3(1f, 2f, 3f), 1f).SetEase(Ease.OutQuart);
        _host.Step(4);
        // OutQuart at half time is 0.9375, so x, for example, is 0.8 + 0.2 × 0.9375 = 0.9875.
        var expected = Vector3.Lerp(new Vector3(0.8f), new Vector3(1f, 2f, 3f), 0.9375f);
        Assert.True(Vector3.Distance(expected, _child.LocalScale) < 1e-5f);
    }

    [Fact]
    public void Rotation_tweens_take_the_shortest_arc_and_euler_tweens_take_the_long_way_asked_for()
    {
        // A turn of 300 degrees is the same orientation as -60, and the shortest arc goes that
        // way. Angle has no sign, hence 30 at half time.
        _child.TweenLocalRotation(new Vector3(0f, 300f, 0f), 1f);
        _host.Step(4);
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, _child.LocalRotation), 0.01f); // half of -60
        _host.Step(4);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 300f, 0f), _child.LocalRotation) < 0.01f);

        _child.LocalRotation = Quaternion.Identity;
        // Here the angles themselves are interpolated, so half time is 150 degrees. Both kinds end
        // in the same orientation, and only the midpoint tells them apart.
        _child.TweenLocalEulerAngles(new Vector3(0f, 300f, 0f), 1f);
        _host.Step(4);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 150f, 0f), _child.LocalRotation) < 0.01f);
        _host.Step(4);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 300f, 0f), _child.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_world_rotation_and_a_look_at_end_facing_their_goal()
    {
        // Turning the parent makes the child's world and local rotation differ, so a tween that
        // wrote the world goal as a local rotation would miss by the parent's 90 degrees.
        _parent.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        var goal = MathUtil.FromEuler(0f, 45f, 10f);
        _child.TweenRotation(goal, 0.25f);
        _host.Step(2);
        Assert.True(MathUtil.Angle(goal, _child.Rotation) < 0.01f);

        var point = _child.Position + new Vector3(-5f, 0f, 5f);
        _child.TweenLookAt(point, 0.5f).SetEase(Ease.OutQuad);
        _host.Step(4);
        var towards = Vector3.Normalize(point - _child.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.9999 means less than about 0.8 degrees off.
        Assert.True(Vector3.Dot(towards, _child.Forward) > 0.9999f);
    }

    [Fact]
    public void Killing_a_transforms_tweens_stops_them_where_they_are()
    {
        _child.TweenLocalY(4f, 1f);
        _child.TweenLocalScale(3f, 1f);
        _host.Step(2);
        // The count covers position and scale tweens alike, since both belong to this transform.
        Assert.Equal(2, _child.KillTweens());
        var position = _child.LocalPosition;
        var scale = _child.LocalScale;
        // Ten frames go past the one-second end of both tweens, so a tween that was still alive
        // would have moved the values.
        _host.Step(10);
        Assert.Equal(position, _child.LocalPosition);
        Assert.Equal(scale, _child.LocalScale);
    }
}
