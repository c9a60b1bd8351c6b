/*
 * Starts the real game twice or once per test through GameProcess and judges it by what it leaves
 * behind: the exit code, dinocare.log, events.jsonl, profile.json and the embedded server's SQLite
 * database. The first test follows one start-up through the log, then uses the user information
 * event to rebuild the host token and SigningTokenAsync to read the signing token, and searches
 * the data folder and the process output for both. The second runs the game twice on one data
 * folder to show that the visitor persists. Files are read only after the process has exited, and
 * each test owns its temporary folder.
 */
using System.Globalization;
using System.Text.Json;
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Server.Identity;
using DinoCare.Window.Tests.Support;
using Microsoft.Data.Sqlite;

namespace DinoCare.Window.Tests.Host;

/// <summary>The built game run headless on its embedded server, as a player's first launch would.</summary>
public sealed class EmbeddedServerRunTests
{
    /// <summary>
    /// Text because it goes straight onto the command line as the --timeout value.
    /// GameProcess.TimeoutSeconds is a separate limit, after which the process is killed from
    /// outside.
    /// </summary>
    private const string LoginTimeout = "60";

    [Fact]
    public async Task First_launch_logs_in_fetches_the_home_page_and_keeps_every_token_out_of_the_files()
    {
        using var temp = new TempFolder();
        // One host message comes by command line and two lines by standard input. The second line,
        // "fly away", is deliberately not a message: the run must log it and still end with the
        // success code.
        var run = await GameProcess.RunAsync(
            ["--headless", "--data-dir", temp.Path, "--until", "login", "--timeout", LoginTimeout, "--message", "GetQrCode dino://kind/2"],
            input: "ChangeLanguage 1\nfly away\n");

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));

        // The start-up, in order: marker, server mode, user information, status, login, home page, the state.
        string[] steps =
        [
            "#***0***#: ", "server mode: 0", "getUserInfo: visitor-", "get string request => http://127.0.0.1:",
            "post request => /game-api/ciam/app/game/user/login", "HomePage: {\"code\":0", "Login: {\"code\":0", "reached state login",
        ];
        // IndexOf gives the first place of each step, or -1 if it was not logged, so presence is
        // checked before order; otherwise a missing step at -1 could pass as the earliest.
        var at = steps.Select(s => log.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.All(at.Zip(steps), p => Assert.True(p.First >= 0, "not logged: " + p.Second));
        // Only some pairs have a fixed order: the first three steps among themselves, the get
        // request before the login post, and the login reply before the state. The home page reply
        // (index 5) may land before or after the login reply, so it is only required to be
        // present.
        Assert.True(at[..3].SequenceEqual(at[..3].Order()) && at[3] < at[4] && at[6] < at[7], log);

        // The host messages reached the game's bridge: from the command line and from standard input.
        Assert.Contains("GetQrCode: dino://kind/2", log, StringComparison.Ordinal);
        Assert.Contains("ChangeLanguage: 1", log, StringComparison.Ordinal);
        Assert.Contains("standard input: unknown host message fly", log, StringComparison.Ordinal);

        // The events file: one JSON object a line, each with a UTC time; the user information, the login.
        var events = (await File.ReadAllLinesAsync(Path.Combine(temp.Path, "events.jsonl")))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.Equal(TimeSpan.Zero,
            DateTimeOffset.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture).Offset));
        // The zero offset alone would also accept a time written with "+00:00", so the Z ending is
        // checked as well.
        Assert.All(events, e => Assert.EndsWith("Z", e.GetProperty("time").GetString(), StringComparison.Ordinal));
        // Single also proves that the user information was written once. The fields used below are
        // 0, the user id, 1, the masked token, and 2, the expiry in Unix seconds.
        var userInfo = events.Single(e => e.GetProperty("type").GetString() == "user_info").GetProperty("user_info").GetString()!.Split('|');
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "state" && e.GetProperty("state").GetString() == "login");
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "host_message" && e.GetProperty("argument").GetString() == "1");
        Assert.Equal("***", userInfo[1]);

        // The host token, made again from the embedded server's secret and the expiry the host reported,
        // and the signing token the server keeps: neither is in any file in clear, the server's own
        // database (which needs the signing key to check signatures) aside.
        var user = userInfo[0];
        var serverFolder = Path.Combine(temp.Path, EmbeddedServer.FolderName);
        var database = Path.Combine(serverFolder, EmbeddedServer.DatabaseName);
        var expiry = DateTimeOffset.FromUnixTimeSeconds(long.Parse(userInfo[2], CultureInfo.InvariantCulture));
        // The clock stands at the reported expiry and the lifetime is zero, so the token made here
        // expires at the same second as the one the game used. Any other expiry would give a
        // different text, and the searches below would pass without proving anything.
        var hostToken = HostTokenIssuer.FromSecretFile(database + ".secret", new SteppedClock(expiry)).Issue(user, TimeSpan.Zero);
        var signingToken = await SigningTokenAsync(database, user);

        Assert.Empty(DataFolderFiles.Containing(temp.Path, hostToken));
        // The last dot-separated piece is searched for on its own too, since a file could hold it
        // without the rest of the token.
        Assert.Empty(DataFolderFiles.Containing(temp.Path, hostToken.Split('.')[^1]));
        // A prefix is compared, not the whole name, so files that SQLite keeps beside the
        // database, such as a write-ahead log, are allowed as well. Containing returns paths with
        // forward slashes on every platform.
        Assert.All(DataFolderFiles.Containing(temp.Path, signingToken),
            file => Assert.StartsWith("server/" + EmbeddedServer.DatabaseName, file, StringComparison.Ordinal));
        Assert.DoesNotContain(hostToken, run.Output + run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(signingToken, run.Output + run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_visitor_made_on_the_first_launch_is_the_one_of_the_next()
    {
        using var temp = new TempFolder();
        // Both runs share these arguments, and so the data folder; the second run finds the
        // profile the first one wrote.
        string[] args = ["--headless", "--data-dir", temp.Path, "--until", "login", "--timeout", LoginTimeout, "--lang", "en", "--qr", "dino://kind/3"];
        var first = await GameProcess.RunAsync(args, input: "");
        // Read between the two runs, so that the comparison below shows whether the second launch
        // rewrote the profile.
        var profile = await File.ReadAllTextAsync(Path.Combine(temp.Path, "profile.json"));
        var second = await GameProcess.RunAsync(args, input: "");

        Assert.True(first.ExitCode == ExitCodes.Success, first.ToString());
        Assert.True(second.ExitCode == ExitCodes.Success, second.ToString());
        Assert.Equal(profile, await File.ReadAllTextAsync(Path.Combine(temp.Path, "profile.json")));
        var visitor = JsonDocument.Parse(profile).RootElement.GetProperty("visitor_id").GetString()!;
        var log = await File.ReadAllTextAsync(Path.Combine(temp.Path, "dinocare.log"));
        Assert.Contains($"getUserInfo: {visitor}|***|", log, StringComparison.Ordinal);
        Assert.Contains("|1||1|dino://kind/3", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the user's session token directly from the database file after the game has quit. A
    /// user without a row gives null, which fails the assertion here instead of letting the caller
    /// search for nothing.
    /// </summary>
    private static async Task<string> SigningTokenAsync(string database, string user)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one.
        // Without pooling, disposing the connection really closes the file, which would otherwise
        // stay open while the folder is searched and deleted.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT session_token FROM visitors WHERE user_id = $u";
        command.Parameters.AddWithValue("$u", user);
        var token = (string?)await command.ExecuteScalarAsync();
        Assert.False(string.IsNullOrEmpty(token));
        return token;
    }
}
