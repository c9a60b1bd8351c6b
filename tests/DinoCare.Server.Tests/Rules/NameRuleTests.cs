/*
 * Pins down which names NameRule accepts, by length, by visible content and by well-formed text.
 * The limit is twelve units, counted per UTF-16 char: "abc" with five Chinese characters is 3 + 10
 * = 13 and fails, while a dinosaur emoji is a surrogate pair worth 4, so three just fit.
 */
using DinoCare.Server.Rules;

namespace DinoCare.Server.Tests.Rules;

public sealed class NameRuleTests
{
    [Theory]
    [InlineData("abcdefghijkl", true)]
    [InlineData("abcdefghijklm", false)]
    [InlineData("一二三四五六", true)]
    [InlineData("一二三四五六七", false)]
    [InlineData("abc一二三四五", false)]
    [InlineData("é", true)]
    [InlineData("éééééé", true)]
    [InlineData("ééééééé", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a\u0000", false)]
    [InlineData("a\u007f", false)]
    [InlineData("a\u0085", false)]
    [InlineData("Rex Jr", true)]
    [InlineData(" a ", true)]
    [InlineData("\U0001F996\U0001F996\U0001F996", true)]
    [InlineData("\U0001F996\U0001F996\U0001F996x", false)]
    [InlineData("a\u200Db", true)]
    public void A_name_counts_one_unit_below_128_and_two_otherwise(string? name, bool valid)
    {
        Assert.Equal(valid, NameRule.IsValid(name));
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("            ")]
    [InlineData("\u200B")]
    [InlineData("\u3000\u3000")]
    [InlineData("\u3164")]
    [InlineData("\u00A0\uFEFF")]
    [InlineData("\u0301")]
    [InlineData("a\u2028b")]
    [InlineData("a\u2029")]
    [InlineData("\u202Eabc")]
    [InlineData("abc\u202D")]
    [InlineData("a\u2066b")]
    [InlineData("a\u200Fb")]
    public void A_name_that_shows_nothing_or_breaks_or_turns_the_text_around_is_refused(string name)
    {
        // These all fit within twelve units, even the row of spaces, so the refusal comes from
        // their content and not their length.
        Assert.False(NameRule.IsValid(name));
    }

    [Fact]
    public void A_name_with_half_of_a_surrogate_pair_is_refused()
    {
        // Built in code: an attribute's text cannot hold half a pair.
        Assert.False(NameRule.IsValid("a" + (char)0xD800));
        Assert.False(NameRule.IsValid((char)0xDC00 + "a"));
        // Both halves are present but swapped, low before high, so checking for a matching count
        // would not be enough.
        Assert.False(NameRule.IsValid("\U0001F996"[1..] + "\U0001F996"[..1]));
    }
}
