using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Runs a callback once, at the component's first per-frame update, then removes itself.</summary>
public sealed class RunInNextUpdate : Component
{
    /// <summary>The callback to run.</summary>
    public Action? fn;

    protected override void OnUpdate()
    {
        var f = fn;
        fn = null;
        f?.Invoke();
        Destroy();
    }
}
