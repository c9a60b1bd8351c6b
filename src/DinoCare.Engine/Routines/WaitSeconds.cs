namespace DinoCare.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume once this many game-time seconds have passed since the yield, and never
/// in the same frame. Holds no state of its own, so one instance can be reused.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
