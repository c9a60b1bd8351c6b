/*
 * Runs the launch option parser on the options for server, user, token, language, server mode, QR
 * code and host messages. Each test passes an argument list to TryParse and looks at either the
 * options or the error text. Some rules join two options: a server needs a token, and plain http
 * is accepted only for a loopback address.
 */
using DinoCare.CommandLine;

namespace DinoCare.Window.Tests.CommandLine;

/// <summary>The options that say who the game is launched for and against which server.</summary>
public sealed class LaunchOptionsHostTests
{
    [Fact]
    public void The_host_options_are_read_in_both_spellings()
    {
        // The parser's error is passed as the assertion's message, so an unexpected refusal shows
        // its reason in the test output.
        Assert.True(LaunchOptionsParser.TryParse(
            ["--server", "https://game.example/base/", "--user=v-1", "--token", "t.k", "--lang", "EN", "--server-mode=-2", "--qr", "https://qr.example/k", "--message", "ChangeLanguage 0", "--message=getqrcode k2"],
            out var o,
            out var error), error);

        // The values are compared as normalised: the server loses its trailing slash, "EN" becomes
        // 1, and -2 is read as a negative number after the equals sign.
        Assert.Equal(("https://game.example/base", "v-1", "t.k", 1, -2, "https://qr.example/k"), (o.Server, o.User, o.Token, o.Language, o.ServerMode, o.QrCode));
        // The option may be repeated and the order is kept. The command's name takes its proper
        // casing, so "getqrcode k2" becomes "GetQrCode k2", while its argument stays as typed.
        Assert.Equal(["ChangeLanguage 0", "GetQrCode k2"], o.Messages);
    }

    /// <summary>
    /// A refused parse yields null, which equals neither 0 nor 1, so it fails the test.
    /// </summary>
    [Theory]
    [InlineData(0, "zh")]
    [InlineData(1, "en")]
    public void The_language_is_zh_or_en(int language, string value) =>
        Assert.Equal(language, LaunchOptionsParser.TryParse(["--lang", value], out var o, out _) ? o.Language : null);

    [Theory]
    [InlineData("--server needs an http:// or https:// base address, not localhost:5080", "--server", "localhost:5080")]
    [InlineData("--server needs an http:// or https:// base address, not http://h.example/?x=1", "--server", "http://h.example/?x=1")]
    [InlineData("--server must be an https:// address: plain http:// would send the host token unencrypted", "--server", "http://game.example", "--token", "t")]
    [InlineData("--server must be an https:// address: plain http:// would send the host token unencrypted", "--server", "http://10.0.0.5:5080", "--token", "t")]
    [InlineData("--server needs --token: the visitor's host token for that server", "--server", "https://game.example")]
    [InlineData("--server needs --token: the visitor's host token for that server", "--user", "v", "--server", "http://127.0.0.1:5080")]
    [InlineData("--user may not contain \"|\"", "--user", "a|b")]
    [InlineData("--token may not contain \"|\"", "--token", "a|b")]
    [InlineData("--qr may not contain \"|\"", "--qr", "https://qr.example/a|b")]
    [InlineData("--lang is zh or en, not fr", "--lang", "fr")]
    [InlineData("--server-mode needs a whole number, not one", "--server-mode", "one")]
    [InlineData("--message: unknown host message Hello", "--message", "Hello there")]
    [InlineData("--token needs a value", "--token")]
    public void Bad_host_options_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));
        // Only the start is compared, so a message may go on after the reason given in the row.
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_user_longer_than_the_server_takes_is_refused()
    {
        // Tests both sides of the limit: exactly the maximum length passes, and one character more
        // is refused.
        Assert.True(LaunchOptionsParser.TryParse(["--user", new string('v', LaunchOptionsParser.MaxUserIdLength)], out _, out _));
        Assert.False(LaunchOptionsParser.TryParse(["--user", new string('v', LaunchOptionsParser.MaxUserIdLength + 1)], out _, out _));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://127.4.5.6")]
    [InlineData("https://game.example")]
    public void Plain_http_is_taken_only_for_this_machine(string server)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--server", server, "--token", "t"], out var o, out var error), error);
        Assert.Equal(server, o.Server);
    }
}
