namespace DinoCare.Engine.Content;

/// <summary>
/// Checks asset paths before they touch the file system. Names can come from downloaded data, so a path is
/// refused unless it is relative, uses '/' between non-empty segments, has no "." or ".." segment, no
/// drive, wildcard or control character, and stays inside the store's folder.
/// </summary>
internal static class ResourcePath
{
    /// <summary>Longest accepted path, in characters.</summary>
    public const int MaxLength = 260;

    /// <summary>The full file-system path of <paramref name="path"/> below <paramref name="rootFull"/>, or null when refused.</summary>
    public static string? Resolve(string rootFull, string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxLength || path[0] == '/' || Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (char ch in path)
        {
            if (ch is '\\' or ':' or '*' or '?' || char.IsControl(ch))
            {
                return null;
            }
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(rootFull, path));
        return full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>True for a bundle name that is one plain file name (no folder, no dots-only name).</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxLength && name is not "." and not ".." &&
        name.IndexOfAny(['/', '\\', ':', '*', '?']) < 0 && !name.Any(char.IsControl);
}
