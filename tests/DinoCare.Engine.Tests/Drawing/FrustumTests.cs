using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Drawing;

public sealed class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead (a camera looks along its +z)
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(30f, 0f, 10f, false)] // far to the side of a 45 degree view
    [InlineData(4.5f, 0f, 10f, true)] // its edge reaches into the view (half of it is 4.14 m wide there)
    [InlineData(0f, 12f, 10f, false)] // above
    [InlineData(0f, 0f, 300f, false)] // beyond the far plane
    [InlineData(0f, 0f, 0.05f, true)] // around the near plane
    public void A_box_is_kept_when_any_part_of_it_may_be_in_view(float x, float y, float z, bool visible)
    {
        using var host = new HeadlessHost(width: 400, height: 400);
        var camera = new SceneObject("Camera", host.Runtime).AddComponent<Camera>();
        camera.FarClip = 200f;

        var box = Bounds.Of(MeshFactory.Box(Vector3.One)).Transform(Matrix4x4.CreateTranslation(x, y, z));

        Assert.Equal(visible, Frustum.Of(camera).Intersects(box));
    }

    [Fact]
    public void A_box_moved_and_turned_holds_every_corner()
    {
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var b = new Bounds(new Vector3(-1f), new Vector3(1f)).Transform(m);
        float reach = 3f * MathF.Sqrt(0.5f);
        Assert.Equal(new Vector3(1f - reach, 1f, 3f - reach), b.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(1f + reach, 3f, 3f + reach), b.Max, new Vector3Comparer());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
