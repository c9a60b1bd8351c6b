/*
 * Checks a store that loads assets from plain folders, by path without file ending and by type.
 * The constructor writes a small store into a temporary folder for each test, with a secret file
 * beside it that an escaping path would reach. References between the stored files go by path: the
 * dialog template names the material, and the material names the texture. The tests compare loaded
 * instances and log lines, and one steps a host to receive loads across frames.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tests.Services;

namespace DinoCare.Engine.Tests.Content;

public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly BuiltInResources _store;
    /// <summary>
    /// Unique per test instance. It marks the text of this store's table and, shortened, gives the
    /// decoder test its format name.
    /// </summary>
    private readonly string _marker = Guid.NewGuid().ToString("N");

    public BuiltInResourcesTests()
    {
        var root = Path.Combine(_folder.Path, "Resources");
        Put(root, "Data/table.json", System.Text.Encoding.UTF8.GetBytes("{\"marker\": \"" + _marker + "\"}"));
        // Starts with a byte order mark, which must not show up in the loaded text.
        Put(root, "Data/notes.txt", "\uFEFFnotes"u8.ToArray());
        Put(root, "Sprite/icon.tex", AssetKinds.Texture.Encode(ContentFixtures.Checker(2), new AssetNames()).Bytes);
        Put(root, "Model/tri.mesh", AssetKinds.Mesh.Encode(ContentFixtures.Triangle(), new AssetNames()).Bytes);
        Put(root, "Model/broken.mesh", "DCMS not really"u8.ToArray());
        Put(root, "Sound/roar.wav", [1, 2, 3]);

        // This 1x1 texture is not written to disk. It lets the material be encoded with a
        // reference to Sprite/icon, and a load then finds the 2x2 checker stored under that path.
        var icon = new Texture2D(1, 1);
        var gray = new Material { BaseColor = Color.Grey, Texture = icon };
        var names = new AssetNames().Add("Sprite/icon", icon).Add("Material/ImageGray", gray);
        Put(root, "Material/ImageGray.material.json", AssetKinds.Material.Encode(gray, names).Bytes);
        var dialog = SceneObject.CreateTemplate("ui_network");
        dialog.AddComponent<Critter>().Coat = gray;
        Put(root, "UI/ui_network.template.json", TemplateWriter.Write(dialog, names));

        // Outside the store, where an escaping path would land.
        File.WriteAllText(Path.Combine(_folder.Path, "secret.json"), "secret");
        _store = new BuiltInResources(root);
    }

    [Fact]
    public void A_layered_store_looks_in_its_folders_in_order()
    {
        // The folder the constructor has filled, so Data/table exists in both layers and
        // dino_index only in the generated one.
        var committed = Path.Combine(_folder.Path, "Resources");
        var generated = Path.Combine(_folder.Path, "Generated");
        Put(generated, "Data/dino_index.json", "[1]"u8.ToArray());
        Put(generated, "Data/table.json", "{\"marker\": \"generated\"}"u8.ToArray());
        var store = new BuiltInResources(committed, generated);

        Assert.Equal("[1]", store.Load<TextAsset>("Data/dino_index")!.Text);
        Assert.Contains(_marker, store.Load<TextAsset>("Data/table")!.Text, StringComparison.Ordinal); // the committed one wins
        Assert.Null(store.Load<TextAsset>("Data/missing"));
        // Seen from either folder, this path would lead to the real secret.json.
        Assert.Null(store.Load<TextAsset>("../secret"));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The last two rows cast bare numbers and expect an empty prefix. The path is then taken as it
    /// stands, so (ResourceCategory)7 with "Data/table" loads the same text as Data with "table".
    /// </summary>
    [Theory]
    [InlineData(ResourceCategory.UI, "UI/")]
    [InlineData(ResourceCategory.Model, "Model/")]
    [InlineData(ResourceCategory.Sprite, "Sprite/")]
    [InlineData(ResourceCategory.Sound, "Sound/")]
    [InlineData(ResourceCategory.Data, "Data/")]
    [InlineData(ResourceCategory.Material, "Material/")]
    [InlineData(ResourceCategory.Font, "Fonts/")]
    [InlineData(ResourceCategory.Scene, "Scenes/")]
    [InlineData((ResourceCategory)7, "")]
    [InlineData((ResourceCategory)(-1), "")]
    public void Each_category_adds_its_prefix_and_any_other_value_none(ResourceCategory category, string prefix) =>
        Assert.Equal(prefix, BuiltInResources.PrefixOf(category));

    [Fact]
    public void Assets_load_by_path_without_ending_and_by_type()
    {
        Assert.Contains(_marker, _store.Load<TextAsset>(ResourceCategory.Data, "table")!.Text, StringComparison.Ordinal);
        Assert.Contains(_marker, _store.Load<TextAsset>((ResourceCategory)7, "Data/table")!.Text, StringComparison.Ordinal);
        Assert.Equal("notes", _store.Load<TextAsset>("Data/notes")!.Text);
        Assert.Equal(3, _store.Load<Mesh>("Model/tri")!.Positions.Length);
        Assert.Equal("wav", _store.Load<BinaryAsset>("Sound/roar")!.Format);

        var dialog = _store.Load<SceneObject>(ResourceCategory.UI, "ui_network")!;
        var gray = _store.Load<Material>("Material/ImageGray")!;
        // The path in the template leads to the same instance as a direct load, and PathOf turns
        // that instance back into its path.
        Assert.Same(gray, dialog.GetComponent<Critter>()!.Coat);
        Assert.Same(_store.Load<Texture2D>("Sprite/icon"), gray.Texture);
        Assert.Equal("Material/ImageGray", _store.PathOf(gray));

        // The ending decides the type: a template is no text, a text no template; a missing asset is null.
        Assert.Null(_store.Load<TextAsset>("UI/ui_network"));
        Assert.Null(_store.Load<SceneObject>("Data/table"));
        Assert.Null(_store.Load<Mesh>("Model/none"));
        Assert.Null(_store.Load<Mesh>("Nowhere/none"));
    }

    [Fact]
    public void A_registered_image_decoder_plugs_into_texture_loading()
    {
        // Decoders are registered through a static class, so the name must be one that no other
        // test uses.
        var format = "img" + _marker[..8];
        Put(_store.RootFolder, $"Sprite/plugged.{format}", [9]);
        // Without a decoder the file gives no texture. That null must not be remembered, because
        // the same path loads once the decoder is there, with the file's single byte, 9, as the
        // width.
        Assert.Null(_store.Load<Texture2D>("Sprite/plugged"));
        TextureDecoders.Register(format, bytes => new Texture2D(bytes.Span[0], 1));
        Assert.Equal(9, _store.Load<Texture2D>("Sprite/plugged")!.Width);
    }

    /// <summary>
    /// Some rows, such as "Data/./table" and "Data//table", would reach a real file if the path
    /// were tidied up first. They must be refused as written, with the path quoted in the error.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("Data/./table")]
    [InlineData("./Data/table")]
    [InlineData("Data//table")]
    [InlineData("/Data/table")]
    [InlineData("Data\\table")]
    [InlineData("C:/secret")]
    [InlineData("Data/tab*")]
    [InlineData("")]
    public void A_path_that_could_leave_the_store_is_refused_with_an_error(string path)
    {
        // The marker is a word of the message, not the path, since the empty path would match
        // every line. For that row the quoted path is ''.
        var log = ContentFixtures.CaptureLog("refused", () => Assert.Null(_store.Load<TextAsset>(path)));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"'{path}'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_absolute_path_to_a_real_file_is_refused()
    {
        // secret.json exists here, and its ending is left off as in a normal load, so null cannot
        // just mean a missing file. The second form is the same file seen from the store's folder.
        var absolute = Path.Combine(_folder.Path, "secret");
        Assert.Null(_store.Load<TextAsset>(absolute));
        Assert.Null(_store.Load<TextAsset>(Path.GetRelativePath(_store.RootFolder, absolute)));
    }

    [Fact]
    public void A_damaged_asset_loads_as_nothing_with_one_error_each_time()
    {
        // Two rounds, because a failed load must not turn into a silent null the second time.
        for (int i = 0; i < 2; i++)
        {
            var log = ContentFixtures.CaptureLog("Model/broken", () => Assert.Null(_store.Load<Mesh>("Model/broken")));
            Assert.Equal(LogLevel.Error, Assert.Single(log).Level);
        }
    }

    [Fact]
    public async Task Loads_across_frames_arrive_in_a_later_frame_and_match_loads_within_the_call()
    {
        using var host = new HeadlessHost();
        var op = _store.LoadAsync<SceneObject>(ResourceCategory.UI, "ui_network", host.Runtime.MainThread);
        var missing = _store.LoadAsync<SceneObject>("UI/none", host.Runtime.MainThread);
        Assert.False(op.IsDone);
        long startFrame = host.Runtime.FrameCount;
        long completedIn = -1;
        // Attached before any frame is stepped, so the handler cannot miss the completion. It
        // notes the frame, which must be later than the one in which the load was requested.
        op.Completed += _ => completedIn = host.Runtime.FrameCount;

        Assert.True(await host.StepUntilAsync(() => op.IsDone && missing.IsDone, TimeSpan.FromSeconds(60)));
        Assert.NotNull(op.Result);
        Assert.Null(missing.Result);
        Assert.Same(op.Result, _store.Load<SceneObject>("UI/ui_network"));
        Assert.True(completedIn > startFrame);
    }

    /// <summary>
    /// Creates the folders first, since WriteAllBytes fails if they are missing. An existing file
    /// is replaced.
    /// </summary>
    private static void Put(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
