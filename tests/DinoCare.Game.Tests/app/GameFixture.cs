using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

/// <summary>
/// A headless game with a settings store in a temp folder, and the "Manager" services the server protocol
/// needs (GlobalManager, HttpManager, StorageManager, ViewModelContext with its UserView), made the way
/// start-up makes them; or, with <see cref="StartApp"/>, the real start-up.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(float frameSeconds = HeadlessHost.DefaultFrameSeconds, TimeProvider? clock = null)
    {
        Host = new HeadlessHost(frameSeconds, clock);
        Host.Runtime.Settings = new SettingsStore(Folder.File("settings.json"));
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public UserView View => UserView.Current ?? throw new InvalidOperationException("no view model yet");

    /// <summary>What the game is launched with: the temp folder as its data folder, the addresses as the test sets them.</summary>
    public LaunchSettings Launch { get; set; } = LaunchSettings.DEFAULT;

    /// <summary>The managers without App, in start-up order.</summary>
    public void CreateManagers(int serverMode = 0, string ashEnv = "")
    {
        var manager = new SceneObject("Manager", Host.Runtime);
        var global = manager.AddComponent<GlobalManager>();
        global.mServerMode = serverMode;
        global.mAshEnv = ashEnv;
        global.mLaunch = Launch;
        manager.AddComponent<HttpManager>();
        manager.AddComponent<StorageManager>();
        manager.AddComponent<ErrorManager>();
        manager.AddComponent<HeartBeatManager>();
        manager.AddComponent<ViewModelContext>().InitViewModels();
    }

    /// <summary>The first scene: a root with BridgeManager, and the root with App, started on the next frame.</summary>
    public Game.App StartApp()
    {
        new SceneObject("GamelinkBridge", Host.Runtime).AddComponent<BridgeManager>();
        var root = new SceneObject("App", Host.Runtime);
        var app = root.AddComponent<Game.App>();
        app.entityManager = new SceneObject("EntityManager", Host.Runtime);
        app.mLaunch = Launch with { PersistentDataPath = Folder.Path };
        return app;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the network real time.</summary>
    public async Task<bool> Until(Func<bool> condition, double seconds = 20) =>
        await Host.StepUntilAsync(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Folder.Dispose();
    }
}
