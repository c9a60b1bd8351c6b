using System.Numerics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Physics;

/// <summary>
/// A shape that ray casts can hit, placed by its object's world transform (position, rotation and scale)
/// and found on its object's layer. Only colliders that are active and enabled are hit. A ray that starts
/// inside a shape does not hit that shape.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>
    /// Intersects <paramref name="ray"/> (unit direction) with this shape within <paramref name="maxDistance"/>;
    /// on a hit gives the entry point, normal and distance.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IntersectWorld(ray, out var distance, out var point, out var normal) || distance > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    /// <summary>The first entry of the ray into the world-space shape, at a distance of zero or more.</summary>
    private protected abstract bool IntersectWorld(Ray ray, out float distance, out Vector3 point, out Vector3 normal);

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Runtime).Remove(this);
}
