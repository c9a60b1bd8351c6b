using System.Security.Cryptography;
using DinoCare.Content.Textures;
using DinoCare.Engine.Text;

namespace DinoCare.Content.Announcement;

/// <summary>
/// The two pictures the game's announcement dialog shows while the service is down, Chinese and English, written
/// as PNGs under "announcement/" in the server's content; the catalogue names them as its announcements, so the
/// server links them when its operator gives no notice pictures of their own.
/// </summary>
public static class AnnouncementPictures
{
    /// <summary>The ending of the committed font files the faces are read from.</summary>
    private const string FontFile = ".ttf";

    /// <summary>Folder under the content folder that holds the pictures.</summary>
    public const string Folder = "announcement";

    public const int Width = NoticeArt.Width;

    public const int Height = NoticeArt.Height;

    public static NoticeWords Chinese { get; } = new("zh", "乐园维护中", ["恐龙们正在休息", "请稍后再来哦！"]);

    public static NoticeWords English { get; } = new("en", "Tidying up the park", ["The dinosaurs are having a rest.", "Please come back soon!"]);

    /// <summary>The picture's path in the content folder for <paramref name="language"/> ("zh" or "en").</summary>
    public static string PathOf(string language) => Folder + "/notice_" + language + ".png";

    /// <summary>Paints both pictures into <paramref name="outputFolder"/>; Chinese first.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string outputFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        Directory.CreateDirectory(Path.Combine(outputFolder, Folder));
        var files = new List<BuiltFile>();
        foreach (var words in new[] { Chinese, English })
        {
            var bytes = Png(words);
            var relative = PathOf(words.Language);
            File.WriteAllBytes(Path.Combine(outputFolder, relative), bytes);
            files.Add(new BuiltFile(relative, bytes.LongLength, Convert.ToHexStringLower(MD5.HashData(bytes))));
        }

        return files;
    }

    /// <summary>The PNG bytes of the picture with <paramref name="words"/>.</summary>
    public static byte[] Png(NoticeWords words)
    {
        ArgumentNullException.ThrowIfNull(words);
        var fonts = NoticeText.FontFolder;
        bool chinese = words.Language == "zh";
        using var headline = chinese
            ? new NoticeText(Path.Combine(fonts, FontLibrary.ChineseFontName + FontFile), 0.045f)
            : new NoticeText(Path.Combine(fonts, FontLibrary.BoldFontName + FontFile));
        using var line = new NoticeText(Path.Combine(fonts, (chinese ? FontLibrary.ChineseFontName : FontLibrary.DefaultFontName) + FontFile));
        foreach (var text in words.Lines.Prepend(words.Headline))
        {
            if (!(text == words.Headline ? headline : line).Covers(text))
            {
                throw new InvalidOperationException($"The announcement font has no glyph for a letter of \"{text}\".");
            }
        }

        var rgba = NoticeArt.Paint(words, headline, line);
        return PixelPainter.EncodePng(rgba, Width, Height);
    }
}
