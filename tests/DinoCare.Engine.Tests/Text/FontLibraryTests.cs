using DinoCare.Engine.Tests.UI;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

public sealed class FontLibraryTests
{
    private const string ChineseSample = "正在加载龙，。？！：（）";

    [Theory]
    [InlineData("cn_regular", "DroidSansFallbackFull", "NotoSans-Regular", false)]
    [InlineData("cn_medium", "DroidSansFallbackFull", "NotoSans-Bold", true)]
    [InlineData("en_regular", "DroidSansFallbackFull", "NotoSans-Regular", false)]
    [InlineData("en_medium", "DroidSansFallbackFull", "NotoSans-Bold", true)]
    public void The_game_font_names_stand_for_chains_of_the_committed_faces(string name, string chineseFace, string latinFace, bool bold)
    {
        var library = UiFixture.CommittedFonts();
        var font = library.Get(name);
        Assert.Equal(name, font.Name);
        Assert.Equal(bold, library.IsBoldAlias(name));

        // Every Chinese character and full-width mark from the Chinese face, emboldened in the bold names.
        foreach (char c in ChineseSample)
        {
            var face = font.Faces[font.FaceIndexOf(c)];
            Assert.Equal(chineseFace, face.Name);
            Assert.Equal(bold, face.Emboldening > 0f);
        }

        // Every digit, letter and mark of ASCII from the one Latin face of the weight, never emboldened: a bold
        // label's "0.0%" is all Noto Sans Bold, not partly from another face.
        for (char c = '!'; c <= '~'; c++)
        {
            var face = font.Faces[font.FaceIndexOf(c)];
            Assert.Equal(latinFace, face.Name);
            Assert.Equal(0f, face.Emboldening);
        }

        // The space (the Chinese face's in the Chinese names) is blank, so never widened: as wide as Noto's.
        Assert.Equal(0.26f, font.AdvanceOf(' ', 1f), 2);
    }

    [Fact]
    public void The_bold_names_share_one_emboldened_chinese_face()
    {
        var library = UiFixture.CommittedFonts();
        var cn = library.Get("cn_medium");
        var en = library.Get("en_medium");
        var regular = library.Get("cn_regular");
        var boldChinese = cn.Faces[cn.FaceIndexOf('龙')];
        Assert.Same(boldChinese, en.Faces[en.FaceIndexOf('龙')]);
        Assert.Same(regular.Faces[regular.FaceIndexOf('龙')], boldChinese.Regular);
        Assert.Equal(FontLibrary.SyntheticBoldEmboldening, boldChinese.Emboldening, 2);

        // The regular Chinese face is not in the bold chains a second time.
        Assert.Single(cn.Faces, f => f.Regular == boldChinese.Regular);
    }

    // A bold face named on its own draws its Chinese fallback bold as well; a regular one does not.
    [Theory]
    [InlineData(FontLibrary.BoldFontName, true)]
    [InlineData(FontLibrary.DefaultFontName, false)]
    [InlineData(FontLibrary.ChineseFontName, false)]
    public void A_font_named_after_a_bold_face_draws_its_fallbacks_bold(string name, bool bold)
    {
        var font = UiFixture.CommittedFonts().Get(name);
        Assert.Equal(bold, font.Faces[font.FaceIndexOf('龙')].Emboldening > 0f);
        Assert.Equal(0f, font.Faces[font.FaceIndexOf('R')].Emboldening);
    }

    [Fact]
    public void The_committed_alias_file_reads_as_plain_chains_of_face_names()
    {
        // The file stays a map of string arrays, so that a reader that knows nothing of flags still reads it;
        // such a reader only finds no font file for a flag and skips it.
        var folder = UiFixture.CommittedFonts().Folder;
        var plain = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllBytes(Path.Combine(folder, FontLibrary.AliasFileName)))!;
        var library = new FontLibrary(folder);
        Assert.Equal(["cn_medium", "cn_regular", "en_medium", "en_regular"], plain.Keys.Order());
        foreach (var (alias, entries) in plain)
        {
            Assert.Equal(entries.Where(e => library.GetFace(e) != null), library.Aliases[alias]);
            Assert.All(entries.Where(e => library.GetFace(e) == null), e => Assert.Equal(FontLibrary.BoldFlag, e));
        }
    }

    [Fact]
    public void Alias_flags_ask_for_bold_and_only_faces_lighter_than_semi_bold_are_emboldened()
    {
        using var folder = new FontFolder(
            """
            {
              "bold_cn": ["DroidSansFallbackFull", "NotoSans-Bold", "@bold"],
              "bold_latin": ["@bold", "NotoSans-Regular"],
              "plain": ["DroidSansFallbackFull", "NotoSans-Regular"],
              "odd": ["NotoSans-Regular", "@italic"]
            }
            """);
        var library = new FontLibrary(folder.Path);

        Assert.Equal(["DroidSansFallbackFull", "NotoSans-Bold"], library.Aliases["bold_cn"]);
        Assert.Equal(["NotoSans-Regular"], library.Aliases["odd"]);
        Assert.Equal([true, true, false, false], new[] { "bold_cn", "bold_latin", "plain", "odd" }.Select(library.IsBoldAlias));

        // Droid Sans Fallback (400) is emboldened, Noto Sans Bold (700) drawn as it is.
        var boldCn = library.Get("bold_cn");
        Assert.True(boldCn.Faces[boldCn.FaceIndexOf('龙')].Emboldening > 0f);
        Assert.Equal(0f, boldCn.Faces[boldCn.FaceIndexOf('R')].Emboldening);

        // A bold alias over the regular Latin face thickens it: there is no other way to make it bold.
        var boldLatin = library.Get("bold_latin");
        Assert.Equal("NotoSans-Regular", boldLatin.Primary.Name);
        Assert.True(boldLatin.Primary.Emboldening > 0f);

        // An unknown flag is left out and changes nothing.
        Assert.All(library.Get("odd").Faces.Concat(library.Get("plain").Faces), f => Assert.Equal(0f, f.Emboldening));
        Assert.Equal("NotoSans-Regular", library.Get("odd").Primary.Name);
    }

    /// <summary>A temporary fonts folder: the committed font files (linked) with an alias file of its own.</summary>
    private sealed class FontFolder : IDisposable
    {
        private readonly TempFolder _folder = new("dinocare-fonts");

        public FontFolder(string aliases)
        {
            foreach (var file in Directory.GetFiles(UiFixture.CommittedFonts().Folder, "*.ttf"))
            {
                File.CreateSymbolicLink(System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)), file);
            }

            File.WriteAllText(System.IO.Path.Combine(Path, FontLibrary.AliasFileName), aliases);
        }

        public string Path => _folder.Path;

        public void Dispose() => _folder.Dispose();
    }
}
