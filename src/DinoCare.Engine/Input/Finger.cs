using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>One touching finger as the gesture recognisers see it during a frame.</summary>
public sealed class Finger
{
    internal Finger(int id)
    {
        Id = id;
    }

    /// <summary>The pointer id: 0 is the mouse, others are touch points or emulated second fingers.</summary>
    public int Id { get; }

    /// <summary>Touching in this frame.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>Touching in the previous frame.</summary>
    public bool WasDown { get; internal set; }

    /// <summary>Went down in this frame.</summary>
    public bool WentDown => IsDown && !WasDown;

    /// <summary>Lifted in this frame.</summary>
    public bool WentUp => !IsDown && WasDown;

    /// <summary>Position in window pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PreviousPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartPosition { get; internal set; }

    /// <summary>Real time at which the finger went down, in seconds.</summary>
    public double StartTime { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 DeltaPosition => Position - PreviousPosition;

    /// <summary>Taken by the UI when it went down: the world's gestures ignore it until it lifts.</summary>
    public bool Claimed { get; internal set; }

    /// <summary>Moved farther from its start than the drag tolerance at some point while down.</summary>
    public bool MovedBeyondTolerance { get; internal set; }
}
