using System.Collections;
using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The lab screen over the lab world, where a visitor without a dinosaur makes one: a fossil from the carousel,
/// the sequencing that always fails, a gene swiped into the machine, five seconds of processing, and on to the
/// nursery. The machine (<see cref="DnaController"/>) does the moving; the screen tells it the step and reacts
/// to its answers.
/// </summary>
[TemplateComponent("UIDna")]
public sealed class UIDna : UIGeneric, IUIRefresh, IPointerDownTarget, IPointerUpTarget, IUIKeys
{
    public const int TEXT_FOSSIL_SELECT = 9;
    public const int TEXT_PICKING = 10;
    public const int TEXT_SEQUENCING_ERROR = 11;
    public const int TEXT_FAILED = 12;
    public const int TEXT_HINT = 13;
    public const int TEXT_PROGRESS = 14;
    public const int TEXT_COMPLETE = 15;

    /// <summary>Species names of fossils 0 to 3 follow this one.</summary>
    public const int TEXT_SPECIES = 23;

    /// <summary>Descriptions of fossils 0 to 3 follow this one.</summary>
    public const int TEXT_FOSSIL_DESC = 27;

    public const int TEXT_GENE_READY = 43;

    /// <summary>The gene-ready caption with the lab's assist on: tap to start, tap again after five seconds.</summary>
    public const int TEXT_GENE_READY_TAP = 310;

    /// <summary>The guide's last step with the lab's assist on.</summary>
    public const int TEXT_FTUE_TAP = 332;

    /// <summary>The process button let go too early.</summary>
    public const int TEXT_TOO_EARLY = 48;

    /// <summary>Titles, descriptions and dinosaur descriptions of genes 0, 1 and 2.</summary>
    public static readonly int[] GENE_TITLES = [32, 31, 33];
    public static readonly int[] GENE_DESCS = [35, 34, 36];
    public static readonly int[] DINO_DESCS = [40, 42, 41];

    /// <summary>The guide's three steps.</summary>
    public static readonly int[] FTUE_TEXTS = [55, 56, 57];

    public const string FTUE_KEY = "ftue_dna";
    public const string SOUND_KEY = "sound";

    public const string SOUND_BACKGROUND = "dna_background";
    public const string SOUND_SUCCESS = "dna_success";
    public const string SOUND_SEQUENCING = "sequencing";
    public const string SOUND_ERROR = "error";
    public const string SOUND_FAIL = "dna_fail";
    public const string SOUND_PROCESSING = "processing";

    public const string SCENE_NURSERY = "nursery";
    public const string SCENE_HUD = "hud";

    public const string EVENT_ARRIVE = "create_dino_arrive_dna_trek_scene_a";
    public const string EVENT_FOSSIL_SELECT = "click_dna_fossil_select";
    public const string EVENT_FOSSIL_SELECT_B = "create_dino_fossil_select_b";
    public const string EVENT_GENE_SELECT = "click_dna_gene_select";
    public const string EVENT_GENE_SELECT_C = "create_dino_gene_select_c";
    public const string EVENT_GENE_DESC = "click_dna_gene_desc";
    public const string EVENT_PROCESS = "click_dna_process";
    public const string EVENT_START_D = "create_dino_start_d";
    public const string EVENT_SUCCESS = "click_dna_create_success";
    public const string EVENT_SUCCESS_E = "create_dino_success_e";
    public const string EVENT_RETURN = "click_dna_return_park";
    public const string EVENT_MUTE = "click_park_mute";

    public const string SPRITE_FOSSIL = "dna_fossil_";
    public const string SPRITE_LIFT = "dna_button_lift";
    public const string SPRITE_LIFT_GREY = "dna_button_lift_g";

    /// <summary>The bottom panel's height once sequencing has started.</summary>
    public const float BOTTOM_UP_Y = 160f;

    public const float SHADOW_DISTANCE = 70f;

    /// <summary>Seconds of the error panel's fades and of each half of a blink.</summary>
    public const float ERROR_FADE_SECONDS = 0.5f;

    /// <summary>Seconds the early-release error shows before the process button is live again.</summary>
    public const float RETRY_SECONDS = 1f;

    public const float LINE_SPACING_ENGLISH = 1.4f;
    public const float LINE_SPACING_CHINESE = 1.2f;

    /// <summary>Bottom panel; slides up when sequencing starts.</summary>
    public RectTransform? bottom;

    public SceneObject? group_fossil;
    public Text? text_fossil_select_ok;
    public Text? text_fossil_title;
    public Text? text_fossil_content;
    public RectTransform? content_fossil;
    public Image? image_fossil;

    /// <summary>Previous and next arrows of the carousel.</summary>
    public Image[] image_lifts = [];

    public Text? text_dna_picking;
    public Text? text_dna_failed;
    public Text? text_dna_hint;
    public SceneObject? group_error;
    public CanvasGroup? cg_error;
    public Text? text_error;
    public Image? image_error;

    /// <summary>The process press's progress ring.</summary>
    public Image? image_progress;

    public Text? text_gene_desc_1;
    public Text? text_gene_desc_2;
    public Text? text_complete_desc;

    /// <summary>The description popup.</summary>
    public SceneObject? group_desc;

    /// <summary>The popup's gene and dinosaur parts: [0] the part, [1] title, [2] content, [3] layout root.</summary>
    public SceneObject[] gene_desc_objs = [];
    public SceneObject[] dino_desc_objs = [];

    public SceneObject? ftue;
    public SceneObject[] ftue_steps = [];
    public Text[] text_steps = [];

    /// <summary>The process button, with its long-press control.</summary>
    public Image? image_gene_bg;

    /// <summary>Gene stage panel.</summary>
    public SceneObject? group;

    /// <summary>[0] the process button live, [1] its inactive look.</summary>
    public SceneObject[] gene_nodes = [];

    /// <summary>[0] the go button live, [1] its inactive look.</summary>
    public SceneObject[] goto_nodes = [];

    public Image? image_sound;
    public Image? image_sound_mute;

    public Button? button_back;
    public Button? button_left;
    public Button? button_right;
    public Button? button_fossil_select;
    public Button? button_go;
    public Button? button_sound;
    public Button? button_desc_close;

    [NotCopied]
    public DnaController? mDnaController;

    [NotCopied]
    public int mStatus;

    /// <summary>A machine move is running; swipes are ignored.</summary>
    [NotCopied]
    public bool mAnimationPlaying;

    /// <summary>A gene is loaded into the machine.</summary>
    [NotCopied]
    public bool mGeneReady;

    [NotCopied]
    public float mLongPressLimit = 5f;

    [NotCopied]
    public float mLongPressTime;

    /// <summary>A process press is running.</summary>
    [NotCopied]
    public bool mLongPressStatus;

    /// <summary>The running process was started by a tap with the lab's assist on: it runs without a held press until the next tap.</summary>
    [NotCopied]
    public bool mTapProcess;

    /// <summary>The tap that stopped a tapped process is still down; its release ends nothing more.</summary>
    [NotCopied]
    public bool mTapStopping;

    [NotCopied]
    public int mErrorAnimationCount;

    /// <summary>Where the last press was, in window pixels from the top-left.</summary>
    [NotCopied]
    public Vector2 mStartPoint;

    [NotCopied]
    public int mFtueIndex;

    /// <summary>The guide is showing: swipes and gene taps are ignored.</summary>
    [NotCopied]
    public bool mInFtue;

    [NotCopied]
    public int mCurrentFossilIndex;

    [NotCopied]
    public int mCurrentGeneIndex;

    [NotCopied]
    public bool mSoundStatus = true;

    /// <summary>The fossil and gene of the last description shown (dinosaur or gene), for the machines' callers to check.</summary>
    [NotCopied]
    public (bool Dino, int First, int Second) mLastDesc = (false, -1, -1);

    private ButtonUtil? mLongPress;
    private Routine? mFossilExplain;
    private Routine? mDescExplain;
    private readonly List<Tween> mTweens = [];

    public static readonly Color EXPLAIN_HIDDEN = ExplainText.HIDDEN;

    /// <summary>Opens the lab: the arrival reported, its music and captions, the sound setting, the machine, step 0.</summary>
    public void Init()
    {
        BridgeManager.Instance?.ReportData(EVENT_ARRIVE, "", "");
        SetShadowDistance(SHADOW_DISTANCE);
        SoundManager.Instance?.Play(SOUND_BACKGROUND, SoundGroup.BG, true);
        RefreshUI();
        mSoundStatus = StorageManager.Instance?.LoadString(SOUND_KEY) == "true";
        ApplySound();
        var world = GlobalManager.Instance?.ShowWorld(GameWorld.DNA);
        mDnaController = world?.GetComponent<DnaController>() ?? world?.GetComponentInChildren<DnaController>(includeInactive: true);
        if (world != null && mDnaController == null)
        {
            Log.Error("UIDna: the lab world has no DnaController");
        }

        mDnaController?.Init(this);
        RefreshStatus(0);
    }

    /// <summary>The captions in the current language (and the fossil's and the guide's texts while they show).</summary>
    public void RefreshUI()
    {
        SetText(text_fossil_select_ok, TEXT_FOSSIL_SELECT);
        SetText(text_dna_picking, TEXT_PICKING);
        SetText(text_dna_failed, TEXT_FAILED);
        SetText(text_dna_hint, TEXT_HINT);
        if (text_gene_desc_1 != null)
        {
            text_gene_desc_1.Value = DialogText.Get(text_gene_desc_1, TEXT_PROGRESS, "0");
        }

        SetText(text_gene_desc_2, AssistSettings.Lab ? TEXT_GENE_READY_TAP : TEXT_GENE_READY);
        SetText(text_complete_desc, TEXT_COMPLETE);

        // A language change while a description shows re-lays it out in the new language.
        if (mStatus == 1 && group_fossil is { ActiveSelf: true })
        {
            RefreshFossilDesc(mCurrentFossilIndex);
        }

        if (mInFtue)
        {
            SetFtueTexts();
        }
    }

    /// <summary>The step changes: the machine first, then the screen.</summary>
    public void RefreshStatus(int status)
    {
        mStatus = status;
        mDnaController?.RefreshStatus(status);
        switch (status)
        {
            case 0:
                mAnimationPlaying = false;
                mGeneReady = false;
                mLongPressTime = 0f;
                mLongPressStatus = false;
                mTapProcess = false;
                mTapStopping = false;
                mErrorAnimationCount = 0;
                group_error?.SetActive(false);
                if (cg_error != null)
                {
                    cg_error.Alpha = 0f;
                }

                group_fossil?.SetActive(false);
                text_dna_hint?.SceneObject.SetActive(false);
                ftue?.SetActive(false);
                group?.SetActive(false);
                ShowPair(gene_nodes, false);
                ShowPair(goto_nodes, false);
                RefreshStatus(1);
                break;
            case 1:
                group_fossil?.SetActive(true);
                RefreshFossilDesc(0);
                break;
            case 2:
                group_fossil?.SetActive(false);
                StartRoutine(Sequencing());
                break;
            case 3:
                text_dna_failed?.SceneObject.SetActive(false);
                group_error?.SetActive(false);
                cg_error?.SceneObject.SetActive(false);
                text_dna_hint?.SceneObject.SetActive(true);
                text_gene_desc_1?.SceneObject.SetActive(false);
                text_gene_desc_2?.SceneObject.SetActive(false);
                ShowPair(gene_nodes, false);
                ShowPair(goto_nodes, false);
                SetLongPress(false);
                group?.SetActive(true);
                break;
            case 4:
                ShowPair(gene_nodes, true);
                ShowPair(goto_nodes, false);
                SetLongPress(true);
                SetText(text_gene_desc_2, AssistSettings.Lab ? TEXT_GENE_READY_TAP : TEXT_GENE_READY);
                text_dna_hint?.SceneObject.SetActive(false);
                ftue?.SetActive(false);
                text_gene_desc_1?.SceneObject.SetActive(true);
                text_gene_desc_2?.SceneObject.SetActive(true);
                break;
            case 6:
                SoundManager.Instance?.Play(SOUND_SUCCESS, SoundGroup.FX, false);
                ShowProgress(100);
                ShowPair(gene_nodes, false);
                ShowPair(goto_nodes, true);
                text_complete_desc?.SceneObject.SetActive(true);
                text_gene_desc_1?.SceneObject.SetActive(false);
                text_gene_desc_2?.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>The carousel shows fossil <paramref name="index"/>: its name, its description (laid out), its picture and the arrows.</summary>
    public void RefreshFossilDesc(int index)
    {
        if (content_fossil != null)
        {
            content_fossil.AnchoredPosition = Vector2.Zero;
        }

        if (index >= 0 && index < Config.FOSSIL_MAX)
        {
            if (text_fossil_title != null)
            {
                text_fossil_title.Value = DialogText.Get(text_fossil_title, TEXT_SPECIES + index);
            }

            if (text_fossil_content != null)
            {
                text_fossil_content.Color = EXPLAIN_HIDDEN;
                StopRoutine(mFossilExplain);
                mFossilExplain = StartRoutine(ExplainText.MClearUpExplainMode(text_fossil_content, Tools.ReplaceSpace(DialogText.Get(text_fossil_content, TEXT_FOSSIL_DESC + index))));
            }
        }

        if (text_fossil_content != null)
        {
            text_fossil_content.LineSpacing = IsEnglish() ? LINE_SPACING_ENGLISH : LINE_SPACING_CHINESE;
        }

        if (image_fossil != null)
        {
            image_fossil.Sprite = LoadSprite(SPRITE_FOSSIL + index.ToString(CultureInfo.InvariantCulture));
        }

        if (image_lifts.Length >= 2)
        {
            SetLift(image_lifts[0], index > 0);
            SetLift(image_lifts[1], index < Config.FOSSIL_MAX - 1);
        }
    }

    public void OnLeftButtonClick() => StepFossil(true);

    public void OnRightButtonClick() => StepFossil(false);

    /// <summary>The fossil is chosen: reported, clicked, and the sequencing starts.</summary>
    public void OnFossilButtonClick()
    {
        var bridge = BridgeManager.Instance;
        bridge?.ReportData(EVENT_FOSSIL_SELECT, "", "");
        bridge?.ReportData(EVENT_FOSSIL_SELECT_B, "fossil_name", DataManager.Instance?.GetFossil(mCurrentFossilIndex) ?? "");
        DialogText.PlayClick();
        RefreshStatus(2);
    }

    /// <summary>The sequencing: the bottom panel slides up, the fossil is read for 3 s, and it fails.</summary>
    public IEnumerator Sequencing()
    {
        if (bottom != null)
        {
            var panel = bottom;
            Keep(Tween.To(panel, () => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, y), BOTTOM_UP_Y, 1f));
        }

        yield return new WaitSeconds(1f);
        SoundManager.Instance?.Play(SOUND_SEQUENCING, SoundGroup.FX, false);
        text_dna_picking?.SceneObject.SetActive(true);
        yield return new WaitSeconds(3f);
        text_dna_picking?.SceneObject.SetActive(false);
        text_dna_failed?.SceneObject.SetActive(true);
        ShowError(TEXT_SEQUENCING_ERROR);
        SoundManager.Instance?.Play(SOUND_ERROR, SoundGroup.FX, false);
        FadeError(1f, PlayDnaErrorAnimation);
    }

    /// <summary>The sequencing's error picture blinks three times, the panel fades, and the gene stage follows.</summary>
    public void PlayDnaErrorAnimation() => Blink(() =>
    {
        if (!mInFtue && (StorageManager.Instance?.LoadInt(FTUE_KEY) ?? StorageManager.MISSING_INT) <= 0)
        {
            mInFtue = true;
        }

        if (mDnaController != null)
        {
            mDnaController.PlayTurntableAnimation(StartFtue);
        }
        else
        {
            StartFtue();
        }

        RefreshStatus(3);
    }, PlayDnaErrorAnimation);

    /// <summary>The early-release error's blinks: the same, and the panel hides at the end.</summary>
    public void PlayFailedErrorAnimation() => Blink(() => group_error?.SetActive(false), PlayFailedErrorAnimation);

    /// <summary>The turntable is down: the guide shows its step, or stays hidden.</summary>
    public void StartFtue()
    {
        if (mInFtue)
        {
            SetFtueTexts();
            PlayFtueAnimation();
        }
        else
        {
            ftue?.SetActive(false);
        }
    }

    /// <summary>Shows the guide with only its current step.</summary>
    public void PlayFtueAnimation()
    {
        ftue?.SetActive(true);
        for (int i = 0; i < ftue_steps.Length; i++)
        {
            ftue_steps[i]?.SetActive(i == mFtueIndex);
        }
    }

    public void OnPointerDown(UiPointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnPointerDown(e.Position);
    }

    public void OnPointerUp(UiPointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnPointerUp(e.Position);
    }

    /// <summary>A press on the screen (window pixels from the top-left): kept for the swipe; the guide steps on.</summary>
    public void OnPointerDown(Vector2 position)
    {
        mStartPoint = position;
        if (!mInFtue)
        {
            return;
        }

        mFtueIndex++;
        if (mFtueIndex >= ftue_steps.Length)
        {
            mInFtue = false;
            ftue?.SetActive(false);
            StorageManager.Instance?.Save(FTUE_KEY, 1);
        }
        else
        {
            PlayFtueAnimation();
        }
    }

    /// <summary>A release on the screen: a swipe steps the fossil or the gene, or moves the arm.</summary>
    public void OnPointerUp(Vector2 position)
    {
        if (mAnimationPlaying || mInFtue)
        {
            return;
        }

        float dx = position.X - mStartPoint.X;
        float dy = mStartPoint.Y - position.Y; // up is positive
        float ax = MathF.Abs(dx);
        float ay = MathF.Abs(dy);
        if (ax > ay)
        {
            if ((mStatus == 3 || mStatus == 4) && !mGeneReady && mDnaController != null)
            {
                mAnimationPlaying = true;
                mDnaController.MoveGene(dx < 0, index =>
                {
                    mCurrentGeneIndex = index;
                    mAnimationPlaying = false;
                });
            }
            else if (mStatus == 1 && mDnaController != null)
            {
                mAnimationPlaying = true;
                mDnaController.MoveFossil(dx >= 0, OnFossilMoved);
            }
        }
        else if (ax < ay && (mStatus == 3 || mStatus == 4) && mDnaController != null)
        {
            bool isDown = dy < 0;
            if (isDown != mGeneReady)
            {
                mAnimationPlaying = true;
                mDnaController.MoveArm(isDown, loaded =>
                {
                    if (isDown)
                    {
                        var bridge = BridgeManager.Instance;
                        bridge?.ReportData(EVENT_GENE_SELECT, "", "");
                        bridge?.ReportData(EVENT_GENE_SELECT_C, "gene_name", DataManager.Instance?.GetGene(mCurrentGeneIndex) ?? "");
                    }

                    mAnimationPlaying = false;
                    mGeneReady = loaded;
                    RefreshStatus(loaded ? 4 : 3);
                });
            }
        }
    }

    public bool CanClickGene() => !mInFtue && mStatus != 4 && !mAnimationPlaying;

    public bool CanShowGeneDesc() => group_desc == null || !group_desc.ActiveSelf;

    /// <summary>The popup with gene <paramref name="index"/>'s title and description.</summary>
    public void ShowGeneDesc(int index)
    {
        BridgeManager.Instance?.ReportData(EVENT_GENE_DESC, "", "");
        mLastDesc = (false, index, -1);
        bool known = index >= 0 && index < GENE_TITLES.Length;
        ShowDesc(gene_desc_objs, dino_desc_objs, known ? GENE_TITLES[index] : -1, known ? GENE_DESCS[index] : -1);
    }

    /// <summary>The popup with the new dinosaur's species name and its gene's description.</summary>
    public void ShowDinoDesc(int fossilIndex, int geneIndex)
    {
        mLastDesc = (true, fossilIndex, geneIndex);
        bool known = fossilIndex >= 0 && fossilIndex < Config.FOSSIL_MAX && geneIndex >= 0 && geneIndex < DINO_DESCS.Length;
        ShowDesc(dino_desc_objs, gene_desc_objs, known ? TEXT_SPECIES + fossilIndex : -1, known ? DINO_DESCS[geneIndex] : -1);
    }

    /// <summary>Closes the popup one frame later, with a click.</summary>
    public void OnHideCommonDesc() => StartRoutine(HideDescNextFrame());

    /// <summary>
    /// The process press starts (once): reported, its sound, step 5. With the lab's assist on the press is a tap:
    /// the process runs on its own once started and the next tap ends it as letting go would.
    /// </summary>
    public void OnGeneButtonDown()
    {
        if (mLongPressStatus)
        {
            if (mTapProcess)
            {
                mTapProcess = false;
                mTapStopping = true;
                EndProcess();
            }

            return;
        }

        mTapProcess = AssistSettings.Lab;
        mTapStopping = false;

        var bridge = BridgeManager.Instance;
        bridge?.ReportData(EVENT_PROCESS, "", "");
        bridge?.ReportData(EVENT_START_D, "", "");
        SoundManager.Instance?.Play(SOUND_PROCESSING, SoundGroup.FX, false);
        mLongPressStatus = true;
        RefreshStatus(5);
    }

    /// <summary>A frame of the held press: the processing time grows and shows.</summary>
    public void OnGeneButtonPress()
    {
        if (!mLongPressStatus || mTapProcess)
        {
            return;
        }

        AddProcessTime(Time.DeltaTime);
    }

    private void AddProcessTime(float seconds)
    {
        mLongPressTime += seconds;
        ShowProgress((int)MathF.Floor(mLongPressTime / mLongPressLimit * 100f));
    }

    /// <summary>The press ends: five seconds of processing make the dinosaur, less shows the error and tries again.</summary>
    public void OnGeneButtonUp()
    {
        if (mTapProcess)
        {
            // The starting tap's release: the tapped process goes on.
            return;
        }

        if (mTapStopping)
        {
            mTapStopping = false;
            return;
        }

        EndProcess();
    }

    private void EndProcess()
    {
        SoundManager.Instance?.Stop(SOUND_PROCESSING, SoundGroup.FX);
        if (mLongPressStatus)
        {
            if (mLongPressTime >= mLongPressLimit)
            {
                DelayNext();
            }
            else
            {
                StartRoutine(DelayReset());
            }
        }

        mLongPressTime = 0f;
    }

    /// <summary>The progress ring and caption at <paramref name="num"/> percent; below 0 the early-release error.</summary>
    public void ShowProgress(int num)
    {
        if (image_progress != null)
        {
            image_progress.FillAmount = Math.Clamp(num / 100f, 0f, 1f);
        }

        if (num > 100)
        {
            SetProgressText("100");
            SoundManager.Instance?.Stop(SOUND_PROCESSING, SoundGroup.FX);
        }
        else if (num < 0)
        {
            SetProgressText("0");
            ShowError(TEXT_TOO_EARLY);
            FadeError(1f, () =>
            {
                SoundManager.Instance?.Play(SOUND_FAIL, SoundGroup.FX, false);
                PlayFailedErrorAnimation();
            });
        }
        else
        {
            SetProgressText(num.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Five seconds of processing: reported, and the dinosaur is made.</summary>
    public void DelayNext()
    {
        var bridge = BridgeManager.Instance;
        bridge?.ReportData(EVENT_SUCCESS, "", "");
        bridge?.ReportData(EVENT_SUCCESS_E, "dino_name", DataManager.Instance?.GetDinoName(mCurrentFossilIndex, mCurrentGeneIndex) ?? "");
        RefreshStatus(6);
        mLongPressStatus = false;
    }

    /// <summary>Let go too early: the error for a second, then the process button is live again.</summary>
    public IEnumerator DelayReset()
    {
        ShowProgress(-1);
        yield return new WaitSeconds(RETRY_SECONDS);
        RefreshStatus(4);
        ShowProgress(-1);
        mLongPressStatus = false;
    }

    /// <summary>Go: once the server has made the dinosaur, on to the nursery screen; before that only the click.</summary>
    public void OnGoButtonClick()
    {
        DialogText.PlayClick();
        if (UserView.Current?.HasDinosaur() != true)
        {
            return;
        }

        UIManager.Instance?.PlayTransition(GoToNursery);
    }

    /// <summary>Back to the park, from any step.</summary>
    public void OnBackButtonClick()
    {
        BridgeManager.Instance?.ReportData(EVENT_RETURN, "", "");
        DialogText.PlayClick();
        UIManager.Instance?.PlayTransition(GoToPark);
    }

    public void OnSoundButtonClick()
    {
        mSoundStatus = !mSoundStatus;
        StorageManager.Instance?.Save(SOUND_KEY, mSoundStatus ? "true" : "false");
        ApplySound();
        BridgeManager.Instance?.ReportData(EVENT_MUTE, "mute_result", mSoundStatus ? UIHUD.MUTE_ON : UIHUD.MUTE_OFF);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_back?.OnClick.AddListener(OnBackButtonClick);
        button_left?.OnClick.AddListener(OnLeftButtonClick);
        button_right?.OnClick.AddListener(OnRightButtonClick);
        button_fossil_select?.OnClick.AddListener(OnFossilButtonClick);
        button_go?.OnClick.AddListener(OnGoButtonClick);
        button_sound?.OnClick.AddListener(OnSoundButtonClick);
        button_desc_close?.OnClick.AddListener(OnHideCommonDesc);
        mLongPress = image_gene_bg?.GetComponent<ButtonUtil>();
        if (mLongPress != null)
        {
            mLongPress.onPointerDown.AddListener(OnGeneButtonDown);
            mLongPress.onPress.AddListener(OnGeneButtonPress);
            mLongPress.onPointerUp.AddListener(OnGeneButtonUp);
        }
    }

    /// <summary>A tapped process runs by itself, a frame at a time, as a held press would.</summary>
    protected override void OnUpdate()
    {
        if (mTapProcess && mLongPressStatus)
        {
            AddProcessTime(Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var tween in mTweens)
        {
            tween.Kill();
        }

        mTweens.Clear();
        base.OnDestroy();
    }

    private void StepFossil(bool isLeft)
    {
        if (mDnaController == null)
        {
            return;
        }

        mAnimationPlaying = true;
        mDnaController.MoveFossil(isLeft, OnFossilMoved);
    }

    private void OnFossilMoved(int index)
    {
        mAnimationPlaying = false;
        mCurrentFossilIndex = index;
        RefreshFossilDesc(index);
    }

    private void SetFtueTexts()
    {
        for (int i = 0; i < text_steps.Length && i < FTUE_TEXTS.Length; i++)
        {
            // With the lab's assist the last step tells the tap instead of the hold.
            bool tap = i == FTUE_TEXTS.Length - 1 && AssistSettings.Lab;
            SetText(text_steps[i], tap ? TEXT_FTUE_TAP : FTUE_TEXTS[i]);
        }
    }

    private void ShowDesc(SceneObject[] shown, SceneObject[] hidden, int titleId, int contentId)
    {
        group_desc?.SetActive(true);
        if (shown.Length > 0)
        {
            shown[0]?.SetActive(true);
        }

        if (hidden.Length > 0)
        {
            hidden[0]?.SetActive(false);
        }

        var content = shown.Length > 2 ? shown[2]?.GetComponent<Text>() : null;
        var title = shown.Length > 1 ? shown[1]?.GetComponent<Text>() : null;
        if (content != null)
        {
            content.Color = EXPLAIN_HIDDEN;
        }

        if (titleId >= 0 && title != null)
        {
            title.Value = DialogText.Get(title, titleId);
        }

        if (contentId >= 0 && content != null)
        {
            StopRoutine(mDescExplain);
            mDescExplain = StartRoutine(ExplainText.MClearUpExplainMode(content, Tools.ReplaceSpace(DialogText.Get(content, contentId))));
        }

        if (content != null)
        {
            content.LineSpacing = IsEnglish() ? LINE_SPACING_ENGLISH : LINE_SPACING_CHINESE;
        }

        // The popup's layout at once, so that it opens at its size.
        title?.ForceLayout();
        content?.ForceLayout();
    }

    private IEnumerator HideDescNextFrame()
    {
        yield return null;
        DialogText.PlayClick();
        group_desc?.SetActive(false);
    }

    private void ShowError(int textId)
    {
        group_error?.SetActive(true);
        cg_error?.SceneObject.SetActive(true);
        SetText(text_error, textId);
    }

    private void FadeError(float alpha, Action onComplete)
    {
        if (cg_error == null)
        {
            onComplete();
            return;
        }

        var cg = cg_error;
        Keep(Tween.To(cg, () => cg.Alpha, a => cg.Alpha = a, alpha, ERROR_FADE_SECONDS).SetEase(Ease.Linear).OnComplete(onComplete));
    }

    /// <summary>One blink start: three blinks of the error picture, then on the fourth the panel fades and <paramref name="end"/> runs.</summary>
    private void Blink(Action end, Action again)
    {
        mErrorAnimationCount++;
        if (mErrorAnimationCount <= 3)
        {
            if (image_error == null)
            {
                again();
                return;
            }

            var image = image_error;
            Keep(Tween.To(image, () => image.Color, c => image.Color = c, Color.White, ERROR_FADE_SECONDS).OnComplete(() =>
                Keep(Tween.To(image, () => image.Color, c => image.Color = c, new Color(1f, 1f, 1f, 0f), ERROR_FADE_SECONDS).OnComplete(again))));
            return;
        }

        FadeError(0f, () =>
        {
            mErrorAnimationCount = 0;
            end();
        });
    }

    private void Keep(Tween tween)
    {
        mTweens.RemoveAll(t => !t.IsActive);
        mTweens.Add(tween);
    }

    private void GoToNursery()
    {
        var ui = UIManager.Instance;
        LoadScene(SCENE_NURSERY);
        SoundManager.Instance?.Play(UIDoor.SOUND_FOREST, SoundGroup.BG, true);
        mDnaController?.DestroyDino();
        // The nursery screen shows its world itself and asks for the new dinosaur's name.
        ui?.ShowDialog(Config.UI_NURSERY, UIManager.UILevel.Window)?.GetComponent<UINursery>()?.Init();
        GlobalManager.Instance?.HideWorld(GameWorld.DNA, false);
        ui?.HideDialog(Config.UI_DNA, true);
    }

    private void GoToPark()
    {
        var ui = UIManager.Instance;
        var global = GlobalManager.Instance;
        LoadScene(SCENE_HUD);
        SoundManager.Instance?.Play(UIDoor.SOUND_FOREST, SoundGroup.BG, true);
        mDnaController?.DestroyDino();
        var hud = ui?.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud)?.GetComponent<UIHUD>();
        if (hud != null)
        {
            hud.mAwayWorld = null;
            hud.InitSoundStatus();
        }

        global?.ShowWorld(GameWorld.HUD);
        global?.HideWorld(GameWorld.DNA, false);
        ui?.HideDialog(Config.UI_DNA, true);
        EntityManager.Instance?.ResetHudStatus();
    }

    private void ApplySound()
    {
        image_sound?.SceneObject.SetActive(mSoundStatus);
        image_sound_mute?.SceneObject.SetActive(!mSoundStatus);
        var sound = SoundManager.Instance;
        sound?.Mute(SoundGroup.BG, !mSoundStatus);
        sound?.Mute(SoundGroup.FX, !mSoundStatus);
    }

    private void SetLongPress(bool enabled)
    {
        if (mLongPress != null)
        {
            mLongPress.Enabled = enabled;
        }
    }

    private void SetProgressText(string number)
    {
        if (text_gene_desc_1 != null)
        {
            text_gene_desc_1.Value = DialogText.Get(text_gene_desc_1, TEXT_PROGRESS, number);
        }
    }

    private void SetLift(Image? arrow, bool live)
    {
        if (arrow != null)
        {
            arrow.Sprite = LoadSprite(live ? SPRITE_LIFT : SPRITE_LIFT_GREY);
        }
    }

    private static Sprite? LoadSprite(string name) => AssetManager.Instance?.LoadSprite(name) ?? DnaArt.Get(name);

    private static void ShowPair(SceneObject[] nodes, bool live)
    {
        if (nodes.Length < 2)
        {
            return;
        }

        nodes[0]?.SetActive(live);
        nodes[1]?.SetActive(!live);
    }

    private static void SetText(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }

    private static bool IsEnglish() => DataManager.Instance?.GetLanguageStatus() ?? false;

    private void LoadScene(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
        }
    }

    public UiSelectable? DefaultButton => null;

    /// <summary>Esc closes the description popup when it shows, else goes back to the park.</summary>
    public bool OnBackKey()
    {
        if (group_desc is { ActiveSelf: true } && button_desc_close != null)
        {
            button_desc_close.Press();
            return true;
        }

        button_back?.Press();
        return button_back != null;
    }
}
