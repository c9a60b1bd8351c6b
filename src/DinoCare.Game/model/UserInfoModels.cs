namespace DinoCare.Game;

/// <summary>The create answer: the visitor's new record.</summary>
public sealed class CreateModel
{
    public UserModel? userinfo { get; set; }
}

/// <summary>The release answer: the visitor's new record.</summary>
public sealed class ReleaseModel
{
    public UserModel? userinfo { get; set; }
}

/// <summary>The bring-back answer: the visitor's new record, with the released dinosaur back.</summary>
public sealed class BringBackModel
{
    public UserModel? userinfo { get; set; }
}

/// <summary>The interaction answer: the visitor's new record.</summary>
public sealed class InteractModel
{
    public UserModel? userinfo { get; set; }
}

/// <summary>The get-user answer: the visitor's new record.</summary>
public sealed class GetUserModel
{
    public UserModel? userinfo { get; set; }
}
