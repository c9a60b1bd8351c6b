/*
 * Sorts each unclaimed finger of the frame into at most one of four events, using only the state
 * the finger itself carries from the previous frame.
 */
namespace DinoCare.Engine.Input;

/// <summary>Reports each world finger going down, moving, staying still and going up.</summary>
public sealed class FingerEventDetector : GestureRecognizer
{
    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerMove;

    public event Action<Finger>? FingerStationary;

    public event Action<Finger>? FingerUp;

    /// <summary>
    /// Nothing to forget, as the detector keeps no state between frames.
    /// </summary>
    public override void Reset()
    {
    }

    internal override void Advance(TouchInput input)
    {
        var fingers = input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Claimed)
            {
                continue;
            }

            // Tested before movement, so a finger's first frame raises FingerDown alone.
            if (f.WentDown)
            {
                FingerDown?.Invoke(f);
            }
            else if (f.WentUp)
            {
                FingerUp?.Invoke(f);
            }
            else if (f.IsDown)
            {
                // The comparison is exact: any movement, however small, counts as a move.
                if (f.DeltaPosition != System.Numerics.Vector2.Zero)
                {
                    FingerMove?.Invoke(f);
                }
                else
                {
                    FingerStationary?.Invoke(f);
                }
            }
        }
    }
}
