/*
 * Checks how the global manager turns the host's server mode, grey-release text and scene list
 * into addresses and flags. The constructor builds a small "Manager" object by hand, with the
 * launch settings placed on the GlobalManager and the view models created, so no app start or
 * network is needed. Each test sets one input and reads the result back. The splash test uses the
 * captured log to see which scenes the search visited.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class EnvironmentTests : IDisposable
{
    private const string Base = "http://127.0.0.1:5999";
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();
    private readonly GlobalManager _global;

    public EnvironmentTests()
    {
        var manager = new SceneObject("Manager", _host.Runtime);
        _global = manager.AddComponent<GlobalManager>();
        // WithServer points all environments at one base address; release and acceptance are then
        // given their own, so each mode yields a distinguishable result and only staging keeps the
        // base.
        _global.mLaunch = LaunchSettings.DEFAULT.WithServer(Base) with
        {
            SERVER_URL_RELEASE = "https://release.example",
            URL_SERVICE_STATUS_RELEASE = "https://cdn.release.example/game/Cache/system_status.json",
            SERVER_URL_UAT = "https://uat.example",
            URL_SERVICE_STATUS_UAT = "https://cdn.uat.example/game/Cache/system_status.json",
        };
        manager.AddComponent<ViewModelContext>().InitViewModels();
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(1, "https://release.example", "https://cdn.release.example/game/Cache/system_status.json")]
    [InlineData(2, "https://uat.example", "https://cdn.uat.example/game/Cache/system_status.json")]
    [InlineData(0, Base + "/test", Base + "/game/Cache/system_status.json")]
    [InlineData(3, Base + "/test", Base + "/game/Cache/system_status.json")]
    [InlineData(7, Base + "/test", Base + "/game/Cache/system_status.json")]
    [InlineData(-1, Base + "/test", Base + "/game/Cache/system_status.json")]
    public void One_is_production_two_acceptance_and_every_other_mode_staging(int mode, string api, string status)
    {
        _global.InitServerMode(mode);

        Assert.Equal(api, _global.GetServerUrl());
        Assert.Equal(status, _global.GetServiceStatusUrl());
        // The HTTP layer must build on the address just selected: mode 1 gives the release server
        // followed by the home page path, mode 0 the base with "/test" in front of that path.
        Assert.Equal(api + Config.API_HOMEPAGE, HttpManager.GetAddress(Config.API_HOMEPAGE));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    [InlineData("1 ", false)]
    [InlineData("01", false)]
    [InlineData("１", false)]
    public void Only_the_exact_text_1_turns_grey_release_on(string ash, bool gray)
    {
        // The comparison is on exact text, so "01", padded values and the full-width digit are
        // refused although a lenient number parser might accept some of them.
        _global.InitAshEnv(ash);
        Assert.Equal(gray, _global.IsGrayTest());
    }

    [Fact]
    public void The_splash_link_is_the_first_Loading_scene_and_each_scene_looked_at_is_logged()
    {
        var view = UserView.Current!;
        // No scene list has been loaded yet; this gives null and one logged error, and an empty
        // list below does the same, bringing the count to two.
        Assert.Null(_global.GetUISplashUrl());
        Assert.Equal(["GetUISplashUrl Failed..."], _logs.Errors);

        view.mSceneModels = [];
        Assert.Null(_global.GetUISplashUrl());
        Assert.Equal(2, _logs.Errors.Count);

        // Names are compared case-sensitively, so "loading" is looked at and logged but does not
        // match.
        view.mSceneModels = [new() { name = "R6B2", android_url = "http://a/R6B2" }, new() { name = "loading", android_url = "http://a/l" }];
        Assert.Null(_global.GetUISplashUrl());
        Assert.Equal(["model: R6B2 - Loading", "model: loading - Loading"], _logs.Info);

        _logs.Clear();
        // The search stops at the first match: the third scene shares the name but is neither
        // returned nor logged.
        view.mSceneModels = [new() { name = "R6B2" }, new() { name = "Loading", android_url = "http://a/first" }, new() { name = "Loading", android_url = "http://a/second" }];
        Assert.Equal("http://a/first", _global.GetUISplashUrl());
        Assert.Equal(["model: R6B2 - Loading", "model: Loading - Loading"], _logs.Info);
    }

    [Fact]
    public void One_server_for_every_environment_keeps_the_staging_path()
    {
        var launch = LaunchSettings.DEFAULT.WithServer("http://127.0.0.1:6001/");
        // The trailing slash of the given address is dropped, so the result has no double slash.
        // Only mode 0 gains "/test"; modes 1 and 2 get the bare address.
        Assert.Equal("http://127.0.0.1:6001/test", launch.GetServerUrl(0));
        Assert.Equal("http://127.0.0.1:6001", launch.GetServerUrl(1));
        Assert.Equal("http://127.0.0.1:6001", launch.GetServerUrl(2));
        Assert.Equal("http://127.0.0.1:6001/game/Cache/system_status.json", launch.GetServiceStatusUrl(2));
    }
}
