using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the outward unit surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The scene object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
