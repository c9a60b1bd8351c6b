using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Whether the window is going to be drawn by a software rasteriser (Mesa's llvmpipe and the like), told
/// before it opens: the rasteriser is asked for by name, or (on Linux) there is no graphics device for it to
/// use. Such a rasteriser pays for each sample a pixel on the CPU, so <see cref="Antialiasing.Auto"/> leaves
/// multisampling off there, and textures there blend within their nearest mipmap level only.
/// </summary>
public static unsafe class SoftwareRendering
{
    /// <summary>
    /// Threads a software rasteriser is given unless its environment says otherwise: the frame's pixels are
    /// few enough that more threads spend more on waking and handing work over than they save (the park
    /// takes about a sixth less CPU a frame with six than with fifteen, at the same frames a second).
    /// </summary>
    public const int RasteriserThreads = 6;

    /// <summary>The environment variable through which Mesa's rasteriser takes its number of threads.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    private static readonly string[] SoftwareDrivers = ["llvmpipe", "softpipe", "swr", "lavapipe"];

    /// <summary>Whether the window is expected to be drawn in software (this machine, its environment).</summary>
    public static bool IsExpectedHere => IsExpected(Environment.GetEnvironmentVariable, HasGraphicsDevice());

    /// <summary>Whether the window will use four samples a pixel.</summary>
    public static bool UsesMultisampling(Antialiasing setting) => setting switch
    {
        Antialiasing.Off => false,
        Antialiasing.Multisample => true,
        _ => !IsExpectedHere,
    };

    /// <summary>True when the environment asks for a software rasteriser, or no graphics device is there.</summary>
    public static bool IsExpected(Func<string, string?> environment, bool hasGraphicsDevice)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (always is { Length: > 0 } && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        var driver = environment("GALLIUM_DRIVER");
        if (driver != null && SoftwareDrivers.Contains(driver.Trim(), StringComparer.OrdinalIgnoreCase))
        {
            return true;
        }

        return !hasGraphicsDevice;
    }

    /// <summary>
    /// The number of threads to give the software rasteriser, or null to leave it be: when one is expected and
    /// its variable is not set already, <see cref="RasteriserThreads"/> (at most the processor count).
    /// </summary>
    public static int? ThreadsToSet(Func<string, string?> environment, bool softwareExpected, int processors)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!softwareExpected || !string.IsNullOrEmpty(environment(ThreadsVariable)))
        {
            return null;
        }

        return Math.Clamp(processors, 1, RasteriserThreads);
    }

    /// <summary>
    /// Before the window opens: sets the rasteriser's thread count in the process's own environment (where
    /// the graphics library reads it) as <see cref="ThreadsToSet"/> says. Only on Linux; elsewhere nothing.
    /// </summary>
    public static void LimitRasteriserThreads()
    {
        if (!OperatingSystem.IsLinux()
            || ThreadsToSet(Environment.GetEnvironmentVariable, IsExpectedHere, Environment.ProcessorCount) is not { } threads)
        {
            return;
        }

        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var address))
        {
            return;
        }

        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)address;
        fixed (byte* name = Encoding.ASCII.GetBytes(ThreadsVariable + "\0"))
        fixed (byte* value = Encoding.ASCII.GetBytes(threads.ToString(CultureInfo.InvariantCulture) + "\0"))
        {
            setenv(name, value, 0);
        }
    }

    /// <summary>On Linux, whether a direct-rendering device is there; elsewhere, assumed.</summary>
    private static bool HasGraphicsDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
