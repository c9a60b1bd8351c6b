/*
 * Checks ClipPlayer, which plays named clips on a scene object, against poses and times worked out
 * by hand. The constructor builds a live rig with a player and a fixed set of clips; each test
 * starts, fades or queues some of them and steps the headless host. A clip started between frames
 * advances by a whole frame in the next step, while one started during a frame shows its first
 * pose in that frame. Exact equality on times is possible where clip lengths and the frame are
 * binary fractions.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using static DinoCare.Engine.Tests.Animation.ClipFixtures;

namespace DinoCare.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new(Frame);
    private readonly SceneObject _root;
    private readonly Transform _body;
    private readonly ClipPlayer _player;

    public ClipPlayerTests()
    {
        (_root, _body) = Rig(_host.Runtime);
        _player = _root.AddComponent<ClipPlayer>();
        // The order of these calls is what the Clips listing is checked against, and each name
        // must be new: adding a second "Slide" throws.
        _player.AddClip(Slide());
        _player.AddClip(Slide("SlideLoop", wrap: WrapMode.Loop));
        _player.AddClip(Rise());
        _player.AddClip(Rise("ShortRise", length: 0.25f));
        _player.AddClip(Hold("Hold0", 0f));
        _player.AddClip(Hold("Hold1", 1f));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Clips_are_listed_in_order_with_their_lengths_and_unknown_names_fail()
    {
        Assert.Equal(["Slide", "SlideLoop", "Rise", "ShortRise", "Hold0", "Hold1"], _player.Clips.Select(c => c.Name));
        Assert.Equal(0.5f, _player["Slide"].Length);
        Assert.Equal(1f, _player["Hold1"].Length);
        Assert.Throws<KeyNotFoundException>(() => _player["Nope"]);
        // Looking up an unknown name through the indexer throws, while Play with the same name
        // only returns false and starts nothing.
        Assert.False(_player.Play("Nope"));
        Assert.False(_player.IsPlaying);
        Assert.Throws<ArgumentException>(() => _player.AddClip(Slide()));
    }

    [Fact]
    public void A_clip_played_once_reaches_its_end_pose_at_its_length_then_stops_there()
    {
        _player.Play("Slide");
        // The clip is 0.5 s long, so it arrives at X = 1 in frame 4. It already counts as stopped
        // in that frame, which is why IsPlaying is true only for indexes 0 to 2.
        float[] expectedX = [0.25f, 0.5f, 0.75f, 1f, 1f, 1f];
        for (int frame = 0; frame < expectedX.Length; frame++)
        {
            _host.Step();
            AssertNear(new Vector3(expectedX[frame], 0, 0), _body.LocalPosition, $"frame {frame + 1}");
            Assert.Equal(frame < 3, _player.IsPlaying);
            Assert.Equal(frame < 3, _player.IsPlayingClip("Slide"));
        }

        // Time is held at the clip's length even though two more frames have run since it ended.
        Assert.Equal(0.5f, _player["Slide"].Time);
        Assert.Equal(1f, _player["Slide"].NormalizedTime);
    }

    [Fact]
    public void A_loop_wraps_and_keeps_counting_time()
    {
        _player.Play("SlideLoop");
        _host.Step(5); // 0.625 s: a quarter into the second pass
        AssertNear(new Vector3(0.25f, 0, 0), _body.LocalPosition);
        Assert.True(_player.IsPlaying);
        // NormalizedTime is not wrapped: 0.625 / 0.5 = 1.25, where the whole part counts finished
        // passes and the fraction 0.25 gives the pose.
        Assert.Equal(1.25f, _player["SlideLoop"].NormalizedTime);
    }

    [Fact]
    public void Speed_scales_time_and_a_once_clip_with_its_wrap_mode_changed_to_loop_wraps()
    {
        _player["Slide"].Speed = 2f;
        _player.Play("Slide");
        // One frame at speed 2 advances the clip by 0.25 s, half of its length.
        _host.Step();
        AssertNear(new Vector3(0.5f, 0, 0), _body.LocalPosition);

        _player.WrapMode = WrapMode.Loop;
        _host.Step(2); // 0.75 s at double speed: half into the second pass
        AssertNear(new Vector3(0.5f, 0, 0), _body.LocalPosition);
        Assert.True(_player.IsPlayingClip("Slide"));

        // Clip time is already 0.75 s, past the 0.5 s length, so under Once the next step ends it.
        _player.WrapMode = WrapMode.Once;
        _host.Step(1);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void Cross_fade_blends_linearly_over_its_time_and_then_stops_the_old_clip()
    {
        _player.Play("Hold0");
        _host.Step();
        // Both clips count as playing from the moment of the call, before any frame has given the
        // new one weight.
        _player.CrossFade("Hold1", 0.5f);
        Assert.True(_player.IsPlayingClip("Hold0"));
        Assert.True(_player.IsPlayingClip("Hold1"));

        // The new clip gains 0.125 / 0.5 = 0.25 of weight per frame. As the clips hold X at 0 and
        // 1, X equals that weight.
        float[] expectedX = [0.25f, 0.5f, 0.75f, 1f];
        for (int frame = 0; frame < expectedX.Length; frame++)
        {
            _host.Step();
            AssertNear(new Vector3(expectedX[frame], 0, 0), _body.LocalPosition, $"frame {frame + 1}");
            AssertNear(expectedX[frame], _player["Hold1"].Weight, "weight");
        }

        Assert.False(_player.IsPlayingClip("Hold0"));
        Assert.True(_player.IsPlayingClip("Hold1"));
        // The incoming clip's own time runs during the fade: four frames make 0.5 s.
        Assert.Equal(0.5f, _player["Hold1"].Time);
    }

    [Fact]
    public void Cross_fade_from_a_stopped_player_blends_from_the_pose_held_when_it_began()
    {
        // X = 2 comes from no clip, so the fade can only have taken it from the transform. Halfway
        // through, X is 2 * 0.5 + 0 * 0.5 = 1.
        _body.LocalPosition = new Vector3(2, 0, 0);
        _player.CrossFade("Hold0", 0.5f);
        _host.Step(2);
        AssertNear(new Vector3(1, 0, 0), _body.LocalPosition);
        _host.Step(2);
        AssertNear(Vector3.Zero, _body.LocalPosition);
    }

    /// <summary>
    /// The frame in each row is the clip length divided by 0.125 s: 0.5 s gives 4 and 0.25 s gives
    /// 2. Both divide evenly, so no time is left over and Rise starts at 0.
    /// </summary>
    [Theory]
    // Slide ends exactly at frame 4: Rise takes over at its start in that frame.
    [InlineData("Slide", 4, 0f)]
    // ShortRise (0.25 s) ends within frame 2 exactly; a loop hands over at the end of its cycle (frame 4).
    [InlineData("ShortRise", 2, 0f)]
    [InlineData("SlideLoop", 4, 0f)]
    public void A_queued_clip_starts_when_the_current_one_ends(string first, int handOverFrame, float riseTimeAtHandOver)
    {
        _player.Play(first);
        _player.PlayQueued("Rise");
        Assert.Equal(1, _player.QueuedCount);

        // Stops one frame short of the end, to show that the queued clip does not start early.
        _host.Step(handOverFrame - 1);
        Assert.True(_player.IsPlayingClip(first));
        Assert.False(_player.IsPlayingClip("Rise"));

        _host.Step();
        Assert.False(_player.IsPlayingClip(first));
        Assert.True(_player.IsPlayingClip("Rise"));
        Assert.Equal(riseTimeAtHandOver, _player["Rise"].Time);
        // Rise climbs 1 unit in 0.5 s, so its height is its time multiplied by 2.
        AssertNear(new Vector3(0, riseTimeAtHandOver * 2f, 0), _body.LocalPosition);

        _host.Step();
        AssertNear(new Vector3(0, (riseTimeAtHandOver + Frame) * 2f, 0), _body.LocalPosition);
        Assert.Same(_player["Rise"], _player.Current);
    }

    [Fact]
    public void Time_past_the_end_carries_over_into_the_queued_clip()
    {
        // A length of 0.3 s is not a whole number of frames, so the clip ends inside the third
        // one. The remaining 0.075 s goes to Rise, which stands at 0.075 * 2 = 0.15.
        _player.AddClip(Slide("Odd", length: 0.3f));
        _player.Play("Odd");
        _player.PlayQueued("Rise");
        _host.Step(3); // 0.375 s: Odd ended 0.075 s ago
        AssertNear(0.075f, _player["Rise"].Time);
        AssertNear(new Vector3(0, 0.15f, 0), _body.LocalPosition);
    }

    [Fact]
    public void Queue_with_nothing_playing_starts_at_once_and_play_or_stop_empties_the_queue()
    {
        // With nothing to wait for, the clip goes straight to playing and is not counted as
        // queued.
        _player.PlayQueued("Rise");
        Assert.True(_player.IsPlayingClip("Rise"));
        Assert.Equal(0, _player.QueuedCount);

        _player.PlayQueued("Slide");
        _player.Play("Hold0");
        Assert.Equal(0, _player.QueuedCount);
        _player.PlayQueued("Slide");
        _player.Stop();
        Assert.Equal(0, _player.QueuedCount);
        Assert.False(_player.IsPlaying);
        // Stop leaves the body where it is; it does not return it to an earlier pose, and later
        // frames must not move it.
        var held = _body.LocalPosition;
        _host.Step(3);
        Assert.Equal(held, _body.LocalPosition);
    }

    [Fact]
    public void A_clip_started_during_a_frame_shows_its_first_pose_in_that_frame()
    {
        var driver = _root.AddComponent<Driver>();
        _host.Step();
        // The action runs inside the frame's update, so the clip starts partway through the step.
        // Its time stays at 0 there; a Play made between frames would have shown 0.125 s after the
        // same step.
        driver.Action = () => _player.Play("Slide");
        _host.Step();
        AssertNear(Vector3.Zero, _body.LocalPosition);
        Assert.Equal(0f, _player["Slide"].Time);
        _host.Step();
        AssertNear(new Vector3(0.25f, 0, 0), _body.LocalPosition);
    }

    [Fact]
    public void Play_of_a_clip_already_playing_goes_on_and_of_an_ended_clip_restarts()
    {
        _player.Play("Slide");
        _host.Step(2);
        _player.Play("Slide");
        _host.Step();
        // Three frames in total. The second Play did not restart the clip, or its time would be
        // 0.125 s.
        Assert.Equal(0.375f, _player["Slide"].Time);
        // These frames carry the clip past 0.5 s, so the next Play finds it ended and starts it
        // again from 0.
        _host.Step(2);
        Assert.False(_player.IsPlaying);
        _player.Play("Slide");
        Assert.Equal(0f, _player["Slide"].Time);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own_transforms_with_their_own_state()
    {
        var template = SceneObject.CreateTemplate("Dino");
        SceneObject.CreateChild("Body", template.Transform);
        var player = template.AddComponent<ClipPlayer>();
        player.AddClip(Slide());
        player.AddClip(Rise());

        var a = SceneObject.Instantiate(template, null, _host.Runtime);
        var b = SceneObject.Instantiate(template, null, _host.Runtime);
        a.GetComponent<ClipPlayer>()!.Play("Slide");
        b.GetComponent<ClipPlayer>()!.Play("Rise");
        _host.Step(2);

        AssertNear(new Vector3(0.5f, 0, 0), a.Transform.Find("Body")!.LocalPosition);
        AssertNear(new Vector3(0, 0.5f, 0), b.Transform.Find("Body")!.LocalPosition);
        Assert.False(a.GetComponent<ClipPlayer>()!.IsPlayingClip("Rise"));
        Assert.Equal(["Slide", "Rise"], b.GetComponent<ClipPlayer>()!.Clips.Select(c => c.Name));
        // Playing the copies leaves the player on the template untouched.
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Curves_whose_paths_are_missing_are_skipped()
    {
        // One curve names a node the rig lacks and the other a node it has. The second must still
        // work: after 0.5 s of its 1 s track the scale is halfway from 1 to 3, which is 2.
        _player.AddClip(new AnimationClip("Ghost", [
            new NodeCurve("Body/Missing", translation: new Vector3Track([0f], [Vector3.One])),
            new NodeCurve("Body", scale: new Vector3Track([0f, 1f], [Vector3.One, new Vector3(3, 3, 3)])),
        ]));
        _player.Play("Ghost");
        _host.Step(4);
        AssertNear(new Vector3(2, 2, 2), _body.LocalScale);
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        _player.Play("SlideLoop");
        // Runs some frames before measuring, so that allocations made only when playback starts
        // are not counted.
        _host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);
        // The fade is inside the measured span, so starting it, blending and dropping the old clip
        // must not allocate either. The counter covers only this thread.
        _player.CrossFade("Hold1", 0.25f);
        _host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Runs a given action once, during the object's update, so that a test can call the player in
    /// the middle of a frame.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? Action { get; set; }

        protected internal override void OnUpdate()
        {
            Action?.Invoke();
            // Cleared after the call, so the action does not run again in the next frame.
            Action = null;
        }
    }
}
