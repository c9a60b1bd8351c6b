namespace DinoCare.Engine.UI.Skeletal;

/// <summary>
/// The images a skeleton's slots name, by name. Shared by every graphic that uses it (an asset, like a
/// sprite), so copies of a template keep one set.
/// </summary>
public sealed class SkeletonImages
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SkeletonImages(IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        foreach (var sprite in sprites)
        {
            _sprites[sprite.Name] = sprite;
        }
    }

    public int Count => _sprites.Count;

    /// <summary>The sprite named <paramref name="name"/>, or null.</summary>
    public Sprite? Find(string? name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;
}
