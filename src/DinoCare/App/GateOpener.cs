using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.App;

/// <summary>
/// For automation waiting for a state behind the gate: presses the gate's start button
/// <see cref="GateOpenDelaySeconds"/> after the gate is reached and, on the way to the lab, the park's lab
/// button once the park is reached.
/// </summary>
public sealed class GateOpener : IFrameService
{
    /// <summary>Seconds the gate stays closed before automation presses its start button.</summary>
    public const double GateOpenDelaySeconds = 1.0;

    private readonly EngineRuntime _runtime;
    private bool _gateReached;
    private double _gateSeconds;
    private bool _pressed;
    private readonly bool _toLab;
    private bool _parkReached;
    private bool _labPressed;

    public GateOpener(EngineRuntime runtime, StateTracker states, bool toLab = false)
    {
        _toLab = toLab;
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(states);
        _runtime = runtime;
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
            }
        };
    }

    /// <summary>True for the states that lie behind the gate's start button.</summary>
    public static bool IsPastGate(string? state) => state is AppStates.Park or AppStates.Lab;

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (_toLab && _parkReached && !_labPressed && UIManager.For(_runtime)?.GetDialog(Config.UI_HUD)?.GetComponent<UIHUD>() is { IsDestroyed: false } hud)
        {
            _labPressed = true;
            EngineLog.Info("automation: pressing the park's lab button");
            hud.OnDnaButtonClick();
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
}
