using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>
/// A headless game of the design size whose frames are one fixed step (0.02 s) each, with the built store's
/// language tables, the UI manager, the view models holding the two won mini-game records (toy wheel:
/// difficulty 3, loyalty 5; food grab: difficulty 3, vitality 8), the sound manager's slots over the built
/// sounds (silent backend) and a host bridge that records the analytics.
/// </summary>
internal sealed class QteFixture : IDisposable
{
    public const float STEP = 0.02f;

    private readonly TestHostBridge _host;
    private readonly TempFolder _folder = new();

    public QteFixture(LanguageStatus language = LanguageStatus.Chinese)
    {
        Host = new HeadlessHost(frameSeconds: STEP, width: 750, height: 1334);
        Host.Runtime.Settings = new Engine.Services.SettingsStore(_folder.File("settings.json"), new Engine.Services.MemoryLogSink());
        UiSystem.For(Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        _host = new TestHostBridge(Host.Runtime);
        new SceneObject("GamelinkBridge", Host.Runtime).AddComponent<BridgeManager>();
        Manager = new SceneObject("Manager", Host.Runtime);
        Manager.AddComponent<StorageManager>();
        Manager.AddComponent<AssetManager>().mResources = new BuiltInResources(BuiltStore.Root);
        Manager.AddComponent<SoundManager>().InitSoundSlots();
        UI = Manager.AddComponent<UIManager>();
        Data = Manager.AddComponent<DataManager>();
        Data.Load(language);
        Manager.AddComponent<ViewModelContext>().InitViewModels();
        UserView.Current!.mQteModels =
        [
            new QteModel { id = "toy_win", type = QteGuide.TYPE_TOY, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, friendship = 5 },
            new QteModel { id = "treat_win", type = QteGuide.TYPE_TREAT, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, health_point = 8 },
        ];
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public UIManager UI { get; }

    public DataManager Data { get; }

    /// <summary>Game seconds so far.</summary>
    public double Now => Host.Runtime.Time.GameTime;

    /// <summary>The analytics reported so far: event, key, value.</summary>
    public IEnumerable<(string Event, string Key, string Value)> Reports =>
        _host.Instance!.Calls.Where(c => c.Method == "reportData").Select(c => ((string)c.Args[0]!, (string)c.Args[1]!, (string)c.Args[2]!));

    /// <summary>How many effect slots play the built-in sound <paramref name="name"/> now.</summary>
    public int Playing(string name) => SoundManager.Instance!.mFxSources.Count(s => s.IsPlaying && s.Clip?.Name == Config.PREFIX_SOUND + name);

    /// <summary>Sets the difficulty of the won record of <paramref name="type"/>, or removes the records with -1.</summary>
    public void Difficulty(string type, int d)
    {
        var records = UserView.Current!.mQteModels!;
        if (d < 0)
        {
            records.RemoveAll(q => q.type == type);
            return;
        }

        records.Find(q => q.type == type)!.difficulty = d;
    }

    public T Show<T>(string name)
        where T : Component => UI.ShowDialog(name, UIManager.UILevel.Window)!.GetComponent<T>()!;

    public void Step(int steps = 1) => Host.Step(steps);

    /// <summary>Steps until <paramref name="condition"/> holds; the steps it took.</summary>
    public int StepUntil(Func<bool> condition, int max = 2000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition())
            {
                return i;
            }

            Host.Step();
        }

        throw new TimeoutException($"not reached in {max} steps");
    }

    public void Dispose()
    {
        Host.Dispose();
        _host.Dispose();
        Logs.Dispose();
        _folder.Dispose();
    }
}
