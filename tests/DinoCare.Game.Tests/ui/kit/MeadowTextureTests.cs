/*
 * Paints the grass tile twice with the same colours and seed to show it is repeatable, then walks
 * every pixel to check opacity and smoothness.
 */
using DinoCare.Engine.Rendering;

namespace DinoCare.Game.Tests.UI.Kit;

public sealed class MeadowTextureTests
{
    [Fact]
    public void The_grass_tile_is_seamless_soft_opaque_and_the_same_every_time()
    {
        var tile = MeadowTexture.Paint(0x7AB35C, 0x8CC26A, 0x9FCF72, 7);
        Assert.Equal(tile.Pixels, MeadowTexture.Paint(0x7AB35C, 0x8CC26A, 0x9FCF72, 7).Pixels);
        int n = MeadowTexture.SIZE;
        Assert.Equal((n, n), (tile.Width, tile.Height));

        // Neighbouring pixels, across the wrap too, differ only a little: soft blends, no hard patch edges or seams.
        float worst = 0f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = Green(tile, x, y);
                // The remainder wraps the last column to column 0, so the seam between repeated
                // tiles is measured too.
                int right = Green(tile, (x + 1) % n, y);
                int down = Green(tile, x, (y + 1) % n);
                worst = MathF.Max(worst, MathF.Max(Math.Abs(a - right), Math.Abs(a - down)) / 255f);
                Assert.Equal(255, tile.Pixels[(((y * n) + x) * 4) + 3]);
            }
        }

        // 0.03 of 255 is 7.65, so neighbours may differ by at most 7 levels.
        Assert.True(worst < 0.03f, $"neighbouring pixels differ by up to {worst:F3} in green");
    }

    /// <summary>
    /// Four bytes a pixel, with green second.
    /// </summary>
    private static int Green(Texture2D tile, int x, int y) => tile.Pixels[(((y * tile.Width) + x) * 4) + 1];
}
