using System.Globalization;

namespace DinoCare.Host;

/// <summary>
/// Who the game is launched for and in what environment, as the host hands it over: the visitor, the host
/// token and its expiry (Unix seconds), the language (0 Chinese, else English), the grey-release flag, the
/// service status and the QR-code link the host was opened with.
/// </summary>
public sealed record HostIdentity
{
    /// <summary>The user information's field separator.</summary>
    public const char Separator = '|';

    /// <summary>What the token field shows in logs and the events file.</summary>
    public const string Mask = "***";

    /// <summary>The service status the host reports: the service is up.</summary>
    public const string StatusUp = "1";

    public required string UserId { get; init; }

    public required string Token { get; init; }

    public long ExpireTime { get; init; }

    public int Language { get; init; }

    public string AshEnv { get; init; } = "";

    public string ServerStatus { get; init; } = StatusUp;

    public string QrCode { get; init; } = "";

    /// <summary>
    /// The seven "|"-separated fields in the order the game reads them: visitor, token, expiry, language,
    /// grey-release flag, status, QR-code link.
    /// </summary>
    public string ToUserInfo() => Join(Token);

    /// <summary>The same string with the token replaced by <see cref="Mask"/>, for logs.</summary>
    public string ToMaskedUserInfo() => Join(Token.Length == 0 ? "" : Mask);

    /// <summary><paramref name="text"/> with every occurrence of the token replaced by <see cref="Mask"/>.</summary>
    public string MaskToken(string text) =>
        Token.Length == 0 ? text : text.Replace(Token, Mask, StringComparison.Ordinal);

    private string Join(string token) => string.Join(
        Separator,
        UserId,
        token,
        ExpireTime.ToString(CultureInfo.InvariantCulture),
        Language.ToString(CultureInfo.InvariantCulture),
        AshEnv,
        ServerStatus,
        QrCode);
}
