using System.Globalization;
using DinoCare.Engine.Services;

namespace DinoCare.Deployment;

/// <summary>
/// A lock file held open for exclusive use (the file system's own lock, released by the system when the process
/// ends in any way), so that starts of the game on one data folder take turns at what they must not do together.
/// The file stays after release; it holds nothing.
/// </summary>
public sealed class FolderLock : IDisposable
{
    /// <summary>How long a start waits for another one before it gives up.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromMinutes(10);

    private const int SharingViolation = unchecked((int)0x80070020); // Windows
    private const int LockViolation = unchecked((int)0x80070021);
    private const int WouldBlockLinux = 11; // the lock is held: EWOULDBLOCK
    private const int WouldBlockMac = 35;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    private readonly FileStream _file;

    private FolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock <paramref name="path"/> (off the main thread), waiting while another process (or another taker in this one) holds it,
    /// at most <paramref name="patience"/> (<see cref="DefaultPatience"/> when null).
    /// </summary>
    /// <exception cref="IOException">Still held by another after the wait, or the file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static FolderLock Take(string path, string what, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? DefaultPatience);
        bool told = false;
        while (true)
        {
            if (TryTake(path) is { } taken)
            {
                return taken;
            }

            if (DateTime.UtcNow >= deadline)
            {
                throw new IOException($"another start of the game has held {path} for {(patience ?? DefaultPatience).TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
            }

            if (!told)
            {
                Log.Info($"{what}: waiting for another start of the game ({path})");
                told = true;
            }

            // The launch takes its locks on a worker (before the game's first frame), never on the main thread.
#pragma warning disable RS0030
            Thread.Sleep(Pause);
#pragma warning restore RS0030
        }
    }

    /// <summary>Takes the lock <paramref name="path"/> when no one holds it; null when another does.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public static FolderLock? TryTake(string path)
    {
        try
        {
            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="e"/> says another holder has the file open.</summary>
    public static bool IsHeld(IOException e) => e?.HResult is SharingViolation or LockViolation or WouldBlockLinux or WouldBlockMac;

    public void Dispose() => _file.Dispose();
}
