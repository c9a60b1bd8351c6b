namespace DinoCare.Engine.Animation;

/// <summary>
/// A snapshot of an <see cref="AnimationStateMachine"/>'s current state.
/// </summary>
/// <param name="Name">The state's name; empty when the machine has no current state.</param>
/// <param name="Length">Seconds one pass of the state takes: its clip's length divided by its speed.</param>
/// <param name="NormalizedTime">Passes played: 0 at entry, 1 at the end of the first pass (a state that plays once stays at 1).</param>
/// <param name="Loop">Whether the state loops.</param>
public readonly record struct StateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    /// <summary>True when this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name == name;
}
