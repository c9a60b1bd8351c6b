using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Input;

/// <summary>
/// The touch chain as start-up makes it (input system, picking, game state, touch manager) on a headless
/// runtime, a camera at the origin looking along +z, and a recording listener after picking (where the park
/// camera's swing sits). Objects placed with <see cref="Place"/> stand on the camera's centre line.
/// </summary>
internal sealed class TouchFixture : IDisposable
{
    /// <summary>The centre of the 450×800 screen, on the camera's line of sight.</summary>
    public static readonly Vector2 Centre = new(225, 400);

    public TouchFixture()
    {
        Input = InputSystem.Ensure(Host.Runtime);
        var manager = new SceneObject("Manager", Host.Runtime);
        Picking = manager.AddComponent<EntityTouchController>();
        State = manager.AddComponent<SVGameState>();
        State.Init();
        Touch = manager.AddComponent<SVTouchManager>();
        Touch.Init(State);
        State.AddListener(Next);

        var eye = new SceneObject("Camera", Host.Runtime);
        eye.Transform.LookAt(new Vector3(0, 0, 1));
        Camera = eye.AddComponent<Camera>();
        Camera.FarClip = 1000f;
        Driver = new TouchDriver(Host);
        Host.Step(); // components start: picking takes its layers
    }

    public HeadlessHost Host { get; } = new();

    public InputSystem Input { get; }

    public EntityTouchController Picking { get; }

    public SVGameState State { get; }

    public SVTouchManager Touch { get; }

    public Camera Camera { get; }

    public TouchDriver Driver { get; }

    /// <summary>Every event that reached the listener after picking, as "Kind" or "Kind:phase".</summary>
    public Recorder Next { get; } = new();

    /// <summary>A one-unit box at depth <paramref name="z"/> on <paramref name="layer"/>; with a delegate and, unless told not to, a receiver.</summary>
    public Receiver? Place(string name, float z, int layer, bool withDelegate = true, bool withReceiver = true, bool takes = false)
    {
        var box = new SceneObject(name, Host.Runtime) { Layer = layer };
        box.Transform.Position = new Vector3(0, 0, z);
        box.AddComponent<BoxCollider>();
        if (!withDelegate)
        {
            return null;
        }

        var touch = box.AddComponent<SVTouchDelegate>();
        if (!withReceiver)
        {
            return null;
        }

        var receiver = box.AddComponent<Receiver>();
        receiver.Label = name;
        receiver.Takes = takes;
        touch.touchBehavior = receiver;
        return receiver;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A short name for an event: its class without "SV" and "Event", with its phase when it has one.</summary>
    public static string Describe(SVGestureEvent e)
    {
        var kind = e.GetType().Name["SV".Length..^"Event".Length];
        return e is SVDragEvent or SVPinchEvent ? kind + ":" + e.Phase : kind;
    }

    internal sealed class Recorder : IGestureListener
    {
        public List<string> Seen { get; } = [];

        public Vector2 DragSum { get; private set; }

        public float PinchSum { get; private set; }

        public List<Vector2> Positions { get; } = [];

        public bool HandleGesture(SVGestureEvent gesture)
        {
            Seen.Add(Describe(gesture));
            Positions.Add(gesture.Position);
            if (gesture is SVDragEvent drag)
            {
                DragSum += drag.Delta;
            }
            else if (gesture is SVPinchEvent pinch)
            {
                PinchSum += pinch.DistanceDelta;
            }

            return true;
        }

        /// <summary>What was seen, repeats in a row written once.</summary>
        public string Compact() => string.Join(' ', Seen.Where((s, i) => i == 0 || Seen[i - 1] != s));
    }
}
