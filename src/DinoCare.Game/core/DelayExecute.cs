using System.Collections;
using System.Runtime.CompilerServices;
using DinoCare.Engine;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Delayed and repeated calls of callbacks, run as routines on one hidden scene object "DelayExecute" of the
/// current runtime that survives scene changes. Waits are in game-time seconds.
/// </summary>
public static class DelayExecute
{
    /// <summary>Name of the scene object that runs the routines.</summary>
    public const string OBJECT_NAME = "DelayExecute";

    /// <summary>The component of each runtime that owns the routines; made on first use, and again once its object is gone.</summary>
    private static readonly ConditionalWeakTable<EngineRuntime, Component> sPlaceholders = new();

    /// <summary>
    /// Calls <paramref name="fn"/> after <paramref name="delay"/> seconds; at once, before returning, when
    /// the delay is zero or negative. Returns the waiting routine, or none when the call was made at once.
    /// </summary>
    public static Routine? Perform(float delay, Action? fn)
    {
        if (delay < float.Epsilon)
        {
            fn?.Invoke();
            return null;
        }

        return Placeholder().StartRoutine(PerformRoutine(delay, fn));
    }

    /// <summary>
    /// Calls <paramref name="fn"/> at once, then every <paramref name="delay"/> seconds for as long as it
    /// returns true. A false answer still waits out the period before the repetition ends. Returns the routine
    /// (none without a callback).
    /// </summary>
    public static Routine? Repeat(float delay, Func<bool>? fn) =>
        fn == null ? null : Placeholder().StartRoutine(RepeatRoutine(delay, fn));

    /// <summary>
    /// Waits <paramref name="delay"/> seconds (when positive), then calls <paramref name="fn"/> again and again,
    /// each time waiting the seconds it returns; a negative answer ends the repetition. Returns the routine
    /// (none without a callback).
    /// </summary>
    public static Routine? Repeat(float delay, Func<float>? fn) =>
        fn == null ? null : Placeholder().StartRoutine(RepeatRoutine(delay, fn));

    /// <summary>The component that owns the routines in <paramref name="runtime"/>, made when there is none (or it is gone).</summary>
    internal static Component Placeholder(EngineRuntime runtime)
    {
        if (sPlaceholders.TryGetValue(runtime, out var p) && !p.IsDestroyed && !p.SceneObject.IsDestroyed)
        {
            return p;
        }

        var obj = new SceneObject(OBJECT_NAME, runtime);
        obj.SurviveSceneChanges();
        p = obj.AddComponent<Dummy>();
        obj.AddComponent<DestroyManual>();
        sPlaceholders.AddOrUpdate(runtime, p);
        return p;
    }

    private static Component Placeholder() => Placeholder(EngineRuntime.Current);

    private static IEnumerator PerformRoutine(float delay, Action? fn)
    {
        yield return new WaitSeconds(delay);
        fn?.Invoke();
    }

    private static IEnumerator RepeatRoutine(float delay, Func<bool> fn)
    {
        while (true)
        {
            bool more = fn();
            yield return new WaitSeconds(delay);
            if (!more)
            {
                yield break;
            }
        }
    }

    private static IEnumerator RepeatRoutine(float delay, Func<float> fn)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        while (true)
        {
            float next = fn();
            if (next < 0f)
            {
                yield break;
            }

            yield return new WaitSeconds(next);
        }
    }

    /// <summary>The do-nothing component ("dummy") whose routines these are.</summary>
    internal sealed class Dummy : Component
    {
    }
}
