using System.Collections;
using DinoCare.Content.Tables;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game;

namespace DinoCare.UiGallery;

/// <summary>
/// The review page of the mini-games and the naming dialog (<c>--gallery --page qte</c>), without the nursery:
/// the game's own dialogs through its UI manager, with the language tables and two mini-game records, over
/// the sky and the meadow tile. In each language in turn it shows the toy wheel with its pointer swinging,
/// the food grab half full, the success banner and the failure banner mid-animation, and the naming dialog
/// refusing a name that is too long; with a picture at each, when asked, named "qte-first-zh.png" and so on.
/// </summary>
public sealed class QtePage : Component
{
    /// <summary>The shots in the order they are taken, each with "-zh" and "-en".</summary>
    public static readonly string[] Shots = ["qte-first", "qte-second", "qte-success", "qte-failure", "nickname-error"];

    /// <summary>Seconds each view stays when no pictures are asked for.</summary>
    public const float HoldSeconds = 3f;

    /// <summary>A name of 8 Chinese characters: 16 units, over the limit.</summary>
    public const string LongName = "小小迅猛龙宝贝";

    /// <summary>Takes the picture of a shot, by name; null to show each view for a while instead.</summary>
    public Action<string>? Shoot { get; set; }

    /// <summary>Run when the last view is done.</summary>
    public Action? Done { get; set; }

    private UIManager? _ui;
    private DataManager? _data;

    /// <summary>Builds the page's services in <paramref name="runtime"/> with the language tables in <paramref name="storeFolder"/>.</summary>
    public static QtePage Build(EngineRuntime runtime, string storeFolder)
    {
        DataTables.WriteAll(Path.Combine(storeFolder, "Data"));
        var manager = new SceneObject("Manager", runtime);
        var assets = manager.AddComponent<AssetManager>();
        var shipped = BuiltInResources.Default;
        assets.mResources = new BuiltInResources(shipped.RootFolder, [.. shipped.Roots.Skip(1), storeFolder]);
        var page = manager.AddComponent<QtePage>();
        page._ui = manager.AddComponent<UIManager>();
        page._data = manager.AddComponent<DataManager>();
        page._data.Load(LanguageStatus.Chinese);
        manager.AddComponent<ViewModelContext>().InitViewModels();
        UserView.Current!.mQteModels =
        [
            new QteModel { id = "toy_win", type = QteGuide.TYPE_TOY, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, friendship = 5 },
            new QteModel { id = "treat_win", type = QteGuide.TYPE_TREAT, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, health_point = 8 },
        ];
        return page;
    }

    /// <summary>Starts the views; each language in turn.</summary>
    public void Play() => StartRoutine(Views());

    private IEnumerator Views()
    {
        var ui = _ui!;
        foreach (var language in new[] { LanguageStatus.Chinese, LanguageStatus.English })
        {
            _data!.ChangeLanguage(language);
            string suffix = language == LanguageStatus.Chinese ? "-zh" : "-en";
            Backdrop(ui);

            var first = ui.ShowDialog(Config.UI_QTE_FIRST, UIManager.UILevel.Window)!.GetComponent<UIQteFirst>()!;
            first.Init(null);
            yield return new WaitUntil(() => first.mTargetStatus >= 4 && first.mTotal > 40f);
            yield return Shot("qte-first" + suffix);
            ui.HideDialog(Config.UI_QTE_FIRST, true);

            var second = ui.ShowDialog(Config.UI_QTE_SECOND, UIManager.UILevel.Window)!.GetComponent<UIQteSecond>()!;
            second.Init(null);
            yield return new WaitSeconds(0.6f);
            while (second.mPowerValue < 55f)
            {
                second.OnButtonClick();
                yield return new WaitSeconds(0.06f);
            }

            yield return Shot("qte-second" + suffix);
            ui.HideDialog(Config.UI_QTE_SECOND, true);

            var success = ui.ShowDialog(Config.UI_QTE_RESULT_SUCCESS, UIManager.UILevel.Window)!.GetComponent<UIQteResultSuccess>()!;
            success.Init(NurseryState.TOY, null);
            success.CancelAllCalls();
            yield return new WaitUntil(() => success.skeletonGraphic!.GetTrack(0).Time >= 1.1f);
            yield return Shot("qte-success" + suffix);
            ui.HideDialog(Config.UI_QTE_RESULT_SUCCESS, true);

            var failure = ui.ShowDialog(Config.UI_QTE_RESULT_FAILURE, UIManager.UILevel.Window)!.GetComponent<UIQteResultFailure>()!;
            failure.Init(null);
            failure.CancelAllCalls();
            yield return new WaitUntil(() => failure.skeletonGraphic!.GetTrack(0).Time >= 0.95f);
            yield return Shot("qte-failure" + suffix);
            ui.HideDialog(Config.UI_QTE_RESULT_FAILURE, true);

            var name = ui.ShowDialog(Config.UI_NICKNAME, UIManager.UILevel.Window)!.GetComponent<UINickName>()!;
            name.Init(null);
            name.input!.Focus();
            UiSystem.For(Runtime).TypeText(language == LanguageStatus.Chinese ? LongName : "Sir Stompalot");
            name.OnOkButtonClick();
            yield return null;
            yield return Shot("nickname-error" + suffix);
            ui.HideDialog(Config.UI_NICKNAME, true);
        }

        Done?.Invoke();
    }

    private IEnumerator Shot(string name)
    {
        // Two frames so that the layout and the glyphs of what just changed are drawn.
        yield return null;
        yield return null;
        if (Shoot != null)
        {
            Shoot(name);
            yield return null;
        }
        else
        {
            yield return new WaitSeconds(HoldSeconds);
        }
    }

    // The sky with the meadow's grass along the bottom, under every dialog, made once.
    private static void Backdrop(UIManager ui)
    {
        var hud = ui.ShowDialog(Config.UI_QTE_FIRST, UIManager.UILevel.Window) != null ? ui.HUDRoot : null;
        ui.HideDialog(Config.UI_QTE_FIRST, true);
        if (hud == null || hud.Transform.Find("Background") != null)
        {
            return;
        }

        var root = RectTransform.Of(hud);
        var sky = UiPieces.Image(root, "Background", WorldPalette.SKY, null, raycastTarget: false);
        sky.RectTransform.Stretch();
        var grass = UiPieces.Image(sky.RectTransform, "Meadow", Color.White, null, raycastTarget: false);
        grass.Sprite = new Sprite(MeadowTexture.Grass(), "meadow");
        grass.RectTransform.Stretch();
        grass.RectTransform.AnchorMax = new System.Numerics.Vector2(1f, 0.42f);
    }
}
