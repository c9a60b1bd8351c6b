/*
 * Sends simulated touches through the input system, SVTouchManager and SVGameState to a
 * CameraSwingManager, then reads where its camera stands. The constructor hands the game state to
 * GlobalManager before it makes the swing, and adds the After listener last. After therefore
 * journals in _after just the gestures that the swing let pass, which is how the tests tell a
 * handled drag from an ignored one.
 */
using System.Numerics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Input;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// The park camera's swing on the game's real touch chain (input stack, touch manager, game state with picking
/// first): a drag moves the camera along x by the pixels over 60 within its bounds and goes no further; switched off
/// or with the park hidden, drags pass on to the listeners after it.
/// </summary>
public sealed class CameraSwingTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly TouchDriver _touch;
    private readonly CameraSwingManager _swing;
    private readonly List<string> _after = [];

    public CameraSwingTests()
    {
        _game.CreateManagers();
        var manager = _game.Host.Runtime.FindRoot("Manager")!;
        InputSystem.Ensure(_game.Host.Runtime);
        manager.AddComponent<EntityTouchController>();
        var state = manager.AddComponent<SVGameState>();
        state.Init();
        manager.AddComponent<SVTouchManager>().Init(state);
        GlobalManager.Instance!.SetGameState(state);

        var world = new SceneObject("model_hud", _game.Host.Runtime);
        var camera = SceneObject.CreateChild("ParkCamera", world.Transform);
        camera.Transform.Position = new Vector3(100f, 4.6f, -25f);
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraSwingManager>();
        _swing = camera.GetComponent<CameraSwingManager>()!;
        _swing.min = 50f;
        _swing.max = 160f;
        state.AddListener(new After(_after));
        _touch = new TouchDriver(_game.Host);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The swing sits on the camera's own object, so its position is the camera's.
    /// </summary>
    private Vector3 At => _swing.Transform.Position;

    /// <summary>
    /// The drag also runs 35 pixels along y, so an unchanged camera height shows that this part is
    /// ignored.
    /// </summary>
    private void Drag(float dx, int frames = 30)
    {
        _touch.Press(0, new Vector2(100f, 400f));
        _touch.Move(0, new Vector2(dx, 35f), frames);
        _touch.Release(0, 2);
    }

    [Fact]
    public void It_listens_after_picking_and_is_the_swing_of_its_runtime()
    {
        Assert.Same(_swing, CameraSwingManager.For(_game.Host.Runtime));
        var listeners = GlobalManager.Instance!.GetGameState()!.mListenerList;
        Assert.Equal([typeof(EntityTouchController), typeof(CameraSwingManager), typeof(After)], listeners.Select(l => l.GetType()));

        // Destroying the swing must also take it off the listener list and out of For, or gestures
        // would still go to a destroyed component.
        _swing.SceneObject.Destroy();
        _game.Host.Step();
        Assert.DoesNotContain(listeners, l => l is CameraSwingManager);
        Assert.Null(CameraSwingManager.For(_game.Host.Runtime));
    }

    /// <summary>
    /// 600 pixels over 60 are 10 units, so 100 becomes 110. From 155 the same drag would reach 165
    /// and stops at 160; from 52 the reverse would reach 42 and stops at 50. 9000 pixels are 150
    /// units and stop at 160 too.
    /// </summary>
    [Theory]
    [InlineData(100f, 600f, 110f)]
    [InlineData(100f, -600f, 90f)]
    [InlineData(100f, 300f, 105f)]
    [InlineData(155f, 600f, 160f)]
    [InlineData(52f, -600f, 50f)]
    [InlineData(100f, 9000f, 160f)]
    public void A_drag_of_60_pixels_moves_the_camera_one_unit_along_x_within_its_bounds_and_nothing_else(float from, float dx, float to)
    {
        _swing.Transform.Position = new Vector3(from, 4.6f, -25f);

        Drag(dx);

        Assert.Equal(to, At.X, 3);
        Assert.Equal((4.6f, -25f), (At.Y, At.Z));
        // A drag cut short by a bound still counts as handled and does not reach the next
        // listener.
        Assert.DoesNotContain(_after, e => e.StartsWith("drag", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_it_leaves_the_camera_and_lets_every_drag_pass_on()
    {
        _swing.SwitchStatus(false);

        Drag(600f);

        Assert.Equal(100f, At.X);
        Assert.Contains("drag", _after);
        // Emptied so that the last check sees the second drag alone.
        _after.Clear();

        _swing.SwitchStatus(true);
        Drag(600f);
        Assert.Equal(110f, At.X, 3);
        Assert.DoesNotContain("drag", _after);
    }

    [Fact]
    public void With_the_park_hidden_drags_pass_on_and_the_camera_stays()
    {
        // Hides the world above the camera, not the camera itself, so the swing has to go by the
        // whole hierarchy. The gestures are handed to it directly, which shows its answer without
        // the touch chain.
        _swing.SceneObject.Transform.Parent!.SceneObject.SetActive(false);

        Assert.False(_swing.HandleGesture(new SVDragEvent()));
        _swing.SceneObject.Transform.Parent.SceneObject.SetActive(true);
        Assert.True(_swing.HandleGesture(new SVDragEvent()));
        // Even when visible it claims the drag and not the tap, which stays free for other
        // listeners.
        Assert.False(_swing.HandleGesture(new SVTapEvent()));
    }

    /// <summary>A listener after the swing, writing down what reaches it.</summary>
    private sealed class After(List<string> journal) : IGestureListener
    {
        public bool HandleGesture(SVGestureEvent gesture)
        {
            journal.Add(gesture is SVDragEvent ? "drag" : gesture.GetType().Name);
            // Never claims a gesture, so the journal does not change how the chain behaves.
            return false;
        }
    }
}
