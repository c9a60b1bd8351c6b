using DinoCare.Engine.Tests.UI;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

public sealed class FontLibraryTests
{
    [Theory]
    [InlineData("cn_regular", "DroidSansFallbackFull", "NotoSans-Regular")]
    [InlineData("cn_medium", "DroidSansFallbackFull", "NotoSans-Bold")]
    [InlineData("en_regular", "DroidSansFallbackFull", "NotoSans-Regular")]
    [InlineData("en_medium", "DroidSansFallbackFull", "NotoSans-Bold")]
    public void The_game_font_names_stand_for_chains_of_the_committed_faces(string name, string chineseFace, string latinFace)
    {
        var font = UiFixture.CommittedFonts().Get(name);
        Assert.Equal(name, font.Name);
        Assert.Equal(chineseFace, font.Faces[font.FaceIndexOf('龙')].Name);
        Assert.Equal(latinFace, font.Faces[font.FaceIndexOf('R')].Name);
    }
}
