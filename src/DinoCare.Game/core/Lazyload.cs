using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Runs a callback once, the first time a scene object is active in the hierarchy.</summary>
public sealed class Lazyload : Component
{
    /// <summary>The callback to run.</summary>
    public Action? fn;

    /// <summary>
    /// Calls <paramref name="fn"/> now when <paramref name="obj"/> is active in the hierarchy, else the
    /// first time it becomes active.
    /// </summary>
    public static void Install(SceneObject? obj, Action? fn)
    {
        if (obj == null)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            fn?.Invoke();
            return;
        }

        obj.AddComponent(new Lazyload { fn = fn });
    }

    /// <summary>Same as <see cref="Install(SceneObject?, Action?)"/> for the component's scene object.</summary>
    public static void Install(Component? component, Action? fn) => Install(component?.SceneObject, fn);

    protected override void OnEnable()
    {
        var f = fn;
        fn = null;
        f?.Invoke();
        Destroy();
    }
}
