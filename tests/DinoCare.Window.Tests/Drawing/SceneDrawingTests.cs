/*
 * Checks the arithmetic behind scene drawing by calling it directly, with expected values worked
 * out beforehand or taken from MathF.Pow. The colour tests hold the two blends against the 2.2
 * power curve and against each other, and the last test holds the scissor rectangle against texel
 * counts.
 */
using System.Numerics;
using DinoCare.Engine.Raylib;

namespace DinoCare.Window.Tests.Drawing;

/// <summary>The scene shaders' display curve and the moving shadow map's drawn part.</summary>
public sealed class SceneDrawingTests
{
    [Fact]
    public void Every_eight_bit_colour_turned_linear_and_back_is_itself()
    {
        // Collects each value that fails to survive the round trip, so a failure lists the colours
        // that shifted.
        var changed = Enumerable.Range(0, 256)
            .Where(v => (int)MathF.Round(ShaderSources.BlendToDisplay(ShaderSources.BlendToLinear(v / 255f)) * 255f) != v)
            .ToList();
        Assert.Empty(changed);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.217638f, 0.729740f)]
    [InlineData(0.04f, 0.000840f, 0.231512f)]
    public void The_blends_follow_the_power_curve_within_half_a_step_of_eight_bit_colour(float x, float linear, float display)
    {
        // linear = x^2.2 and display = x^(1/2.2); the blends stay within half a step (0.5 / 255).
        Assert.Equal(linear, MathF.Pow(x, ShaderSources.Gamma), 5);
        Assert.Equal(display, MathF.Pow(x, 1f / ShaderSources.Gamma), 5);
        Assert.InRange(ShaderSources.BlendToDisplay(x) - display, -0.5f / 255f, 0.5f / 255f);
        // This bound is tighter than half a step: 0.0014 is about 0.36 of 1/255.
        Assert.InRange(ShaderSources.BlendToLinear(x) - linear, -0.0014f, 0.0014f);
    }

    [Fact]
    public void The_display_blend_is_within_half_a_step_of_the_power_over_the_whole_range()
    {
        float worst = 0f;
        for (int i = 0; i <= 10000; i++)
        {
            float x = i / 10000f;
            worst = MathF.Max(worst, MathF.Abs(ShaderSources.BlendToDisplay(x) - MathF.Pow(x, 1f / ShaderSources.Gamma)));
        }

        Assert.InRange(worst, 0f, 0.5f / 255f);
    }

    /// <summary>
    /// Low edges round down and high edges round up, then each moves out one texel and is clamped
    /// to the map. With size 1000, 0.1001 to 0.1002 is texel 100.1 to 100.2, so 100 to 101, widened
    /// to 99 to 102: width 3. A rect wholly outside collapses to zero size.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.5f, 0.75f, 2048, 511, 1023, 514, 514)]
    [InlineData(-0.1f, 0f, 1.2f, 1f, 2048, 0, 0, 2048, 2048)]
    [InlineData(0.1001f, 0.25f, 0.1002f, 0.25f, 1000, 99, 249, 3, 2)]
    [InlineData(1.5f, 1.5f, 1.7f, 1.7f, 512, 512, 512, 0, 0)]
    public void The_moving_map_is_drawn_over_the_texels_its_rect_touches_and_one_more_each_side(
        float u0, float v0, float u1, float v1, int size, int x, int y, int width, int height)
    {
        Assert.Equal((x, y, width, height), SceneRenderer.ScissorOf(new Vector4(u0, v0, u1, v1), size));
    }
}
