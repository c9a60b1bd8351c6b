/*
 * Checks how SettingsStore keeps string and int settings in a JSON file in a temporary folder.
 * Most tests write through one store, close it so that its pending changes reach the disk, then
 * open a second store on the same path and compare what it reads. Others put a file in place
 * first, or make a write fail part way, and check what opening and flushing do then. One log sink
 * is shared by the stores within a test, so assertions on its entries cover every store opened up
 * to that point.
 */
using System.Text;
using System.Text.Json;
using DinoCare.Engine.Services;

namespace DinoCare.Engine.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test and each theory row and disposes it afterwards, so no
/// row sees files or log entries left by another.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    private string SettingsPath => _folder.File("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The constructor reads the file, so each call shows what is on disk at that moment. The
    /// caller owns the store: disposing it is what saves changes that were not flushed.
    /// </summary>
    private SettingsStore Open() => new(SettingsPath, _log);

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        // No Flush is called inside the block; the values reach the file only because Dispose
        // writes pending changes. The block must therefore end before the second store opens.
        using (var store = Open())
        {
            store.SetString("sound", "false");
            // Covers text outside ASCII plus the characters JSON has to escape: quotes, a
            // backslash, a newline and a tab.
            store.SetString("unicode", "恐龙 \"quoted\" \\ \n tab\t");
            store.SetString("empty", "");
            store.SetInt("language", 1);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
        }

        using var reopened = Open();
        Assert.True(reopened.TryGetString("sound", out var sound));
        Assert.Equal("false", sound);
        Assert.True(reopened.TryGetString("unicode", out var unicode));
        Assert.Equal("恐龙 \"quoted\" \\ \n tab\t", unicode);
        Assert.True(reopened.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.True(reopened.TryGetInt("language", out var language));
        Assert.Equal(1, language);
        Assert.True(reopened.TryGetInt("min", out var min));
        Assert.Equal(int.MinValue, min);
        Assert.True(reopened.TryGetInt("max", out var max));
        Assert.Equal(int.MaxValue, max);
        // Both kinds come back in one sorted list, not in the order they were set: "sound" was
        // stored first but is fifth here.
        Assert.Equal(["empty", "language", "max", "min", "sound", "unicode"], reopened.Keys);
        // Loading values does not count as changing them, so a store that has only been read has
        // nothing to save.
        Assert.False(reopened.IsDirty);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_file_has_one_object_of_strings_and_one_of_ints()
    {
        using (var store = Open())
        {
            store.SetString("sound", "true");
            store.SetInt("ftue_hud", 1);
        }

        // Parses the file without SettingsStore, so a change of layout fails here even if the
        // store could still read its own output.
        using var json = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal("true", json.RootElement.GetProperty("strings").GetProperty("sound").GetString());
        Assert.Equal(1, json.RootElement.GetProperty("ints").GetProperty("ftue_hud").GetInt32());
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_kind_are_not_found()
    {
        using var store = Open();
        store.SetString("name", "Rex");
        store.SetInt("count", 3);

        Assert.False(store.TryGetString("absent", out _));
        Assert.False(store.TryGetInt("absent", out _));
        Assert.False(store.HasKey("absent"));
        // A lookup of the wrong kind fails instead of converting or throwing, although HasKey
        // finds the key under either kind.
        Assert.False(store.TryGetInt("name", out _));
        Assert.False(store.TryGetString("count", out _));
        Assert.True(store.HasKey("name"));
        Assert.True(store.HasKey("count"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("Name"));
    }

    [Fact]
    public void A_key_holds_one_value_and_setting_the_other_kind_replaces_it()
    {
        using (var store = Open())
        {
            store.SetInt("key", 5);
            // The earlier int must be dropped, not just hidden: a file with one key in both
            // objects counts as damaged, so leaving it behind would lose every setting on the next
            // opening.
            store.SetString("key", "five");
        }

        using var reopened = Open();
        Assert.Equal(["key"], reopened.Keys);
        Assert.True(reopened.TryGetString("key", out var text));
        Assert.Equal("five", text);
        Assert.False(reopened.TryGetInt("key", out _));
    }

    [Fact]
    public void Delete_removes_one_key_and_the_removal_is_saved()
    {
        using (var store = Open())
        {
            store.SetString("a", "1");
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            // Saves first, so that the deletions below act on stored keys and IsDirty can only
            // come from them.
            store.Flush();

            Assert.True(store.Delete("a"));
            Assert.True(store.Delete("b"));
            // Delete reports whether the key was there, so a repeat gives false.
            Assert.False(store.Delete("b"));
            Assert.False(store.Delete("never"));
            Assert.True(store.IsDirty);
        }

        using var reopened = Open();
        Assert.Equal(["c"], reopened.Keys);
    }

    [Fact]
    public void DeleteAll_removes_every_key_and_the_removal_is_saved()
    {
        using (var store = Open())
        {
            store.SetString("a", "1");
            store.SetInt("b", 2);
            // With the keys already on disk, the reopened store can be empty only if DeleteAll
            // marked the store as changed and Dispose wrote that.
            store.Flush();
            store.DeleteAll();
            Assert.Empty(store.Keys);
            Assert.False(store.HasKey("a"));
        }

        using var reopened = Open();
        Assert.Empty(reopened.Keys);
    }

    [Fact]
    public void Many_changes_are_written_once_per_flush()
    {
        using var store = Open();
        var writesBefore = 0;
        // The hook runs once per write, after the temp file is written, and so counts writes
        // independently of WriteCount.
        store.AfterTempWritten = _ => writesBefore++;

        for (var i = 0; i < 200; i++)
        {
            store.SetInt("n" + i, i);
            store.SetString("s" + i, "v" + i);
        }

        store.Delete("n0");
        Assert.True(store.IsDirty);
        // True means that nothing failed, not that something was written: the call below with no
        // changes returns true as well.
        Assert.True(store.FlushIfDirty());
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, writesBefore);
        Assert.False(store.IsDirty);

        // A frame with no changes writes nothing.
        Assert.True(store.FlushIfDirty());
        Assert.Equal(1, store.WriteCount);

        // Setting values that are already stored is no change.
        store.SetInt("n1", 1);
        store.SetString("s1", "v1");
        store.Delete("n0");
        Assert.False(store.IsDirty);
        Assert.True(store.FlushIfDirty());
        Assert.Equal(1, store.WriteCount);

        store.SetInt("n1", 100);
        store.SetInt("n2", 200);
        Assert.True(store.FlushIfDirty());
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, writesBefore);
        // A finished write renames the temp file into place, so none is left over.
        Assert.False(File.Exists(store.TempPath));

        using var copy = new SettingsStore(SettingsPath, _log);
        // 200 ints and 200 strings, less the deleted "n0", make 399.
        Assert.Equal(399, copy.Keys.Count);
        Assert.True(copy.TryGetInt("n1", out var n1));
        Assert.Equal(100, n1);
    }

    [Fact]
    public void A_crash_between_writing_the_temp_file_and_the_rename_keeps_the_old_values()
    {
        var store = Open();
        store.SetString("sound", "true");
        store.SetInt("language", 0);
        store.Flush();

        store.SetString("sound", "false");
        store.SetInt("language", 1);
        string? tempText = null;
        // The hook runs after the temp file is complete and before it replaces the settings file.
        // Its exception passes out through Flush, whereas a failed file operation makes Flush
        // return false.
        store.AfterTempWritten = temp =>
        {
            tempText = File.ReadAllText(temp);
            throw new SimulatedCrashException();
        };
        Assert.Throws<SimulatedCrashException>(() => store.Flush());

        // The new values really reached the temp file before the "crash"; the store is abandoned
        // without being disposed, as a killed process would leave it.
        Assert.Contains("\"false\"", tempText, StringComparison.Ordinal);
        Assert.True(File.Exists(store.TempPath));

        using var reopened = Open();
        Assert.True(reopened.TryGetString("sound", out var sound));
        Assert.Equal("true", sound);
        Assert.True(reopened.TryGetInt("language", out var language));
        Assert.Equal(0, language);
        // Opening a store removes the leftover temp file, and the next assertion shows that this
        // is not logged as an error.
        Assert.False(File.Exists(reopened.TempPath));
        Assert.Empty(_log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void A_leftover_temp_file_is_never_read_even_without_a_real_file()
    {
        // The content is valid on purpose: if the store did read temp files, "sound" would turn up
        // among the keys.
        File.WriteAllText(SettingsPath + ".tmp", """{"strings":{"sound":"false"},"ints":{}}""");

        using var store = Open();
        Assert.Empty(store.Keys);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        // Opening a store with no file does not create one; only a write does.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_stays_dirty_and_a_later_flush_saves_them()
    {
        using var store = Open();
        store.SetString("sound", "false");

        // A folder where the temp file must go makes every write fail.
        Directory.CreateDirectory(store.TempPath);
        Assert.False(store.FlushIfDirty());
        Assert.False(store.FlushIfDirty());
        // The third failure in a row. The failures are counted across FlushIfDirty and Flush
        // alike, which gives the 3 in the message expected below.
        Assert.False(store.Flush());

        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.True(store.TryGetString("sound", out var kept));
        Assert.Equal("false", kept);
        Assert.False(File.Exists(SettingsPath));
        // Three failures leave a single error entry, so a caller that retries every frame does not
        // flood the log.
        var error = Assert.Single(_log.MessagesAt(LogLevel.Error));
        Assert.Contains(SettingsPath, error, StringComparison.Ordinal);

        Directory.Delete(store.TempPath);
        // The store retries by itself because it stayed dirty; the value is not set again. This
        // success logs the number of failed attempts.
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.Contains(_log.MessagesAt(LogLevel.Info), m => m.Contains("after 3 failed attempts", StringComparison.Ordinal));

        using var reopened = new SettingsStore(SettingsPath, _log);
        Assert.True(reopened.TryGetString("sound", out var saved));
        Assert.Equal("false", saved);
    }

    [Fact]
    public void A_missing_folder_is_created_on_save()
    {
        // Two folder levels are missing, so creating only the last one would not be enough.
        var path = Path.Combine(_folder.Path, "new", "deeper", "settings.json");
        using (var store = new SettingsStore(path, _log))
        {
            store.SetInt("x", 1);
        }

        using var reopened = new SettingsStore(path, _log);
        Assert.True(reopened.HasKey("x"));
    }

    [Fact]
    public void After_dispose_changes_throw_and_nothing_more_is_written()
    {
        var store = Open();
        store.SetInt("x", 1);
        store.Dispose();
        // A second Dispose is allowed and writes nothing, which the count of 1 below confirms.
        store.Dispose();

        Assert.Equal(1, store.WriteCount);
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("x", 2));
        Assert.Throws<ObjectDisposedException>(() => store.Flush());
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty file", "" },
        { "cut off mid-way", """{"strings":{"sound":"tr""" },
        { "not JSON", "sound=true" },
        { "array at the top", """[{"strings":{}}]""" },
        { "strings not an object", """{"strings":["sound"],"ints":{}}""" },
        { "ints not an object", """{"strings":{},"ints":null}""" },
        { "string value not a string", """{"strings":{"sound":true},"ints":{}}""" },
        { "int value a fraction", """{"strings":{},"ints":{"language":1.5}}""" },
        { "int value out of range", """{"strings":{},"ints":{"language":4294967296}}""" },
        { "int value a string", """{"strings":{},"ints":{"language":"1"}}""" },
        { "key in both", """{"strings":{"a":"1"},"ints":{"a":1}}""" },
        { "key twice", """{"strings":{"a":"1","a":"2"},"ints":{}}""" },
        { "trailing comma", """{"strings":{"a":"1",},"ints":{}}""" },
        { "lone surrogate escape in a value", """{"strings":{"name":"\uD800"},"ints":{}}""" },
        { "lone low surrogate escape in a value", """{"strings":{"name":"a\uDC00b"},"ints":{}}""" },
        { "lone surrogate escape in a key", """{"strings":{"\uD800":"x"},"ints":{}}""" },
        { "lone surrogate escape in an int's key", """{"strings":{},"ints":{"\uDBFF":1}}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_logged_once_as_an_error_and_the_store_starts_empty(string why, string content) =>
        AssertMovedAside(why, Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Given as bytes because encoding a C# string cannot produce malformed UTF-8. For example,
    /// 0xE6 opens a three-byte sequence, but only two bytes come before the closing quote. The last
    /// row is well-formed JSON, and its padding alone fills MaxFileBytes, so only its length can
    /// get it refused.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBytes => new()
    {
        { "invalid UTF-8 byte in a value", Spliced("{\"strings\":{\"name\":\"R", [0xFF], "x\"},\"ints\":{}}") },
        { "cut UTF-8 sequence in a value", Spliced("{\"strings\":{\"name\":\"", [0xE6, 0x81], "\"},\"ints\":{}}") },
        { "invalid UTF-8 byte in a key", Spliced("{\"strings\":{\"k", [0xC0, 0xAF], "\":\"x\"},\"ints\":{}}") },
        { "over the size limit", Spliced("{\"strings\":{\"pad\":\"" + new string('x', SettingsStore.MaxFileBytes), [], "\"},\"ints\":{}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void A_file_whose_text_is_not_unicode_or_too_long_is_moved_aside_like_any_damaged_file(string why, byte[] content) =>
        AssertMovedAside(why, content);

    private static byte[] Spliced(string before, byte[] raw, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. raw, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// Shared check for both damage theories: opens a store on the given bytes, checks the moved
    /// copy and the log, then saves and reopens to show that the path is usable again.
    /// </summary>
    private void AssertMovedAside(string why, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);

        using (var store = Open())
        {
            Assert.Empty(store.Keys);
            Assert.False(store.IsDirty);

            var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
            // Comparing bytes shows that the file was kept exactly, not decoded and written out
            // again.
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.False(File.Exists(SettingsPath));

            var entry = Assert.Single(_log.Entries);
            Assert.True(entry.Level == LogLevel.Error, why);
            Assert.Contains(aside, entry.Message, StringComparison.Ordinal);

            // Makes the store dirty, so that Dispose writes a fresh settings file at the path the
            // damaged one left.
            store.SetInt("language", 1);
        }

        // The store works normally afterwards and the damaged copy is left alone.
        using var reopened = Open();
        Assert.True(reopened.TryGetInt("language", out var language));
        Assert.Equal(1, language);
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        // Still the one entry from the first opening: reading the new file logs nothing.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(SettingsPath, "first");
        // Opening is enough to move the file aside, so the block has nothing to do.
        using (Open())
        {
        }

        File.WriteAllText(SettingsPath, "second");
        using (Open())
        {
        }

        // The contents are sorted because GetFiles promises no order. If the second move had
        // overwritten the first, only "second" would remain.
        var asides = Directory.GetFiles(_folder.Path, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], asides);
    }

    [Fact]
    public void Members_other_than_strings_and_ints_are_ignored()
    {
        // "ints" comes before "strings" here, with an unknown member between them, so the reader
        // may not depend on member order either.
        File.WriteAllText(SettingsPath, """{"ints":{"language":1},"comment":"hello","strings":{"sound":"true"}}""");

        using var store = Open();
        Assert.Equal(["language", "sound"], store.Keys);
        Assert.Empty(_log.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
    }

    /// <summary>
    /// A type of its own, because Assert.Throws demands the exact type: a real I/O error from the
    /// store cannot pass for the simulated crash.
    /// </summary>
    private sealed class SimulatedCrashException : Exception
    {
    }
}
