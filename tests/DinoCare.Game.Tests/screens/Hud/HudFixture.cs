using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// A headless game (450 × 800, 1/60 s frames) with the managers the park screen talks to, made as start-up
/// makes them against a loopback server the test answers: the world, transport, storage, heartbeat and view
/// models, the asset manager over the builder's store, the data tables, the sound slots, the UI manager with the
/// committed fonts, the host bridge (recording every call) and <c>App</c> with the launch's QR code.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly LoopbackHttpServer _server;

    public HudFixture(string? sound = null, int? ftue = null, string qrCode = "")
    {
        _server = new LoopbackHttpServer(x => Answer(x));
        Game = new GameFixture();
        Game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress);
        Bridge = new TestHostBridge(Game.Host.Runtime);
        new SceneObject("GamelinkBridge", Game.Host.Runtime).AddComponent<BridgeManager>();
        var app = new SceneObject("App", Game.Host.Runtime).AddComponent<DinoCare.Game.App>();
        app.mQRCode = qrCode;
        Game.CreateManagers();
        var manager = Game.Host.Runtime.FindRoot("Manager")!;
        Assets = manager.AddComponent<AssetManager>();
        Assets.mResources = new BuiltInResources(BuiltStore.Root);
        Data = manager.AddComponent<DataManager>();
        Data.Load(LanguageStatus.Chinese);
        if (sound != null)
        {
            StorageManager.Instance!.Save(DinoCare.Game.App.SOUND_KEY, sound);
        }

        if (ftue is { } step)
        {
            StorageManager.Instance!.Save(UIHUD.FTUE_KEY, step);
        }

        Sound = manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        manager.AddComponent<EntityManager>().Init();
        UiSystem.For(Game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        UI = manager.AddComponent<UIManager>();
    }

    public GameFixture Game { get; }

    public TestHostBridge Bridge { get; }

    public AssetManager Assets { get; }

    public DataManager Data { get; }

    public SoundManager Sound { get; }

    public UIManager UI { get; }

    public UserView View => Game.View;

    /// <summary>What the loopback server answers the next requests with (the release's answer), or none to leave them hanging.</summary>
    public string? ReleaseAnswer { get; set; }

    /// <summary>The host calls as "method(arg,arg)", in order.</summary>
    public List<string> HostCalls => Bridge.Instance!.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")").ToList();

    /// <summary>The analytics reports as "event|key|value", in order.</summary>
    public List<string> Reports => Bridge.Instance!.Calls.Where(c => c.Method == "reportData").Select(c => string.Join("|", c.Args)).ToList();

    /// <summary>The visitor's record now says they own <paramref name="name"/>, a kind of fossil 2 and gene 1 (or nothing).</summary>
    public void Own(string? name)
    {
        View.UpdateModel(new GetUserModel
        {
            userinfo = new UserModel
            {
                user_id = "carol",
                user_dinosaur = name == null ? new UserDinosaurModel() : new UserDinosaurModel { dinosaur_id = "kind-2-1", name = name, main_type = "2", sub_type = "1" },
            },
        });
    }

    /// <summary>Shows "ui_hud" as the gate does and runs its opening.</summary>
    public UIHUD ShowHud()
    {
        var hud = UI.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud)!.GetComponent<UIHUD>()!;
        hud.Init();
        Game.Host.Step();
        return hud;
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving the loopback server real time.</summary>
    public Task<bool> Until(Func<bool> condition) => Game.Until(condition, 30);

    /// <summary>Every shown text of <paramref name="root"/>, as "name=value@font".</summary>
    public static List<string> ShownTexts(SceneObject root) =>
        root.GetComponentsInChildren<Text>(includeInactive: false).Select(t => t.SceneObject.Name + "=" + t.Value + "@" + t.FontName).ToList();

    public void Dispose()
    {
        Bridge.Dispose();
        Game.Dispose();
        _server.Dispose();
    }

    private Task Answer(HttpExchange x)
    {
        var answer = ReleaseAnswer;
        return answer == null ? x.HangAsync() : x.RespondAsync(200, answer);
    }
}
