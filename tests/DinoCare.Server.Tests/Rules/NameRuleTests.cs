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
    [InlineData(" ", true)]
    public void A_name_counts_one_unit_below_128_and_two_otherwise(string? name, bool valid)
    {
        Assert.Equal(valid, NameRule.IsValid(name));
    }
}
