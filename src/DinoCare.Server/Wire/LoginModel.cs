namespace DinoCare.Server.Wire;

/// <summary>The login answer: the visitor, the signing token and its expiry (Unix seconds).</summary>
public sealed record LoginModel
{
    public string UserId { get; init; } = "";
    public string Token { get; init; } = "";
    public string CiamUserToken { get; init; } = "";
    public long Ctime { get; init; }
    public long Expire { get; init; }
    public UserModel UserInfo { get; init; } = new();
}
