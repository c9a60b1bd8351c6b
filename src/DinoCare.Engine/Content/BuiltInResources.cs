using DinoCare.Engine.Threading;

namespace DinoCare.Engine.Content;

/// <summary>
/// The built-in resource store: the folder "Resources" shipped beside the executable, with the top folders
/// of <see cref="ResourceCategory"/>. An asset is addressed by its path without the file ending and by its
/// type, e.g. <c>Load&lt;TextAsset&gt;("Data/dinosaurs")</c> reads "Data/dinosaurs.json"; the type's
/// <see cref="AssetKind"/> says which endings count. Loaded assets are kept, so a second load returns the
/// same instance. Templates here may refer only to assets of this store.
/// <para>
/// A missing asset loads as null without a log line. A path that could leave the store (rooted, "..",
/// back-slashes) is refused: null and an error line. An asset that exists but cannot be read gives null and
/// one error line, and is tried again by the next load.
/// </para>
/// </summary>
public sealed class BuiltInResources : IAssetResolver
{
    /// <summary>The store's folder name beside the executable.</summary>
    public const string FolderName = "Resources";

    private static BuiltInResources? _default;

    private readonly Lock _gate = new();
    private readonly Dictionary<(AssetKind Kind, string Path), object> _loaded = [];
    private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(AssetKind Kind, string Path)> _reading = [];

    /// <summary>
    /// A store over <paramref name="rootFolder"/> and, after it, <paramref name="moreRoots"/>: a path is looked up
    /// in each folder in turn (folders need not exist: a load that finds nothing yields null). The committed
    /// files ship in the first folder; generated ones (tables, sounds, scenes) may sit in another.
    /// </summary>
    public BuiltInResources(string rootFolder, params string[] moreRoots)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        Roots = [RootFolder, .. moreRoots.Select(r => Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)))];
    }

    /// <summary>The store beside the executable, unless the host has set another with <see cref="SetDefault"/>.</summary>
    public static BuiltInResources Default
    {
        get
        {
            var d = Volatile.Read(ref _default);
            if (d != null)
            {
                return d;
            }

            Interlocked.CompareExchange(ref _default, new BuiltInResources(Path.Combine(AppContext.BaseDirectory, FolderName)), null);
            return _default!;
        }
    }

    /// <summary>The first folder, where the committed files are.</summary>
    public string RootFolder { get; }

    /// <summary>Every folder looked in, in order.</summary>
    public IReadOnlyList<string> Roots { get; }

    /// <summary>Makes <paramref name="store"/> the default store; call before the game loads anything.</summary>
    public static void SetDefault(BuiltInResources store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref _default, store);
    }

    /// <summary>"UI/", "Model/", "Sprite/", "Sound/", "Data/", "Material/", "Fonts/", "Scenes/"; "" for any other value.</summary>
    public static string PrefixOf(ResourceCategory category) => category switch
    {
        ResourceCategory.UI => "UI/",
        ResourceCategory.Model => "Model/",
        ResourceCategory.Sprite => "Sprite/",
        ResourceCategory.Sound => "Sound/",
        ResourceCategory.Data => "Data/",
        ResourceCategory.Material => "Material/",
        ResourceCategory.Font => "Fonts/",
        ResourceCategory.Scene => "Scenes/",
        _ => "",
    };

    /// <summary>The asset at <paramref name="path"/> (no file ending) as a <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string path)
        where T : class => Load(path, AssetKinds.Of<T>()) as T;

    /// <summary>The asset <paramref name="name"/> in the folder of <paramref name="category"/>, or null.</summary>
    public T? Load<T>(ResourceCategory category, string name)
        where T : class => Load<T>(PrefixOf(category) + name);

    /// <summary>The asset at <paramref name="path"/> as an asset of <paramref name="kind"/>, or null.</summary>
    public object? Load(string path, AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        try
        {
            return LoadCore(path, kind);
        }
        catch (Exception e) when (e is InvalidDataException or TemplateLoadException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Built-in {kind.Name} '{path}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads across frames: the file is read on a worker thread and the asset is made and delivered on the
    /// main thread of <paramref name="queue"/>, in a later frame. The result is null when
    /// <see cref="Load{T}(string)"/> would give null.
    /// </summary>
    public Operation<T?> LoadAsync<T>(string path, MainThreadQueue queue)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(queue);
        var kind = AssetKinds.Of<T>();
        var op = new Operation<T?>(queue);
        lock (_gate)
        {
            if (path != null && _loaded.TryGetValue((kind, path), out var done))
            {
                op.Complete(done as T);
                return op;
            }
        }

        var file = FindFile(path, kind, out _);
        if (file == null)
        {
            op.Complete(null);
            return op;
        }

        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            try
            {
                bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Built-in {kind.Name} '{path}' cannot be read: {e.Message}");
            }

            queue.Post(() => op.Complete(bytes == null ? null : Load(path!, kind) as T));
        });
        return op;
    }

    /// <inheritdoc cref="LoadAsync{T}(string, MainThreadQueue)"/>
    public Operation<T?> LoadAsync<T>(ResourceCategory category, string name, MainThreadQueue queue)
        where T : class => LoadAsync<T>(PrefixOf(category) + name, queue);

    /// <summary>True when an asset of <paramref name="kind"/> is stored at <paramref name="path"/>.</summary>
    public bool Contains(string path, AssetKind kind) => FindFile(path, kind, out _) != null;

    /// <summary>The path an already loaded asset was loaded from, or null.</summary>
    public string? PathOf(object asset)
    {
        lock (_gate)
        {
            return _paths.TryGetValue(asset, out var path) ? path : null;
        }
    }

    /// <inheritdoc />
    object? IAssetResolver.Resolve(string name, Type assetType)
    {
        var kind = AssetKinds.ForType(assetType);
        return kind == null ? null : LoadCore(name, kind);
    }

    private object? LoadCore(string path, AssetKind kind)
    {
        lock (_gate)
        {
            if (path != null && _loaded.TryGetValue((kind, path), out var done))
            {
                return done;
            }
        }

        var file = FindFile(path, kind, out var format);
        if (file == null)
        {
            return null;
        }

        var key = (kind, path!);
        lock (_gate)
        {
            if (!_reading.Add(key))
            {
                throw new InvalidDataException($"'{path}' refers to itself through its references.");
            }
        }

        try
        {
            var bytes = File.ReadAllBytes(file);
            var asset = kind.Decode(new AssetData(path!, format!, bytes), this);
            lock (_gate)
            {
                if (_loaded.TryGetValue(key, out var raced))
                {
                    return raced;
                }

                _loaded[key] = asset;
                _paths.TryAdd(asset, path!);
            }

            return asset;
        }
        finally
        {
            lock (_gate)
            {
                _reading.Remove(key);
            }
        }
    }

    /// <summary>The file holding <paramref name="path"/> as <paramref name="kind"/>: the first by ordinal file name whose ending the kind reads.</summary>
    private string? FindFile(string? path, AssetKind kind, out string? format)
    {
        foreach (var root in Roots)
        {
            var found = FindFile(root, path, kind, out format);
            if (found != null || format == RefusedPath)
            {
                format = found == null ? null : format;
                return found;
            }
        }

        format = null;
        return null;
    }

    private const string RefusedPath = "\0refused";

    private static string? FindFile(string root, string? path, AssetKind kind, out string? format)
    {
        format = null;
        var full = ResourcePath.Resolve(root, path);
        if (full == null)
        {
            EngineLog.Error($"Built-in asset path refused: '{path}'.");
            format = RefusedPath;
            return null;
        }

        var folder = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileName(full) + ".";
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string? best = null;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (name.Length > stem.Length && name.StartsWith(stem, StringComparison.Ordinal) && kind.AcceptsFormat(name[stem.Length..]) &&
                (best == null || string.CompareOrdinal(name, Path.GetFileName(best)) < 0))
            {
                best = file;
            }
        }

        if (best != null)
        {
            format = Path.GetFileName(best)[stem.Length..];
        }

        return best;
    }
}
