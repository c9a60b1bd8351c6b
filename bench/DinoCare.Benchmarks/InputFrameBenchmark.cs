using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Benchmarks;

/// <summary>
/// The game's touch chain as start-up makes it (input system with its recognisers, the touch manager's bridge,
/// the game state, picking) over twelve pickable boxes on the "Entity" layer whose receivers decline, and a
/// listener after picking that takes drags (as the park camera's swing does). Goal: no allocation a frame
/// with no finger, with a finger held still, and with a finger dragging (a drag update, its ray cast against
/// the twelve boxes, the sort and the listener, every frame); nor with a finger turning a model through its
/// <see cref="TouchController"/> (as in the dinosaur viewer) on top of that.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmark
{
    private const int BoxCount = 12;
    private static readonly Vector2 Start = new(225, 400);

    private HeadlessHost _host = null!;
    private bool _ready;
    private TouchInput _touches = null!;
    private Swing _swing = null!;
    private TouchController? _turner;
    private bool _fingerDown;
    private Vector2 _at;
    private int _tick;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Setup();

    /// <summary>A finger down and dragging (four 10 px steps) before the measured frames start.</summary>
    [GlobalSetup(Targets = [nameof(HeldFrame), nameof(DragFrame)])]
    public void SetupDragging()
    {
        Setup();
        _fingerDown = true;
        _at = Start;
        Frames(2);
        for (int i = 0; i < 4; i++)
        {
            _at.X += 10f;
            Frames(1);
        }

        if (_swing.Drags == 0)
        {
            throw new InvalidOperationException("the drag did not reach the listener");
        }
    }

    /// <summary>As dragging, with a model under a touch controller that the finger turns.</summary>
    [GlobalSetup(Target = nameof(TurnFrame))]
    public void SetupTurning()
    {
        Setup();
        var model = new SceneObject("model", _host.Runtime);
        model.Transform.Position = new Vector3(0, 0, 10);
        _turner = SceneObject.CreateChild("TouchController", model.Transform).AddComponent<TouchController>();
        _turner.TurnOn(model.Transform, _host.Runtime.Graphics.MainCamera, isOneFingerRotatable: true, isTwoFingerScalable: true);
        SetupDragging();
        if (_turner.curGesture != TouchController.GestureControl.OneRotate)
        {
            throw new InvalidOperationException("the model is not being turned");
        }
    }

    private void Setup()
    {
        if (_ready)
        {
            return;
        }

        _ready = true;
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        _touches = GestureSystem.For(runtime).Touches;
        InputSystem.Ensure(runtime);
        var manager = new SceneObject("Manager", runtime);
        manager.AddComponent<EntityTouchController>();
        var state = manager.AddComponent<SVGameState>();
        state.Init();
        manager.AddComponent<SVTouchManager>().Init(state);
        _swing = new Swing();
        state.AddListener(_swing);

        var eye = new SceneObject("Camera", runtime);
        eye.Transform.LookAt(new Vector3(0, 0, 1));
        eye.AddComponent<Camera>().FarClip = 1000f;
        for (int i = 0; i < BoxCount; i++)
        {
            var box = new SceneObject("dino" + i, runtime) { Layer = Layers.Entity };
            box.Transform.Position = new Vector3((i % 4) - 1.5f, (i / 4) - 1f, 8f + i);
            box.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.5f);
            box.AddComponent<SVTouchDelegate>().touchBehavior = box.AddComponent<Declines>();
        }

        Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame with no finger on the screen.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        Frames(1);
        return _swing.Drags;
    }

    /// <summary>A frame with a finger held still during a drag (finger-stationary events only).</summary>
    [Benchmark]
    public int HeldFrame()
    {
        Frames(1);
        return _swing.Drags;
    }

    /// <summary>A frame in which the dragging finger moves a pixel: one drag update picked and handed on.</summary>
    [Benchmark]
    public int DragFrame()
    {
        _tick++;
        _at.X += (_tick & 1) == 0 ? 1f : -1f;
        Frames(1);
        return _swing.Drags;
    }

    /// <summary>A frame in which the finger moves a pixel and the touch controller turns its model too.</summary>
    [Benchmark]
    public float TurnFrame()
    {
        DragFrame();
        return _turner!.targetCamDistance;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _touches.BeginFrame(_host.Runtime.Time.UnscaledTime);
            if (_fingerDown)
            {
                _touches.Report(0, _at);
            }

            _touches.EndFrame();
            _host.Step();
        }
    }

    private sealed class Swing : IGestureListener
    {
        public int Drags { get; private set; }

        public bool HandleGesture(SVGestureEvent gesture)
        {
            if (gesture is not SVDragEvent)
            {
                return false;
            }

            Drags++;
            return true;
        }
    }

    private sealed class Declines : SVTouchBehavior
    {
        public override bool OnTouch(SVGestureEvent e) => false;
    }
}
