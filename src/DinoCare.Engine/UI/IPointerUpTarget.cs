namespace DinoCare.Engine.UI;

/// <summary>Told when the pointer that went down on this target goes up (wherever it is then), or when a drag by another target takes it over.</summary>
public interface IPointerUpTarget
{
    void OnPointerUp(UiPointerEvent e);
}
