/*
 * Checks an asset bundle store end to end: a writer builds bundles in memory, they are put on disk
 * as files, then opened and read back by name and type. xUnit makes a new instance of the class
 * for each test case, so each one starts with its own host, folders and store. Tests of loads
 * across frames step the headless host, since those results arrive only while frames run. Failures
 * are seen as null results plus captured log lines, matched by the unique bundle name.
 */
using System.Security.Cryptography;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Engine.Tests.Content;

public sealed class AssetBundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BundleFixture _fx = new();
    private readonly AssetBundleStore _store;

    public AssetBundleTests()
    {
        // The store gets this host's main thread for its loads across frames, so they finish only
        // when the test steps the host. The built-in store is where template references not found
        // in a bundle are looked up.
        _store = new AssetBundleStore(_fx.Data.Path, _host.Runtime.MainThread, _fx.BuiltIn);
    }

    /// <summary>
    /// Each name picks a branch in Damage. A name with no case of its own there lands in the
    /// default branch and runs as the foreign text, so a new name needs a new case.
    /// </summary>
    public static TheoryData<string> Damages => ["empty", "header only", "half", "last byte missing", "appended twice", "flipped asset byte", "foreign image", "foreign text"];

    public void Dispose()
    {
        _host.Dispose();
        _fx.Dispose();
    }

    [Fact]
    public void Assets_load_by_name_and_type_and_template_references_find_the_bundle_first_then_the_built_in_store()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());

        // Load opens the bundle by itself, which is why GetOpen finds it below. The asset is asked
        // for by its name in the bundle, while the object inside is called Dino.
        var door = _store.Load<SceneObject>(name, "model_door")!;
        var c = door.GetComponent<Critter>()!;
        var bundle = _store.GetOpen(name)!;
        // Same, not Equal: a reference in a template must give the very object that a load by name
        // gives, so the bundle has to hold one instance per asset.
        Assert.Same(bundle.Load<Mesh>("tri"), c.Body);
        Assert.Same(bundle.Load<Material>("coat"), c.Coat);
        Assert.Same(bundle.Load<Texture2D>("checker"), c.Coat!.Texture);
        Assert.Same(bundle.Load<SceneObject>("model_egg"), c.EggTemplate);
        Assert.Same(_fx.BuiltIn.Load<Material>("Material/ImageGray"), c.Coats![0]);
        Assert.Same(door, _store.Load<SceneObject>(name, "model_door"));

        // Compared by value, because this call to Checker makes a new texture.
        Assert.Equal(ContentFixtures.Checker().Pixels, c.Pattern!.Pixels);
        Assert.Equal(new Color(0.1f, 0f, 0f), c.Coat.Emission);
        Assert.Equal("{\"rows\": [1, 2]}", bundle.Load<TextAsset>("table")!.Text);
        var roar = bundle.Load<BinaryAsset>("roar")!;
        Assert.Equal("wav", roar.Format);
        Assert.Equal([1, 2, 3, 4], roar.Bytes);

        // Asked as another type, or absent: nothing.
        Assert.Null(bundle.Load<Mesh>("model_door"));
        Assert.Null(bundle.Load<SceneObject>("model_nope"));
        // The objects carry their own names, Dino and Egg, so they are mapped back to bundle names
        // first. The comparison also fixes the order, door before egg.
        Assert.Equal(["model_door", "model_egg"], _store.LoadAll<SceneObject>(name)!.Select(t => t.Name == "Dino" ? "model_door" : "model_egg"));
        Assert.Single(_store.LoadAll<Mesh>(name)!);

        // An instance of the loaded template is a live copy with references into itself.
        var live = SceneObject.Instantiate(door, null, _host.Runtime);
        Assert.Same(live.Transform.Find("Head")!.SceneObject, live.GetComponent<Critter>()!.Head);
    }

    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_assets_in_any_order()
    {
        // The two calls build separate objects and add them in opposite order, so equal bytes show
        // that the output depends neither on the order nor on which instances were added.
        var a = _fx.WorldBundle().ToArray();
        var b = _fx.WorldBundle(reversed: true).ToArray();
        Assert.Equal(Convert.ToHexString(MD5.HashData(a)), Convert.ToHexString(MD5.HashData(b)));
        Assert.Equal(a, b);
    }

    [Fact]
    public void All_assets_of_a_type_need_an_opened_bundle_and_a_missing_file_opens_as_nothing_without_a_log_line()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());
        // Unlike Load, LoadAll does not open the file, so a bundle that is only on disk gives
        // null, not an empty list, and stays closed.
        Assert.Null(_store.LoadAll<Mesh>(name));
        Assert.False(_store.IsOpen(name));

        var missing = _fx.NewName();
        // The assertion runs inside the capture, and only lines with this unique name count, so
        // logging by parallel tests cannot fail the test.
        var log = ContentFixtures.CaptureLog(missing, () => Assert.Null(_store.Open(missing)));
        Assert.Empty(log);
        Assert.False(_store.IsOpen(missing));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_truncated_or_foreign_file_opens_as_nothing_with_one_error_and_leaves_no_entry(string damage)
    {
        var name = _fx.NewName();
        var good = _fx.WorldBundle().ToArray();
        _fx.Write(name, Damage(good, damage));

        var log = ContentFixtures.CaptureLog(name, () => Assert.Null(_store.Open(name)));
        // Single fails on no line as well as on two, so each kind of damage must be reported
        // exactly once.
        Assert.Equal(LogLevel.Error, Assert.Single(log).Level);
        Assert.False(_store.IsOpen(name));
        Assert.DoesNotContain(name, _store.OpenBundles);

        // No broken entry is kept: once a good file is there, the same name opens.
        _fx.Write(name, good);
        Assert.NotNull(_store.Load<Mesh>(name, "tri"));
    }

    [Fact]
    public async Task A_truncated_file_opened_across_frames_gives_nothing_and_no_entry()
    {
        var name = _fx.NewName();
        _fx.Write(name, Damage(_fx.WorldBundle().ToArray(), "half"));
        // CaptureLog removes its sink as soon as its synchronous action returns, which would be
        // before the awaited frames have run. The sink is therefore held by hand until the load is
        // done.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var op = _store.LoadAsync<SceneObject>(name, "model_door");
            Assert.True(await _host.StepUntilAsync(() => op.IsDone, TimeSpan.FromSeconds(60)));
            // A failed open ends the load normally, with no result and no error on the operation.
            // The cause is looked for in the log below.
            Assert.Null(op.Result);
            Assert.Null(op.Error);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Single(sink.MessagesAt(LogLevel.Error), m => m.Contains(name, StringComparison.Ordinal) && m.Contains("truncated", StringComparison.Ordinal));
        Assert.False(_store.IsOpen(name));
    }

    [Fact]
    public void An_opened_bundle_keeps_serving_after_its_file_is_deleted_and_a_new_file_is_not_seen_until_restart()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());
        var bundle = _store.Open(name)!;
        var tri = bundle.Load<Mesh>("tri");

        _store.Delete(name);
        Assert.False(_store.Exists(name));
        Assert.Same(tri, _store.Load<Mesh>(name, "tri"));
        // Neither of these was asked for before the delete, so the open bundle must be able to
        // make them without its file.
        Assert.NotNull(_store.Load<SceneObject>(name, "model_door"));
        Assert.NotNull(_store.Load<Texture2D>(name, "checker"));

        var other = new AssetBundleWriter().Add("only", new TextAsset("only", "new")).ToArray();
        _fx.Write(name, other);
        // The file under this name is a new one, yet Open returns the bundle it already holds, so
        // the new asset is not found in it.
        Assert.Same(bundle, _store.Open(name));
        Assert.Null(_store.Load<TextAsset>(name, "only"));

        // A fresh store (the next run) sees the new file.
        var nextRun = new AssetBundleStore(_fx.Data.Path, _host.Runtime.MainThread, _fx.BuiltIn);
        Assert.Equal("new", nextRun.Load<TextAsset>(name, "only")!.Text);
    }

    [Fact]
    public async Task Loads_across_frames_that_overlap_share_one_open_and_both_complete_in_a_later_frame()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());
        long frame = _host.Runtime.FrameCount;
        var first = _store.LoadAsync<SceneObject>(name, "model_door");
        var second = _store.LoadAsync<Mesh>(name, "tri");
        // No frame has been stepped yet, so neither load may be done, however fast the read is.
        Assert.False(first.IsDone || second.IsDone);
        // While an open is running, further calls return the same operation, so all these callers
        // wait on one open.
        Assert.Same(_store.OpenAsync(name), _store.OpenAsync(name));

        Assert.True(await _host.StepUntilAsync(() => first.IsDone && second.IsDone, TimeSpan.FromSeconds(60)));
        Assert.True(_host.Runtime.FrameCount > frame);
        // The filtered list has one element only if the overlapping loads left a single entry.
        Assert.Equal([name], _store.OpenBundles.Where(n => n == name));
        var bundle = _store.GetOpen(name)!;
        Assert.Same(bundle.Load<SceneObject>("model_door"), first.Result);
        Assert.Same(bundle.Load<Mesh>("tri"), second.Result);
    }

    [Fact]
    public async Task Each_step_across_frames_is_delivered_in_the_frame_that_does_it_not_one_later()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());

        // The open: the frame that keeps the worker's read delivers it too.
        var open = _store.OpenAsync(name);
        // Waits for the bundle to be listed, not for open.IsDone. If delivery came a frame later,
        // the next check would fail, whereas waiting on IsDone would hide the delay.
        Assert.True(await _host.StepUntilAsync(() => _store.IsOpen(name), TimeSpan.FromSeconds(60)));
        Assert.True(open.IsDone);
        var bundle = open.Result!;

        // A load from an open bundle: made at the start of the next frame and delivered in it.
        var load = bundle.LoadAsync<SceneObject>("model_door", _host.Runtime.MainThread);
        var fromStore = _store.LoadAsync<Mesh>(name, "tri");
        Assert.False(load.IsDone || fromStore.IsDone);
        // Exactly one step: the load from the bundle and the one through the store must both
        // finish in it.
        _host.Step();
        Assert.True(load.IsDone && fromStore.IsDone);
        Assert.Same(bundle.Load<SceneObject>("model_door"), load.Result);
        Assert.Same(bundle.Load<Mesh>("tri"), fromStore.Result);
    }

    [Fact]
    public async Task An_open_within_the_call_while_one_across_frames_runs_leaves_one_entry()
    {
        var name = _fx.NewName();
        _fx.Write(name, _fx.WorldBundle().ToArray());
        var later = _store.OpenAsync(name);
        // No frame has run since OpenAsync, so this call gets its bundle in first. When the open
        // across frames completes, it must hand out this same bundle and not add a second one.
        var now = _store.Open(name);
        Assert.NotNull(now);
        Assert.True(await _host.StepUntilAsync(() => later.IsDone, TimeSpan.FromSeconds(60)));
        Assert.Same(now, later.Result);
        Assert.Same(now, _store.GetOpen(name));
    }

    [Fact]
    public void A_png_image_stored_in_a_bundle_loads_as_a_texture()
    {
        // Two pixels, written independently: opaque red, then half-transparent blue.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=");
        var name = _fx.NewName();
        // AddEncoded takes finished bytes and a format name instead of an asset object, so the PNG
        // is decoded when the texture is loaded. The texture gets its name from the bundle entry.
        _fx.Write(name, new AssetBundleWriter().AddEncoded("icon", AssetKinds.Texture, "png", png).ToArray());
        var t = _store.Load<Texture2D>(name, "icon")!;
        Assert.Equal((2, 1, "icon"), (t.Width, t.Height, t.Name));
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 128], t.Pixels);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/bundle")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    public void A_bundle_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        // The rows hold parent steps, separators, an absolute path and an empty name. All three
        // methods answer with null or false and do not throw.
        Assert.Null(_store.PathOf(name));
        Assert.Null(_store.Open(name));
        Assert.False(_store.Exists(name));
    }

    [Fact]
    public void A_bad_template_in_a_good_bundle_loads_as_nothing_with_one_error_naming_it_and_other_assets_still_load()
    {
        var name = _fx.NewName();
        // Well-formed JSON, but Nope is not a registered component type. The bundle still opens,
        // and the failure comes only when this template is loaded.
        var bad = "{\"format\": \"dinocare.template\", \"version\": 1, \"root\": {\"id\": 0, \"name\": \"Gate\", \"components\": [{\"type\": \"Nope\"}]}}"u8.ToArray();
        // This template is stored as model_loop, so its EggTemplate field asks for the very
        // template that is being loaded.
        var self = "{\"format\": \"dinocare.template\", \"version\": 1, \"root\": {\"id\": 0, \"name\": \"Loop\", \"components\": [{\"type\": \"Test.Critter\", \"fields\": {\"EggTemplate\": {\"asset\": \"model_loop\"}}}]}}"u8.ToArray();
        var w = new AssetBundleWriter()
            .AddEncoded("model_gate", AssetKinds.Template, TemplateFormat.FileFormat, bad)
            .AddEncoded("model_loop", AssetKinds.Template, TemplateFormat.FileFormat, self)
            .Add("tri", ContentFixtures.Triangle());
        _fx.Write(name, w.ToArray());

        var log = ContentFixtures.CaptureLog(name, () => Assert.Null(_store.Load<SceneObject>(name, "model_gate")));
        var line = Assert.Single(log);
        Assert.Contains("Template 'model_gate', Gate, component 0 (Nope): unknown component type 'Nope'", line.Message, StringComparison.Ordinal);
        // Asked again, the bad template still gives null. This call is outside a capture, so the
        // test sets no rule about logging on a repeat.
        Assert.Null(_store.Load<SceneObject>(name, "model_gate"));

        log = ContentFixtures.CaptureLog(name, () => Assert.Null(_store.Load<SceneObject>(name, "model_loop")));
        Assert.Contains("refers to itself", Assert.Single(log).Message, StringComparison.Ordinal);
        Assert.NotNull(_store.Load<Mesh>(name, "tri"));
    }

    /// <summary>
    /// Returns new bytes and leaves the good ones as they are, because the caller writes those
    /// afterwards to show that the name still opens. Array ranges copy as well.
    /// </summary>
    private static byte[] Damage(byte[] good, string damage)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "header only":
                return good[..24];
            case "half":
                return good[..(good.Length / 2)];
            case "last byte missing":
                return good[..^1];
            case "appended twice":
                // The start is a complete, valid bundle, so only the surplus bytes after it can
                // give this one away.
                return [.. good, .. good];
            case "flipped asset byte":
                var copy = (byte[])good.Clone();
                // Flips one bit and keeps the length, so a length check cannot find it; the
                // content itself has to be verified.
                copy[good.Length - 40] ^= 0x20;
                return copy;
            case "foreign image":
                return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. new byte[64]];
            default:
                return "DCBUNDLE is what this text starts with, but it is no bundle at all."u8.ToArray();
        }
    }
}
