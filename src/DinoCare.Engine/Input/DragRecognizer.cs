/*
 * Advance steps a small state machine once a frame. While idle it measures each finger against its
 * own start; while dragging it compares the fingers' centre with the last one reported. One flag
 * marks a drag in progress, the other holds off new drags after too many fingers. Every report
 * reuses the same Gesture object.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// A drag of <see cref="RequiredFingers"/> fingers: Started once they have moved
/// <see cref="GestureSettings.DragStartDistance"/> from where they went down, Updated whenever their centre
/// moves, Ended when the finger count changes. Once more fingers than required have touched, no drag
/// starts until every finger has lifted (the end of a pinch is not a drag).
/// </summary>
public sealed class DragRecognizer : GestureRecognizer
{
    private readonly Gesture _gesture = new();
    private bool _active;
    private bool _blocked;
    private Vector2 _lastCentre;

    public DragRecognizer(int requiredFingers = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(requiredFingers);
        RequiredFingers = requiredFingers;
    }

    public int RequiredFingers { get; }

    public bool IsActive => _active;

    public event Action<Gesture>? Dragged;

    public override void Reset()
    {
        _active = false;
        _blocked = false;
    }

    internal override void Advance(TouchInput input)
    {
        // The block is updated before the drag is handled, so a second finger on a one-finger drag
        // ends it and also stops it restarting when that finger lifts.
        var active = input.ActiveFingers;
        if (active.Count == 0)
        {
            _blocked = false;
        }
        else if (active.Count > RequiredFingers)
        {
            _blocked = true;
        }

        if (_active)
        {
            if (active.Count != RequiredFingers)
            {
                // Only phase and delta change, so the Ended report keeps the position, total and
                // fingers of the report before it.
                _active = false;
                _gesture.Phase = GesturePhase.Ended;
                _gesture.DeltaMove = Vector2.Zero;
                Dragged?.Invoke(_gesture);
                return;
            }

            var centre = Centre(active, current: true);
            if (centre != _lastCentre)
            {
                _gesture.Phase = GesturePhase.Updated;
                _gesture.DeltaMove = centre - _lastCentre;
                _gesture.TotalMove = centre - _gesture.StartPosition;
                _gesture.Position = centre;
                _lastCentre = centre;
                Dragged?.Invoke(_gesture);
            }

            return;
        }

        if (_blocked || active.Count != RequiredFingers)
        {
            return;
        }

        bool moved = false;
        for (int i = 0; i < active.Count; i++)
        {
            if (Vector2.Distance(active[i].Position, active[i].StartPosition) >= Settings.DragStartDistance)
            {
                moved = true;
            }
        }

        if (!moved)
        {
            return;
        }

        _active = true;
        var start = Centre(active, current: false);
        var now = Centre(active, current: true);
        _gesture.SetFingers(active, RequiredFingers);
        _gesture.StartPosition = start;
        _gesture.Position = now;
        _gesture.Phase = GesturePhase.Started;
        // The first delta covers the whole way from the start, so deltas add up to the total: down
        // at x 100, now at 112, gives 12 at once.
        _gesture.DeltaMove = now - start;
        _gesture.TotalMove = now - start;
        _lastCentre = now;
        Dragged?.Invoke(_gesture);
    }

    /// <summary>
    /// Needs at least one finger; callers have already matched the count to RequiredFingers, which
    /// the constructor keeps above zero.
    /// </summary>
    private static Vector2 Centre(IReadOnlyList<Finger> fingers, bool current)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < fingers.Count; i++)
        {
            sum += current ? fingers[i].Position : fingers[i].StartPosition;
        }

        return sum / fingers.Count;
    }
}
