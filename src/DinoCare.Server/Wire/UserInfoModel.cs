namespace DinoCare.Server.Wire;

/// <summary>The answer of create, release, interact and user info: the whole visitor record.</summary>
public sealed record UserInfoModel
{
    public UserModel Userinfo { get; init; } = new();
}
