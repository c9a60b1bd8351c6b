using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.App;

/// <summary>
/// For automation waiting for a state behind the gate: presses the gate's start button
/// <see cref="GateOpenDelaySeconds"/> after the gate is reached, and for the nursery the park's nursery button
/// as long again after the park is reached (the visitor must own a dinosaur: without one the park shows no
/// nursery button, which is logged, and the wait runs out).
/// </summary>
public sealed class GateOpener : IFrameService
{
    /// <summary>Seconds the gate stays closed before automation presses its start button.</summary>
    public const double GateOpenDelaySeconds = 1.0;

    private readonly EngineRuntime _runtime;
    private bool _gateReached;
    private double _gateSeconds;
    private bool _pressed;
    private readonly string? _target;
    private bool _parkReached;
    private double _parkSeconds;
    private bool _nurseryPressed;

    public GateOpener(EngineRuntime runtime, StateTracker states, string? target = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(states);
        _runtime = runtime;
        _target = target;
        states.Reached += state =>
        {
            if (state == AppStates.Gate)
            {
                _gateReached = true;
                _gateSeconds = 0;
            }
            else if (state == AppStates.Park)
            {
                _parkReached = true;
                _parkSeconds = 0;
            }
        };
    }

    /// <summary>True for the states that lie behind the gate's start button.</summary>
    public static bool IsPastGate(string? state) => state is AppStates.Park or AppStates.Nursery;

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (_parkReached && !_nurseryPressed && _target == AppStates.Nursery)
        {
            PressNursery(time);
            return;
        }

        if (!_gateReached || _pressed)
        {
            return;
        }

        _gateSeconds += time.UnscaledDeltaTime;
        if (_gateSeconds >= GateOpenDelaySeconds && UIManager.For(_runtime)?.GetDialog(Config.UI_DOOR)?.GetComponent<UIDoor>() is { IsDestroyed: false } door)
        {
            _pressed = true;
            EngineLog.Info("automation: pressing the gate's start button");
            door.OnButtonClick();
        }
    }

    private void PressNursery(FrameTime time)
    {
        _parkSeconds += time.UnscaledDeltaTime;
        if (_parkSeconds < GateOpenDelaySeconds || UIManager.For(_runtime)?.GetDialog(Config.UI_HUD)?.GetComponent<UIHUD>() is not { IsDestroyed: false } hud)
        {
            return;
        }

        _nurseryPressed = true;
        if (hud.button_nursery is not { } button || !button.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error("automation: the park shows no nursery button (the visitor owns no dinosaur)");
            return;
        }

        EngineLog.Info("automation: pressing the park's nursery button");
        hud.OnNurseryButtonClick();
    }
}
