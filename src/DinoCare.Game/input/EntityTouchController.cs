using DinoCare.Engine.Physics;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Picking, the first listener of the game state: a tap, long press, drag or finger event goes to the touch
/// receivers of the objects under the finger, found by a ray from the main camera through the event's position
/// against the "Entity" and "Component" layers, nearest first, until one takes it. Pinches are never picked.
/// </summary>
public sealed class EntityTouchController : Singleton<EntityTouchController>, IGestureListener
{
    /// <summary>The layer of dinosaurs and other creatures that can be picked.</summary>
    public const string ENTITY_LAYER = "Entity";

    /// <summary>The layer of machines, props and items that can be picked.</summary>
    public const string COMPONENT_LAYER = "Component";

    /// <summary>The layers picking considers; gains "Entity" and "Component" when the controller starts.</summary>
    public int mLayerMask;

    private readonly List<RaycastHit> mHits = [];
    private readonly RaySorter mSorter = new();

    public bool HandleGesture(SVGestureEvent gesture)
    {
        if (gesture is not (SVTapEvent or SVHoldEvent or SVFingerUpEvent or SVFingerDownEvent or SVFingerHoverEvent or SVDragEvent))
        {
            return false;
        }

        var camera = Runtime.Graphics.MainCamera;
        if (camera == null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(gesture.Position);
        PhysicsWorld.For(Runtime).RaycastAll(ray, mHits, float.PositiveInfinity, mLayerMask);
        mSorter.Sort(mHits);
        for (int i = 0; i < mHits.Count; i++)
        {
            if (HandleGestureOnObject(gesture, mHits[i].SceneObject))
            {
                mHits.Clear();
                return true;
            }
        }

        mHits.Clear();
        return false;
    }

    /// <summary>True when <paramref name="go"/> has a touch delegate whose receiver takes <paramref name="gesture"/>.</summary>
    public bool HandleGestureOnObject(SVGestureEvent gesture, SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var touch = go.GetComponent<SVTouchDelegate>();
        return touch != null && touch.OnTouch(gesture);
    }

    protected override void OnStart() => mLayerMask |= Layers.GetMask(ENTITY_LAYER, COMPONENT_LAYER);
}
