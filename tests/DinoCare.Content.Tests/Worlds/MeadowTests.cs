/*
 * Builds the world bundle afresh in each test and checks that the ground meshes and their shared
 * material show the meadow grass tile unaltered.
 */
using DinoCare.Content.Bundles;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Game;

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
        // Vertex colours would normally tint the texture, so the grounds must carry none.
        Assert.Null(mesh.Colors);

        var material = bundle.Load<Material>("mat_ground");
        Assert.NotNull(material);
        Assert.NotNull(material.Texture);
        Assert.Equal(MeadowTexture.SIZE, material.Texture.Width);
    }

    [Fact]
    public void The_grounds_grass_tile_holds_the_look_kits_meadow_pixels()
    {
        ComponentTypes.Register();
        var bundle = AssetBundle.FromBytes("R6B2", DinoCare.Content.Worlds.WorldBundles.Build(), null);
        var texture = bundle.Load<Material>("mat_ground")!.Texture!;
        // Compares the whole pixel array with a newly painted tile, so a resized or recoloured
        // copy in the bundle fails.
        Assert.Equal(MeadowTexture.Grass().Pixels, texture.Pixels);
    }
}
