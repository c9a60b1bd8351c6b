namespace DinoCare.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A textured, coloured quad with four corners and their texture coordinates.</summary>
    Quad = 0,

    /// <summary>One glyph of a font face, rasterised by the backend at the size it covers in window pixels.</summary>
    Glyph = 1,
}
