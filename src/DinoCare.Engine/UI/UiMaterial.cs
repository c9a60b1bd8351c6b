namespace DinoCare.Engine.UI;

/// <summary>
/// A named shading for images and texts. The built-in ones are <see cref="Default"/>, <see cref="Grey"/>
/// ("ImageGray") and <see cref="Blur"/> ("FrontBlur"); <see cref="Find"/> looks them up by name.
/// </summary>
public sealed class UiMaterial
{
    /// <summary>Name of the grey material in the built-in store.</summary>
    public const string GreyName = "ImageGray";

    /// <summary>Name of the blur material in the built-in store.</summary>
    public const string BlurName = "FrontBlur";

    /// <summary>Blur radius of <see cref="Blur"/> in source texture pixels.</summary>
    public const float DefaultBlurRadiusPixels = 3f;

    public UiMaterial(string name, UiMaterialKind kind, float blurRadiusPixels = DefaultBlurRadiusPixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        BlurRadiusPixels = blurRadiusPixels;
    }

    public static UiMaterial Default { get; } = new("Default", UiMaterialKind.Default);

    public static UiMaterial Grey { get; } = new(GreyName, UiMaterialKind.Grey);

    public static UiMaterial Blur { get; } = new(BlurName, UiMaterialKind.Blur);

    public string Name { get; }

    public UiMaterialKind Kind { get; }

    /// <summary>For <see cref="UiMaterialKind.Blur"/>: the blur radius in source pixels.</summary>
    public float BlurRadiusPixels { get; }

    /// <summary>The built-in material named <paramref name="name"/>, or null.</summary>
    public static UiMaterial? Find(string? name) => name switch
    {
        GreyName => Grey,
        BlurName => Blur,
        "Default" or "" or null => Default,
        _ => null,
    };

    public override string ToString() => $"UiMaterial({Name})";
}
