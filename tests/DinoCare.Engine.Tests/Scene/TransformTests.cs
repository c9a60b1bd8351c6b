/*
 * Checks the transform hierarchy and the rotation helper it is used with: world values derived
 * through parents, reparenting, path lookup and look rotation. Tests place objects in a headless
 * runtime, read back positions and directions, and compare them through AssertNear, since
 * rotations bring rounding errors. No frame is stepped, so the values must be right as soon as
 * they are read.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private const float Eps = 1e-4f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void World_values_follow_the_parent_chain_and_points_round_trip()
    {
        var parent = new SceneObject("P", _host.Runtime).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.CreateChild("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90° turns local +Z onto world +X; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        // The factors of 2 cancel out, so this compares the inverse-transformed point with the
        // child's local position.
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 2f * 2f / 2f * 2f);
        AssertNear(child.Position, parent.TransformPoint(child.LocalPosition));
        // The result has length 1 although the parent's scale is 2: directions are rotated but not
        // scaled.
        AssertNear(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        parent.LocalPosition = Vector3.Zero; // the child's cached world matrix must follow
        AssertNear(new Vector3(2, 0, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_values(bool keepWorld)
    {
        var a = new SceneObject("A", _host.Runtime).Transform;
        a.Position = new Vector3(5, 0, 0);
        // The new parent is both moved and turned, so keeping world values and keeping local
        // values lead to clearly different results.
        a.Rotation = MathUtil.FromEuler(0, 45, 0);
        var b = new SceneObject("B", _host.Runtime).Transform;
        b.Position = new Vector3(1, 2, 3);

        b.SetParent(a, keepWorld);
        if (keepWorld)
        {
            AssertNear(new Vector3(1, 2, 3), b.Position);
            // b had no rotation before, so its forward must remain +Z despite the parent's 45°
            // yaw.
            AssertNear(Vector3.UnitZ, b.Forward);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), b.LocalPosition);
            // With local values kept, (1, 2, 3) is now read in a's space, which moves b in the
            // world.
            AssertNear(a.TransformPoint(new Vector3(1, 2, 3)), b.Position);
        }
    }

    [Fact]
    public void Find_walks_a_relative_path_and_misses_cleanly()
    {
        var level = new SceneObject("Root", _host.Runtime).Transform;
        var door = SceneObject.CreateChild("Door", SceneObject.CreateChild("Level", level).Transform);
        var ani = SceneObject.CreateChild("Ani", door.Transform);
        Assert.Same(ani.Transform, level.Find("Level/Door/Ani"));
        Assert.Null(level.Find("Level/Gate/Ani"));
        // Here the path matches fully and then goes one level too deep, whereas the line before
        // fails in the middle.
        Assert.Null(level.Find("Level/Door/Ani/Deeper"));
        // The runtime's lookup starts with the root's own name, while Transform.Find starts below
        // the transform it is called on.
        Assert.Same(ani, _host.Runtime.Find("Root/Level/Door/Ani"));
        // A bare name also finds an object nested several levels down.
        Assert.Same(ani, _host.Runtime.Find("Ani"));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("A", _host.Runtime).Transform;
        var b = SceneObject.CreateChild("B", a).Transform;
        // Accepting this would make a its own ancestor and close the parent chain into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// The last case looks straight along the up vector, where the cross product of the two is zero
    /// and gives no right axis by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0.5, -1)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_points_forward_at_the_direction_with_up_kept_upright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(MathUtil.LocalRight, q);
        Assert.True(MathF.Abs(right.Y) < Eps, "right stays horizontal");
        // Fixes the handedness: for forward +Z and up +Y the cross product is -X, so that is where
        // local right must point.
        AssertNear(Vector3.Cross(dir, Vector3.Transform(Vector3.UnitY, q)), right);
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the test instead of slipping
    /// through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
}
