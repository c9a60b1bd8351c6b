/*
 * Checks AnimationStateMachine by stepping a headless host in fixed frames and comparing the
 * current state, its progress and the position of the Body node with values worked out by hand.
 * Most cases attach the two-state machine from Gate to the shared rig, change its bool or call
 * Play, then step. A transition is taken during a step, and the entered state shows time 0 in that
 * frame; Play instead switches state before any step. Expected numbers therefore depend on how
 * many frames pass after entry.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using static DinoCare.Engine.Tests.Animation.ClipFixtures;

namespace DinoCare.Engine.Tests.Animation;

public sealed class AnimationStateMachineTests : IDisposable
{
    /// <summary>
    /// One step is 0.125 s, so the 0.5 s Slide clip needs exactly four steps after its state is
    /// entered, a quarter of its length each.
    /// </summary>
    private readonly HeadlessHost _host = new(Frame);
    private readonly SceneObject _root;
    private readonly Transform _body;

    public AnimationStateMachineTests()
    {
        (_root, _body) = Rig(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A gate: "closed" holds X at 0; "door_open" slides X to 1 over 0.5 s once; the bool "door_open" moves
    /// from the first to the second, and back (blended over <paramref name="closeBlend"/>) when cleared.
    /// </summary>
    private static AnimationStateMachine Gate(SceneObject owner, float closeBlend = 0f)
    {
        // No DefaultState is set here, so the machine starts in "closed", the first state added.
        // The name "door_open" is used for both a state and a bool; the two are looked up
        // separately.
        var machine = new AnimationStateMachine();
        machine.AddClip(Hold("Closed", 0f));
        machine.AddClip(Slide("Open"));
        machine.AddState(new MachineState("closed", "Closed", loop: true));
        machine.AddState(new MachineState("door_open", "Open"));
        machine.AddBool("door_open");
        machine.AddTransition(new StateTransition("closed", "door_open", [new TransitionCondition("door_open", true)]));
        machine.AddTransition(new StateTransition("door_open", "closed", [new TransitionCondition("door_open", false)], blendSeconds: closeBlend));
        return owner.AddComponent(machine);
    }

    [Fact]
    public void Setting_the_bool_takes_the_transition_in_the_next_frame_and_the_state_reports_its_length_and_progress()
    {
        var gate = Gate(_root);
        Assert.Equal("closed", gate.GetCurrentStateInfo(0).Name);
        _host.Step(3);
        AssertNear(Vector3.Zero, _body.LocalPosition);

        // The bool is stored at once and can be read back, but the state changes only in the step
        // that follows. That step enters "door_open" at time 0, so no part of the frame counts
        // towards the clip.
        gate.SetBool("door_open", true);
        Assert.True(gate.GetBool("door_open"));
        _host.Step();
        var info = gate.GetCurrentStateInfo(0);
        Assert.True(info.IsName("door_open"));
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(0f, info.NormalizedTime);
        Assert.False(info.Loop);

        // Each frame adds 0.125 / 0.5 = 0.25. The fifth entry repeats 1 because a state that
        // doesn't loop stays at its end, with both pose and NormalizedTime held at 1.
        float[] expected = [0.25f, 0.5f, 0.75f, 1f, 1f];
        for (int frame = 0; frame < expected.Length; frame++)
        {
            _host.Step();
            AssertNear(Math.Min(1f, (frame + 1) * 0.25f), gate.GetCurrentStateInfo(0).NormalizedTime, $"frame {frame + 1}");
            AssertNear(new Vector3(expected[frame], 0, 0), _body.LocalPosition, $"frame {frame + 1}");
        }

        Assert.Equal("door_open", gate.CurrentStateName);
    }

    [Fact]
    public void Play_enters_a_state_at_once_from_its_start()
    {
        var gate = Gate(_root);
        _host.Step(2);
        // The bool must be true before Play. If it were false, the transition back to "closed"
        // would have its condition met and would take the machine out of "door_open" in the next
        // step.
        gate.SetBool("door_open", true);
        gate.Play("door_open");
        var info = gate.GetCurrentStateInfo(0);
        Assert.Equal("door_open", info.Name);
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(0f, info.NormalizedTime);
        // Play entered the state between frames, so both steps advance it: 2 * 0.125 s of 0.5 s
        // gives X = 0.5. After SetBool alone, the first step would only have entered the state.
        _host.Step(2);
        AssertNear(new Vector3(0.5f, 0, 0), _body.LocalPosition);
        // An unknown state name is reported by the return value, not by an exception, and leaves
        // the current state alone.
        Assert.False(gate.Play("no_such_state"));
        Assert.Equal("door_open", gate.CurrentStateName);
    }

    [Fact]
    public void Clearing_the_bool_blends_back_over_the_transition_time()
    {
        var gate = Gate(_root, closeBlend: 0.5f);
        gate.SetBool("door_open", true);
        _host.Step(6); // entered in frame 1, fully open by frame 5
        AssertNear(new Vector3(1, 0, 0), _body.LocalPosition);

        gate.SetBool("door_open", false);
        _host.Step(); // the transition is taken; the blend starts from the open pose
        Assert.Equal("closed", gate.CurrentStateName);
        AssertNear(new Vector3(1, 0, 0), _body.LocalPosition);
        // Two frames are 0.25 s of the 0.5 s blend, so the pose is half open (1) and half closed
        // (0). Two more frames complete it.
        _host.Step(2);
        AssertNear(new Vector3(0.5f, 0, 0), _body.LocalPosition);
        _host.Step(2);
        AssertNear(Vector3.Zero, _body.LocalPosition);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_normalised_time_and_speed_shortens_the_length()
    {
        var arm = new AnimationStateMachine();
        arm.AddClip(Hold("Idle", 0f));
        arm.AddClip(Slide("PutIn"));
        arm.AddState(new MachineState("idle", "Idle", loop: true));
        arm.AddState(new MachineState("put_in", "PutIn", speed: 2f));
        arm.AddBool("put_in");
        // A null source lets this transition start from whichever state is current.
        arm.AddTransition(new StateTransition(null, "put_in", [new TransitionCondition("put_in", true)]));
        arm.AddTransition(new StateTransition("put_in", "idle", exitTime: 1f));
        _root.AddComponent(arm);

        arm.SetBool("put_in", true);
        arm.Play("put_in");
        // Cleared before the first step, because the transition without a source state would
        // otherwise be free to enter "put_in" again once the machine is back in "idle".
        arm.SetBool("put_in", false);
        // The reported length takes speed into account: 0.5 s at speed 2 lasts 0.25 s, so a single
        // 0.125 s frame reaches 0.5 in normalised time.
        Assert.Equal(0.25f, arm.GetCurrentStateInfo(0).Length);
        _host.Step();
        Assert.Equal("put_in", arm.CurrentStateName);
        AssertNear(0.5f, arm.GetCurrentStateInfo(0).NormalizedTime);
        // The second frame brings normalised time to 1, which meets the exit time in that same
        // frame. With no blend, the pose is already that of "idle".
        _host.Step();
        Assert.Equal("idle", arm.CurrentStateName);
        AssertNear(Vector3.Zero, _body.LocalPosition);
    }

    [Fact]
    public void A_disabled_machine_holds_the_pose_and_keeps_its_parameters()
    {
        var gate = Gate(_root);
        gate.Enabled = false;
        gate.SetBool("door_open", true);
        _host.Step(3);
        Assert.Equal("closed", gate.CurrentStateName);
        // A position that neither clip produces shows that the disabled machine writes nothing to
        // the transform.
        _body.LocalPosition = new Vector3(5, 0, 0);
        _host.Step();
        AssertNear(new Vector3(5, 0, 0), _body.LocalPosition);

        gate.Enabled = true;
        Assert.True(gate.GetBool("door_open"));
        // The value set while disabled takes effect now: the first frame can take the transition
        // without the bool being set again.
        _host.Step(2);
        Assert.Equal("door_open", gate.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_read_false_and_only_layer_zero_exists()
    {
        var gate = Gate(_root);
        // Setting a bool that was not declared with AddBool is ignored; it doesn't create the
        // parameter.
        gate.SetBool("camera_move", true);
        Assert.False(gate.GetBool("camera_move"));
        Assert.Throws<ArgumentOutOfRangeException>(() => gate.GetCurrentStateInfo(1));
        // A transition needs at least one condition or an exit time, and the constructor enforces
        // this.
        Assert.Throws<ArgumentException>(() => new StateTransition("a", "b"));
    }

    [Fact]
    public void Copies_of_a_template_machine_run_apart()
    {
        var template = SceneObject.CreateTemplate("Dino");
        SceneObject.CreateChild("Body", template.Transform);
        Gate(template);

        var a = SceneObject.Instantiate(template, null, _host.Runtime);
        var b = SceneObject.Instantiate(template, null, _host.Runtime);
        a.GetComponent<AnimationStateMachine>()!.SetBool("door_open", true);
        // The first frame enters "door_open" in copy a, and the other two advance it by 0.25 s,
        // half of the slide.
        _host.Step(3);
        Assert.Equal("door_open", a.GetComponent<AnimationStateMachine>()!.CurrentStateName);
        Assert.Equal("closed", b.GetComponent<AnimationStateMachine>()!.CurrentStateName);
        Assert.False(b.GetComponent<AnimationStateMachine>()!.GetBool("door_open"));
        AssertNear(new Vector3(0.5f, 0, 0), a.Transform.Find("Body")!.LocalPosition);
        AssertNear(Vector3.Zero, b.Transform.Find("Body")!.LocalPosition);
    }
}
