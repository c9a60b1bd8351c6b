using System.Security.Cryptography;

namespace DinoCare.Server.Storage;

/// <summary>Record ids: 24 lowercase hexadecimal digits, like the ids the catalogue uses.</summary>
internal static class RecordIds
{
    private const int IdBytes = 12;

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));
}
