using System.Numerics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// One entry of a canvas's draw list, in window pixels (origin top-left, y downwards), clipped to
/// <see cref="Clip"/>. A <see cref="UiDrawKind.Quad"/> has corners <see cref="P0"/> to <see cref="P3"/>
/// (bottom-left, top-left, top-right, bottom-right of the element; two may coincide for a triangle) with
/// texture coordinates <see cref="Uv0"/> to <see cref="Uv3"/> (0..1 from the texture's top-left); a null
/// texture means plain white. A <see cref="UiDrawKind.Glyph"/> has the pen point on the baseline in
/// <see cref="P0"/>, the window-pixel vectors of one layout unit along the line in <see cref="P1"/> and one
/// unit downwards in <see cref="P2"/>, the em size in layout units in <see cref="Size"/>, and the face and
/// code point to draw.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Texture2D? Texture,
    UiMaterial Material,
    Color Color,
    UiRect Clip,
    Vector2 P0,
    Vector2 P1,
    Vector2 P2,
    Vector2 P3,
    Vector2 Uv0,
    Vector2 Uv1,
    Vector2 Uv2,
    Vector2 Uv3,
    TrueTypeFont? Face,
    int CodePoint,
    float Size)
{
    /// <summary>For a glyph: the em size it covers in window pixels.</summary>
    public float PixelSize => Size * P1.Length();
}
