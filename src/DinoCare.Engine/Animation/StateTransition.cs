namespace DinoCare.Engine.Animation;

/// <summary>
/// A move of an <see cref="AnimationStateMachine"/> from one state (or from any state) to another. It is taken
/// in the first frame in which all its conditions hold and, with an exit time, the current state's normalised
/// time has reached <see cref="ExitTime"/>. A transition without conditions needs an exit time.
/// </summary>
public sealed class StateTransition
{
    /// <param name="from">The source state's name; null for any state other than the target.</param>
    /// <param name="to">The target state's name.</param>
    /// <param name="conditions">Boolean tests that must all hold.</param>
    /// <param name="exitTime">Normalised time of the source state at or after which the move may happen; null for none.</param>
    /// <param name="blendSeconds">Length of the cross-fade into the target; 0 switches at once.</param>
    /// <exception cref="ArgumentException">No conditions and no exit time, or a negative blend.</exception>
    public StateTransition(string? from, string to, IEnumerable<TransitionCondition>? conditions = null, float? exitTime = null, float blendSeconds = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        Conditions = conditions == null ? [] : [.. conditions];
        if (Conditions.Count == 0 && exitTime == null)
        {
            throw new ArgumentException($"The transition to '{to}' needs a condition or an exit time.", nameof(conditions));
        }

        if (blendSeconds < 0f)
        {
            throw new ArgumentException("The blend cannot be negative.", nameof(blendSeconds));
        }

        From = from;
        To = to;
        ExitTime = exitTime;
        BlendSeconds = blendSeconds;
    }

    /// <summary>Source state name; null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<TransitionCondition> Conditions { get; }

    /// <summary>Normalised time the source state must have reached, or null.</summary>
    public float? ExitTime { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float BlendSeconds { get; }
}
