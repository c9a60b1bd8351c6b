using System.Diagnostics.CodeAnalysis;

namespace DinoCare.Engine.Content;

/// <summary>
/// A two-way table of asset instances and names, usable both to write references (<see cref="IAssetNamer"/>)
/// and to read them back (<see cref="IAssetResolver"/>). Instances are compared by reference.
/// </summary>
public sealed class AssetNames : IAssetNamer, IAssetResolver
{
    private readonly Dictionary<object, string> _names = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Name, Type Type), object> _assets = [];

    /// <summary>Names <paramref name="asset"/>; one asset has one name, and a name holds one asset per type.</summary>
    public AssetNames Add(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (_names.TryGetValue(asset, out var existing) && existing != name)
        {
            throw new InvalidOperationException($"The asset is already named '{existing}'.");
        }

        var key = (name, asset.GetType());
        if (_assets.TryGetValue(key, out var other) && !ReferenceEquals(other, asset))
        {
            throw new InvalidOperationException($"Another {asset.GetType().Name} is already named '{name}'.");
        }

        _names[asset] = name;
        _assets[key] = asset;
        return this;
    }

    /// <inheritdoc />
    public string? NameOf(object asset) => _names.TryGetValue(asset, out var name) ? name : null;

    /// <inheritdoc />
    public object? Resolve(string name, Type assetType) => TryGet(name, assetType, out var asset) ? asset : null;

    private bool TryGet(string name, Type assetType, [NotNullWhen(true)] out object? asset) => _assets.TryGetValue((name, assetType), out asset);
}
