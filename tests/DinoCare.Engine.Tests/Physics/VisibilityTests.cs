/*
 * Checks when a renderer counts as visible to a camera: by where its mesh bounds lie, by its
 * enabled state and layer, and by the way the camera faces. The constructor puts one camera in an
 * 800 × 600 scene, and each test adds a single cube through Cube. Visibility is asked for directly
 * after each change, with no frame stepped in between, so the answers must follow the current
 * state.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Physics;

public sealed class VisibilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 800, height: 600);
    private readonly Camera _camera;

    public VisibilityTests()
    {
        // At the origin looking along +z, 45° vertical field of view, far clip at 200.
        _camera = new SceneObject("Camera", _host.Runtime).AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The view is 4:3, so its half width is about 0.552 × depth. The box at x = 3.5 has its centre
    /// outside the 2.76 at z = 5, but its inner back edge at x = 3, z = 5.5 lies just within 3.04.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]   // behind
    [InlineData(30f, 0f, 5f, 1f, false)]   // far off to the side
    [InlineData(3.5f, 0f, 5f, 1f, true)]   // centre outside the view, but the box reaches into it
    [InlineData(0f, 0f, 250f, 1f, false)]  // beyond the far clip
    [InlineData(0f, 0f, 0f, 4f, true)]     // the camera stands inside a big box
    public void A_renderer_is_visible_when_its_mesh_bounds_reach_into_the_view(float x, float y, float z, float scale, bool expected)
    {
        var renderer = Cube(new Vector3(x, y, z), scale);
        Assert.Equal(expected, Visibility.IsVisible(renderer, _camera));
        // Without a camera argument the answer must be the same, as the scene's one camera is the
        // one passed above.
        Assert.Equal(expected, Visibility.IsVisible(renderer));
    }

    [Fact]
    public void A_disabled_renderer_or_a_camera_that_skips_its_layer_sees_nothing()
    {
        var renderer = Cube(new Vector3(0, 0, 5), 1f);
        renderer.SceneObject.Layer = Layers.Entity;
        _camera.CullingMask = ~(1 << Layers.Entity);
        Assert.False(Visibility.IsVisible(renderer, _camera));

        // The mask is opened again first, so the next refusal can come only from the disabled
        // renderer.
        _camera.CullingMask = Layers.AllLayers;
        renderer.Enabled = false;
        Assert.False(Visibility.IsVisible(renderer, _camera));
    }

    [Fact]
    public void Turning_the_camera_round_hides_what_was_in_front()
    {
        var renderer = Cube(new Vector3(0, 0, 5), 1f);
        _camera.Transform.LookAt(new Vector3(0, 0, -1));
        Assert.False(Visibility.IsVisible(renderer, _camera));
        _camera.Transform.LookAt(new Vector3(0, 0, 1));
        Assert.True(Visibility.IsVisible(renderer, _camera));
    }

    private MeshRenderer Cube(Vector3 position, float scale)
    {
        var obj = new SceneObject("Cube", _host.Runtime);
        obj.Transform.Position = position;
        // The mesh is a unit box, so the scale is also the cube's world size.
        obj.Transform.LocalScale = new Vector3(scale);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(Vector3.One);
        return r;
    }
}
