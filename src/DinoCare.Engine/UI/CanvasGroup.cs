using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Settings for an element and everything below it: an opacity that multiplies theirs, whether the
/// controls below respond, and whether pointers stop at them at all (false lets pointers pass through to
/// what is behind, or to the world).
/// </summary>
[Content.TemplateComponent("CanvasGroup")]
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity 0..1 multiplying the elements below.</summary>
    public float Alpha
    {
        get => field;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>False makes every control below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False makes pointers pass through every element below.</summary>
    public bool BlocksPointers { get; set; } = true;

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);
}
