/*
 * Renders small scenes in a real window and checks single pixels of the screenshots. Each test
 * opens a window on its own runtime, adds a camera and boxes, and calls Capture, which runs one
 * frame and loads the picture. Camera.WorldToScreenPoint tells where to look, so the engine's
 * projection and the renderer's output are tested against each other. Unlit boxes are compared by
 * exact colour with AssertPixel, lit ones by Brightness.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests;

/// <summary>The window host in this process: one window at a time, so these never run side by side.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibHostTests
{
    private const int Width = 300;
    private const int Height = 400;

    /// <summary>Unlit colours come out within this of what was asked for, per channel.</summary>
    private const int ColorTolerance = 2;

    /// <summary>
    /// The background of every scene, unlike any box colour used here, so a pixel of it means that
    /// nothing was drawn there.
    /// </summary>
    private static readonly Color Sky = Color.FromRgb(0x203040);

    [WindowFact]
    public void Objects_appear_where_the_engine_camera_projects_them()
    {
        using var runtime = new EngineRuntime();
        using var host = OpenWindow(runtime);
        var camera = AddCamera(runtime, new Vector3(0f, 1f, -5f), Vector3.Zero);
        var red = AddBox(runtime, "Red", new Vector3(1.2f, 0.3f, 0.5f), Color.FromRgb(0xFF0000));
        var green = AddBox(runtime, "Green", new Vector3(-1f, -0.6f, 1f), Color.FromRgb(0x00FF00));
        // Turning the box about its own centre leaves the centre where it was, so the pixel tested
        // below is still covered.
        red.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);

        var png = Capture(host);

        foreach (var (box, color) in new[] { (red, 0xFF0000u), (green, 0x00FF00u) })
        {
            var p = camera.WorldToScreenPoint(box.Transform.Position);
            AssertPixel(png, (int)p.X, (int)p.Y, Color.FromRgb(color), box.Name);

            // The mirror image of the spot is empty, so left and right are not swapped.
            AssertPixel(png, Width - 1 - (int)p.X, (int)p.Y, Sky, box.Name + " mirrored");
        }

        // World +X is on the screen's left: the camera looks along +Z with Y up.
        Assert.True(camera.WorldToScreenPoint(red.Transform.Position).X < Width / 2f);
    }

    [WindowFact]
    public void Changed_meshes_and_textures_are_uploaded_again()
    {
        using var runtime = new EngineRuntime();
        using var host = OpenWindow(runtime);
        var camera = AddCamera(runtime, new Vector3(0f, 0f, -3f), Vector3.Zero);
        // Both the filter and the single fill colour keep the sampled pixel free of blending.
        var texture = new Texture2D(2, 2) { Smooth = false };
        Fill(texture, Color.FromRgb(0xFF8000));
        var box = AddBox(runtime, "Box", Vector3.Zero, Color.White);
        var renderer = box.GetComponent<MeshRenderer>()!;
        renderer.Material!.Texture = texture;
        // Computed once for all three pictures, since the camera does not move; only the texture
        // and then the mesh change.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);

        AssertPixel(Capture(host), (int)centre.X, (int)centre.Y, Color.FromRgb(0xFF8000), "first upload");

        Fill(texture, Color.FromRgb(0x3366CC));
        // Fill changes the pixels in memory only. Apply announces the change, and the next frame
        // must then show it; the mesh below follows the same rule.
        texture.Apply();
        AssertPixel(Capture(host), (int)centre.X, (int)centre.Y, Color.FromRgb(0x3366CC), "changed texture");

        // Shift the mesh's vertices sideways: the centre of the screen shows the sky again.
        var mesh = renderer.Mesh!;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            // The box is 0.5 wide, so after the shift it spans x from 2.75 to 3.25 and no longer
            // covers the centre. The object's transform stays put, which shows that the vertices
            // themselves were uploaded again.
            mesh.Positions[i] += new Vector3(3f, 0f, 0f);
        }

        mesh.Apply();
        AssertPixel(Capture(host), (int)centre.X, (int)centre.Y, Sky, "changed mesh");
        // This runtime was created without a screen size, so the values must have come from the
        // window.
        Assert.Equal((Width, Height), (runtime.ScreenWidth, runtime.ScreenHeight));
    }

    [WindowFact]
    public void Sunlight_brightens_faces_turned_to_it_and_shadows_darken_what_lies_behind()
    {
        using var runtime = new EngineRuntime();
        using var host = OpenWindow(runtime, shadows: true);
        var camera = AddCamera(runtime, new Vector3(0f, 6f, -6f), Vector3.Zero);
        var sunObject = new SceneObject("Sun", runtime);
        // The tiny Z part keeps the direction from being exactly parallel to the up axis, where a
        // look rotation has no defined roll.
        sunObject.Transform.Rotation = Engine.Mathematics.MathUtil.LookRotation(new Vector3(0f, -1f, 0.0001f));
        var sun = sunObject.AddComponent<DirectionalLight>();
        sun.AmbientColor = Color.FromRgb(0x404040);
        // The centre at -0.05 and the thickness of 0.1 put the floor's upper face at y = 0, the
        // height of the two points measured below.
        var floor = AddBox(runtime, "Floor", new Vector3(0f, -0.05f, 0f), Color.FromRgb(0xC0C0C0), new Vector3(8f, 0.1f, 8f), unlit: false);
        AddBox(runtime, "Roof", new Vector3(1.5f, 1.5f, 0f), Color.FromRgb(0xC0C0C0), new Vector3(1.2f, 0.1f, 1.2f), unlit: false);
        // The floor only receives shadows here, so the roof is the one caster.
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;

        var png = Capture(host);
        // The sun shines straight down, so the roof's shadow is the square of floor below it; this spot
        // in it is seen past the roof's front edge.
        var underRoof = camera.WorldToScreenPoint(new Vector3(1.5f, 0f, 0.4f));
        // The same spot mirrored in x, equally far from the camera but outside the shadow.
        var open = camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, 0.4f));
        int shaded = Brightness(png, underRoof);
        int lit = Brightness(png, open);
        // The margin demands a clear difference: with a shaded value of 50, the open floor must
        // exceed 110.
        Assert.True(lit > shaded + 60, $"open floor {lit}, floor under the roof {shaded}");
        Assert.True(shaded > 20, $"ambient light still reaches the shadow ({shaded})");
    }

    /// <summary>
    /// Antialiasing is off so that edges are not blended into the pixels compared, and the fixed
    /// size keeps them at known places.
    /// </summary>
    private static RaylibHost OpenWindow(EngineRuntime runtime, bool shadows = false) =>
        new(runtime, new RaylibWindowOptions { Width = Width, Height = Height, Antialiasing = Antialiasing.Off, Shadows = shadows, Resizable = false });

    private static Camera AddCamera(EngineRuntime runtime, Vector3 position, Vector3 target)
    {
        var obj = new SceneObject("Camera", runtime);
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Sky;
        return camera;
    }

    /// <summary>
    /// Makes a cube of side 0.5 unless a size is given. Unlit is the default, so the base colour
    /// reaches the screen unshaded; the sunlight test has to turn it off.
    /// </summary>
    private static SceneObject AddBox(EngineRuntime runtime, string name, Vector3 position, Color color, Vector3? size = null, bool unlit = true)
    {
        var obj = new SceneObject(name, runtime);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(size ?? new Vector3(0.5f));
        renderer.Material = new Material { BaseColor = color, Unlit = unlit };
        return obj;
    }

    private static void Fill(Texture2D texture, Color color)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
    }

    /// <summary>
    /// The request is only carried out by the next RunFrame, so the order matters and the file can
    /// be loaded straight after it. The random name keeps captures apart, and the file is deleted
    /// even when the assertion or the load fails.
    /// </summary>
    private static PngImage Capture(RaylibHost host)
    {
        var path = Path.Combine(Path.GetTempPath(), $"dinocare-host-{Guid.NewGuid():N}.png");
        try
        {
            host.RequestScreenshot(path);
            Assert.True(host.RunFrame(), "the window closed");
            return PngImage.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The plain mean of the three channels, from 0 to 255, rounded down; the ambient grey 0x404040
    /// would give 64.
    /// </summary>
    private static int Brightness(PngImage png, Vector3 screen)
    {
        var (r, g, b, _) = png[(int)screen.X, (int)screen.Y];
        return (r + g + b) / 3;
    }

    private static void AssertPixel(PngImage png, int x, int y, Color expected, string what)
    {
        // Compared as bytes per channel: the sky's red of 32 passes from 30 to 34.
        var (er, eg, eb, _) = expected.ToBytes();
        var (r, g, b, _) = png[x, y];
        Assert.True(
            Math.Abs(r - er) <= ColorTolerance && Math.Abs(g - eg) <= ColorTolerance && Math.Abs(b - eb) <= ColorTolerance,
            $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({er}, {eg}, {eb})");
    }
}
