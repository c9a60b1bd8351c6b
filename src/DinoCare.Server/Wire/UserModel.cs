namespace DinoCare.Server.Wire;

/// <summary>The visitor and the visitor's dinosaur; the released dinosaur while it is kept (empty otherwise) and the
/// second until which it is (0 when none is); what time did while the visitor was away (null unless the visitor was).</summary>
public sealed record UserModel
{
    public string Id { get; init; } = "";
    public string UserId { get; init; } = "";
    public string Uuid { get; init; } = "";
    public string OpenId { get; init; } = "";
    public string UnionId { get; init; } = "";
    public string NickName { get; init; } = "";
    public string RealName { get; init; } = "";
    public int Gender { get; init; }
    public string Language { get; init; } = "";
    public string City { get; init; } = "";
    public string Province { get; init; } = "";
    public string Country { get; init; } = "";
    public string AvatarUrl { get; init; } = "";
    public string Mobile { get; init; } = "";
    public string MobileCountryCode { get; init; } = "";
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public long CiamCtime { get; init; }
    public UserDinosaurModel UserDinosaur { get; init; } = new();
    public UserDinosaurModel ReleasedDinosaur { get; init; } = new();
    public long ReleasedUntil { get; init; }
    public AwayModel? Away { get; init; }
}
