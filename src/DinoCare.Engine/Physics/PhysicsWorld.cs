using System.Runtime.CompilerServices;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Physics;

/// <summary>
/// The active and enabled colliders of one runtime and the ray casts against them. Colliders join when they
/// are enabled and leave when disabled; casts read their transforms as they are at the moment of the call.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, PhysicsWorld> Worlds = new();
    private readonly List<Collider> _colliders = [];
    private readonly List<RaycastHit> _scratch = [];

    private PhysicsWorld()
    {
    }

    /// <summary>The colliders in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The world of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Worlds.GetValue(runtime, static _ => new PhysicsWorld());
    }

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that <paramref name="ray"/> enters within
    /// <paramref name="maxDistance"/>, one hit per collider, nearest first (equal distances keep the order in
    /// which the colliders were enabled). A new array each call.
    /// </summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        _scratch.Clear();
        RaycastAll(ray, _scratch, maxDistance, layerMask);
        var result = _scratch.ToArray();
        _scratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/>, into <paramref name="results"/> (cleared first); returns the hit count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f || maxDistance < 0f)
        {
            return 0;
        }

        var unitRay = new Ray(ray.Origin, System.Numerics.Vector3.Normalize(dir));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Layers.InMask(c.SceneObject.Layer, layerMask) || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.Raycast(unitRay, maxDistance, out var hit))
            {
                // Insertion keeps equal distances in collider order; hit lists are short.
                int at = results.Count;
                while (at > 0 && results[at - 1].Distance > hit.Distance)
                {
                    at--;
                }

                results.Insert(at, hit);
            }
        }

        return results.Count;
    }

    /// <summary>The nearest hit of <see cref="RaycastAll(Ray, float, int)"/>; false when there is none.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f || maxDistance < 0f)
        {
            return false;
        }

        var unitRay = new Ray(ray.Origin, System.Numerics.Vector3.Normalize(dir));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Layers.InMask(c.SceneObject.Layer, layerMask) || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.Raycast(unitRay, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c) => _colliders.Remove(c);
}
