/*
 * Checks ray queries against colliders whose hit distances can be worked out by hand, then layer
 * masks, hit order, picking through a camera and the layer table. The single-shape cases go from a
 * table of names and distances through Build, which turns a name into one collider and one ray.
 * The other tests set out several colliders with Place and use the static queries. xUnit makes a
 * new instance for each case, so each starts with its own host and an empty scene.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using PhysicsQueries = DinoCare.Engine.Physics.Physics;

namespace DinoCare.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Wide enough for expected distances rounded to five decimals, such as 0.70711 for √½.
    /// </summary>
    private const float Eps = 1e-3f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One collider, one ray. Expected distances worked by hand from the shapes' world size:
    /// e.g. a unit box turned 45° about y shows its edge at √½ ≈ 0.7071 from its centre.
    /// </summary>
    public static TheoryData<string, float> Cases => new()
    {
        { "unit box, ray along +z from z=-5", 4.5f },
        { "box scaled 2 on x, turned 90 degrees about y: its long side faces the ray", 4f },
        { "unit box turned 45 degrees about y: the ray meets its edge", 5f - 0.70711f },
        { "box under a parent scaled 3 and moved 10 along x, ray at x=10", 5f - 1.5f },
        { "sphere radius 0.5 scaled 3, through the centre", 3.5f },
        { "sphere radius 0.5 scaled 3, ray 1 off the centre", 5f - 1.11803f },
        { "sphere with scale (1,4,2) takes the largest axis", 3f },
        { "upright capsule, ray from the side at mid height", 4.5f },
        { "upright capsule, ray from above meets the top cap", 4f },
        { "capsule along z scaled 2 on z, ray along its axis meets the tip", 3f },
        { "capsule along z scaled 2 on z, ray from the side near one end", 4.5f },
        { "upright capsule turned 90 degrees about z lies along x: ray from above", 4.5f },
        { "upright capsule turned 90 degrees about z lies along x: ray along x meets the tip", 4f },
        { "miss: ray beside the box", float.NaN },
        { "miss: ray pointing away from the sphere", float.NaN },
        { "miss: ray starting inside the box", float.NaN },
        { "miss: hit beyond the maximum distance", float.NaN },
    };

    /// <summary>
    /// The name is both the label of the case and the key that Build switches on, so the two texts
    /// must match exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_meets_each_shape_at_its_world_size_and_placement(string name, float expected)
    {
        var (ray, max) = Build(name);
        var hits = PhysicsWorld.For(_host.Runtime).RaycastAll(ray, max, Layers.AllLayers);
        // NaN marks a miss. It compares unequal even to itself, so it has to be tested with IsNaN.
        if (float.IsNaN(expected))
        {
            Assert.Empty(hits);
            return;
        }

        // Build adds just one collider, so a second hit would mean that the far side of the shape
        // is reported too.
        var hit = Assert.Single(hits);
        Assert.Equal(expected, hit.Distance, Eps);
        AssertNear(ray.GetPoint(expected), hit.Point);
        Assert.Equal(1f, hit.Normal.Length(), Eps);
        // A negative dot product means the normal points back against the ray, which rules out the
        // normal of an exit face.
        Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0f, "the normal faces the ray");
    }

    [Theory]
    [InlineData(new[] { "Entity", "Component" }, new[] { "near sphere", "middle box" })]
    [InlineData(new[] { "Component" }, new[] { "middle box" })]
    [InlineData(new[] { "Entity", "Component", "Default" }, new[] { "near sphere", "middle box", "far capsule" })]
    [InlineData(new[] { "Nothing" }, new string[0])]
    public void RaycastAll_returns_every_hit_on_the_masked_layers_nearest_first(string[] layers, string[] expected)
    {
        // Created farthest first, so the order can only come from sorting.
        Place<CapsuleCollider>("far capsule", new Vector3(0, 0, 8), Layers.Default);
        // With half a unit from centre to surface along z, the three active shapes are hit at 1.5,
        // 4.5 and 7.5.
        Place<BoxCollider>("middle box", new Vector3(0, 0, 5), Layers.Component);
        Place<SphereCollider>("near sphere", new Vector3(0, 0, 2), Layers.Entity);
        // This box and the next lie on the ray and on layers that the masks include, so only their
        // switched-off state can keep them out of the results.
        Place<BoxCollider>("disabled box", new Vector3(0, 0, 3), Layers.Entity).Enabled = false;
        Place<BoxCollider>("inactive box", new Vector3(0, 0, 4), Layers.Component).SceneObject.SetActive(false);

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The alias is needed because, inside this namespace, the plain name Physics means the
        // enclosing namespace and not the class.
        var hits = PhysicsQueries.RaycastAll(ray, float.PositiveInfinity, Layers.GetMask(layers));

        Assert.Equal(expected, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(hits.OrderBy(h => h.Distance).Select(h => h.Distance), hits.Select(h => h.Distance));
        // The single-hit query must agree with the list: false when the list is empty, otherwise
        // its first entry. The out value is read only after a hit.
        Assert.Equal(expected.Length > 0, PhysicsQueries.Raycast(ray, out var first, float.PositiveInfinity, Layers.GetMask(layers)));
        if (expected.Length > 0)
        {
            Assert.Equal(expected[0], first.SceneObject.Name);
        }
    }

    [Fact]
    public void A_ray_through_a_screen_point_picks_the_object_drawn_there()
    {
        var cam = new SceneObject("Camera", _host.Runtime).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Place<BoxCollider>("left", new Vector3(-3, 0, 0), Layers.Entity);
        Place<BoxCollider>("right", new Vector3(3, 0, 0), Layers.Entity);
        var mask = Layers.GetMask("Entity", "Component");

        // Projecting the box's centre and casting back through that pixel must return to the same
        // box, so the two camera conversions have to be inverses.
        var rightScreen = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        var hits = PhysicsQueries.RaycastAll(cam.ScreenPointToRay(new Vector2(rightScreen.X, rightScreen.Y)), float.PositiveInfinity, mask);
        Assert.Equal("right", Assert.Single(hits).SceneObject.Name);

        // The centre ray runs along x = 0, while the boxes cover 2.5 to 3.5 on either side, so it
        // passes between them.
        var middle = new Vector2(_host.Runtime.ScreenWidth / 2f, _host.Runtime.ScreenHeight / 2f);
        Assert.Empty(PhysicsQueries.RaycastAll(cam.ScreenPointToRay(middle), float.PositiveInfinity, mask));
    }

    [Fact]
    public void Layer_names_map_to_fixed_indices_and_masks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(8, Layers.NameToLayer("Entity"));
        Assert.Equal(9, Layers.NameToLayer("Component"));
        // Lookup is case-sensitive, and a name that is not found gives -1 instead of throwing.
        Assert.Equal(-1, Layers.NameToLayer("entity"));
        Assert.Equal(-1, Layers.NameToLayer(""));
        // The unknown name adds no bit, which leaves 256 + 512 = 768. Shifting by its index of -1
        // would instead set the top bit, since C# masks the shift count to 31.
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Entity", "Component", "Unknown"));
        Assert.Equal(0, Layers.GetMask());
        Assert.Equal("Component", Layers.LayerToName(9));
        Assert.Equal("", Layers.LayerToName(31));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Places the object before adding the collider and returns the collider, so a caller can
    /// disable it or reach its object in the same statement.
    /// </summary>
    private T Place<T>(string name, Vector3 position, int layer)
        where T : Collider, new()
    {
        var obj = new SceneObject(name, _host.Runtime) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Builds the scene for one named case and returns its ray and maximum distance. Most rays
    /// start 5 from the origin, so the expected distance is 5 less the shape's reach towards the
    /// ray.
    /// </summary>
    private (Ray Ray, float Max) Build(string name)
    {
        var obj = new SceneObject(name, _host.Runtime);
        var t = obj.Transform;
        var alongZ = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        switch (name)
        {
            case "unit box, ray along +z from z=-5":
                obj.AddComponent<BoxCollider>();
                return (alongZ, float.PositiveInfinity);
            case "box scaled 2 on x, turned 90 degrees about y: its long side faces the ray":
                t.LocalScale = new Vector3(2, 1, 1);
                // The quarter turn brings the scaled x axis onto z, where the half length is 1: 5
                // - 1 = 4. Scaling after the turn would leave 4.5.
                t.LocalRotation = MathUtil.FromEuler(0, 90, 0);
                obj.AddComponent<BoxCollider>();
                return (alongZ, float.PositiveInfinity);
            case "unit box turned 45 degrees about y: the ray meets its edge":
                t.LocalRotation = MathUtil.FromEuler(0, 45, 0);
                obj.AddComponent<BoxCollider>();
                // The edge is vertical, so a ray at height 0.2 meets it at the same distance as
                // one at mid height.
                return (new Ray(new Vector3(0, 0.2f, -5), Vector3.UnitZ), float.PositiveInfinity);
            case "box under a parent scaled 3 and moved 10 along x, ray at x=10":
                {
                    var parent = new SceneObject("parent", _host.Runtime).Transform;
                    parent.LocalPosition = new Vector3(10, 0, 0);
                    parent.LocalScale = new Vector3(3, 3, 3);
                    // The child keeps its local values and takes on the parent's: it lands at x =
                    // 10 with a half size of 0.5 × 3 = 1.5. Keeping its world placement would
                    // leave it at the origin, off the ray.
                    t.SetParent(parent, keepWorld: false);
                    obj.AddComponent<BoxCollider>();
                    return (new Ray(new Vector3(10, 0, -5), Vector3.UnitZ), float.PositiveInfinity);
                }

            case "sphere radius 0.5 scaled 3, through the centre":
                t.LocalScale = new Vector3(3, 3, 3);
                obj.AddComponent<SphereCollider>();
                return (alongZ, float.PositiveInfinity);
            case "sphere radius 0.5 scaled 3, ray 1 off the centre":
                t.LocalScale = new Vector3(3, 3, 3);
                obj.AddComponent<SphereCollider>();
                // The scaled radius is 1.5, so a ray 1 off the centre meets the surface √(1.5² -
                // 1²) ≈ 1.11803 before the middle.
                return (new Ray(new Vector3(1, 0, -5), Vector3.UnitZ), float.PositiveInfinity);
            case "sphere with scale (1,4,2) takes the largest axis":
                // A sphere stays round under uneven scale: the largest factor gives 0.5 × 4 = 2,
                // so the hit is at 3. Using the z factor would give 4.
                t.LocalScale = new Vector3(1, 4, 2);
                obj.AddComponent<SphereCollider>();
                return (alongZ, float.PositiveInfinity);
            case "upright capsule, ray from the side at mid height":
                obj.AddComponent<CapsuleCollider>();
                return (alongZ, float.PositiveInfinity);
            case "upright capsule, ray from above meets the top cap":
                obj.AddComponent<CapsuleCollider>();
                // The default capsule reaches 1 above its centre, caps included, so the hit from y
                // = 5 is at 4.
                return (new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), float.PositiveInfinity);
            case "capsule along z scaled 2 on z, ray along its axis meets the tip":
                t.LocalScale = new Vector3(1, 1, 2);
                obj.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.Z;
                // Scale along the capsule's axis stretches its length: the tip moves from 1 to 2,
                // which gives 5 - 2 = 3.
                return (alongZ, float.PositiveInfinity);
            case "capsule along z scaled 2 on z, ray from the side near one end":
                t.LocalScale = new Vector3(1, 1, 2);
                obj.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.Z;
                // The scaled capsule has its tip at 2 and a radius still of 0.5, so its straight
                // side runs to z = 1.5. At 1.4 the ray meets the full radius; stretched caps would
                // already curve away there.
                return (new Ray(new Vector3(-5, 0, 1.4f), Vector3.UnitX), float.PositiveInfinity);
            case "upright capsule turned 90 degrees about z lies along x: ray from above":
                t.LocalRotation = MathUtil.FromEuler(0, 0, 90);
                obj.AddComponent<CapsuleCollider>();
                // Lying along x, the straight side runs to 0.5, so x = 0.4 still meets the full
                // radius of 0.5. Left upright, the capsule would be hit on its cap, nearer than
                // 4.5.
                return (new Ray(new Vector3(0.4f, 5, 0), -Vector3.UnitY), float.PositiveInfinity);
            case "upright capsule turned 90 degrees about z lies along x: ray along x meets the tip":
                t.LocalRotation = MathUtil.FromEuler(0, 0, 90);
                obj.AddComponent<CapsuleCollider>();
                return (new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), float.PositiveInfinity);
            case "miss: ray beside the box":
                obj.AddComponent<BoxCollider>();
                // The side of the box is at x = 0.5, so the ray passes it by 0.01.
                return (new Ray(new Vector3(0.51f, 0, -5), Vector3.UnitZ), float.PositiveInfinity);
            case "miss: ray pointing away from the sphere":
                obj.AddComponent<SphereCollider>();
                return (new Ray(new Vector3(0, 0, -5), -Vector3.UnitZ), float.PositiveInfinity);
            case "miss: ray starting inside the box":
                obj.AddComponent<BoxCollider>();
                // A collider that contains the ray's start is not reported, not even where the ray
                // leaves it.
                return (new Ray(new Vector3(0, 0.2f, 0), Vector3.UnitZ), float.PositiveInfinity);
            case "miss: hit beyond the maximum distance":
                obj.AddComponent<BoxCollider>();
                // The box's near face is at 4.5, just past this limit.
                return (alongZ, 4.4f);
            default:
                // A table name with no matching case fails loudly here instead of testing an empty
                // scene.
                throw new ArgumentException(name);
        }
    }
}
