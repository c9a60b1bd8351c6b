namespace DinoCare.Engine.UI;

/// <summary>Told when a pointer comes over this element or an element below it.</summary>
public interface IPointerEnterTarget
{
    void OnPointerEnter(UiPointerEvent e);
}
