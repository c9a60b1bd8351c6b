using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The press effect of a button: the object shrinks to <see cref="PRESSED_SCALE"/> while the pointer is held
/// and grows back to full size when it lifts, each over half of <see cref="duringTime"/> with InOutCirc. It is
/// an event trigger, so the pointer entries a screen adds to it still fire, before the effect starts.
/// </summary>
[TemplateComponent("ButtonScaleTween")]
public sealed class ButtonScaleTween : EventTrigger
{
    /// <summary>Seconds of a press and release together unless the template sets another value.</summary>
    public const float DEFAULT_DURING_TIME = 0.15f;

    /// <summary>The scale on every axis while pressed.</summary>
    public const float PRESSED_SCALE = 0.8f;

    public const Ease EASE = Ease.InOutCirc;

    /// <summary>Seconds of a press and release together; each half takes half of it.</summary>
    public float duringTime = DEFAULT_DURING_TIME;

    private Tween<Vector3>? mTween;

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        ScaleTo(PRESSED_SCALE);
    }

    public override void OnPointerUp(UiPointerEvent e)
    {
        base.OnPointerUp(e);
        ScaleTo(1f);
    }

    private void ScaleTo(float scale)
    {
        // A release during the press's shrink turns it round from where it is.
        mTween?.Kill();
        mTween = Transform.TweenLocalScale(new Vector3(scale), duringTime * 0.5f).SetEase(EASE);
    }
}
