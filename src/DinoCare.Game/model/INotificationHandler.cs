namespace DinoCare.Game;

/// <summary>Receives notifications of type <typeparamref name="T"/>.</summary>
public interface INotificationHandler<in T>
{
    void OnNotify(T message);
}
