using System.Numerics;

namespace DinoCare.Engine.UI;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle that contains every point.</summary>
    public static readonly UiRect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>The rectangle from two corners in any order.</summary>
    public static UiRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when <paramref name="p"/> is inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public UiRect Intersect(UiRect other)
    {
        float x0 = Math.Max(X, other.X);
        float y0 = Math.Max(Y, other.Y);
        float x1 = Math.Min(XMax, other.XMax);
        float y1 = Math.Min(YMax, other.YMax);
        return new UiRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
