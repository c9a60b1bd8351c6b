namespace DinoCare.Engine.Timing;

/// <summary>
/// The runtime's clock for one frame. Game time is scaled by <see cref="TimeScale"/> and a single frame
/// never advances it by more than <see cref="MaxDeltaTime"/>; unscaled time follows the host's frame time.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Length of one fixed step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Most fixed steps run in one frame; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Longest game-time step of one frame, in seconds (a stall or a debugger pause is cut to this).</summary>
    public const float MaxDeltaTime = 0.25f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Game seconds of this frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the runtime began, including this frame's delta.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real seconds since the runtime began, including this frame's delta.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game seconds of fixed steps run so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True while fixed-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }
}
