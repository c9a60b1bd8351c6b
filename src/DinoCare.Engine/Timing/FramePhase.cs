namespace DinoCare.Engine.Timing;

/// <summary>Where in the frame a <see cref="IFrameService"/> runs.</summary>
public enum FramePhase
{
    /// <summary>Before fixed steps and per-frame updates (input, gestures).</summary>
    BeforeUpdate,

    /// <summary>After per-frame updates, routines and delayed calls, before late updates (tweens).</summary>
    AfterUpdate,

    /// <summary>After late updates and end-of-frame destruction (settings flush).</summary>
    EndOfFrame,
}
