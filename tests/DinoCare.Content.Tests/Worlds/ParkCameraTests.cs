/*
 * Instantiates the park template in headless portrait windows and projects world points through
 * its camera. Shown builds a fresh world for each call and returns the host with the camera and
 * its swing; the tests then move the camera by hand within the swing's limits and check where the
 * lines and herd points land in the viewport.
 */
using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Tests.Worlds;

/// <summary>
/// The park world's own camera in a portrait window: it carries the swing with the scene's bounds, frames the
/// come line above the screen's bottom buttons with both lines between it and the herd, and every herd point
/// can be swung into view.
/// </summary>
public sealed class ParkCameraTests
{
    /// <summary>Share of a portrait window's height the park screen's bottom buttons take (their top edge, 168 of 1334 units).</summary>
    private const float ButtonsTop = (HudTemplate.PILL_BOTTOM + HudTemplate.PILL_HEIGHT) / 1334f;

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a using
    /// declaration; the camera and swing belong to its world.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, CameraSwingManager Swing) Shown(int width, int height)
    {
        var park = WorldBundles.BuildTemplates()[WorldNames.Hud];
        var host = new HeadlessHost(width: width, height: height);
        var world = SceneObject.Instantiate(park, null, host.Runtime);
        var camera = world.Transform.Find(ParkWorld.CameraName)!.SceneObject;
        return (host, camera.GetComponent<Camera>()!, camera.GetComponent<CameraSwingManager>()!);
    }

    [Fact]
    public void The_park_camera_carries_the_swing_with_the_scenes_bounds_and_is_the_main_camera_once_shown()
    {
        var (host, camera, swing) = Shown(450, 800);
        using var _ = host;

        Assert.Equal((EngineScenes.ParkSwing.X, EngineScenes.ParkSwing.Y), (swing.min, swing.max));
        Assert.Same(camera, swing.mCamera);
        Assert.Same(camera, host.Runtime.Graphics.MainCamera);
        Assert.Equal(ParkWorld.CameraPosition, camera.Transform.Position);
        Assert.Equal(ParkWorld.CameraFieldOfView, camera.FieldOfView);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    public void The_come_line_shows_above_the_bottom_buttons_and_both_lines_lie_between_the_camera_and_the_herd(int width, int height)
    {
        var (host, camera, swing) = Shown(width, height);
        using var _ = host;
        // Tries both ends of the swing and the resting place. The probe point shares the camera's
        // x, so it must project to the middle, 0.5, which would fail if the camera were turned
        // sideways.
        foreach (float x in new[] { swing.min, ParkWorld.CameraPosition.X, swing.max })
        {
            var p = camera.Transform.Position;
            camera.Transform.Position = new Vector3(x, p.Y, p.Z);

            var come = camera.WorldToViewportPoint(new Vector3(x, 0f, ParkPoints.ComeLineZ));
            Assert.Equal(0.5f, come.X, 3);
            // Viewport y counts from the bottom. The buttons end at 168 / 1334, about 0.126, so
            // the come line must lie between about 0.206 and the middle of the screen.
            Assert.InRange(come.Y, ButtonsTop + 0.08f, 0.5f);

            var look = new Vector3(x, 0f, ParkPoints.LookLineZ);
            // A positive z from the projection means the point is in front of the camera, though
            // not necessarily inside the view.
            Assert.True(camera.WorldToViewportPoint(look).Z > 0f, "the line z = -35 lies in front of the camera");
        }

        float herdFront = ParkPoints.Hud.Max(h => h.Z);
        Assert.True(ParkPoints.LookLineZ > ParkPoints.ComeLineZ && ParkPoints.ComeLineZ <= herdFront + 0.5f);
        Assert.True(camera.Transform.Position.Z > ParkPoints.LookLineZ);
    }

    [Fact]
    public void Every_herd_point_can_be_swung_into_a_portrait_view_above_the_buttons()
    {
        var (host, camera, swing) = Shown(450, 800);
        using var _ = host;
        foreach (var point in ParkPoints.Hud)
        {
            var p = camera.Transform.Position;
            // The swing moves the camera along x only. For limits of -5 and 5, a herd point at x =
            // 8 is viewed from 5 and must still fall inside the view, off centre.
            camera.Transform.Position = new Vector3(Math.Clamp(point.X, swing.min, swing.max), p.Y, p.Z);
            var v = camera.WorldToViewportPoint(point);
            Assert.True(v.X is > 0.05f and < 0.95f && v.Y > ButtonsTop && v.Y < 1f, $"the herd point {point} stays out of view: {v}");
        }
    }
}
