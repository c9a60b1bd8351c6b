namespace DinoCare.Engine.UI;

/// <summary>Told when a pointer leaves this element and everything below it; a touch leaves when it lifts.</summary>
public interface IPointerExitTarget
{
    void OnPointerExit(UiPointerEvent e);
}
