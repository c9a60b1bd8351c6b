using DinoCare.Engine.Content;

namespace DinoCare.Fuzz;

/// <summary>Valid files out of the content builder's output: every bundle's entries by format, the announcement pictures and the review models.</summary>
internal sealed class ContentSamples
{
    private readonly Dictionary<string, List<Sample>> _byFormat = new(StringComparer.Ordinal);

    public ContentSamples(string contentFolder)
    {
        foreach (var file in Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.AsSpan().StartsWith("DCBUNDLE"u8))
            {
                var bundle = AssetBundle.FromBytes(Path.GetFileName(file), bytes, null);
                foreach (var entry in bundle.Entries)
                {
                    Add(entry.Format, new Sample($"{bundle.Name}/{entry.Name}.{entry.Format}", bytes.AsSpan((int)entry.Offset, (int)entry.Length).ToArray(), bundle));
                }
            }
            else
            {
                Add(Path.GetExtension(file).TrimStart('.'), new Sample(Path.GetRelativePath(contentFolder, file), bytes));
            }
        }
    }

    /// <summary>Up to <paramref name="most"/> samples of <paramref name="format"/>, the smallest first (small inputs run more often).</summary>
    public IReadOnlyList<Sample> Of(string format, int most = int.MaxValue) =>
        _byFormat.TryGetValue(format, out var list) ? [.. list.OrderBy(s => s.Bytes.Length).ThenBy(s => s.Name, StringComparer.Ordinal).Take(most)] : [];

    private void Add(string format, Sample sample)
    {
        if (!_byFormat.TryGetValue(format, out var list))
        {
            _byFormat[format] = list = [];
        }

        list.Add(sample);
    }
}
