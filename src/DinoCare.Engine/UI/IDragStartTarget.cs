namespace DinoCare.Engine.UI;

/// <summary>Told when a pressed pointer has moved past the drag threshold; the nearest drag target above the pressed element takes the drag.</summary>
public interface IDragStartTarget
{
    void OnDragStart(UiPointerEvent e);
}
