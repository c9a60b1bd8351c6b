/*
 * Checks that a state machine keeps its definition, and none of its running state, when its
 * template is instantiated, copied to another object or written out and read back. The constructor
 * builds one template with three states, two bools and transitions by condition and by exit time;
 * the tests compare copies of it by their properties, by their written bytes and by stepping them
 * side by side. The asset table must hold the same clip objects as the machine, since writing and
 * reading both go through it. Damaged text must make the read fail with a message that names the
 * problem.
 */
using System.Numerics;
using System.Text;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using static DinoCare.Engine.Tests.Animation.ClipFixtures;

namespace DinoCare.Engine.Tests.Animation;

/// <summary>A state machine built in code on a template, copied and written to a template file and read back.</summary>
public sealed class MachineTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new(Frame);
    /// <summary>
    /// Links clip names to clip objects for the writer and the reader. A name missing here fails
    /// the read, as the "Lost" row in Faults shows.
    /// </summary>
    private readonly AssetNames _clips = new();
    private readonly SceneObject _template;

    public MachineTemplateTests()
    {
        AnimationClip[] clips = [Hold("Closed", 0f), Slide("Open"), Rise("Lift")];
        foreach (var clip in clips)
        {
            // The very objects given to the machine below are registered, which lets a test expect
            // the clips read back to be the same references.
            _clips.Add(clip.Name, clip);
        }

        _template = SceneObject.CreateTemplate("Gate");
        SceneObject.CreateChild("Body", _template.Transform);
        var machine = _template.AddComponent<AnimationStateMachine>();
        foreach (var clip in clips)
        {
            machine.AddClip(clip);
        }

        // The default state is not the first one added, and "lifted" starts true.
        machine.AddState(new MachineState("door_open", "Open"));
        machine.AddState(new MachineState("closed", "Closed", loop: true));
        machine.AddState(new MachineState("lift", "Lift", speed: 2f));
        // Overrides the rule that the first state added is the starting one; without this line the
        // machine would start in "door_open".
        machine.DefaultState = "closed";
        machine.AddBool("door_open");
        machine.AddBool("lifted", initialValue: true);
        machine.AddTransition(new StateTransition("closed", "door_open", [new TransitionCondition("door_open", true)]));
        // Has no condition, so reaching the end of the clip is enough to leave "door_open".
        machine.AddTransition(new StateTransition("door_open", "lift", exitTime: 1f));
        // Waits for "lifted" to become false. As that bool starts true, the machine stays in
        // "lift" until a test clears it.
        machine.AddTransition(new StateTransition("lift", "closed", [new TransitionCondition("lifted", false)], blendSeconds: 0.25f));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_machine_read_back_from_its_template_file_has_the_same_definition_and_moves_as_a_direct_copy()
    {
        var read = TemplateReader.Read(TemplateWriter.Write(_template, _clips), "gate", _clips);
        var machine = read.GetComponent<AnimationStateMachine>()!;
        var original = _template.GetComponent<AnimationStateMachine>()!;
        Assert.Equal(original.Clips, machine.Clips); // the same clip assets, by reference
        // States and transitions are compared through Describe, which reduces each to plain
        // values, so the check does not depend on object identity.
        Assert.Equal(original.States.Select(Describe), machine.States.Select(Describe));
        Assert.Equal(original.Transitions.Select(Describe), machine.Transitions.Select(Describe));
        Assert.Equal([new MachineParameter("door_open", false), new MachineParameter("lifted", true)], machine.Parameters);
        Assert.Equal("closed", machine.DefaultState);
        // Writing the tree that was read must give the same bytes again, which also covers content
        // that the checks above don't look at.
        Assert.Equal(TemplateWriter.Write(_template, _clips), TemplateWriter.Write(read, _clips));

        var direct = SceneObject.Instantiate(_template, null, _host.Runtime);
        var copy = SceneObject.Instantiate(read, null, _host.Runtime);
        var a = direct.GetComponent<AnimationStateMachine>()!;
        var b = copy.GetComponent<AnimationStateMachine>()!;
        var states = new List<string>();
        for (int frame = 0; frame < 12; frame++)
        {
            // Both machines get the same input before the shared step, so any difference in state
            // or pose comes from the written and read definition.
            foreach (var m in new[] { a, b })
            {
                // Set before the step of frame 2, which enters "door_open" at time 0. Frames 3 to
                // 6 add 0.125 s each, so the 0.5 s clip ends and "lift" begins in frame 6.
                if (frame == 2)
                {
                    m.SetBool("door_open", true);
                }
                else if (frame == 9)
                {
                    // Clearing "lifted" allows the return to "closed". "door_open" must be cleared
                    // as well, or the condition for leaving "closed" would still hold and the door
                    // would open again.
                    m.SetBool("lifted", false);
                    m.SetBool("door_open", false);
                }
            }

            _host.Step();
            Assert.Equal(a.GetCurrentStateInfo(0), b.GetCurrentStateInfo(0));
            AssertNear(direct.Transform.Find("Body")!.LocalPosition, copy.Transform.Find("Body")!.LocalPosition, $"frame {frame}");
            states.Add(b.CurrentStateName);
        }

        // Default state first; the bool opens the door; its exit time lifts; clearing both bools closes again.
        Assert.Equal(["closed", "closed", "door_open", "door_open", "door_open", "door_open", "lift", "lift", "lift", "closed", "closed", "closed"], states);
    }

    [Fact]
    public void Copies_of_a_running_machine_start_as_new_ones_whether_copied_or_written_and_read_back()
    {
        var live = SceneObject.Instantiate(_template, null, _host.Runtime);
        var machine = live.GetComponent<AnimationStateMachine>()!;
        machine.SetBool("door_open", true);
        // Frame 1 enters "door_open" and frame 5 reaches its end and enters "lift", where the
        // machine stays because "lifted" is still true.
        _host.Step(8);
        Assert.Equal("lift", machine.CurrentStateName);

        // Written as it is now, the tree differs from the template only in the pose the machine gave it.
        live.Transform.Find("Body")!.LocalPosition = Vector3.Zero;
        var read = TemplateReader.Read(TemplateWriter.Write(live, _clips), "gate", _clips);
        // The live machine is in "lift" with "door_open" set, yet the bytes match those of the
        // template: neither the current state nor changed bool values are written, only the
        // initial ones.
        Assert.Equal(TemplateWriter.Write(_template, _clips), TemplateWriter.Write(read, _clips));
        // Both copies are created before the loop body runs, so the second is also stepped while
        // the first is tested. It stays in "closed" because its own bools have not been touched.
        foreach (var copy in new[] { SceneObject.Instantiate(live, null, _host.Runtime), SceneObject.Instantiate(read, null, _host.Runtime) })
        {
            var m = copy.GetComponent<AnimationStateMachine>()!;
            Assert.Equal("closed", m.CurrentStateName);
            Assert.False(m.GetBool("door_open"));
            Assert.True(m.GetBool("lifted"));
            _host.Step(2);
            Assert.Equal("closed", m.CurrentStateName);
            AssertNear(Vector3.Zero, copy.Transform.Find("Body")!.LocalPosition);
            m.SetBool("door_open", true);
            // One frame enters the state and two advance the slide by 0.25 s of 0.5 s, giving X =
            // 0.5.
            _host.Step(3);
            Assert.Equal("door_open", m.CurrentStateName);
            AssertNear(new Vector3(0.5f, 0f, 0f), copy.Transform.Find("Body")!.LocalPosition);
        }

        // The running machine was stepped along with the copies and must not have been affected by
        // their bools.
        Assert.Equal("lift", machine.CurrentStateName);
        Assert.True(machine.GetBool("door_open"));
    }

    [Fact]
    public void A_machine_copied_onto_a_live_object_enters_its_default_state_and_answers_its_bools()
    {
        var source = _template.GetComponent<AnimationStateMachine>()!;
        var (root, body) = Rig(_host.Runtime);
        // CopyTo returns the new component on the target, which is in its default state before any
        // frame has run.
        var machine = source.CopyTo(root);
        Assert.Same(machine, root.GetComponent<AnimationStateMachine>());
        Assert.Equal("closed", machine.CurrentStateName);
        machine.SetBool("door_open", true);
        _host.Step(3);
        Assert.Equal("door_open", machine.CurrentStateName);
        AssertNear(new Vector3(0.5f, 0f, 0f), body.LocalPosition);
        Assert.False(source.GetBool("door_open"));
    }

    [Fact]
    public void A_machine_that_goes_live_before_it_has_states_enters_its_default_state_once_it_has_them()
    {
        var (root, body) = Rig(_host.Runtime);
        // A starting position that the clip does not use, so that reaching 0.25 later proves the
        // machine wrote the pose.
        body.LocalPosition = new Vector3(3f, 0f, 0f);
        var machine = root.AddComponent<AnimationStateMachine>();
        _host.Step();
        // A live machine without states can be stepped without failing and reports an empty state
        // name.
        Assert.Equal("", machine.CurrentStateName);

        machine.AddClip(Hold("Closed", 0.25f));
        machine.AddState(new MachineState("closed", "Closed", loop: true));
        // No DefaultState is set, so the step enters the first state added and applies its pose in
        // the same frame.
        _host.Step();
        Assert.Equal("closed", machine.CurrentStateName);
        AssertNear(new Vector3(0.25f, 0f, 0f), body.LocalPosition);
    }

    /// <summary>
    /// Each row holds text to find in the written template, its replacement and a part of the
    /// expected message. The opening quote in "Value" matters: it keeps that row from matching
    /// inside "InitialValue". Setting the exit time to null damages the one transition that has no
    /// condition to fall back on.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"exitTime\": 1", "\"exitTime\": null", "needs a condition or an exit time" },
        { "\"speed\": 2", "\"speed\": \"fast\"", "speed: expected a number" },
        { "\"InitialValue\": true", "\"InitialValue\": 1", "InitialValue: expected true or false" },
        { "\"name\": \"lift\"", "\"title\": \"lift\"", "a MachineState needs \"name\"" },
        { "\"Value\": false", "\"Value\": false, \"Also\": 1", "unknown key \"Also\" in a TransitionCondition" },
        { "\"asset\": \"Lift\"", "\"asset\": \"Lost\"", "asset 'Lost' (AnimationClip) not found" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_machine_in_a_template_file_fails_the_read(string find, string replace, string problem)
    {
        var json = Encoding.UTF8.GetString(TemplateWriter.Write(_template, _clips));
        // Replace returns the text unchanged when nothing matches, so this check makes a row that
        // no longer fits the written format fail here, with a clear cause.
        Assert.Contains(find, json, StringComparison.Ordinal);
        var damaged = Encoding.UTF8.GetBytes(json.Replace(find, replace, StringComparison.Ordinal));
        var e = Assert.Throws<TemplateLoadException>(() => TemplateReader.Read(damaged, "gate", _clips));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    private static (string, string, bool, float) Describe(MachineState s) => (s.Name, s.ClipName, s.Loop, s.Speed);

    /// <summary>
    /// Writes a missing source state as "*" and a missing exit time as "-", so that null differs
    /// from an actual name or number.
    /// </summary>
    private static string Describe(StateTransition t) =>
        $"{t.From ?? "*"}>{t.To} [{string.Join(",", t.Conditions)}] exit {t.ExitTime?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"} blend {t.BlendSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
