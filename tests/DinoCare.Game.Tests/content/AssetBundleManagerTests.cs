/*
 * Checks how AssetBundleManager opens bundle files and what it leaves behind in the callback, the
 * dic_asset cache and the error log. WriteSplashBundle first puts a whole, damaged or missing file
 * where the manager looks. A test then calls Load, which answers within the call, or
 * LoadAssetAsync, which may need frames run through the fixture's Until.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Content;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>What the file of the bundle holds: a whole bundle, its first half, bytes of another kind, nothing.</summary>
    public enum BundleFile
    {
        Good,
        Truncated,
        Foreign,
        Missing,
    }

    [Theory]
    [InlineData(BundleFile.Good, false)]
    [InlineData(BundleFile.Good, true)]
    [InlineData(BundleFile.Truncated, false)]
    [InlineData(BundleFile.Truncated, true)]
    [InlineData(BundleFile.Foreign, false)]
    [InlineData(BundleFile.Foreign, true)]
    [InlineData(BundleFile.Missing, false)]
    [InlineData(BundleFile.Missing, true)]
    public async Task A_bundle_opens_when_whole_and_otherwise_gives_nothing_caches_nothing_and_logs_one_error(BundleFile file, bool acrossFrames)
    {
        WriteSplashBundle(file);
        // Counted rather than flagged, so that a second callback for the same load fails the test.
        int calls = 0;
        SceneObject? splash = null;
        void Cb(SceneObject? t)
        {
            calls++;
            splash = t;
        }

        if (acrossFrames)
        {
            _fx.Bundles.LoadAssetAsync<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, Cb);
        }
        else
        {
            _fx.Bundles.Load<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, Cb);
        }

        // Within the call, or (across frames) later unless there is no file.
        Assert.Equal(!acrossFrames || file == BundleFile.Missing ? 1 : 0, calls);
        Assert.True(await _fx.Until(() => calls > 0));
        // Three more frames give a wrongly repeated callback time to arrive before the count is
        // checked.
        _fx.Host.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(file == BundleFile.Good, splash != null);
        // A failed open must leave no entry under the bundle's name.
        Assert.Equal(file == BundleFile.Good ? [Config.AB_UI_SPLASH] : [], _fx.Bundles.dic_asset.Keys);
        Assert.Equal(file == BundleFile.Good ? 0 : 1, _fx.Logs.Errors.Count);
        if (file == BundleFile.Good)
        {
            Assert.Equal("ui_splash", splash!.Name);
        }
    }

    [Fact]
    public async Task A_damaged_bundle_replaced_by_a_whole_one_opens_on_the_next_load()
    {
        WriteSplashBundle(BundleFile.Truncated);
        _fx.Bundles.Load<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, _ => { });
        // The failed load has already answered within its call, so the file can be replaced here.
        // The next load must read it again instead of remembering the failure.
        WriteSplashBundle(BundleFile.Good);

        SceneObject? splash = null;
        _fx.Bundles.LoadAssetAsync<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, t => splash = t);
        Assert.True(await _fx.Until(() => splash != null));
    }

    [Fact]
    public void An_opened_bundle_stays_after_its_file_is_deleted_and_a_missing_asset_logs_one_line()
    {
        WriteSplashBundle(BundleFile.Good);
        // The file is on disk at this point, yet the answer is null: LoadAllAssets looks at opened
        // bundles and does not open one itself.
        Assert.Null(_fx.Bundles.LoadAllAssets<TextAsset>(Config.AB_UI_SPLASH)); // never opened yet
        _fx.Bundles.Load<TextAsset>(Config.AB_UI_SPLASH, "strings", _ => { });
        _fx.Bundles.DeleteBundle(Config.AB_UI_SPLASH);

        Assert.False(File.Exists(_fx.File(Config.AB_UI_SPLASH)));
        // The bundle also holds the splash object, which the TextAsset type filters out.
        Assert.Equal(["strings"], _fx.Bundles.LoadAllAssets<TextAsset>(Config.AB_UI_SPLASH)!.Select(t => t.Name));

        // With the file gone a load says the bundle is not on the device, whatever is cached.
        TextAsset? strings = new("x", "x");
        // The variable starts with a placeholder object, so null afterwards proves that the
        // callback ran and passed null.
        _fx.Bundles.Load<TextAsset>(Config.AB_UI_SPLASH, "strings", t => strings = t);
        Assert.Null(strings);
        Assert.Single(_fx.Logs.Errors);

        // With the file back, the load gets past the file check and fails on the asset name
        // instead.
        WriteSplashBundle(BundleFile.Good);
        TextAsset? absent = new("x", "x");
        _fx.Bundles.Load<TextAsset>(Config.AB_UI_SPLASH, "no_such_asset", t => absent = t);
        Assert.Null(absent);
        // One error for the missing file and one for the missing asset; the early LoadAllAssets on
        // the unopened bundle logged none.
        Assert.Equal(2, _fx.Logs.Errors.Count);
    }

    [Fact]
    public void Load_without_a_callback_loads_nothing()
    {
        WriteSplashBundle(BundleFile.Good);

        // The file is whole, so an empty cache shows that the missing callback alone stops the
        // load before the bundle is opened.
        _fx.Bundles.Load<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, null);

        Assert.Empty(_fx.Bundles.dic_asset);
    }

    [Theory]
    [InlineData("../settings.json")]
    [InlineData("a/b")]
    public void A_bundle_name_that_is_not_a_file_name_gives_nothing(string name)
    {
        int calls = 0;
        // A null answer adds 1 and an object adds 100, so a total of 2 can only mean two null
        // answers; one of each would give 101. No frame is run, so LoadAssetAsync too must refuse
        // such a name within the call.
        _fx.Bundles.Load<SceneObject>(name, Config.UI_SPLASH, t => calls += t == null ? 1 : 100);
        _fx.Bundles.LoadAssetAsync<SceneObject>(name, Config.UI_SPLASH, t => calls += t == null ? 1 : 100);

        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Replaces whatever an earlier call wrote at the same path, which lets a test swap a damaged
    /// file for a whole one.
    /// </summary>
    private void WriteSplashBundle(BundleFile file)
    {
        var template = SceneObject.CreateTemplate("ui_splash");
        SceneObject.CreateChild("slider", template.Transform);
        // Two assets of different types, so tests can load by name and by type from one bundle.
        var bytes = new AssetBundleWriter()
            .Add(Config.UI_SPLASH, template)
            .Add("strings", new TextAsset("strings", "{\"47\": \"{0}%\"}"))
            .ToArray();
        var path = _fx.File(Config.AB_UI_SPLASH);
        switch (file)
        {
            case BundleFile.Good:
                File.WriteAllBytes(path, bytes);
                break;
            case BundleFile.Truncated:
                // Cut from real bundle bytes, so the start of the file is still valid and the
                // damage shows further in.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case BundleFile.Foreign:
                File.WriteAllBytes(path, "PK\u0003\u0004 not a bundle at all, but a zip header and some text"u8.ToArray());
                break;
            default:
                // File.Delete does nothing when the file is not there, so this also works as the
                // first step of a test.
                File.Delete(path);
                break;
        }
    }
}
