/*
 * Checks how text is broken into lines, placed in a box, cut at its height and widened for
 * thickened glyphs. Box widths are mostly derived from the font: Measure sums glyph advances, and
 * a small surplus lets a chosen prefix fit but not the next character. Run lays text out in the
 * default font and Lay in a font passed in, both with a box 1000 high so that height doesn't
 * interfere. Tests of alignment, spacing or truncation build their own settings. FirstIndices and
 * LineText map the resulting lines back to UTF-16 positions in the input.
 */
using DinoCare.Engine.Tests.UI;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// One em at this size is 20 units, so a full-width Chinese character advances by 20 and the
    /// em-based box widths below are multiples of it.
    /// </summary>
    private const float Size = 20f;
    private readonly Font _font = UiFixture.CommittedFonts().Get(FontLibrary.DefaultFontName);

    [Fact]
    public void Latin_text_wraps_at_the_last_space_that_fits()
    {
        const string text = "The quick brown fox jumps over the lazy dog";

        // Room for exactly "The quick brown" (measured glyph by glyph from the font).
        float width = Measure("The quick brown") + 0.5f;
        var layout = Run(text, width);

        Assert.Equal(new[] { 0, 16, 31 }, FirstIndices(layout));
        Assert.Equal("The quick brown ", LineText(text, layout, 0));
        Assert.Equal("fox jumps over ", LineText(text, layout, 1));
        Assert.Equal("the lazy dog", LineText(text, layout, 2));
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= width));
        Assert.Equal(Measure("The quick brown"), layout.Lines[0].Width, 2);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_split_and_nothing_is_lost()
    {
        const string text = "Supercalifragilisticexpialidocious";
        float width = Measure("Supercal") + 0.5f;
        var layout = Run(text, width);

        Assert.True(layout.LineCount >= 4);
        Assert.Equal(text.Length, layout.Glyphs.Length);
        Assert.Equal(8, layout.Lines[1].FirstCharIndex);
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.GlyphCount > 0 && l.Width <= width));
    }

    [Fact]
    public void Chinese_breaks_between_any_two_characters()
    {
        // Each character is one em wide, so four fit in four ems.
        var layout = Run("我们一起来照顾小恐龙吧", (4 * Size) + 0.5f);
        Assert.Equal(new[] { 0, 4, 8 }, FirstIndices(layout));
    }

    [Theory]
    [InlineData("一二三，四五", 1, 2)] // the comma would start line 2: "三" moves down with it
    [InlineData("一二三。四五", 1, 2)]
    [InlineData("一二三）四五", 1, 2)]
    [InlineData("一二三四五六", 1, 3)] // no punctuation: plain break after three
    public void Closing_punctuation_is_kept_off_the_start_of_a_line(string text, int line, int expectedFirst)
    {
        var layout = Run(text, (3 * Size) + 0.5f);
        Assert.Equal(expectedFirst, layout.Lines[line].FirstCharIndex);
        Assert.NotEqual('，', text[layout.Lines[line].FirstCharIndex]);
    }

    [Fact]
    public void Mixed_latin_and_chinese_use_both_faces_and_break_at_script_changes()
    {
        const string text = "Hello恐龙world";
        // One and a half ems after "Hello" leave room for one Chinese character (20 of 30 units)
        // but not for two (40).
        var layout = Run(text, Measure("Hello") + (1.5f * Size));
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(FontLibrary.DefaultFontName, _font.Faces[glyphs[0].FaceIndex].Name);
        Assert.Equal(FontLibrary.ChineseFontName, _font.Faces[glyphs[5].FaceIndex].Name);

        // "Hello恐" fits, "龙" goes down (a break is allowed before a Chinese character), "world" follows it.
        Assert.Equal(new[] { 0, 6 }, FirstIndices(layout));
    }

    [Fact]
    public void Explicit_line_breaks_start_new_lines_and_empty_lines_count()
    {
        var layout = Run("ab\n\ncd", 500f);
        // A line's first index may be that of its own line break: the breaks sit at 2 and 3, so
        // the empty line starts at 3 and "cd" at 4.
        Assert.Equal(new[] { 0, 3, 4 }, FirstIndices(layout));
        Assert.Equal(0, layout.Lines[1].GlyphCount);
    }

    [Fact]
    public void Supplementary_characters_are_one_glyph_and_indices_stay_in_utf16()
    {
        const string text = "a𠀀b"; // U+20000 takes two UTF-16 units
        var layout = Run(text, 500f);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(3, glyphs.Length);
        Assert.Equal(0x20000, glyphs[1].CodePoint);
        // The middle character occupies indices 1 and 2, so "b" is glyph 2 but character 3. Code
        // that maps glyphs back to text must use CharIndex, not the glyph's position.
        Assert.Equal(3, glyphs[2].CharIndex);
    }

    /// <summary>
    /// The two factors are the share of the free space that goes to the left of the line and above
    /// it: 0 none, 0.5 half, 1 everything.
    /// </summary>
    [Theory]
    [InlineData(BoxAlignment.UpperLeft, 0f, 0f)]
    [InlineData(BoxAlignment.UpperCenter, 0.5f, 0f)]
    [InlineData(BoxAlignment.UpperRight, 1f, 0f)]
    [InlineData(BoxAlignment.MiddleLeft, 0f, 0.5f)]
    [InlineData(BoxAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(BoxAlignment.MiddleRight, 1f, 0.5f)]
    [InlineData(BoxAlignment.LowerLeft, 0f, 1f)]
    [InlineData(BoxAlignment.LowerCenter, 0.5f, 1f)]
    [InlineData(BoxAlignment.LowerRight, 1f, 1f)]
    public void Alignment_places_the_lines_in_the_box(BoxAlignment alignment, float fx, float fy)
    {
        const float boxW = 300f;
        const float boxH = 200f;
        var settings = new TextLayoutSettings(_font, Size, 1f, alignment, TextWrapMode.Wrap, TextOverflowMode.Overflow, boxW, boxH);
        var layout = new TextLayout();
        layout.Run("Hi there", settings);

        float lineW = Measure("Hi there");
        // Ascender plus descender depth over units per em gives 1.362 × 20 = 27.24. For a middle
        // alignment the top is then (200 - 27.24) × 0.5 = 86.38, and the baseline lies 21.38 below
        // it.
        float lineH = (1069f + 293f) / 1000f * Size;
        var line = layout.Lines[0];
        Assert.Equal((boxW - lineW) * fx, line.Left, 2);
        Assert.Equal((boxH - lineH) * fy, line.Top, 2);
        Assert.Equal(line.Top + (1.069f * Size), line.Baseline, 2);
        Assert.Equal(line.Left, layout.Glyphs[0].X, 2);
    }

    [Fact]
    public void Line_spacing_and_truncation_follow_the_box_height()
    {
        float lineH = (1069f + 293f) / 1000f * Size;
        // Lines are 1.5 × 27.24 = 40.86 apart and the box is 82.72 high. The third line would
        // start at 81.72, inside the box, but its glyphs would run out of the bottom.
        var settings = new TextLayoutSettings(_font, Size, 1.5f, BoxAlignment.UpperLeft, TextWrapMode.Wrap, TextOverflowMode.Overflow, 500f, (2 * 1.5f * lineH) + 1f);
        var layout = new TextLayout();
        layout.Run("one\ntwo\nthree", settings);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(1.5f * lineH, layout.Lines[1].Top, 2);

        // The same layout object is run again, so the second run must replace the lines, glyphs
        // and flag of the first. Six glyphs are "one" and "two"; line breaks produce none.
        layout.Run("one\ntwo\nthree", settings with { Overflow = TextOverflowMode.Truncate });
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Truncated);
        Assert.Equal(6, layout.Glyphs.Length);
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_end_lines()
    {
        // The box is smaller than the text in both directions, yet with both modes set to overflow
        // it neither wraps nor drops the line.
        var settings = new TextLayoutSettings(_font, Size, 1f, BoxAlignment.UpperLeft, TextWrapMode.Overflow, TextOverflowMode.Overflow, 10f, 10f);
        var layout = new TextLayout();
        layout.Run("a long line that runs past its box", settings);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(Measure("a long line that runs past its box"), layout.PreferredWidth, 2);
    }

    // Widths against the same chain drawn without emboldening (Droid Sans Fallback, then Noto Sans Bold).
    [Theory]
    [InlineData("正在加载", 4)]
    [InlineData("0.0%", 0)]
    [InlineData("正在加载 0.0%", 4)] // the space is the Chinese face's, blank, so not widened
    [InlineData("下载11M，是否继续？", 8)]
    [InlineData("Download", 0)]
    public void A_bold_name_widens_each_emboldened_glyph_by_the_extra_width_and_nothing_else(string text, int emboldened)
    {
        var library = UiFixture.CommittedFonts();
        var bold = library.Get("cn_medium");
        var plain = new Font("plain", [library.GetFace(FontLibrary.ChineseFontName)!, library.GetFace(FontLibrary.BoldFontName)!]);
        float extra = bold.Faces[bold.FaceIndexOf('正')].Emboldening * Size;
        // Guards the comparisons below: with an extra width of zero, a layout that ignored
        // emboldening would pass them too.
        Assert.True(extra > 0.5f);

        var withBold = Lay(bold, text, 1000f);
        var without = Lay(plain, text, 1000f);
        Assert.Equal(without.Width + (emboldened * extra), withBold.Width, 3);
        Assert.Equal(without.PreferredWidth + (emboldened * extra), withBold.PreferredWidth, 3);
        // Both chains list the Chinese face before the bold Latin one, so glyph g is the same
        // character from the matching face in either layout and the advances can be compared by
        // index.
        for (int g = 0; g < withBold.Glyphs.Length; g++)
        {
            var glyph = withBold.Glyphs[g];
            var face = bold.Faces[glyph.FaceIndex];
            bool thickened = face.Emboldening > 0f && glyph.CodePoint != ' ';
            Assert.Equal(without.Glyphs[g].Advance + (thickened ? extra : 0f), glyph.Advance, 3);
        }

        // The regular name is the file's own widths.
        var regular = Lay(library.Get("cn_regular"), "正在加载", 1000f);
        Assert.Equal(4 * Size, regular.Width, 3);
    }

    [Fact]
    public void Bold_chinese_wraps_and_truncates_by_its_wider_advances()
    {
        var library = UiFixture.CommittedFonts();
        // The slack of 0.5 is less than the extra width of one thickened glyph, so four regular
        // characters (80) fit in 80.5 while four emboldened ones don't.
        float fourEms = (4 * Size) + 0.5f;

        // Four regular characters fit in four ems; emboldened, the fourth moves down and a one-line box drops it.
        Assert.Equal(1, Lay(library.Get("cn_regular"), "正在加载", fourEms).LineCount);
        var bold = Lay(library.Get("cn_medium"), "正在加载", fourEms);
        Assert.Equal(2, bold.LineCount);
        Assert.Equal(3, bold.Lines[1].FirstCharIndex);

        var font = library.Get("cn_medium");
        var oneLine = new TextLayout();
        // The box is one line high plus 1, so the second line, holding the fourth character, is
        // cut and three glyphs remain.
        oneLine.Run("正在加载", new TextLayoutSettings(font, Size, 1f, BoxAlignment.UpperLeft, TextWrapMode.Wrap, TextOverflowMode.Truncate, fourEms, font.LineHeightFor(Size) + 1f));
        Assert.True(oneLine.Truncated);
        Assert.Equal(3, oneLine.Glyphs.Length);
    }

    private static TextLayout Lay(Font font, string text, float width)
    {
        var layout = new TextLayout();
        layout.Run(text, new TextLayoutSettings(font, Size, 1f, BoxAlignment.UpperLeft, TextWrapMode.Wrap, TextOverflowMode.Overflow, width, 1000f));
        return layout;
    }

    /// <summary>
    /// Adds up advances one UTF-16 unit at a time, so it suits only strings without surrogate
    /// pairs. An empty string measures 0.
    /// </summary>
    private float Measure(string s)
    {
        float w = 0f;
        foreach (char c in s)
        {
            w += _font.AdvanceOf(c, Size);
        }

        return w;
    }

    private TextLayout Run(string text, float width)
    {
        var layout = new TextLayout();
        layout.Run(text, new TextLayoutSettings(_font, Size, 1f, BoxAlignment.UpperLeft, TextWrapMode.Wrap, TextOverflowMode.Overflow, width, 1000f));
        return layout;
    }

    private static int[] FirstIndices(TextLayout layout) => [.. layout.Lines.ToArray().Select(l => l.FirstCharIndex)];

    /// <summary>
    /// A line's text runs up to the first index of the next line, so it includes the trailing space
    /// or line break. The last line has no successor and runs to the end of the text.
    /// </summary>
    private static string LineText(string text, TextLayout layout, int line)
    {
        int start = layout.Lines[line].FirstCharIndex;
        int end = line + 1 < layout.LineCount ? layout.Lines[line + 1].FirstCharIndex : text.Length;
        return text[start..end];
    }
}
