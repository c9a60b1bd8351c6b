using System.Security.Cryptography;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The food grab: the visitor taps fast to fill the power bar to 100 before it drains. Each tap adds power for
/// ten fixed steps (at most five taps at once), the power drains by a share of itself every step, and every
/// 50 steps a drop of more than 5 since the last check loses the game. Until the first tap the bar trembles
/// between 1 % and 3 %. The outcome reaches the caller once the result banner has ended.
/// </summary>
[TemplateComponent("UIQteSecond")]
public sealed class UIQteSecond : UIGeneric, IUIRefresh, IUIKeys
{
    public const int TEXT_DESC = 22;
    public const int TEXT_BONUS = 61;
    public const int TEXT_HINT = 62;

    public const string EVENT_END = "end_dino_qte_treat";

    /// <summary>Power a tap adds each step without a difficulty.</summary>
    public const float DEFAULT_ADD = 0.9f;

    /// <summary>Steps a tap keeps adding power.</summary>
    public const int TAP_STEPS = 10;

    /// <summary>Taps that add power at the same time.</summary>
    public const int TAP_SLOTS = 5;

    /// <summary>Steps between two checks of the drain.</summary>
    public const int CHECK_STEPS = 50;

    /// <summary>A drop of more than this between two checks loses.</summary>
    public const float DROP_LIMIT = -5f;

    public const float FULL = 100f;

    /// <summary>The drain a step, in percent of the current power.</summary>
    public const float DRAIN = 0.6f;

    public const float GUIDE_DELAY = 0.5f;
    public const float RESULT_DELAY = 0.5f;

    /// <summary>The idle wobble's range and the seconds of each move.</summary>
    public const float WOBBLE_MIN = 0.01f;

    public const float WOBBLE_MAX = 0.03f;

    public const float WOBBLE_SECONDS = 0.2f;

    /// <summary>The power bar, 0..1.</summary>
    public Slider? slider;

    public Text? text_desc;

    public Text? text_bonus;

    public Text? text_hint;

    public SceneObject? go_qte;

    public Image? guide;

    public SceneObject? mask;

    /// <summary>The tap button over the game.</summary>
    public Button? button;

    [NotCopied]
    public float mPowerValue;

    [NotCopied]
    public float mLastPowerValue;

    [NotCopied]
    public float mPowerMinusValue = DRAIN;

    [NotCopied]
    public float mPowerAddValue = DEFAULT_ADD;

    [NotCopied]
    public int[] mPowers = new int[TAP_SLOTS];

    [NotCopied]
    public bool mComplete;

    [NotCopied]
    public bool mStart;

    [NotCopied]
    public bool mReady;

    [NotCopied]
    public bool mSuccess;

    [NotCopied]
    public int mTotal;

    [NotCopied]
    public Action<bool>? mCallback;

    [NotCopied]
    public Random mRandom = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    [NotCopied]
    private Tween<float>? mWobble;

    /// <summary>The bar the kept wobble moves.</summary>
    [NotCopied]
    private Slider? mWobbleBar;

    [NotCopied]
    private Sequence? mGuideBlink;

    /// <summary>Starts the game; <paramref name="callback"/> gets the outcome once, after the banner.</summary>
    public void Init(Action<bool>? callback)
    {
        QteGuide.Play(QteGuide.SOUND_START);
        mCallback = callback;
        mPowerAddValue = AddFor(QteGuide.SuccessRecord(QteGuide.TYPE_TREAT, nameof(UIQteSecond))?.difficulty ?? 0);
        mPowerMinusValue = AssistSettings.Grab ? DRAIN * AssistSettings.DRAIN_FACTOR : DRAIN;
        OnStart();
    }

    /// <summary>Power a tap adds each step for difficulty <paramref name="d"/>: 1.1 − 0.04 d, or 0.9 for 0.</summary>
    public static float AddFor(int d) => d != 0 ? 1.1f - (0.04f * d) : DEFAULT_ADD;

    /// <summary>The game begins (its own step, started by name; not the engine's start of the component).</summary>
    public new void OnStart()
    {
        go_qte?.SetActive(true);
        slider?.SetValueWithoutNotify(0f);
        mComplete = false;
        mStart = false;
        mPowerValue = 0f;
        mLastPowerValue = 0f;
        RefreshUI();
        mReady = true;
        OnReady();
        CallLater(nameof(PlayGuideAnimation), GUIDE_DELAY);
    }

    /// <summary>The idle wobble: to a new value between 1 % and 3 % over 0.2 s, again and again until the first tap.</summary>
    public void OnReady()
    {
        if (mStart || slider == null)
        {
            return;
        }

        var bar = slider;
        float to;
        do
        {
            to = WOBBLE_MIN + (mRandom.NextSingle() * (WOBBLE_MAX - WOBBLE_MIN));
        }
        while (to == bar.Value);

        // One wobble tween, played again towards each new value, so that the waiting bar allocates nothing.
        if (mWobble != null && mWobbleBar == bar)
        {
            mWobble.Restart(to, WOBBLE_SECONDS);
            return;
        }

        mWobbleBar = bar;
        mWobble = Tween.To(bar, () => bar.Value, v =>
        {
            if (!mStart)
            {
                bar.SetValueWithoutNotify(v);
            }
        }, to, WOBBLE_SECONDS).SetEase(Ease.Linear).OnComplete(OnReady);
    }

    /// <summary>A tap: the sound, and ten steps of power in the first free tap slot (none free: only the sound).</summary>
    public void OnButtonClick()
    {
        if (!mReady)
        {
            return;
        }

        QteGuide.Play(QteGuide.SOUND_TAP);
        if (!mStart)
        {
            mStart = true;
            mWobble?.Kill();
            mWobble = null;
        }

        for (int i = 0; i < mPowers.Length; i++)
        {
            if (mPowers[i] == 0)
            {
                mPowers[i] = TAP_STEPS;
                break;
            }
        }
    }

    public void PlayGuideAnimation()
    {
        mGuideBlink?.Kill();
        mGuideBlink = QteGuide.Blink(guide, null);
    }

    public void ShowResult()
    {
        mask?.SetActive(false);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
        }

        bool success = mSuccess;
        BridgeManager.Instance?.ReportData(EVENT_END, QteGuide.KEY_RESULT, QteGuide.ResultValue(success));
        void Done()
        {
            mCallback?.Invoke(success);
            UIManager.Instance?.HideDialog(Config.UI_QTE_SECOND, true);
        }

        var ui = UIManager.Instance;
        if (success)
        {
            ui?.ShowDialog(Config.UI_QTE_RESULT_SUCCESS, UIManager.UILevel.Window)?.GetComponent<UIQteResultSuccess>()?.Init(NurseryState.TREAT, Done);
        }
        else
        {
            ui?.ShowDialog(Config.UI_QTE_RESULT_FAILURE, UIManager.UILevel.Window)?.GetComponent<UIQteResultFailure>()?.Init(Done);
        }
    }

    public void RefreshUI()
    {
        if (text_desc != null)
        {
            text_desc.Value = DialogText.Get(text_desc, TEXT_DESC);
        }

        if (text_bonus != null)
        {
            text_bonus.Value = DialogText.Get(text_bonus, TEXT_BONUS);
        }

        if (text_hint != null)
        {
            text_hint.Value = DialogText.Get(text_hint, TEXT_HINT);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDestroy()
    {
        mWobble?.Kill();
        mGuideBlink?.Kill();
        base.OnDestroy();
    }

    protected override void OnFixedUpdate()
    {
        if (!mStart || mComplete)
        {
            return;
        }

        for (int i = 0; i < mPowers.Length; i++)
        {
            if (mPowers[i] > 0)
            {
                mPowers[i]--;
                mPowerValue += mPowerAddValue;
            }
        }

        mPowerValue -= mPowerValue * mPowerMinusValue / 100f;
        slider?.SetValueWithoutNotify(mPowerValue / FULL);
        mTotal++;
        if (mPowerValue >= FULL)
        {
            End(true);
            return;
        }

        if (mTotal < CHECK_STEPS)
        {
            return;
        }

        mTotal = 0;
        if (mPowerValue - mLastPowerValue < DROP_LIMIT)
        {
            End(false);
        }
        else
        {
            mLastPowerValue = mPowerValue;
        }
    }

    private void End(bool success)
    {
        mComplete = true;
        mStart = false;
        mSuccess = success;
        CallLater(nameof(ShowResult), RESULT_DELAY);
    }

    /// <summary>Enter taps, as a tap on the screen does.</summary>
    public UiSelectable? DefaultButton => button;

    /// <summary>A mini-game under way plays to its end.</summary>
    public bool OnBackKey() => false;
}
