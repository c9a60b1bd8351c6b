namespace DinoCare.Engine.UI;

/// <summary>Told on every move of a pointer this target is dragging.</summary>
public interface IDragTarget
{
    void OnDrag(UiPointerEvent e);
}
