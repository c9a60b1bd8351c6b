using DinoCare.Engine;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The folder downloaded content lives in, found the way start-up finds it: the launch's
/// <see cref="LaunchSettings.PersistentDataPath"/> when set, else the folder of the runtime's settings store,
/// else the platform's default data folder.
/// </summary>
internal static class PersistentDataFolder
{
    public static string Get(EngineRuntime? runtime = null)
    {
        runtime ??= EngineRuntime.CurrentOrNull;
        var launched = App.For(runtime)?.mLaunch.PersistentDataPath;
        if (!string.IsNullOrEmpty(launched))
        {
            return launched;
        }

        var settings = runtime?.Settings?.FilePath;
        return settings != null ? Path.GetDirectoryName(Path.GetFullPath(settings))! : PersistentData.DefaultFolder;
    }
}
