using DinoCare.Engine;
using DinoCare.Engine.Rendering;

namespace DinoCare.Game;

/// <summary>Base of the dialog components.</summary>
public class UIGeneric : UIController<UIBinding>
{
    /// <summary>Sets the shadow distance of the sunlight of every world in <paramref name="runtime"/> (each screen has its own).</summary>
    public static void SetShadowDistance(EngineRuntime runtime, float distance)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var root in runtime.Roots)
        {
            if (root.GetComponentInChildren<DirectionalLight>(includeInactive: true) is { } light)
            {
                light.ShadowDistance = distance;
            }
        }
    }

    /// <summary>As above, in this screen's runtime.</summary>
    protected void SetShadowDistance(float distance)
    {
        if (SceneObject.Runtime is { } runtime)
        {
            SetShadowDistance(runtime, distance);
        }
    }
}
