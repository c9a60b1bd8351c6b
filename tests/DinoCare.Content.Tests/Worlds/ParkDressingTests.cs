/*
 * Checks the park world's decorations on templates built in memory, so no host runs and no frame
 * is stepped. One test walks every node of the park, the other looks only at the direct children
 * of two named groups. Both measure a part with WorldBox, which takes its mesh into world space,
 * and name a failing part by its Path from the root.
 */
using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using Xunit.Abstractions;

namespace DinoCare.Content.Tests.Worlds;

public sealed class ParkDressingTests(ITestOutputHelper output)
{
    /// <summary>Taller than this, a decoration on the meadow would hide a dinosaur's feet or look like something to walk round.</summary>
    private const float LowHeight = ParkDressing.MaxHeight;

    [Fact]
    public void Nothing_on_the_walkable_meadow_stands_tall_or_blocks_the_herd()
    {
        var park = WorldBundles.BuildTemplates()[WorldNames.Hud];
        int objects = 0;
        foreach (var node in All(park.Transform))
        {
            objects++;
            Assert.Null(node.SceneObject.GetComponent<NavObstacle>());
            // The obstacle check comes first, so nodes without a mesh and the ground itself are
            // still held to it; they are excused from the height check alone.
            if (node.SceneObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } || node.SceneObject.Name == "Ground")
            {
                continue;
            }

            var (min, max) = WorldBox(node, mesh);
            // WalkMin and WalkMax are two-dimensional, so their Y is compared with world z. The
            // comparisons are strict: a box that merely touches the edge does not count as over
            // the meadow.
            bool overMeadow = max.X > ParkWorld.WalkMin.X && min.X < ParkWorld.WalkMax.X && max.Z > ParkWorld.WalkMin.Y && min.Z < ParkWorld.WalkMax.Y;

            // Crowns of the trees at the ends may reach over the meadow; anything standing on it stays low.
            if (overMeadow && min.Y < LowHeight)
            {
                Assert.True(max.Y <= LowHeight, $"{Path(node)} stands {max.Y:0.00} m tall on the meadow");
            }
        }

        output.WriteLine($"park objects: {objects}");
    }

    [Theory]
    [InlineData("MeadowFlowers")]
    [InlineData("FrontBorder")]
    public void The_dressing_sits_on_the_ground_and_casts_no_shadow(string group)
    {
        var park = WorldBundles.BuildTemplates()[WorldNames.Hud];
        var parts = park.Transform.Find(group)!.Children;
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var renderer = part.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.False(renderer.CastShadows, Path(part));
            var (min, max) = WorldBox(part, renderer.Mesh!);
            // A part may sink up to 3 cm into the ground or float up to 5 mm above it.
            Assert.InRange(min.Y, -0.03f, 0.005f);
            Assert.True(max.Y <= ParkDressing.MaxHeight, $"{Path(part)} stands {max.Y:0.00} m tall");
        }
    }

    /// <summary>
    /// Transforms every vertex, not the corners of a local box, so a rotated part still gets a
    /// tight box. A mesh without positions gives min above max, which overlaps nothing.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(Transform node, Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var world = node.LocalToWorldMatrix;
        foreach (var p in mesh.Positions)
        {
            var w = Vector3.Transform(p, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return (min, max);
    }

    /// <summary>
    /// Walks depth first and lazily, each parent before its children, with the root included.
    /// </summary>
    private static IEnumerable<Transform> All(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var node in All(child))
            {
                yield return node;
            }
        }
    }

    private static string Path(Transform node) => node.Parent == null ? node.SceneObject.Name : Path(node.Parent) + "/" + node.SceneObject.Name;
}
