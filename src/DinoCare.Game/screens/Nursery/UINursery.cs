using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Input;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Text;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The nursery screen over the nursery world: the dinosaur's name, its energy bar and the six-segment vitality
/// and loyalty bars, the toys panel (left) and the treats panel (right) that fold out three slots each, the
/// sound toggle, the way back to the park, the double-tap reaction and the first-visit guide. A chosen slot
/// makes the dinosaur play or eat (sometimes after a mini-game) and reports it to the server; the server's
/// answer moves the bars.
/// </summary>
[TemplateComponent("UINursery")]
public sealed class UINursery : UIGeneric, INotificationHandler<UserInfoDidUpdate>, IUIRefresh, IUIKeys
{
    public const string EVENT_BACK = "click_nursery_return_park";
    public const string EVENT_TOY = "click_nursery_toy";
    public const string EVENT_TREAT = "click_nursery_treat";
    public const string EVENT_SELECT_TOY = "select_nursery_toy";
    public const string EVENT_SELECT_TOY_KEY = "toy_name";
    public const string EVENT_SELECT_TREAT = "select_nursery_treat";
    public const string EVENT_SELECT_TREAT_KEY = "treat_name";
    public const string EVENT_INTERACT = "click_nursery_dino_interact";
    public const string EVENT_MUTE = "click_park_mute";
    public const string EVENT_MUTE_KEY = "mute_result";
    public const string MUTE_ON = "打开";
    public const string MUTE_OFF = "关闭";

    public const string SOUND_DOUBLE_CLICK = "double_click";

    /// <summary>Settings key of the guide: 1 once it was finished.</summary>
    public const string FTUE_KEY = "ftue_nursery";

    public const string SCENE_HUD = "hud";

    /// <summary>The mini-games and their outcomes, as the home page names them.</summary>
    public const string QTE_TOY = "玩具转盘";
    public const string QTE_TREAT = "抢食";
    public const string QTE_SUCCESS = "成功";
    public const string QTE_FAILURE = "失败";

    /// <summary>The chance in percent that a probability of 0 stands for.</summary>
    public const int DEFAULT_PROBABILITY = 30;

    /// <summary>Guide captions, one a step.</summary>
    public static readonly int[] TEXT_FTUE_STEPS = [50, 51, 52];

    /// <summary>The fixed prop of each slot, lowest slot first.</summary>
    public static readonly string[] TREAT_SLOTS = ["6125dc07cea1ff10f2a7a5a0", "611c5ae1cea1ff10f2a7a597", "61001847cea1ff75fffc8e99"];
    public static readonly string[] TOY_SLOTS = ["611e03b6cea1ff10f2a7a599", "60d52651cea1ff332f209462", "611b7fedcea1ff10f2a7a596"];

    /// <summary>Normal sprites of the toys panel button: face, icon, English caption, Chinese caption ("_g" greyed).</summary>
    public static readonly string[] TOY_SPRITES = ["btn_left", "icon_toys", "nursery_text_toys", "nursery_text_toys_cn"];
    public static readonly string[] TREAT_SPRITES = ["btn_right", "icon_treats", "nursery_text_treats", "nursery_text_treats_cn"];
    public const string GREY_SUFFIX = "_g";
    public const string SHADOW_PART = "dino_shadow_";

    /// <summary>Anchored y of a panel's slots folded (below their places) and unfolded, lowest slot first.</summary>
    public static readonly float[] SLOT_FOLDED_Y = [-337.5f, -245f, -152.5f];
    public static readonly float[] SLOT_UNFOLDED_Y = [-245f, -152.5f, -60f];

    /// <summary>Anchored y of the name: English hangs from the top of its box, Chinese sits in the middle.</summary>
    public const float NAME_Y_EN = -49f;
    public const float NAME_Y_CN = -49.5f;

    /// <summary>Segments of the vitality and loyalty bars; one segment a 17 points.</summary>
    public const int SEGMENTS = 6;
    public const int SEGMENT_POINTS = 17;

    /// <summary>Seconds of a bar's move to the server's value, and of each half of an empty marker's blink.</summary>
    public const float BAR_SECONDS = 0.5f;
    public const float BLINK_SECONDS = 0.5f;

    public const float SHADOW_DISTANCE = 30f;

    /// <summary>Width of the canvas the double-tap effect is placed on.</summary>
    public const float EFFECT_CANVAS_WIDTH = 750f;

    public const string VITALITY = "vitality";
    public const string LOYALTY = "loyalty";

    public SceneObject? toy_highlight;
    public SceneObject? treat_highlight;
    public UINurseryProp[] toy_props = [];
    public UINurseryProp[] treat_props = [];
    public Text? text_name;
    public Image? image_shadow;
    public SceneObject[] vitality_objs = [];
    public SceneObject[] loyalty_objs = [];
    public SceneObject? ftue;
    public SceneObject[] ftue_steps = [];
    public Text[] text_ftue_steps = [];

    /// <summary>[0] button face, [1] icon, [2] English caption, [3] Chinese caption.</summary>
    public Image[] image_group_toys = [];
    public Image[] image_group_treats = [];

    /// <summary>The double-tap effect.</summary>
    public SceneObject? anim;
    public Image? image_sound;
    public Image? image_sound_mute;

    /// <summary>The energy bar (a filled image).</summary>
    public Image? image_user_progress;

    /// <summary>Empty markers: [0] energy, [1] vitality, [2] loyalty.</summary>
    public Image[] image_empties = [];

    public Button? button_back;

    /// <summary>Opens the life log.</summary>
    public Button? button_log;
    public Button? button_sound;
    public Button? button_ftue;

    [NotCopied]
    public NurseryState mNurseryState = NurseryState.None;

    /// <summary>An interaction runs: the panel buttons are greyed, slot taps and double taps are ignored.</summary>
    [NotCopied]
    public bool mDinoNurseryStatus;

    [NotCopied]
    public int mCurrentVitalityPercent;

    [NotCopied]
    public int mCurrentLoyaltyPercent;

    [NotCopied]
    public int mCurrentEnergyPercent;

    [NotCopied]
    public int mMyDinosaurIndex;

    [NotCopied]
    public int mFtueIndex;

    [NotCopied]
    public bool mSoundStatus = true;

    [NotCopied]
    public float mAnimationDuration = 0.1f;

    /// <summary>Who the screen hands the dinosaur, the mini-games and naming to.</summary>
    [NotCopied]
    public INurseryActors mActors = NurseryActors.Instance;

    /// <summary>The draw against a mini-game's probability: a whole number from 0 to 99.</summary>
    [NotCopied]
    public Random mRandom = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    /// <summary>Reports sent so far, the newest report whose answer the bars show, and the report whose answer is arriving now.</summary>
    [NotCopied]
    public int mReportsSent;

    [NotCopied]
    public int mNewestReportShown;

    [NotCopied]
    public int mArrivingReport;

    /// <summary>Where the last double tap was, in pixels from the window's bottom-left corner.</summary>
    [NotCopied]
    public Vector2 mPointer;

    // Each screen's own: a copy of the template starts with fresh ones.
    [NotCopied]
    private readonly Tween?[] mBarTweens = new Tween?[3];

    /// <summary>The cause of each report still awaiting its answer, by report number (0: no cause).</summary>
    private readonly Dictionary<int, int> mReportCauses = [];

    /// <summary>The values of the last answer the labels were measured from: energy, vitality, loyalty.</summary>
    [NotCopied]
    public (int Energy, int Vitality, int Loyalty) mKnownValues;

    /// <summary>Every "why" line shown so far, oldest first (the labels themselves fade and go).</summary>
    [NotCopied]
    public List<string> mWhyLines = [];


    [NotCopied]
    private readonly Sequence?[] mBlinks = new Sequence?[3];

    [NotCopied]
    private readonly HashSet<string> mMissingLogged = new(StringComparer.Ordinal);

    [NotCopied]
    private bool mSubscribed;

    [NotCopied]
    private ScreenDoubleTaps? mDoubleTaps;

    private static UserView? View => UserView.Current;

    private static UserDinosaurModel? Dino => View?.GetMyDinosaur();

    // ----- Opening -----

    /// <summary>Called once by the flow that showed the screen.</summary>
    public void Init()
    {
        if (!mSubscribed && ViewModelContext.Instance?.NC is { } nc)
        {
            mSubscribed = nc.Subscribe(this);
        }

        mSoundStatus = StorageManager.Instance?.LoadString(App.SOUND_KEY) == "true";
        RefreshSoundStatus();
        if (View?.HasDinosaur() == true && View.GetMyToyList() == null)
        {
            LogMissing("species", "UINursery: the home page lists no dinosaur kind " + Dino?.dinosaur_id + "; no toys, and treats are refused");
        }

        var global = GlobalManager.Instance;
        var dino = Dino;
        if (dino != null && string.IsNullOrEmpty(dino.name) && View?.HasDinosaur() == true)
        {
            void ShowAndBind()
            {
                if (IsDestroyed)
                {
                    return;
                }

                global?.ShowWorld(GameWorld.NURSERY);
                CreateTreats();
                CreateToys();
            }

            if (global == null || global.NurseryExist())
            {
                ShowAndBind();
            }
            else
            {
                global.LoadNursery(ShowAndBind);
            }

            InitPercent();
            RefreshUI(0);
            mActors.ShowNaming(OnNamed);
            return;
        }

        void ShowCreateAndBind()
        {
            if (IsDestroyed)
            {
                return;
            }

            global?.ShowWorld(GameWorld.NURSERY);
            CreateMyDinosaur(false);
            CreateTreats();
            CreateToys();
        }

        if (global == null || global.NurseryExist())
        {
            ShowCreateAndBind();
        }
        else
        {
            global.LoadNursery(ShowCreateAndBind);
        }

        InitPercent();
        RefreshUI(0);
    }

    /// <summary>The name was taken: the guide on a first visit, then the dinosaur walks in.</summary>
    public void OnNamed()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < text_ftue_steps.Length && i < TEXT_FTUE_STEPS.Length; i++)
        {
            text_ftue_steps[i].Value = DialogText.Get(text_ftue_steps[i], TEXT_FTUE_STEPS[i]);
        }

        if ((StorageManager.Instance?.LoadInt(FTUE_KEY) ?? StorageManager.MISSING_INT) <= 0)
        {
            ftue?.SetActive(true);
            mFtueIndex = 0;
            PlayFtueAnimation();
        }
        else
        {
            ftue?.SetActive(false);
        }

        CreateMyDinosaur(true);
    }

    public void CreateMyDinosaur(bool isSpecial)
    {
        var view = View;
        if (view?.HasDinosaur() != true)
        {
            return;
        }

        var dino = view.GetMyDinosaur()!;
        mMyDinosaurIndex = ParseIndex(dino.main_type);
        if (image_shadow != null)
        {
            image_shadow.Sprite = NurseryArt.Load(SHADOW_PART + mMyDinosaurIndex.ToString(CultureInfo.InvariantCulture));
        }

        mActors.CreateNurseryDinosaur(mMyDinosaurIndex, ParseIndex(dino.sub_type), isSpecial);
    }

    // ----- Slots -----

    /// <summary>The slot a prop goes to: its fixed slot, or slot 0 for a prop that has none.</summary>
    public static int SlotOf(string[] slots, string? id)
    {
        int index = Array.IndexOf(slots, id);
        return index < 0 ? 0 : index;
    }

    public void CreateTreats()
    {
        if (View?.GetFoodModels() is not { } treats)
        {
            return;
        }

        foreach (var treat in treats)
        {
            CreateTreat(treat);
        }
    }

    public void CreateTreat(NurseryPropModel treat)
    {
        int slot = SlotOf(TREAT_SLOTS, treat.id);
        if (slot < treat_props.Length)
        {
            treat_props[slot].Init(NurseryState.TREAT, treat, this);
        }
    }

    /// <summary>Binds the toys the species plays with; a toy it does not have leaves its slot unbound.</summary>
    public void CreateToys()
    {
        if (View?.GetToyModels() is not { } toys)
        {
            return;
        }

        var mine = View.GetMyToyList();
        foreach (var toy in toys)
        {
            if (mine != null && mine.Contains(toy.id ?? ""))
            {
                CreateToy(toy);
            }
        }
    }

    public void CreateToy(NurseryPropModel toy)
    {
        int slot = SlotOf(TOY_SLOTS, toy.id);
        if (slot < toy_props.Length)
        {
            toy_props[slot].Init(NurseryState.TOY, toy, this);
        }
    }

    // ----- Bars -----

    /// <summary>Segment <paramref name="i"/> of a six-segment bar shows <paramref name="value"/> exactly when the value is above 0 and i ≤ value / 17.</summary>
    public static bool SegmentActive(int i, int value) => value > 0 && i <= value / SEGMENT_POINTS;

    public void InitPercent()
    {
        PlaceName();
        if (image_shadow != null && Dino?.main_type is { } species)
        {
            image_shadow.Sprite = NurseryArt.Load(SHADOW_PART + ParseIndex(species).ToString(CultureInfo.InvariantCulture));
        }

        var dino = Dino;
        int energy = dino?.energy?.value ?? 0;
        int vitality = dino?.health_point?.value ?? 0;
        int loyalty = dino?.friendship?.value ?? 0;
        FillEnergyPercent(energy);
        RefreshPercentColor(VITALITY, vitality);
        RefreshPercentColor(LOYALTY, loyalty);
        mCurrentEnergyPercent = energy;
        mCurrentVitalityPercent = vitality;
        mCurrentLoyaltyPercent = loyalty;
        mKnownValues = (energy, vitality, loyalty);
    }

    public void RefreshPercentColor(string name, int value)
    {
        SceneObject[] segments;
        int marker;
        switch (name)
        {
            case VITALITY:
                segments = vitality_objs;
                marker = 1;
                break;
            case LOYALTY:
                segments = loyalty_objs;
                marker = 2;
                break;
            default:
                return;
        }

        for (int i = 0; i < segments.Length; i++)
        {
            segments[i].SetActive(SegmentActive(i, value));
        }

        ShowEmpty(marker, value <= 0);
    }

    public void FillEnergyPercent(int value)
    {
        if (image_user_progress != null)
        {
            image_user_progress.FillAmount = value / 100f;
            image_user_progress.SceneObject.SetActive(value > 0);
        }

        ShowEmpty(0, value <= 0);
    }

    /// <summary>The server's answer: the name, and each bar moving from what it shows to the new value.</summary>
    public void RefreshPercent()
    {
        PlaceName();
        var dino = Dino;
        int vitality = dino?.health_point?.value ?? 0;
        int loyalty = dino?.friendship?.value ?? 0;
        int energy = dino?.energy?.value ?? 0;
        MoveBar(1, mCurrentVitalityPercent, vitality, v =>
        {
            mCurrentVitalityPercent = v;
            RefreshPercentColor(VITALITY, v);
        });
        MoveBar(2, mCurrentLoyaltyPercent, loyalty, v =>
        {
            mCurrentLoyaltyPercent = v;
            RefreshPercentColor(LOYALTY, v);
        });
        MoveBar(0, mCurrentEnergyPercent, energy, v =>
        {
            mCurrentEnergyPercent = v;
            FillEnergyPercent(v);
        });
    }

    /// <summary>
    /// One bar to <paramref name="to"/>: at once when it shows that already, else an integer tween over 0.5 s from
    /// what it shows. A bar still moving to an earlier answer is stopped where it is first, so only the newest
    /// answer's move completes.
    /// </summary>
    private void MoveBar(int bar, int from, int to, Action<int> show)
    {
        mBarTweens[bar]?.Kill();
        mBarTweens[bar] = null;
        if (from == to)
        {
            show(to);
            return;
        }

        int current = from;
        mBarTweens[bar] = Tween.To(this, () => current, v =>
        {
            current = v;
            show(v);
        }, to, BAR_SECONDS).OnComplete(() =>
        {
            mBarTweens[bar] = null;
            show(to);
        });
    }

    private void ShowEmpty(int index, bool empty)
    {
        if (index >= image_empties.Length)
        {
            return;
        }

        var marker = image_empties[index];
        marker.SceneObject.SetActive(empty);
        if (empty)
        {
            marker.Color = Color.White;
            PlayEmptyAnimation(index);
        }
    }

    /// <summary>The marker's blink: fades out and in, 0.5 s each way, for as long as the screen exists; one loop a marker.</summary>
    public void PlayEmptyAnimation(int index)
    {
        if (index >= image_empties.Length || mBlinks[index] is { IsActive: true })
        {
            return;
        }

        var marker = image_empties[index];
        var clear = new Color(1f, 1f, 1f, 0f);
        mBlinks[index] = Tween.Sequence(marker)
            .Append(Tween.To(marker, () => marker.Color, c => marker.Color = c, clear, BLINK_SECONDS).SetEase(Ease.Linear))
            .Append(Tween.To(marker, () => marker.Color, c => marker.Color = c, Color.White, BLINK_SECONDS).SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    /// <summary>Whether marker <paramref name="index"/> blinks.</summary>
    public bool IsBlinking(int index) => index < mBlinks.Length && mBlinks[index] is { IsActive: true };

    private void PlaceName()
    {
        if (text_name == null)
        {
            return;
        }

        text_name.Value = Dino?.name ?? "";
        DataManager.Instance?.Set(text_name);
        bool english = DataManager.Instance?.GetLanguageStatus() == true;
        text_name.Alignment = english ? BoxAlignment.UpperCenter : BoxAlignment.MiddleCenter;
        var rect = text_name.RectTransform;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, english ? NAME_Y_EN : NAME_Y_CN);
    }

    // ----- Answers -----

    public void OnNotify(UserInfoDidUpdate message)
    {
        int arriving = mArrivingReport;
        mArrivingReport = 0;
        int cause = 0;
        if (arriving != 0)
        {
            mReportCauses.Remove(arriving, out cause);
            if (arriving < mNewestReportShown)
            {
                // An answer to an earlier report, overtaken by a later one the bars already show.
                Log.Info("nursery: the answer to report " + arriving.ToString(CultureInfo.InvariantCulture) + " came after report " + mNewestReportShown.ToString(CultureInfo.InvariantCulture) + "'s; the bars keep the newer values");
                return;
            }

            mNewestReportShown = arriving;
        }

        RefreshPercent();
        if (SceneObject.ActiveInHierarchy)
        {
            UIAway.ShowPending();
        }

        var dino = Dino;
        ShowChanges(dino, arriving != 0 ? cause : 0);
        Log.Info("nursery: the bars move to energy " + (dino?.energy?.value ?? 0).ToString(CultureInfo.InvariantCulture)
            + ", vitality " + (dino?.health_point?.value ?? 0).ToString(CultureInfo.InvariantCulture)
            + ", loyalty " + (dino?.friendship?.value ?? 0).ToString(CultureInfo.InvariantCulture));
        if ((dino?.energy?.value ?? 0) <= 0)
        {
            ForbidButton();
        }
        else if (!mDinoNurseryStatus)
        {
            UnforbidButton();
        }
    }

    /// <summary>
    /// Reports an interaction; its answer, when it comes, is told apart from earlier reports' answers, and the
    /// changes it brings are labelled with <paramref name="cause"/> (a language entry, 0 for none).
    /// </summary>
    public void Interact(int type, string? interactiveId, int cause = 0)
    {
        int report = ++mReportsSent;
        if (cause > 0)
        {
            mReportCauses[report] = cause;
        }

        var id = interactiveId ?? "";
        ServerRetry.RunAction(this, "interact", t => HttpHelper.Interact(type, id, () => mArrivingReport = report, t), null);
    }

    // ----- Why labels -----

    /// <summary>Height of the first label over the screen's centre, and the step between labels of one answer, in canvas units.</summary>
    public const float WHY_Y = 230f;

    public const float WHY_STEP = 70f;

    /// <summary>Told to the game's states each time a "why" label shows (automation waits for it to look at one).</summary>
    public const string STATE_WHY = "nursery_why";

    /// <summary>
    /// One label for each of loyalty, vitality and energy the answer changed, from the values of the previous
    /// answer, with the cause of the action answered (none for a change the server made on its own).
    /// </summary>
    private void ShowChanges(UserDinosaurModel? dino, int cause)
    {
        var now = (Energy: dino?.energy?.value ?? 0, Vitality: dino?.health_point?.value ?? 0, Loyalty: dino?.friendship?.value ?? 0);
        var before = mKnownValues;
        mKnownValues = now;
        if (DataManager.Instance is not { } data)
        {
            return;
        }

        int row = 0;
        void Line(int stat, int delta)
        {
            if (delta != 0)
            {
                ShowWhy(NurseryWhy.Change(data, stat, delta, cause), delta > 0 ? FloatingLabel.GAIN : FloatingLabel.LOSS, row++);
            }
        }

        Line(NurseryWhy.TEXT_LOYALTY, now.Loyalty - before.Loyalty);
        Line(NurseryWhy.TEXT_VITALITY, now.Vitality - before.Vitality);
        Line(NurseryWhy.TEXT_ENERGY, now.Energy - before.Energy);
    }

    /// <summary>A floating label with <paramref name="line"/>, the <paramref name="row"/>th of its kind at once, and the line logged.</summary>
    public void ShowWhy(string line, Color edge, int row = 0)
    {
        if (string.IsNullOrEmpty(line))
        {
            return;
        }

        mWhyLines.Add(line);
        Log.Info("nursery: why \"" + line + "\"");
        if (SceneObject.GetComponent<RectTransform>() is { } root)
        {
            FloatingLabel.Show(root, line, new Vector2(0f, WHY_Y - (row * WHY_STEP)), edge);
        }

        GameStates.For(Runtime).Tell(STATE_WHY);
    }

    /// <summary>The treat was refused: the species does not eat it.</summary>
    private void ShowRefusal(NurseryPropModel treat)
    {
        if (DataManager.Instance is { } data)
        {
            ShowWhy(NurseryWhy.Refusal(data, ParseIndex(Dino?.main_type), SlotOf(TREAT_SLOTS, treat.id)), FloatingLabel.REFUSAL);
        }
    }

    /// <summary>No energy: nothing is reported, and the label says when the next point comes back.</summary>
    private void ShowNoEnergy()
    {
        if (DataManager.Instance is { } data)
        {
            ShowWhy(NurseryWhy.NoEnergy(data, NurseryWhy.MinutesUntilEnergy(Dino?.energy?.mtime ?? 0, Timestamp.Now)), FloatingLabel.REFUSAL);
        }
    }

    // ----- Panels -----

    public void ForbidButton() => SetPanelButtons(true);

    public void UnforbidButton() => SetPanelButtons(false);

    private void SetPanelButtons(bool grey)
    {
        SetGroup(image_group_toys, TOY_SPRITES, grey);
        SetGroup(image_group_treats, TREAT_SPRITES, grey);
    }

    private static void SetGroup(Image[] group, string[] names, bool grey)
    {
        for (int i = 0; i < group.Length && i < names.Length; i++)
        {
            group[i].Sprite = NurseryArt.Load(grey ? names[i] + GREY_SUFFIX : names[i]);
        }

        if (group.Length > 0 && group[0].SceneObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = !grey;
        }
    }

    /// <summary>0 hides both highlights at once; 1 folds the open panel; 2 unfolds the panel of <see cref="mNurseryState"/>. The captions follow the language first.</summary>
    public void RefreshUI(int status)
    {
        bool english = DataManager.Instance?.GetLanguageStatus() == true;
        foreach (var group in new[] { image_group_toys, image_group_treats })
        {
            if (group.Length > 3)
            {
                group[2].SceneObject.SetActive(english);
                group[3].SceneObject.SetActive(!english);
            }
        }

        switch (status)
        {
            case 2 when mNurseryState == NurseryState.TOY:
                Unfold(toy_props, toy_highlight, treat_props, treat_highlight);
                break;
            case 2 when mNurseryState == NurseryState.TREAT:
                Unfold(treat_props, treat_highlight, toy_props, toy_highlight);
                break;
            case 1 when mNurseryState == NurseryState.TOY:
                Fold(toy_props, toy_highlight);
                break;
            case 1 when mNurseryState == NurseryState.TREAT:
                Fold(treat_props, treat_highlight);
                break;
            case 0:
                toy_highlight?.SetActive(false);
                treat_highlight?.SetActive(false);
                break;
        }
    }

    /// <summary>The language changed: captions, guide texts and the name's placing.</summary>
    public void RefreshUI()
    {
        RefreshUI(0);
        for (int i = 0; i < text_ftue_steps.Length && i < TEXT_FTUE_STEPS.Length; i++)
        {
            text_ftue_steps[i].Value = DialogText.Get(text_ftue_steps[i], TEXT_FTUE_STEPS[i]);
        }

        PlaceName();
    }

    private void Unfold(UINurseryProp[] slots, SceneObject? highlight, UINurseryProp[] other, SceneObject? otherHighlight)
    {
        StopPanel(slots);
        for (int i = 0; i < slots.Length; i++)
        {
            Group(slots[i]).Alpha = 0f;
            Group(slots[i]).BlocksPointers = true;
            slots[i].RectTransform.AnchoredPosition = new Vector2(0f, SLOT_FOLDED_Y[i]);
        }

        if (otherHighlight?.ActiveSelf == true)
        {
            Fold(other, otherHighlight);
        }

        Step(slots, 0, SLOT_UNFOLDED_Y, 1f, up: true, () => highlight?.SetActive(true));
    }

    private void Fold(UINurseryProp[] slots, SceneObject? highlight)
    {
        StopPanel(slots);
        Step(slots, slots.Length - 1, SLOT_FOLDED_Y, 0f, up: false, () =>
        {
            foreach (var slot in slots)
            {
                slot.Clean();

                // Folded slots lie under the panel button, unseen: they take no taps.
                Group(slot).BlocksPointers = false;
            }

            highlight?.SetActive(false);
        });
    }

    /// <summary>Moves slot <paramref name="i"/> to its place in <paramref name="ys"/> and fades it to <paramref name="alpha"/>, then the next slot up (or down).</summary>
    private void Step(UINurseryProp[] slots, int i, float[] ys, float alpha, bool up, Action done)
    {
        if (i < 0 || i >= slots.Length)
        {
            done();
            return;
        }

        var slot = slots[i];
        var group = Group(slot);
        var rect = slot.RectTransform;
        Tween.To(group, () => group.Alpha, a => group.Alpha = a, alpha, mAnimationDuration);
        Tween.To(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), ys[i], mAnimationDuration)
            .OnComplete(() => Step(slots, up ? i + 1 : i - 1, ys, alpha, up, done));
    }

    private static void StopPanel(UINurseryProp[] slots)
    {
        foreach (var slot in slots)
        {
            Tween.KillTweensOf(Group(slot));
            Tween.KillTweensOf(slot.RectTransform);
        }
    }

    private static CanvasGroup Group(UINurseryProp slot) =>
        slot.SceneObject.GetComponent<CanvasGroup>() ?? slot.SceneObject.AddComponent<CanvasGroup>();

    public void OnToysButtonClick() => OnPanelButton(NurseryState.TOY, EVENT_TOY);

    public void OnTreatsButtonClick() => OnPanelButton(NurseryState.TREAT, EVENT_TREAT);

    private void OnPanelButton(NurseryState panel, string report)
    {
        BridgeManager.Instance?.ReportData(report, "", "");
        DialogText.PlayClick();
        if (mDinoNurseryStatus)
        {
            ForbidButton();
            return;
        }

        if (mNurseryState != panel)
        {
            mNurseryState = panel;
            RefreshUI(2);
        }
        else
        {
            RefreshUI(1);
            mNurseryState = NurseryState.None;
        }
    }

    // ----- Interactions -----

    /// <summary>Whether a draw of 0..99 starts a mini-game of <paramref name="probability"/> percent (0 stands for 30).</summary>
    public static bool StartsQte(int probability, int draw) => draw < (probability == 0 ? DEFAULT_PROBABILITY : probability);

    /// <summary>A slot was tapped: the first tap starts an interaction; taps while it runs are ignored.</summary>
    public void OnPropSelected(NurseryState state, NurseryPropModel prop)
    {
        DialogText.PlayClick();
        if (mDinoNurseryStatus)
        {
            return;
        }

        mDinoNurseryStatus = true;
        ForbidButton();
        if (state == NurseryState.TREAT)
        {
            BridgeManager.Instance?.ReportData(EVENT_SELECT_TREAT, EVENT_SELECT_TREAT_KEY, prop.name ?? "");
            foreach (var slot in treat_props)
            {
                slot.Select(prop);
            }

            bool grab = Eats(prop) && DrawQte(QTE_TREAT);
            RefreshUI(1);
            mNurseryState = NurseryState.None;
            if (grab)
            {
                FoodGrab(prop);
            }
            else
            {
                PlainTreat(prop);
            }
        }
        else
        {
            BridgeManager.Instance?.ReportData(EVENT_SELECT_TOY, EVENT_SELECT_TOY_KEY, prop.name ?? "");
            foreach (var slot in toy_props)
            {
                slot.Select(prop);
            }

            bool wheel = (View?.GetMyToyList()?.Contains(prop.id ?? "") ?? false) && DrawQte(QTE_TOY);
            RefreshUI(1);
            mNurseryState = NurseryState.None;
            if (wheel)
            {
                ToyWheel(prop);
            }
            else
            {
                PlainToy(prop);
            }
        }
    }

    private bool Eats(NurseryPropModel treat) => View?.GetMyTreatList()?.Contains(treat.id ?? "") ?? false;

    private static bool IsEmpty => (Dino?.energy?.value ?? 0) <= 0;

    /// <summary>The draw against the probability of the won outcome of <paramref name="type"/>; without that entry there is no mini-game.</summary>
    private bool DrawQte(string type)
    {
        var record = QteRecord(type, QTE_SUCCESS);
        if (record == null)
        {
            return false;
        }

        return StartsQte(record.probability, mRandom.Next(0, 100));
    }

    private QteModel? QteRecord(string type, string level)
    {
        var record = View?.GetQteModel(type, level);
        if (record == null)
        {
            LogMissing(type + level, "UINursery: the home page has no mini-game record (" + type + ", " + level + ")");
        }

        return record;
    }

    private void LogMissing(string key, string line)
    {
        if (mMissingLogged.Add(key))
        {
            Log.Error(line);
        }
    }

    private void Finish()
    {
        if (IsDestroyed)
        {
            return;
        }

        UnforbidButton();
        mDinoNurseryStatus = false;
    }

    /// <summary>
    /// A plain treat: the dinosaur eats it or refuses it. When done the screen unlocks and, unless the energy was
    /// gone or the treat was refused (or its model never came), the treat is reported.
    /// </summary>
    private void PlainTreat(NurseryPropModel treat)
    {
        bool isEmpty = IsEmpty;
        bool isNotEat = !Eats(treat);
        if (isNotEat)
        {
            ShowRefusal(treat);
        }
        else if (isEmpty)
        {
            ShowNoEnergy();
        }

        mActors.EatTreat(treat, isNotEat, done =>
        {
            Finish();
            if (done != null && !isEmpty && !isNotEat)
            {
                Interact(HttpHelper.INTERACT_TREAT, treat.id, NurseryWhy.TreatCause(SlotOf(TREAT_SLOTS, treat.id)));
            }
        });
    }

    private void PlainToy(NurseryPropModel toy)
    {
        bool isEmpty = IsEmpty;
        if (isEmpty)
        {
            ShowNoEnergy();
        }

        mActors.PlayToy(toy, done =>
        {
            Finish();
            if (done != null && !isEmpty)
            {
                Interact(HttpHelper.INTERACT_TOY, toy.id, NurseryWhy.ToyCause(SlotOf(TOY_SLOTS, toy.id)));
            }
        });
    }

    /// <summary>The toy wheel first: won, the dinosaur plays and the win is reported; lost, only the loss.</summary>
    private void ToyWheel(NurseryPropModel toy)
    {
        bool isEmpty = IsEmpty;
        bool shown = mActors.PlayQte(true, won =>
        {
            if (won)
            {
                mActors.PlayToy(toy, done =>
                {
                    Finish();
                    if (done != null && !isEmpty)
                    {
                        ReportQte(QTE_TOY, QTE_SUCCESS);
                    }
                });
                return;
            }

            Finish();
            if (!isEmpty)
            {
                ReportQte(QTE_TOY, QTE_FAILURE);
            }
        });
        if (!shown)
        {
            LogMissing(Config.UI_QTE_FIRST, "UINursery: the toy wheel cannot be shown; the toy is played with without it");
            PlainToy(toy);
        }
        else if (isEmpty)
        {
            ShowNoEnergy();
        }
    }

    /// <summary>The food grab first: won, the dinosaur eats and the win is reported; lost, the loss is reported whatever the energy.</summary>
    private void FoodGrab(NurseryPropModel treat)
    {
        bool isEmpty = IsEmpty;
        bool shown = mActors.PlayQte(false, won =>
        {
            if (won)
            {
                bool isNotEat = !Eats(treat);
                mActors.EatTreat(treat, isNotEat, done =>
                {
                    Finish();
                    if (done != null && !isEmpty && !isNotEat)
                    {
                        ReportQte(QTE_TREAT, QTE_SUCCESS);
                    }
                });
                return;
            }

            Finish();
            ReportQte(QTE_TREAT, QTE_FAILURE);
        });
        if (!shown)
        {
            LogMissing(Config.UI_QTE_SECOND, "UINursery: the food grab cannot be shown; the treat is given without it");
            PlainTreat(treat);
        }
    }

    private void ReportQte(string type, string level)
    {
        if (QteRecord(type, level) is { } record)
        {
            Interact(HttpHelper.INTERACT_QTE, record.id, NurseryWhy.QteCause(type == QTE_TOY, level == QTE_SUCCESS));
        }
    }

    // ----- Double tap, guide, sound, back -----

    public void OnDoubleClick() => OnDoubleClick(mPointer);

    /// <summary>A double tap on the nursery at <paramref name="pointer"/> (pixels from the bottom-left): the dinosaur reacts and the effect plays there.</summary>
    public void OnDoubleClick(Vector2 pointer)
    {
        if (mDinoNurseryStatus)
        {
            return;
        }

        mPointer = pointer;
        BridgeManager.Instance?.ReportData(EVENT_INTERACT, "", "");
        SoundManager.Instance?.Play(SOUND_DOUBLE_CLICK, SoundGroup.FX, false);
        mActors.OnNurseryDoubleClick();
        if (anim == null)
        {
            return;
        }

        anim.SetActive(false);
        anim.SetActive(true);
        if (anim.GetComponent<ClipPlayer>() is { ClipCount: > 0 } player)
        {
            player.Stop();
            player.Play(player.Clips[0].Name);
        }

        if (anim.GetComponent<RectTransform>() is { } rect && SceneObject.Runtime is { } runtime)
        {
            rect.AnchoredPosition3D = EffectPosition(pointer, runtime.ScreenWidth, runtime.ScreenHeight);
        }
    }

    /// <summary>Where the double-tap effect goes on the canvas for a pointer (pixels from the bottom-left) in a window of the given size.</summary>
    public static Vector3 EffectPosition(Vector2 pointer, float screenWidth, float screenHeight) => new(
        ((pointer.X / screenWidth) - 0.5f) * EFFECT_CANVAS_WIDTH,
        (screenHeight / screenWidth) * EFFECT_CANVAS_WIDTH * ((pointer.Y / screenHeight) - 0.5f),
        0f);

    /// <summary>The guide's next button.</summary>
    public void OnButtonClick()
    {
        mFtueIndex++;
        PlayFtueAnimation();
    }

    public void PlayFtueAnimation()
    {
        if (mFtueIndex >= ftue_steps.Length)
        {
            ftue?.SetActive(false);
            StorageManager.Instance?.Save(FTUE_KEY, 1);
            return;
        }

        for (int i = 0; i < ftue_steps.Length; i++)
        {
            ftue_steps[i].SetActive(i == mFtueIndex);
        }
    }

    public void OnSoundButtonClick()
    {
        mSoundStatus = !mSoundStatus;
        StorageManager.Instance?.Save(App.SOUND_KEY, mSoundStatus ? "true" : "false");
        RefreshSoundStatus();
        BridgeManager.Instance?.ReportData(EVENT_MUTE, EVENT_MUTE_KEY, mSoundStatus ? MUTE_ON : MUTE_OFF);
    }

    public void RefreshSoundStatus()
    {
        image_sound?.SceneObject.SetActive(mSoundStatus);
        image_sound_mute?.SceneObject.SetActive(!mSoundStatus);
        var sound = SoundManager.Instance;
        sound?.Mute(SoundGroup.BG, !mSoundStatus);
        sound?.Mute(SoundGroup.FX, !mSoundStatus);
    }

    /// <summary>Back to the park behind the transition: the park screen and world again, this screen destroyed, the nursery world kept.</summary>
    /// <summary>The life log over the nursery; it asks the server for the entries itself.</summary>
    public void OnLogButtonClick()
    {
        DialogText.PlayClick();
        UIManager.Instance?.ShowDialog(Config.UI_LIFE_LOG, UIManager.UILevel.Hint)?.GetComponent<UILifeLog>()?.Init();
    }

    public void OnBackButtonClick()
    {
        BridgeManager.Instance?.ReportData(EVENT_BACK, "", "");
        DialogText.PlayClick();
        var actors = mActors;
        UIManager.Instance?.PlayTransition(() =>
        {
            var ui = UIManager.Instance;
            var global = GlobalManager.Instance;
            if (SceneObject.Runtime is { } runtime && runtime.Scenes.Contains(SCENE_HUD))
            {
                runtime.Scenes.Load(SCENE_HUD);
            }

            ui?.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud)?.GetComponent<UIHUD>()?.InitSoundStatus();
            global?.ShowWorld(GameWorld.HUD);
            ui?.HideDialog(Config.UI_NURSERY, true);
            global?.HideWorld(GameWorld.NURSERY, false);
            actors.ResetHudStatus();
            actors.ResetNurseryStatus();
        });
    }

    // ----- Life -----

    protected override void OnCreate()
    {
        base.OnCreate();
        button_back?.OnClick.AddListener(OnBackButtonClick);
        button_log?.OnClick.AddListener(OnLogButtonClick);
        button_sound?.OnClick.AddListener(OnSoundButtonClick);
        button_ftue?.OnClick.AddListener(OnButtonClick);
        if (image_group_toys.Length > 0 && image_group_toys[0].SceneObject.GetComponent<Button>() is { } toys)
        {
            toys.OnClick.AddListener(OnToysButtonClick);
        }

        if (image_group_treats.Length > 0 && image_group_treats[0].SceneObject.GetComponent<Button>() is { } treats)
        {
            treats.OnClick.AddListener(OnTreatsButtonClick);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetShadowDistance(SHADOW_DISTANCE);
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

        foreach (var tween in mBarTweens)
        {
            tween?.Kill();
        }

        foreach (var blink in mBlinks)
        {
            blink?.Kill();
        }

        StopPanel(toy_props);
        StopPanel(treat_props);
        base.OnDestroy();
    }


    private static int ParseIndex(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public UiSelectable? DefaultButton => null;

    /// <summary>Esc is the back button (back to the park).</summary>
    public bool OnBackKey()
    {
        button_back?.Press();
        return button_back != null;
    }
}
