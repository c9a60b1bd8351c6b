using System.Numerics;

namespace DinoCare.Content.Models;

/// <summary>One cross-section of a lofted part: its centre, half width (x), half height and an upward shift of the section.</summary>
internal readonly record struct Ring(Vector3 Center, float HalfWidth, float HalfHeight, float Lift = 0f)
{
    public Ring(float x, float y, float z, float halfWidth, float halfHeight)
        : this(new Vector3(x, y, z), halfWidth, halfHeight)
    {
    }
}
