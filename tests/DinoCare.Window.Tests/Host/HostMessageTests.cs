/*
 * Feeds text lines to HostMessage.TryParse and checks both outcomes: a message with its name and
 * argument, or a refusal with a reason.
 */
using DinoCare.Host;

namespace DinoCare.Window.Tests.Host;

public sealed class HostMessageTests
{
    /// <summary>
    /// The name matches in any letter case and comes back in its standard spelling. Only the first
    /// gap separates it from the argument, so "a b" keeps its inner space, and a missing argument
    /// becomes an empty string, not an error.
    /// </summary>
    [Theory]
    [InlineData("ChangeLanguage 1", "ChangeLanguage", "1")]
    [InlineData("  changelanguage   0  ", "ChangeLanguage", "0")]
    [InlineData("ChangeLanguage", "ChangeLanguage", "")]
    [InlineData("GetQrCode https://qr.dinocare.example/a b", "GetQrCode", "https://qr.dinocare.example/a b")]
    [InlineData("GETQRCODE 恐龙", "GetQrCode", "恐龙")]
    public void A_line_gives_the_message_name_and_its_argument(string line, string name, string argument)
    {
        Assert.True(HostMessage.TryParse(line, out var message, out var error), error);
        Assert.Equal(new HostMessage(name, argument), message);
    }

    /// <summary>
    /// "ChangeLanguage1" shows that a known name as a mere prefix is not enough. Only the start of
    /// the reason is compared, so more text may follow it.
    /// </summary>
    [Theory]
    [InlineData("", "empty host message")]
    [InlineData("   ", "empty host message")]
    [InlineData("ChangeLanguage1", "unknown host message ChangeLanguage1")]
    [InlineData("closeGame now", "unknown host message closeGame")]
    public void Other_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(HostMessage.TryParse(line, out _, out var error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }
}
