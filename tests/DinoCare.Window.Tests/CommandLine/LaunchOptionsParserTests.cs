/*
 * Runs the launch option parser on the general options: how they are spelled, their defaults,
 * their limits and the reasons given for a refusal. The parser is static and takes its arguments
 * directly, so no process is started and no window is opened. Related pieces are checked along
 * with it where they have to agree: the state names from AppStates, the gallery's own options and
 * help, and the filter that decides what the quiet console prints.
 */
using DinoCare.CommandLine;

namespace DinoCare.Window.Tests.CommandLine;

public sealed class LaunchOptionsParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        Assert.True(LaunchOptionsParser.TryParse(
            ["--headless", "--data-dir", "d", "--screenshot=s", "--until", "Park", "--timeout=2.5", "--frames", "30"],
            out var o,
            out var error), error);

        // The whole options object is compared, so an option not named here must still have its
        // default. It also shows that the state is lower-cased: "Park" is stored as "park".
        Assert.Equal(
            new LaunchOptions { Headless = true, DataDir = "d", ScreenshotDir = "s", UntilState = "park", TimeoutSeconds = 2.5, Frames = 30 },
            o);
    }

    /// <summary>
    /// Upper case and surrounding spaces are both accepted in the value.
    /// </summary>
    [Theory]
    [InlineData("carrier", NetworkChoice.Carrier)]
    [InlineData("LAN", NetworkChoice.Lan)]
    [InlineData(" none ", NetworkChoice.None)]
    public void The_network_is_one_of_three(string value, NetworkChoice expected)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--network", value], out var o, out var error), error);
        Assert.Equal(expected, o.Network);
        Assert.Contains("--network", LaunchOptionsParser.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// A name with no short form comes back unchanged. The look of a name is no guide: "park_herd"
    /// becomes "park", while "arrive_park_scene" stays as it is.
    /// </summary>
    [Theory]
    [InlineData("login", "login")]
    [InlineData("ui_splash", "splash")]
    [InlineData("ui_door", "gate")]
    [InlineData("park_herd", "park")]
    [InlineData("arrive_park_scene", "arrive_park_scene")]
    [InlineData("arrive_nursery_scene", "nursery")]
    [InlineData("arrive_dna_trek_scene", "lab")]
    [InlineData("ui_announcement", "announcement")]
    [InlineData("ui_unreachable", "unreachable")]
    [InlineData("nursery_why", "why")]
    [InlineData("ui_nickname", "ui_nickname")]
    [InlineData("arrive_park_gate_scene", "arrive_park_gate_scene")]
    public void A_state_the_game_tells_goes_by_its_short_name_or_its_own_and_until_takes_it(string told, string state)
    {
        Assert.Equal(state, AppStates.Of(told));
        // The name that comes out of AppStates must be one that --until accepts. Otherwise a run
        // could tell of a state that nobody could wait for.
        Assert.True(LaunchOptionsParser.TryParse(["--until", state], out var o, out var error), error);
        Assert.Equal(state, o.UntilState);
    }

    /// <summary>
    /// The comparison is by value, so an empty command line must leave every option equal to that
    /// of a newly made object.
    /// </summary>
    [Fact]
    public void No_arguments_give_the_defaults() =>
        Assert.True(LaunchOptionsParser.TryParse([], out var o, out _) && o == new LaunchOptions());

    /// <summary>
    /// An empty value counts as a missing one, and a switch such as --headless takes no value, so
    /// "--headless=yes" is an unknown option. A value may begin with a single hyphen: "-800x600" is
    /// read as the size and then refused as one. 199 and 8193 lie just outside the allowed range.
    /// </summary>
    [Theory]
    [InlineData("unknown option --nope", "--nope")]
    [InlineData("unexpected argument extra", "extra")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--frames needs a value", "--frames", "")]
    [InlineData("--frames needs a positive whole number, not 0", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not -3", "--frames=-3")]
    [InlineData("--timeout needs a positive number of seconds, not soon", "--until", "park", "--timeout", "soon")]
    [InlineData("--timeout needs --until", "--timeout", "5")]
    [InlineData("unknown state moon", "--until", "moon")]
    [InlineData("unknown state ui_", "--until", "ui_")]
    [InlineData("unknown option --headless=yes", "--headless=yes")]
    [InlineData("--network is carrier, lan or none, not wifi", "--network", "wifi")]
    [InlineData("--size is WIDTHxHEIGHT in pixels, each from 200 to 8192, not 800", "--size", "800")]
    [InlineData("--size is WIDTHxHEIGHT in pixels, each from 200 to 8192, not 199x800", "--size", "199x800")]
    [InlineData("--size is WIDTHxHEIGHT in pixels, each from 200 to 8192, not 800x8193", "--size", "800x8193")]
    [InlineData("--size is WIDTHxHEIGHT in pixels, each from 200 to 8192, not -800x600", "--size", "-800x600")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The separator may be a small or a capital x, and both limits are included: 200 and 8192 are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("600x900", 600, 900)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("200x8192", 200, 8192)]
    public void The_window_size_is_width_x_height(string value, int width, int height)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--size", value], out var o, out var error), error);
        Assert.Equal((width, height), o.Size);
    }

    [Fact]
    public void The_usage_names_every_gallery_page_and_the_gallery_has_a_help_of_its_own()
    {
        // These are literal pieces of the help text, so rewording or wrapping those lines anew
        // means changing this test too.
        Assert.Contains("--page ui (every widget, both languages),", LaunchOptionsParser.Usage, StringComparison.Ordinal);
        Assert.Contains("kit (the look kit), content (the species) or worlds (the world bundle's", LaunchOptionsParser.Usage, StringComparison.Ordinal);
        Assert.Contains("--gallery --help", LaunchOptionsParser.Usage, StringComparison.Ordinal);
        Assert.Contains("--size WxH", LaunchOptionsParser.Usage, StringComparison.Ordinal);

        // Asking for help is a successful parse: there is no error, and the options come back with
        // ShowHelp set.
        var gallery = DinoCare.Gallery.GalleryOptions.Parse(["--gallery", "--help"], out var error);
        Assert.Null(error);
        Assert.True(gallery!.ShowHelp);
        Assert.Contains("--page P            the page to review: ui (every widget, both languages), kit (the look kit),", DinoCare.Gallery.GalleryOptions.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The level alone does not decide. An Info line is shown when it tells of a reached state,
    /// while the Error lines that begin with "url:" or "OnApplicationPause:" are held back.
    /// </summary>
    [Theory]
    [InlineData(DinoCare.Engine.Services.LogLevel.Info, "reached state gate at frame 439", true)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Info, "#***0***#: 1700000000000", false)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Info, "post request => /game-api/ciam/app/game/user/login {}", false)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Warning, "script line 3: no pictures are taken with --headless", true)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Error, "home page: no answer after 3 tries", true)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Error, "url: http://127.0.0.1:5080/content/Loading", false)]
    [InlineData(DinoCare.Engine.Services.LogLevel.Error, "OnApplicationPause: False", false)]
    public void The_quiet_console_shows_warnings_errors_and_states_only(DinoCare.Engine.Services.LogLevel level, string line, bool shown)
    {
        Assert.Equal(shown, DinoCare.App.QuietConsoleSink.Shows(level, line));
        // This does not depend on the row: it checks that the --verbose switch is read, and the
        // next line that the help names it.
        Assert.True(LaunchOptionsParser.TryParse(["--verbose"], out var o, out _) && o.Verbose);
        Assert.Contains("--verbose", LaunchOptionsParser.Usage, StringComparison.Ordinal);
    }
}
