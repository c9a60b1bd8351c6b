namespace DinoCare.Engine.Content;

/// <summary>
/// One type of asset that stores and bundles can hold: its name in bundle manifests, the engine type it
/// loads as, the formats (file endings) it reads, how to read it and, for bundles written from code, how
/// to write it. Later modules add kinds (sprites, clips, audio, fonts) with <see cref="AssetKinds.Register"/>.
/// </summary>
public sealed class AssetKind
{
    private readonly Func<string, bool> _acceptsFormat;
    private readonly Func<AssetData, IAssetResolver, object> _decode;
    private readonly Func<object, IAssetNamer, EncodedAsset>? _encode;

    /// <param name="name">The kind's name in bundle manifests, e.g. "mesh".</param>
    /// <param name="assetType">The type an asset of this kind loads as; one kind per type.</param>
    /// <param name="acceptsFormat">Whether a stored format (file ending without the dot, e.g. "png") is one this kind reads.</param>
    /// <param name="decode">Reads one asset; throws on bad data. Runs on the main thread.</param>
    /// <param name="encode">Writes one asset for a bundle; null when assets of this kind are only added already encoded.</param>
    public AssetKind(
        string name,
        Type assetType,
        Func<string, bool> acceptsFormat,
        Func<AssetData, IAssetResolver, object> decode,
        Func<object, IAssetNamer, EncodedAsset>? encode = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(acceptsFormat);
        ArgumentNullException.ThrowIfNull(decode);
        Name = name;
        AssetType = assetType;
        _acceptsFormat = acceptsFormat;
        _decode = decode;
        _encode = encode;
    }

    public string Name { get; }

    public Type AssetType { get; }

    /// <summary>True when assets of this kind can be written from their instances.</summary>
    public bool CanEncode => _encode != null;

    public bool AcceptsFormat(string format) => _acceptsFormat(format);

    /// <summary>Reads an asset; the result is an instance of <see cref="AssetType"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid asset of this kind.</exception>
    /// <exception cref="TemplateLoadException">A template, or a template it refers to, is not valid.</exception>
    public object Decode(AssetData data, IAssetResolver resolver)
    {
        object asset;
        try
        {
            asset = _decode(data, resolver);
        }
        catch (Exception e) when (e is not (InvalidDataException or TemplateLoadException or OutOfMemoryException))
        {
            // Stored data is outside input: whatever a reader throws on it is reported as bad data.
            throw new InvalidDataException(e.Message, e);
        }

        if (!AssetType.IsInstanceOfType(asset))
        {
            throw new InvalidDataException($"The {Name} reader returned {asset.GetType().Name}, not {AssetType.Name}.");
        }

        return asset;
    }

    /// <summary>Writes an asset; names the assets it refers to through <paramref name="names"/>.</summary>
    public EncodedAsset Encode(object asset, IAssetNamer names) =>
        _encode != null ? _encode(asset, names) : throw new InvalidOperationException($"Assets of kind '{Name}' are added already encoded.");

    public override string ToString() => Name;
}
