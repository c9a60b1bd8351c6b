using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DinoCare.Bench;

/// <summary>CPU time used so far by the calling thread and by the whole process.</summary>
public static class CpuTime
{
    private const int ClockThreadCpuTimeLinux = 3;

    /// <summary>CPU time of the calling thread; null where the system does not tell it.</summary>
    public static TimeSpan? CurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return ClockGetTime(ClockThreadCpuTimeLinux, out var t) == 0
                ? TimeSpan.FromTicks((t.Seconds * TimeSpan.TicksPerSecond) + (t.Nanoseconds / 100))
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>CPU time of every thread of the process together.</summary>
    public static TimeSpan Process()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clockId, out TimeSpec value);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
