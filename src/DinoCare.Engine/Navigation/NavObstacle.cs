using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// Something agents walk around. While active and enabled with <see cref="Carve"/> set, its ground outline
/// is cut out of every <see cref="NavArea"/> it overlaps from the next frame on, so that paths go around
/// it; moving or turning it cuts it again where it is. Without <see cref="Carve"/> agents only steer
/// round it, as round an agent that stands still.
/// </summary>
[Content.TemplateComponent("NavObstacle")]
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Circle;

    /// <summary>Centre of the outline in the object's local space (only x and z matter).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Circle radius in local units; scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Box edge lengths in local units (x and z are used), scaled with the object.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Cut the outline out of the walkable area.</summary>
    public bool Carve { get; set; } = true;

    /// <summary>The outline on the ground as it is now, from the object's world transform.</summary>
    internal NavFootprint Footprint()
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(Center, m);
        var ux = Vector3.TransformNormal(Vector3.UnitX, m);
        var uz = Vector3.TransformNormal(Vector3.UnitZ, m);
        var u = new Vector2(ux.X, ux.Z);
        var v = new Vector2(uz.X, uz.Z);
        float su = u.Length();
        float sv = v.Length();
        var centre = new Vector2(c.X, c.Z);
        if (Shape == NavObstacleShape.Circle)
        {
            return new NavFootprint(false, centre, Vector2.UnitX, Vector2.UnitY, Vector2.Zero, MathF.Abs(Radius) * MathF.Max(su, sv));
        }

        u = su > 1e-6f ? u / su : Vector2.UnitX;
        v = sv > 1e-6f ? v / sv : new Vector2(-u.Y, u.X);
        var half = new Vector2(MathF.Abs(Size.X) * su, MathF.Abs(Size.Z) * sv) * 0.5f;
        return new NavFootprint(true, centre, u, v, half, 0f);
    }

    protected internal override void OnEnable() => NavigationWorld.For(Runtime).Add(this);

    protected internal override void OnDisable() => NavigationWorld.For(Runtime).Remove(this);
}
