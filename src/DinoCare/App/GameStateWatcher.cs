using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.App;

/// <summary>
/// Reports the start-up's states: "splash" once the splash dialog is up, "gate" once the gate screen is shown
/// and the transition over it has faded out, "park" once the park world is shown behind the gate and the screen has faded back in. When asked to
/// (automation waiting for a state past the gate), it presses the gate's start button a moment after the gate
/// is shown. "announcement" once the service-down notice is up with its picture, "unreachable" each time the
/// cannot-reach dialog comes up. Disposing it stops listening to the game.
/// </summary>
public sealed class GameStateWatcher : IFrameService, IDisposable
{
    /// <summary>Seconds the gate stays closed before automation presses its start button.</summary>
    public const double GateOpenDelaySeconds = 1.0;

    /// <summary>Seconds the announcement state waits for the dialog's picture before it counts without it.</summary>
    public const double AnnouncementPictureWaitSeconds = 5.0;

    /// <summary>The opening's last stage: the park faded in.</summary>
    private const int DoorDone = 4;

    private readonly StateTracker _states;
    private readonly bool _openGate;
    private bool _splashReached;
    private UIDoor? _door;
    private bool _gateReached;
    private double _gateSeconds;
    private bool _gatePressed;
    private bool _parkShown;
    private bool _parkReached;
    private bool _announcementReached;
    private double _announcementSeconds;
    private bool _unreachableShown;

    public GameStateWatcher(StateTracker states, bool openGate)
    {
        ArgumentNullException.ThrowIfNull(states);
        _states = states;
        _openGate = openGate;
        UISplash.GateShown += OnGateShown;
        UIDoor.ParkShown += OnParkShown;
    }

    /// <summary>True for the states that lie behind the gate's start button.</summary>
    public static bool IsPastGate(string? state) => state is AppStates.Park;

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (!_splashReached && UIManager.Instance?.GetDialog(Config.UI_SPLASH) is { ActiveInHierarchy: true, IsDestroyed: false })
        {
            _splashReached = true;
            _states.Reach(AppStates.Splash);
        }

        if (_door != null && !_gateReached && UIManager.Instance?.GetDialog(Config.UI_TRANSITION) is not { ActiveInHierarchy: true, IsDestroyed: false })
        {
            _gateReached = true;
            _states.Reach(AppStates.Gate);
        }

        if (_gateReached && _openGate && !_gatePressed)
        {
            _gateSeconds += time.UnscaledDeltaTime;
            if (_gateSeconds >= GateOpenDelaySeconds && !_door!.IsDestroyed)
            {
                _gatePressed = true;
                EngineLog.Info("automation: pressing the gate's start button");
                _door.OnButtonClick();
            }
        }

        // The announcement counts once its picture is in (or there is none); a picture that never answers is waited for a while.
        if (!_announcementReached && UIManager.Instance?.GetDialog(Config.UI_ANNOUNCEMENT) is { ActiveInHierarchy: true, IsDestroyed: false } notice)
        {
            _announcementSeconds += time.UnscaledDeltaTime;
            if (notice.GetComponent<UIAnnouncement>() is { mPictureDone: true } || _announcementSeconds >= AnnouncementPictureWaitSeconds)
            {
                _announcementReached = true;
                _states.Reach(AppStates.Announcement);
            }
        }

        bool unreachable = UIUnreachable.IsShown;
        if (unreachable && !_unreachableShown)
        {
            _states.Reach(AppStates.Unreachable);
        }

        _unreachableShown = unreachable;

        // The park counts once it is in view: shown behind the mask and the mask faded out (or the gate gone).
        if (_parkShown && !_parkReached && (_door == null || _door.IsDestroyed || _door.mStage >= DoorDone))
        {
            _parkReached = true;
            _states.Reach(AppStates.Park);
        }
    }

    public void Dispose()
    {
        UISplash.GateShown -= OnGateShown;
        UIDoor.ParkShown -= OnParkShown;
    }

    private void OnGateShown(UIDoor door)
    {
        _door = door;
        _gateSeconds = 0;
    }

    private void OnParkShown(SceneObject? hud) => _parkShown = true;
}
