namespace DinoCare.Game;

/// <summary>A notification handler made of a callback; keep it to unsubscribe later.</summary>
public class NotificationFunctor<T> : INotificationHandler<T>
{
    public Action<T>? functor;

    public NotificationFunctor(Action<T>? functor)
    {
        this.functor = functor;
    }

    public void OnNotify(T message) => functor?.Invoke(message);
}
