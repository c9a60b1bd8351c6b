using System.Globalization;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The world loader and the references every screen needs: the world, machine and dinosaur templates loaded
/// from the bundles, the world instances under the entity manager object, the gesture game state, the visitor
/// id, the content version, and the environment the host chose (server mode, grey release) turned into server
/// addresses.
/// </summary>
/// <remarks>
/// Loads across frames call back in a later frame on the main thread (within the call when the bundle file is
/// not on the device). A bundle or template that is missing leaves its slot empty, writes one error line (the
/// bundle manager's), and the chain goes on: completions are still called, and callbacks that take a template
/// get nothing. Only a home page without scene models stops a world load, with "Load World Failed...".
/// </remarks>
public sealed class GlobalManager : Singleton<GlobalManager>
{
    /// <summary>The value of the grey-release flag that turns grey release on.</summary>
    public const string GRAY_TEST_ON = "1";

    /// <summary>Server mode of production.</summary>
    public const int SERVER_MODE_RELEASE = 1;

    /// <summary>Server mode of acceptance testing.</summary>
    public const int SERVER_MODE_UAT = 2;

    /// <summary>The development world's bundle.</summary>
    public const string AB_WORLD_TEMP = "world_temp";

    /// <summary>The development world's template in <see cref="AB_WORLD_TEMP"/>.</summary>
    public const string AB_MODEL_DOOR_TEST = "model_door_test";

    /// <summary>The page events of the gate, park, lab and nursery worlds (the tools world has none).</summary>
    public const string PAGE_DOOR = "arrive_park_gate_scene";

    public const string PAGE_HUD = "arrive_park_scene";

    public const string PAGE_DNA = "arrive_dna_trek_scene";

    public const string PAGE_NURSERY = "arrive_nursery_scene";

    /// <summary>The gesture game state made at start-up; listeners register on it.</summary>
    public SVGameState? mGameState;

    /// <summary>World templates, one per <see cref="GameWorld"/>.</summary>
    public SceneObject? mDoorAsset;

    public SceneObject? mHudAsset;

    public SceneObject? mDnaAsset;

    public SceneObject? mNurseryAsset;

    public SceneObject? mToolsAsset;

    /// <summary>The world instances, none until first shown (and again after a destroying hide).</summary>
    public SceneObject? mDoorWorld;

    public SceneObject? mHudWorld;

    public SceneObject? mDnaWorld;

    public SceneObject? mNurseryWorld;

    public SceneObject? mToolsWorld;

    /// <summary>Park dinosaur model per species.</summary>
    public SceneObject? mHudDinosaurRaptorAsset;

    public SceneObject? mHudDinosaurStegosaurusAsset;

    public SceneObject? mHudDinosaurTrexAsset;

    public SceneObject? mHudDinosaurTriceratopAsset;

    /// <summary>Nursery dinosaur model per species (filled only by the full preload).</summary>
    public SceneObject? mNurseryDinosaurRaptorAsset;

    public SceneObject? mNurseryDinosaurStegosaurusAsset;

    public SceneObject? mNurseryDinosaurTrexAsset;

    public SceneObject? mNurseryDinosaurTriceratopAsset;

    /// <summary>The visitor's dinosaur model for the nursery: filled once, kept until emptied.</summary>
    public SceneObject? mNurseryDinoAsset;

    /// <summary>Lab dinosaur model per species (filled only by the full preload).</summary>
    public SceneObject? mDnaDinosaurRaptorAsset;

    public SceneObject? mDnaDinosaurStegosaurusAsset;

    public SceneObject? mDnaDinosaurTrexAsset;

    public SceneObject? mDnaDinosaurTriceratopAsset;

    /// <summary>The visitor's dinosaur model for the lab: filled once, kept until emptied.</summary>
    public SceneObject? mDnaDinoAsset;

    /// <summary>The lab machines.</summary>
    public SceneObject? mArmAsset;

    public SceneObject? mGeneAsset;

    /// <summary>The scene object under which worlds are placed (set at start-up).</summary>
    public SceneObject? mEntityManager;

    /// <summary>The visitor's id.</summary>
    public string mUserId = "";

    /// <summary>Server environment number from the host.</summary>
    public int mServerMode;

    /// <summary>The launch's server addresses (handed over by <see cref="App"/> at start-up).</summary>
    public LaunchSettings mLaunch = LaunchSettings.DEFAULT;

    /// <summary>Grey-release flag from the user information; "1" means grey release.</summary>
    public string mAshEnv = "";

    /// <summary>The world bundle, chosen from the home page's scene models by the first world load.</summary>
    public string mWorldBundleName = "";

    /// <summary>The content version name.</summary>
    public string mVersionName = "";

    public void Init(SceneObject? entityManager) => mEntityManager = entityManager;

    public void SetGameState(SVGameState? gameState) => mGameState = gameState;

    public SVGameState? GetGameState() => mGameState;

    public void SetUserId(string userId) => mUserId = userId;

    public string GetUserId() => mUserId;

    public void SetVersion(string versionName) => mVersionName = versionName;

    public string GetVersion() => mVersionName;

    public void InitServerMode(int mode) => mServerMode = mode;

    public void InitAshEnv(string ash) => mAshEnv = ash;

    /// <summary>True exactly when the flag is "1"; game-API requests then carry "GRAYSCALE: release".</summary>
    public bool IsGrayTest() => string.Equals(mAshEnv, GRAY_TEST_ON, StringComparison.Ordinal);

    /// <summary>The game-API base address of the current server mode (<see cref="LaunchSettings.GetServerUrl"/>).</summary>
    public string GetServerUrl() => mLaunch.GetServerUrl(mServerMode);

    /// <summary>The service-status file of the current server mode.</summary>
    public string GetServiceStatusUrl() => mLaunch.GetServiceStatusUrl(mServerMode);

    /// <summary>The download link of the splash bundle from the home page's scene models, or none.</summary>
    public string? GetUISplashUrl()
    {
        var models = UserView.Current?.GetSceneModels();
        if (models == null || models.Count == 0)
        {
            Log.Error("GetUISplashUrl Failed...");
            return null;
        }

        foreach (var model in models)
        {
            Log.Info("model: " + model.name + " - Loading");
            if (model.name == Config.AB_UI_SPLASH)
            {
                return model.android_url;
            }
        }

        return null;
    }

    /// <summary>The page event of <paramref name="gw"/>; none for the tools world.</summary>
    public static string? GetPageName(GameWorld gw) => gw switch
    {
        GameWorld.DOOR => PAGE_DOOR,
        GameWorld.HUD => PAGE_HUD,
        GameWorld.DNA => PAGE_DNA,
        GameWorld.NURSERY => PAGE_NURSERY,
        _ => null,
    };

    /// <summary>Chooses the world bundle, then loads the gate world across frames.</summary>
    public void LoadDoor(Action? onComplete)
    {
        Log.Info("*** Load Door ***");
        var bundle = ChooseWorldBundle();
        if (bundle == null)
        {
            return;
        }

        mWorldBundleName = bundle;
        LoadInOrder(
            [new(bundle, Config.AB_MODEL_DOOR, "*** Load Door Successful ***")],
            t =>
            {
                Keep(ref mDoorAsset, t[0]);
                onComplete?.Invoke();
            });
    }

    /// <summary>Loads the park world from the world bundle across frames.</summary>
    public void LoadHud(Action? onComplete)
    {
        Log.Info("*** Load Hud ***");
        LoadInOrder(
            [new(mWorldBundleName, Config.AB_MODEL_HUD, "*** Load Hud Successful ***")],
            t =>
            {
                Keep(ref mHudAsset, t[0]);
                onComplete?.Invoke();
            });
    }

    /// <summary>Loads the lab world, then the arm, then the gene machine; the three are stored together after the last.</summary>
    public void LoadDna(Action? onComplete)
    {
        Log.Info("*** Load Dna ***");
        LoadInOrder(
            [
                new(mWorldBundleName, Config.AB_MODEL_DNA, "*** Load Dna Successful ***"),
                new(mWorldBundleName, Config.AB_MODEL_ARM, "*** Load Arm Successful ***"),
                new(mWorldBundleName, Config.AB_MODEL_GENE, "*** Load Gene Successful ***"),
            ],
            t =>
            {
                Keep(ref mDnaAsset, t[0]);
                Keep(ref mArmAsset, t[1]);
                Keep(ref mGeneAsset, t[2]);
                onComplete?.Invoke();
            });
    }

    /// <summary>Loads the nursery world from the world bundle across frames.</summary>
    public void LoadNursery(Action? onComplete)
    {
        Log.Info("*** Load Nursery ***");
        LoadInOrder(
            [new(mWorldBundleName, Config.AB_MODEL_NURSERY, "*** Load Nursery Successful ***")],
            t =>
            {
                Keep(ref mNurseryAsset, t[0]);
                onComplete?.Invoke();
            });
    }

    /// <summary>
    /// Loads the tools world from the world bundle across frames, for the dinosaur viewer's first opening (the full
    /// preload is the only other load of it, and no flow runs that).
    /// </summary>
    public void LoadTools(Action? onComplete)
    {
        Log.Info("*** Load Tools ***");
        LoadInOrder(
            [new(mWorldBundleName, Config.AB_MODEL_TOOLS, "*** Load Tools Successful ***")],
            t =>
            {
                Keep(ref mToolsAsset, t[0]);
                onComplete?.Invoke();
            });
    }

    /// <summary>Loads the park model of each species from bundles "0" to "3", one after the other; the four are stored together after the last.</summary>
    public void LoadHudDinosaur(Action? onComplete)
    {
        var steps = new LoadStep[Config.FOSSIL_MAX];
        for (int i = 0; i < steps.Length; i++)
        {
            var bundle = i.ToString(CultureInfo.InvariantCulture);
            steps[i] = new(bundle, Config.AB_DINOSAUR_MODEL_HUD, "*** Load Hud Dino " + bundle + " Successful ***");
        }

        LoadInOrder(steps, t =>
        {
            Keep(ref mHudDinosaurRaptorAsset, t[0]);
            Keep(ref mHudDinosaurStegosaurusAsset, t[1]);
            Keep(ref mHudDinosaurTrexAsset, t[2]);
            Keep(ref mHudDinosaurTriceratopAsset, t[3]);
            onComplete?.Invoke();
        });
    }

    /// <summary>
    /// Fills the visitor's nursery slot with "model_nursery" of the species bundle <paramref name="fossilIndex"/>
    /// across frames; when the slot is already filled, calls <paramref name="onComplete"/> at once.
    /// </summary>
    public void LoadNurseryDino(int fossilIndex, Action? onComplete)
    {
        if (mNurseryDinoAsset != null)
        {
            onComplete?.Invoke();
            return;
        }

        LoadAcrossFrames(fossilIndex.ToString(CultureInfo.InvariantCulture), Config.AB_DINOSAUR_MODEL_NURSERY, t =>
        {
            Keep(ref mNurseryDinoAsset, t);
            onComplete?.Invoke();
        });
    }

    /// <summary>The visitor's nursery model, loaded on first use; the filled slot answers every species until emptied.</summary>
    public void GetNurseryDinoAsset(int fossilIndex, Action<SceneObject?>? cb)
    {
        if (mNurseryDinoAsset != null)
        {
            cb?.Invoke(mNurseryDinoAsset);
            return;
        }

        LoadNurseryDino(fossilIndex, () => cb?.Invoke(mNurseryDinoAsset));
    }

    /// <summary>
    /// Fills the visitor's lab slot with "model_dna" of the species bundle <paramref name="fossilIndex"/> across
    /// frames; when the slot is already filled, calls <paramref name="onComplete"/> at once.
    /// </summary>
    public void LoadDnaDino(int fossilIndex, Action? onComplete)
    {
        if (mDnaDinoAsset != null)
        {
            onComplete?.Invoke();
            return;
        }

        var bundle = fossilIndex.ToString(CultureInfo.InvariantCulture);
        LoadAcrossFrames(bundle, Config.AB_DINOSAUR_MODEL_DNA, t =>
        {
            if (t != null)
            {
                mDnaDinoAsset = t;
                Log.Info("*** Load Dna Dino " + bundle + " Successful ***");
            }

            onComplete?.Invoke();
        });
    }

    /// <summary>The visitor's lab model, loaded on first use; the filled slot answers every species until emptied.</summary>
    public void GetDnaDinoAsset(int fossilIndex, Action<SceneObject?>? cb)
    {
        if (mDnaDinoAsset != null)
        {
            cb?.Invoke(mDnaDinoAsset);
            return;
        }

        LoadDnaDino(fossilIndex, () => cb?.Invoke(mDnaDinoAsset));
    }

    public void RemoveNurseryDinoAsset() => mNurseryDinoAsset = null;

    public void RemoveDnaDinoAsset() => mDnaDinoAsset = null;

    /// <summary>A dialog template from the world bundle, across frames.</summary>
    public void LoadUI(string assetName, Action<SceneObject?>? cb) => LoadAcrossFrames(mWorldBundleName, assetName, t => cb?.Invoke(t));

    /// <summary>A dialog template from the bundle <paramref name="bundleName"/>, across frames.</summary>
    public void LoadUI(string bundleName, string assetName, Action<SceneObject?>? cb) => LoadAcrossFrames(bundleName, assetName, t => cb?.Invoke(t));

    /// <summary>
    /// Sends the world's page-begin event (none for the tools world), then activates its instance, or makes the
    /// instance from its template under the entity manager object. Nothing, with an error line, when the world's
    /// template is not loaded. A world with a page event is told to the game's states by that name.
    /// </summary>
    public SceneObject? ShowWorld(GameWorld gw)
    {
        var page = GetPageName(gw);
        if (page != null)
        {
            BridgeManager.Instance?.TracePageBegin(page);
        }

        var world = GetWorld(gw);
        if (world != null)
        {
            world.SetActive(true);
            Tell(page, world);
            return world;
        }

        var template = GetWorldAsset(gw);
        if (template == null)
        {
            Log.Error("ShowWorld " + gw.ToString() + " failed: its world is not loaded");
            return null;
        }

        world = SceneObject.Instantiate(template, Alive(mEntityManager)?.Transform, Runtime);
        SetWorld(gw, world);
        if (page != null)
        {
            GameStates.For(Runtime).Hide(page); // an instance destroyed by other means is no longer shown
        }

        Tell(page, world);
        return world;
    }

    /// <summary>
    /// Sends the world's page-end event (none for the tools world), then deactivates its instance, or with
    /// <paramref name="isDestroy"/> destroys it at once so that the next <see cref="ShowWorld"/> makes a new one.
    /// </summary>
    public void HideWorld(GameWorld gw, bool isDestroy)
    {
        if (GetPageName(gw) is { } page)
        {
            BridgeManager.Instance?.TracePageEnd(page);
        }

        var world = GetWorld(gw);
        if (world == null)
        {
            return;
        }

        if (isDestroy)
        {
            SetWorld(gw, null);
            world.DestroyImmediate();
        }
        else
        {
            world.SetActive(false);
        }

        Tell(GetPageName(gw), world);
    }

    /// <summary>The world's instance, or none (also once it has been destroyed by any means).</summary>
    public SceneObject? GetWorld(GameWorld gw) => Alive(gw switch
    {
        GameWorld.DOOR => mDoorWorld,
        GameWorld.HUD => mHudWorld,
        GameWorld.DNA => mDnaWorld,
        GameWorld.NURSERY => mNurseryWorld,
        GameWorld.TOOLS => mToolsWorld,
        _ => null,
    });

    public void SetWorld(GameWorld gw, SceneObject? world)
    {
        switch (gw)
        {
            case GameWorld.DOOR:
                mDoorWorld = world;
                break;
            case GameWorld.HUD:
                mHudWorld = world;
                break;
            case GameWorld.DNA:
                mDnaWorld = world;
                break;
            case GameWorld.NURSERY:
                mNurseryWorld = world;
                break;
            case GameWorld.TOOLS:
                mToolsWorld = world;
                break;
        }
    }

    public SceneObject? GetWorldAsset(GameWorld gw) => gw switch
    {
        GameWorld.DOOR => mDoorAsset,
        GameWorld.HUD => mHudAsset,
        GameWorld.DNA => mDnaAsset,
        GameWorld.NURSERY => mNurseryAsset,
        GameWorld.TOOLS => mToolsAsset,
        _ => null,
    };

    public SceneObject? GetMachineAsset(GameMachine gm) => gm switch
    {
        GameMachine.ARM => mArmAsset,
        GameMachine.GENE => mGeneAsset,
        _ => null,
    };

    public SceneObject? GetHudDinosaurAsset(GameDinosaur gd) => gd switch
    {
        GameDinosaur.RAPTOR => mHudDinosaurRaptorAsset,
        GameDinosaur.STEGOSAURUS => mHudDinosaurStegosaurusAsset,
        GameDinosaur.TREX => mHudDinosaurTrexAsset,
        GameDinosaur.TRICERATOPS => mHudDinosaurTriceratopAsset,
        _ => null,
    };

    public SceneObject? GetNurseryDinosaurAsset(GameDinosaur gd) => gd switch
    {
        GameDinosaur.RAPTOR => mNurseryDinosaurRaptorAsset,
        GameDinosaur.STEGOSAURUS => mNurseryDinosaurStegosaurusAsset,
        GameDinosaur.TREX => mNurseryDinosaurTrexAsset,
        GameDinosaur.TRICERATOPS => mNurseryDinosaurTriceratopAsset,
        _ => null,
    };

    public SceneObject? GetDnaDinosaurAsset(GameDinosaur gd) => gd switch
    {
        GameDinosaur.RAPTOR => mDnaDinosaurRaptorAsset,
        GameDinosaur.STEGOSAURUS => mDnaDinosaurStegosaurusAsset,
        GameDinosaur.TREX => mDnaDinosaurTrexAsset,
        GameDinosaur.TRICERATOPS => mDnaDinosaurTriceratopAsset,
        _ => null,
    };

    /// <summary>Whether the lab world's template is loaded.</summary>
    public bool DnaExist() => mDnaAsset != null;

    /// <summary>Whether the nursery world's template is loaded.</summary>
    public bool NurseryExist() => mNurseryAsset != null;

    /// <summary>
    /// Loads every template: the seven of the world bundle and the per-species nursery and lab models within the
    /// call, the park dinosaurs across frames, so <paramref name="onComplete"/> comes in a later frame. The only
    /// load of the tools world and of the per-species nursery and lab models.
    /// </summary>
    public void Load(Action? onComplete)
    {
        Log.Info("*** Load Resources ***");
        if (!LoadWorld())
        {
            return;
        }

        Log.Info("*** Load World Successful ***");
        LoadHudDinosaur(() =>
        {
            Log.Info("*** Load HUD Dino Successful ***");
            var nursery = LoadSpeciesNow(Config.AB_DINOSAUR_MODEL_NURSERY, "*** Load Nursery Dino {0} Successful ***");
            Keep(ref mNurseryDinosaurRaptorAsset, nursery[0]);
            Keep(ref mNurseryDinosaurStegosaurusAsset, nursery[1]);
            Keep(ref mNurseryDinosaurTrexAsset, nursery[2]);
            Keep(ref mNurseryDinosaurTriceratopAsset, nursery[3]);

            Log.Info("*** Load Nursery Dino Successful ***");
            var dna = LoadSpeciesNow(Config.AB_DINOSAUR_MODEL_DNA, "*** Load DNA Dino {0} Successful ***");
            Keep(ref mDnaDinosaurRaptorAsset, dna[0]);
            Keep(ref mDnaDinosaurStegosaurusAsset, dna[1]);
            Keep(ref mDnaDinosaurTrexAsset, dna[2]);
            Keep(ref mDnaDinosaurTriceratopAsset, dna[3]);

            Log.Info("*** Load Dna Dino Successful ***");
            onComplete?.Invoke();
        });
    }

    /// <summary>The development world: "model_door_test" of "world_temp" within the call, made under the entity manager object.</summary>
    public void LoadTempWorld(Action? onComplete)
    {
        Log.Info("*** Load Temp World ***");
        var template = LoadNow(AB_WORLD_TEMP, AB_MODEL_DOOR_TEST);
        if (template != null)
        {
            Log.Info("*** Load Temp World Successful ***");
            SceneObject.Instantiate(template, Alive(mEntityManager)?.Transform, Runtime);
        }

        onComplete?.Invoke();
    }

    /// <summary>
    /// The world bundle: the id of the first scene model named "R6B2", else of the first scene model. None, with
    /// "Load World Failed...", when the home page gave no scene models.
    /// </summary>
    public static string? ChooseWorldBundle()
    {
        var models = UserView.Current?.GetSceneModels();
        if (models == null || models.Count == 0)
        {
            Log.Error("Load World Failed...");
            return null;
        }

        var chosen = models[0];
        foreach (var model in models)
        {
            if (model.name == Config.AB_VERSION_NAME)
            {
                chosen = model;
                break;
            }
        }

        return chosen.id ?? "";
    }

    /// <summary>The seven templates of the world bundle within the call, stored together at the end.</summary>
    private bool LoadWorld()
    {
        var bundle = ChooseWorldBundle();
        if (bundle == null)
        {
            return false;
        }

        // The later loads of the world bundle (park, lab, nursery, dialogs) need its name after this path too.
        mWorldBundleName = bundle;
        (string Asset, string SuccessLog)[] steps =
        [
            (Config.AB_MODEL_DOOR, "*** Load Door Successful ***"),
            (Config.AB_MODEL_HUD, "*** Load HUD Successful ***"),
            (Config.AB_MODEL_NURSERY, "*** Load Nursery Successful ***"),
            (Config.AB_MODEL_DNA, "*** Load DNA Successful ***"),
            (Config.AB_MODEL_TOOLS, "*** Load Tools Successful ***"),
            (Config.AB_MODEL_ARM, "*** Load Arm Successful ***"),
            (Config.AB_MODEL_GENE, "*** Load Gene Successful ***"),
        ];
        var t = new SceneObject?[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            t[i] = LoadNow(bundle, steps[i].Asset);
            if (t[i] != null)
            {
                Log.Info(steps[i].SuccessLog);
            }
        }

        Keep(ref mDoorAsset, t[0]);
        Keep(ref mHudAsset, t[1]);
        Keep(ref mNurseryAsset, t[2]);
        Keep(ref mDnaAsset, t[3]);
        Keep(ref mToolsAsset, t[4]);
        Keep(ref mArmAsset, t[5]);
        Keep(ref mGeneAsset, t[6]);
        return true;
    }

    /// <summary><paramref name="assetName"/> of species bundles "0" to "3" within the call, a line after each that loaded.</summary>
    private static SceneObject?[] LoadSpeciesNow(string assetName, string successFormat)
    {
        var t = new SceneObject?[Config.FOSSIL_MAX];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = LoadNow(i.ToString(CultureInfo.InvariantCulture), assetName);
            if (t[i] != null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, successFormat, i));
            }
        }

        return t;
    }

    /// <summary>Loads the steps across frames one after the other, a success line after each that loaded, then hands all results to <paramref name="done"/>.</summary>
    private static void LoadInOrder(LoadStep[] steps, Action<SceneObject?[]> done)
    {
        var results = new SceneObject?[steps.Length];
        void Next(int i)
        {
            if (i == steps.Length)
            {
                done(results);
                return;
            }

            LoadAcrossFrames(steps[i].Bundle, steps[i].Asset, t =>
            {
                if (t != null)
                {
                    Log.Info(steps[i].SuccessLog);
                }

                results[i] = t;
                Next(i + 1);
            });
        }

        Next(0);
    }

    private static void LoadAcrossFrames(string bundleName, string assetName, Action<SceneObject?> cb)
    {
        if (Bundles(bundleName, assetName) is { } bundles)
        {
            bundles.LoadAssetAsync(bundleName, assetName, cb);
        }
        else
        {
            cb(null);
        }
    }

    private static SceneObject? LoadNow(string bundleName, string assetName)
    {
        SceneObject? result = null;
        Bundles(bundleName, assetName)?.Load<SceneObject>(bundleName, assetName, t => result = t);
        return result;
    }

    /// <summary>The bundle manager, or none with an error line when there is none or no bundle has been chosen.</summary>
    private static AssetBundleManager? Bundles(string bundleName, string assetName)
    {
        if (bundleName.Length == 0)
        {
            Log.Error("Load " + assetName + " failed: no world bundle has been chosen yet");
            return null;
        }

        var bundles = AssetBundleManager.Instance;
        if (bundles == null)
        {
            Log.Error("Load " + assetName + " failed: no AssetBundleManager");
        }

        return bundles;
    }

    /// <summary>Tells the game's states whether the world of <paramref name="page"/> is in view now.</summary>
    private void Tell(string? page, SceneObject world)
    {
        if (page == null)
        {
            return;
        }

        var states = GameStates.For(Runtime);
        if (world is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            states.Show(page);
        }
        else
        {
            states.Hide(page);
        }
    }

    /// <summary>A load that gave nothing leaves the slot as it was.</summary>
    private static void Keep(ref SceneObject? slot, SceneObject? loaded)
    {
        if (loaded != null)
        {
            slot = loaded;
        }
    }

    private static SceneObject? Alive(SceneObject? o) => o is { IsDestroyed: false, IsDestroyPending: false } ? o : null;

    private readonly record struct LoadStep(string Bundle, string Asset, string SuccessLog);
}
