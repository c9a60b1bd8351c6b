using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Data;

/// <summary>
/// A headless game with a settings store in a temp folder and, on "Manager", the storage, asset and data
/// managers made as start-up makes them, the asset manager over the builder's store (or another folder).
/// </summary>
internal sealed class DataFixture : IDisposable
{
    public DataFixture(string? storeRoot = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.Settings = new SettingsStore(Folder.File("settings.json"), new MemoryLogSink());
        Manager = new SceneObject("Manager", Host.Runtime);
        Storage = Manager.AddComponent<StorageManager>();
        Assets = Manager.AddComponent<AssetManager>();
        Assets.mResources = new BuiltInResources(storeRoot ?? BuiltStore.Root);
        Data = Manager.AddComponent<DataManager>();
        Data.mRandom = new Random(8);
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public StorageManager Storage { get; }

    public AssetManager Assets { get; }

    public DataManager Data { get; }

    /// <summary>Loads the tables in <paramref name="status"/> and returns the data manager.</summary>
    public DataManager Load(LanguageStatus status = LanguageStatus.Chinese)
    {
        Data.Load(status);
        return Data;
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Folder.Dispose();
    }
}
