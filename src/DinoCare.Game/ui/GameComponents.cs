using DinoCare.Engine.Content;

namespace DinoCare.Game;

/// <summary>
/// Registers the game's own template components (the screens, the transition, the widgets) with the engine's
/// registry, so that templates the content builder writes can carry them and the game can read them back.
/// The builder calls it before writing, the UI manager before its first dialog; calling it again does nothing.
/// </summary>
public static class GameComponents
{
    private static readonly Lazy<int> sRegistered = new(() => ComponentRegistry.RegisterAssembly(typeof(GameComponents).Assembly));

    /// <summary>Registers every component type of the game marked as a template component; returns how many there are.</summary>
    public static int Register() => sRegistered.Value;
}
