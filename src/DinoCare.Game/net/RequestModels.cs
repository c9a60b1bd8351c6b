namespace DinoCare.Game;

/// <summary>Login body. Members are written in this order, named as the server reads them.</summary>
public sealed class LoginH
{
    public string user_id { get; set; } = "";
}

/// <summary>Create body; the name may be empty, the source says where the dinosaur is made ("lab" or "qr"). Members are written in this order, named as the server reads them.</summary>
public sealed class CreateH
{
    public string user_id { get; set; } = "";

    public string dinosaur_id { get; set; } = "";

    public string dinosaur_name { get; set; } = "";

    public string source { get; set; } = HttpHelper.SOURCE_LAB;
}

/// <summary>Release body. Members are written in this order, named as the server reads them.</summary>
public sealed class ReleaseH
{
    public string user_id { get; set; } = "";
}

/// <summary>Bring-back body. Members are written in this order, named as the server reads them.</summary>
public sealed class BringBackH
{
    public string user_id { get; set; } = "";
}

/// <summary>Interaction body: type 1 a treat eaten, 2 a toy played with, 3 a mini-game ended. Members are written in this order, named as the server reads them.</summary>
public sealed class InteractH
{
    public string user_id { get; set; } = "";

    public int type { get; set; }

    public string interactive_id { get; set; } = "";
}

/// <summary>Get-user body. Members are written in this order, named as the server reads them.</summary>
public sealed class GetUserH
{
    public string user_id { get; set; } = "";
}

/// <summary>Rename body. Members are written in this order, named as the server reads them.</summary>
public sealed class EditNickNameH
{
    public string user_id { get; set; } = "";

    public string dinosaur_name { get; set; } = "";
}
