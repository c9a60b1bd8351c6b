using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Input;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The park screen over the park world, the hub of the game: the DNA lab (while the visitor owns no dinosaur; it
/// asks first while the server keeps a released one, which a new dinosaur ends), the bring-back button (while the
/// server keeps one and the visitor owns none), the nursery and the release (once they own one), the "while you
/// were away" card when the server tells of an absence, the sound toggle, the language switch, the way out to the
/// host, the double tap that calls the nearest dinosaur, and the first visit's guide. It is made once by the
/// gate and only hidden when the visitor goes on to the lab or the nursery.
/// </summary>
[TemplateComponent("UIHUD")]
public sealed class UIHUD : UIGeneric, IUIRefresh, IUIKeys, INotificationHandler<UserInfoDidUpdate>
{
    public const int TEXT_DNA = 2;

    public const int TEXT_NURSERY = 3;

    public const int TEXT_RELEASE = 4;

    public const int TEXT_BRING_BACK = 200;

    public const int TEXT_STEP_0 = 53;

    public const int TEXT_STEP_1 = 54;

    /// <summary>Settings key of the guide: 1 once it was finished (missing reads -1).</summary>
    public const string FTUE_KEY = "ftue_hud";

    /// <summary>Prefix of the guide's states and booleans; the step index follows.</summary>
    public const string STEP_PREFIX = "step_";

    public const string EVENT_DNA = "click_park_dna_trek";

    public const string EVENT_RELEASE = "click_park_dino_release";

    public const string EVENT_RELEASE_KEY = "dino_name";

    public const string EVENT_BRING_BACK = "click_park_dino_bring_back";

    public const string EVENT_INTERACT = "click_park_dino_interact";

    public const string EVENT_MUTE = "click_park_mute";

    public const string EVENT_MUTE_KEY = "mute_result";

    /// <summary>The mute event's value when the sound is now on.</summary>
    public const string MUTE_ON = "打开";

    /// <summary>The mute event's value when the sound is now off.</summary>
    public const string MUTE_OFF = "关闭";

    public const string EVENT_QUIT = "click_park_quit";

    public const string SOUND_DOUBLE_CLICK = "double_click";

    public const string SCENE_DNA = "dna";

    public const string SCENE_NURSERY = "nursery";

    public const string SCENE_TOOLS = "tools";

    /// <summary>Told to the game's states once the screen is shown and the herd is placed.</summary>
    public const string STATE_HERD = "park_herd";

    /// <summary>Width of the canvas the double-tap effect is placed on; its height follows the window's shape.</summary>
    public const float EFFECT_CANVAS_WIDTH = 750f;

    /// <summary>Shadow distance of the park, set whenever the screen comes into view.</summary>
    public const float SHADOW_DISTANCE = 30f;

    /// <summary>Tint of the chosen language's button; the other one is white.</summary>
    public static readonly Color LANGUAGE_CHOSEN = new(0f, 0.5f, 1f, 1f);

    public Button? button_dna;

    public Button? button_release;

    public Button? button_nursery;

    /// <summary>Brings back the released dinosaur the server keeps.</summary>
    public Button? button_bring_back;

    public Text? text_bring_back;

    public Text? text_dna;

    public Text? text_release;

    public Text? text_nursery;

    public Image? image_sound;

    public Image? image_sound_mute;

    public Button? button_sound;

    public Button? button_quit;

    /// <summary>The way to the dinosaur viewer.</summary>
    public Button? button_tools;

    /// <summary>Opens the settings panel (sound, language, assists).</summary>
    public Button? button_settings;

    /// <summary>Opens the fossil atlas.</summary>
    public Button? button_atlas;

    /// <summary>The guide, with its states and booleans "step_0", "step_1", ....</summary>
    public AnimationStateMachine? animator_ftue;

    /// <summary>The guide's next button.</summary>
    public Button? button_ftue;

    /// <summary>Number of guide steps.</summary>
    public int ftue_step;

    public Text? text_step_0;

    public Text? text_step_1;

    /// <summary>The double-tap effect and its one clip.</summary>
    public ClipPlayer? anim;

    public Image? button_cn;

    public Image? button_en;

    /// <summary>The language buttons' labels (the language names, each in its own language).</summary>
    public Text? text_cn;

    public Text? text_en;

    [NotCopied]
    public bool mSoundStatus = true;

    [NotCopied]
    public int mFtueIndex;

    /// <summary>The screen the lab and nursery buttons lead to until their own screens exist, when one is shown.</summary>
    [NotCopied]
    public GameWorld? mAwayWorld;

    [NotCopied]
    private ScreenDoubleTaps? mDoubleTaps;

    [NotCopied]
    private bool mSubscribed;

    /// <summary>Where the last double tap was, in pixels from the window's bottom-left corner.</summary>
    [NotCopied]
    public Vector2 mPointer;

    /// <summary>
    /// Loads the park dinosaurs and places them; once they stand, the park is told as reached with its herd.
    /// Called by the gate once the park has faded in.
    /// </summary>
    public void CreateHudScene()
    {
        var global = GlobalManager.Instance;
        if (global == null)
        {
            Log.Error("CreateHudScene: no GlobalManager");
            return;
        }

        global.LoadHudDinosaur(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            var entities = EntityManager.Instance;
            entities?.CreateHudDinosaurs();
            Log.Info("park: " + (entities?.mHudEntities.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " dinosaurs");
            GameStates.For(Runtime).Tell(STATE_HERD);
        });
    }

    /// <summary>
    /// Opening, once: the heartbeat, the sound and language state, then the guide on a first visit without a QR
    /// code, or the QR code handed on.
    /// </summary>
    public void Init()
    {
        if (!mSubscribed && ViewModelContext.Instance?.NC is { } nc)
        {
            mSubscribed = nc.Subscribe(this);
        }

        HeartBeatManager.Instance?.Init();
        InitSoundStatus();
        var code = App.Instance?.GetQRCode() ?? "";
        if (string.IsNullOrEmpty(code))
        {
            SetText(text_step_0, TEXT_STEP_0);
            SetText(text_step_1, TEXT_STEP_1);
            if ((StorageManager.Instance?.LoadInt(FTUE_KEY) ?? -1) > 0)
            {
                SwitchSwing(true);
                ShowGuide(false);
            }
            else
            {
                SwitchSwing(false);
                ShowGuide(true);
                PlayFtueAnimation();
            }

            return;
        }

        DataManager.Instance?.SetQrCodeUrl(code);
        SwitchSwing(true);
        ShowGuide(false);
    }

    /// <summary>Reads the stored sound switch and applies it, then the language state.</summary>
    public void InitSoundStatus()
    {
        mSoundStatus = StorageManager.Instance?.LoadString(App.SOUND_KEY) == App.SOUND_ON;
        ApplySound();
        RefreshLanguageStatus(DataManager.Instance?.GetLanguageStatus() == true ? 1 : 0);
    }

    /// <summary>Tints the chosen language's button, and the captions in the current language.</summary>
    public void RefreshLanguageStatus(int status)
    {
        bool english = status != 0;
        Tint(button_en, text_en, english);
        Tint(button_cn, text_cn, !english);
        SetText(text_step_0, TEXT_STEP_0);
        SetText(text_step_1, TEXT_STEP_1);
        SetText(text_dna, TEXT_DNA);
        SetText(text_release, TEXT_RELEASE);
        SetText(text_nursery, TEXT_NURSERY);
        SetText(text_bring_back, TEXT_BRING_BACK);
    }

    /// <summary>The language buttons (0 Chinese, 1 English): the tables switch (every open screen refreshes), then this screen's state.</summary>
    public void ChangeLanguage(int status)
    {
        DataManager.Instance?.ChangeLanguage(status != 0);
        RefreshLanguageStatus(status);
    }

    /// <summary>The buttons that follow the model (the DNA lab without a dinosaur, and bring-back while the server keeps a
    /// released one; nursery and release with one) and their captions.</summary>
    public void RefreshUI()
    {
        bool has = UserView.Current?.HasDinosaur() == true;
        button_dna?.SceneObject.SetActive(!has);
        button_bring_back?.SceneObject.SetActive(!has && UserView.Current?.HasKeptDinosaur() == true);
        button_release?.SceneObject.SetActive(has);
        button_nursery?.SceneObject.SetActive(has);
        SetText(text_dna, TEXT_DNA);
        SetText(text_release, TEXT_RELEASE);
        SetText(text_nursery, TEXT_NURSERY);
        SetText(text_bring_back, TEXT_BRING_BACK);
        if (DataManager.Instance is { } data)
        {
            RefreshLanguageStatus(data.GetLanguageStatus() ? 1 : 0);
        }
    }

    /// <summary>Plays guide step <see cref="mFtueIndex"/>, or after the last one ends the guide for good and lets the camera swing.</summary>
    public void PlayFtueAnimation()
    {
        if (mFtueIndex < ftue_step)
        {
            var step = STEP_PREFIX + mFtueIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            animator_ftue?.SetBool(step, true);
            animator_ftue?.Play(step);
            return;
        }

        ShowGuide(false);
        StorageManager.Instance?.Save(FTUE_KEY, 1);
        SwitchSwing(true);
    }

    /// <summary>The guide's next button.</summary>
    public void OnButtonClick()
    {
        animator_ftue?.SetBool(STEP_PREFIX + mFtueIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        mFtueIndex++;
        PlayFtueAnimation();
    }

    /// <summary>To the DNA lab; while the server keeps a released dinosaur, only once the visitor confirms that a new
    /// one ends that.</summary>
    public void OnDnaButtonClick()
    {
        BridgeManager.Instance?.ReportData(EVENT_DNA, "", "");
        DialogText.PlayClick();
        var ui = UIManager.Instance;
        if (UserView.Current?.HasKeptDinosaur() != true)
        {
            ui?.PlayTransition(GoToDna);
            return;
        }

        var dialog = ui?.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint);
        dialog?.GetComponent<UIRelease>()?.Init(() =>
        {
            ui?.HideDialog(Config.UI_RELEASE, false);
            ui?.PlayTransition(GoToDna);
        }, () => ui?.HideDialog(Config.UI_RELEASE, false), ReleaseMode.CreateOverKept);
    }

    /// <summary>
    /// Brings back the released dinosaur: once the server has answered with the visitor's record (the dinosaur back,
    /// as it was), the buttons follow. A refusal (the day is over) or no answer leaves all as it was.
    /// </summary>
    public void OnBringBackButtonClick()
    {
        var kept = UserView.Current?.GetKeptDinosaur();
        BridgeManager.Instance?.ReportData(EVENT_BRING_BACK, EVENT_RELEASE_KEY, kept?.name ?? "");
        DialogText.PlayClick();
        if (mBringBack?.IsPending == true)
        {
            Log.Info("UIHUD: the bring-back " + mBringBack.ActionId + " is still pending; not sent again");
            return;
        }

        mBringBack = ServerRetry.RunAction(this, "bring back", t => HttpHelper.BringBack(t.Answer, t), () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            var dino = UserView.Current?.GetMyDinosaur();
            Log.Info("park: " + (dino?.name ?? "") + " (" + (dino?.dinosaur_id ?? "") + ") is back with loyalty "
                + (dino?.friendship?.value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", vitality " + (dino?.health_point?.value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", energy " + (dino?.energy?.value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            RefreshUI();
        });
    }

    /// <summary>The server answered with the visitor's data: the buttons follow while the screen shows, and an absence it told of is shown.</summary>
    public void OnNotify(UserInfoDidUpdate message)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        RefreshUI();
        UIAway.ShowPending();
    }

    public void OnNurseryButtonClick()
    {
        DialogText.PlayClick();
        if (UserView.Current?.HasDinosaur() != true)
        {
            return;
        }

        UIManager.Instance?.PlayTransition(() => LeavePark(GameWorld.NURSERY, SCENE_NURSERY));
    }

    public void OnReleaseButtonClick()
    {
        var dino = UserView.Current?.GetMyDinosaur();
        int fossil = ParseIndex(dino?.main_type);
        int gene = ParseIndex(dino?.sub_type);
        BridgeManager.Instance?.ReportData(EVENT_RELEASE, EVENT_RELEASE_KEY, DataManager.Instance?.GetDinoName(fossil, gene) ?? "");
        DialogText.PlayClick();
        var ui = UIManager.Instance;
        var dialog = ui?.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint);
        dialog?.GetComponent<UIRelease>()?.Init(OnReleaseOk, () => ui?.HideDialog(Config.UI_RELEASE, false));
    }

    /// <summary>
    /// Release confirmed: the request goes out and the dialog hides at once; once the server has answered with
    /// the visitor's record (now without a dinosaur) the buttons follow (the DNA lab, and bring-back while the
    /// server keeps the released one), and the nursery model and the cached models go. An answer that never comes,
    /// or an error, leaves all as it was.
    /// </summary>
    public void OnReleaseOk()
    {
        if (mRelease?.IsPending == true)
        {
            Log.Info("UIHUD: the release " + mRelease.ActionId + " is still pending; not sent again");
            UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
            return;
        }

        mRelease = ServerRetry.RunAction(this, "release", t => HttpHelper.Release(t.Answer, t), () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            RefreshUI();
            EntityManager.Instance?.ReleaseNurseryDinosaur();
            var global = GlobalManager.Instance;
            global?.RemoveDnaDinoAsset();
            global?.RemoveNurseryDinoAsset();
        });
        UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
    }

    /// <summary>The release sent last; pending until the server's answer is in.</summary>
    private ServerTry? mRelease;

    /// <summary>The bring-back sent last; pending until the server's answer is in.</summary>
    private ServerTry? mBringBack;

    public void OnSoundButtonClick()
    {
        mSoundStatus = !mSoundStatus;
        StorageManager.Instance?.Save(App.SOUND_KEY, mSoundStatus ? App.SOUND_ON : SoundManager.SOUND_OFF);
        ApplySound();
        BridgeManager.Instance?.ReportData(EVENT_MUTE, EVENT_MUTE_KEY, mSoundStatus ? MUTE_ON : MUTE_OFF);
    }

    /// <summary>The settings panel over the park; its sound switch is this screen's, and Close hides it (kept).</summary>
    public void OnSettingsButtonClick()
    {
        DialogText.PlayClick();
        var ui = UIManager.Instance;
        var panel = ui?.ShowDialog(Config.UI_SETTINGS, UIManager.UILevel.Hint)?.GetComponent<UISettings>();
        panel?.Init(() => mSoundStatus, OnSoundButtonClick, () => ui?.HideDialog(Config.UI_SETTINGS, false));
    }

    public UiSelectable? DefaultButton => null;

    /// <summary>Esc at the park asks whether to leave it ("ui_quit"): Leave is the way out, Stay closes the question.</summary>
    public bool OnBackKey()
    {
        var ui = UIManager.Instance;
        var dialog = ui?.ShowDialog(Config.UI_QUIT, UIManager.UILevel.Hint);
        dialog?.GetComponent<UIQuit>()?.Init(
            () =>
            {
                ui?.HideDialog(Config.UI_QUIT, false);
                OnQuitButtonClick();
            },
            () => ui?.HideDialog(Config.UI_QUIT, false));
        return dialog != null;
    }

    /// <summary>Reports, then asks the host to close the game.</summary>
    public void OnQuitButtonClick()
    {
        DialogText.PlayClick();
        BridgeManager.Instance?.ReportData(EVENT_QUIT, "", "");
        BridgeManager.Instance?.ExitGame();
    }

    /// <summary>
    /// To the dinosaur viewer behind the transition: the engine scene "tools", the park screen and world hidden
    /// (kept), then "ui_dinosaur" shown at once and opened (it shows the tools world itself).
    /// </summary>
    public void OnToolsButtonClick()
    {
        DialogText.PlayClick();
        UIManager.Instance?.PlayTransition(() =>
        {
            var ui = UIManager.Instance;
            LoadScene(SCENE_TOOLS);
            ui?.HideDialog(Config.UI_HUD, false);
            anim?.SceneObject.SetActive(false);
            GlobalManager.Instance?.HideWorld(GameWorld.HUD, false);
            ui?.ShowDialog(Config.UI_DINOSAUR, UIManager.UILevel.Window)?.GetComponent<AnimationTools.UIDinosaur>()?.Init();
        });
    }

    /// <summary>To the fossil atlas behind the transition, as to the viewer: the park screen and world hidden (kept), then "ui_atlas" shown and opened.</summary>
    public void OnAtlasButtonClick()
    {
        DialogText.PlayClick();
        UIManager.Instance?.PlayTransition(() =>
        {
            var ui = UIManager.Instance;
            LoadScene(SCENE_TOOLS);
            ui?.HideDialog(Config.UI_HUD, false);
            anim?.SceneObject.SetActive(false);
            GlobalManager.Instance?.HideWorld(GameWorld.HUD, false);
            ui?.ShowDialog(Config.UI_ATLAS, UIManager.UILevel.Window)?.GetComponent<UIAtlas>()?.Init();
        });
    }

    /// <summary>A double tap on the park at the last pointer position.</summary>
    public void OnDoubleClick() => OnDoubleClick(mPointer);

    /// <summary>
    /// A double tap on the park at <paramref name="pointer"/> (pixels from the window's bottom-left corner):
    /// reported, the effect sound, the nearest dinosaur in view called, the effect played there.
    /// </summary>
    public void OnDoubleClick(Vector2 pointer)
    {
        mPointer = pointer;
        BridgeManager.Instance?.ReportData(EVENT_INTERACT, "", "");
        SoundManager.Instance?.Play(SOUND_DOUBLE_CLICK, SoundGroup.FX, false);
        if (EntityManager.Instance is { } entities)
        {
            var before = entities.mLastHudComeDino;
            entities.OnHudDoubleClick();
            var called = entities.mLastHudComeDino;
            Log.Info(called != null && called != before ? "park: the dinosaur of spawn key " + called.mKey + " (" + (DataManager.Instance?.GetDinoName(called.mFossilIndex, called.mGeneIndex) ?? "") + ") comes to the front" : "park: the double tap calls no new dinosaur");
            if (called != null && called != before && UserView.Current?.GetDinosaur(called.mFossilIndex, called.mGeneIndex)?.id is { } kind)
            {
                // The atlas remembers the kinds the visitor called over.
                HttpHelper.CallToFront(kind, null);
            }
        }

        if (anim == null)
        {
            return;
        }

        anim.SceneObject.SetActive(true);
        if (anim.Clips.Count > 0)
        {
            anim.Stop();
            anim.Play(anim.Clips[0].Name);
        }

        if (anim.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition3D = EffectPosition(pointer, Runtime.ScreenWidth, Runtime.ScreenHeight);
        }
    }

    /// <summary>Where the double-tap effect goes on the canvas for a pointer (pixels from the bottom-left) in a window of the given size.</summary>
    public static Vector3 EffectPosition(Vector2 pointer, float screenWidth, float screenHeight) => new(
        ((pointer.X / screenWidth) - 0.5f) * EFFECT_CANVAS_WIDTH,
        (screenHeight / screenWidth) * EFFECT_CANVAS_WIDTH * ((pointer.Y / screenHeight) - 0.5f),
        0f);

    /// <summary>Hides the away screen and shows the park again (the lab's and the nursery's back flow, until they have their own screens).</summary>
    public void ComeBack()
    {
        UIManager.Instance?.PlayTransition(() =>
        {
            var ui = UIManager.Instance;
            var global = GlobalManager.Instance;
            LoadScene(UIDoor.SCENE_HUD);
            SoundManager.Instance?.Play(UIDoor.SOUND_FOREST, SoundGroup.BG, true);
            ui?.HideDialog(UIWorldBack.UI_WORLD_BACK, false);
            if (mAwayWorld is { } away)
            {
                global?.HideWorld(away, false);
            }

            mAwayWorld = null;
            ui?.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud);
            InitSoundStatus();
            global?.ShowWorld(GameWorld.HUD);
            EntityManager.Instance?.ResetHudStatus();
        });
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_dna?.OnClick.AddListener(OnDnaButtonClick);
        button_nursery?.OnClick.AddListener(OnNurseryButtonClick);
        button_release?.OnClick.AddListener(OnReleaseButtonClick);
        button_bring_back?.OnClick.AddListener(OnBringBackButtonClick);
        button_sound?.OnClick.AddListener(OnSoundButtonClick);
        button_quit?.OnClick.AddListener(OnQuitButtonClick);
        button_tools?.OnClick.AddListener(OnToolsButtonClick);
        button_settings?.OnClick.AddListener(OnSettingsButtonClick);
        button_atlas?.OnClick.AddListener(OnAtlasButtonClick);
        button_ftue?.OnClick.AddListener(OnButtonClick);
        if (button_cn?.SceneObject.GetComponent<Button>() is { } cn)
        {
            cn.OnClick.AddListener(() => ChangeLanguage(0));
        }

        if (button_en?.SceneObject.GetComponent<Button>() is { } en)
        {
            en.OnClick.AddListener(() => ChangeLanguage(1));
        }
    }

    /// <summary>Whenever the screen comes into view: the park's shadow distance, then the buttons and an absence told
    /// while it was hidden; double taps on the park reach it while it shows.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        SetShadowDistance(SHADOW_DISTANCE);
        RefreshUI();
        UIAway.ShowPending();
        (mDoubleTaps ??= new ScreenDoubleTaps(OnDoubleClick)).Attach(Runtime);
    }

    protected override void OnDisable()
    {
        mDoubleTaps?.Detach();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (mSubscribed)
        {
            ViewModelContext.Instance?.NC?.Unsubscribe(this);
            mSubscribed = false;
        }

        base.OnDestroy();
    }


    private void GoToDna() => LeavePark(GameWorld.DNA, SCENE_DNA);

    /// <summary>
    /// The continuation of the lab, nursery and tools buttons while the screen is covered: the engine scene, the
    /// park screen and world hidden, the place's world shown with a back button until it has a screen of its own.
    /// </summary>
    private void LeavePark(GameWorld world, string scene)
    {
        var ui = UIManager.Instance;
        var global = GlobalManager.Instance;
        LoadScene(scene);
        ui?.HideDialog(Config.UI_HUD, false);
        anim?.SceneObject.SetActive(false);
        global?.HideWorld(GameWorld.HUD, false);
        if (world == GameWorld.NURSERY)
        {
            // The nursery screen shows its world itself (loading it first when needed) and comes back on its own.
            ui?.ShowDialog(Config.UI_NURSERY, UIManager.UILevel.Window)?.GetComponent<UINursery>()?.Init();
            return;
        }

        mAwayWorld = world;
        if (global == null)
        {
            return;
        }

        void Show()
        {
            global.ShowWorld(world);
            if (world == GameWorld.DNA && ui?.ShowDialog(Config.UI_DNA, UIManager.UILevel.Window)?.GetComponent<UIDna>() is { } lab)
            {
                lab.Init();
                return;
            }

            var back = ui?.ShowDialog(UIWorldBack.UI_WORLD_BACK, UIManager.UILevel.Window);
            back?.GetComponent<UIWorldBack>()?.Init(this);
        }

        if (global.GetWorldAsset(world) != null || world == GameWorld.TOOLS)
        {
            Show();
        }
        else if (world == GameWorld.NURSERY)
        {
            global.LoadNursery(Show);
        }
        else if (world == GameWorld.DNA)
        {
            global.LoadDna(Show);
        }
    }

    private void SwitchSwing(bool enabled)
    {
        if (CameraSwingManager.Instance is { IsDestroyed: false } swing)
        {
            swing.SwitchStatus(enabled);
        }
    }

    private void ShowGuide(bool shown) => animator_ftue?.SceneObject.SetActive(shown);

    /// <summary>Sound on: the speaker; off: the crossed-out speaker; both groups muted exactly when off.</summary>
    private void ApplySound()
    {
        image_sound?.SceneObject.SetActive(mSoundStatus);
        image_sound_mute?.SceneObject.SetActive(!mSoundStatus);
        var sound = SoundManager.Instance;
        sound?.Mute(SoundGroup.BG, !mSoundStatus);
        sound?.Mute(SoundGroup.FX, !mSoundStatus);
    }

    private static void Tint(Image? button, Text? label, bool chosen)
    {
        if (button != null)
        {
            button.Color = chosen ? LANGUAGE_CHOSEN : Color.White;
        }

        if (label != null)
        {
            label.Color = chosen ? LookPalette.TEXT_ON_BUTTON : LookPalette.TEXT;
        }
    }

    private static void SetText(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }

    private static int ParseIndex(string? number) =>
        int.TryParse(number, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : -1;

    private void LoadScene(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
        }
    }
}
