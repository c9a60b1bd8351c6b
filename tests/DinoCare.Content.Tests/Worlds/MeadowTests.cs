using DinoCare.Content.Bundles;
using DinoCare.Content.Textures;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;

namespace DinoCare.Content.Tests.Worlds;

public sealed class MeadowTests
{
    [Theory]
    [InlineData("mesh_ground_park")]
    [InlineData("mesh_ground_gate")]
    [InlineData("mesh_ground_nursery")]
    public void The_grounds_draw_the_grass_tile_without_vertex_colours(string meshName)
    {
        ComponentTypes.Register();
        var bundle = AssetBundle.FromBytes("R6B2", DinoCare.Content.Worlds.WorldBundles.Build(), null);
        var mesh = bundle.Load<Mesh>(meshName);
        Assert.NotNull(mesh);
        Assert.Null(mesh.Colors);

        var material = bundle.Load<Material>("mat_ground");
        Assert.NotNull(material);
        Assert.NotNull(material.Texture);
        Assert.Equal(MeadowTexture.Size, material.Texture.Width);
    }

    [Fact]
    public void The_grass_tile_is_seamless_soft_and_the_same_every_time()
    {
        var png = MeadowTexture.Paint(0x7AB35C, 0x8CC26A, 0x9FCF72, 7);
        Assert.Equal(png, MeadowTexture.Paint(0x7AB35C, 0x8CC26A, 0x9FCF72, 7));
        var tile = TextureDecoders.Decode("png", png);
        int n = MeadowTexture.Size;

        // Neighbouring pixels, across the wrap too, differ only a little: soft blends, no hard patch edges or seams.
        float worst = 0f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = Green(tile, x, y);
                int right = Green(tile, (x + 1) % n, y);
                int down = Green(tile, x, (y + 1) % n);
                worst = MathF.Max(worst, MathF.Max(Math.Abs(a - right), Math.Abs(a - down)) / 255f);
            }
        }

        Assert.True(worst < 0.03f, $"neighbouring pixels differ by up to {worst:F3} in green");
    }

    private static int Green(Texture2D tile, int x, int y) => tile.Pixels[(((y * tile.Width) + x) * 4) + 1];
}
