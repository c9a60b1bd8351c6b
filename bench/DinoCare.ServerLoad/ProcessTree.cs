using System.Globalization;

namespace DinoCare.ServerLoad;

/// <summary>Processor time of a process and its children from /proc: a PostgreSQL postmaster with its
/// backends, an nginx master with its workers. Children that ended and were waited for count through the
/// parent's own total of them, so the sum only grows.</summary>
internal static class ProcessTree
{
    private static readonly double TicksPerSecond = 100;

    /// <summary>Seconds of processor time of <paramref name="root"/> and its living children; 0 when it is gone.</summary>
    public static double CpuSeconds(int root)
    {
        if (Stat(root) is not { } own)
        {
            return 0;
        }
        var ticks = own.Utime + own.Stime + own.Cutime + own.Cstime;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid != root
                && Stat(pid) is { } child && child.Parent == root)
            {
                ticks += child.Utime + child.Stime;
            }
        }
        return ticks / TicksPerSecond;
    }

    private static (int Parent, long Utime, long Stime, long Cutime, long Cstime)? Stat(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        // The command name is in parentheses and may hold spaces: the fields that follow start after the last ')'.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        long Field(int number) => long.Parse(fields[number - 3], CultureInfo.InvariantCulture);
        return ((int)Field(4), Field(14), Field(15), Field(16), Field(17));
    }
}
