using System.Collections.Concurrent;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>
/// A headless game (450 × 800, 1/60 s frames) with the managers the nursery screen talks to, against a loopback
/// server that holds every request until the test answers it, in whatever order the test likes. The visitor
/// owns a T-rex (fossil 2, gene 1) whose kind eats the first two treats and plays with the first and last toys;
/// both mini-games have records. The nursery world is a bare stand-in, already loaded.
/// </summary>
internal sealed class NurseryFixture : IDisposable
{
    public static readonly string[] Treats = UINursery.TREAT_SLOTS;
    public static readonly string[] Toys = UINursery.TOY_SLOTS;

    private readonly LoopbackHttpServer _server;
    private readonly ConcurrentQueue<(HttpExchange Exchange, TaskCompletionSource<string?> Answer)> _held = new();

    public NurseryFixture(string? sound = null, int? ftue = null, bool species = true, bool qte = true, int probability = 0)
    {
        _server = new LoopbackHttpServer(Hold);
        Game = new GameFixture();
        Game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress);
        Bridge = new TestHostBridge(Game.Host.Runtime);
        new SceneObject("GamelinkBridge", Game.Host.Runtime).AddComponent<BridgeManager>();
        Game.CreateManagers();
        var manager = Game.Host.Runtime.FindRoot("Manager")!;
        var assets = manager.AddComponent<AssetManager>();
        assets.mResources = new BuiltInResources(BuiltStore.Root);
        Data = manager.AddComponent<DataManager>();
        Data.Load(LanguageStatus.Chinese);
        if (sound != null)
        {
            StorageManager.Instance!.Save(DinoCare.Game.App.SOUND_KEY, sound);
        }

        if (ftue is { } step)
        {
            StorageManager.Instance!.Save(UINursery.FTUE_KEY, step);
        }

        Sound = manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        UiSystem.For(Game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        UI = manager.AddComponent<UIManager>();
        GlobalManager.Instance!.mNurseryAsset = SceneObject.CreateTemplate("model_nursery");

        View.UpdateModel(new HomePageModel
        {
            dinosaur_list = species ? [new DinosaurModel { id = "kind-2-1", main_type = "2", sub_type = "1", food_id_list = [Treats[0], Treats[1]], toy_id_list = [Toys[0], Toys[2]] }] : [],
            food_list = [.. Treats.Select((id, i) => new NurseryPropModel { id = id, name = "treat" + i, energy = 7 + (5 * i) })],
            toy_list = [.. Toys.Select((id, i) => new NurseryPropModel { id = id, name = "toy" + i, energy = 12 })],
            qte_list = qte
                ? [
                    new QteModel { id = "wheel-won", type = UINursery.QTE_TOY, level = UINursery.QTE_SUCCESS, probability = probability },
                    new QteModel { id = "wheel-lost", type = UINursery.QTE_TOY, level = UINursery.QTE_FAILURE },
                    new QteModel { id = "grab-won", type = UINursery.QTE_TREAT, level = UINursery.QTE_SUCCESS, probability = probability },
                    new QteModel { id = "grab-lost", type = UINursery.QTE_TREAT, level = UINursery.QTE_FAILURE },
                ]
                : [],
        });
        Own("Rexy", 50, 60, 70);
    }

    public GameFixture Game { get; }

    public TestHostBridge Bridge { get; }

    public DataManager Data { get; }

    public SoundManager Sound { get; }

    public UIManager UI { get; }

    public FakeActors Actors { get; } = new();

    public UserView View => Game.View;

    /// <summary>The analytics reports as "event|key|value", in order.</summary>
    public List<string> Reports => Bridge.Instance!.Calls.Where(c => c.Method == "reportData").Select(c => string.Join("|", c.Args)).ToList();

    /// <summary>The interaction reports the server has received, as "type|interactive_id", in order.</summary>
    public List<string> Interactions => _held
        .Where(h => h.Exchange.Request.Path.Contains(Config.API_DINOSAUR_INTERACT + "?", StringComparison.Ordinal))
        .Select(h => Interaction(h.Exchange))
        .ToList();

    /// <summary>The visitor's record now says their T-rex is named <paramref name="name"/> with these values.</summary>
    public void Own(string name, int energy, int vitality, int loyalty) => View.UpdateModel(new GetUserModel { userinfo = User(name, energy, vitality, loyalty) });

    public static UserModel User(string name, int energy, int vitality, int loyalty) => new()
    {
        user_id = "carol",
        user_dinosaur = new UserDinosaurModel
        {
            dinosaur_id = "kind-2-1",
            name = name,
            main_type = "2",
            sub_type = "1",
            energy = new DinosaurIndexModel { value = energy },
            health_point = new DinosaurIndexModel { value = vitality },
            friendship = new DinosaurIndexModel { value = loyalty },
        },
    };

    /// <summary>Shows "ui_nursery" as the park does and runs its opening, with the test's stand-ins.</summary>
    public UINursery Show(Random? draw = null)
    {
        var nursery = UI.ShowDialog(Config.UI_NURSERY, UIManager.UILevel.Window)!.GetComponent<UINursery>()!;
        nursery.mActors = Actors;
        nursery.mRandom = draw ?? new FixedDraw(99);
        nursery.Init();
        Game.Host.Step();
        return nursery;
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    /// <summary>Steps the 0.5 s of a bar's move and a little more.</summary>
    public void Settle() => Step(40);

    /// <summary>Steps frames until <paramref name="count"/> requests are held, giving the loopback server real time.</summary>
    public Task<bool> Held(int count) => Game.Until(() => _held.Count >= count, 30);

    /// <summary>Answers the held report <paramref name="report"/> ("type|interactive_id") with an interaction answer carrying these values, then steps until the answer has reached the view model.</summary>
    public async Task AnswerInteract(string report, int energy, int vitality, int loyalty)
    {
        var user = User("Rexy", energy, vitality, loyalty);
        var body = "{\"code\":0,\"message\":\"\",\"data\":{\"userinfo\":" + GameJson.Serialize(user) + "}}";
        var pending = _held.First(h => !h.Answer.Task.IsCompleted && Interaction(h.Exchange) == report);
        pending.Answer.SetResult(body);
        Assert.True(await Game.Until(() => View.GetMyDinosaur()?.energy?.value == energy && View.GetMyDinosaur()?.friendship?.value == loyalty, 30), "the answer did not arrive");
    }

    public void Dispose()
    {
        foreach (var (_, answer) in _held)
        {
            answer.TrySetResult(null);
        }

        Bridge.Dispose();
        Game.Dispose();
        _server.Dispose();
    }

    private static string Interaction(HttpExchange x)
    {
        using var json = System.Text.Json.JsonDocument.Parse(x.Request.Text);
        return json.RootElement.GetProperty("type").GetInt32() + "|" + json.RootElement.GetProperty("interactive_id").GetString();
    }

    private async Task Hold(HttpExchange x)
    {
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _held.Enqueue((x, answer));
        var body = await answer.Task;
        if (body == null)
        {
            await x.HangAsync();
            return;
        }

        await x.RespondAsync(200, body);
    }
}
