/*
 * Checks what is read from the font files: metrics, character maps, advances and weight, and how
 * faces are chained and emboldened. The shared library serves only to supply the font folder.
 * Tests that need a face or a font open a fresh FontLibrary on that folder, so they don't share
 * loaded faces and identity checks compare objects from one library. Face-level checks work in the
 * file's design units, while font-level checks work in units scaled to a text size.
 */
using DinoCare.Engine.Tests.UI;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

public class TrueTypeFontTests
{
    private static readonly FontLibrary Fonts = UiFixture.CommittedFonts();

    // Expected values read from the files' head and hhea tables with a separate script.
    [Theory]
    [InlineData(FontLibrary.DefaultFontName, 1000, 1069, -293, 0)]
    [InlineData(FontLibrary.BoldFontName, 1000, 1069, -293, 0)]
    [InlineData(FontLibrary.ChineseFontName, 256, 267, -68, 0)]
    public void Metrics_come_from_the_font_files(string name, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        // Descenders are negative, measured upwards from the baseline, so a line's height is
        // ascender minus descender: 1069 + 293 = 1362 units for the default face.
        var face = new FontLibrary(Fonts.Folder).GetFace(name)!;
        Assert.Equal(unitsPerEm, face.UnitsPerEm);
        Assert.Equal(ascender, face.Ascender);
        Assert.Equal(descender, face.Descender);
        Assert.Equal(lineGap, face.LineGap);
    }

    // The Noto faces map characters through format 4, the Chinese face through format 12.
    [Theory]
    [InlineData(FontLibrary.DefaultFontName, 'A', true)]
    [InlineData(FontLibrary.DefaultFontName, 'é', true)]
    [InlineData(FontLibrary.DefaultFontName, '恐', false)]
    [InlineData(FontLibrary.ChineseFontName, '恐', true)]
    [InlineData(FontLibrary.ChineseFontName, '，', true)]
    [InlineData(FontLibrary.ChineseFontName, 'A', false)]
    public void Character_maps_tell_which_face_has_a_glyph(string name, char c, bool expected)
    {
        var face = new FontLibrary(Fonts.Folder).GetFace(name)!;
        // This asks a single face and involves no fallback. The Chinese face has no 'A', which is
        // why a chain needs a Latin face as well.
        Assert.Equal(expected, face.HasGlyph(c));
    }

    [Fact]
    public void Chinese_characters_are_one_em_wide_and_latin_advances_differ_by_letter()
    {
        var font = new FontLibrary(Fonts.Folder).Get(FontLibrary.DefaultFontName);
        // The default font reaches these characters through its fallback face, whose em is 256
        // units instead of 1000. A result of 20 shows that each advance is scaled by its own
        // face's units per em.
        Assert.Equal(20f, font.AdvanceOf('恐', 20f), 3);
        Assert.Equal(20f, font.AdvanceOf('龙', 20f), 3);
        Assert.True(font.AdvanceOf('W', 20f) > font.AdvanceOf('i', 20f) * 2f);
    }

    [Fact]
    public void The_fallback_chain_draws_latin_with_the_latin_face_and_chinese_with_the_chinese_face()
    {
        var library = new FontLibrary(Fonts.Folder);
        var latin = library.Get(FontLibrary.DefaultFontName);
        // FaceIndexOf returns a position in this font's own Faces list, so an index from one chain
        // must not be used on another: the order differs between the two fonts here.
        Assert.Equal(FontLibrary.DefaultFontName, latin.Faces[latin.FaceIndexOf('H')].Name);
        Assert.Equal(FontLibrary.ChineseFontName, latin.Faces[latin.FaceIndexOf('恐')].Name);

        // A text set in the Chinese face still draws its Latin letters, from the Latin face.
        var chinese = library.Get(FontLibrary.ChineseFontName);
        Assert.Equal(FontLibrary.ChineseFontName, chinese.Primary.Name);
        Assert.Equal(FontLibrary.DefaultFontName, chinese.Faces[chinese.FaceIndexOf('H')].Name);

        // Unknown names fall back to the default font rather than drawing nothing.
        Assert.Same(latin, library.Get("NoSuchFont"));
    }

    [Theory]
    [InlineData(FontLibrary.DefaultFontName, 400)]
    [InlineData(FontLibrary.BoldFontName, 700)]
    [InlineData(FontLibrary.ChineseFontName, 400)]
    public void Weight_classes_come_from_the_os2_table(string name, int weight) =>
        Assert.Equal(weight, new FontLibrary(Fonts.Folder).GetFace(name)!.Weight);

    [Fact]
    public void An_emboldened_face_widens_every_advance_by_whole_design_units_and_keeps_the_rest()
    {
        var face = new FontLibrary(Fonts.Folder).GetFace(FontLibrary.ChineseFontName)!;
        // Emboldened returns a separate face and leaves the source as it was, which the zero
        // ExtraAdvance of the source confirms below.
        var bold = face.Emboldened(1f / 20f);

        // 256 units per em: a twentieth is 12.8 units, drawn and advanced as 13.
        Assert.Equal(13, bold.ExtraAdvance);
        // The property reports the rounded strength, 13 / 256 = 0.0508, not the 0.05 asked for, so
        // multiplying it by a text size gives the width really added.
        Assert.Equal(13f / 256f, bold.Emboldening, 6);
        Assert.Equal(0, face.ExtraAdvance);
        // Regular leads back to the unthickened face, and a face that was never thickened returns
        // itself, so callers need no null check.
        Assert.Same(face, bold.Regular);
        Assert.Same(face, face.Regular);
        Assert.Equal(face.Name, bold.Name);
        Assert.Equal((face.Ascender, face.Descender, face.LineGap, face.UnitsPerEm), (bold.Ascender, bold.Descender, bold.LineGap, bold.UnitsPerEm));
        foreach (int cp in new[] { '恐', '，', 0x4E00 })
        {
            // Emboldening keeps glyph numbers, so an index looked up in one face is valid in the
            // other.
            int glyph = face.GlyphIndex(cp);
            Assert.Equal(glyph, bold.GlyphIndex(cp));
            Assert.Equal(face.AdvanceWidth(glyph) + 13, bold.AdvanceWidth(glyph));
        }

        // A blank glyph is not thickened, so it keeps its width: spaces stay as wide as the Latin face's.
        int space = face.GlyphIndex(' ');
        // Makes sure the case is a real one: glyph 0 stands for a missing character, so the space
        // must have its own glyph, and that glyph must be blank.
        Assert.True(space > 0 && !face.HasOutline(space) && face.HasOutline(face.GlyphIndex('恐')));
        Assert.Equal(face.AdvanceWidth(space), bold.AdvanceWidth(space));

        // Emboldening again starts from the file's outlines, not from the thickened ones.
        var bolder = bold.Emboldened(1f / 10f);
        Assert.Same(face, bolder.Regular);
        // A tenth of 256 is 25.6, rounded to 26. Building on the thickened face would have added
        // up to 39.
        Assert.Equal(26, bolder.ExtraAdvance);
    }

    /// <summary>
    /// Besides zero and negative values there is an upper limit: 0.1 is accepted above and 0.6 is
    /// refused. NaN needs care because it compares false with any bound.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.05f)]
    [InlineData(0.6f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Emboldening_is_a_fraction_of_the_em_above_zero(float emboldening)
    {
        var face = new FontLibrary(Fonts.Folder).GetFace(FontLibrary.ChineseFontName)!;
        Assert.Throws<ArgumentOutOfRangeException>(() => face.Emboldened(emboldening));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont("junk", "not a font at all, just text"u8.ToArray()));
        // Six bytes are fewer than the header of a TrueType file, so the reader has to report bad
        // data instead of failing with an index error.
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont("short", [0, 1, 0, 0, 0, 9]));
    }
}
