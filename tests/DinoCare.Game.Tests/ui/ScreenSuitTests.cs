/*
 * Checks how ScreenSuit fits a panel to the screen, by scale or by size, against a design of 750 ×
 * 1334. Each test starts a headless host of a given size, has Panel instantiate a templated panel
 * on the window layer, and reads the result without stepping a frame, so the fit must be done when
 * Panel returns.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

public sealed class ScreenSuitTests
{
    /// <summary>
    /// At 800 × 1000 the design height for that width is 800 / 750 × 1334 ≈ 1422.9, so the scale is
    /// 1000 / 1422.9 ≈ 0.703: a relatively shorter screen shrinks the panel.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(375, 667, 1f)]
    [InlineData(750, 1624, 1624f / 1334f)] // relatively taller: scaled up by the height ratio at the same width
    [InlineData(1080, 1920, 1920f / (1080f / 750f * 1334f))]
    [InlineData(800, 1000, 1000f / (800f / 750f * 1334f))]
    public void Vertical_scales_by_the_screen_height_over_the_design_height_at_its_width(int width, int height, float scale)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var panel = Panel(host, SuitMode.Vertical);
        Assert.Equal(scale, panel.Transform.LocalScale.X, 4);
        Assert.Equal(scale, panel.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, panel.Transform.LocalScale.Z);
    }

    /// <summary>
    /// At 1080 × 2340 one design unit is 1080 / 750 = 1.44 pixels, so the height is 2340 / 1.44 =
    /// 1625.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1334f)]
    [InlineData(1080, 2340, 2340f / (1080f / 750f))]
    public void Horizontal_keeps_the_design_width_and_takes_the_screen_height_in_design_units(int width, int height, float panelHeight)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var panel = Panel(host, SuitMode.Horizontal);
        Assert.Equal(System.Numerics.Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(750f, panel.SizeDelta.X, 3);
        Assert.Equal(panelHeight, panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void A_panel_fits_by_scale_unless_its_template_says_otherwise_and_another_mode_leaves_it_as_designed()
    {
        Assert.Equal(SuitMode.Vertical, new ScreenSuit().mode);
        using var host = new HeadlessHost(width: 1080, height: 2340);
        var panel = Panel(host, (SuitMode)2);
        Assert.Equal(System.Numerics.Vector3.One, panel.Transform.LocalScale);
        // The template sets no size, so this is the size the panel has when nothing fits it.
        Assert.Equal(new System.Numerics.Vector2(100f, 100f), panel.SizeDelta);
    }

    /// <summary>A point-anchored panel made from a template, as screens carry the component.</summary>
    private static RectTransform Panel(HeadlessHost host, SuitMode mode)
    {
        var template = SceneObject.CreateTemplate("panel");
        template.AddComponent<RectTransform>();
        // The mode goes on the template, so the instance already carries it when it is made.
        template.AddComponent<ScreenSuit>().mode = mode;
        var canvas = Canvas.Create(host.Runtime);
        return SceneObject.Instantiate(template, canvas.GetLayerRoot(UiLayer.Window).Transform).GetComponent<RectTransform>()!;
    }
}
