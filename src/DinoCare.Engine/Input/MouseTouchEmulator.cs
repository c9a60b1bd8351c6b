using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// Turns a mouse into touches so that every gesture can be made without a touch screen: the left button
/// is finger 0; the wheel makes a short two-finger pinch around the pointer; dragging with the modifier
/// key held moves finger 0 while finger 1 mirrors it around a centre left of the press point, which
/// pinches (left/right) and twists (up/down).
/// </summary>
public sealed class MouseTouchEmulator
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MouseFingerId = 0;

    /// <summary>Pointer id of the emulated second finger.</summary>
    public const int SecondFingerId = 1;

    /// <summary>Finger gap at the start of a wheel pinch, pixels.</summary>
    public const float WheelPinchStartGap = 120f;

    /// <summary>Gap change per wheel notch, pixels.</summary>
    public const float WheelPinchStepPerNotch = 16f;

    /// <summary>A wheel pinch ends after this long without wheel movement, seconds.</summary>
    public const float WheelPinchIdleSeconds = 0.15f;

    /// <summary>Distance from the press point to the mirror centre of a modifier drag, pixels.</summary>
    public const float ModifierPinchHalfGap = 60f;

    private bool _wheelActive;
    private float _wheelGap;
    private Vector2 _wheelCentre;
    private double _lastWheelTime;
    private bool _modifierActive;
    private Vector2 _mirrorCentre;
    private float _pendingNotches;

    /// <summary>
    /// Reports this frame's pointers to <paramref name="touches"/> (between its BeginFrame and EndFrame).
    /// </summary>
    public void Feed(TouchInput touches, Vector2 mouse, bool leftDown, float wheelNotches, bool modifierDown, double time)
    {
        if (wheelNotches != 0f && !leftDown)
        {
            if (!_wheelActive)
            {
                _wheelActive = true;
                _wheelGap = WheelPinchStartGap;
                _wheelCentre = mouse;
                ReportPair(touches, _wheelCentre, _wheelGap); // both fingers land before the gap changes
                _lastWheelTime = time;
                _pendingNotches += wheelNotches;
                return;
            }

            _lastWheelTime = time;
            _pendingNotches += wheelNotches;
        }

        if (_wheelActive)
        {
            if (time - _lastWheelTime > WheelPinchIdleSeconds || leftDown)
            {
                _wheelActive = false; // not reported: both fingers lift
            }
            else
            {
                _wheelGap = MathF.Max(10f, _wheelGap + (_pendingNotches * WheelPinchStepPerNotch));
                _pendingNotches = 0f;
                ReportPair(touches, _wheelCentre, _wheelGap);
                return;
            }
        }

        _pendingNotches = 0f;
        if (!leftDown)
        {
            _modifierActive = false;
            return;
        }

        if (modifierDown && !_modifierActive && touches.Get(MouseFingerId) == null)
        {
            _modifierActive = true;
            _mirrorCentre = mouse - new Vector2(ModifierPinchHalfGap, 0f);
        }
        else if (!modifierDown)
        {
            _modifierActive = false;
        }

        touches.Report(MouseFingerId, mouse);
        if (_modifierActive)
        {
            touches.Report(SecondFingerId, (2f * _mirrorCentre) - mouse);
        }
    }

    private static void ReportPair(TouchInput touches, Vector2 centre, float gap)
    {
        touches.Report(MouseFingerId, centre - new Vector2(gap / 2f, 0f));
        touches.Report(SecondFingerId, centre + new Vector2(gap / 2f, 0f));
    }
}
