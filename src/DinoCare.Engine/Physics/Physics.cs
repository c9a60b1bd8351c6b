using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>Ray casts against the colliders of the current runtime (<see cref="EngineRuntime.Current"/>); see <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>Every hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        PhysicsWorld.For(EngineRuntime.Current).RaycastAll(ray, maxDistance, layerMask);

    /// <summary>The nearest hit, or false.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        PhysicsWorld.For(EngineRuntime.Current).Raycast(ray, out hit, maxDistance, layerMask);
}
