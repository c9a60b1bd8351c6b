/*
 * Checks skeleton playback from the bottom up: sampling a timeline, composing bones in a pose,
 * running tracks on a graphic, drawing slots, and a follower that copies a bone. Tracks write into
 * the pose, and the pose gives the bone transforms that drawing and following use. The expected
 * numbers come from the sample arm, whose bones lie at x = 100, 150 and 190 in the setup pose.
 */
using System.Numerics;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Engine.Tests.UI.Skeletal;

public sealed class SkeletonPlayerTests
{
    [Theory]
    [InlineData(-1f, 10f)] // held before the first key
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    [InlineData(2f, 50f)] // the last key
    [InlineData(1.5f, 35f)]
    [InlineData(9f, 50f)] // held after the last key
    public void A_timeline_interpolates_linearly_between_keys_and_holds_at_both_ends(float time, float value)
    {
        // Values are interleaved, two per key, so component 0 runs 10, 20, 50 and component 1 runs
        // -1, -2, -5. At 1.5 the first gives 20 + 0.5 × 30 = 35.
        var t = new SkeletonTimeline(SkeletonTimelineKind.Translate, 0, [0f, 1f, 2f], [10f, -1f, 20f, -2f, 50f, -5f]);
        Assert.Equal(value, t.Sample(time, 0), 4);
        Assert.Equal(-value / 10f, t.Sample(time, 1), 4);
    }

    [Fact]
    public void Bones_compose_through_their_parents_and_keys_add_to_or_scale_the_setup_pose()
    {
        var data = SkeletonSamples.Arm();
        var pose = new SkeletonPose(data);
        // A new pose already has its world transforms: 100 + 50 + 40 = 190.
        Assert.Equal(new Vector2(190f, 0f), pose.World(2).Translation);

        pose.Apply(data.FindAnimation("swing")!, 0.5f);
        // Apply changes local values only; without this call World would still give the old
        // placement.
        pose.UpdateWorld();
        Assert.Equal(45f, pose.LocalRotation(1));
        var hand = pose.World(2).Translation;
        Assert.Equal(150f + (40f * MathF.Cos(MathF.PI / 4f)), hand.X, 3);
        Assert.Equal(40f * MathF.Sin(MathF.PI / 4f), hand.Y, 3);

        // Clears the swing's rotation, which would otherwise stay in the pose and turn the hand.
        pose.SetToSetupPose();
        pose.Apply(data.FindAnimation("grow")!, 1f);
        pose.UpdateWorld();
        // Time 1 is halfway through the 2-second "grow", between (1, 1) and (3, 2).
        Assert.Equal(new Vector2(2f, 1.5f), pose.LocalScale(2));
        Assert.Equal(new Vector2(190f + 2f, 0f), Vector2.Transform(new Vector2(1f, 0f), pose.World(2)));
    }

    [Fact]
    public void A_once_track_holds_its_last_pose_and_completes_while_a_loop_wraps()
    {
        using var ui = new UiFixture();
        var graphic = Graphic(ui);
        var once = graphic.SetAnimation(0, "swing", false);
        graphic.Advance(0.25f);
        Assert.Equal((0.25f, false), (once.AnimationTime, once.IsComplete));
        // 0.25 + 1.5 = 1.75 runs past the 1-second animation, so the time is held at 1 and the arm
        // at 90°.
        graphic.Advance(1.5f);
        Assert.Equal((1f, true), (once.AnimationTime, once.IsComplete));
        Assert.Equal(90f, graphic.Pose!.LocalRotation(1));

        var loop = graphic.SetAnimation(0, "swing", true);
        // The new animation starts from 0 on the same track, so 1.25 wraps to 0.25, a quarter of
        // the 90° turn.
        graphic.Advance(1.25f);
        Assert.Equal((0.25f, false), (loop.AnimationTime, loop.IsComplete));
        Assert.Equal(22.5f, graphic.Pose.LocalRotation(1), 4);
    }

    [Fact]
    public void Tracks_apply_in_order_over_the_setup_pose_and_an_unknown_animation_is_refused()
    {
        using var ui = new UiFixture();
        var graphic = Graphic(ui);
        graphic.SetAnimation(0, "swing", false);
        graphic.SetAnimation(1, "fade", false);
        graphic.Advance(0.5f);
        // The fade's 0.5 replaces the slot's own alpha of 0.5; multiplying the two would give
        // 0.25.
        Assert.Equal((45f, 0.5f), (graphic.Pose!.LocalRotation(1), graphic.Pose.SlotAlpha(1)));

        var e = Assert.Throws<ArgumentException>(() => graphic.SetAnimation(0, "dance", false));
        Assert.StartsWith("Skeleton 'arm' has no animation 'dance'.", e.Message, StringComparison.Ordinal);
        graphic.ClearTracks();
        // The rotation is back at its setup value without another Advance. The alpha is 0.5 again,
        // but now it is the slot's setup alpha, not the fade.
        Assert.Equal((0f, 0.5f), (graphic.Pose.LocalRotation(1), graphic.Pose.SlotAlpha(1)));
    }

    [Fact]
    public void Each_slot_draws_its_image_on_its_bone_in_slot_order_with_its_alpha()
    {
        using var ui = new UiFixture();
        var graphic = Graphic(ui);
        graphic.SetAnimation(0, "swing", false);
        graphic.SetAnimation(1, "fade", false);
        ui.Step();
        // The step above already moved the tracks on, so only the remainder is added.
        graphic.Advance(1f - graphic.GetTrack(0).Time); // the end: the arm straight up, the hand faded out
        ui.System.Refresh(force: true);
        var list = ui.Canvas.DrawList;
        // The hand's slot has alpha 0 and is left out of the list altogether.
        Assert.Equal(1, list.Count);
        Assert.Equal("red", list[0].Texture!.Name);

        // The arm's 20 × 10 quad, turned a quarter to the left, on its bone at (150, 0) from the graphic's pivot (the centre).
        var corners = new[] { list[0].P0, list[0].P1, list[0].P2, list[0].P3 };
        // A quarter turn takes (x, y) to (-y, x): the lower-left corner (-10, -5) becomes (5,
        // -10), and with the bone at 150 that is (155, -10).
        var expected = new[] { ui.Px(155f, -10f), ui.Px(145f, -10f), ui.Px(145f, 10f), ui.Px(155f, 10f) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 2);
            Assert.Equal(expected[i].Y, corners[i].Y, 2);
        }

        graphic.SetAnimation(1, "fade", false);
        ui.System.Refresh(force: true);
        Assert.Equal(2, list.Count);
        Assert.Equal(("red", "blue", 1f), (list[0].Texture!.Name, list[1].Texture!.Name, list[1].Color.A)); // the fade starts at 1

        // A slot whose image cannot be found draws nothing.
        graphic.Images = new SkeletonImages([]);
        ui.System.Refresh(force: true);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_playing_skeleton_advances_with_game_time_and_a_frame_allocates_nothing()
    {
        using var ui = new UiFixture();
        var graphic = Graphic(ui);
        graphic.SetAnimation(0, "swing", true);
        // Also warms up the code before the measurement, so that first-use allocations are not
        // counted.
        ui.Step(30);
        Assert.Equal(30f / 60f, graphic.GetTrack(0).Time, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 0.5 s to 1.5 s, so the measured frames include the loop's wrap.
        ui.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_follower_takes_its_bones_place_turn_and_scale()
    {
        using var ui = new UiFixture();
        var graphic = Graphic(ui);
        var label = RectTransform.Create("label", graphic.RectTransform);
        label.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 20f));
        var follower = label.SceneObject.AddComponent<SkeletonBoneFollower>();
        follower.Skeleton = graphic;
        follower.Bone = "hand";
        graphic.Scale = 2f;
        graphic.SetAnimation(0, "swing", false);
        graphic.SetAnimation(1, "grow", false);
        graphic.Advance(1f);
        follower.Follow();
        // At 1 s the arm points straight up, so the hand is at (150, 40), and the graphic's scale
        // of 2 makes that (300, 80). The bone's own scale of (2, 1.5) doubles to (4, 3) in the
        // same way.
        Assert.Equal(300f, label.AnchoredPosition.X, 3);
        Assert.Equal(80f, label.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector3(4f, 3f, 1f), label.Transform.LocalScale);
        // A dot product near 1 means the two unit quaternions are almost the same rotation, here
        // 90° about z.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), label.Transform.LocalRotation) > 0.99999f);
    }

    /// <summary>
    /// Builds a graphic with the sample's data and images but no animation, centred in the window
    /// so that its pivot matches ui.Px(0, 0).
    /// </summary>
    private static SkeletonGraphic Graphic(UiFixture ui)
    {
        var rt = UiFixture.Element(ui.Layer(UiLayer.Window), "skeleton", 0f, 0f, 100f, 100f);
        var graphic = rt.SceneObject.AddComponent<SkeletonGraphic>();
        graphic.Data = SkeletonSamples.Arm();
        graphic.Images = SkeletonSamples.Images();
        return graphic;
    }
}
