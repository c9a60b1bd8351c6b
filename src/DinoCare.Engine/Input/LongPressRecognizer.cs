/*
 * Follows one finger by id from the frame it goes down and reports it once it has stayed down long
 * enough without straying. Any other finger count drops the tracking, and a finger left over from
 * a pinch is not picked up again.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>One finger held still for <see cref="GestureSettings.LongPressDuration"/>; reported once while still held.</summary>
public sealed class LongPressRecognizer : GestureRecognizer
{
    private readonly Gesture _gesture = new();
    private int _trackedId = -1;
    /// <summary>
    /// This press is settled, either reported or moved too far; nothing more comes of it until a
    /// new press is tracked.
    /// </summary>
    private bool _fired;

    public event Action<Gesture>? Recognized;

    public override void Reset()
    {
        _trackedId = -1;
        _fired = false;
    }

    internal override void Advance(TouchInput input)
    {
        var active = input.ActiveFingers;
        if (active.Count != 1)
        {
            if (active.Count > 1 || _trackedId >= 0)
            {
                Reset();
            }

            return;
        }

        var f = active[0];
        if (f.Id != _trackedId)
        {
            if (!f.WentDown)
            {
                return; // it has to start as a fresh single finger
            }

            _trackedId = f.Id;
            _fired = false;
        }

        if (_fired)
        {
            return;
        }

        if (Vector2.Distance(f.Position, f.StartPosition) > Settings.LongPressMoveTolerance)
        {
            _fired = true; // moved: this press can no longer be a long press
            return;
        }

        // The small slack absorbs rounding: 0.6f widens to about 0.60000002, which a press of
        // exactly 0.6 seconds would otherwise miss.
        if (input.Time - f.StartTime >= Settings.LongPressDuration - 1e-6)
        {
            _fired = true;
            _gesture.SetFinger(f);
            _gesture.Position = f.Position;
            _gesture.StartPosition = f.StartPosition;
            _gesture.Phase = GesturePhase.Recognized;
            _gesture.DeltaMove = Vector2.Zero;
            _gesture.TotalMove = f.Position - f.StartPosition;
            Recognized?.Invoke(_gesture);
        }
    }
}
