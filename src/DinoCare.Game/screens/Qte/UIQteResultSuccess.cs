using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Game;

/// <summary>
/// The banner of a won mini-game: its skeletal animation ("win1", or "win2" in English) with the caption and
/// the reward line fading in; 3.3 s after it opens it calls back and closes.
/// </summary>
[TemplateComponent("UIQteResultSuccess")]
public sealed class UIQteResultSuccess : UIGeneric
{
    /// <summary>The reward line of the food grab (vitality) and of the toy wheel (loyalty).</summary>
    public const int TEXT_TREAT = 58;

    public const int TEXT_TOY = 60;

    /// <summary>Seconds from opening to the callback.</summary>
    public const float SHOW_SECONDS = 3.3f;

    public const float HINT_FADE_SECONDS = 0.3f;

    /// <summary>The reward line's colour; it fades in from alpha 0.</summary>
    public static readonly Color HINT_COLOR = new(0.647f, 0.82745f, 0.82353f, 0f);

    public Text? text_hint;

    /// <summary>The banner's caption, on the skeleton's caption bone.</summary>
    public Text? text_title;

    public SkeletonGraphic? skeletonGraphic;

    [NotCopied]
    public Action? mOnComplete;

    [NotCopied]
    private Tween? mHintFade;

    public void Init(NurseryState state, Action? onComplete)
    {
        mOnComplete = onComplete;
        QteGuide.Play(QteGuide.SOUND_SUCCESS);
        if (text_hint != null)
        {
            text_hint.Value = state == NurseryState.TREAT
                ? DialogText.Get(text_hint, TEXT_TREAT, QteGuide.SuccessRecord(QteGuide.TYPE_TREAT, nameof(UIQteResultSuccess))?.health_point ?? 0)
                : DialogText.Get(text_hint, TEXT_TOY, QteGuide.SuccessRecord(QteGuide.TYPE_TOY, nameof(UIQteResultSuccess))?.friendship ?? 0);
        }

        QteBanner.Caption(text_title, QteBanner.TEXT_WIN);
        QteBanner.Play(skeletonGraphic, QteBanner.English() ? QteBannerRig.WIN_EN : QteBannerRig.WIN_CN);
        if (text_hint != null)
        {
            var hint = text_hint;
            hint.Color = HINT_COLOR;
            mHintFade = Tween.To(hint, () => hint.Color.A, a => hint.Color = hint.Color with { A = a }, 1f, HINT_FADE_SECONDS);
        }

        CallLater(nameof(OnComplete), SHOW_SECONDS);
    }

    /// <summary>The skeleton the builder stored, when there is one, in place of the look kit's own.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (skeletonGraphic?.Data is { } kit)
        {
            skeletonGraphic.Data = QteBanner.Skeleton(QteBannerRig.SUCCESS, kit);
        }
    }

    public void OnComplete()
    {
        mOnComplete?.Invoke();
        UIManager.Instance?.HideDialog(Config.UI_QTE_RESULT_SUCCESS, true);
    }

    protected override void OnDestroy()
    {
        mHintFade?.Kill();
        base.OnDestroy();
    }
}
