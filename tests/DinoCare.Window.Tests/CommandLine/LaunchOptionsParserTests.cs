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

        Assert.Equal(
            new LaunchOptions { Headless = true, DataDir = "d", ScreenshotDir = "s", UntilState = "park", TimeoutSeconds = 2.5, Frames = 30 },
            o);
    }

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

    [Theory]
    [InlineData("login", "login")]
    [InlineData("ui_splash", "splash")]
    [InlineData("ui_door", "gate")]
    [InlineData("arrive_park_scene", "park")]
    [InlineData("arrive_nursery_scene", "nursery")]
    [InlineData("arrive_dna_trek_scene", "lab")]
    [InlineData("ui_announcement", "announcement")]
    [InlineData("ui_unreachable", "unreachable")]
    [InlineData("ui_nickname", "ui_nickname")]
    [InlineData("arrive_park_gate_scene", "arrive_park_gate_scene")]
    public void A_state_the_game_tells_goes_by_its_short_name_or_its_own_and_until_takes_it(string told, string state)
    {
        Assert.Equal(state, AppStates.Of(told));
        Assert.True(LaunchOptionsParser.TryParse(["--until", state], out var o, out var error), error);
        Assert.Equal(state, o.UntilState);
    }

    [Fact]
    public void No_arguments_give_the_defaults() =>
        Assert.True(LaunchOptionsParser.TryParse([], out var o, out _) && o == new LaunchOptions());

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
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }
}
