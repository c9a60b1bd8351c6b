using System.Text;

namespace DinoCare.Window.Tests.Support;

/// <summary>Looks through every file of a folder tree for a text, as bytes (UTF-8), so binary files count too.</summary>
public static class DataFolderFiles
{
    /// <summary>The files under <paramref name="folder"/> whose bytes contain <paramref name="text"/>, relative to it.</summary>
    public static IReadOnlyList<string> Containing(string folder, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        return [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => File.ReadAllBytes(f).AsSpan().IndexOf(needle) >= 0)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))];
    }
}
