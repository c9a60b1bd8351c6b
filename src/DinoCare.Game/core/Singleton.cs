using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Base of every long-lived manager component. The first instance created wins, is reachable through
/// <see cref="Instance"/> and survives scene changes; a later duplicate on another scene object takes that
/// whole object down with it, a duplicate on the instance's own object removes only itself.
/// </summary>
/// <remarks>
/// Derived types that override <see cref="OnCreate"/> call the base first, and set themselves up only
/// when <see cref="Instance"/> is this component (a duplicate is already on its way out). An instance that has been
/// destroyed (or whose runtime has been disposed) no longer counts: the next one created takes its place.
/// </remarks>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The live instance, or none.</summary>
    protected static T? _instance;

    /// <summary>The instance's own transform, cached when it becomes the instance.</summary>
    public Transform trans = null!;

    /// <summary>The live instance, or none.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance != null && IsGone(_instance))
            {
                _instance = null;
            }

            return _instance;
        }
    }

    protected override void OnCreate()
    {
        var current = Instance;
        if (current == null)
        {
            _instance = (T)this;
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
