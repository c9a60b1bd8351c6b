/*
 * Runs the built game against a real GameServer hosted inside the test process, then reads the
 * game's log to see which server it spoke to and how far the login got. xUnit makes a new instance
 * for each test, so InitializeAsync starts a fresh server with its own database before the test
 * and DisposeAsync stops it afterwards. Tokens come from that same server, which is why it accepts
 * them. The bad address cases leave this server aside and expect the run to end early.
 */
using DinoCare.CommandLine;
using DinoCare.Server;
using DinoCare.Window.Tests.Support;
using Microsoft.Extensions.Logging;

namespace DinoCare.Window.Tests.Host;

/// <summary>The built game run headless against a server of its own (--server, --user, --token) and against none.</summary>
public sealed class ConfiguredServerRunTests : IAsyncLifetime
{
    private const string User = "visitor-configured";
    private readonly TempFolder _serverFolder = new();
    private readonly GameServer _server = new();
    private string _address = "";

    public async Task InitializeAsync()
    {
        var address = await _server.StartAsync(new GameServerOptions
        {
            Database = Path.Combine(_serverFolder.Path, "game.db"),
            ContentDirectory = Path.Combine(_serverFolder.Path, "content"),
            MinimumLogLevel = LogLevel.Warning,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        // Kept without a trailing slash so the tests can append paths to it and compare the result
        // with the log.
        _address = address.ToString().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, since it keeps its database in there.
        await _server.StopAsync();
        _serverFolder.Dispose();
    }

    [Fact]
    public async Task With_the_host_token_of_the_visitor_the_game_logs_in_on_that_server_and_starts_none_of_its_own()
    {
        using var temp = new TempFolder();
        var token = _server.IssueHostToken(User, TimeSpan.FromHours(1));
        // The address is given with a trailing slash here, while the log lines below expect a
        // single slash before each path, so the game has to normalise it.
        var run = await GameProcess.RunAsync(
            ["--headless", "--data-dir", temp.Path, "--server", _address + "/", "--user", User, "--token", token, "--server-mode", "1", "--until", "login", "--timeout", "80"],
            input: "");

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));
        Assert.Contains("server mode: 1", log, StringComparison.Ordinal);
        Assert.Contains($"get string request => {_address}/game/Cache/system_status.json", log, StringComparison.Ordinal);
        Assert.Contains($"address: {_address}/game-api/mp/homepage", log, StringComparison.Ordinal);
        // The user information is logged with *** in the token's place. The zeros, the empty field
        // and the 1 are the identity's defaults.
        Assert.Contains($"getUserInfo: {User}|***|0|0||1|", log, StringComparison.Ordinal);
        // The embedded server would keep its files in this folder, so its absence shows that none
        // was started.
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "server")));
        // The token must not be left in any file of the data folder, the log included.
        Assert.Empty(DataFolderFiles.Containing(temp.Path, token));
    }

    [Fact]
    public async Task A_forged_host_token_is_refused_and_the_login_state_is_never_reached()
    {
        using var temp = new TempFolder();
        var token = _server.IssueHostToken(User, TimeSpan.FromHours(1));
        // Only the second-to-last character changes, to B if it was A and otherwise to A, so the
        // forged token keeps its length and is certain to differ from the genuine one.
        var forged = token[..^2] + (token[^2] == 'A' ? "B" : "A") + token[^1];
        // The run lasts its whole time-out: long enough, on a busy machine, for the login to be posted and refused
        // well before it ends, where a genuine token reaches the login state.
        var run = await GameProcess.RunAsync(
            ["--headless", "--data-dir", temp.Path, "--server", _address, "--user", User, "--token", forged, "--until", "login", "--timeout", "60"],
            input: "");

        Assert.True(run.ExitCode == ExitCodes.Timeout, run.ToString());
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));
        // The posted login proves that the run got as far as asking the server. Without this
        // check, a game that stalled earlier would pass as well.
        Assert.Contains("post request => /game-api/ciam/app/game/user/login", log, StringComparison.Ordinal);
        Assert.DoesNotContain("reached state login", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ExitCodes.Failure, "cannot reach the game server at http://127.0.0.1:1/game/Cache/system_status.json", "--server", "http://127.0.0.1:1", "--token", "t")]
    [InlineData(ExitCodes.Usage, "--server needs an http:// or https:// base address, not ftp://127.0.0.1", "--server", "ftp://127.0.0.1", "--token", "t")]
    [InlineData(ExitCodes.Usage, "--server needs an http:// or https:// base address, not game-server", "--server", "game-server")]
    [InlineData(ExitCodes.Usage, "--server needs --token: the visitor's host token for that server", "--server", "http://127.0.0.1:1")]
    [InlineData(ExitCodes.Usage, "--server must be an https:// address", "--server", "http://game.example", "--token", "t")]
    public async Task A_bad_server_ends_the_run_at_once_with_a_reason(int exitCode, string reason, params string[] args)
    {
        using var temp = new TempFolder();
        var started = DateTimeOffset.UtcNow;
        // The case's own arguments follow the common ones, with a time-out long enough to tell an
        // early exit from a run that waited.
        var run = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--until", "login", "--timeout", "80", .. args], input: "");

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(reason, run.Errors, StringComparison.Ordinal);

        // A run that waited for its time-out lasts at least that long, however fast or busy the machine.
        Assert.True(DateTimeOffset.UtcNow - started < TimeSpan.FromSeconds(80), "the run waited for its timeout");
    }

    [Fact]
    public async Task The_server_from_the_environment_variable_is_used_without_the_command_line()
    {
        using var temp = new TempFolder();
        var token = _server.IssueHostToken(User, TimeSpan.FromHours(1));
        var run = await GameProcess.RunAsync(
            ["--headless", "--data-dir", temp.Path, "--user", User, "--token", token, "--until", "login", "--timeout", "80"],
            input: "",
            start => start.Environment["DINOCARE_SERVER"] = _address);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));
        // Without --server-mode 1 the homepage path gains a /test prefix, unlike in the first
        // test.
        Assert.Contains($"address: {_address}/test/game-api/mp/homepage", log, StringComparison.Ordinal);
    }
}
