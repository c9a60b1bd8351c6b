namespace DinoCare.Engine.UI;

/// <summary>Told when the pointer this target was dragging goes up.</summary>
public interface IDragEndTarget
{
    void OnDragEnd(UiPointerEvent e);
}
