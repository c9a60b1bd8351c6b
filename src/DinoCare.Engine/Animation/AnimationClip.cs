namespace DinoCare.Engine.Animation;

/// <summary>
/// A named animation of a node hierarchy: node curves by relative path, a length in seconds and a wrap mode.
/// A clip is an asset: it is shared, unchanged, by every object that plays it; playback state lives in the
/// players.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<NodeCurve> _curves;

    /// <summary>
    /// Creates a clip. Without <paramref name="length"/> the clip lasts until its last key.
    /// </summary>
    /// <exception cref="ArgumentException">An empty name, a negative length, or two curves with the same path.</exception>
    public AnimationClip(string name, IEnumerable<NodeCurve> curves, float? length = null, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(curves);
        _curves = [.. curves];
        var paths = new HashSet<string>(StringComparer.Ordinal);
        float end = 0f;
        foreach (var c in _curves)
        {
            if (!paths.Add(c.Path))
            {
                throw new ArgumentException($"Clip '{name}' has two curves for '{c.Path}'.", nameof(curves));
            }

            end = MathF.Max(end, c.EndTime);
        }

        if (length is < 0f || (length.HasValue && !float.IsFinite(length.Value)))
        {
            throw new ArgumentException($"Clip '{name}' has an invalid length {length}.", nameof(length));
        }

        Name = name;
        Length = length ?? end;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>The clip's own wrap mode; Default plays once.</summary>
    public WrapMode WrapMode { get; }

    /// <summary>The node curves in the order given.</summary>
    public IReadOnlyList<NodeCurve> Curves => _curves;

    /// <summary>The curve for <paramref name="path"/>, or null.</summary>
    public NodeCurve? FindCurve(string path)
    {
        foreach (var c in _curves)
        {
            if (c.Path == path)
            {
                return c;
            }
        }

        return null;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s, {WrapMode})";
}
