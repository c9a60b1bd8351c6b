namespace DinoCare.Game;

/// <summary>
/// The visitor and the visitor's dinosaur; the released dinosaur while the server keeps it (an empty
/// <c>dinosaur_id</c> otherwise) and the Unix second until which it does (0 when none is kept); what time did to the
/// dinosaur while the visitor was away (absent unless the server saw an absence).
/// </summary>
public sealed class UserModel
{
    public string? id { get; set; }

    public string? user_id { get; set; }

    public string? uuid { get; set; }

    public string? open_id { get; set; }

    public string? union_id { get; set; }

    public string? nick_name { get; set; }

    public string? real_name { get; set; }

    public int gender { get; set; }

    public string? language { get; set; }

    public string? city { get; set; }

    public string? province { get; set; }

    public string? country { get; set; }

    public string? avatar_url { get; set; }

    public string? mobile { get; set; }

    public string? mobile_country_code { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    public long ciam_ctime { get; set; }

    public UserDinosaurModel? user_dinosaur { get; set; }

    public UserDinosaurModel? released_dinosaur { get; set; }

    public long released_until { get; set; }

    public AwayModel? away { get; set; }
}
