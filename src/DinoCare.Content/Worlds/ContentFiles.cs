using System.Security.Cryptography;

namespace DinoCare.Content.Worlds;

/// <summary>Writes one output file and describes it for the builder's listing.</summary>
internal static class ContentFiles
{
    public static BuiltFile Write(string folder, string relativePath, byte[] bytes)
    {
        var path = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new BuiltFile(relativePath.Replace('\\', '/'), bytes.LongLength, Convert.ToHexStringLower(MD5.HashData(bytes)));
    }
}
