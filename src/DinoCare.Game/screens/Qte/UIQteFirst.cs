using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The toy wheel: a target marker swings across the top of the wheel three times and settles at a random
/// angle, the guide blinks, then a pointer swings and the visitor taps to stop it on the marker. Within 9°
/// either side is a win. Runs in the fixed step; every per-step number is per fixed step. The outcome reaches
/// the caller once the result banner has ended.
/// </summary>
[TemplateComponent("UIQteFirst")]
public sealed class UIQteFirst : UIGeneric, IUIRefresh, IUIKeys
{
    public const int TEXT_DESC = 21;
    public const int TEXT_BONUS = 61;
    public const int TEXT_HINT = 62;

    public const string EVENT_END = "end_dino_qte_toy";

    /// <summary>Pointer speed without a difficulty, in degrees per second.</summary>
    public const float DEFAULT_SPEED = 200f;

    /// <summary>Where the tracked angles turn back, in degrees either side of straight up.</summary>
    public const float TURN_ANGLE = 90f;

    /// <summary>Half the width of the winning window, in degrees.</summary>
    public const float ANGLE_LIMIT = 9f;

    /// <summary>Direction changes of the marker before it settles.</summary>
    public const int MARKER_SWINGS = 3;

    /// <summary>How much the settling marker slows each step, and its slowest speed, in degrees a step.</summary>
    public const float SETTLE_SLOWING = 0.05f;

    public const float SETTLE_FLOOR = 1f;

    public const float START_DELAY = 0.6f;
    public const float GUIDE_DELAY = 0.2f;
    public const float GUIDE_END_DELAY = 0.2f;
    public const float RESULT_DELAY = 0.5f;

    /// <summary>The pointer the visitor stops.</summary>
    public Transform? pointer;

    /// <summary>The target marker.</summary>
    public Transform? target;

    public Text? text_desc;

    public Text? text_bonus;

    public Text? text_hint;

    /// <summary>The game panel, shown when the game starts.</summary>
    public SceneObject? go_qte;

    /// <summary>The guide picture, blinked before the pointer moves.</summary>
    public Image? guide;

    /// <summary>The backdrop, hidden when the result is shown.</summary>
    public SceneObject? mask;

    /// <summary>The tap button over the game.</summary>
    public Button? button;

    [NotCopied]
    public float mSpeed = DEFAULT_SPEED;

    [NotCopied]
    public float mTotal;

    [NotCopied]
    public float mTarget;

    [NotCopied]
    public float mTargetSpeed = -3f;

    [NotCopied]
    public float mTargetTotal = 90f;

    [NotCopied]
    public float mAngleLimit = ANGLE_LIMIT;

    [NotCopied]
    public int mTargetNum;

    [NotCopied]
    public bool mStop;

    [NotCopied]
    public bool mComplete;

    /// <summary>0 waiting, 1 marker swings, 2 marker settles, 3 guide blinks, 4 pointer swings.</summary>
    [NotCopied]
    public int mTargetStatus;

    [NotCopied]
    public Action<bool>? mCallback;

    /// <summary>Draws the settling angle.</summary>
    [NotCopied]
    public Random mRandom = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    [NotCopied]
    private Sequence? mGuideBlink;

    /// <summary>Starts the game; <paramref name="callback"/> gets the outcome once, after the banner.</summary>
    public void Init(Action<bool>? callback)
    {
        QteGuide.Play(QteGuide.SOUND_START);
        mCallback = callback;
        pointer?.SceneObject.SetActive(false);
        mSpeed = SpeedFor(QteGuide.SuccessRecord(QteGuide.TYPE_TOY, nameof(UIQteFirst))?.difficulty ?? 0);
        if (AssistSettings.Wheel)
        {
            // Easier to stop, the same reward: only the pointer and the window change.
            mSpeed *= AssistSettings.POINTER_SPEED_FACTOR;
            mAngleLimit = ANGLE_LIMIT * AssistSettings.WINDOW_FACTOR;
        }

        target?.SceneObject.SetActive(true);
        RefreshUI();
        CallLater(nameof(OnStart), START_DELAY);
    }

    /// <summary>Pointer speed in degrees per second for difficulty <paramref name="d"/>: 20 d + 100, or 200 for 0.</summary>
    public static float SpeedFor(int d) => d != 0 ? (20f * d) + 100f : DEFAULT_SPEED;

    /// <summary>The game begins (its own step, started by name; not the engine's start of the component).</summary>
    public new void OnStart()
    {
        go_qte?.SetActive(true);
        mStop = false;
        mComplete = false;
        mTargetNum = 0;
        mTargetStatus = 1;
    }

    /// <summary>The tap: stops the pointer once it swings; before that it does nothing.</summary>
    public void OnButtonClick()
    {
        if (mTargetStatus > 3)
        {
            mStop = true;
            mSpeed = 0f;
        }
    }

    public void PlayGuideAnimation()
    {
        mGuideBlink?.Kill();
        mGuideBlink = QteGuide.Blink(guide, () => CallLater(nameof(HandleGuideComplete), GUIDE_END_DELAY));
    }

    public void HandleGuideComplete() => mTargetStatus = 4;

    /// <summary>True when the pointer's angle is within the window either side of the target, both ends included.</summary>
    public bool IsSuccess() => mTarget - mAngleLimit <= mTotal && mTotal <= mTarget + mAngleLimit;

    public void ShowResult()
    {
        mask?.SetActive(false);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
        }

        bool success = IsSuccess();
        BridgeManager.Instance?.ReportData(EVENT_END, QteGuide.KEY_RESULT, QteGuide.ResultValue(success));
        void Done()
        {
            mCallback?.Invoke(success);
            UIManager.Instance?.HideDialog(Config.UI_QTE_FIRST, true);
        }

        var ui = UIManager.Instance;
        if (success)
        {
            ui?.ShowDialog(Config.UI_QTE_RESULT_SUCCESS, UIManager.UILevel.Window)?.GetComponent<UIQteResultSuccess>()?.Init(NurseryState.TOY, Done);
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
        mGuideBlink?.Kill();
        base.OnDestroy();
    }

    protected override void OnFixedUpdate()
    {
        if (mStop)
        {
            if (!mComplete)
            {
                mComplete = true;
                CallLater(nameof(ShowResult), RESULT_DELAY);
            }

            return;
        }

        switch (mTargetStatus)
        {
            case 1:
                Turn(target, mTargetSpeed);
                mTargetTotal += mTargetSpeed;
                if (mTargetTotal > TURN_ANGLE || mTargetTotal < -TURN_ANGLE)
                {
                    mTargetSpeed = -mTargetSpeed;
                    mTargetNum++;
                }

                if (mTargetNum == MARKER_SWINGS)
                {
                    mTarget = -TURN_ANGLE + (mRandom.NextSingle() * 2f * TURN_ANGLE);
                    mTargetStatus = 2;
                    mTargetNum = 0;
                }

                break;
            case 2:
                Turn(target, mTargetSpeed);
                if (mTargetTotal - mTargetSpeed <= mTarget && mTarget <= mTargetTotal)
                {
                    mTargetStatus = 3;
                    if (target != null)
                    {
                        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, mTarget * (MathF.PI / 180f));
                    }

                    CallLater(nameof(PlayGuideAnimation), GUIDE_DELAY);
                }
                else
                {
                    mTargetSpeed = MathF.Max(mTargetSpeed - SETTLE_SLOWING, SETTLE_FLOOR);
                    mTargetTotal += mTargetSpeed;
                }

                break;
            case >= 4:
                pointer?.SceneObject.SetActive(true);
                float step = mSpeed * FrameTime.FixedDeltaTime;
                Turn(pointer, step);
                mTotal += step;
                if (mTotal > TURN_ANGLE || mTotal < -TURN_ANGLE)
                {
                    mSpeed = -mSpeed;
                }

                break;
        }
    }

    private static void Turn(Transform? t, float degrees) => t?.Rotate(new Vector3(0f, 0f, degrees));

    /// <summary>Enter taps, as a tap on the screen does.</summary>
    public UiSelectable? DefaultButton => button;

    /// <summary>A mini-game under way plays to its end.</summary>
    public bool OnBackKey() => false;
}
