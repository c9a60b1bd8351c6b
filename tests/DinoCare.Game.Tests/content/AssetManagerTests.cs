/*
 * Checks the places AssetManager loads from: built-in files, fonts and pictures fetched over HTTP.
 * For each case xUnit awaits InitializeAsync first, which starts a local ContentServer and points
 * the manager at a temp resources folder. Built-in assets and fonts are returned directly, while
 * pictures arrive through a callback.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Content;

public sealed class AssetManagerTests : IAsyncLifetime
{
    // A 1 x 1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly ContentFixture _fx = new();
    /// <summary>
    /// Set by InitializeAsync before a test body runs, hence the null! here.
    /// </summary>
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await ContentServer.StartAsync();
        var root = _fx.File("Resources");
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        // One file below Data and one at the root, so that a lookup with the wrong prefix misses.
        File.WriteAllText(Path.Combine(root, "Data", "language.json"), "[]");
        File.WriteAllText(Path.Combine(root, "bare.json"), "{}");
        _fx.Assets.mResources = new BuiltInResources(root);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _fx.Dispose();
    }

    /// <summary>
    /// DATA turns "language" into Data/language, while UI looks elsewhere and finds nothing. The
    /// types 7 and -1 add no prefix, so "bare" is found at the root and "Data/language" has to
    /// spell out its folder.
    /// </summary>
    [Theory]
    [InlineData(AssetType.DATA, "language", true)]
    [InlineData(AssetType.UI, "language", false)]
    [InlineData((AssetType)7, "bare", true)]
    [InlineData((AssetType)(-1), "Data/language", true)]
    public void Built_in_assets_are_found_under_the_prefix_of_their_type(AssetType type, string name, bool found) =>
        Assert.Equal(found, _fx.Assets.LoadAsset<TextAsset>(type, name) != null);

    [Theory]
    [InlineData("cn_regular", true)]
    [InlineData("en_medium", true)]
    [InlineData("NotoSans-Bold", true)]
    [InlineData("no_such_font", false)]
    public void Fonts_load_by_file_name_or_by_the_committed_aliases(string name, bool found)
    {
        // The fonts are copied after the manager got its resources folder, so the lookup has to
        // see files added later.
        var fonts = Path.Combine(_fx.File("Resources"), "Fonts");
        Directory.CreateDirectory(fonts);
        foreach (var file in Directory.GetFiles(Repository.Fonts))
        {
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)), overwrite: true);
        }

        Assert.Equal(found, _fx.Assets.LoadFont(name) != null);
    }

    [Fact]
    public void A_picture_with_an_empty_link_is_nothing_at_once()
    {
        int calls = 0;
        // Null adds 1 and a sprite 100; no frame is run, so the answer must come within the call.
        _fx.Assets.LoadSprite("", s => calls += s == null ? 1 : 100);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The damaged picture keeps the real signature and header (33 bytes) and the closing chunk (12
    /// bytes), so it passes for a PNG until its image data is unpacked.
    /// </summary>
    public static TheoryData<string, byte[], bool> RemotePictures => new()
    {
        { "a picture", Png, true },
        { "not a picture", "<html>not a picture</html>"u8.ToArray(), false },
        // The picture's data asks the inflater for a preset dictionary: once an exception that never reached the callback.
        { "a damaged picture", [.. Png[..33], 0, 0, 0, 8, .. "IDAT"u8, 0x78, 0xBB, 0, 0, 0, 1, 0x63, 0x60, 0, 0, 0, 0, .. Png[^12..]], false },
    };

    [Theory]
    [MemberData(nameof(RemotePictures))]
    public async Task A_remote_picture_becomes_a_sprite_over_the_whole_image_and_other_bytes_give_nothing_at_once(string why, byte[] body, bool isPicture)
    {
        var url = _server.Put("notice.png", body);
        int calls = 0;
        Sprite? sprite = null;

        _fx.Assets.LoadSprite(url, s =>
        {
            calls++;
            sprite = s;
        });
        // Runs frames while the download takes place; the case's label is shown if no answer comes
        // in time.
        Assert.True(await _fx.Until(() => calls > 0), why);

        Assert.Equal(1, calls);
        Assert.Equal(isPicture, sprite != null);
        Assert.Equal(isPicture ? 0 : 1, _fx.Logs.Errors.Count);
        if (isPicture)
        {
            Assert.Equal((1, 1), (sprite!.Texture.Width, sprite.Texture.Height));
        }
    }
}
