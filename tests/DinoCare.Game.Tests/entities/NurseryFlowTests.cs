/*
 * Drives a nursery dinosaur through toy and treat flows one simulated frame at a time, checking
 * its status, the props in the scene and the moment a flow calls back. A test sets up the species
 * tables, gives a prop through the entity manager with Record as the callback, then steps the
 * host. Record stores the prop with the game time, so expected times are sums of drop time, one
 * walk frame and clip lengths. Later tests cut flows short, withhold models, chain a flow from a
 * callback and block the walk. Running on long after a flow's end exposes a late or second
 * callback.
 */
using System.Numerics;
using DinoCare.Content.Props;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Entities;

/// <summary>
/// A toy and a treat given to the nursery dinosaur standing at the middle point (so the walk to the props takes a
/// single frame and the timings are exact at 60 frames a second), with the builder's own prop bundles.
/// </summary>
public sealed class NurseryFlowTests : IDisposable
{
    /// <summary>
    /// Must equal the fixture's default frame time. Run rounds seconds to whole frames of the host,
    /// so Run(Frame) is one step only while the two agree.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Far below one frame (about 0.0167 s), so an event that slips by a single frame fails, while
    /// rounding in the summed game time does not.
    /// </summary>
    private const double Tolerance = 1e-4;
    /// <summary>
    /// Indexed by fossil number, so the order matters: 2 gives "Rex" and 3 gives "Trike". The
    /// prefix must match the clip names the model template gets for that fossil.
    /// </summary>
    private static readonly string[] Prefixes = ["Raptor", "Steg", "Rex", "Trike"];
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, its clock, the
    /// data folder and the call list start fresh and no case sees another's frames.
    /// </summary>
    private readonly NurseryFixture _n = new();
    /// <summary>
    /// Callbacks in the order they came. Prop is null when a flow ended without its prop, which is
    /// different from no entry at all.
    /// </summary>
    private readonly List<(NurseryPropModel? Prop, double At)> _calls = [];

    public void Dispose() => _n.Dispose();

    [Theory]
    [InlineData(3, "isTrike", 1.5f)]
    [InlineData(2, "isRex", 2.29f)]
    public void A_toy_falls_on_its_species_boolean_for_3_5_s_then_is_taken_into_the_mouth_played_with_and_called_back_once_as_it_goes(int fossil, string parameter, float scale)
    {
        var dino = AtTheMiddle(fossil);
        var toy = new NurseryPropModel { id = NurseryFixture.Ball };
        _n.Entities.PlayToy(toy, Record);

        var falling = dino.mDummyToy!;
        var machine = falling.GetComponent<AnimationStateMachine>()!;
        // No frame has run yet: the falling toy already hangs under the nursery world, not under
        // the dinosaur, and its size depends on the species.
        Assert.Equal((DinoNurseryStatus.ToyBorn, _n.World.Transform, PropBundles.DropPoint, new Vector3(scale)),
            (dino.mStatus, falling.Transform.Parent, falling.Transform.LocalPosition, falling.Transform.LocalScale));
        // Comparing the whole list of true booleans also proves that no other species' parameter
        // is set.
        Assert.Equal([parameter], machine.ParameterNames.Where(machine.GetBool));
        _n.Run(PropBundles.ToyFallSeconds);
        Assert.Equal(parameter, machine.CurrentStateName);

        // Stops one frame short of the drop's end, so the next two checks pin the change to an
        // exact frame. With a drop of 3.5 s that is frame 209 for ToyBorn and frame 210 for
        // ToyReady.
        _n.Run(EntityNursery.TOY_DROP_SECONDS - PropBundles.ToyFallSeconds - Frame);
        Assert.Equal((DinoNurseryStatus.ToyBorn, true), (dino.mStatus, machine.GetBool(parameter)));
        _n.Run(Frame);
        Assert.Equal((DinoNurseryStatus.ToyReady, false), (dino.mStatus, machine.GetBool(parameter)));

        // Already at the middle point: after the walk's frame it takes the toy and plays (two steps of its ball play).
        _n.Run(Frame);
        var p = Prefixes[fossil];
        Assert.Equal((DinoNurseryStatus.Play, p + "_Play_Ball", 2), (dino.mStatus, dino.mCurrentActionName, dino.mDinoActionItemList.Count));
        // Destruction may still be pending at this point in the frame, so either state counts. The
        // toy in the mouth is a second object, mToy, not the falling one moved over.
        Assert.True(falling.IsDestroyed || falling.IsDestroyPending);
        Assert.Equal((dino.toy_jot!.Transform, Vector3.Zero), (dino.mToy!.Transform.Parent, dino.mToy.Transform.LocalPosition));
        Assert.Equal(Quaternion.Identity, dino.Transform.LocalRotation);
        // Kept in a local because the dinosaur clears mToy when play ends, and the destroyed
        // object must still be checked afterwards.
        var held = dino.mToy;

        _n.Run(60f);
        // No frame runs before PlayToy, so game time starts at zero and equals the flow's own
        // time: the drop, one frame for the walk, then the two plays of the clip that AddFlowRows
        // asks for.
        double played = EntityNursery.TOY_DROP_SECONDS + Frame + (2 * NurseryFixture.ClipLength(p + "_Play_Ball"));
        Assert.Single(_calls);
        Assert.Same(toy, _calls[0].Prop);
        Assert.Equal(played, _calls[0].At, Tolerance);
        Assert.True(held.IsDestroyed);
        Assert.Null(dino.mToy);
        Assert.Empty(_n.Logs.Errors);
    }

    /// <summary>
    /// The hold column is the time from the start of eating to the treat's jump into the mouth. It
    /// depends on both species and clip: Rex takes 1.7 s with "_Eat" but 0.7 s with
    /// "_Eat_Aggressive".
    /// </summary>
    [Theory]
    [InlineData(3, "_Eat_Aggressive", "isTrikeAggressive", 1.0f)]
    [InlineData(2, "_Eat", "isRex", 1.7f)]
    [InlineData(2, "_Eat_Aggressive", "isRexAggressive", 0.7f)]
    [InlineData(3, "_Eat", "isTrike", 0.7f)]
    [InlineData(0, "_Eat", "isRaptor", 0.7f)]
    public void A_treat_drops_for_2_s_is_held_in_the_mouth_part_way_into_the_eat_clip_vanishes_1_8_s_later_and_is_called_back_once_when_eaten(
        int fossil, string eatClip, string parameter, float hold)
    {
        var dino = AtTheMiddle(fossil, eatClip);
        var meat = new NurseryPropModel { id = NurseryFixture.Meat };
        _n.Entities.EatTreat(meat, false, Record);

        var treat = dino.mTreat!;
        var machine = treat.GetComponent<AnimationStateMachine>()!;
        Assert.Equal((DinoNurseryStatus.TreatBorn, _n.World.Transform, new Vector3(0.6f), true),
            (dino.mStatus, treat.Transform.Parent, treat.Transform.LocalScale, machine.Enabled));
        Assert.Equal([parameter], machine.ParameterNames.Where(machine.GetBool));

        _n.Run(EntityNursery.TREAT_DROP_SECONDS);
        Assert.Equal((DinoNurseryStatus.TreatReady, false), (dino.mStatus, machine.GetBool(parameter)));
        _n.Run(Frame);
        var p = Prefixes[fossil];
        Assert.Equal((DinoNurseryStatus.Eat, p + eatClip), (dino.mStatus, dino.mCurrentActionName));
        // Baseline for the later times, which count from the start of the eat clip and not from
        // the moment the treat was given.
        double eating = _n.Host.Runtime.Time.GameTime;

        double held = TimeWhen(() => treat.Transform.Parent == dino.treat_jot!.Transform);
        Assert.Equal(eating + hold, held, Tolerance);
        // Being taken into the mouth resets the treat's own transform, scale included (0.6 on the
        // ground, 1 here), and switches its state machine off.
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One, false),
            (treat.Transform.LocalPosition, treat.Transform.LocalRotation, treat.Transform.LocalScale, machine.Enabled));

        double gone = TimeWhen(() => treat.IsDestroyed);
        Assert.Equal(held + EntityNursery.TREAT_VANISH_SECONDS, gone, Tolerance);
        // The treat vanishes before the clip ends, so nothing has been called back yet. For Rex
        // with "_Eat" it goes at 1.7 + 1.8 = 3.5 s, while the callback waits for the full 4 s.
        Assert.Empty(_calls);

        _n.Run(60f);
        Assert.Single(_calls);
        Assert.Same(meat, _calls[0].Prop);
        Assert.Equal(eating + NurseryFixture.EatSeconds, _calls[0].At, Tolerance);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_refused_treat_lies_2_s_while_the_dinosaur_walks_off_then_goes_and_is_called_back_once()
    {
        var dino = AtTheMiddle(2);
        var fern = new NurseryPropModel { id = NurseryFixture.Fern };
        // The second argument says whether the treat is refused. It is passed directly here, so
        // the food list plays no part in this test.
        _n.Entities.EatTreat(fern, true, Record);
        var treat = dino.mTreat!;
        var lying = treat.Transform.Position;
        _n.Run(EntityNursery.TREAT_DROP_SECONDS + Frame);
        Assert.Equal((DinoNurseryStatus.NotEat, "Rex_Refuse"), (dino.mStatus, dino.mCurrentActionName));

        // The refusal clip plays to its end before the dinosaur leaves. The wait on the ground is
        // counted from this moment, not from the drop.
        double refused = TimeWhen(() => dino.mStatus != DinoNurseryStatus.NotEat);
        Assert.Equal(EntityNursery.TREAT_DROP_SECONDS + Frame + NurseryFixture.ClipLength("Rex_Refuse"), refused, Tolerance);
        Assert.Equal(DinoNurseryStatus.Walk, dino.mStatus);

        // One frame before the wait is over: the treat must still lie where it fell, with no
        // callback, while the dinosaur has already moved away.
        _n.Run(EntityNursery.REFUSED_TREAT_SECONDS - Frame);
        Assert.Equal((false, lying, _n.World.Transform), (treat.IsDestroyed, treat.Transform.Position, treat.Transform.Parent));
        Assert.Empty(_calls);
        Assert.True(Vector3.Distance(dino.Transform.Position, NurseryFixture.Middle) > 0.5f);

        double gone = TimeWhen(() => _calls.Count > 0);
        Assert.Equal(refused + EntityNursery.REFUSED_TREAT_SECONDS, gone, Tolerance);
        Assert.True(treat.IsDestroyed || treat.IsDestroyPending);
        _n.Run(30f);
        // Comparing the whole list, time included, after 30 more seconds shows that the first
        // callback was also the last.
        Assert.Equal([(fern, gone)], _calls);
        Assert.Empty(_n.Logs.Errors);
    }

    /// <summary>
    /// The fixture's food list holds treats 0 and 1, so treat 0 is eaten and treat 2 refused.
    /// Without a record there is no list to look in, and even treat 0 is refused, with one error
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0, true, DinoNurseryStatus.Eat)]
    [InlineData(2, true, DinoNurseryStatus.NotEat)]
    [InlineData(0, false, DinoNurseryStatus.NotEat)]
    public void A_treat_is_eaten_when_the_kinds_food_list_holds_it_and_refused_otherwise_or_without_the_kinds_record(int treat, bool withRecord, DinoNurseryStatus taken)
    {
        var dino = AtTheMiddle(2);
        if (!withRecord)
        {
            _n.User.mDinosaurModels = [];
        }

        var prop = new NurseryPropModel { id = PropIds.Treats[treat] };
        // Unlike the neighbouring tests, the refusal flag comes from IsNotEat, so the lookup and
        // the flow are tested together.
        _n.Entities.EatTreat(prop, EntityManager.IsNotEat(prop), Record);
        _n.Run(EntityNursery.TREAT_DROP_SECONDS + Frame);
        Assert.Equal(taken, dino.mStatus);
        Assert.True(_n.Host.StepUntil(() => _calls.Count > 0, 60 * 20));

        Assert.Equal(withRecord ? [] : ["IsNotEat: the home page has no record of the visitor's dinosaur kind; the treat " + prop.id + " is refused"], _n.Logs.Errors);
    }

    [Fact]
    public void Reset_during_toy_play_destroys_the_held_toy_and_never_calls_the_toy_back()
    {
        var dino = AtTheMiddle(2);
        _n.Entities.PlayToy(new NurseryPropModel { id = NurseryFixture.Ball }, Record);
        Assert.True(_n.Host.StepUntil(() => dino.mStatus == DinoNurseryStatus.Play, 60 * 5));
        // Gets well into the play without finishing it: two plays of a clip of at least 1 s are
        // still running after 1 s.
        _n.Run(1f);
        var held = dino.mToy!;

        _n.Entities.ResetNurseryStatus();
        _n.Run(60f);

        Assert.Equal((true, null), (held.IsDestroyed, dino.mToy));
        Assert.Empty(_calls);
        // The one child left under the world is the dinosaur, so neither the falling nor the held
        // toy was left behind.
        Assert.Single(_n.World.Transform.Children);
        Assert.Empty(_n.Logs.Errors);
    }

    /// <summary>
    /// Each row names what interrupts and the status it interrupts. "treat" cuts into a toy's play
    /// and "toy" into a treat being eaten, so flows of both kinds replace each other.
    /// </summary>
    [Theory]
    [InlineData("reset", DinoNurseryStatus.ToyBorn)]
    [InlineData("double tap", DinoNurseryStatus.ToyReady)]
    [InlineData("double tap", DinoNurseryStatus.Play)]
    [InlineData("treat", DinoNurseryStatus.Play)]
    [InlineData("toy", DinoNurseryStatus.Eat)]
    public void A_flow_cut_short_calls_nothing_leaves_no_prop_behind_and_a_new_flow_calls_back_once(string cut, DinoNurseryStatus during)
    {
        var dino = AtTheMiddle(2);
        // AtTheMiddle adds no loyalty rows. This one spans 0 to 100 and so covers the fixture's
        // loyalty of 50.
        _n.AddLoyalty(0, 100, ("Rex_Interact_Happy", 1));
        var first = new NurseryPropModel { id = during == DinoNurseryStatus.Eat ? NurseryFixture.Meat : NurseryFixture.Ball };
        if (during == DinoNurseryStatus.Eat)
        {
            _n.Entities.EatTreat(first, false, Record);
        }
        else
        {
            _n.Entities.PlayToy(first, Record);
        }

        Assert.True(_n.Host.StepUntil(() => dino.mStatus == during, 60 * 5));
        // Stays null when the cut gives no new prop. The expected callbacks then are none;
        // otherwise they are the second prop alone, never the first.
        NurseryPropModel? second = null;
        switch (cut)
        {
            case "reset":
                _n.Entities.ResetNurseryStatus();
                break;
            case "double tap":
                _n.Entities.OnNurseryDoubleClick();
                break;
            case "treat":
                _n.Entities.EatTreat(second = new NurseryPropModel { id = NurseryFixture.Egg }, false, Record);
                break;
            default:
                _n.Entities.PlayToy(second = new NurseryPropModel { id = PropIds.Toys[2] }, Record);
                break;
        }

        _n.Run(60f);
        Assert.Equal(second == null ? [] : [second], _calls.Select(c => c.Prop));
        Assert.Single(_n.World.Transform.Children);
        Assert.Equal((null, null, null), (dino.mDummyToy, dino.mToy, dino.mTreat));
        Assert.Empty(_n.Logs.Errors);
    }

    /// <summary>
    /// Contrasts with the flows cut short above: once the refusal clip is over, a reset removes the
    /// treat but no longer cancels the callback. Here the reset comes 0.5 s into the wait, and the
    /// callback still arrives at its full length.
    /// </summary>
    [Fact]
    public void Once_a_refused_treat_waits_on_the_ground_its_callback_follows_even_after_a_reset_which_clears_the_treat_at_once()
    {
        var dino = AtTheMiddle(2);
        var fern = new NurseryPropModel { id = NurseryFixture.Fern };
        _n.Entities.EatTreat(fern, true, Record);
        Assert.True(_n.Host.StepUntil(() => dino.mStatus == DinoNurseryStatus.Walk, 60 * 10));
        double refused = _n.Host.Runtime.Time.GameTime;
        var lying = dino.RefusedTreat!;

        _n.Run(0.5f);
        _n.Entities.ResetNurseryStatus();
        _n.Run(Frame);
        Assert.True(lying.IsDestroyed);
        Assert.Empty(_calls);

        _n.Run(30f);
        Assert.Single(_calls);
        Assert.Same(fern, _calls[0].Prop);
        Assert.Equal(refused + EntityNursery.REFUSED_TREAT_SECONDS, _calls[0].At, Tolerance);
    }

    [Theory]
    [InlineData(DinoNurseryStatus.ToyBorn)]
    [InlineData(DinoNurseryStatus.Eat)]
    [InlineData(DinoNurseryStatus.Walk)]
    public void A_release_destroys_the_dinosaur_with_its_falling_toy_its_treat_or_a_refused_treat_and_calls_nothing_back(DinoNurseryStatus during)
    {
        var dino = AtTheMiddle(2);
        if (during == DinoNurseryStatus.ToyBorn)
        {
            _n.Entities.PlayToy(new NurseryPropModel { id = NurseryFixture.Ball }, Record);
        }
        else
        {
            // Meat is on the food list, but the flag decides: true in the Walk case makes it a
            // refused treat, left on the ground as the dinosaur walks off.
            _n.Entities.EatTreat(new NurseryPropModel { id = NurseryFixture.Meat }, during == DinoNurseryStatus.Walk, Record);
        }

        Assert.True(_n.Host.StepUntil(() => dino.mStatus == during, 60 * 10));
        _n.Entities.ReleaseNurseryDinosaur();
        // Longer than a refused treat's wait, so a callback that outlived the release would show.
        // A reset leaves that callback running; a release must not.
        _n.Run(30f);

        Assert.True(dino.IsDestroyed);
        Assert.Null(_n.Entities.mNurseryEntity);
        Assert.Empty(_n.World.Transform.Children);
        Assert.Empty(_calls);
        Assert.Empty(_n.Logs.Errors);
    }

    [Theory]
    [InlineData("toy", "model")]
    [InlineData("toy", "model_born")]
    [InlineData("toy", "both")]
    [InlineData("treat", "model")]
    public void A_prop_whose_model_cannot_be_loaded_ends_its_flow_with_one_callback_with_nothing_and_one_error_line(string kind, string missing)
    {
        var dino = AtTheMiddle(2);
        var built = PropBundles.Templates(kind == "toy" ? NurseryFixture.Ball : NurseryFixture.Meat);
        // Leaves out the named template, or all of them for "both". The bundle itself still exists
        // and opens, so the failure is a missing object inside it.
        var kept = built.Where(t => missing != "both" && t.Key != missing).Select(t => (t.Key, t.Value)).ToArray();
        _n.WriteBundle("broken", kept);
        var prop = new NurseryPropModel { id = "broken" };
        if (kind == "toy")
        {
            _n.Entities.PlayToy(prop, Record);
        }
        else
        {
            _n.Entities.EatTreat(prop, false, Record);
        }

        // The falling toy is there when only the held model is missing: the dinosaur goes for it first.
        double expected = missing == "model" && kind == "toy" ? EntityNursery.TOY_DROP_SECONDS + Frame : 0;
        _n.Run(30f);

        Assert.Single(_calls);
        Assert.Null(_calls[0].Prop);
        // With only the toy's held model missing, the failure shows when the dinosaur reaches the
        // toy, after the drop and one frame. In the other cases the callback comes before game
        // time has advanced at all.
        Assert.Equal(expected, _calls[0].At, Tolerance);
        // Exactly two lines, one from the load and one from the flow. For "both" they name only
        // "model_born", because the flow ends there and never asks for the held model.
        Assert.Equal(
            [
                "Load " + (missing == "both" ? "model_born" : missing) + " failed: bundle broken has no SceneObject of that name",
                "model_nursery_2: the " + kind + " broken has no \"" + (missing == "both" ? "model_born" : missing) + "\" to show; the " + kind + " ends without it",
            ],
            _n.Logs.Errors);
        Assert.Single(_n.World.Transform.Children);
        Assert.Equal((null, null, null), (dino.mDummyToy, dino.mToy, dino.mTreat));
        Assert.NotEqual(DinoNurseryStatus.Play, dino.mStatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prop_given_from_the_previous_flows_callback_starts_its_own_flow_at_once_and_each_calls_back_once(bool afterTreat)
    {
        var dino = AtTheMiddle(2);
        var first = new NurseryPropModel { id = afterTreat ? NurseryFixture.Meat : NurseryFixture.Ball };
        var next = new NurseryPropModel { id = PropIds.Toys[1] };
        void Then(NurseryPropModel? prop)
        {
            Record(prop);
            // Starts the next flow from inside the callback of the one just ending. It passes
            // Record, not Then, or each toy would start another without end.
            _n.Entities.PlayToy(next, Record);
        }

        if (afterTreat)
        {
            _n.Entities.EatTreat(first, false, Then);
        }
        else
        {
            _n.Entities.PlayToy(first, Then);
        }

        Assert.True(_n.Host.StepUntil(() => _calls.Count == 1, 60 * 30));
        // Checked in the frame of the first callback: the new flow is already under way and its
        // falling toy is there. Clearing the old flow's state after calling back would wipe out
        // the new one.
        Assert.Equal(DinoNurseryStatus.ToyBorn, dino.mStatus);
        Assert.NotNull(dino.mDummyToy);
        _n.Run(60f);
        Assert.Equal([first, next], _calls.Select(c => c.Prop));
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_toy_dropped_while_the_dinosaur_wanders_stops_the_walk_it_idles_until_the_drop_ends_and_then_goes_for_the_toy()
    {
        _n.UseKind(2, 0, 50);
        _n.AddFlowRows("Rex");
        // Must be in place before CreateAt, because the dinosaur makes its first draws on
        // creation, as the Walk status right after it shows.
        _n.Entities.mRandom = new QueuedRandom(99, 0); // wander (99 > 50) to point 2, then every draw 0: idle, first rows
        var rex = _n.CreateAt(2, NurseryFixture.Middle);
        Assert.Equal(DinoNurseryStatus.Walk, rex.mStatus);
        // Walk status comes before the agent is switched on, since placing the dinosaur turned it
        // off. Waiting here makes sure there is a real walk to stop.
        Assert.True(_n.Host.StepUntil(() => rex.mAgent!.IsActiveAndEnabled, 60 * 5));

        var toy = new NurseryPropModel { id = NurseryFixture.Ball };
        double dropped = _n.Host.Runtime.Time.GameTime;
        _n.Entities.PlayToy(toy, Record);
        Assert.Equal((DinoNurseryStatus.ToyBorn, true), (rex.mStatus, rex.mAgent!.IsActiveAndEnabled));
        _n.Run(Frame);
        // The status goes back to Normal while the toy is still falling. The drop's end is
        // therefore not tied to the ToyBorn status, and ToyReady still arrives a full drop time
        // after the toy was given.
        Assert.Equal((DinoNurseryStatus.Normal, false, "Rex_Idle_Look"), (rex.mStatus, rex.mAgent.IsActiveAndEnabled, rex.mCurrentActionName));

        double ready = TimeWhen(() => rex.mStatus == DinoNurseryStatus.ToyReady);
        Assert.True(_n.Host.StepUntil(() => _calls.Count > 0, 60 * 30));
        Assert.Equal([toy], _calls.Select(c => c.Prop));
        Assert.Equal(dropped + EntityNursery.TOY_DROP_SECONDS, ready, Tolerance);
        Assert.Empty(_n.Logs.Errors);
    }

    [Fact]
    public void A_walk_to_the_toy_that_makes_no_headway_counts_as_arrived_so_the_flow_still_ends_with_its_callback()
    {
        _n.UseKind(2, 0, 100);
        _n.AddFlowRows("Rex");
        var stuck = NurseryFixture.Template(2);
        stuck.GetComponent<Engine.Navigation.NavAgent>()!.Speed = 0f;
        // Set before CreateAt, since Create makes its own template only when none has been
        // assigned.
        _n.Global.mNurseryDinoAsset = stuck;
        // Three units short of the middle point, well beyond the stopping distance of 0.25, so the
        // dinosaur has to walk and with speed 0 cannot.
        var rex = _n.CreateAt(2, NurseryFixture.Middle - new Vector3(0f, 0f, 3f));
        var toy = new NurseryPropModel { id = NurseryFixture.Ball };
        _n.Entities.PlayToy(toy, Record);

        Assert.True(_n.Host.StepUntil(() => _calls.Count > 0, 60 * 30));
        Assert.Same(toy, _calls[0].Prop);
        // Giving up on the walk is reported as information, not as an error, so the error list
        // stays empty.
        Assert.Contains(_n.Logs.Info, l => l.StartsWith("model_nursery_2: the way to ", StringComparison.Ordinal) && l.EndsWith(" stays blocked; it stops where it stands", StringComparison.Ordinal));
        Assert.Empty(_n.Logs.Errors);
    }

    private EntityNursery AtTheMiddle(int fossil, string eatClip = "_Eat")
    {
        // The tables must be filled before the dinosaur is created, because it picks its first
        // action from them. Weight 100 keeps it idling in place instead of wandering off.
        _n.UseKind(fossil, 0, 100);
        _n.AddFlowRows(Prefixes[fossil], eatClip);
        return _n.CreateAt(fossil, NurseryFixture.Middle);
    }

    private void Record(NurseryPropModel? prop) => _calls.Add((prop, _n.Host.Runtime.Time.GameTime));

    /// <summary>Steps frames until <paramref name="condition"/> holds and gives the game time of that frame.</summary>
    private double TimeWhen(Func<bool> condition)
    {
        // Gives up after 1800 frames, 30 s of game time, so a condition that never comes true
        // fails the test instead of hanging it.
        Assert.True(_n.Host.StepUntil(condition, 60 * 30));
        return _n.Host.Runtime.Time.GameTime;
    }

    /// <summary>Gives the queued values first, then the low end of each range.</summary>
    private sealed class QueuedRandom(params int[] values) : Random(0)
    {
        private readonly Queue<int> _values = new(values);

        /// <summary>
        /// Queued values are returned as they are, without a check against the range, so they must
        /// suit the order of the draws. Only this overload is replaced; other kinds of draw use the
        /// base generator with seed 0.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _values.Count > 0 ? _values.Dequeue() : minValue;
    }
}
