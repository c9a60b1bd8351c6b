using System.Numerics;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tweens;

/// <summary>Tweens of a transform's placement. Each tween's target is the transform, so
/// <see cref="KillTweens"/> (or <see cref="TweenManager.Kill"/> with the transform) stops them all.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.Position, v => transform.Position = v, end, duration);
    }

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration);
    }

    /// <summary>Moves the local x only.</summary>
    public static Tween<float> TweenLocalX(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration);
    }

    /// <summary>Moves the local y only.</summary>
    public static Tween<float> TweenLocalY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration);
    }

    /// <summary>Moves the local z only.</summary>
    public static Tween<float> TweenLocalZ(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration);
    }

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.Rotation, v => transform.Rotation = v, end, duration);
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endDegrees"/> along the shortest arc.</summary>
    public static Tween<Quaternion> TweenRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenRotation(transform, MathUtil.FromEuler(endDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalRotation, v => transform.LocalRotation = v, end, duration);
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endDegrees"/> along the shortest arc.</summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endDegrees, float duration) =>
        TweenLocalRotation(transform, MathUtil.FromEuler(endDegrees), duration);

    /// <summary>
    /// Moves the local Euler angles to <paramref name="endDegrees"/> angle by angle, so that a turn of more than
    /// half a circle goes the long way as asked (from 0 to 300 degrees turns through 300 degrees).
    /// </summary>
    public static Tween<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endDegrees, duration);
    }

    /// <summary>Turns the world rotation to look at <paramref name="worldPoint"/> (up: world +Y) along the shortest arc.</summary>
    public static Tween<Quaternion> TweenLookAt(this Transform transform, Vector3 worldPoint, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRotation(transform, MathUtil.LookRotation(worldPoint - transform.Position), duration);
    }

    /// <summary>Scales to <paramref name="end"/>.</summary>
    public static Tween<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration);
    }

    /// <summary>Scales to <paramref name="end"/> on all three axes.</summary>
    public static Tween<Vector3> TweenLocalScale(this Transform transform, float end, float duration) =>
        TweenLocalScale(transform, new Vector3(end), duration);

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillTweensOf(transform, complete);
}
