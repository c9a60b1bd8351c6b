using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Sits on the object whose collider picking hits (on the "Entity" or "Component" layer) and hands the touch to
/// its <see cref="touchBehavior"/>, which the template may place on that object or elsewhere in the model.
/// </summary>
[TemplateComponent("SVTouchDelegate")]
public sealed class SVTouchDelegate : Component
{
    /// <summary>The receiver; set in the object's template.</summary>
    public SVTouchBehavior? touchBehavior;

    /// <summary>False without a live receiver, otherwise the receiver's answer.</summary>
    public bool OnTouch(SVGestureEvent e)
    {
        var behavior = touchBehavior;
        return behavior != null && !behavior.IsDestroyed && behavior.OnTouch(e);
    }
}
