using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;
using DinoCare.Game;
using GameApp = DinoCare.Game.App;

namespace DinoCare.App;

/// <summary>Reports the state "login" once, when the game has logged in and its home page has arrived.</summary>
public sealed class LoginWatcher(StateTracker states) : IFrameService
{
    private bool _reached;

    public void OnFrame(FrameTime time)
    {
        if (_reached || GameApp.Instance is not { mLoginReady: true } || UserView.Current?.GetHomePageStatus() != true)
        {
            return;
        }

        _reached = true;
        states.Reach(AppStates.Login);
    }
}
