/*
 * Follows one nursery dinosaur through its states: creation, idling and wandering, coming to a
 * double tap, interacting and walking back to the middle. Each test fills the fixture's tables,
 * creates the dinosaur, triggers it through the entity manager and then steps the host until the
 * status changes. The tables and the fixture's loyalty and vitality decide which clips play, so
 * they are set before the creation or the tap that reads them. The last tests cover missing
 * things: a model still loading, no dinosaur, no table row.
 */
using System.Numerics;
using DinoCare.Engine.Animation;

namespace DinoCare.Game.Tests.Entities;

/// <summary>The nursery dinosaur's own life: where it is made, wandering, coming on a double tap and its interaction by loyalty.</summary>
public sealed class NurseryDinosaurTests : IDisposable
{
    /// <summary>
    /// One step of the nursery host, used to check just before and just after a change.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly NurseryFixture _n = new();

    public void Dispose() => _n.Dispose();

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    public void A_double_tap_turns_then_walks_to_the_come_point_under_5_units_and_runs_at_three_times_the_speed_from_5_on(float distance, bool runs)
    {
        _n.UseKind(2, 0, 100);
        _n.AddFlowRows("Rex");
        _n.AddLoyalty(0, 100, ("Rex_Interact_Happy", 1));
        // The dinosaur stands behind the come point along z and faces away from it, so it needs
        // the full half turn: 180 / 120 = 1.5 s.
        var start = NurseryFixture.ComePoint - new Vector3(0f, 0f, distance);
        var rex = _n.CreateAt(2, start, heading: 180f);

        _n.Entities.OnNurseryDoubleClick();
        Assert.Equal(DinoNurseryStatus.Come, rex.mStatus);

        // A frame's pause, then half a turn at 120 degrees a second: 1.5 s on the spot with the walk clip.
        _n.Run(1.5f);
        Assert.Equal(("Rex_Walk_Forward", false, start), (rex.anim!.Current!.Name, rex.mAgent!.IsActiveAndEnabled, rex.Transform.Position));
        // The frame's pause pushes the end of the turn one frame past 1.5 s; the second frame is
        // for setting off.
        _n.Run(2 * Frame);
        Assert.Equal(
            (runs ? "Rex_Run_Forward" : "Rex_Walk_Forward", WrapMode.Loop, true, runs ? 3 * NurseryFixture.AgentSpeed : NurseryFixture.AgentSpeed, runs),
            (rex.anim.Current!.Name, rex.anim.WrapMode, rex.mAgent.IsActiveAndEnabled, rex.mAgent.Speed, rex.IsRunning));
        Assert.InRange(Vector3.Dot(rex.Transform.Forward, Vector3.UnitZ), 0.9999f, 1.0001f);

        // Come covers the turn and the way, and ends on arrival. 60 * 10 steps give it 10 s.
        Assert.True(_n.Host.StepUntil(() => rex.mStatus != DinoNurseryStatus.Come, 60 * 10));
        Assert.Equal((DinoNurseryStatus.Interact, "Rex_Interact_Happy"), (rex.mStatus, rex.mCurrentActionName));
        Assert.InRange(Vector3.Distance(rex.Transform.Position, NurseryFixture.ComePoint), 0f, NurseryFixture.StoppingDistance + 0.05f);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_double_tap_while_napping_plays_the_nap_end_once_before_the_walk()
    {
        _n.UseKind(2, 0, 100);
        // A count of 0 loops the clip, so the nap lasts until the tap ends it.
        _n.AddVitality(0, 100, ("Rex_Nap", 0));
        // At 3 units, below the 5 where running starts, and already facing the come point, so
        // after the nap only a walk can follow.
        var rex = _n.CreateAt(2, NurseryFixture.ComePoint - new Vector3(0f, 0f, 3f));
        Assert.Equal(("Rex_Nap", WrapMode.Loop), (rex.mCurrentActionName, rex.anim!.WrapMode));

        _n.Entities.OnNurseryDoubleClick();
        float napEnd = NurseryFixture.ClipLength("Rex_Nap_End");
        Assert.Equal(("Rex_Nap_End", WrapMode.Once), (rex.anim.Current!.Name, rex.anim.WrapMode));
        // One frame short of the clip's end the dinosaur must still be getting up; an earlier
        // start would cut the clip.
        _n.Run(napEnd - Frame);
        Assert.Equal("Rex_Nap_End", rex.anim.Current!.Name);

        // Up, a frame's pause, then straight ahead (no turn): walking.
        _n.Run(2 * Frame);
        Assert.Equal(("Rex_Walk_Forward", true), (rex.anim.Current!.Name, rex.mAgent!.IsActiveAndEnabled));
    }

    [Theory]
    [InlineData(30, "Rex_Interact_Grumpy")]
    [InlineData(41, "Rex_Interact_Happy")]
    [InlineData(101, null)]
    public void The_interaction_is_the_first_loyalty_row_holding_the_loyalty_and_without_one_the_dinosaur_goes_straight_back_to_ready(int loyalty, string? interaction)
    {
        _n.UseKind(2, 0, 100);
        _n.AddFlowRows("Rex");
        _n.AddLoyalty(0, 40, ("Rex_Interact_Grumpy", 1));
        _n.AddLoyalty(41, 100, ("Rex_Interact_Happy", 1), ("Rex_Roar", 1));
        // Holds the same range as the row before, so 41 fits both and the earlier row must win.
        // Loyalty 30 fits only the first row, and 101 fits none.
        _n.AddLoyalty(41, 100, ("Rex_Interact_Shy", 1));
        _n.Loyalty = loyalty;
        var rex = _n.CreateAt(2, NurseryFixture.ComePoint - new Vector3(0f, 0f, 2f));

        _n.Entities.OnNurseryDoubleClick();
        Assert.True(_n.Host.StepUntil(() => rex.mStatus != DinoNurseryStatus.Come, 60 * 10));
        // Without a row there is no interaction and so no walk back: the dinosaur idles where it
        // came to.
        if (interaction == null)
        {
            Assert.Equal((DinoNurseryStatus.Normal, "Rex_Idle_Look"), (rex.mStatus, rex.mCurrentActionName));
            return;
        }

        Assert.Equal((DinoNurseryStatus.Interact, interaction), (rex.mStatus, rex.mCurrentActionName));

        // After the interaction: back to the middle point, facing the come point, idling.
        Assert.True(_n.Host.StepUntil(() => rex.mStatus == DinoNurseryStatus.InteractComplete, 60 * 10));
        Assert.True(_n.Host.StepUntil(() => rex.mStatus == DinoNurseryStatus.Normal, 60 * 10));
        Assert.InRange(Vector3.Distance(rex.Transform.Position, NurseryFixture.Middle), 0f, NurseryFixture.StoppingDistance + 0.05f);
        Assert.InRange(Vector3.Dot(rex.Transform.Forward, Vector3.UnitZ), 0.9999f, 1.0001f);
        Assert.Equal("Rex_Idle_Look", rex.mCurrentActionName);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void Idle_life_chooses_by_weight_an_idle_row_for_the_vitality_or_a_wander_point()
    {
        _n.UseKind(1, 1, 40);
        _n.AddFlowRows("Steg");
        // Empties the vitality table, so the two rows below are the only idle choices.
        _n.Data.mDinoNurseryVitalityDataList.Clear();
        _n.AddVitality(0, 16, ("Steg_Nap", 1));
        _n.AddVitality(17, 100, ("Steg_Idle_Sniff", 1));
        // The lowest value of the second row, one above the first, so a nap would mean the range
        // was read wrongly.
        _n.Vitality = 17;
        var steg = _n.Create(1, 1);
        var seen = new HashSet<(DinoNurseryStatus, string)>();
        var wanderedTo = new HashSet<Vector3>();
        var points = _n.Entities.GetNurseryPoints();
        // 240 s of life at 60 steps a second, enough for both choices to come up and for several
        // wander points.
        for (int i = 0; i < 60 * 240; i++)
        {
            _n.Host.Step();
            // The clip name is kept only while idling; with it, each walking clip would add an
            // entry and the set could not be compared with just two.
            seen.Add((steg.mStatus, steg.mStatus == DinoNurseryStatus.Normal ? steg.mCurrentActionName : ""));
            if (steg.mAgent!.IsActiveAndEnabled)
            {
                wanderedTo.Add(steg.mAgent.Destination);
            }
        }

        Assert.Equal([(DinoNurseryStatus.Normal, "Steg_Idle_Sniff"), (DinoNurseryStatus.Walk, "")], seen.Order());
        // Every destination must be among the points from the third on, so the first two are never
        // wandered to. Not all of them need to be visited, but the next check asks for three.
        Assert.Subset(points.Skip(2).ToHashSet(), wanderedTo);
        Assert.True(wanderedTo.Count >= 3, string.Join(" ", wanderedTo));
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_newly_named_dinosaur_enters_at_the_side_and_walks_without_running_to_the_middle_and_a_visit_starts_in_the_middle()
    {
        _n.UseKind(0, 2, 100);
        _n.AddFlowRows("Raptor");
        var raptor = _n.Create(0, 2, isSpecial: true);

        Assert.Equal((_n.World.Transform, new Vector3(125f, -0.1f, 8f), new Vector3(3f), DinoNurseryStatus.Special),
            (raptor.Transform.Parent, raptor.Transform.LocalPosition, raptor.Transform.LocalScale, raptor.mStatus));
        Assert.True(_n.Host.StepUntil(() => raptor.mAgent!.IsActiveAndEnabled, 60 * 5));
        // From x 125, z 8 to the middle is about 8.3 units, more than the 5 from which a called
        // dinosaur runs, yet the entrance is walked.
        Assert.Equal(("Raptor_Walk_Forward", NurseryFixture.AgentSpeed), (raptor.anim!.Current!.Name, raptor.mAgent!.Speed));
        Assert.True(_n.Host.StepUntil(() => raptor.mStatus != DinoNurseryStatus.Special, 60 * 20));
        Assert.Equal(DinoNurseryStatus.Normal, raptor.mStatus);
        // Height is dropped from the position, so only the distance on the floor counts.
        Assert.InRange(Vector3.Distance(raptor.Transform.Position with { Y = 0f }, NurseryFixture.Middle), 0f, NurseryFixture.StoppingDistance + 0.05f);

        // Without this release the next create would reuse the living dinosaur where it stands and
        // the visit would not start in the middle.
        _n.Entities.ReleaseNurseryDinosaur();
        var visit = _n.Create(0, 2);
        Assert.NotSame(raptor, visit);
        Assert.Equal((new Vector3(119.2f, -0.1f, 14f), DinoNurseryStatus.Normal), (visit.Transform.LocalPosition, visit.mStatus));
    }

    [Fact]
    public void A_second_create_reinitialises_the_dinosaur_where_it_stands_and_it_walks_at_the_models_speed_after_a_run()
    {
        _n.UseKind(2, 0, 100);
        _n.AddFlowRows("Rex");
        // 8 units away, so the tap makes it run and the agent's speed is tripled when the second
        // create comes.
        var rex = _n.CreateAt(2, NurseryFixture.ComePoint - new Vector3(0f, 0f, 8f));
        _n.Entities.OnNurseryDoubleClick();
        Assert.True(_n.Host.StepUntil(() => rex.IsRunning, 60 * 2));
        _n.Run(1f);
        var where = rex.Transform.Position;

        Assert.Same(rex, _n.Create(2, 0));
        Assert.Equal(where, rex.Transform.Position);
        Assert.Single(_n.World.Transform.Children);
        // The base speed has to stay the model's own. Had it been taken from the running agent,
        // the walk below would go at three times the speed.
        Assert.Equal(NurseryFixture.AgentSpeed, rex.mAgentSpeed);

        // A walk of 3 units: the model's own speed, not the run's.
        NurseryFixture.Place(rex, NurseryFixture.ComePoint - new Vector3(0f, 0f, 3f), 0f);
        _n.Entities.OnNurseryDoubleClick();
        Assert.True(_n.Host.StepUntil(() => rex.mAgent!.IsActiveAndEnabled, 60 * 2));
        Assert.Equal(NurseryFixture.AgentSpeed, rex.mAgent!.Speed);
    }

    [Fact]
    public async Task A_release_while_the_nursery_model_loads_makes_no_dinosaur_and_the_next_create_does()
    {
        _n.UseKind(2, 0, 100);
        _n.AddFlowRows("Rex");
        _n.WriteBundle("2", ("model_nursery", NurseryFixture.Template(2)));

        _n.Entities.CreateNurseryDinosaur(2, 0, false);
        // The release comes before any step, while the load is still under way, so it has to
        // cancel a dinosaur that does not exist yet.
        _n.Entities.ReleaseNurseryDinosaur();
        Assert.True(await _n.Host.StepUntilAsync(() => _n.Global.mNurseryDinoAsset != null, TimeSpan.FromSeconds(30)));
        // The model has arrived and is kept; the further second would show a dinosaur made late.
        _n.Run(1f);
        Assert.Null(_n.Entities.mNurseryEntity);
        Assert.Empty(_n.World.Transform.Children);

        _n.Entities.CreateNurseryDinosaur(2, 0, false);
        // Asserted without stepping: with the model already loaded, the create makes the dinosaur
        // at once.
        Assert.NotNull(_n.Entities.mNurseryEntity);
        Assert.Single(_n.World.Transform.Children);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void The_nursery_operations_do_nothing_without_a_nursery_dinosaur()
    {
        var calls = 0;
        var toy = new NurseryPropModel { id = NurseryFixture.Ball };
        _n.Entities.PlayToy(toy, _ => calls++);
        _n.Entities.EatTreat(toy, false, _ => calls++);
        _n.Entities.OnNurseryDoubleClick();
        _n.Entities.ResetNurseryStatus();
        _n.Entities.ReleaseNurseryDinosaur();
        // Gives a delayed callback or a late error 5 s to appear before the checks.
        _n.Run(5f);

        Assert.Equal(0, calls);
        Assert.Empty(_n.World.Transform.Children);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_kind_without_its_dino_index_row_has_one_error_line_and_still_plays_a_toy_to_its_one_callback()
    {
        // No kind is set up before this, so the table has no row for (2, 0) and the dinosaur falls
        // back to its default idle clip.
        var rex = _n.Create(2, 0);
        var calls = new List<NurseryPropModel?>();
        var toy = new NurseryPropModel { id = NurseryFixture.Ball };
        _n.Entities.PlayToy(toy, calls.Add);
        Assert.True(_n.Host.StepUntil(() => calls.Count > 0, 60 * 60));
        // Long enough for many idle choices, so a repeated error line or a second callback would
        // show.
        _n.Run(30f);

        Assert.Equal([toy], calls);
        Assert.Equal(["EntityNursery: dino_index has no row for the kind Rex Toxic (2, 0); it stands in Rex_Idle_Default where a table row would play"], _n.Logs.Errors);
        Assert.Null(rex.mToy);
    }
}
