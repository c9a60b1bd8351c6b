using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// The line-start punctuation fix on real layouts. The layout itself keeps closing marks off a line's start
/// wherever it may break; it cannot when a group that must stay together is wider than the line, as
/// "（三）" is in a box two characters wide (it breaks as "一" / "（三" / "）").
/// </summary>
public sealed class FixTextTests : IDisposable
{
    /// <summary>A little over two characters of 28 units.</summary>
    private const float TWO_CHARACTERS = 60f;

    private readonly UiGameFixture _f = new();

    [Theory]
    [InlineData("一（三）", TWO_CHARACTERS, "一（\n三）")]
    [InlineData("一二（三）", TWO_CHARACTERS, "一二（\n三）")]

    // Two lines to fix: the second break goes one place further for the first one.
    [InlineData("一（三）四（六）", TWO_CHARACTERS, "一（\n三）四（\n六）")]
    public void A_closing_mark_at_a_line_start_moves_down_with_the_character_before_it(string value, float width, string expected)
    {
        var text = Label(value, width);
        _f.Step();
        Assert.True(StartsWithMark(text), "the layout has a line that starts with a closing mark");

        _f.UI.FixText(text);
        _f.Step(3);
        Assert.Equal(expected, text.Value);
        Assert.False(StartsWithMark(text));
    }

    [Theory]
    [InlineData("我们一起去公园看恐龙，好吗？今天天气很好。", 200f)]
    [InlineData("）一二三四", 300f)]
    [InlineData("一二三\n，四五", 300f)]
    public void Texts_without_a_wrapped_line_starting_with_a_mark_stay_as_they_are(string value, float width)
    {
        var text = Label(value, width);
        _f.Step();
        _f.UI.FixText(text);
        _f.Step(3);
        Assert.Equal(value, text.Value);
    }

    [Fact]
    public void A_string_set_just_before_the_fix_is_the_one_it_measures()
    {
        var text = Label("一二三四五六七八九十", 300f);
        _f.Step();
        text.Value = "一（三）";
        text.RectTransform.SizeDelta = new(TWO_CHARACTERS, 400f);
        _f.UI.FixText(text);
        _f.Step(3);
        Assert.Equal("一（\n三）", text.Value);
    }

    private Text Label(string value, float width)
    {
        _f.UI.EnsureRoots();
        var rt = RectTransform.Create("label", _f.UI.WindowRoot!.Transform);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(width, 400f));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontName = Config.FONT_REGULAR_CN;
        text.FontSize = 28;
        text.Value = value;
        return text;
    }

    /// <summary>Whether a wrapped line (not one after an explicit break) starts with a listed mark.</summary>
    private bool StartsWithMark(Text text)
    {
        var lines = text.Lines;
        for (int i = 1; i < lines.Length; i++)
        {
            int at = lines[i].FirstCharIndex;
            if (at < text.Value.Length && text.Value[at - 1] != '\n' && _f.UI.symbolArr.Contains(text.Value[at], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => _f.Dispose();
}
