using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.UI;

public class RectLayoutTests
{
    // Window bounds worked out by hand: scale = min(w / 750, h / 1334); the canvas spans the window.
    [Theory]
    // Design-sized window, scale 1: a centred 100 × 100 box.
    [InlineData(750, 1334, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 325f, 617f, 100f, 100f)]
    // Half-size window, scale 0.5: the same box is half as big, still centred.
    [InlineData(375, 667, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 162.5f, 308.5f, 50f, 50f)]
    // Stretched with a 10-unit margin in a taller window (scale 1, canvas 750 × 1500).
    [InlineData(750, 1500, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 730f, 1480f)]
    // Top-right corner, pivot top-right, 10 units in from both edges.
    [InlineData(750, 1500, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 640f, 10f, 100f, 50f)]
    // Bottom-left corner in a wide window: scale fits the height (1), the canvas is 1500 wide.
    [InlineData(1500, 1334, 0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 10f, 10f, 5f, 1319f, 10f, 10f)]
    // Full-width bar along the top, 80 units high, at scale 2.
    [InlineData(1500, 2668, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 0f, 1500f, 160f)]
    // Pivot at the left edge, centred anchors, moved 50 units right and 25 down, at scale 0.5.
    [InlineData(375, 667, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 50f, -25f, 100f, 40f, 212.5f, 336f, 50f, 20f)]
    public void Anchors_pivot_and_window_size_place_the_rectangle(
        int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectX, float expectY, float expectW, float expectH)
    {
        using var ui = new UiFixture(width, height);
        var rt = RectTransform.Create("box", ui.Layer(UiLayer.Window));
        rt.AnchorMin = new(minX, minY);
        rt.AnchorMax = new(maxX, maxY);
        rt.Pivot = new(pivotX, pivotY);
        rt.SizeDelta = new(sizeX, sizeY);
        rt.AnchoredPosition = new(posX, posY);
        ui.Step();

        var b = rt.WindowBounds();
        Assert.Equal(expectX, b.X, 2);
        Assert.Equal(expectY, b.Y, 2);
        Assert.Equal(expectW, b.Width, 2);
        Assert.Equal(expectH, b.Height, 2);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_window_is_resized()
    {
        using var ui = new UiFixture(750, 1334);
        var rt = RectTransform.Create("close", ui.Layer(UiLayer.Window));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new(1f, 1f);
        rt.SizeDelta = new(60f, 60f);
        rt.AnchoredPosition = new(-20f, -30f);
        ui.Step();
        Assert.Equal(new UiRect(670f, 30f, 60f, 60f), rt.WindowBounds());

        ui.Host.Runtime.ScreenWidth = 375;
        ui.Host.Runtime.ScreenHeight = 800; // scale 0.5, canvas 750 × 1600
        ui.Step();

        Assert.Equal(new Vector2(-20f, -30f), rt.AnchoredPosition);
        var b = rt.WindowBounds();
        Assert.Equal(335f, b.X, 3);
        Assert.Equal(15f, b.Y, 3);
        Assert.Equal(30f, b.Width, 3);
    }

    [Fact]
    public void Nested_elements_combine_parent_rectangle_scale_and_rotation()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Element(ui.Layer(UiLayer.Window), "panel", 0f, 0f, 400f, 200f);
        var child = RectTransform.Create("bar", parent);
        child.AnchorMin = new(0f, 0f);
        child.AnchorMax = new(1f, 0f);
        child.Pivot = new(0.5f, 0f);
        child.SizeDelta = new(-40f, 20f);
        child.AnchoredPosition = new(0f, 10f);
        ui.Step();

        // The panel's bottom edge is at 667 + 100 = 767; the bar's bottom is 10 above it.
        Assert.Equal(new UiRect(195f, 737f, 360f, 20f), child.WindowBounds());

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Step();
        Assert.Equal(new UiRect(285f, 702f, 180f, 10f), child.WindowBounds());

        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        ui.Step();
        var rotated = child.WindowBounds();
        Assert.Equal(20f, rotated.Width, 2);
        Assert.Equal(360f, rotated.Height, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        using var ui = new UiFixture();
        var rt = RectTransform.Create("card", ui.Layer(UiLayer.Window));
        rt.AnchorMin = rt.AnchorMax = new(0f, 1f);
        rt.Pivot = new(0f, 1f);
        rt.SizeDelta = new(100f, 100f);
        rt.AnchoredPosition = new(30f, -40f);
        ui.Step();

        // A position tween works on the transform: the anchored position follows, and layout keeps it.
        rt.Transform.LocalPosition += new Vector3(-300f, 0f, 0f);
        ui.Step();

        Assert.Equal(new Vector2(-270f, -40f), rt.AnchoredPosition);
        Assert.Equal(-270f, rt.WindowBounds().X, 3);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_element()
    {
        using var ui = new UiFixture();
        var rt = RectTransform.Create("sheet", ui.Layer(UiLayer.Window));
        rt.Stretch();
        rt.OffsetMin = new(10f, 20f);
        rt.OffsetMax = new(-30f, -40f);
        ui.Step();

        Assert.Equal(new UiRect(10f, 40f, 710f, 1274f), rt.WindowBounds());
    }

    [Fact]
    public void Layer_roots_draw_hud_window_hint_error_in_that_order()
    {
        using var ui = new UiFixture();

        // Created in the reverse order; drawing follows the layers, not creation.
        foreach (var layer in new[] { UiLayer.Error, UiLayer.Hint, UiLayer.Window, UiLayer.Hud })
        {
            var image = UiFixture.ImageAt(ui.Layer(layer), layer.ToString(), 0f, 0f, 10f, 10f);
            image.Color = new Color((int)layer / 10f, 0f, 0f);
        }

        ui.Step();
        var list = ui.Canvas.DrawList;
        Assert.Equal(4, list.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal((i + 1) / 10f, list[i].Color.R, 4);
        }

        Assert.Same(ui.Layer(UiLayer.Window), ui.Canvas.GetLayerRoot((UiLayer)99));
    }
}
