using System.Security.Cryptography;
using System.Text.Json;
using DinoCare.Deployment;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>One content file the game downloads: its item id (its file name in the data folder) and the server's copy.</summary>
public sealed record ContentItem(string Id, string ServerPath, long Size, long Time, string Md5);

/// <summary>
/// The content built once for every end-to-end test: the server's content folder (bundles and catalogue, made by
/// the content builder the way the executable makes it for its embedded server) and the generated part of the
/// built-in store, which a test copies into a fresh data folder so that the game need not build it again (its
/// stamp marks it current).
/// </summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public BuiltContent()
    {
        GeneratedContent.EnsureServerContent(_folder.Path);
        GeneratedContent.EnsureBuiltIn(_folder.Path);
        ContentFolder = GeneratedContent.ServerContentFolder(_folder.Path);
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "catalogue.json")));
        var root = catalogue.RootElement;
        ContentItem Item(string id, JsonElement record)
        {
            var file = record.GetProperty("file");
            var path = file.GetProperty("path").GetString()!;
            var bytes = File.ReadAllBytes(ServerCopy(path));
            Assert.Equal(file.GetProperty("size").GetInt64(), bytes.Length);
            return new ContentItem(id, path, bytes.Length, file.GetProperty("mtime").GetInt64(), Convert.ToHexStringLower(MD5.HashData(bytes)));
        }

        // The hot-patch manifest: the scene "R6B2", one bundle per species (gene "0", named by its
        // main type), every treat, toy and mini-game; and the splash bundle "Loading" that start-up fetches.
        var items = new List<ContentItem>();
        foreach (var scene in root.GetProperty("scenes").EnumerateArray())
        {
            if (scene.GetProperty("name").GetString() == "R6B2")
            {
                items.Add(Item(scene.GetProperty("id").GetString()!, scene));
            }
            else if (scene.GetProperty("name").GetString() == "Loading")
            {
                Splash = Item("Loading", scene);
            }
        }

        items.AddRange(root.GetProperty("kinds").EnumerateArray()
            .Where(k => k.GetProperty("sub_type").GetString() == "0")
            .Select(k => Item(k.GetProperty("main_type").GetString()!, k)));
        items.AddRange(root.GetProperty("props").EnumerateArray().Select(p => Item(p.GetProperty("id").GetString()!, p)));
        items.AddRange(root.GetProperty("mini_games").EnumerateArray().Select(m => Item(m.GetProperty("id").GetString()!, m)));
        Items = items;
        Assert.NotNull(Splash);
    }

    /// <summary>The server's content folder.</summary>
    public string ContentFolder { get; }

    /// <summary>The hot-patch items, in manifest order.</summary>
    public IReadOnlyList<ContentItem> Items { get; }

    /// <summary>The splash bundle "Loading", downloaded by start-up on a first start.</summary>
    public ContentItem Splash { get; } = null!;

    /// <summary>Every content file the game fetches: the items and the splash bundle.</summary>
    public IEnumerable<ContentItem> AllFiles => Items.Append(Splash);

    /// <summary>The largest item (the one a download is longest in the middle of).</summary>
    public ContentItem Largest => Items.MaxBy(i => i.Size)!;

    public string ServerCopy(string path) => Path.Combine(ContentFolder, path);

    /// <summary>The colour of <see cref="NoticePicture"/> for each language: red for Chinese, blue for English.</summary>
    public static (byte R, byte G, byte B) NoticeColour(string language) => language == "zh" ? ((byte)0xC0, (byte)0x39, (byte)0x2B) : ((byte)0x2E, (byte)0x86, (byte)0xC1);

    /// <summary>
    /// A stand-in announcement picture for <paramref name="language"/> in the content folder (the built content has
    /// none), for the server's "status --down --notice-zh PATH --notice-en PATH": one colour inside a white frame.
    /// Returns its path in the folder.
    /// </summary>
    public string NoticePicture(string language)
    {
        const int width = 600, height = 780, frame = 24;
        var path = "e2e-notices/" + language + ".png";
        var file = ServerCopy(path);
        if (!File.Exists(file))
        {
            var (r, g, b) = NoticeColour(language);
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    bool edge = x < frame || y < frame || x >= width - frame || y >= height - frame;
                    int i = ((y * width) + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = edge ? ((byte)255, (byte)255, (byte)255, (byte)255) : (r, g, b, (byte)255);
                }
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, DinoCare.Content.Textures.PixelPainter.EncodePng(rgba, width, height));
        }

        return path;
    }

    /// <summary>Copies the built-in store's generated part (with its stamp) into <paramref name="dataFolder"/>.</summary>
    public void SeedBuiltIn(string dataFolder)
    {
        var from = Path.Combine(_folder.Path, GeneratedContent.GeneratedFolderName);
        var to = Path.Combine(dataFolder, GeneratedContent.GeneratedFolderName);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _folder.Dispose();
}
