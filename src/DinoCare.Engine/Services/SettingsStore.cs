using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace DinoCare.Engine.Services;

/// <summary>
/// String and integer values by string key, kept across runs in one JSON file:
/// <c>{"strings":{"key":"value",...},"ints":{"key":1,...}}</c>. A key holds one value: setting a string
/// under a key that held an integer replaces the integer. Members other than "strings" and "ints" are
/// ignored when reading (and not written back).
/// </summary>
/// <remarks>
/// <para>Changes stay in memory and mark the store dirty; <see cref="FlushIfDirty"/> (the runtime calls it
/// once at the end of every frame) writes the whole file once, however many keys changed.</para>
/// <para>Writes are atomic: the file is written to "&lt;file&gt;.tmp" in the same folder, flushed to disk and
/// renamed over the old file, so after a crash at any moment the file holds either the complete old or
/// the complete new values. A leftover temp file is deleted on open, never read.</para>
/// <para>A file that cannot be parsed, has the wrong shape, holds text that is not Unicode (an invalid UTF-8
/// byte, a lone surrogate escape such as <c>"\uD800"</c>) or is over <see cref="MaxFileBytes"/> is moved aside as
/// "&lt;file&gt;.damaged-&lt;UTC time&gt;" with one error line, and the store starts empty.</para>
/// <para>A write that fails (disk full, folder gone) logs an error, keeps the values and leaves the store
/// dirty, so the next flush tries again; saving never throws for file errors. While writes keep failing
/// only the first failure is logged, and a later success says how many attempts failed.</para>
/// <para>Thread-safe, though the game uses it from the main thread.</para>
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    private const string StringsMember = "strings";
    private const string IntsMember = "ints";

    /// <summary>
    /// Largest settings file read, in bytes. The game keeps a few dozen short values (about 2 KB); a bigger
    /// file is damaged and is moved aside like any other.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly ILogSink? _log;
    private bool _dirty;
    private bool _disposed;
    private int _failedWrites;

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, reading the file when it exists.
    /// Lines about the file go to <paramref name="log"/> when given, else to <see cref="Log"/>.
    /// </summary>
    public SettingsStore(string filePath, ILogSink? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        TempPath = FilePath + ".tmp";
        _log = log;
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when values changed since the last successful write.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>Every key, in ordinal order (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = new List<string>(_strings.Count + _ints.Count);
                keys.AddRange(_strings.Keys);
                keys.AddRange(_ints.Keys);
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>The temp file a write goes through.</summary>
    internal string TempPath { get; }

    /// <summary>Number of completed writes of the file since the store was opened.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Called with the temp file's path after it is written and flushed, before the rename; a test
    /// throws from it to stand for a crash at that moment.
    /// </summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value it held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_strings.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _ints.Remove(key);
            _strings[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value it held.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_ints.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _strings.Remove(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>The string under <paramref name="key"/>; false when the key is absent or holds an integer.</summary>
    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _strings.TryGetValue(key, out value);
        }
    }

    /// <summary>The integer under <paramref name="key"/>; false when the key is absent or holds a string.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.TryGetValue(key, out value);
        }
    }

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _strings.ContainsKey(key) || _ints.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/>; returns false (and changes nothing) when it is absent.</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            var removed = _strings.Remove(key) | _ints.Remove(key);
            _dirty |= removed;
            return removed;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_strings.Count == 0 && _ints.Count == 0)
            {
                return;
            }

            _strings.Clear();
            _ints.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the file now (once), changed or not. Returns false when the write failed; the error is
    /// logged and the store stays dirty.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return Write();
        }
    }

    /// <summary>
    /// Writes the file once when values changed since the last successful write. Returns false when
    /// a write was needed and failed (logged; the store stays dirty and the next call tries again).
    /// </summary>
    public bool FlushIfDirty()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return !_dirty || Write();
        }
    }

    /// <summary>Writes pending changes, then closes the store; later changes throw.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_dirty)
            {
                Write();
            }

            _disposed = true;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void Report(LogLevel level, string message)
    {
        if (_log != null)
        {
            _log.Write(level, DateTime.UtcNow, message);
        }
        else
        {
            Log.Write(level, message);
        }
    }

    private void Load()
    {
        DeleteLeftoverTemp();

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            if (new FileInfo(FilePath).Length > MaxFileBytes)
            {
                MoveAside($"over {MaxFileBytes} bytes");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, $"cannot read the settings file {FilePath} ({e.Message}); starting with empty settings");
            return;
        }

        var problem = Parse(bytes);
        if (problem == null)
        {
            return;
        }

        _strings.Clear();
        _ints.Clear();
        MoveAside(problem);
    }

    private void DeleteLeftoverTemp()
    {
        try
        {
            if (File.Exists(TempPath))
            {
                // An interrupted write: the real file still holds the last complete save.
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"cannot remove the unfinished settings file {TempPath} ({e.Message})");
        }
    }

    /// <summary>Fills the dictionaries from the file's bytes; returns what is wrong, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            return ParseDocument(bytes);
        }
        catch (InvalidOperationException e)
        {
            // A name or value whose bytes or escapes are not Unicode text: the parser lets it through, reading it refuses.
            return "a text is not valid Unicode: " + e.Message;
        }
    }

    private string? ParseDocument(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {root.ValueKind}, not an object";
            }

            foreach (var member in root.EnumerateObject())
            {
                if (member.NameEquals(StringsMember))
                {
                    if (member.Value.ValueKind != JsonValueKind.Object)
                    {
                        return $"\"{StringsMember}\" is {member.Value.ValueKind}, not an object";
                    }

                    foreach (var entry in member.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            return $"the value of \"{entry.Name}\" in \"{StringsMember}\" is not a string";
                        }

                        if (!_strings.TryAdd(entry.Name, entry.Value.GetString()!))
                        {
                            return $"\"{entry.Name}\" appears twice";
                        }
                    }
                }
                else if (member.NameEquals(IntsMember))
                {
                    if (member.Value.ValueKind != JsonValueKind.Object)
                    {
                        return $"\"{IntsMember}\" is {member.Value.ValueKind}, not an object";
                    }

                    foreach (var entry in member.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var number))
                        {
                            return $"the value of \"{entry.Name}\" in \"{IntsMember}\" is not a 32-bit integer";
                        }

                        if (!_ints.TryAdd(entry.Name, number))
                        {
                            return $"\"{entry.Name}\" appears twice";
                        }
                    }
                }
            }

            foreach (var key in _strings.Keys)
            {
                if (_ints.ContainsKey(key))
                {
                    return $"\"{key}\" holds both a string and an integer";
                }
            }
        }

        return null;
    }

    private void MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(
                LogLevel.Error,
                $"the settings file {FilePath} is damaged ({problem}) and cannot be moved aside ({e.Message}); starting with empty settings");
            return;
        }

        Report(
            LogLevel.Error,
            $"the settings file {FilePath} is damaged ({problem}); moved it to {target} and starting with empty settings");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject(StringsMember);
            foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteStartObject(IntsMember);
            foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private bool Write()
    {
        var bytes = Serialize();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            AfterTempWritten?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            if (_failedWrites == 0)
            {
                Report(LogLevel.Error, $"cannot save the settings to {FilePath} ({e.Message}); will retry");
            }

            _failedWrites++;
            return false;
        }

        WriteCount++;
        _dirty = false;
        if (_failedWrites > 0)
        {
            Report(LogLevel.Info, $"saved the settings to {FilePath} after {_failedWrites} failed attempts");
            _failedWrites = 0;
        }

        return true;
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write truncates it anyway.
        }
    }
}
