namespace DinoCare.Game;

/// <summary>Tells a write that failed for want of disk space from other file errors.</summary>
public static class DiskSpace
{
    private const int ENOSPC = 28; // Linux and macOS: no space left on device
    private const int EDQUOT_LINUX = 122; // disk quota exceeded
    private const int EDQUOT_MAC = 69;
    private const int ERROR_HANDLE_DISK_FULL = unchecked((int)0x80070027);
    private const int ERROR_DISK_FULL = unchecked((int)0x80070070);

    /// <summary>Whether <paramref name="e"/> says the disk (or the user's quota on it) is full.</summary>
    public static bool IsFull(Exception? e) =>
        e is IOException { HResult: ENOSPC or EDQUOT_LINUX or EDQUOT_MAC or ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL };
}
