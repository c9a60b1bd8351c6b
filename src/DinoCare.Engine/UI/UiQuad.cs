using System.Numerics;

namespace DinoCare.Engine.UI;

/// <summary>
/// A quad of UI geometry in an element's local units (y up): corners bottom-left, top-left, top-right,
/// bottom-right (two may coincide for a triangle) and their texture coordinates (0..1 from the top-left).
/// </summary>
public readonly record struct UiQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3)
{
    /// <summary>An axis-aligned quad over <paramref name="rect"/> with texture rectangle <paramref name="uvMin"/>..<paramref name="uvMax"/> (uvMin is top-left).</summary>
    public static UiQuad Axis(UiRect rect, Vector2 uvMin, Vector2 uvMax) => new(
        new Vector2(rect.X, rect.Y),
        new Vector2(rect.X, rect.YMax),
        new Vector2(rect.XMax, rect.YMax),
        new Vector2(rect.XMax, rect.Y),
        new Vector2(uvMin.X, uvMax.Y),
        uvMin,
        new Vector2(uvMax.X, uvMin.Y),
        uvMax);

    /// <summary>A triangle as a quad whose last two corners coincide.</summary>
    public static UiQuad Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC) => new(a, b, c, c, uvA, uvB, uvC, uvC);
}
