using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// What a recogniser reports: the fingers, the position (the fingers' centre, window pixels), the phase and,
/// for moving gestures, the movement since the previous update and since the start. One object per
/// recogniser is reused for every report, so listeners must not keep it.
/// </summary>
public class Gesture
{
    private readonly List<Finger> _fingers = [];

    public IReadOnlyList<Finger> Fingers => _fingers;

    public int FingerCount => _fingers.Count;

    public Vector2 Position { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    public GesturePhase Phase { get; internal set; }

    /// <summary>Movement of the centre since the previous update.</summary>
    public Vector2 DeltaMove { get; internal set; }

    /// <summary>Movement of the centre since the gesture started.</summary>
    public Vector2 TotalMove { get; internal set; }

    /// <summary>Taps counted (tap gestures).</summary>
    public int TapCount { get; internal set; }

    /// <summary>Distance between the first two fingers now (pinch).</summary>
    public float Gap { get; internal set; }

    /// <summary>Change of <see cref="Gap"/> since the previous update (pinch).</summary>
    public float GapDelta { get; internal set; }

    /// <summary>Turn of the line between the first two fingers since the previous update, degrees (twist).</summary>
    public float DeltaRotation { get; internal set; }

    /// <summary>Turn since the twist started, degrees.</summary>
    public float TotalRotation { get; internal set; }

    /// <summary>Main direction of a swipe.</summary>
    public SwipeDirection Direction { get; internal set; }

    /// <summary>Average speed of a swipe in pixels per second.</summary>
    public float Velocity { get; internal set; }

    internal void SetFingers(IReadOnlyList<Finger> fingers, int count)
    {
        _fingers.Clear();
        for (int i = 0; i < count && i < fingers.Count; i++)
        {
            _fingers.Add(fingers[i]);
        }
    }

    internal void SetFinger(Finger finger)
    {
        _fingers.Clear();
        _fingers.Add(finger);
    }
}
