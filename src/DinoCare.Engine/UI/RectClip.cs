using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Clips what is drawn below this element to its rectangle (its axis-aligned bounds in the window), and
/// keeps pointers outside the rectangle from reaching the elements below. Used for scroll viewports.
/// </summary>
[Content.TemplateComponent("RectClip")]
public sealed class RectClip : Component
{
    protected internal override void OnCreate() => RectTransform.Of(SceneObject);
}
