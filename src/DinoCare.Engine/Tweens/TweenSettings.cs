namespace DinoCare.Engine.Tweens;

/// <summary>
/// Chained settings for tweens; each returns the same tween, keeping its type. Settings are meant to be made
/// right after creating a tween; callbacks replace any set before.
/// </summary>
public static class TweenSettings
{
    /// <summary>The ease curve (new tweens take <see cref="TweenManager.DefaultEase"/>; sequences Linear).</summary>
    public static TTween SetEase<TTween>(this TTween tween, Ease ease)
        where TTween : Tween
    {
        tween.AssignEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds)
        where TTween : Tween
    {
        tween.AssignDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; 0 counts as 1).</summary>
    public static TTween SetLoops<TTween>(this TTween tween, int loops, LoopType loopType = LoopType.Restart)
        where TTween : Tween
    {
        tween.AssignLoops(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, follows real time: it runs on while game time is scaled or paused.</summary>
    public static TTween SetUpdate<TTween>(this TTween tween, bool unscaled)
        where TTween : Tween
    {
        tween.AssignUnscaled(unscaled);
        return tween;
    }

    /// <summary>Runs once when the tween starts, after its delay, once its start value is read.</summary>
    public static TTween OnStart<TTween>(this TTween tween, Action? callback)
        where TTween : Tween
    {
        tween.AssignOnStart(callback);
        return tween;
    }

    /// <summary>Runs every frame the tween sets its value, after setting it (the last time with the end value).</summary>
    public static TTween OnUpdate<TTween>(this TTween tween, Action? callback)
        where TTween : Tween
    {
        tween.AssignOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static TTween OnStepComplete<TTween>(this TTween tween, Action? callback)
        where TTween : Tween
    {
        tween.AssignOnStepComplete(callback);
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end, after the last OnUpdate; not when killed.</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action? callback)
        where TTween : Tween
    {
        tween.AssignOnComplete(callback);
        return tween;
    }

    /// <summary>Runs once when the tween stops for any reason: after OnComplete, or when killed.</summary>
    public static TTween OnKill<TTween>(this TTween tween, Action? callback)
        where TTween : Tween
    {
        tween.AssignOnKill(callback);
        return tween;
    }
}
