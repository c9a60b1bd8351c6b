namespace DinoCare.Game;

/// <summary>The visitor and the visitor's dinosaur.</summary>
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
}
