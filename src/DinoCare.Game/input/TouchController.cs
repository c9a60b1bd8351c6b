using System.Collections;
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Input;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Lets the player turn, move and scale a model with the fingers (the dinosaur viewer, the DNA lab): one finger
/// turns it about the vertical axis (or moves it), two fingers that move the same way turn or move it, two that
/// move apart or together scale it. Reads the touches itself, every frame, leaving out fingers the UI took.
/// Sits on a child named "TouchController" of the model; does nothing without a <see cref="controlTarget"/>.
/// </summary>
[TemplateComponent("TouchController")]
public sealed partial class TouchController : Component
{
    /// <summary>Degrees of turn per screen width of finger movement, before the square law.</summary>
    public const float rotateSpeed = 270f;

    /// <summary>Pixels each of two fingers must move from where it was recorded before a two-finger manipulation is chosen.</summary>
    public const float gestureEnableDistanceThreshold = 10f;

    /// <summary>Seconds a one-finger move waits before it follows the finger.</summary>
    public const float ONE_MOVE_DELAY_SECONDS = 0.1f;

    /// <summary>Depth in world units in front of the camera at which screen movement is turned into world movement.</summary>
    public const float RELATIVE_TOUCH_DEPTH = 300f;

    /// <summary>A two-finger move covers this fraction of its world movement per unit of camera distance (2 in 1000).</summary>
    public const float TWO_MOVE_FACTOR = 2f / 1000f;

    /// <summary>Scale the six-argument <see cref="TurnOn(Transform, Engine.Rendering.Camera, bool, bool, bool, bool)"/> gives the target.</summary>
    public Vector3 normalScale = Vector3.One;

    public Vector3 minScale = new(0.5f, 0.5f, 0.5f);

    public Vector3 maxScale = new(2f, 2f, 2f);

    /// <summary>Whether scaling is held within <see cref="minScale"/>..<see cref="maxScale"/> (by the x scale).</summary>
    public bool scaleLimit;

    public Transform? controlTarget;

    public Engine.Rendering.Camera? cameraTarget;

    public bool isOneFingerDraggable;

    public bool isTwoFingerDraggable;

    public bool isTwoFingerScalable;

    public bool isOneFingerRotatable;

    public bool isTwoFingerRotatable;

    /// <summary>Where each finger went down, or where it was when the current manipulation started (window pixels).</summary>
    public readonly Dictionary<int, Vector2> originalPosition = [];

    public GestureControl curGesture = GestureControl.NoTouch;

    /// <summary>Distance between the main camera and the target, refreshed every frame.</summary>
    public float targetCamDistance;

    private static readonly WaitSeconds sOneMoveDelay = new(ONE_MOVE_DELAY_SECONDS);

    private Routine? mManipulation;

    /// <summary>Controls <paramref name="target"/> with the four manipulations named; the target takes <see cref="normalScale"/>.</summary>
    public void TurnOn(Transform target, Engine.Rendering.Camera? cam, bool isOneFingerDraggable, bool isTwoFingerDraggable, bool isTwoFingerScalable, bool isTwoFingerRotatable)
    {
        ArgumentNullException.ThrowIfNull(target);
        Stop(GestureControl.NoTouch);
        controlTarget = target;
        cameraTarget = cam;
        this.isOneFingerDraggable = isOneFingerDraggable;
        this.isTwoFingerDraggable = isTwoFingerDraggable;
        this.isTwoFingerScalable = isTwoFingerScalable;
        this.isTwoFingerRotatable = isTwoFingerRotatable;
        target.LocalScale = normalScale;
    }

    /// <summary>Controls <paramref name="target"/>: one-finger turning and two-finger scaling as told.</summary>
    public void TurnOn(Transform target, Engine.Rendering.Camera? cam, bool isOneFingerRotatable, bool isTwoFingerScalable)
    {
        ArgumentNullException.ThrowIfNull(target);
        Stop(GestureControl.NoTouch);
        controlTarget = target;
        cameraTarget = cam;
        this.isOneFingerRotatable = isOneFingerRotatable;
        this.isTwoFingerScalable = isTwoFingerScalable;
    }

    /// <summary>Controls this component's own object (its turn reset) with the main camera; one finger turns it.</summary>
    public void TurnOn()
    {
        Stop(GestureControl.NoTouch);
        Transform.LocalRotation = Quaternion.Identity;
        controlTarget = Transform;
        cameraTarget = Runtime.Graphics.MainCamera;
        isOneFingerRotatable = true;
    }

    public void TurnOff()
    {
        Stop(GestureControl.NoTouch);
        controlTarget = null;
        cameraTarget = null;
    }

    /// <summary>
    /// Splits a screen movement into the world movement across the view (along the camera's horizontal right) and
    /// the world movement in depth (along the camera's horizontal forward, signed as the screen movement goes up
    /// or down), both measured at <see cref="RELATIVE_TOUCH_DEPTH"/> in front of the main camera.
    /// </summary>
    public void GetRelativeTouch(Vector2 delta, out Vector3 xMovement, out Vector3 yMovement)
    {
        xMovement = Vector3.Zero;
        yMovement = Vector3.Zero;
        var camera = Runtime.Graphics.MainCamera;
        if (delta == Vector2.Zero || camera == null)
        {
            return;
        }

        var w = camera.ScreenToWorldPoint(new Vector3(delta.X, delta.Y, RELATIVE_TOUCH_DEPTH)) -
                camera.ScreenToWorldPoint(new Vector3(0f, 0f, RELATIVE_TOUCH_DEPTH));
        var f = Flat(camera.Transform.Forward);
        if (f == Vector3.Zero)
        {
            xMovement = w;
            return;
        }

        f = Vector3.Normalize(f);
        var across = Vector3.Cross(Vector3.UnitY, f);
        xMovement = Vector3.Dot(w, across) / across.LengthSquared() * across;
        var rest = w - xMovement;
        if (rest == Vector3.Zero)
        {
            return;
        }

        var reference = rest.Y != 0f ? Vector3.UnitY : f;
        yMovement = Vector3.Dot(reference, Vector3.Normalize(rest)) > 0f ? rest.Length() * f : rest.Length() * -f;
    }

    protected override void OnUpdate()
    {
        var target = controlTarget;
        if (target == null)
        {
            return;
        }

        var touches = GestureSystem.For(Runtime).Touches;
        var fingers = touches.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.WentDown && !f.Claimed)
            {
                originalPosition[f.Id] = f.Position;
            }
            else if (f.WentUp)
            {
                originalPosition.Remove(f.Id);
            }
        }

        Advance(touches.ActiveFingers.Count);
        var camera = Runtime.Graphics.MainCamera;
        if (camera != null && controlTarget != null)
        {
            targetCamDistance = Vector3.Distance(camera.Transform.Position, controlTarget.Position);
        }
    }

    protected override void OnDisable() => Stop(curGesture);

    /// <summary>The manipulation state machine, by the number of fingers on the screen.</summary>
    private void Advance(int touchCount)
    {
        switch (curGesture)
        {
            case GestureControl.NoTouch:
                if (touchCount == 1 && isOneFingerRotatable)
                {
                    Start(GestureControl.OneRotate, OnOneRotate());
                }
                else if (touchCount == 1 && isOneFingerDraggable)
                {
                    Start(GestureControl.OneMove, OnOneMove());
                }
                else if (touchCount == 2)
                {
                    Stop(GestureControl.TwoWait);
                }

                break;
            case GestureControl.OneMove:
            case GestureControl.OneRotate:
                if (touchCount == 2)
                {
                    Stop(GestureControl.TwoWait);
                }
                else if (touchCount != 1)
                {
                    Stop(GestureControl.OutOfControl);
                }

                break;
            case GestureControl.TwoWait:
                if (touchCount != 2)
                {
                    Stop(GestureControl.OutOfControl);
                }
                else
                {
                    ChooseTwoFingerGesture();
                }

                break;
            case GestureControl.TwoMove:
            case GestureControl.TwoRotate:
            case GestureControl.TwoScale:
                if (touchCount != 2)
                {
                    Stop(GestureControl.OutOfControl);
                }

                break;
            case GestureControl.OutOfControl:
                if (touchCount == 0)
                {
                    Stop(GestureControl.NoTouch);
                }

                break;
        }
    }

    /// <summary>Once both fingers are past the threshold: the same way is a turn or a move (by the larger world part), opposite ways a scale.</summary>
    private void ChooseTwoFingerGesture()
    {
        var active = GestureSystem.For(Runtime).Touches.ActiveFingers;
        var a = active[0];
        var b = active[1];
        if (!originalPosition.TryGetValue(a.Id, out var fromA) || !originalPosition.TryGetValue(b.Id, out var fromB))
        {
            return;
        }

        var moveA = a.Position - fromA;
        var moveB = b.Position - fromB;
        if (moveA.Length() <= gestureEnableDistanceThreshold || moveB.Length() <= gestureEnableDistanceThreshold)
        {
            return;
        }

        if (Vector2.Dot(moveA, moveB) > 0f)
        {
            GetRelativeTouch(moveA + moveB, out var across, out var depth);
            if (across.LengthSquared() > depth.LengthSquared())
            {
                Choose(GestureControl.TwoRotate, isTwoFingerRotatable, OnTwoRotate);
            }
            else
            {
                Choose(GestureControl.TwoMove, isTwoFingerDraggable, OnTwoMove);
            }
        }
        else
        {
            Choose(GestureControl.TwoScale, isTwoFingerScalable, OnTwoScale);
        }
    }

    /// <summary>A gesture chosen but not allowed still takes its state: the fingers then do nothing until lifted.</summary>
    private void Choose(GestureControl gesture, bool allowed, Func<IEnumerator> manipulation)
    {
        if (allowed)
        {
            Start(gesture, manipulation());
        }
        else
        {
            Stop(gesture);
        }
    }

    private void Start(GestureControl gesture, IEnumerator manipulation)
    {
        Stop(gesture);
        mManipulation = StartRoutine(manipulation);
    }

    private void Stop(GestureControl next)
    {
        if (mManipulation != null)
        {
            StopRoutine(mManipulation);
            mManipulation = null;
        }

        curGesture = next;
    }

    private IEnumerator OnOneMove()
    {
        yield return sOneMoveDelay;
        RecordTouches();
        while (Holds(1))
        {
            var camera = cameraTarget;
            var target = controlTarget;
            if (camera != null && target != null)
            {
                var move = Active()[0].DeltaPosition;
                var direction = (camera.Transform.Right * (move.X / Runtime.ScreenWidth)) +
                                (camera.Transform.Up * (-move.Y / Runtime.ScreenHeight)); // screen y runs down
                target.Position += direction * targetCamDistance;
            }

            yield return null;
        }
    }

    private IEnumerator OnOneRotate()
    {
        var from = controlTarget?.Rotation ?? Quaternion.Identity;
        RecordTouches();
        while (Holds(1))
        {
            var f = Active()[0];
            Turn(from, (f.Position - originalPosition[f.Id]) / Runtime.ScreenWidth * rotateSpeed);
            yield return null;
        }
    }

    private IEnumerator OnTwoRotate()
    {
        var from = controlTarget?.Rotation ?? Quaternion.Identity;
        RecordTouches();
        while (Holds(2))
        {
            var a = Active()[0];
            var b = Active()[1];
            var sum = a.Position - originalPosition[a.Id] + (b.Position - originalPosition[b.Id]);
            Turn(from, sum * 0.5f / Runtime.ScreenWidth * rotateSpeed);
            yield return null;
        }
    }

    private IEnumerator OnTwoMove()
    {
        var from = controlTarget?.Position ?? Vector3.Zero;
        RecordTouches();
        while (Holds(2))
        {
            var a = Active()[0];
            var b = Active()[1];
            GetRelativeTouch(a.Position - originalPosition[a.Id] + (b.Position - originalPosition[b.Id]), out _, out var depth);
            var camera = Runtime.Graphics.MainCamera;
            if (depth != Vector3.Zero && camera != null && controlTarget != null)
            {
                var forward = camera.Transform.Forward;
                var f = Flat(forward);
                if (Vector3.Dot(depth, forward) <= 0f)
                {
                    f = -f;
                }

                controlTarget.Position = from + (f * depth.Length() * targetCamDistance * TWO_MOVE_FACTOR);
            }

            yield return null;
        }
    }

    private IEnumerator OnTwoScale()
    {
        var from = controlTarget?.LocalScale ?? Vector3.One;
        RecordTouches();
        if (!Holds(2))
        {
            yield break;
        }

        var a0 = Active()[0];
        var b0 = Active()[1];
        float recorded = Vector2.Distance(originalPosition[a0.Id], originalPosition[b0.Id]);
        while (Holds(2) && recorded > 0f)
        {
            var target = controlTarget;
            if (target != null)
            {
                var scale = from * (Vector2.Distance(Active()[0].Position, Active()[1].Position) / recorded);
                if (scaleLimit && scale.X > maxScale.X)
                {
                    scale = maxScale;
                }
                else if (scaleLimit && scale.X < minScale.X)
                {
                    scale = minScale;
                }

                target.LocalScale = scale;
            }

            yield return null;
        }
    }

    /// <summary>Turns the target from <paramref name="from"/> about the vertical axis by the square of the horizontal world part of <paramref name="delta"/>.</summary>
    private void Turn(Quaternion from, Vector2 delta)
    {
        var target = controlTarget;
        var camera = Runtime.Graphics.MainCamera;
        if (target == null || camera == null)
        {
            return;
        }

        GetRelativeTouch(delta, out var h, out _);
        if (h == Vector3.Zero)
        {
            return;
        }

        var n = Vector3.Cross(Vector3.Normalize(h), Vector3.UnitY);
        float degrees = h.LengthSquared() / MathF.PI;
        if (Vector3.Dot(n, camera.Transform.Forward) >= 0f)
        {
            degrees = -degrees;
        }

        target.Rotation = from * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Engine.Mathematics.MathUtil.Deg2Rad);
    }

    private IReadOnlyList<Finger> Active() => GestureSystem.For(Runtime).Touches.ActiveFingers;

    /// <summary>The manipulation goes on while exactly <paramref name="count"/> fingers touch and each is recorded.</summary>
    private bool Holds(int count)
    {
        var active = Active();
        if (active.Count != count)
        {
            return false;
        }

        for (int i = 0; i < active.Count; i++)
        {
            if (!originalPosition.ContainsKey(active[i].Id))
            {
                return false;
            }
        }

        return true;
    }

    private void RecordTouches()
    {
        var active = Active();
        for (int i = 0; i < active.Count; i++)
        {
            originalPosition[active[i].Id] = active[i].Position;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
