namespace DinoCare.Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry answers.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
}
