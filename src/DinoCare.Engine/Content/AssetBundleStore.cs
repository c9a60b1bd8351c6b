using DinoCare.Engine.Threading;

namespace DinoCare.Engine.Content;

/// <summary>
/// The downloaded bundles: the bundle named N is the file <see cref="Folder"/>/N (no ending, no sub-folder).
/// A bundle is opened once and then kept until the process ends, so deleting or rewriting its file later
/// changes nothing for this run; a new file under the same name is seen after a restart.
/// <para>
/// A missing file opens as null without a log line. A file that is not a bundle, or is truncated or damaged,
/// opens as null with one error line and leaves no entry behind, so a later open (after a new download)
/// tries again. A name that is not a plain file name is refused the same way. Two opens across frames that
/// overlap share one read; the cache ends with one entry and both get it. Main thread only.
/// </para>
/// </summary>
public sealed class AssetBundleStore
{
    private readonly Dictionary<string, AssetBundle> _open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Operation<AssetBundle?>> _opening = new(StringComparer.Ordinal);
    private readonly MainThreadQueue _queue;
    private readonly IAssetResolver? _builtIn;

    /// <param name="folder">Where bundle files are (normally the persistent-data folder).</param>
    /// <param name="queue">The main-thread queue that results across frames arrive through.</param>
    /// <param name="builtIn">Where references not found in a bundle are looked for; null for none.</param>
    public AssetBundleStore(string folder, MainThreadQueue queue, BuiltInResources? builtIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(queue);
        Folder = Path.GetFullPath(folder);
        _queue = queue;
        _builtIn = builtIn;
    }

    public string Folder { get; }

    /// <summary>The names of the bundles opened so far.</summary>
    public IReadOnlyCollection<string> OpenBundles => _open.Keys;

    /// <summary>The file of bundle <paramref name="bundleName"/>, or null when the name is not a plain file name.</summary>
    public string? PathOf(string bundleName) => ResourcePath.IsPlainFileName(bundleName) ? Path.Combine(Folder, bundleName) : null;

    /// <summary>Whether the bundle's file exists.</summary>
    public bool Exists(string bundleName) => PathOf(bundleName) is { } path && File.Exists(path);

    /// <summary>Whether the bundle has been opened (and so stays open).</summary>
    public bool IsOpen(string bundleName) => _open.ContainsKey(bundleName);

    /// <summary>The opened bundle, or null when it has not been opened.</summary>
    public AssetBundle? GetOpen(string bundleName) => _open.GetValueOrDefault(bundleName);

    /// <summary>Opens the bundle within the call (or returns it when open already); null when it cannot be opened.</summary>
    public AssetBundle? Open(string bundleName)
    {
        if (_open.TryGetValue(bundleName, out var bundle))
        {
            return bundle;
        }

        bundle = Read(bundleName, PathOf(bundleName), _builtIn);
        if (bundle != null)
        {
            _open[bundleName] = bundle;
        }

        return bundle;
    }

    /// <summary>
    /// Opens the bundle across frames: the file is read and checked on a worker thread, and the result arrives
    /// on the main thread in a later frame, the first one that starts after the read (null when it cannot be opened).
    /// </summary>
    public Operation<AssetBundle?> OpenAsync(string bundleName)
    {
        if (_opening.TryGetValue(bundleName, out var pending))
        {
            return pending;
        }

        var op = new Operation<AssetBundle?>(_queue);
        if (_open.TryGetValue(bundleName, out var open))
        {
            op.Complete(open);
            return op;
        }

        var path = PathOf(bundleName);
        var builtIn = _builtIn;
        _opening[bundleName] = op;
        _ = Task.Run(() =>
        {
            var read = Read(bundleName, path, builtIn);
            _queue.Post(() =>
            {
                // An open within the call may have finished first; the entry it made is the one kept.
                if (!_open.TryGetValue(bundleName, out var kept) && read != null)
                {
                    _open[bundleName] = kept = read;
                }

                _opening.Remove(bundleName);
                op.CompleteNow(kept);
            });
        });
        return op;
    }

    /// <summary>Opens the bundle within the call when needed and loads one asset from it; null when either fails.</summary>
    public T? Load<T>(string bundleName, string assetName)
        where T : class => Open(bundleName)?.Load<T>(assetName);

    /// <summary>Opens the bundle when needed and loads one asset, all across frames; the result arrives in a later frame.</summary>
    public Operation<T?> LoadAsync<T>(string bundleName, string assetName)
        where T : class
    {
        var kind = AssetKinds.Of<T>();
        if (_open.TryGetValue(bundleName, out var bundle))
        {
            return bundle.LoadAsync<T>(assetName, _queue);
        }

        var op = new Operation<T?>(_queue);
        OpenAsync(bundleName).Completed += opened => op.CompleteNow(opened.Result?.Load(assetName, kind) as T);
        return op;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> of an opened bundle; null when the bundle has not been opened (this never opens one).</summary>
    public T[]? LoadAll<T>(string bundleName)
        where T : class => _open.TryGetValue(bundleName, out var bundle) ? bundle.LoadAll<T>() : null;

    /// <summary>Deletes the bundle's file when it exists; an opened bundle stays open.</summary>
    public void Delete(string bundleName)
    {
        if (PathOf(bundleName) is { } path && File.Exists(path))
        {
            File.Delete(path);
        }
    }

    // Runs on the main thread or a worker; touches nothing of the store.
    private static AssetBundle? Read(string bundleName, string? path, IAssetResolver? builtIn)
    {
        if (path == null)
        {
            EngineLog.Error($"Bundle name refused: '{bundleName}'.");
            return null;
        }

        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > AssetBundleFormat.MaxFileBytes)
            {
                throw new InvalidDataException($"{info.Length} bytes; at most {AssetBundleFormat.MaxFileBytes} are opened");
            }

            return AssetBundle.FromBytes(bundleName, File.ReadAllBytes(path), builtIn);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Bundle '{bundleName}' cannot be opened: {e.Message}");
            return null;
        }
    }
}
