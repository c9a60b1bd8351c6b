namespace DinoCare.Engine.Content;

/// <summary>
/// Builds a bundle file from assets. References between the assets (a template's meshes and materials, a
/// material's texture, a template's inner templates) are written by name; an asset of the built-in store is
/// named with <see cref="Reference"/>. The same assets under the same names always give the same bytes,
/// whatever order they were added in.
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly AssetNames _names = new();
    private readonly Dictionary<(string Name, string Kind), object> _assets = [];
    private readonly Dictionary<(string Name, string Kind), EncodedAsset> _encoded = [];

    /// <summary>Adds <paramref name="asset"/> under <paramref name="name"/>; its kind follows from its type.</summary>
    /// <exception cref="ArgumentException">No asset kind loads as the asset's type.</exception>
    /// <exception cref="InvalidOperationException">The name is taken for that kind, or the asset already has another name.</exception>
    public AssetBundleWriter Add(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var kind = AssetKinds.ForType(asset.GetType()) ?? throw new ArgumentException($"No asset kind loads as {asset.GetType().Name}.", nameof(asset));
        var key = Key(name, kind);
        _names.Add(name, asset);
        _assets[key] = asset;
        return this;
    }

    /// <summary>Adds bytes already in <paramref name="format"/> (a PNG image, a sound, a model file) as an asset of <paramref name="kind"/>.</summary>
    public AssetBundleWriter AddEncoded(string name, AssetKind kind, string format, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentException.ThrowIfNullOrEmpty(format);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!kind.AcceptsFormat(format))
        {
            throw new ArgumentException($"Assets of kind '{kind.Name}' are not read from '{format}'.", nameof(format));
        }

        _encoded[Key(name, kind)] = new EncodedAsset(format, bytes);
        return this;
    }

    /// <summary>Names an asset that is not in the bundle but in the built-in store, so that templates and materials here can refer to it.</summary>
    public AssetBundleWriter Reference(object asset, string builtInPath)
    {
        _names.Add(builtInPath, asset);
        return this;
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        var entries = new List<(string Name, string Kind, string Format, byte[] Bytes)>();
        foreach (var ((name, kind), asset) in _assets)
        {
            var encoded = AssetKinds.ForType(asset.GetType())!.Encode(asset, _names);
            entries.Add((name, kind, encoded.Format, encoded.Bytes));
        }

        foreach (var ((name, kind), encoded) in _encoded)
        {
            entries.Add((name, kind, encoded.Format, encoded.Bytes));
        }

        entries.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Kind, b.Kind);
        });
        return AssetBundleFormat.Write(entries);
    }

    /// <summary>Writes the bundle to <paramref name="path"/> (replacing the file).</summary>
    public void WriteTo(string path) => File.WriteAllBytes(path, ToArray());

    private (string, string) Key(string name, AssetKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var key = (name, kind.Name);
        if (_assets.ContainsKey(key) || _encoded.ContainsKey(key))
        {
            throw new InvalidOperationException($"The bundle already has a {kind.Name} named '{name}'.");
        }

        return key;
    }
}
