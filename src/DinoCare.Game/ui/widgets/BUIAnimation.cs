using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game.GameDll;

/// <summary>
/// Base of the enter and exit animations of UI objects (<see cref="BUIAnimationFade"/>,
/// <see cref="BUIAnimationMove"/>, <see cref="BUIAnimationScale"/>): each runs one tween over <see cref="time"/>
/// seconds with <see cref="easeType"/>. The base itself does nothing.
/// </summary>
[TemplateComponent("BUIAnimation")]
public class BUIAnimation : Component
{
    public const float DEFAULT_TIME = 0.5f;

    public const Ease DEFAULT_EASE = Ease.OutQuart;

    public Ease easeType = DEFAULT_EASE;

    /// <summary>Seconds of the animation.</summary>
    public float time = DEFAULT_TIME;

    /// <summary>The running tween, or the last one.</summary>
    [NotCopied]
    public Tween? mTween;

    /// <summary>Plays the entrance after <paramref name="waitTimes"/> seconds.</summary>
    public virtual void OnPlayEnter(float waitTimes)
    {
    }

    /// <summary>Plays the exit.</summary>
    public virtual void OnPlayExit()
    {
    }

    /// <summary>Plays the resting animation.</summary>
    public virtual void OnPlayIdle()
    {
    }

    /// <summary>Stops the running tween where it is.</summary>
    protected void StopTween()
    {
        mTween?.Kill();
        mTween = null;
    }
}
