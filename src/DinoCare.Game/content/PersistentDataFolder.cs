using DinoCare.Engine;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The folder downloaded content lives in, found the way start-up finds it: <see cref="App.PersistentDataPath"/>
/// when set, else the folder of the runtime's settings store, else the platform's default data folder.
/// </summary>
internal static class PersistentDataFolder
{
    public static string Get(EngineRuntime? runtime = null)
    {
        if (!string.IsNullOrEmpty(App.PersistentDataPath))
        {
            return App.PersistentDataPath;
        }

        var settings = (runtime ?? EngineRuntime.CurrentOrNull)?.Settings?.FilePath;
        return settings != null ? Path.GetDirectoryName(Path.GetFullPath(settings))! : PersistentData.DefaultFolder;
    }
}
