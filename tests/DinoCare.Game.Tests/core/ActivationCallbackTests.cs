/*
 * Checks helpers that tie a callback or a component to a scene object: Lazyload waits for the
 * object's first activation, RunInNextUpdate waits for the next frame, and GetOrCreateComponent
 * avoids duplicates. Both callbacks raise the shared counter, and the host's Step moves time on,
 * so each test can tell what ran at once from what needed a frame.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class ActivationCallbackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private int _calls;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("active")]
    [InlineData("inactive")]
    [InlineData("inactive parent")]
    public void Lazyload_runs_once_when_the_object_is_first_active(string state)
    {
        var parent = new SceneObject("Parent", _host.Runtime);
        var obj = SceneObject.CreateChild("Panel", parent.Transform);
        // The object counts as inactive when only its parent is off, so that case must switch the
        // parent and leave the child's own flag alone.
        var switched = state == "inactive parent" ? parent : obj;
        if (state != "active")
        {
            switched.SetActive(false);
        }

        Lazyload.Install(obj.AddComponent<BaseView>(), () => _calls++);

        if (state == "active")
        {
            // On an active object the callback has run before Install returns, and no component is
            // left behind.
            Assert.Equal(1, _calls);
            Assert.Null(obj.GetComponent<Lazyload>());
            return;
        }

        // Passing frames alone must not trigger the callback.
        _host.Step();
        Assert.Equal(0, _calls);
        Assert.NotNull(obj.GetComponent<Lazyload>());

        switched.SetActive(true);
        // Runs inside SetActive, without a frame; the component's removal is checked only after
        // the following step.
        Assert.Equal(1, _calls);
        _host.Step();
        Assert.Null(obj.GetComponent<Lazyload>());

        switched.SetActive(false);
        switched.SetActive(true);
        _host.Step();
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void RunInNextUpdate_runs_once_in_the_next_frame_and_removes_itself()
    {
        var obj = new SceneObject("Obj", _host.Runtime);
        obj.AddComponent(new RunInNextUpdate { fn = () => _calls++ });
        Assert.Equal(0, _calls);

        _host.Step();
        Assert.Equal(1, _calls);
        Assert.Null(obj.GetComponent<RunInNextUpdate>());
        _host.Step(3);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void GetOrCreateComponent_reuses_an_existing_component_and_adds_a_missing_one()
    {
        var obj = new SceneObject("Obj", _host.Runtime);
        var made = obj.GetOrCreateComponent<BaseView>();
        Assert.NotNull(made);
        Assert.Same(made, obj.GetOrCreateComponent<BaseView>());
        Assert.Single(obj.Components);
        // Called as an extension method, it accepts a null object and answers null.
        Assert.Null(((SceneObject?)null).GetOrCreateComponent<BaseView>());
    }
}
