using System.Collections.Concurrent;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>
/// Watches a data folder while the game runs and hashes every file the moment it appears under a content file's
/// name (created, or renamed into place), so that a damaged file installed even for a moment is seen, not only
/// one left at the end. Only names are watched (not writes), so the log's appends raise nothing.
/// </summary>
public sealed class InstallWatcher : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, string> _md5;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<string> _damaged = new();
    private readonly ConcurrentDictionary<string, int> _installed = new(StringComparer.Ordinal);
    private volatile string? _error;

    public InstallWatcher(string dataFolder, BuiltContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _folder = dataFolder;
        _md5 = content.AllFiles.ToDictionary(f => f.Id, f => f.Md5, StringComparer.Ordinal);
        Directory.CreateDirectory(dataFolder);
        _watcher = new FileSystemWatcher(dataFolder)
        {
            NotifyFilter = NotifyFilters.FileName,
            IncludeSubdirectories = false,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Created += (_, e) => Check(e.Name);
        _watcher.Renamed += (_, e) => Check(e.Name);
        _watcher.Error += (_, e) => _error = e.GetException().Message;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>How many times each content file was put in place whole.</summary>
    public IReadOnlyDictionary<string, int> Installed => _installed;

    /// <summary>Fails when a file under a content file's name ever held other bytes than the server copy's.</summary>
    public void AssertNothingDamagedSeen()
    {
        Assert.True(_error == null, "the folder watch missed events: " + _error);
        Assert.True(_damaged.IsEmpty, "damaged files were installed during the run:\n" + string.Join("\n", _damaged));
    }

    public void Dispose() => _watcher.Dispose();

    private void Check(string? name)
    {
        if (name == null || !_md5.TryGetValue(name, out var expected))
        {
            return;
        }

        var path = Path.Combine(_folder, name);
        string actual;
        long length;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = stream.Length;
            actual = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // gone again before it could be read (verification deleted it)
        }

        if (actual == expected)
        {
            _installed.AddOrUpdate(name, 1, (_, n) => n + 1);
        }
        else
        {
            _damaged.Enqueue($"{name}: {length} bytes, MD5 {actual}, not {expected}");
        }
    }
}
