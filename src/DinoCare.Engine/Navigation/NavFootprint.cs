using System.Numerics;

namespace DinoCare.Engine.Navigation;

/// <summary>An obstacle's outline on the ground (XZ): a circle, or a rectangle turned by its axes.</summary>
internal readonly record struct NavFootprint(bool IsBox, Vector2 Centre, Vector2 AxisU, Vector2 AxisV, Vector2 Half, float Radius)
{
    /// <summary>Radius of the smallest circle around the centre that holds the footprint.</summary>
    public float BoundingRadius => IsBox ? Half.Length() : Radius;

    /// <summary>Distance from <paramref name="p"/> to the outline; negative inside.</summary>
    public float SignedDistance(Vector2 p)
    {
        var d = p - Centre;
        if (!IsBox)
        {
            return d.Length() - Radius;
        }

        var q = new Vector2(MathF.Abs(Vector2.Dot(d, AxisU)), MathF.Abs(Vector2.Dot(d, AxisV))) - Half;
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside;
    }

    /// <summary>The axis-aligned box around the footprint grown by <paramref name="margin"/>.</summary>
    public (Vector2 Min, Vector2 Max) Bounds(float margin)
    {
        Vector2 extent;
        if (IsBox)
        {
            extent = new Vector2(
                (MathF.Abs(AxisU.X) * Half.X) + (MathF.Abs(AxisV.X) * Half.Y),
                (MathF.Abs(AxisU.Y) * Half.X) + (MathF.Abs(AxisV.Y) * Half.Y));
        }
        else
        {
            extent = new Vector2(Radius);
        }

        extent += new Vector2(margin);
        return (Centre - extent, Centre + extent);
    }
}
