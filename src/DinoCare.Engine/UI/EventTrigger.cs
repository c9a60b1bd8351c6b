using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Raises listeners for the pointer events that reach its object: one entry per event type, in the order the
/// entries were added (see <see cref="Add"/>). Components built on it (a press effect, say) run their own work
/// after the entries by overriding the handlers and calling the base first.
/// </summary>
[Content.TemplateComponent("EventTrigger")]
public class EventTrigger : Component, IPointerEnterTarget, IPointerExitTarget, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget
{
    [NotCopied]
    private readonly List<EventTriggerEntry> _entries = [];

    /// <summary>The entries, in the order they were added.</summary>
    public IReadOnlyList<EventTriggerEntry> Entries => _entries;

    /// <summary>Adds <paramref name="listener"/> to the entry of <paramref name="eventId"/>, creating the entry when there is none; returns the entry.</summary>
    public EventTriggerEntry Add(EventTriggerType eventId, Action<UiPointerEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = Find(eventId);
        if (entry == null)
        {
            entry = new EventTriggerEntry(eventId);
            _entries.Add(entry);
        }

        entry.Callback.AddListener(listener);
        return entry;
    }

    /// <summary>The entry of <paramref name="eventId"/>, or null.</summary>
    public EventTriggerEntry? Find(EventTriggerType eventId)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].EventId == eventId)
            {
                return _entries[i];
            }
        }

        return null;
    }

    public virtual void OnPointerEnter(UiPointerEvent e) => Raise(EventTriggerType.PointerEnter, e);

    public virtual void OnPointerExit(UiPointerEvent e) => Raise(EventTriggerType.PointerExit, e);

    public virtual void OnPointerDown(UiPointerEvent e) => Raise(EventTriggerType.PointerDown, e);

    public virtual void OnPointerUp(UiPointerEvent e) => Raise(EventTriggerType.PointerUp, e);

    public virtual void OnPointerClick(UiPointerEvent e) => Raise(EventTriggerType.PointerClick, e);

    /// <summary>Raises every entry of <paramref name="eventId"/> with <paramref name="e"/>.</summary>
    protected void Raise(EventTriggerType eventId, UiPointerEvent e)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].EventId == eventId)
            {
                _entries[i].Callback.Invoke(e);
            }
        }
    }
}
