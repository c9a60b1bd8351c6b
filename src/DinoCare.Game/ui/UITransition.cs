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

    /// <summary>Whether the running tween darkens the overlay (false while it clears).</summary>
    private bool mDarkening;

    /// <summary>
    /// Fades to black, runs <paramref name="onMiddle"/>, fades back and runs <paramref name="onFinish"/>. A call
    /// while a transition is under way joins it: every continuation runs, in the order of the calls, while the
    /// screen is black (a transition already clearing darkens again first), and every finish runs once the
    /// screen is clear.
    /// </summary>
    public void Play(Action? onMiddle, Action? onFinish)
    {
        var overlay = bg ?? throw new InvalidOperationException("The transition has no overlay image.");
        mOnMiddle += onMiddle;
        mOnFinish += onFinish;
        if (mTween != null && mDarkening)
        {
            return;
        }

        if (mTween == null)
        {
            overlay.Color = CLEAR;
        }

        mTween?.Kill();
        mDarkening = true;
        GameStates.For(Runtime).Cover(this);
        mTween = Fade(overlay, BLACK).OnComplete(OnUpComplete);
    }

    /// <summary>The screen is black: the continuations run, then the fade back starts.</summary>
    public void OnUpComplete()
    {
        mDarkening = false;
        var onMiddle = mOnMiddle;
        mOnMiddle = null;
        onMiddle?.Invoke();
        if (bg == null || bg.IsDestroyed || IsDestroyed || mDarkening)
        {
            // A continuation that played the transition again keeps the screen black for its own.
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
