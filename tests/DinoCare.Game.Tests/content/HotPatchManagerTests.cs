/*
 * Checks how content items are chosen for download and verified, which ids may become file names,
 * how items are logged, how the manifest is built and how sizes are written. The stored
 * bookkeeping is the common state: each test writes it and any file through the fixture, then
 * calls HotPatchManager, and two tests pass the same items on to a HotPatchDownloader. xUnit
 * constructs the class anew for each case, so every case has its own fixture, released in Dispose.
 * The links only have to be present or absent, as these tests assert on lists, files and stored
 * text.
 */
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Content;

public sealed class HotPatchManagerTests : IDisposable
{
    private const int Size = 100;
    /// <summary>
    /// Has to match the text "1700000000" in the rows of States, which is how an unchanged item is
    /// set up; the stored 1600000000 is lower, so the server's copy counts as newer.
    /// </summary>
    private const long Time = 1_700_000_000;
    /// <summary>
    /// Compared only as text with the stored etag. The same value passes for 100 bytes, 99 bytes
    /// and no file at all, so the outcome does not depend on hashing the file.
    /// </summary>
    private const string Md5 = "0cc175b9c0f1b6a831c399e269772661";

    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// File on disk (-1 none, else its length), stored time, stored md5, stored etag; whether the item is selected
    /// for download, and whether verification after a pass deletes and queues it.
    /// </summary>
    public static TheoryData<string, int, string?, string?, string?, bool, bool> States => new()
    {
        { "nothing stored, no file", -1, null, null, null, true, false },
        { "nothing stored, file of the right length", Size, null, null, null, true, false },
        { "same time, right length, md5 equal to etag", Size, "1700000000", Md5, Md5, false, false },
        { "same time, file one byte short", Size - 1, "1700000000", Md5, Md5, true, false },
        { "same time, no file", -1, "1700000000", Md5, Md5, true, false },
        { "newer time on the server", Size, "1600000000", Md5, Md5, true, false },
        { "same time, md5 differs from etag", Size, "1700000000", Md5, "ffffffffffffffffffffffffffffffff", false, true },
        { "same time, etag absent", Size, "1700000000", Md5, null, false, true },
    };

    /// <summary>
    /// Selection looks at time and length, verification at md5 against etag, and the two are
    /// independent: the row one byte short is selected yet passes verification, while the row with
    /// a differing etag is not selected yet gets queued.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Selection_and_verification_follow_the_stored_bookkeeping(string state, int fileLength, string? time, string? md5, string? etag, bool selected, bool queued)
    {
        // The text only labels the case in the test output.
        _ = state;
        var item = new HotPatchItem("item7", "http://127.0.0.1:1/content/item7", Size, Time);
        var path = _fx.File("item7");
        if (fileLength >= 0)
        {
            System.IO.File.WriteAllBytes(path, new byte[fileLength]);
        }

        // The bare id is the key of the stored time; the two hashes use the id with a suffix. A
        // null leaves its key unsaved, which is how "nothing stored" is made.
        Store("item7", time);
        Store("item7_md5", md5);
        Store("item7_etag", etag);

        var items = new List<HotPatchItem> { item };
        var result = _fx.HotPatch.AddHotPatch(items);
        Assert.Equal(selected, result.Contains(item));
        // AddHotPatch returns its selection separately and must leave the list it was given whole,
        // because the downloader below is handed that list.
        Assert.Single(items);

        // Given all items rather than the selection, so that an item not selected for download is
        // still verified.
        var downloader = new HotPatchDownloader(_fx.Splash) { mHotPatchItemList = items };
        Assert.Equal(!queued, downloader.VerifyMD5());
        Assert.Equal(queued, downloader.mNeedHotPatchItemList.Contains(item));
        // Queuing also deletes the file. With nothing stored there is no md5 to compare, so an
        // existing file stays.
        Assert.Equal(fileLength >= 0 && !queued, System.IO.File.Exists(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_item_without_a_link_is_never_selected_or_verified(string? url)
    {
        var item = new HotPatchItem("item8", url, Size, Time);
        // An md5 without an etag is what queues the item in the last row of States, and no stored
        // time or file is what selects one in the first; here the missing link overrides both.
        Store("item8_md5", Md5);

        Assert.Empty(_fx.HotPatch.AddHotPatch([item]));
        var downloader = new HotPatchDownloader(_fx.Splash) { mHotPatchItemList = [item] };
        Assert.True(downloader.VerifyMD5());
    }

    /// <summary>
    /// The ids cover path steps, separators, a control character, the empty id, reserved names and
    /// the .part ending. Reserved names are refused in any letter case and with a trailing dot and
    /// space, which Windows drops from file names.
    /// </summary>
    [Theory]
    [InlineData("../settings.json")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("/etc")]
    [InlineData(":x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("bad\nname")]
    [InlineData("")]
    [InlineData("settings.json")]
    [InlineData("Settings.JSON")]
    [InlineData("settings.json.tmp")]
    [InlineData("settings.json. ")]
    [InlineData("profile.json")]
    [InlineData("profile.json.damaged")]
    [InlineData("profile.json.tmp")]
    [InlineData("profile.json.lock")]
    [InlineData("write-check.tmp")]
    [InlineData("dinocare.lock")]
    [InlineData("events.jsonl")]
    [InlineData("dinocare.log")]
    [InlineData("dinocare.prev.log")]
    [InlineData("server")]
    [InlineData("generated")]
    [InlineData("fine.part")]
    public void An_id_that_is_not_a_safe_file_name_is_skipped_with_an_error_line(string id)
    {
        // The valid second item shows that a refused id skips only itself and does not end the
        // pass.
        var items = new List<HotPatchItem> { new(id, "http://127.0.0.1:1/x", Size, Time), new("fine", "http://127.0.0.1:1/y", Size, Time) };

        var result = _fx.HotPatch.AddHotPatch(items);

        Assert.Equal(["fine"], result.Select(i => i.id));
        Assert.Single(_fx.Logs.Errors, e => e.StartsWith("#hotepatch error: item id refused", StringComparison.Ordinal));
        // Callers of GetLocalFilePath get null for the same ids, not an exception, so they have to
        // check the result.
        Assert.Null(HotPatchManager.GetLocalFilePath(id));
    }

    [Fact]
    public void The_log_lines_write_items_and_selections_as_the_games_json_does()
    {
        // Picked for what serializers differ on: non-ASCII text and a null link in the first item,
        // and in the second the characters &, < and >, which System.Text.Json escapes by default.
        var items = new List<HotPatchItem> { new("恐龙", null, 3, 4), new("R6B2", "http://127.0.0.1:1/R6B2?a=1&b=<2>", 5, 1_735_689_600) };

        // Fixes the property order, the unescaped id and that a null link is written, not left
        // out; the next two checks hold HotPatchJson to GameJson's output for an item and a list.
        Assert.Equal("{\"id\":\"恐龙\",\"url\":null,\"size\":3,\"time\":4}", HotPatchJson.Serialize(items[0]));
        Assert.Equal(GameJson.Serialize(items[1]), HotPatchJson.Serialize(items[1]));
        Assert.Equal(GameJson.Serialize(items), HotPatchJson.Serialize(items));
    }

    [Fact]
    public void An_id_of_more_than_128_characters_is_refused()
    {
        // The limit is inclusive: 128 characters still give a path, 129 give null.
        Assert.NotNull(HotPatchManager.GetLocalFilePath(new string('a', 128)));
        Assert.Null(HotPatchManager.GetLocalFilePath(new string('a', 129)));
    }

    [Fact]
    public void The_manifest_takes_the_release_scene_the_species_bundles_and_every_prop_and_mini_game_in_order()
    {
        var view = new SceneObject("View", _fx.Host.Runtime).AddComponent<UserView>();
        // Of the two scenes only world_r6b2 is expected, with its android link and size; the ios
        // values are set differently so that a mix-up would show.
        view.mSceneModels =
        [
            new SceneModel { id = "loading", name = "Loading", android_url = "u0", android_size = 1, mtime = 10 },
            new SceneModel { id = "world_r6b2", name = "R6B2", android_url = "u1", android_size = 2, mtime = 11, ios_url = "ios", ios_size = 99 },
        ];
        // Species bundles are listed under main_type, not id: k00 becomes "0" and k20 becomes "2",
        // while k01, the second of main_type 0 with sub_type 1, is left out.
        view.mDinosaurModels =
        [
            new DinosaurModel { id = "k00", main_type = "0", sub_type = "0", android_url = "u2", android_size = 3, mtime = 12 },
            new DinosaurModel { id = "k01", main_type = "0", sub_type = "1", android_url = "u3", android_size = 4, mtime = 13 },
            new DinosaurModel { id = "k20", main_type = "2", sub_type = "0", android_url = "u4", android_size = 5, mtime = 14 },
        ];
        view.mFoodModels = [new NurseryPropModel { id = "meat", android_url = "u5", android_size = 6, mtime = 15 }];
        // The empty link does not keep the toy out of the manifest; items without a link are
        // dropped later, by AddHotPatch.
        view.mToyModels = [new NurseryPropModel { id = "ball", android_url = "", android_size = 7, mtime = 16 }];
        view.mQteModels = [new QteModel { id = "qte_grab", android_url = "u6", android_size = 8, mtime = 17 }];

        var list = new List<HotPatchItem>();
        HotPatchManager.AddHotPatchItems(view, list);

        Assert.Equal(
            [("world_r6b2", "u1", 2, 11L), ("0", "u2", 3, 12L), ("2", "u4", 5, 14L), ("meat", "u5", 6, 15L), ("ball", "", 7, 16L), ("qte_grab", "u6", 8, 17L)],
            list.Select(i => (i.id, i.url, i.size, i.time)));

        // A home page without any of the lists adds nothing to what is there.
        var empty = new SceneObject("Empty", _fx.Host.Runtime).AddComponent<UserView>();
        HotPatchManager.AddHotPatchItems(empty, list);
        Assert.Equal(6, list.Count);
    }

    /// <summary>
    /// The unit is chosen from the exact size and only then is the number rounded: 1048575 is below
    /// 1M, so it gives 1023.999K, written "1024K" and not "1M". A value of 1.5 becomes 2, as 1536
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, "0K")]
    [InlineData(1536, "2K")]
    [InlineData(1048575, "1024K")]
    [InlineData(1048576, "1M")]
    [InlineData(1572864, "2M")]
    [InlineData(5242880, "5M")]
    [InlineData(1073741823, "1024M")]
    [InlineData(1073741824, "1G")]
    [InlineData(1610612736, "2G")]
    [InlineData(5368709120, "5G")]
    public void Size_text(long size, string text) => Assert.Equal(text, HotPatchManager.GetSizeText(size));

    private void Store(string key, string? value)
    {
        if (value != null)
        {
            _fx.Storage.Save(key, value);
        }
    }
}
