using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
[Content.TemplateComponent("Button")]
public sealed class Button : UiSelectable, IPointerClickTarget, ISubmitTarget
{
    /// <summary>Raised by a click (or <see cref="Press"/>) while the button is interactable.</summary>
    [field: NotCopied]
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(UiPointerEvent e) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code (keyboard or controller submit): raises <see cref="OnClick"/> when interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
