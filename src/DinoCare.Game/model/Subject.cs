namespace DinoCare.Game;

/// <summary>
/// A notification type that is its own subject: it keeps the handlers that want it and carries the payload
/// of one broadcast. <typeparamref name="T"/> is the derived notification type itself.
/// </summary>
public class Subject<T> : ISubject
    where T : Subject<T>, new()
{
    public Subject()
    {
        self = (T)this;
        handlers = [];
    }

    /// <summary>This object seen as its notification type.</summary>
    public T self { get; }

    /// <summary>The subscribers in subscription order, without duplicates.</summary>
    public List<INotificationHandler<T>> handlers { get; private set; }

    /// <summary>Adds <paramref name="handler"/> unless it is already subscribed; always true.</summary>
    public bool Subscribe(INotificationHandler<T> handler)
    {
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
        }

        return true;
    }

    /// <summary>Removes <paramref name="handler"/>; true also when it was not subscribed.</summary>
    public bool Unsubscribe(INotificationHandler<T> handler) => !handlers.Contains(handler) || handlers.Remove(handler);

    /// <summary>
    /// Delivers this object to every handler, in order. Broadcast a <see cref="Clone"/> (as the hub's
    /// Notification does), so handlers may subscribe or unsubscribe while it runs.
    /// </summary>
    public void Broadcast()
    {
        foreach (var handler in handlers)
        {
            handler.OnNotify(self);
        }
    }

    /// <summary>Delivers this object to one handler.</summary>
    public void Notify(INotificationHandler<T>? handler) => handler?.OnNotify(self);

    /// <summary>A new notification with a snapshot of the handlers.</summary>
    public T Clone()
    {
        var copy = new T();
        ((Subject<T>)copy).handlers = [.. handlers];
        return copy;
    }
}
