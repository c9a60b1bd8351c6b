using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Timing;
using DinoCare.Game;
using GameApp = DinoCare.Game.App;

namespace DinoCare.App;

/// <summary>
/// Reports the state "login" once, when the game has logged in and its home page has arrived. A refused login
/// also completes the game's login step, but takes no identity: the state waits for the signing token.
/// </summary>
public sealed class LoginWatcher(StateTracker states) : IFrameService
{
    private bool _reached;

    public void OnFrame(FrameTime time)
    {
        var view = UserView.Current;
        if (_reached || GameApp.Instance is not { mLoginReady: true } || view?.GetHomePageStatus() != true || string.IsNullOrEmpty(view.GetToken()))
        {
            return;
        }

        _reached = true;
        states.Reach(AppStates.Login);
    }
}
