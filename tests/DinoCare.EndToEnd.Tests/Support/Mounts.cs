using System.Diagnostics;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>
/// Folders the tests mount for the file-system faults a player's machine has: a read-only folder and a small disk.
/// A process that may not mount (not the administrator, or a container without the right) gets a read-only folder
/// by its permissions instead, and no small disk (<see cref="SmallDiskFactAttribute"/> skips).
/// </summary>
public static class Mounts
{
    private static readonly Lazy<bool> CanMountLazy = new(() =>
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux())
        {
            return false;
        }

        using var probe = new TempFolder();
        if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe.Path) != 0)
        {
            return false;
        }

        return Run("umount", probe.Path) == 0;
    });

    /// <summary>Whether this process can mount a small disk (a size-limited tmpfs).</summary>
    public static bool CanMount => CanMountLazy.Value;

    /// <summary>Makes <paramref name="folder"/> read-only for this process until disposed: a read-only bind mount of itself, or its permissions.</summary>
    public static IDisposable ReadOnly(string folder)
    {
        if (CanMount)
        {
            Assert.Equal(0, Run("mount", "--bind", "-o", "ro", folder, folder));
            return new Undo(() => Run("umount", folder));
        }

        if (OperatingSystem.IsWindows())
        {
            var attributes = File.GetAttributes(folder);
            File.SetAttributes(folder, attributes | FileAttributes.ReadOnly);
            return new Undo(() => File.SetAttributes(folder, attributes));
        }

        return ByPermissions(folder);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static Undo ByPermissions(string folder)
    {
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(folder, mode));
    }

    /// <summary>Mounts an empty disk of <paramref name="bytes"/> on <paramref name="folder"/> until disposed.</summary>
    public static IDisposable SmallDisk(string folder, long bytes)
    {
        Directory.CreateDirectory(folder);
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", folder));
        return new Undo(() => Run("umount", "-l", folder));
    }

    /// <summary>Gives the disk mounted on <paramref name="folder"/> the size <paramref name="bytes"/>, keeping what it holds.</summary>
    public static void Resize(string folder, long bytes) =>
        Assert.Equal(0, Run("mount", "-o", "remount,size=" + bytes, folder));

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
