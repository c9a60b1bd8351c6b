using System.Security.Cryptography;

namespace DinoCare.Server.Identity;

/// <summary>The server secret: 32 random bytes made on first start and kept in a file only the server's
/// user can read or write. Several instances share it by sharing the file.</summary>
internal static class ServerSecret
{
    private const int SecretBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static byte[] LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            TryCreate(path);
        }
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
        var secret = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (secret.Length < SecretBytes)
        {
            throw new InvalidDataException($"The server secret in {path} is shorter than {SecretBytes} bytes.");
        }
        return secret;
    }

    private static void TryCreate(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        try
        {
            using var writer = new StreamWriter(path, options);
            writer.WriteLine(Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes)));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it first; theirs is the secret.
        }
    }
}
