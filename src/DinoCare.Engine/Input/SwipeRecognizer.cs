/*
 * Follows one finger from press to release and raises Swiped in the release frame if it travelled
 * far enough in a short enough time. Advance has to run every frame, because a press is noticed
 * only in the frame it happens. A second finger sets _blocked, which spoils the stroke and holds
 * until no finger is active or tracked.
 */
using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>A quick one-finger stroke, recognised on release with its main direction and speed.</summary>
public sealed class SwipeRecognizer : GestureRecognizer
{
    private readonly Gesture _gesture = new();
    private bool _blocked;
    private int _trackedId = -1;

    public event Action<Gesture>? Swiped;

    public override void Reset()
    {
        _blocked = false;
        _trackedId = -1;
    }

    internal override void Advance(TouchInput input)
    {
        var active = input.ActiveFingers;
        if (active.Count > 1)
        {
            _blocked = true;
        }

        if (active.Count == 1 && active[0].WentDown && !_blocked)
        {
            _trackedId = active[0].Id;
        }

        if (_trackedId >= 0)
        {
            var f = LiftedFinger(input, _trackedId);
            if (f != null)
            {
                _trackedId = -1;
                var move = f.Position - f.StartPosition;
                // The floor keeps the speed division below finite when press and release carry the
                // same time.
                double duration = Math.Max(input.Time - f.StartTime, 1e-6);
                if (!_blocked && move.Length() >= Settings.SwipeMinDistance && duration <= Settings.SwipeMaxDuration)
                {
                    _gesture.SetFinger(f);
                    _gesture.Position = f.Position;
                    _gesture.StartPosition = f.StartPosition;
                    _gesture.TotalMove = move;
                    _gesture.DeltaMove = move;
                    _gesture.Phase = GesturePhase.Recognized;
                    _gesture.Velocity = (float)(move.Length() / duration);
                    // Ties count as horizontal, and negative Y is up: a move of (-30, 30) gives
                    // Left, (10, -40) gives Up.
                    _gesture.Direction = MathF.Abs(move.X) >= MathF.Abs(move.Y)
                        ? (move.X < 0 ? SwipeDirection.Left : SwipeDirection.Right)
                        : (move.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down);
                    Swiped?.Invoke(_gesture);
                }
            }
        }

        if (active.Count == 0 && _trackedId < 0)
        {
            _blocked = false;
        }
    }
}
