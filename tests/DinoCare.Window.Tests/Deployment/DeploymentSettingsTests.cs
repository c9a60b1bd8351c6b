/*
 * Checks how DeploymentSettings finds the game API, status and content address of each
 * environment. Load reads a JSON file and a table of variables and refuses bad input with a
 * FormatException. Resolve then combines the result with the --server address and the embedded
 * server's address into one entry per environment. The tests write their settings file into a
 * temporary folder and pass the variables as a table, so neither the machine's own settings nor
 * its environment plays a part. The last cases deal with server modes and with plain http, which
 * is accepted only for loopback addresses.
 */
using System.Collections;
using DinoCare.Deployment;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>Which address each environment gets from the settings file, the variables, --server and the embedded server.</summary>
public sealed class DeploymentSettingsTests : IDisposable
{
    /// <summary>
    /// Passed to Resolve as the embedded server's address. Nothing has to listen there, because the
    /// tests only compare strings.
    /// </summary>
    private const string Embedded = "http://127.0.0.1:5999";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own, and Dispose deletes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Writes the JSON under the settings file's regular name and returns the path. A second call
    /// in the same test would overwrite the first file.
    /// </summary>
    private string SettingsFile(string json)
    {
        var path = Path.Combine(_folder.Path, DeploymentSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Takes names and values in turn, so the number of strings must be even: a name without a
    /// value would index past the end of the array.
    /// </summary>
    private static Hashtable Variables(params string[] pairs)
    {
        var table = new Hashtable();
        for (int i = 0; i < pairs.Length; i += 2)
        {
            table[pairs[i]] = pairs[i + 1];
        }

        return table;
    }

    [Fact]
    public void With_nothing_configured_every_environment_is_on_the_embedded_server_and_staging_under_test()
    {
        // The file does not exist, which is no error: the settings load empty and SourceFile stays
        // null.
        var settings = DeploymentSettings.Load(Path.Combine(_folder.Path, "none.json"), Variables());

        Assert.True(settings.NeedsEmbeddedServer(null));
        var table = settings.Resolve(null, Embedded);
        // Only the API address of "stage" gets the "/test" suffix. Its status and content
        // addresses are the same as those of the other environments.
        Assert.Equal(new EnvironmentAddresses(Embedded + "/test", Embedded + "/game/Cache/system_status.json", Embedded + "/content"), table["stage"]);
        Assert.All(new[] { "dev", "release", "uat" }, env =>
            Assert.Equal(new EnvironmentAddresses(Embedded, Embedded + "/game/Cache/system_status.json", Embedded + "/content"), table[env]));
        Assert.Null(settings.SourceFile);
    }

    /// <summary>
    /// Each row adds a stronger source and expects it to win. From weakest to strongest they are
    /// the file's "server", DINOCARE_SERVER, the environment's own address in the file, the
    /// environment's own variable, and --server. The first row also shows that a trailing slash is
    /// removed.
    /// </summary>
    [Theory]
    // address of the release game API, then what configures it: file, variables, --server
    [InlineData("https://file.example", """{ "server": "https://file.example/" }""", new string[0], null)]
    [InlineData("https://var.example", """{ "server": "https://file.example" }""", new[] { "DINOCARE_SERVER", "https://var.example" }, null)]
    [InlineData("https://own.example/api", """{ "server": "https://file.example", "environments": { "release": { "api": "https://own.example/api" } } }""", new[] { "DINOCARE_SERVER", "https://var.example" }, null)]
    [InlineData("https://own-var.example", """{ "environments": { "release": { "api": "https://own.example/api" } } }""", new[] { "DINOCARE_ENV_RELEASE_API", "https://own-var.example" }, null)]
    [InlineData("https://cli.example:81", """{ "environments": { "release": { "api": "https://own.example/api" } } }""", new[] { "DINOCARE_ENV_RELEASE_API", "https://own-var.example" }, "https://cli.example:81")]
    public void The_nearest_setting_wins(string expected, string json, string[] variables, string? commandLine)
    {
        var settings = DeploymentSettings.Load(SettingsFile(json), Variables(variables));

        Assert.Equal(expected, settings.Resolve(commandLine, Embedded)["release"].Api);
    }

    [Fact]
    public void One_environment_set_by_hand_leaves_the_others_and_its_missing_addresses_to_the_embedded_server()
    {
        // The file contains a comment and a trailing comma, and both must be accepted.
        var settings = DeploymentSettings.Load(
            SettingsFile("""
                {
                  // comments are allowed
                  "environments": { "uat": { "api": "https://uat.example", "status": "https://cdn.example/game/Cache/system_status.json" } },
                  "qr_link_prefix": "https://qr.example/",
                  "grey_release": "1",
                }
                """),
            Variables("DINOCARE_ENV_UAT_CONTENT", "https://cdn.example/content/"));

        // Only "uat" is configured, so the other environments still depend on the embedded server.
        // An address from the command line covers them all, and then it is not needed.
        Assert.True(settings.NeedsEmbeddedServer(null));
        Assert.False(settings.NeedsEmbeddedServer("http://cli.example"));
        var table = settings.Resolve(null, Embedded);
        // One environment can draw on two sources: API and status come from the file, content from
        // the variable, with its trailing slash removed.
        Assert.Equal(new EnvironmentAddresses("https://uat.example", "https://cdn.example/game/Cache/system_status.json", "https://cdn.example/content"), table["uat"]);
        Assert.Equal(Embedded, table["release"].Api);
        // Unlike the addresses, the QR prefix keeps its trailing slash.
        Assert.Equal(("https://qr.example/", "1"), (settings.QrLinkPrefix, settings.GreyRelease));
        // With neither a --server address nor an embedded one, the environments that were not
        // configured have no address at all, so Resolve throws.
        Assert.Throws<InvalidOperationException>(() => settings.Resolve(null, null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "server": "" }""")]
    [InlineData("""{ "qr_link_prefix": " " }""")]
    public void Without_a_prefix_set_the_qr_links_keep_the_games_own_prefix(string? json)
    {
        var file = json == null ? Path.Combine(_folder.Path, "none.json") : SettingsFile(json);

        // The variable is set but empty, and for the prefix that counts as not set. So does the
        // blank value in the last row's file.
        var settings = DeploymentSettings.Load(file, Variables("DINOCARE_QR_LINK_PREFIX", ""));

        Assert.Equal("https://qr.dinocare.example/", settings.QrLinkPrefix);
    }

    [Fact]
    public void Variables_beat_the_file_for_the_qr_link_prefix_and_the_grey_release_flag()
    {
        var settings = DeploymentSettings.Load(
            SettingsFile("""{ "qr_link_prefix": "https://qr.example/", "grey_release": "1" }"""),
            Variables("DINOCARE_QR_LINK_PREFIX", "https://short.example/", "DINOCARE_GREY_RELEASE", ""));

        Assert.Equal("https://short.example/", settings.QrLinkPrefix);
        // For this flag an empty variable does count and replaces the file's "1". The QR prefix
        // treats an empty variable the other way, so the two cannot share one rule.
        Assert.Equal("", settings.GreyRelease);
    }

    /// <summary>
    /// The row with the cut-off JSON gives no reason text, so only the exception's type and the
    /// file name at the start of the message are checked for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "server": "game.example" }""", "server is not an http:// or https:// address: game.example")]
    [InlineData("""{ "environments": { "prod": { "api": "https://x.example" } } }""", "unknown environment \"prod\"")]
    [InlineData("""{ "environments": { "dev": { "status": "ftp://x.example/s.json" } } }""", "environments.dev.status is not an http:// or https:// address")]
    [InlineData("""{ "server": """, "")]
    [InlineData("""{ "server": "http://game.example" }""", "server must be an https:// address: plain http:// would send the host token unencrypted, and is allowed only for this machine (localhost, 127.x.x.x, ::1): http://game.example")]
    [InlineData("""{ "environments": { "uat": { "api": "http://192.168.1.20:5080" } } }""", "environments.uat.api must be an https:// address")]
    [InlineData("""{ "environments": { "dev": { "content": "http://dev.example/content" } } }""", "environments.dev.content must be an https:// address")]
    public void A_file_that_is_not_understood_is_refused_with_its_name_and_the_reason(string json, string reason)
    {
        var file = SettingsFile(json);

        var e = Assert.Throws<FormatException>(() => DeploymentSettings.Load(file, Variables()));
        Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_address_in_a_variable_is_refused_with_the_variable_name() =>
        Assert.Contains("DINOCARE_ENV_STAGE_API", Assert.Throws<FormatException>(() =>
            DeploymentSettings.Load(SettingsFile("{}"), Variables("DINOCARE_ENV_STAGE_API", "stage"))).Message, StringComparison.Ordinal);

    /// <summary>
    /// Only 1 and 2 select an environment of their own. Every other mode in the rows, negative and
    /// too large ones included, falls back to "stage".
    /// </summary>
    [Theory]
    [InlineData(0, "stage")]
    [InlineData(3, "stage")]
    [InlineData(-1, "stage")]
    [InlineData(7, "stage")]
    [InlineData(1, "release")]
    [InlineData(2, "uat")]
    public void The_server_mode_selects_the_environment_as_the_game_does(int mode, string environment)
    {
        Assert.Equal(environment, ServerEnvironment.ForServerMode(mode));
        // The expected address comes from the game's own launch settings, so the two mappings from
        // mode to address cannot drift apart unnoticed.
        var expected = Game.LaunchSettings.DEFAULT.WithServer("http://one.example").GetServerUrl(mode);
        Assert.Equal(expected, ServerEnvironment.OnServer(environment, "http://one.example").Api);
    }

    /// <summary>
    /// The refusal comes from Load, before any address is resolved, and the message names the
    /// variable so that the user knows which one to change.
    /// </summary>
    [Theory]
    [InlineData("DINOCARE_SERVER", "http://game.example")]
    [InlineData("DINOCARE_ENV_RELEASE_STATUS", "http://10.1.2.3/status.json")]
    public void A_plain_http_address_of_another_machine_in_a_variable_is_refused(string variable, string address) =>
        Assert.Equal($"{variable} must be an https:// address: plain http:// would send the host token unencrypted, and is allowed only for this machine (localhost, 127.x.x.x, ::1): {address}",
            Assert.Throws<FormatException>(() => DeploymentSettings.Load(SettingsFile("{}"), Variables(variable, address))).Message);

    [Fact]
    public void Plain_http_to_this_machine_is_taken()
    {
        // Three forms of loopback are accepted: a host name, an IPv6 address and a 127 address
        // other than 127.0.0.1. Each reaches its environment by another route: the general server,
        // the file's own entry and a variable.
        var settings = DeploymentSettings.Load(
            SettingsFile("""{ "server": "http://localhost:5080", "environments": { "dev": { "api": "http://[::1]:5081" } } }"""),
            Variables("DINOCARE_ENV_UAT_API", "http://127.0.0.2:5082"));

        var table = settings.Resolve(null, Embedded);
        Assert.Equal(("http://localhost:5080", "http://[::1]:5081", "http://127.0.0.2:5082"), (table["release"].Api, table["dev"].Api, table["uat"].Api));
    }
}
