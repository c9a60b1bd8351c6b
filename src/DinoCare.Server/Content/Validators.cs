using System.Globalization;

namespace DinoCare.Server.Content;

/// <summary>Conditional requests against a file's validators, its entity tag (the quoted MD5) and its time of
/// change: "If-None-Match" (a list of tags or "*", compared weakly) and "If-Range" (a tag, compared strongly,
/// or the file's exact Last-Modified date).</summary>
internal static class Validators
{
    /// <summary>True when "If-None-Match" names the file's tag or is "*": the client already has these bytes.</summary>
    public static bool NoneMatchHits(string? header, string etag)
    {
        if (string.IsNullOrWhiteSpace(header))
        {
            return false;
        }
        foreach (var part in header.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var tag = part.StartsWith("W/", StringComparison.Ordinal) ? part[2..] : part;
            if (tag == "*" || string.Equals(tag, etag, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when a range may be served: no "If-Range", or one that still names the file's bytes.
    /// Otherwise the whole file is sent.</summary>
    public static bool RangeStillValid(string? header, string etag, DateTime lastModifiedUtc)
    {
        if (string.IsNullOrWhiteSpace(header))
        {
            return true;
        }
        var value = header.Trim();
        if (value.StartsWith('"') || value.StartsWith("W/", StringComparison.Ordinal))
        {
            // A weak tag never validates a range.
            return string.Equals(value, etag, StringComparison.Ordinal);
        }
        return DateTimeOffset.TryParseExact(value, "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
            && date.UtcDateTime == TruncateToSeconds(lastModifiedUtc);
    }

    /// <summary>Last-Modified as it is sent: whole seconds.</summary>
    public static DateTime TruncateToSeconds(DateTime utc) => new(utc.Ticks - (utc.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Utc);
}
