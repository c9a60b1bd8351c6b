namespace DinoCare.Engine.UI;

/// <summary>How the backend shades a UI element.</summary>
public enum UiMaterialKind
{
    /// <summary>Texture times colour.</summary>
    Default = 0,

    /// <summary>Texture times colour, turned to its luminance.</summary>
    Grey = 1,

    /// <summary>Texture blurred, times colour.</summary>
    Blur = 2,
}
