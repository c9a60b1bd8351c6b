namespace DinoCare.Game;

/// <summary>Marks a notification object, so that the hub can keep one template of each type.</summary>
public interface ISubject
{
}
