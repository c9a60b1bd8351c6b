using System.Collections;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game.AnimationTools;

/// <summary>
/// The dinosaur viewer over the tools world: one species at a time on the turntable (turned with a finger,
/// scaled with two, or the wheel and Ctrl-drag on the desktop), its clips as a grid of numbered buttons that play
/// the clip with its sound, the skin buttons, the species drop-down, the language drop-down and the way back to
/// the park. The four presenters and their buttons are made on the first opening and kept.
/// </summary>
[TemplateComponent("UIDinosaur")]
public sealed class UIDinosaur : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Seconds after opening before the turntable follows the finger.</summary>
    public const float TURN_ON_SECONDS = 0.5f;

    /// <summary>The tools world's child that carries the models.</summary>
    public const string TOUCH_CONTROLLER = "TouchController";

    /// <summary>The language drop-down's object.</summary>
    public const string DROPDOWN = "Dropdown";

    public const string SCENE_TOOLS = "tools";

    public const string SCENE_HUD = "hud";

    /// <summary>Language entries of the title, the back button and the species names (species 0 first).</summary>
    public const int TEXT_TITLE = 100;

    public const int TEXT_BACK = 101;

    public const int TEXT_SPECIES_0 = 23;

    /// <summary>Language entries of the skins' captions by skin (gene) index.</summary>
    public static readonly int[] TEXT_SKINS = [32, 31, 33];

    public static readonly Color SELECTED = LookPalette.BUTTON_SECONDARY;

    public static readonly Color NORMAL = Color.White;

    public Image[] dinosaur_buttons = [];

    public Image[] skin_buttons = [];

    public SceneObject[] scrollview_dinosaurs = [];

    public GridLayoutGroup[] grids = [];

    public SceneObject? group_dinosaur;

    public SceneObject? group_skin;

    public SceneObject? group_combo;

    public SceneObject? button_combo;

    public Text? text_title;

    public Text? text_back;

    public Button? button_back;

    /// <summary>The species drop-down, whose options are the species buttons.</summary>
    public DropDown? dropdown_species;

    /// <summary>The captions of the species buttons and of the skin buttons.</summary>
    public Text[] text_species = [];

    public Text[] text_skins = [];

    [NotCopied]
    public List<Dinosaur> mDinosaurs = [];

    [NotCopied]
    public int mDinosaurSelectIndex;

    [NotCopied]
    public int mSkinSelectIndex;

    [NotCopied]
    public PlayMode mPlayMode = PlayMode.Normal;

    [NotCopied]
    public SceneObject? mWorld;

    [NotCopied]
    public TouchController? mTouchController;

    /// <summary>The models are on their way (the first opening); a second opening meanwhile makes none.</summary>
    [NotCopied]
    public bool mLoading;

    [NotCopied]
    private DropDown? mLanguage;

    /// <summary>Opens the viewer: the tools world (loaded on the first opening), the turntable, the models, species 0 and skin 0.</summary>
    public void Init()
    {
        RefreshUI();
        var global = GlobalManager.Instance;
        if (global == null)
        {
            Log.Error("UIDinosaur: no GlobalManager");
            return;
        }

        if (global.GetWorldAsset(GameWorld.TOOLS) == null)
        {
            global.LoadTools(() =>
            {
                if (!IsDestroyed)
                {
                    Open(global);
                }
            });
            return;
        }

        Open(global);
    }

    public void OnDinosaurButtonClick(int index)
    {
        if (index != mDinosaurSelectIndex && mTouchController != null)
        {
            mTouchController.TurnOn(mTouchController.Transform, Runtime.Graphics.MainCamera, true, true);
        }

        mDinosaurSelectIndex = index;
        for (int i = 0; i < dinosaur_buttons.Length; i++)
        {
            if (dinosaur_buttons[i] != null)
            {
                dinosaur_buttons[i].Color = i == index ? SELECTED : NORMAL;
            }
        }

        for (int i = 0; i < scrollview_dinosaurs.Length; i++)
        {
            scrollview_dinosaurs[i]?.SetActive(i == index);
        }

        for (int i = 0; i < mDinosaurs.Count; i++)
        {
            mDinosaurs[i].SceneObject.SetActive(i == index);
        }

        dropdown_species?.SetValueWithoutNotify(index);
        dropdown_species?.Close();
        OnSkinButtonClick(0);
    }

    public void OnSkinButtonClick(int index)
    {
        mSkinSelectIndex = index;
        for (int i = 0; i < skin_buttons.Length; i++)
        {
            if (skin_buttons[i] != null)
            {
                skin_buttons[i].Color = i == index ? SELECTED : NORMAL;
            }
        }

        if (mDinosaurSelectIndex >= 0 && mDinosaurSelectIndex < mDinosaurs.Count)
        {
            mDinosaurs[mDinosaurSelectIndex].ChangeSkin(index);
        }
    }

    /// <summary>Back to the park behind the transition; the viewer and the tools world are hidden, not destroyed.</summary>
    public void OnBackButtonClick()
    {
        DialogText.PlayClick();
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        ui.PlayTransition(() =>
        {
            LoadScene(SCENE_HUD);
            ui.HideDialog(Config.UI_DINOSAUR, false);
            var global = GlobalManager.Instance;
            global?.HideWorld(GameWorld.TOOLS, false);
            ui.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud);
            global?.ShowWorld(GameWorld.HUD);
            EntityManager.Instance?.ResetHudStatus();
        });
    }

    public void OnLanguageChanged(int value) => DataManager.Instance?.ChangeLanguage(value != 0);

    public void OnComboButtonClick()
    {
    }

    public void OnPlayButtonClick()
    {
    }

    public void OnReselectButtonClick()
    {
    }

    public void OnExitButtonClick()
    {
    }

    public void RefreshUI()
    {
        SetText(text_title, TEXT_TITLE);
        SetText(text_back, TEXT_BACK);
        for (int i = 0; i < text_species.Length; i++)
        {
            SetText(text_species[i], TEXT_SPECIES_0 + i);
        }

        for (int i = 0; i < text_skins.Length && i < TEXT_SKINS.Length; i++)
        {
            SetText(text_skins[i], TEXT_SKINS[i]);
        }

        dropdown_species?.RefreshCaption();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_back?.OnClick.AddListener(OnBackButtonClick);
        if (dropdown_species != null)
        {
            dropdown_species.OnValueChanged.AddListener(OnDinosaurButtonClick);
        }

        for (int i = 0; i < skin_buttons.Length; i++)
        {
            int index = i;
            skin_buttons[i]?.GetComponent<Button>()?.OnClick.AddListener(() => OnSkinButtonClick(index));
        }
    }

    protected override void OnDisable()
    {
        mTouchController?.TurnOff();
        base.OnDisable();
    }

    private void Open(GlobalManager global)
    {
        LoadScene(SCENE_TOOLS);
        mWorld = global.ShowWorld(GameWorld.TOOLS);
        var holder = mWorld?.Transform.FindDeep(TOUCH_CONTROLLER)?.SceneObject;
        mTouchController = holder?.GetComponent<TouchController>() ?? holder?.AddComponent<TouchController>();
        if (mTouchController == null)
        {
            Log.Error("UIDinosaur: the tools world has no " + TOUCH_CONTROLLER);
        }
        else
        {
            mTouchController.scaleLimit = true;
        }

        StartRoutine(TurnOnLater());
        if (mDinosaurs.Count == 0 && !mLoading)
        {
            LoadModels(global);
        }
        else
        {
            OnDinosaurButtonClick(0);
            OnSkinButtonClick(0);
        }

        BindLanguage();
    }

    private IEnumerator TurnOnLater()
    {
        yield return new WaitSeconds(TURN_ON_SECONDS);
        if (mTouchController != null)
        {
            mTouchController.TurnOn();
            mTouchController.isTwoFingerScalable = true;
        }
    }

    /// <summary>The viewer models of species 0 to 3, one after the other, then the four presenters.</summary>
    private void LoadModels(GlobalManager global)
    {
        mLoading = true;
        var templates = new SceneObject?[Config.FOSSIL_MAX];
        void Next(int i)
        {
            if (i == templates.Length)
            {
                mLoading = false;
                if (!IsDestroyed)
                {
                    CreatePresenters(templates);
                }

                return;
            }

            global.LoadUI(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Config.AB_MODEL_TOOLS, t =>
            {
                templates[i] = t;
                Next(i + 1);
            });
        }

        Next(0);
    }

    private void CreatePresenters(SceneObject?[] templates)
    {
        var parent = mTouchController?.Transform ?? mWorld?.Transform;
        for (int i = 0; i < templates.Length; i++)
        {
            // A species whose model is missing keeps its place with an empty stand-in, so indices stay the species'.
            var model = templates[i] is { } t ? SceneObject.Instantiate(t, parent, Runtime) : new SceneObject("missing_" + i, Runtime);
            if (templates[i] == null)
            {
                Log.Error("UIDinosaur: no viewer model of species " + i);
                model.Transform.SetParent(parent, false);
            }

            model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            model.Transform.LocalScale = System.Numerics.Vector3.One;
            mDinosaurs.Add(model.GetOrCreateComponent<Dinosaur>()!);
        }

        for (int i = 0; i < mDinosaurs.Count; i++)
        {
            mDinosaurs[i].Init(i, i < grids.Length ? grids[i] : null);
            mDinosaurs[i].SceneObject.SetActive(false);
        }

        OnDinosaurButtonClick(0);
        OnSkinButtonClick(0);
    }

    private void BindLanguage()
    {
        var found = SceneObject.Transform.FindDeep(DROPDOWN)?.SceneObject.GetComponent<DropDown>();
        if (found == null)
        {
            return;
        }

        if (mLanguage != found)
        {
            mLanguage = found;
            found.OnValueChanged.AddListener(OnLanguageChanged);
        }

        found.SetValueWithoutNotify(DataManager.Instance?.GetLanguageStatus() == true ? 1 : 0);
    }

    private static void SetText(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }

    private void LoadScene(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
        }
    }

    public UiSelectable? DefaultButton => null;

    /// <summary>Esc is the back button (back to the park).</summary>
    public bool OnBackKey()
    {
        button_back?.Press();
        return button_back != null;
    }
}
