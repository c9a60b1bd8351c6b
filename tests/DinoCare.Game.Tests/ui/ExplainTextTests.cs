using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// The explaining texts' line-break routine: a line after the first that starts with a mark takes the character
/// before it along (a line feed before that character moves one earlier), the routine starts over until no line
/// does, and the text shows only then.
/// </summary>
public sealed class ExplainTextTests
{
    private static TextLine[] Lines(params int[] starts) => [.. starts.Select(s => new TextLine(s, 0, 0, 0f, 0f, 0f, 0f, 0f))];

    [Theory]
    [InlineData("甲乙丙，丁", new[] { 0, 3 }, "甲乙\n丙，丁")]
    [InlineData("甲乙\n，丁", new[] { 0, 3 }, "甲\n乙，丁")]
    [InlineData("ab-cd", new[] { 0, 2 }, "a\nb-cd")]
    [InlineData("ab(cd", new[] { 0, 2 }, "a\nb(cd")]
    [InlineData("甲乙丙丁", new[] { 0, 2 }, null)]
    [InlineData("，甲乙", new[] { 0, 1 }, null)]
    [InlineData("\n，甲", new[] { 0, 1 }, null)]
    [InlineData("甲，乙丙。丁", new[] { 0, 1, 4 }, "\n甲，乙丙。丁")]
    [InlineData("甲乙丙丁。戊", new[] { 0, 2, 4 }, "甲乙丙\n丁。戊")]
    public void The_first_line_starting_with_a_mark_takes_the_character_before_it_along(string value, int[] starts, string? expected)
    {
        Assert.Equal(expected, ExplainText.BreakOnce(value, Lines(starts)));
    }

    [Theory]
    [InlineData('！', true)]
    [InlineData('，', true)]
    [InlineData('。', true)]
    [InlineData('》', true)]
    [InlineData('“', true)]
    [InlineData('+', true)]
    [InlineData('#', true)]
    [InlineData('>', true)]
    [InlineData('甲', false)]
    [InlineData('a', false)]
    [InlineData(',', false)]
    [InlineData('!', false)]
    public void The_marks_are_the_patterns_own(char c, bool mark) => Assert.Equal(mark, ExplainText.IsLineStartMark(c));

    [Fact]
    public void A_laid_out_text_shows_only_once_no_line_starts_with_a_mark()
    {
        using var f = new UiGameFixture();
        var root = RectTransform.Create("root", f.UI.Transform);
        var text = LookWidgets.Label(root, "text", 28, ExplainText.HIDDEN, Config.FONT_REGULAR_CN);
        text.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(140f, 400f));

        // At 28 px and 140 wide, five characters a line: the plus (which the layout itself lets start a line)
        // would open the second one.
        const string question = "确定要放生+它会回到大自然。";
        var routine = f.UI.StartRoutine(ExplainText.MClearUpExplainMode(text, question));
        Assert.Equal(0f, text.Color.A);
        f.Step(10);

        Assert.False(routine.IsRunning);
        Assert.Equal(ExplainText.SHOWN, text.Color);
        Assert.Equal(question, text.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.NotEqual(question, text.Value);
        text.ForceLayout();
        foreach (var line in text.Lines.ToArray().Skip(1))
        {
            Assert.False(ExplainText.IsLineStartMark(text.Value[line.FirstCharIndex]), text.Value);
        }
    }
}
