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
        Assert.Equal(expected, face.HasGlyph(c));
    }

    [Fact]
    public void Chinese_characters_are_one_em_wide_and_latin_advances_differ_by_letter()
    {
        var font = new FontLibrary(Fonts.Folder).Get(FontLibrary.DefaultFontName);
        Assert.Equal(20f, font.AdvanceOf('恐', 20f), 3);
        Assert.Equal(20f, font.AdvanceOf('龙', 20f), 3);
        Assert.True(font.AdvanceOf('W', 20f) > font.AdvanceOf('i', 20f) * 2f);
    }

    [Fact]
    public void The_fallback_chain_draws_latin_with_the_latin_face_and_chinese_with_the_chinese_face()
    {
        var library = new FontLibrary(Fonts.Folder);
        var latin = library.Get(FontLibrary.DefaultFontName);
        Assert.Equal(FontLibrary.DefaultFontName, latin.Faces[latin.FaceIndexOf('H')].Name);
        Assert.Equal(FontLibrary.ChineseFontName, latin.Faces[latin.FaceIndexOf('恐')].Name);

        // A text set in the Chinese face still draws its Latin letters, from the Latin face.
        var chinese = library.Get(FontLibrary.ChineseFontName);
        Assert.Equal(FontLibrary.ChineseFontName, chinese.Primary.Name);
        Assert.Equal(FontLibrary.DefaultFontName, chinese.Faces[chinese.FaceIndexOf('H')].Name);

        // Unknown names fall back to the default font rather than drawing nothing.
        Assert.Same(latin, library.Get("NoSuchFont"));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont("junk", "not a font at all, just text"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont("short", [0, 1, 0, 0, 0, 9]));
    }
}
