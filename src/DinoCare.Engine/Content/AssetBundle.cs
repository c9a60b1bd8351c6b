using DinoCare.Engine.Threading;

namespace DinoCare.Engine.Content;

/// <summary>
/// An opened bundle. The whole file was read and checked when it was opened and stays in memory, so the
/// bundle keeps serving every asset after its file is deleted or replaced. Assets are made on first load
/// and kept: loading the same name twice gives the same instance. References inside its templates and
/// materials are found in the bundle first, then in the built-in store. Main thread only.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private readonly byte[] _file;
    private readonly Dictionary<(string Name, string Kind), AssetBundleEntry> _byKey = [];
    private readonly Dictionary<(string Name, string Kind), object> _loaded = [];
    private readonly HashSet<(string Name, string Kind)> _reading = [];
    private readonly IAssetResolver? _fallback;

    private AssetBundle(string name, byte[] file, List<AssetBundleEntry> entries, IAssetResolver? fallback)
    {
        Name = name;
        _file = file;
        Entries = entries;
        _fallback = fallback;
        foreach (var e in entries)
        {
            _byKey[(e.Name, e.Kind)] = e;
        }
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string Name { get; }

    /// <summary>The manifest, sorted by name, then kind.</summary>
    public IReadOnlyList<AssetBundleEntry> Entries { get; }

    /// <summary>Size of the bundle file in bytes (all of it is held in memory).</summary>
    public long SizeBytes => _file.Length;

    /// <summary>Opens a bundle from a whole file's bytes.</summary>
    /// <param name="name">The bundle's name, for messages.</param>
    /// <param name="file">The bundle file; kept, not copied.</param>
    /// <param name="fallback">Where references not in the bundle are looked for (normally the built-in store).</param>
    /// <exception cref="InvalidDataException">Not a bundle, or truncated or damaged.</exception>
    public static AssetBundle FromBytes(string name, byte[] file, IAssetResolver? fallback) =>
        new(name, file, AssetBundleFormat.Read(file), fallback);

    /// <summary>True when the bundle lists an asset <paramref name="assetName"/> of <paramref name="kind"/>.</summary>
    public bool Contains(string assetName, AssetKind kind) => _byKey.ContainsKey((assetName, kind.Name));

    /// <summary>
    /// The asset <paramref name="assetName"/> as a <typeparamref name="T"/>, or null when the bundle has no such
    /// asset of that type. An asset that cannot be read gives null and one error line.
    /// </summary>
    public T? Load<T>(string assetName)
        where T : class => Load(assetName, AssetKinds.Of<T>()) as T;

    /// <summary>The asset <paramref name="assetName"/> of <paramref name="kind"/>, or null.</summary>
    public object? Load(string assetName, AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        try
        {
            return LoadCore(assetName, kind);
        }
        catch (Exception e) when (e is InvalidDataException or TemplateLoadException)
        {
            EngineLog.Error($"Bundle '{Name}': {kind.Name} '{assetName}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads across frames: the asset is made at the start of the next frame and delivered in that frame.</summary>
    public Operation<T?> LoadAsync<T>(string assetName, MainThreadQueue queue)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(queue);
        var kind = AssetKinds.Of<T>();
        var op = new Operation<T?>(queue);
        queue.Post(() => op.CompleteNow(Load(assetName, kind) as T));
        return op;
    }

    /// <summary>Every asset of type <typeparamref name="T"/>, in manifest order; assets that cannot be read are left out (and logged).</summary>
    public T[] LoadAll<T>()
        where T : class
    {
        var kind = AssetKinds.Of<T>();
        var all = new List<T>();
        foreach (var e in Entries)
        {
            if (e.Kind == kind.Name && Load(e.Name, kind) is T asset)
            {
                all.Add(asset);
            }
        }

        return [.. all];
    }

    /// <inheritdoc />
    object? IAssetResolver.Resolve(string name, Type assetType)
    {
        var kind = AssetKinds.ForType(assetType);
        if (kind == null)
        {
            return null;
        }

        return (_byKey.ContainsKey((name, kind.Name)) ? LoadCore(name, kind) : null) ?? _fallback?.Resolve(name, assetType);
    }

    private object? LoadCore(string assetName, AssetKind kind)
    {
        var key = (assetName, kind.Name);
        if (_loaded.TryGetValue(key, out var done))
        {
            return done;
        }

        if (!_byKey.TryGetValue(key, out var entry))
        {
            return null;
        }

        if (!_reading.Add(key))
        {
            throw new InvalidDataException($"'{assetName}' refers to itself through its references.");
        }

        try
        {
            var data = new AssetData(assetName, entry.Format, _file.AsMemory((int)entry.Offset, (int)entry.Length));
            var asset = kind.Decode(data, this);
            _loaded[key] = asset;
            return asset;
        }
        finally
        {
            _reading.Remove(key);
        }
    }
}
