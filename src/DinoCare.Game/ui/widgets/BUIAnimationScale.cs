using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game.GameDll;

/// <summary>
/// Grows the object from <see cref="FromSize"/> to <see cref="ToSize"/> on every axis when it is created and
/// on each entrance, then raises <see cref="CompleteEnterEvent"/>; the exit shrinks it back and raises
/// <see cref="CompleteExitEvent"/>.
/// </summary>
[TemplateComponent("BUIAnimationScale")]
public sealed class BUIAnimationScale : BUIAnimation
{
    public float FromSize;

    public float ToSize = 1f;

    [NotCopied]
    public readonly UiEvent CompleteEnterEvent = new();

    [NotCopied]
    public readonly UiEvent CompleteExitEvent = new();

    public override void OnPlayEnter(float waitTimes)
    {
        StopTween();
        Transform.LocalScale = new Vector3(FromSize);
        mTween = Transform.TweenLocalScale(new Vector3(ToSize), time).SetEase(easeType).SetDelay(Math.Max(0f, waitTimes)).OnComplete(CompleteEnter);
    }

    public override void OnPlayExit()
    {
        StopTween();
        Transform.LocalScale = new Vector3(ToSize);
        mTween = Transform.TweenLocalScale(new Vector3(FromSize), time).SetEase(easeType).OnComplete(CompleteExit);
    }

    /// <summary>Raises <see cref="CompleteEnterEvent"/>.</summary>
    public void CompleteEnter() => CompleteEnterEvent.Invoke();

    /// <summary>Raises <see cref="CompleteExitEvent"/>.</summary>
    public void CompleteExit() => CompleteExitEvent.Invoke();

    protected override void OnCreate() => OnPlayEnter(0f);
}
