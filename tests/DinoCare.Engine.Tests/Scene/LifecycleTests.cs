/*
 * Pins down the order and conditions in which the runtime calls component callbacks. Tests attach
 * Probe components through Add, drive the runtime with Step or by activating, reparenting and
 * destroying objects, and compare the shared _log with an expected sequence. The log is often
 * cleared after the setup so that only the callbacks under test remain. WithoutFixed removes
 * fixed-step entries where their number is beside the point. xUnit builds a new instance for each
 * test, so host and log start fresh.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    // 0.05 s frames: two fixed steps of 0.02 s in the first frame, then 2 or 3 as the remainder accumulates.
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f);
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_frame_runs_as_the_current_runtime_of_its_own_runtime_and_the_flow_gets_its_own_back()
    {
        // Creating a second host makes its runtime the current one in this flow, which the last
        // assertion relies on.
        using var other = new HeadlessHost(frameSeconds: 0.05f);
        var seen = new List<string>();
        // These probes keep their own default logs, since only the hooks writing to seen matter
        // here.
        var mine = new SceneObject("mine", _host.Runtime).AddComponent<Probe>();
        var theirs = new SceneObject("theirs", other.Runtime).AddComponent<Probe>();
        mine.DuringUpdate = _ => seen.Add(EngineRuntime.Current == _host.Runtime ? "mine" : "other");
        theirs.DuringUpdate = _ => seen.Add(EngineRuntime.Current == other.Runtime ? "theirs" : "other");

        // Alternating the hosts shows that the current runtime is switched for each step and not
        // left over from the previous one.
        _host.Step();
        other.Step();
        _host.Step();

        Assert.Equal(["mine", "theirs", "mine"], seen);
        Assert.Same(other.Runtime, EngineRuntime.Current); // made last in this flow
    }

    [Fact]
    public void Added_to_an_active_object_creates_and_enables_at_once_then_starts_before_the_first_fixed_step()
    {
        var obj = new SceneObject("A", _host.Runtime);
        Add(obj, "a");
        Assert.Equal(["a:Create", "a:Enable"], _log);

        _log.Clear();
        _host.Step();
        // Start precedes the fixed steps. A 0.05 s frame holds two steps of 0.02 s, leaving 0.01 s
        // for the next frame.
        Assert.Equal(["a:Start", "a:Fixed", "a:Fixed", "a:Update", "a:Late"], _log);
    }

    [Fact]
    public void Added_while_inactive_is_created_only_at_first_activation_and_disabled_on_every_deactivation()
    {
        var parent = new SceneObject("P", _host.Runtime);
        var child = SceneObject.CreateChild("C", parent.Transform);
        parent.SetActive(false);
        Add(child, "c");
        // The parent's probe is added after the child's, yet the parent's callbacks come first
        // below: activation follows the hierarchy, not the order of adding.
        Add(parent, "p");
        _host.Step();
        Assert.Empty(_log);

        parent.SetActive(true);
        Assert.Equal(["p:Create", "p:Enable", "c:Create", "c:Enable"], _log);

        _log.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // A second activation brings no Create, because creation happens once in a component's
        // life.
        Assert.Equal(["p:Disable", "c:Disable", "p:Enable", "c:Enable"], _log);

        _log.Clear();
        _host.Step();
        _host.Step();
        // Enabled twice and stepped twice, the component still starts just once.
        Assert.Equal(1, _log.Count(e => e == "c:Start"));
    }

    [Fact]
    public void Disabling_a_component_skips_its_updates_and_re_enabling_does_not_start_it_again()
    {
        var obj = new SceneObject("A", _host.Runtime);
        var a = Add(obj, "a");
        _host.Step();
        a.Enabled = false;
        // Clearing after the switch drops the Disable entry, so the next frame must leave the log
        // wholly empty, fixed steps included.
        _log.Clear();
        _host.Step();
        Assert.Equal(Array.Empty<string>(), _log);

        a.Enabled = true;
        _host.Step();
        // Enable is logged by the setter itself, before the step adds anything.
        Assert.Equal("a:Enable", _log[0]);
        Assert.Contains("a:Update", _log);
        Assert.DoesNotContain("a:Start", _log);
    }

    [Fact]
    public void Destroy_during_an_update_lets_the_frame_finish_then_disables_and_destroys_at_its_end()
    {
        var a = Add(new SceneObject("A", _host.Runtime), "a");
        var b = Add(new SceneObject("B", _host.Runtime), "b");
        _host.Step();
        _log.Clear();
        // a updates before b, so b is marked for destruction while its own update in this frame is
        // still to come.
        a.DuringUpdate = self => b.SceneObject.Destroy();

        _host.Step();
        // b still gets its Update and Late, and its Disable and Destroy follow only after every
        // Late call.
        Assert.Equal(["a:Update", "b:Update", "a:Late", "b:Late", "b:Disable", "b:Destroy"], WithoutFixed());
        Assert.True(b.SceneObject.IsDestroyed);

        _log.Clear();
        a.DuringUpdate = null;
        _host.Step();
        Assert.DoesNotContain(_log, e => e.StartsWith("b:", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_parent_disables_the_subtree_top_down_then_destroys_it_top_down()
    {
        var parent = new SceneObject("P", _host.Runtime);
        var child = SceneObject.CreateChild("C", parent.Transform);
        var grandchild = SceneObject.CreateChild("G", child.Transform);
        Add(parent, "p");
        Add(child, "c");
        Add(grandchild, "g");
        _log.Clear();

        parent.DestroyImmediate();
        // All three are disabled before the first is destroyed, so an OnDestroy never runs while
        // part of the subtree is still enabled.
        Assert.Equal(["p:Disable", "c:Disable", "g:Disable", "p:Destroy", "c:Destroy", "g:Destroy"], _log);
        Assert.True(grandchild.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Runtime.Roots);
    }

    [Fact]
    public void A_component_never_created_gets_no_destroy_callback()
    {
        var obj = new SceneObject("A", _host.Runtime);
        obj.SetActive(false);
        Add(obj, "a");
        // The object was inactive when the probe was added, so OnCreate never ran and there is
        // nothing for OnDestroy to pair with.
        obj.DestroyImmediate();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_next_frame_before_its_first_update()
    {
        var obj = new SceneObject("A", _host.Runtime);
        var a = Add(obj, "a");
        _host.Step();
        a.DuringUpdate = self =>
        {
            // The hook removes itself first, otherwise each later update would add another probe.
            self.DuringUpdate = null;
            Add(obj, "late");
        };
        _log.Clear();
        _host.Step();
        // The new probe is created and enabled at once but gets neither Update nor Late in the
        // frame that added it.
        Assert.Equal(["a:Update", "late:Create", "late:Enable", "a:Late"], WithoutFixed());

        _log.Clear();
        _host.Step();
        // Being first in the log also places Start ahead of the fixed steps of that frame.
        Assert.Equal("late:Start", _log[0]);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_game_time_and_are_capped_per_frame()
    {
        var a = Add(new SceneObject("A", _host.Runtime), "a");
        // Counted over many frames because a single frame may hold two or three steps, depending
        // on the remainder carried over.
        int fixedSteps = 0;
        for (int i = 0; i < 20; i++)
        {
            _log.Clear();
            _host.Step();
            fixedSteps += _log.Count(e => e == "a:Fixed");
        }

        // 20 frames of 0.05 s = 1.0 s = 50 steps of 0.02 s (allowing for the float remainder).
        Assert.InRange(fixedSteps, 49, 50);

        _log.Clear();
        // Uncapped, 10 s would need 500 steps of 0.02 s.
        _host.Runtime.Step(10f); // a stall: game time is cut and the steps capped
        Assert.Equal(FixedStepCap, _log.Count(e => e == "a:Fixed"));
        Assert.NotNull(a);
    }

    [Fact]
    public void Focus_and_pause_reach_active_enabled_components_only()
    {
        Add(new SceneObject("A", _host.Runtime), "a");
        var off = new SceneObject("B", _host.Runtime);
        Add(off, "b");
        // Deactivated before the log is cleared, so b's Disable entry does not disturb the
        // comparison.
        off.SetActive(false);
        _log.Clear();

        _host.Runtime.SetFocus(false);
        _host.Runtime.SetPaused(true);
        // Repeating the same pause state must not notify again, hence the single Pause entry
        // expected.
        _host.Runtime.SetPaused(true);
        Assert.Equal(["a:Focus=False", "a:Pause=True"], _log);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var inactive = new SceneObject("Off", _host.Runtime);
        inactive.SetActive(false);
        var obj = new SceneObject("A", _host.Runtime);
        Add(obj, "a");
        _log.Clear();

        obj.Transform.SetParent(inactive.Transform);
        Assert.False(obj.ActiveInHierarchy);
        // A null parent makes the object a root again, and it becomes active because its own
        // active flag was never changed.
        obj.Transform.SetParent(null);
        Assert.Equal(["a:Disable", "a:Enable"], _log);
        Assert.Contains(obj, _host.Runtime.Roots);
    }

    /// <summary>
    /// The count of fixed steps varies with the accumulated remainder, so exact sequences are
    /// compared without them.
    /// </summary>
    private List<string> WithoutFixed() => [.. _log.Where(e => !e.EndsWith(":Fixed", StringComparison.Ordinal))];

    /// <summary>
    /// Taken from the engine's constant, so the stall test follows a change of the cap.
    /// </summary>
    private const int FixedStepCap = Timing.FrameTime.MaxFixedStepsPerFrame;

    private Probe Add(SceneObject obj, string label)
    {
        // Fields are set before the component is attached so that creation is recorded.
        var p = new Probe { Log = _log, Label = label };
        // On an active object this call already runs OnCreate and OnEnable, so both are in the log
        // when Add returns.
        obj.AddComponent(p);
        return p;
    }
}
