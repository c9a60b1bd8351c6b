using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;

namespace DinoCare.Content.Bundles;

/// <summary>
/// Registers the engine components the species templates carry beyond the ones the engine registers
/// itself, and the game's own (screens and widgets) that UI templates carry (the park camera's swing among them). The program that reads the
/// bundles registers the same types under the same names.
/// </summary>
public static class ComponentTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<ClipPlayer>();
        ComponentRegistry.Register<NavAgent>();
        ComponentRegistry.Register<NavObstacle>();
        ComponentRegistry.Register<BoxCollider>();
        DinoCare.Game.GameComponents.Register();
    }
}
