using System.Runtime.CompilerServices;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// On the park's camera: a drag moves the camera sideways along x, 60 screen pixels to a world unit, within
/// <see cref="min"/>..<see cref="max"/>; its height and depth stay. While switched off it lets every gesture pass.
/// It listens to the game's gesture state from its creation to its destruction.
/// </summary>
[TemplateComponent("CameraSwingManager")]
public sealed class CameraSwingManager : Component, IGestureListener
{
    /// <summary>Screen pixels of drag per world unit of camera travel.</summary>
    public const float PIXELS_PER_UNIT = 60f;

    private static readonly ConditionalWeakTable<EngineRuntime, CameraSwingManager> sInstances = new();

    /// <summary>The swing made last in the current runtime (the park's), or none.</summary>
    public static CameraSwingManager? Instance => For(EngineRuntime.CurrentOrNull);

    /// <summary>Lowest world x of the camera.</summary>
    public float min;

    /// <summary>Highest world x of the camera.</summary>
    public float max;

    [NotCopied]
    public Camera? mCamera;

    /// <summary>Dragging moves the camera only while true.</summary>
    [NotCopied]
    public bool mStatus = true;

    /// <summary>The swing made last in <paramref name="runtime"/> and not destroyed since, or none.</summary>
    public static CameraSwingManager? For(EngineRuntime? runtime) =>
        runtime != null && sInstances.TryGetValue(runtime, out var swing) && !swing.IsDestroyed ? swing : null;

    public void SwitchStatus(bool enabled) => mStatus = enabled;

    /// <summary>
    /// A drag moves the camera and is taken; anything else, any gesture while switched off, and any gesture while
    /// the park is hidden (the visitor is in the lab or the nursery) is left to the other listeners.
    /// </summary>
    public bool HandleGesture(SVGestureEvent gesture)
    {
        if (!mStatus || gesture == null || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        if (gesture is SVDragEvent drag)
        {
            Swing(drag.Delta.X);
            return true;
        }

        return false;
    }

    /// <summary>Moves the camera by a drag of <paramref name="deltaX"/> screen pixels, clamped to the bounds.</summary>
    public void Swing(float deltaX)
    {
        var t = (mCamera != null ? mCamera.Transform : Transform);
        var p = t.Position;
        float x = p.X + (deltaX / PIXELS_PER_UNIT);
        if (x > max)
        {
            x = max;
        }

        if (x < min)
        {
            x = min;
        }

        t.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        sInstances.AddOrUpdate(Runtime, this);
        mCamera = SceneObject.GetComponent<Camera>();
        GlobalManager.For(Runtime)?.GetGameState()?.AddListener(this);
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Runtime is { } runtime && sInstances.TryGetValue(runtime, out var current) && current == this)
        {
            sInstances.Remove(runtime);
        }

        GlobalManager.For(SceneObject.Runtime)?.GetGameState()?.RemoveListener(this);

        base.OnDestroy();
    }
}
