/*
 * Lays out each named screen at three window sizes in two languages and fails if any shown text
 * does not fit. The theory calls Lay for each combination; Lay builds a fresh fixture, sets the
 * size and language, opens the screen, steps frames and returns what TextFit.Check finds. The lab,
 * nursery and viewer have methods and fixtures of their own, while the other screens share one
 * switch. Size and language are set before a screen opens, and the frames come before the check,
 * because the check reads the last layout.
 */
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.Screens.Dinosaur;
using DinoCare.Game.Tests.Screens.Dna;
using DinoCare.Game.Tests.Screens.Hud;
using DinoCare.Game.Tests.Screens.Nursery;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// Every screen laid out headless at a phone's 450 × 800, a tall 900 × 1600 and a landscape 1280 × 720, in
/// Chinese and in English, with its real texts and fonts: no shown text is wider or taller than its box, loses
/// lines, or reaches past the window. A finding names the screen, the size, the language and the text.
/// </summary>
public sealed class TextFitTests
{
    private static readonly (int W, int H)[] Sizes = [(450, 800), (900, 1600), (1280, 720)];

    private static readonly LanguageStatus[] Languages = [LanguageStatus.Chinese, LanguageStatus.English];

    /// <summary>
    /// Each name needs a case in Lay, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Screens =>
    [
        "splash", "gate", "network", "announcement", "unreachable", "park", "park_owned", "release", "quit", "settings", "naming",
        "naming_refused", "naming_too_long", "toy_wheel", "food_grab", "banner_success", "banner_failure", "lab", "lab_popups", "nursery", "nursery_guide", "viewer",
        "life_log", "atlas",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task Every_text_of_the_screen_fits_its_box_and_the_window_at_each_size_in_both_languages(string screen)
    {
        // Findings are gathered over all six layouts of a screen and asserted once, so one failing
        // run lists everything that has to be changed.
        var found = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            foreach (var language in Languages)
            {
                foreach (var finding in await Lay(screen, w, h, language))
                {
                    found.Add($"{screen} {w}x{h} {language}: {finding}");
                }
            }
        }

        Assert.Empty(found);
    }

    /// <summary>
    /// Built on first use and then shared by every splash layout; each layout still makes its own
    /// bundle object from the bytes.
    /// </summary>
    private static readonly Lazy<byte[]> SplashBytes = new(DinoCare.Content.Splash.SplashBundle.Build);

    private static void Size(EngineRuntime runtime, int w, int h)
    {
        runtime.ScreenWidth = w;
        runtime.ScreenHeight = h;
    }

    /// <summary>
    /// Asynchronous only because the viewer's opening is awaited; the other screens finish before
    /// the first return.
    /// </summary>
    private static async Task<List<string>> Lay(string screen, int w, int h, LanguageStatus language)
    {
        // Screens with a fixture of their own leave here; the rest go on to the shared fixture
        // below.
        switch (screen)
        {
            case "lab":
            case "lab_popups":
                return Lab(screen, w, h, language);
            case "nursery":
            case "nursery_guide":
                return Nursery(screen, w, h, language);
            case "viewer":
                return await Viewer(w, h, language);
        }

        // Only "park" starts without a kept guide step. "park_owned" gets step 1, so the two park
        // screens differ in more than the owned dinosaur.
        using var f = new HudFixture(ftue: screen == "park" ? null : 1);
        var runtime = f.Game.Host.Runtime;
        Size(runtime, w, h);
        // Loaded before any screen is made, so the texts are in this language from their first
        // layout.
        f.Data.Load(language);
        var ui = f.UI;
        SceneObject root;
        switch (screen)
        {
            case "splash":
                // As the start-up shows it: the splash bundle's template under the window layer, with its label.
                DinoCare.Content.Bundles.ComponentTypes.Register();
                var bundle = AssetBundle.FromBytes(DinoCare.Content.Splash.SplashBundle.BundleName, SplashBytes.Value, null);
                ui.EnsureRoots();
                root = SceneObject.Instantiate(bundle.Load<SceneObject>(Config.UI_SPLASH)!, ui.WindowRoot!.Transform);
                var splash = UISplash.Attach(root);
                splash.UpdateDownloadProgress(0.875f);
                break;
            case "gate":
                root = ui.ShowDialog(Config.UI_DOOR, UIManager.UILevel.Window)!;
                root.GetComponent<UIDoor>()!.RefreshUI();
                break;
            case "network":
                root = ui.ShowDialog(Config.UI_NETWORK, UIManager.UILevel.Hint)!;
                root.GetComponent<UINetwork>()!.Init(123_456_789, null);
                break;
            case "announcement":
                root = ui.ShowDialog(Config.UI_ANNOUNCEMENT, UIManager.UILevel.Error)!;
                root.GetComponent<UIAnnouncement>()!.Init(null);
                break;
            case "unreachable":
                root = ui.ShowDialog(UIUnreachable.UI_UNREACHABLE, UIManager.UILevel.Error)!;
                root.GetComponent<UIUnreachable>()!.Init(null);
                break;
            case "park":
                root = f.ShowHud().SceneObject;
                break;
            case "park_owned":
                f.Own("Rexy");
                root = f.ShowHud().SceneObject;
                break;
            case "release":
                // A name of 13 characters, so that a text holding the name is measured at a
                // demanding width.
                f.Own("Mr Longname12");
                root = ui.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint)!;
                root.GetComponent<UIRelease>()!.Init(null, null);
                break;
            case "quit":
                root = ui.ShowDialog(Config.UI_QUIT, UIManager.UILevel.Hint)!;
                root.GetComponent<UIQuit>()!.Init(null, null);
                break;
            case "settings":
                root = ui.ShowDialog(Config.UI_SETTINGS, UIManager.UILevel.Hint)!;
                root.GetComponent<UISettings>()!.Init(() => true, null, null);
                break;
            case "naming":
            case "naming_refused":
            case "naming_too_long":
                root = ui.ShowDialog(Config.UI_NICKNAME, UIManager.UILevel.Hint)!;
                var naming = root.GetComponent<UINickName>()!;
                naming.Init(null);
                if (screen != "naming")
                {
                    // The error line under the field: an empty name, or one past the limit.
                    naming.input!.Value = screen == "naming_refused" ? "" : "恐龙恐龙恐龙恐龙恐龙恐龙恐";
                    // Confirming is what checks the name, so the field has to be filled before
                    // this call.
                    naming.OnOkButtonClick();
                    f.Step(5);
                }

                break;
            case "toy_wheel":
                root = ui.ShowDialog(Config.UI_QTE_FIRST, UIManager.UILevel.Hint)!;
                root.GetComponent<UIQteFirst>()!.Init(null);
                break;
            case "food_grab":
                root = ui.ShowDialog(Config.UI_QTE_SECOND, UIManager.UILevel.Hint)!;
                root.GetComponent<UIQteSecond>()!.Init(null);
                break;
            case "banner_success":
                root = ui.ShowDialog(Config.UI_QTE_RESULT_SUCCESS, UIManager.UILevel.Hint)!;
                root.GetComponent<UIQteResultSuccess>()!.Init(NurseryState.TREAT, null);
                break;
            case "life_log":
                // A life with every kind of entry, the longest kind name among them.
                f.Own("Rexy");
                // The catalogue has to be filled first: the entries below take their treat and toy
                // ids from it at once, and the kind and mini-game ids match its models.
                var view = Catalogue(f.View);
                root = ui.ShowDialog(Config.UI_LIFE_LOG, UIManager.UILevel.Hint)!;
                // The id Catalogue gives to index 7: 7 / 3 = 2 and 7 % 3 = 1.
                const string longest = "kind-2-1";
                // What a subject holds depends on the entry's kind: an id for a dinosaur kind,
                // treat ("t0"), toy ("y1") or mini-game, but the plain name for "named".
                root.GetComponent<UILifeLog>()!.Show(
                [
                    new() { seq = 1, kind = "created", time = 1798155000, subject = longest, place = "qr" },
                    new() { seq = 2, kind = "named", time = 1798155000, subject = "Mr Longname12" },
                    new() { seq = 3, kind = "treat", time = 1798155000, subject = view.GetFoodModels()![0].id, friendship = 10, health_point = 10, energy = -15 },
                    new() { seq = 4, kind = "toy", time = 1798155000, subject = view.GetToyModels()![1].id, friendship = 10, health_point = 10, energy = -15 },
                    new() { seq = 5, kind = "mini_game_won", time = 1798155000, subject = "qte-wheel-success", friendship = 10, health_point = 4, energy = -15 },
                    new() { seq = 6, kind = "mini_game_lost", time = 1798155000, subject = "qte-grab-failure", health_point = 1, energy = -4 },
                    new() { seq = 7, kind = "released", time = 1798155000, subject = longest },
                    new() { seq = 8, kind = "brought_back", time = 1798155000, subject = longest },
                ]);
                break;
            case "atlas":
                // The longest kind's card chosen, with both ways of being seen.
                Catalogue(f.View);
                root = ui.ShowDialog(Config.UI_ATLAS, UIManager.UILevel.Window)!;
                var atlas = root.GetComponent<UIAtlas>()!;
                // "kind-2-1" is in both lists and "kind-0-0" only in the second, so a card seen
                // both ways and a card seen one way are laid out together.
                atlas.Show(new AtlasModel { raised = ["kind-2-1"], called = ["kind-2-1", "kind-0-0"] });
                // Choose takes a card's index and not an id; main type 2 and sub type 1 are the
                // "kind-2-1" listed above, so the chosen card is one that has been seen.
                atlas.Choose(UIAtlas.CardIndex(2, 1));
                break;
            case "banner_failure":
                root = ui.ShowDialog(Config.UI_QTE_RESULT_FAILURE, UIManager.UILevel.Hint)!;
                root.GetComponent<UIQteResultFailure>()!.Init(null);
                break;
            default:
                // Without this a misspelt or forgotten name could not be told from a screen whose
                // texts fit.
                throw new ArgumentException("no such screen: " + screen, nameof(screen));
        }

        // Past the mini-games' start and the laying out of explained texts.
        f.Step(90);
        // Only texts under this screen's root are checked, so whatever else the fixture shows does
        // not add findings.
        return TextFit.Check(root, runtime);
    }

    /// <summary>The home page's kinds, treats, toys and mini-games as the server's catalogue has them.</summary>
    private static UserView Catalogue(UserView view)
    {
        // Twelve kinds, four main types with three sub types each: index 0 is "kind-0-0", 7 is
        // "kind-2-1" and 11 is "kind-3-2". The life log and the atlas name kinds by these ids, so
        // a change here has to be carried over to them.
        view.mDinosaurModels = [.. Enumerable.Range(0, 12).Select(i => new DinosaurModel
        {
            id = $"kind-{i / 3}-{i % 3}",
            main_type = (i / 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
            sub_type = (i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
        })];
        view.mFoodModels = [new NurseryPropModel { id = "t0", name = "meat" }, new NurseryPropModel { id = "t1", name = "egg" }, new NurseryPropModel { id = "t2", name = "fern" }];
        view.mToyModels = [new NurseryPropModel { id = "y0", name = "ball" }, new NurseryPropModel { id = "y1", name = "rope" }, new NurseryPropModel { id = "y2", name = "bone" }];
        // These ids are the subjects of the won and lost mini-game entries in the life log.
        view.mQteModels = [new QteModel { id = "qte-wheel-success", type = "玩具转盘" }, new QteModel { id = "qte-grab-failure", type = "抢食" }];
        // The same view that was passed in, changed in place, so a caller may use or ignore the
        // result.
        return view;
    }

    /// <summary>
    /// Checks the lab as it opens or, for "lab_popups", with each gene and dinosaur description
    /// open in turn.
    /// </summary>
    private static List<string> Lab(string screen, int w, int h, LanguageStatus language)
    {
        // Created unopened, so that the size and language can be set before Open lays the lab out.
        using var f = new LabScreenFixture(open: false);
        var runtime = f.Park.Game.Host.Runtime;
        Size(runtime, w, h);
        f.Park.Data.Load(language);
        var lab = f.Open();
        f.Run(0.5f);
        if (screen == "lab")
        {
            return TextFit.Check(lab.SceneObject, runtime);
        }

        var found = new List<string>();
        // For each gene, its own description comes first and then one for every fossil with that
        // gene. Each is hidden before the next opens, so a finding belongs to the description
        // named in front of it.
        for (int gene = 0; gene < 3; gene++)
        {
            lab.ShowGeneDesc(gene);
            f.Run(0.5f);
            // The check covers the whole lab and not just the description, so a text of the lab
            // itself that does not fit is reported again under every label.
            found.AddRange(TextFit.Check(lab.SceneObject, runtime).Select(x => $"gene {gene}: {x}"));
            lab.OnHideCommonDesc();
            f.Run(0.1f);
            for (int fossil = 0; fossil < Config.FOSSIL_MAX; fossil++)
            {
                // The fossil comes first and the gene second, as in the label: "dinosaur 2-1" is
                // fossil 2 with gene 1.
                lab.ShowDinoDesc(fossil, gene);
                f.Run(0.5f);
                found.AddRange(TextFit.Check(lab.SceneObject, runtime).Select(x => $"dinosaur {fossil}-{gene}: {x}"));
                lab.OnHideCommonDesc();
                f.Run(0.1f);
            }
        }

        return found;
    }

    /// <summary>
    /// Checks the nursery at rest and with its toys and treats opened or, for "nursery_guide", at
    /// each step of the first-visit guide.
    /// </summary>
    private static List<string> Nursery(string screen, int w, int h, LanguageStatus language)
    {
        // The guide shows on a first visit (no step kept yet).
        using var f = new NurseryFixture(ftue: screen == "nursery_guide" ? null : 1);
        var runtime = f.Game.Host.Runtime;
        Size(runtime, w, h);
        f.Data.Load(language);
        // Owned before the nursery is shown, so its first layout already has a dinosaur, and one
        // with a long name.
        f.Own("Mr Longname12", 80, 4, 3);
        var nursery = f.Show();
        f.Settle();
        var found = new List<string>();
        if (screen == "nursery_guide")
        {
            // Named: the three steps of the guide, one after the other.
            nursery.OnNamed();
            // Each round lets the step settle, checks it and then clicks on to the next, so the
            // order of these calls matters.
            for (int step = 0; step < UINursery.TEXT_FTUE_STEPS.Length; step++)
            {
                f.Settle();
                // The check skips inactive texts, so a step that never appeared would pass
                // unnoticed without this assertion.
                Assert.True(nursery.ftue_steps[step].ActiveInHierarchy);
                found.AddRange(TextFit.Check(nursery.SceneObject, runtime).Select(x => $"guide step {step}: {x}"));
                nursery.OnButtonClick();
            }

            return found;
        }

        found.AddRange(TextFit.Check(nursery.SceneObject, runtime));
        nursery.OnToysButtonClick();
        f.Settle();
        found.AddRange(TextFit.Check(nursery.SceneObject, runtime).Select(x => "toys open: " + x));
        // Pressed without closing the toys first, so this also covers going straight from one to
        // the other.
        nursery.OnTreatsButtonClick();
        f.Settle();
        found.AddRange(TextFit.Check(nursery.SceneObject, runtime).Select(x => "treats open: " + x));
        return found;
    }

    /// <summary>
    /// Checks the viewer, which has to be awaited because it opens asynchronously.
    /// </summary>
    private static async Task<List<string>> Viewer(int w, int h, LanguageStatus language)
    {
        using var f = new ViewerFixture();
        Size(f.Host.Runtime, w, h);
        // Goes through the shared data manager, which must exist by now, so the fixture has to be
        // made first.
        DataManager.Instance!.Load(language);
        var screen = await f.Open();
        f.Host.Step(10);
        return TextFit.Check(screen.SceneObject, f.Host.Runtime);
    }
}
