/*
 * Checks the singleton base class through a private manager type, on a headless host made anew for
 * each test. Instance is static, so it outlives a single test, and the tests rely on an instance
 * whose object or runtime is gone counting as none. They cover who wins when two instances exist,
 * what is destroyed with the loser, and when a successor may take over. Dispose closes the host
 * after each test.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_instance_wins_caches_its_transform_and_survives_scene_changes()
    {
        // The manager starts under a parent so that the null parent asserted at the end proves
        // that adding the component detached its object.
        var child = SceneObject.CreateChild("Manager", new SceneObject("Parent", _host.Runtime).Transform);
        var first = child.AddComponent<TestManager>();

        Assert.Same(first, TestManager.Instance);
        Assert.Same(child.Transform, first.trans);
        Assert.True(child.SurvivesSceneChanges);
        Assert.Null(child.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duplicate_is_destroyed_with_its_object_only_when_it_sits_on_another_object(bool sameObject)
    {
        var home = new SceneObject("Manager", _host.Runtime);
        var first = home.AddComponent<TestManager>();
        var other = sameObject ? home : new SceneObject("Other", _host.Runtime);
        // Only the separate object gets a bystander; it shows that the whole object goes down, not
        // just the duplicate component.
        var bystander = sameObject ? null : other.AddComponent<Bystander>();

        var duplicate = other.AddComponent<TestManager>();
        // One step passes before the asserts, so a destruction that completes during the step is
        // counted too.
        _host.Step();

        Assert.Same(first, TestManager.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.False(home.IsDestroyed);
        Assert.Equal(!sameObject, other.IsDestroyed);
        if (bystander != null)
        {
            Assert.True(bystander.IsDestroyed);
        }
    }

    [Theory]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    [InlineData("dispose runtime")]
    public void A_gone_instance_counts_as_none_and_the_next_one_takes_its_place(string how)
    {
        var obj = new SceneObject("Manager", _host.Runtime);
        var first = obj.AddComponent<TestManager>();
        var host = _host;
        switch (how)
        {
            case "destroy component":
                first.DestroyImmediate();
                break;
            case "destroy object":
                obj.DestroyImmediate();
                break;
            default:
                _host.Dispose();
                host = new HeadlessHost();
                break;
        }

        Assert.Null(TestManager.Instance);
        var second = new SceneObject("Manager2", host.Runtime).AddComponent<TestManager>();
        Assert.Same(second, TestManager.Instance);
        // Only a replacement host is closed here. In the runtime case _host is disposed a second
        // time by Dispose, so its disposal has to tolerate repetition.
        if (host != _host)
        {
            host.Dispose();
        }
    }

    [Fact]
    public void An_instance_on_an_inactive_object_takes_over_at_its_first_activation()
    {
        var obj = new SceneObject("Manager", _host.Runtime);
        // Deactivating before the component is added keeps it from registering, which the null
        // Instance below confirms.
        obj.SetActive(false);
        var manager = obj.AddComponent<TestManager>();
        Assert.Null(TestManager.Instance);

        obj.SetActive(true);
        Assert.Same(manager, TestManager.Instance);
    }

    private sealed class TestManager : Singleton<TestManager>
    {
    }

    private sealed class Bystander : Component
    {
    }
}
