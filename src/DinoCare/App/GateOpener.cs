using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.App;

/// <summary>
/// For automation waiting for a state behind the gate: presses the gate's start button
/// <see cref="GateOpenDelaySeconds"/> after the gate is reached.
/// </summary>
public sealed class GateOpener : IFrameService
{
    /// <summary>Seconds the gate stays closed before automation presses its start button.</summary>
    public const double GateOpenDelaySeconds = 1.0;

    private readonly EngineRuntime _runtime;
    private bool _gateReached;
    private double _gateSeconds;
    private bool _pressed;

    public GateOpener(EngineRuntime runtime, StateTracker states)
    {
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
        };
    }

    /// <summary>True for the states that lie behind the gate's start button.</summary>
    public static bool IsPastGate(string? state) => state is AppStates.Park;

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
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
