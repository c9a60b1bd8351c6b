using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>Lets code that holds only a component take down the whole scene object it sits on.</summary>
public sealed class DestroyManual : Component
{
    /// <summary>Destroys this component's scene object (and everything on and below it) at the end of the frame.</summary>
    public void DestroyObject() => SceneObject.Destroy();
}
