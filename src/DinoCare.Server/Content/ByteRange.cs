using System.Globalization;

namespace DinoCare.Server.Content;

/// <summary>A "Range" header read against a file's length. One range is served; an end past the file is
/// clamped to its last byte; a start at or past the end is unsatisfiable. Anything else, several ranges
/// included, is ignored and the whole file is served.</summary>
internal readonly record struct ByteRange(ByteRangeKind Kind, long Start, long Length)
{
    private const string Unit = "bytes=";

    public static ByteRange Whole(long length) => new(ByteRangeKind.Whole, 0, length);

    public static ByteRange Parse(string? header, long length)
    {
        if (string.IsNullOrWhiteSpace(header) || !header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase)
            || header.Contains(','))
        {
            return Whole(length);
        }
        var rangeText = header.AsSpan(Unit.Length).Trim();
        var dash = rangeText.IndexOf('-');
        if (dash < 0)
        {
            return Whole(length);
        }
        var first = rangeText[..dash].Trim();
        var last = rangeText[(dash + 1)..].Trim();
        if (first.IsEmpty)
        {
            // "-N": the last N bytes.
            if (!TryNumber(last, out var suffix))
            {
                return Whole(length);
            }
            return suffix == 0 || length == 0
                ? Unsatisfiable(length)
                : new ByteRange(ByteRangeKind.Partial, Math.Max(0, length - suffix), Math.Min(suffix, length));
        }
        if (!TryNumber(first, out var start))
        {
            return Whole(length);
        }
        var end = length - 1;
        if (!last.IsEmpty)
        {
            if (!TryNumber(last, out var requestedEnd) || requestedEnd < start)
            {
                return Whole(length);
            }
            end = Math.Min(requestedEnd, length - 1);
        }
        return start >= length ? Unsatisfiable(length) : new ByteRange(ByteRangeKind.Partial, start, end - start + 1);
    }

    private static ByteRange Unsatisfiable(long length) => new(ByteRangeKind.Unsatisfiable, 0, length);

    private static bool TryNumber(ReadOnlySpan<char> text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
