using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Base of the components that drive a screen through its binding.</summary>
public abstract class AbstractUIController : Component
{
}
