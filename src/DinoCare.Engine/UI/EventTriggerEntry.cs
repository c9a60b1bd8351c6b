namespace DinoCare.Engine.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: the listeners of one pointer event.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId)
    {
        EventId = eventId;
    }

    /// <summary>The event the entry answers.</summary>
    public EventTriggerType EventId { get; }

    /// <summary>Raised with the pointer's event each time the event reaches the trigger.</summary>
    public UiEvent<UiPointerEvent> Callback { get; } = new();
}
