/*
 * Checks the notice pictures that the content build paints, one in Chinese and one in English. The
 * tests read the files from one shared build, decode them through the game's image decoder and
 * judge them by their pixels, with Pixel as the base of the counting helpers. The last two tests
 * turn to the catalogue: what it says with the pictures in place, and what it says when they are
 * absent.
 */
using System.Security.Cryptography;
using System.Text.Json;
using DinoCare.Content.Announcement;
using DinoCare.Content.Catalogue;
using DinoCare.Engine.Imaging;
using DinoCare.Engine.Rendering;

namespace DinoCare.Content.Tests.Announcement;

/// <summary>
/// xUnit makes one BuiltContent for the class and hands it to each test, so a test must leave that
/// folder unchanged; the one that needs other contents copies files to a folder of its own.
/// </summary>
public sealed class AnnouncementPictureTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    public static TheoryData<string> Languages => new() { "zh", "en" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_picture_is_painted_to_the_same_bytes_again(string language)
    {
        var words = language == "zh" ? AnnouncementPictures.Chinese : AnnouncementPictures.English;
        // Compares the file from the build with a second painting made in memory, so anything that
        // varies between runs, such as a clock or an unseeded generator, would fail here.
        Assert.Equal(built.Read(AnnouncementPictures.PathOf(language)), AnnouncementPictures.Png(words));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_picture_decodes_at_twice_the_dialogs_picture_size_with_rounded_corners_and_many_colours(string language)
    {
        var texture = Decode(language);

        // The dialog's picture is 564 × 744 canvas units; the picture is drawn at 2 px a unit.
        Assert.Equal((1128, 1488), (texture.Width, texture.Height));
        Assert.Equal(564f / 744f, texture.Width / (float)texture.Height, 4);

        // The corners are see-through (they follow the frame's rounding); everything else is opaque.
        Assert.Equal(0, Pixel(texture, 0, 0).A);
        Assert.Equal(0, Pixel(texture, texture.Width - 1, texture.Height - 1).A);
        Assert.Equal(255, Pixel(texture, texture.Width / 2, texture.Height / 2).A);
        // 30 pixels in from the left edge at mid-height is already opaque, which shows that the
        // transparency belongs to the corners and is not a margin down the side.
        Assert.Equal(255, Pixel(texture, 30, texture.Height / 2).A);

        var colours = new HashSet<(byte, byte, byte)>();
        // Looking at every seventh pixel both ways gives 162 × 213 = 34,506 samples, plenty to
        // tell a painted picture from a flat or nearly empty one. Alpha is left out of the colour.
        for (int y = 0; y < texture.Height; y += 7)
        {
            for (int x = 0; x < texture.Width; x += 7)
            {
                var (r, g, b, _) = Pixel(texture, x, y);
                colours.Add((r, g, b));
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
    }

    [Fact]
    public void The_two_languages_differ_only_on_the_card_that_carries_the_words()
    {
        var zh = Decode("zh");
        var en = Decode("en");
        // Counts pixels that differ in colour or alpha over the full width, from row y0 up to but
        // not including y1.
        int Differing(int y0, int y1)
        {
            int count = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = 0; x < zh.Width; x++)
                {
                    count += Pixel(zh, x, y) == Pixel(en, x, y) ? 0 : 1;
                }
            }

            return count;
        }

        // The card (up to y ≈ 440) holds dark text and the orange headline in each; the scene below is shared.
        Assert.True(Differing(60, 440) > 10000);
        // Rows 440 to 499 are left unchecked between the two ranges; from 500 down a single
        // differing pixel fails the test.
        Assert.Equal(0, Differing(500, zh.Height));
        foreach (var texture in new[] { zh, en })
        {
            Assert.True(CountNear(texture, 60, 440, 0x3D2C2E) > 2000, "no line of text on the card");
            Assert.True(CountNear(texture, 60, 440, 0xE76F51) > 8000, "no headline on the card");
        }
    }

    [Fact]
    public void The_catalogue_names_both_pictures_and_the_build_lists_their_sizes_and_md5s()
    {
        using var doc = JsonDocument.Parse(built.Read(ServerCatalogue.FileName));
        var announcements = doc.RootElement.GetProperty("announcements");
        foreach (var language in new[] { "zh", "en" })
        {
            var path = announcements.GetProperty(language).GetString();
            Assert.Equal("announcement/notice_" + language + ".png", path);
            var bytes = built.Read(path!);
            // Single fails if the path is missing from the build's list and also if it is listed
            // twice.
            var file = Assert.Single(built.Files, f => f.RelativePath == path);
            Assert.Equal(bytes.LongLength, file.Size);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), file.Md5);
            // The write time is pinned to the catalogue's fixed file time, so a build that leaves
            // the current time on the picture fails.
            Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(ServerCatalogue.FileTime).UtcDateTime, File.GetLastWriteTimeUtc(Path.Combine(built.Folder, path!)));
        }
    }

    [Fact]
    public void A_folder_without_the_pictures_gets_empty_announcements_not_a_missing_file_error()
    {
        using var temp = new TempFolder("dinocare-announcement");
        var folder = temp.Path;
        // A path without a slash lies at the top of the folder, so this leaves out the
        // announcement folder with its pictures. The old catalogue stays behind too, as Build is
        // to work from the copied files.
        foreach (var file in built.Files.Where(f => f.RelativePath.IndexOf('/', StringComparison.Ordinal) < 0 && f.RelativePath != ServerCatalogue.FileName))
        {
            File.Copy(Path.Combine(built.Folder, file.RelativePath), Path.Combine(folder, file.RelativePath));
        }

        using var doc = JsonDocument.Parse(ServerCatalogue.Build(folder));
        var announcements = doc.RootElement.GetProperty("announcements");
        Assert.Equal("", announcements.GetProperty("zh").GetString());
        Assert.Equal("", announcements.GetProperty("en").GetString());
    }

    /// <summary>The picture as the game reads a downloaded announcement (within the default image limits).</summary>
    private Texture2D Decode(string language) =>
        ImageDecoder.Decode(built.Read(AnnouncementPictures.PathOf(language)), language, ImageLimits.Default) ?? throw new InvalidDataException("the " + language + " picture does not decode");

    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to less than 10, which lets
    /// slightly blended pixels count. For 0xE76F51, which is (231, 111, 81), the pixel (228, 113,
    /// 84) is 8 away and counts; (227, 107, 79) is 10 away and does not.
    /// </summary>
    private static int CountNear(Texture2D texture, int y0, int y1, uint rgb)
    {
        int r = (int)((rgb >> 16) & 0xFF), g = (int)((rgb >> 8) & 0xFF), b = (int)(rgb & 0xFF);
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var p = Pixel(texture, x, y);
                count += Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) < 10 ? 1 : 0;
            }
        }

        return count;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(Texture2D texture, int x, int y)
    {
        // Four bytes a pixel, row after row: in a picture 1128 wide, (30, 744) starts at byte (744
        // × 1128 + 30) × 4 = 3,357,048. An x past the width would read from the next row without
        // an error.
        int i = ((y * texture.Width) + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }
}
