/*
 * Follows one park dinosaur through its behaviour: on spawning it draws between standing and
 * walking, standing plays a queue of clips from table rows, and walking turns it first and then
 * hands it to the navigation agent. ParkFixture holds the tables, entities, camera and clock;
 * rows, random source and camera must be set before Spawn, because the first choice is made there.
 * Time moves only through Run or StepUntil, so a test stops just before and just after a moment of
 * change. Several tests end by checking the log, as fallbacks have to be reported once or not at
 * all.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Audio;

namespace DinoCare.Game.Tests.Entities;

/// <summary>A park dinosaur playing its table sequences, choosing between standing and walking, and starting a walk.</summary>
public sealed class ActionPlaybackTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    [Fact]
    public void Two_once_steps_then_a_loop_play_back_to_back_and_the_loop_holds_until_the_status_changes()
    {
        // The third number is the standing weight. At 100 no draw from 0 to 99 exceeds it, so the
        // dinosaur always stands.
        _park.UseKinds((2, 0, 100));
        // Each step pairs a clip with a count: 2 plays it twice, 0 loops it. Expanded, the row
        // gives a queue of three: roar, roar, look.
        _park.AddSelf(1, ("Rex_Roar", 2), ("Rex_Idle_Look", 0));
        float roar = ParkFixture.ClipLength("Rex_Roar");

        var rex = _park.Spawn(2, 0, "0_0");

        Assert.Equal((DinoHudStatus.Normal, "Rex_Roar", 3), (rex.mStatus, rex.mCurrentActionName, rex.mDinoActionItemList.Count));
        Assert.Equal(WrapMode.Once, rex.anim!.WrapMode);
        // Run times add up: roar - 0.1 is still the first play, 0.2 more lands 0.1 s into the
        // second, and another roar length lands 0.1 s into the loop. The queue shrinks 3, 2, 1
        // accordingly.
        _park.Run(roar - 0.1f);
        Assert.Equal(("Rex_Roar", 3), (rex.mCurrentActionName, rex.mDinoActionItemList.Count));
        _park.Run(0.2f);
        Assert.Equal(("Rex_Roar", 2), (rex.mCurrentActionName, rex.mDinoActionItemList.Count));
        _park.Run(roar);
        Assert.Equal(("Rex_Idle_Look", 1, WrapMode.Loop), (rex.mCurrentActionName, rex.mDinoActionItemList.Count, rex.anim.WrapMode));

        // The loop keeps its queue entry and no new choice is made, however long it runs.
        _park.Run(60f);
        Assert.Equal((DinoHudStatus.Normal, "Rex_Idle_Look", true), (rex.mStatus, rex.mCurrentActionName, rex.anim.IsPlayingClip("Rex_Idle_Look")));
        Assert.Empty(_park.Logs.Errors);
    }

    [Fact]
    public void A_step_name_written_with_spaces_plays_the_clip_without_them_for_that_clips_length()
    {
        _park.UseKinds((2, 0, 100));
        _park.AddSelf(1, ("Rex _Ro ar", 1), ("Rex_Idle_Look", 0));

        var rex = _park.Spawn(2, 0, "0_0");

        // Spaces are removed from the name before the clip is looked up, so the step's duration is
        // the real clip's length.
        Assert.Equal(("Rex_Roar", ParkFixture.ClipLength("Rex_Roar")), (rex.mDinoActionItemList[0].name, rex.mDinoActionItemList[0].size));
        Assert.True(rex.anim!.IsPlayingClip("Rex_Roar"));
    }

    [Fact]
    public void A_row_whose_counts_are_all_negative_leaves_the_dinosaur_standing_in_its_status_without_a_clip()
    {
        _park.UseKinds((2, 0, 100));
        // A negative count adds nothing to the queue, unlike 0, which loops. With both steps
        // negative the queue is empty, and that must not raise an error.
        _park.AddSelf(1, ("Rex_Roar", -1), ("Rex_Idle_Look", -3));

        var rex = _park.Spawn(2, 0, "0_0");
        _park.Run(30f);

        Assert.Equal((DinoHudStatus.Normal, 0, false), (rex.mStatus, rex.mDinoActionItemList.Count, rex.anim!.IsPlaying));
        Assert.Empty(_park.Logs.Errors);
    }

    // r is the draw in 0..99: walk when the weight is below it.
    [Theory]
    [InlineData(100, 99, DinoHudStatus.Normal)]
    [InlineData(100, 0, DinoHudStatus.Normal)]
    [InlineData(99, 99, DinoHudStatus.Normal)]
    [InlineData(0, 0, DinoHudStatus.Normal)]
    [InlineData(0, 1, DinoHudStatus.Walk)]
    [InlineData(30, 31, DinoHudStatus.Walk)]
    [InlineData(30, 30, DinoHudStatus.Normal)]
    [InlineData(-1, 0, DinoHudStatus.Walk)]
    public void The_weight_against_a_draw_from_0_to_99_chooses_standing_or_walking(int weight, int draw, DinoHudStatus expected)
    {
        _park.UseKinds((2, 0, weight));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        // Must be in place before Spawn, which uses the first value for the choice. The two zeros
        // serve any later draws, such as those of a walk. With weight 30, draw 31 walks and draw
        // 30 stands.
        _park.Entities.mRandom = new QueuedRandom(draw, 0, 0);

        var rex = _park.Spawn(2, 0, "0_0");

        Assert.Equal(expected, rex.mStatus);
    }

    [Fact]
    public void A_walk_that_needs_no_turn_sets_off_at_once_and_one_that_does_turns_at_60_degrees_a_second_first()
    {
        _park.UseKinds((2, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        var rex = _park.Spawn(2, 0, "0_0", new Vector3(150f, 0f, -50f), heading: 0f);

        // Straight ahead (+z): a turn of 0 degrees ends within the call.
        rex.mStatus = DinoHudStatus.Walk;
        // Heading 0 faces +z and the target lies 8 units along +z, so no turning is needed and the
        // agent is active as soon as the call returns.
        rex.HandleWalkStart(new Vector3(150f, 0f, -42f));
        Assert.True(rex.mAgent!.IsActiveAndEnabled);
        Assert.Equal(new Vector3(150f, 0f, -42f), rex.mAgent.Destination);
        Assert.Equal("Rex_Walk_Forward", rex.anim!.Current!.Name);

        // Off to the side (+x, 90 degrees): 1.5 s of turning on the spot, then the agent.
        ParkFixture.Place(rex, new Vector3(150f, 0f, -50f), 0f);
        rex.HandleWalkStart(new Vector3(158f, 0f, -50f));
        Assert.False(rex.mAgent.IsActiveAndEnabled);
        // 90 degrees at 60 a second take 1.5 s. After 1.4 s it has turned about 84 degrees and the
        // agent is still off; the next 0.2 s passes the end.
        _park.Run(1.4f);
        Assert.False(rex.mAgent.IsActiveAndEnabled);
        // Position must not change during the turn, or it would slide sideways while rotating.
        Assert.Equal(new Vector3(150f, 0f, -50f), rex.Transform.Position);
        _park.Run(0.2f);
        Assert.True(rex.mAgent.IsActiveAndEnabled);
        Assert.InRange(Vector3.Dot(rex.Transform.Forward, Vector3.UnitX), 0.9999f, 1.0001f);
    }

    [Fact]
    public void Each_step_plays_its_sound_once_and_only_while_the_dinosaur_is_in_view()
    {
        _park.UseKinds((2, 0, 100));
        _park.AddSelf(1, ("Rex_Roar", 1), ("Rex_Idle_Look", 1), ("Rex_Roar", 1), ("Rex_Idle_Tail", 0));
        // 2205 samples at 22050 a second make a 0.1 s clip. It is silent, but the test only looks
        // at which source plays it.
        var roar = AudioClip.Load("Rex_Roar", AudioClip.EncodeWav(new float[2205], 22050))!;
        _park.Entities.SetSpeciesSound(2, "Rex_Roar", roar);

        // Point 22 of group 5 (99.7, -45.5) is in front of the camera at x = 100: the first step's roar.
        var seen = _park.Spawn(2, 0, "5_2");
        Assert.Equal(1, Playing(roar));
        seen.SceneObject.DestroyImmediate();
        // Silences what the first dinosaur started, so that the counts of zero below speak for the
        // second one only.
        foreach (var source in _park.Sound.mFxSources)
        {
            source.Stop();
        }

        // Out of view: neither roar is heard, nor the third step's once the camera looks again.
        _park.CameraAway();
        var unseen = _park.Spawn(2, 0, "5_2");
        Assert.Equal(0, Playing(roar));
        // Passes the first roar and the look and stops 0.1 s into the third step, which therefore
        // began while the camera was away.
        _park.Run(ParkFixture.ClipLength("Rex_Roar") + ParkFixture.ClipLength("Rex_Idle_Look") + 0.1f);
        Assert.Equal("Rex_Roar", unseen.mCurrentActionName);
        Assert.Equal(0, Playing(roar));

        // Bringing the dinosaur into view must not make up for the sound missed at the start of
        // the running step.
        _park.CameraAt(100f);
        _park.Run(ParkFixture.ClipLength("Rex_Roar"));
        Assert.Equal("Rex_Idle_Tail", unseen.mCurrentActionName);
        Assert.Equal(0, Playing(roar));
    }

    [Fact]
    public void With_no_idle_row_the_dinosaur_stands_in_its_idle_clip_and_chooses_again_with_one_error_line()
    {
        // No idle row is added, so the lookup for dinosaur 1 fails and the fallback clip takes
        // over.
        _park.UseKinds((2, 0, 100));

        var rex = _park.Spawn(2, 0, "0_0");
        Assert.Equal((DinoHudStatus.Normal, "Rex_Idle_Default"), (rex.mStatus, rex.mCurrentActionName));
        Assert.True(rex.anim!.IsPlayingClip("Rex_Idle_Default"));
        // Three and a half fallback periods force repeated choices, each finding no row, yet the
        // error may be logged only once.
        _park.Run(EntityHud.IDLE_FALLBACK_SECONDS * 3.5f);

        Assert.Equal((DinoHudStatus.Normal, "Rex_Idle_Default"), (rex.mStatus, rex.mCurrentActionName));
        Assert.Equal(["main_dino_self has no row for the dinosaur 1; it stands in Rex_Idle_Default instead"], _park.Logs.Errors);
    }

    [Fact]
    public void A_walk_that_makes_no_headway_is_given_up_and_the_dinosaur_chooses_again()
    {
        // Weight -1 lies below every draw, so each choice is a walk. That is why the status is
        // Walk again after the blocked one has been given up.
        _park.UseKinds((2, 0, -1));

        // An agent that cannot move, as when others stand in its way: without a bound it would walk for ever.
        var template = ParkFixture.Template(2);
        template.GetComponent<Engine.Navigation.NavAgent>()!.Speed = 0f;
        // Created directly rather than through Spawn, so that the template with the agent speed of
        // 0 is the one used.
        var rex = _park.Entities.CreateHudDinosaur(template, _park.Park.Transform, 2, 0, "0_0");
        var start = rex.Transform.Position;
        _park.Run(10f);

        // Giving up is reported as information, not as an error; the error log is checked to be
        // empty below.
        Assert.Contains(_park.Logs.Info, l => l.StartsWith("RexToxic: the way to ", StringComparison.Ordinal) && l.EndsWith(" stays blocked; choosing again", StringComparison.Ordinal));
        Assert.Equal(start, rex.Transform.Position);
        Assert.Equal(DinoHudStatus.Walk, rex.mStatus);
        Assert.Empty(_park.Logs.Errors);
    }

    [Fact]
    public void A_come_that_makes_no_headway_turns_back_where_it_stands_and_plays_its_interaction()
    {
        _park.UseKinds((2, 0, 100));
        _park.AddSelf(1, ("Rex_Idle_Look", 0));
        // The interaction comes from the player table, separate from the idle row above. Seeing
        // Rex_Roar at the end proves that this table was used.
        _park.AddPlayer(1, ("Rex_Roar", 1));
        var template = ParkFixture.Template(2);
        template.GetComponent<Engine.Navigation.NavAgent>()!.Speed = 0f;
        var rex = _park.Entities.CreateHudDinosaur(template, _park.Park.Transform, 2, 0, "5_2");
        var start = rex.Transform.Position;

        _park.Entities.OnHudDoubleClick();
        Assert.Equal(DinoHudStatus.Come, rex.mStatus);
        // The bound of 600 frames makes the test fail instead of hanging if the blocked approach
        // is never given up.
        Assert.True(_park.Host.StepUntil(() => rex.mStatus == DinoHudStatus.Interact, 60 * 10));

        // The unchanged position shows that the interaction began on the spot, without moving the
        // dinosaur to its goal.
        Assert.Equal(("Rex_Roar", start), (rex.mCurrentActionName, rex.Transform.Position));
    }

    /// <summary>
    /// A source counts only if it holds this very clip and is still playing, so finished or reused
    /// sources are left out.
    /// </summary>
    private int Playing(AudioClip clip) => _park.Sound.mFxSources.Count(s => s.Clip == clip && s.IsPlaying);

    /// <summary>Gives the queued values first, then 0.</summary>
    private sealed class QueuedRandom(params int[] values) : Random(0)
    {
        private readonly Queue<int> _values = new(values);

        /// <summary>
        /// Queued values are returned as they are, without a check against the range, so a test
        /// must queue fitting ones. Once empty it gives minValue, which is 0 for the standing or
        /// walking draw. Only this overload is scripted; the others use the fixed seed 0.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _values.Count > 0 ? _values.Dequeue() : minValue;
    }
}
