using System.Numerics;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>
/// Vertical text in a box 100 wide and 200 high: columns from the right half a font size in from the edge,
/// characters down from half a font size below the top (box units, y down from the top-left).
/// </summary>
public sealed class TextVerticalTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]

    // Two lines of one character: the first at the top of the right-hand column, the second to its left.
    [InlineData("恐\n龙", 28, 1f, 100f, new[] { 86f, 14f, 58f, 14f })]

    // One line runs down one column.
    [InlineData("恐龙蛋", 28, 1f, 100f, new[] { 86f, 14f, 86f, 42f, 86f, 70f })]

    // Columns and rows 1.5 × 28 apart.
    [InlineData("恐龙\n蛋", 28, 1.5f, 100f, new[] { 86f, 14f, 86f, 56f, 44f, 14f })]

    // An odd size: half of it is taken in whole units (14), the spacing is not (29).
    [InlineData("恐\n龙", 29, 1f, 100f, new[] { 86f, 14f, 57f, 14f })]

    // A line wrapped at a box 60 wide is a column of its own, like a broken one (16 right of the centre).
    [InlineData("恐龙蛋", 28, 1f, 60f, new[] { 46f, 14f, 46f, 42f, 18f, 14f })]
    public void Each_laid_out_line_becomes_a_column_from_the_right(string value, int size, float spacing, float width, float[] centres)
    {
        var (text, vertical) = Build(value, size, spacing, width);

        text.ForceLayout();

        Assert.Equal(centres.Length / 2, text.Layout.Glyphs.Length);
        for (int g = 0; g < centres.Length / 2; g++)
        {
            var c = text.Layout.GlyphCenter(g);
            Assert.Equal(centres[2 * g], c.X, 3);
            Assert.Equal(centres[(2 * g) + 1], c.Y, 3);
        }

        Assert.Equal(spacing * size, vertical.lineSpace, 4);
        Assert.Equal(vertical.lineSpace, vertical.textSpace);
        Assert.Equal((width / 2f) - (size / 2), vertical.xOffset);
        Assert.Equal(100f - (size / 2), vertical.yOffset);
    }

    [Fact]
    public void Switched_off_the_text_lies_in_its_lines_again()
    {
        var (text, vertical) = Build("恐龙", 28, 1f, 100f);
        text.ForceLayout();
        Assert.Equal(new Vector2(86f, 42f), Round(text.Layout.GlyphCenter(1)));
        Assert.Equal(2, text.Layout.Glyphs.Length);

        vertical.Enabled = false;
        text.ForceLayout();
        var second = text.Layout.Glyphs[1];
        Assert.Equal(second.X + (second.Advance / 2f), text.Layout.GlyphCenter(1).X, 3);
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void The_characters_are_drawn_where_the_columns_put_them()
    {
        Build("恐\n龙", 28, 1f, 100f);
        _f.Step();

        var glyphs = _f.Canvas.DrawList.AsSpan().ToArray().Where(c => c.Kind == UiDrawKind.Glyph).ToList();
        Assert.Equal(2, glyphs.Count);

        Assert.True(glyphs[0].P0.X > glyphs[1].P0.X, "the first character stands right of the second");
        Assert.Equal(glyphs[0].P0.Y, glyphs[1].P0.Y, 3);
        Assert.Equal(28f, glyphs[0].P0.X - glyphs[1].P0.X, 2);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    // A wrapping text in a box of the width given and 200 high.
    private (Text Text, TextVertical Vertical) Build(string value, int size, float spacing, float width)
    {
        var rt = RectTransform.Create("text", _f.Root);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(width, 200f));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontName = Config.FONT_REGULAR_CN;
        text.FontSize = size;
        text.LineSpacing = spacing;
        text.Wrap = TextWrapMode.Wrap;
        text.Value = value;
        var vertical = rt.SceneObject.AddComponent<TextVertical>();
        return (text, vertical);
    }
}
