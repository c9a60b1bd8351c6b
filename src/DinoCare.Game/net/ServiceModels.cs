namespace DinoCare.Game;

/// <summary>An answer whose <c>data</c> is a <see cref="LoginModel"/>.</summary>
public sealed class LoginServiceModel : BaseModel
{
    public LoginModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="HomePageModel"/>.</summary>
public sealed class HomePageServiceModel : BaseModel
{
    public HomePageModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="CreateModel"/>.</summary>
public sealed class CreateServiceModel : BaseModel
{
    public CreateModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="ReleaseModel"/>.</summary>
public sealed class ReleaseServiceModel : BaseModel
{
    public ReleaseModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="BringBackModel"/>.</summary>
public sealed class BringBackServiceModel : BaseModel
{
    public BringBackModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="InteractModel"/>.</summary>
public sealed class InteractServiceModel : BaseModel
{
    public InteractModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="GetUserModel"/>.</summary>
public sealed class GetUserServiceModel : BaseModel
{
    public GetUserModel? data { get; set; }
}

/// <summary>An answer whose <c>data</c> is a <see cref="EditDinosaurNameModel"/>.</summary>
public sealed class EditDinosaurNameServiceModel : BaseModel
{
    public EditDinosaurNameModel? data { get; set; }
}
