using DinoCare.Content.Sounds;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.AnimationTools;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.Screens.Dinosaur;

/// <summary>
/// A headless game of the design size with the managers the viewer uses, the world bundle holding the park and
/// the tools world (a stand with its "TouchController" child), and species bundles "0" to "3" whose viewer
/// model holds the clips the test gives (the raptor all 25 of the species, with the builder's raptor sounds).
/// </summary>
internal sealed class ViewerFixture : IDisposable
{
    public const string WORLD_BUNDLE = "world";

    public ViewerFixture(params int[] clipCounts)
    {
        Host = new HeadlessHost(width: 750, height: 1334);
        UiSystem.For(Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        Host.Runtime.Settings = new SettingsStore(Folder.File("settings.json"), new MemoryLogSink());
        Manager = new SceneObject("Manager", Host.Runtime);
        Global = Manager.AddComponent<GlobalManager>();
        Global.mWorldBundleName = WORLD_BUNDLE;
        Manager.AddComponent<StorageManager>();
        Manager.AddComponent<AssetManager>().mResources = new BuiltInResources(BuiltStore.Root);
        Manager.AddComponent<AssetBundleManager>();
        Manager.AddComponent<DataManager>().Load(LanguageStatus.Chinese);
        Sound = Manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        Manager.AddComponent<ViewModelContext>().InitViewModels();
        UI = Manager.AddComponent<UIManager>();
        Global.Init(new SceneObject("EntityManager", Host.Runtime));

        var world = new AssetBundleWriter();
        world.Add(Config.AB_MODEL_TOOLS, ToolsWorld());
        world.Add(Config.AB_MODEL_HUD, SceneObject.CreateTemplate(Config.AB_MODEL_HUD));
        world.WriteTo(Folder.File(WORLD_BUNDLE));
        for (int n = 0; n < Config.FOSSIL_MAX; n++)
        {
            var prefix = SpeciesClips.Prefixes[n];
            int count = n < clipCounts.Length ? clipCounts[n] : SpeciesClips.Suffixes.Count;
            var model = SceneObject.CreateTemplate(Config.AB_MODEL_TOOLS);
            var player = model.AddComponent<ClipPlayer>();
            var species = new AssetBundleWriter();
            foreach (var clip in SpeciesClips.Names(prefix).Take(count))
            {
                var c = new AnimationClip(clip, [], 1f);
                player.AddClip(c);
                species.Add("clip_" + clip, c);
            }

            species.Add(Config.AB_MODEL_TOOLS, model);
            if (n == 0)
            {
                foreach (var (name, bytes) in SoundLibrary.BuildSpecies(prefix))
                {
                    species.AddEncoded(name, AssetKinds.Of<AudioClip>(), "wav", bytes);
                }
            }

            species.WriteTo(Folder.File(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public GlobalManager Global { get; }

    public SoundManager Sound { get; }

    public UIManager UI { get; }

    public UiPointerRouter Pointers => UiSystem.For(Host.Runtime).Pointers;

    /// <summary>Shows "ui_dinosaur" and opens it, then runs frames until its four presenters are made.</summary>
    public async Task<UIDinosaur> Open()
    {
        var screen = UI.ShowDialog(Config.UI_DINOSAUR, UIManager.UILevel.Window)!.GetComponent<UIDinosaur>()!;
        screen.Init();
        Assert.True(await Host.StepUntilAsync(() => screen.mDinosaurs.Count == Config.FOSSIL_MAX && !screen.mLoading, TimeSpan.FromSeconds(60)));
        Host.Step();
        return screen;
    }

    /// <summary>Clicks at the centre of <paramref name="target"/> as laid out in the last frame.</summary>
    public void Click(RectTransform target)
    {
        Host.Step();
        var centre = target.WindowBounds().Center;
        Pointers.PointerDown(UiPointerRouter.MousePointerId, centre);
        Pointers.PointerUp(UiPointerRouter.MousePointerId, centre);
        Host.Step();
    }

    /// <summary>The names of the clips of the effect slots that play.</summary>
    public string[] Playing() => Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name)).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Folder.Dispose();
    }

    private static SceneObject ToolsWorld()
    {
        var root = SceneObject.CreateTemplate(Config.AB_MODEL_TOOLS);
        var stand = SceneObject.CreateChild("Stand", root.Transform);
        SceneObject.CreateChild(UIDinosaur.TOUCH_CONTROLLER, stand.Transform);
        return root;
    }
}
