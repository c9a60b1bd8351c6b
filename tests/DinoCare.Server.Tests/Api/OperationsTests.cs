/*
 * Checks what an operator relies on: the health endpoint, request logs without credentials, a
 * secret that survives a restart, and the command that issues host tokens. Each test starts a
 * server on SQLite and looks at it from outside, through HTTP, its log lines or its secret file.
 * The secret file links the last two tests, since a host token is accepted wherever the same
 * secret is loaded.
 */
using System.Net;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class OperationsTests
{
    [Fact]
    public async Task The_health_endpoint_answers_ok()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);

        using var response = await server.Http.GetAsync("/health");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("logging providers")]
    [InlineData("file")]
    public async Task Request_logs_name_each_request_but_no_token_signature_or_host_token(string target)
    {
        // Filled in by the edit callback below, so it holds the log path only after StartAsync has
        // run, and only for the "file" case.
        var file = "";
        await using var server = await TestServer.StartAsync(Backend.Sqlite, edit: target == "file"
            ? options => options with { RequestLogFile = file = Path.Combine(Path.GetDirectoryName(options.SecretFile)!, "logs", "requests.log") }
            : null);
        var hostToken = server.HostToken("alice");
        var login = (await server.LoginRawAsync("""{"user_id":"alice"}""", "Bearer " + hostToken)).ShouldSucceed();
        // Built by hand from a raw login, because the test needs to know the host token to search
        // the logs for it.
        var visitor = new Visitor(server, "alice", login.Data.GetProperty("token").GetString()!, 1);
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball, new SignOptions { Token = "forged" })).ShouldBeRefused(HttpStatusCode.Unauthorized);
        // Skips the six characters of "&sign=" and takes the rest, which relies on the signature
        // being the last query parameter.
        var sign = visitor.Last.Address[(visitor.Last.Address.IndexOf("&sign=", StringComparison.Ordinal) + 6)..];

        // The file's lines are all written out once the server has stopped.
        if (target == "file")
        {
            await server.Server.StopAsync();
        }
        var lines = target == "file" ? [.. await File.ReadAllLinesAsync(file)] : server.Logs.Lines.ToList();

        // These three lines must be present, accepted and refused requests alike. Without them the
        // absence checks below would also pass on an empty log.
        Assert.Contains(lines, line => line.Contains("POST /game-api/ciam/app/game/user/login 200", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("POST /game-api/mp/user/dinosaur/create 200", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("POST /game-api/mp/user/dinosaur/interact 401", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains(visitor.Token, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains(hostToken, StringComparison.Ordinal));
        // The signature is percent-encoded in the address, so both that form and the decoded one
        // are searched for.
        Assert.DoesNotContain(lines, line => line.Contains(sign, StringComparison.Ordinal) || line.Contains(Uri.UnescapeDataString(sign), StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("nonce=", StringComparison.Ordinal));
        // Trimmed, because a line break at the end of the file would keep the search from ever
        // matching a log line.
        var secret = (await File.ReadAllTextAsync(server.Options.SecretFile!)).Trim();
        Assert.DoesNotContain(lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_server_secret_is_made_on_first_start_readable_by_its_owner_only_and_kept()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var file = server.Options.SecretFile!;
        var token = server.HostToken("alice");

        // File.GetUnixFileMode is not supported on Windows and throws there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        await server.Server.StopAsync();
        // A second server on the same options must load the secret already on disk. Had it made a
        // new one, the token issued under the first server would be refused.
        await using var again = new GameServer();
        var address = await again.StartAsync(server.Options);
        // The test server's own client points at the first address, so the second server needs
        // another.
        using var http = new HttpClient { BaseAddress = address };
        using var request = new HttpRequestMessage(HttpMethod.Post, Paths.Login) { Content = new StringContent("""{"user_id":"alice"}""") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task The_issue_host_token_command_prints_a_token_the_server_accepts()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var output = new StringWriter();

        // The command gets the path of the server's secret file and no server address; the shared
        // secret alone makes its token acceptable.
        var exit = await DinoCare.Server.CommandLine.ServerCommandLine.RunAsync(
            ["issue-host-token", "--user", "carol", "--expires-in", "600", "--secret-file", server.Options.SecretFile!], output, TextWriter.Null);

        Assert.Equal(0, exit);
        (await server.LoginRawAsync("""{"user_id":"carol"}""", "Bearer " + output.ToString().Trim())).ShouldSucceed();
    }
}
