using System.Runtime.CompilerServices;
using DinoCare.Engine;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Base of every long-lived manager component. Each engine runtime has its own instance: the first one created
/// in a runtime wins, is reachable through <see cref="Instance"/> (in the current runtime) or <see cref="For"/>
/// and survives scene changes; a later duplicate on another scene object takes that whole object down with it,
/// a duplicate on the instance's own object removes only itself.
/// </summary>
/// <remarks>
/// Derived types that override <see cref="OnCreate"/> call the base first, and set themselves up only
/// when <see cref="Instance"/> is this component (a duplicate is already on its way out). An instance that has been
/// destroyed (or whose runtime has been disposed) no longer counts: the next one created takes its place.
/// </remarks>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The instance of each runtime; an entry goes with its runtime.</summary>
    private static readonly ConditionalWeakTable<EngineRuntime, T> sInstances = new();

    /// <summary>The instance's own transform, cached when it becomes the instance.</summary>
    public Transform trans = null!;

    /// <summary>The live instance of the current runtime (<see cref="EngineRuntime.CurrentOrNull"/>), or none.</summary>
    public static T? Instance => For(EngineRuntime.CurrentOrNull);

    /// <summary>The live instance of <paramref name="runtime"/>, or none.</summary>
    public static T? For(EngineRuntime? runtime)
    {
        if (runtime == null || !sInstances.TryGetValue(runtime, out var instance))
        {
            return null;
        }

        if (IsGone(instance))
        {
            sInstances.Remove(runtime);
            return null;
        }

        return instance;
    }

    protected override void OnCreate()
    {
        var runtime = Runtime;
        var current = For(runtime);
        if (current == null)
        {
            sInstances.AddOrUpdate(runtime, (T)this);
            SceneObject.SurviveSceneChanges();
            trans = Transform;
            return;
        }

        if (current == this)
        {
            return;
        }

        if (current.SceneObject != SceneObject)
        {
            SceneObject.Destroy();
        }
        else
        {
            Destroy();
        }
    }

    private static bool IsGone(T instance) =>
        instance.IsDestroyed || instance.SceneObject.IsDestroyed || instance.SceneObject.Runtime is not { IsDisposed: false };
}
