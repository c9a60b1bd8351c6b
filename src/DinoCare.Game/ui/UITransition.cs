using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The full-screen fade to black and back around a screen change: <see cref="Play"/> darkens the overlay
/// over <see cref="duration"/> seconds, runs the continuation while the screen is fully black, then clears
/// the overlay over the same time and reports the end. While it plays it covers the screen for the game's
/// states: what is shown behind it is reached once it has cleared.
/// </summary>
[TemplateComponent("UITransition")]
public sealed class UITransition : UIGeneric
{
    /// <summary>Seconds of each half of the fade unless the template sets another value.</summary>
    public const float DEFAULT_DURATION = 0.35f;

    public static readonly Color CLEAR = new(0f, 0f, 0f, 0f);

    public static readonly Color BLACK = new(0f, 0f, 0f, 1f);

    /// <summary>The full-screen overlay.</summary>
    public Image? bg;

    /// <summary>Seconds of each half of the fade.</summary>
    public float duration = DEFAULT_DURATION;

    /// <summary>Run when the screen is fully black.</summary>
    public Action? mOnMiddle;

    /// <summary>Run when the screen is clear again.</summary>
    public Action? mOnFinish;

    private Tween? mTween;

    /// <summary>
    /// Fades to black, runs <paramref name="onMiddle"/>, fades back and runs <paramref name="onFinish"/>. A
    /// transition still under way is dropped: only the latest call's callbacks run.
    /// </summary>
    public void Play(Action? onMiddle, Action? onFinish)
    {
        var overlay = bg ?? throw new InvalidOperationException("The transition has no overlay image.");
        mTween?.Kill();
        mOnMiddle = onMiddle;
        mOnFinish = onFinish;
        overlay.Color = CLEAR;
        GameStates.For(Runtime).Cover(this);
        mTween = Fade(overlay, BLACK).OnComplete(OnUpComplete);
    }

    /// <summary>The screen is black: the continuation runs, then the fade back starts.</summary>
    public void OnUpComplete()
    {
        var onMiddle = mOnMiddle;
        mOnMiddle = null;
        onMiddle?.Invoke();
        if (bg == null || bg.IsDestroyed || IsDestroyed)
        {
            return;
        }

        mTween = Fade(bg, CLEAR).OnComplete(OnDownComplete);
    }

    /// <summary>The screen is clear again.</summary>
    public void OnDownComplete()
    {
        mTween = null;
        GameStates.For(Runtime).Uncover(this);
        var onFinish = mOnFinish;
        mOnFinish = null;
        onFinish?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Runtime is { } runtime)
        {
            GameStates.For(runtime).Uncover(this);
        }

        base.OnDestroy();
    }

    private Tween<Color> Fade(Image overlay, Color to) =>
        Tween.To(overlay, () => overlay.Color, c => overlay.Color = c, to, duration).SetEase(Ease.Linear);
}
