namespace DinoCare.Game;

/// <summary>The login answer: the visitor id, the signing token and the visitor.</summary>
public sealed class LoginModel
{
    public string? user_id { get; set; }

    public string? token { get; set; }

    public string? ciam_user_token { get; set; }

    public long ctime { get; set; }

    public long expire { get; set; }

    public UserModel? user_info { get; set; }
}
