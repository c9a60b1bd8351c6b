namespace DinoCare.Engine.UI;

/// <summary>Told when a pointer goes down on this element or an element below it (the nearest such target takes the press).</summary>
public interface IPointerDownTarget
{
    void OnPointerDown(UiPointerEvent e);
}
