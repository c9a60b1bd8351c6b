using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace DinoCare.Server.Content;

/// <summary>The content folder: its catalogue, the files in it and their MD5s. The MD5 of a file is computed
/// once per path, size and modification time, never per request.</summary>
internal sealed class ContentLibrary
{
    private readonly ConcurrentDictionary<string, Digest> _digests = new(StringComparer.Ordinal);

    private ContentLibrary(string root, ContentCatalogue catalogue)
    {
        Root = root;
        Catalogue = catalogue;
        Kinds = catalogue.Kinds.ToDictionary(k => k.Id, StringComparer.Ordinal);
        Treats = catalogue.Props.Where(p => p.Kind == CatalogueProp.Treat).ToDictionary(p => p.Id, StringComparer.Ordinal);
        Toys = catalogue.Props.Where(p => p.Kind == CatalogueProp.Toy).ToDictionary(p => p.Id, StringComparer.Ordinal);
        MiniGames = catalogue.MiniGames.ToDictionary(m => m.Id, StringComparer.Ordinal);
    }

    /// <summary>The folder's full path, ending in a separator.</summary>
    public string Root { get; }
    public ContentCatalogue Catalogue { get; }
    public IReadOnlyDictionary<string, CatalogueKind> Kinds { get; }
    public IReadOnlyDictionary<string, CatalogueProp> Treats { get; }
    public IReadOnlyDictionary<string, CatalogueProp> Toys { get; }
    public IReadOnlyDictionary<string, CatalogueMiniGame> MiniGames { get; }

    /// <summary>Opens the folder's catalogue; a folder without one gets the test catalogue.</summary>
    public static ContentLibrary Open(string folder, out bool madeTestCatalogue)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var path = Path.Combine(root, ContentCatalogue.FileName);
        madeTestCatalogue = !File.Exists(path);
        return new ContentLibrary(root, madeTestCatalogue ? TestCatalogue.Write(root) : ContentCatalogue.Read(path));
    }

    /// <summary>The files the catalogue names that are missing or of another size than it says.</summary>
    public IEnumerable<string> FindMismatches()
    {
        var files = Catalogue.Scenes.Select(s => s.File).Concat(Catalogue.Kinds.Select(k => k.File))
            .Concat(Catalogue.Props.Select(p => p.File)).Concat(Catalogue.MiniGames.Select(m => m.File));
        foreach (var file in files.DistinctBy(f => f.Path))
        {
            var info = Resolve(file.Path);
            if (info is null || info.Length != file.Size)
            {
                yield return file.Path;
            }
        }
    }

    /// <summary>The regular file at <paramref name="relativePath"/> inside the folder, or null when there is none
    /// or the path would leave the folder (parent segments, absolute paths, symbolic links).</summary>
    public FileInfo? Resolve(string relativePath)
    {
        if (relativePath.Length == 0 || relativePath.Contains('\\') || relativePath.Contains('\0') || relativePath[0] == '/')
        {
            return null;
        }
        var segments = relativePath.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".."))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root, StringComparison.Ordinal))
        {
            return null;
        }
        var walked = Root;
        foreach (var segment in segments)
        {
            walked = Path.Combine(walked, segment);
            if (!Path.Exists(walked) || (File.GetAttributes(walked) & FileAttributes.ReparsePoint) != 0)
            {
                return null;
            }
        }
        var info = new FileInfo(full);
        return info.Exists ? info : null;
    }

    /// <summary>The file's MD5 as 32 lowercase hexadecimal digits.</summary>
    public Task<string> Md5Async(FileInfo file)
    {
        var key = file.FullName;
        var size = file.Length;
        var mtime = file.LastWriteTimeUtc;
        if (_digests.TryGetValue(key, out var digest) && digest.Size == size && digest.Mtime == mtime && !digest.Md5.IsFaulted)
        {
            return digest.Md5;
        }
        var fresh = new Digest(size, mtime, ComputeAsync(key));
        _digests[key] = fresh;
        return fresh.Md5;
    }

    private static async Task<string> ComputeAsync(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16,
            FileOptions.Asynchronous | FileOptions.SequentialScan);
        return Convert.ToHexStringLower(await MD5.HashDataAsync(stream));
    }

    private sealed record Digest(long Size, DateTime Mtime, Task<string> Md5);
}
