using DinoCare.Engine.Content;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game.GameDll;

/// <summary>
/// Fades the object's group in when it is created (opacity 0 to 1) and out on <see cref="OnPlayExit"/> (to 0,
/// then <see cref="callbackHandle"/>). The group is <see cref="canvasGroup"/>, or the object's own, added when
/// it has none.
/// </summary>
[TemplateComponent("BUIAnimationFade")]
public sealed class BUIAnimationFade : BUIAnimation
{
    /// <summary>Run once the exit has faded the object out.</summary>
    public Action? callbackHandle;

    /// <summary>The group whose opacity fades.</summary>
    public CanvasGroup? canvasGroup;

    public override void OnPlayEnter(float waitTimes)
    {
        var group = Group();
        StopTween();
        group.Alpha = 0f;
        mTween = Fade(group, 1f).SetDelay(Math.Max(0f, waitTimes));
    }

    public override void OnPlayExit()
    {
        var group = Group();
        StopTween();
        mTween = Fade(group, 0f).OnComplete(OnExitComplete);
    }

    protected override void OnCreate() => OnPlayEnter(0f);

    private Tween<float> Fade(CanvasGroup group, float to) =>
        Tween.To(group, () => group.Alpha, a => group.Alpha = a, to, time).SetEase(easeType);

    private CanvasGroup Group()
    {
        if (canvasGroup == null || canvasGroup.IsDestroyed)
        {
            canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        }

        return canvasGroup;
    }

    private void OnExitComplete() => callbackHandle?.Invoke();
}
