using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Game;

/// <summary>
/// The banner of a lost mini-game: its skeletal animation ("fail1", or "fail2" in English) with the caption;
/// 1.833 s after it opens it calls back and closes.
/// </summary>
[TemplateComponent("UIQteResultFailure")]
public sealed class UIQteResultFailure : UIGeneric
{
    /// <summary>Seconds from opening to the callback.</summary>
    public const float SHOW_SECONDS = 1.833f;

    /// <summary>The banner's caption, on the skeleton's caption bone.</summary>
    public Text? text_title;

    public SkeletonGraphic? skeletonGraphic;

    [NotCopied]
    public Action? mOnComplete;

    public void Init(Action? onComplete)
    {
        mOnComplete = onComplete;
        QteGuide.Play(QteGuide.SOUND_FAIL);
        QteBanner.Caption(text_title, QteBanner.TEXT_FAIL);
        QteBanner.Play(skeletonGraphic, QteBanner.English() ? QteBannerRig.FAIL_EN : QteBannerRig.FAIL_CN);
        CallLater(nameof(OnComplete), SHOW_SECONDS);
    }

    /// <summary>The skeleton the builder stored, when there is one, in place of the look kit's own.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (skeletonGraphic?.Data is { } kit)
        {
            skeletonGraphic.Data = QteBanner.Skeleton(QteBannerRig.FAILURE, kit);
        }
    }

    public void OnComplete()
    {
        mOnComplete?.Invoke();
        UIManager.Instance?.HideDialog(Config.UI_QTE_RESULT_FAILURE, true);
    }
}
