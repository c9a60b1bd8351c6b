namespace DinoCare.Game;

/// <summary>
/// The notification hub: one template per notification type, made on its first subscription and kept
/// for good. Subscribers unsubscribe before they are destroyed; the hub does not notice destroyed handlers.
/// </summary>
public class SubjectAggregation
{
    /// <summary>The template of each notification type.</summary>
    public readonly Dictionary<Type, ISubject?> msgTemplates = [];

    /// <summary>Subscribes <paramref name="handler"/> to <typeparamref name="T"/>; false only when the type's entry is empty.</summary>
    public bool Subscribe<T>(INotificationHandler<T> handler)
        where T : Subject<T>, new()
    {
        if (!msgTemplates.TryGetValue(typeof(T), out var entry))
        {
            entry = new T();
            msgTemplates[typeof(T)] = entry;
        }

        return entry is T template && template.Subscribe(handler);
    }

    /// <summary>Subscribes a callback; returns the handler to unsubscribe with.</summary>
    public NotificationFunctor<T> Subscribe<T>(Action<T> func)
        where T : Subject<T>, new()
    {
        var handler = new NotificationFunctor<T>(func);
        Subscribe(handler);
        return handler;
    }

    /// <summary>Unsubscribes <paramref name="handler"/>; true when nobody ever subscribed to <typeparamref name="T"/>.</summary>
    public bool Unsubscribe<T>(INotificationHandler<T> handler)
        where T : Subject<T>, new()
    {
        if (!msgTemplates.TryGetValue(typeof(T), out var entry) || entry is not T template)
        {
            return true;
        }

        return template.Unsubscribe(handler);
    }

    /// <summary>
    /// A notification to fill in and broadcast: a copy of the template with a snapshot of its subscribers,
    /// or a new one with no handlers (not stored) when nobody has subscribed.
    /// </summary>
    public T Notification<T>()
        where T : Subject<T>, new()
    {
        return msgTemplates.TryGetValue(typeof(T), out var entry) && entry is T template ? template.Clone() : new T();
    }
}
