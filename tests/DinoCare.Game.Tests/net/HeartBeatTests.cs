using DinoCare.Game;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Net;

public sealed class HeartBeatTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new(x => x.HangAsync());

    // Quarter-second frames (the longest a frame counts in game time): 30 s are exactly 120 frames.
    private readonly GameFixture _game = new(frameSeconds: 0.25f);

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void The_first_heartbeat_goes_out_at_once_and_the_next_thirty_seconds_later_even_unanswered()
    {
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress);
        _game.CreateManagers();
        _game.Host.Step();
        int Sent() => _game.Logs.Info.Count(l => l.StartsWith("post request => " + Config.API_USER_GET + "?", StringComparison.Ordinal));

        // Started from inside a frame, as the park screen does: the first request goes out in that frame.
        Assert.Equal(0, Sent());
        _game.Host.Runtime.MainThread.Post(() => HeartBeatManager.Instance!.Init());
        _game.Host.Step();
        Assert.Equal(1, Sent());

        _game.Host.Step(119);
        Assert.Equal(1, Sent());
        _game.Host.Step();
        Assert.Equal(2, Sent());
        _game.Host.Step(119);
        Assert.Equal(2, Sent());
        _game.Host.Step();
        Assert.Equal(3, Sent());
    }
}
