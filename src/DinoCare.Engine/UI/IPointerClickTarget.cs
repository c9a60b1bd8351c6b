namespace DinoCare.Engine.UI;

/// <summary>Told when a pointer goes down and up on this target without a drag taking it over; the event's click count tells double clicks.</summary>
public interface IPointerClickTarget
{
    void OnPointerClick(UiPointerEvent e);
}
