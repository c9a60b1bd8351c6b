namespace DinoCare.Engine.Routines;

/// <summary>Like <see cref="WaitSeconds"/>, in unscaled (real) time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
