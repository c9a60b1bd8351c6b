using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// A headless game with its persistent-data folder and settings store in a temp folder and the content
/// managers on "Manager" (storage, HTTP, assets, bundles, hot-patch list), plus a "Splash" object whose
/// component owns the download routines.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Host = new HeadlessHost();
        Host.Runtime.Settings = new SettingsStore(Folder.File("settings.json"), new MemoryLogSink());
        var manager = new SceneObject("Manager", Host.Runtime);
        Storage = manager.AddComponent<StorageManager>();
        manager.AddComponent<HttpManager>();
        Bundles = manager.AddComponent<AssetBundleManager>();
        Assets = manager.AddComponent<AssetManager>();
        HotPatch = manager.AddComponent<HotPatchManager>();
        Splash = new SceneObject("Splash", Host.Runtime).AddComponent<RoutineOwner>();
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public StorageManager Storage { get; }

    public AssetBundleManager Bundles { get; }

    public AssetManager Assets { get; }

    public HotPatchManager HotPatch { get; }

    public RoutineOwner Splash { get; }

    public string File(string name) => Folder.File(name);

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the network real time.</summary>
    public Task<bool> Until(Func<bool> condition, double seconds = 20) =>
        Host.StepUntilAsync(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Folder.Dispose();
    }

    /// <summary>A component to run routines on, standing in for the splash screen.</summary>
    internal sealed class RoutineOwner : Component
    {
    }
}
