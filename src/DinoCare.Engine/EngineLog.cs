using DinoCare.Engine.Services;

namespace DinoCare.Engine;

/// <summary>The engine's own warnings and errors; they go to the game's <see cref="Log"/>.</summary>
public static class EngineLog
{
    public static void Info(string message) => Log.Info(message);

    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message) => Log.Error(message);
}
