namespace DinoCare.Engine.Raylib;

/// <summary>
/// Whether the window is going to be drawn by a software rasteriser (Mesa's llvmpipe and the like), told
/// before it opens: the rasteriser is asked for by name, or (on Linux) there is no graphics device for it to
/// use. Such a rasteriser pays for each sample a pixel on the CPU, so <see cref="Antialiasing.Auto"/> leaves
/// multisampling off there, and textures there blend within their nearest mipmap level only.
/// </summary>
public static class SoftwareRendering
{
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
