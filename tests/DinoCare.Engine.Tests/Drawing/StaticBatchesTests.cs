using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Drawing;

public sealed class StaticBatchesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Mesh _box = MeshFactory.Box(Vector3.One);
    private readonly Material _wood = new() { Name = "wood" };
    private readonly List<Mesh> _released = [];
    private readonly StaticBatches _batches;

    public StaticBatchesTests() => _batches = new StaticBatches(_released.Add);

    public void Dispose()
    {
        _batches.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Still_renderers_of_one_material_nearby_are_drawn_as_one_mesh_in_world_space_once_settled()
    {
        var a = Renderer("A", new Vector3(1f, 0f, 2f), _wood);
        Renderer("B", new Vector3(3f, 0f, 2f), _wood);
        Renderer("C", new Vector3(5f, 0f, 2f), _wood);

        Frames(StaticBatches.SettleFrames - 1);
        Assert.Empty(_batches.Batches);
        Assert.Equal(3, _batches.Loose.Count);

        Frames(1);
        var batch = Assert.Single(_batches.Batches);
        Assert.Empty(_batches.Loose);
        Assert.Same(_wood, batch.Material);
        Assert.Equal(3 * _box.Positions.Length, batch.Mesh.Positions.Length);
        Assert.Equal(3 * _box.Indices.Length, batch.Mesh.Indices.Length);
        Assert.Equal(_box.Positions[0] + new Vector3(1f, 0f, 2f), batch.Mesh.Positions[0]);
        Assert.Equal(_box.Positions[0] + new Vector3(3f, 0f, 2f), batch.Mesh.Positions[_box.Positions.Length]);
        Assert.Equal(_box.Indices[0] + _box.Positions.Length, batch.Mesh.Indices[_box.Indices.Length]);
        Assert.Equal(new Bounds(new Vector3(0.5f, -0.5f, 1.5f), new Vector3(5.5f, 0.5f, 2.5f)), batch.WorldBounds);
        Assert.Same(a.Renderer(), batch.Members[0].Renderer);
    }

    [Fact]
    public void A_merged_renderer_that_moves_is_taken_out_and_the_rest_merged_again()
    {
        var a = Renderer("A", new Vector3(1f, 0f, 2f), _wood);
        Renderer("B", new Vector3(3f, 0f, 2f), _wood);
        Renderer("C", new Vector3(5f, 0f, 2f), _wood);
        Frames(StaticBatches.SettleFrames);
        var first = Assert.Single(_batches.Batches);
        int shadows = _batches.ShadowVersion;

        a.Transform.LocalPosition = new Vector3(1f, 1f, 2f);
        Frames(1);

        Assert.Equal([first.Mesh], _released);
        var rest = Assert.Single(_batches.Batches);
        Assert.Equal(2 * _box.Positions.Length, rest.Mesh.Positions.Length);
        var moved = Assert.Single(_batches.Loose);
        Assert.Same(a.Renderer(), moved.Renderer);
        Assert.False(moved.IsStill);
        Assert.Equal(1, _batches.MovingCasters);
        Assert.NotEqual(shadows, _batches.ShadowVersion);
    }

    [Fact]
    public void Renderers_merge_only_with_their_own_material_shadow_setting_and_ground_square()
    {
        var stone = new Material { Name = "stone" };
        var glass = new Material { Name = "glass", BaseColor = new Color(1f, 1f, 1f, 0.5f) };
        Renderer("W1", new Vector3(1f, 0f, 1f), _wood);
        Renderer("W2", new Vector3(2f, 0f, 1f), _wood);
        Renderer("S1", new Vector3(1f, 0f, 3f), stone);
        Renderer("S2", new Vector3(2f, 0f, 3f), stone);
        Renderer("NoShadow", new Vector3(3f, 0f, 1f), _wood).Renderer().CastShadows = false;
        Renderer("FarW", new Vector3(1f + StaticBatches.CellSize, 0f, 1f), _wood);
        Renderer("G1", new Vector3(1f, 0f, 5f), glass);
        Renderer("G2", new Vector3(2f, 0f, 5f), glass);

        Frames(StaticBatches.SettleFrames);

        Assert.Equal(
            [("wood", 2), ("stone", 2)],
            _batches.Batches.Select(b => (b.Material!.Name, b.Members.Count)).OrderByDescending(b => b.Name));
        Assert.Equal(["NoShadow", "FarW", "G1", "G2"], _batches.Loose.Select(r => r.Renderer.SceneObject.Name));
        Assert.All(_batches.Loose, r => Assert.True(r.IsStill));
        Assert.Equal(0, _batches.MovingCasters);
    }

    [Fact]
    public void A_renderer_turned_off_leaves_its_batch()
    {
        var a = Renderer("A", new Vector3(1f, 0f, 2f), _wood);
        Renderer("B", new Vector3(3f, 0f, 2f), _wood);
        Renderer("C", new Vector3(5f, 0f, 2f), _wood);
        Frames(StaticBatches.SettleFrames);

        a.SetActive(false);
        Frames(1);

        var rest = Assert.Single(_batches.Batches);
        Assert.Equal(["B", "C"], rest.Members.Select(m => m.Renderer.SceneObject.Name));
        Assert.Empty(_batches.Loose);
    }

    private SceneObject Renderer(string name, Vector3 at, Material material)
    {
        var obj = new SceneObject(name, _host.Runtime);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = _box;
        renderer.Material = material;
        return obj;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _batches.Update(_host.Runtime.Graphics.Renderers);
        }
    }
}

internal static class RendererOf
{
    public static MeshRenderer Renderer(this SceneObject obj) => obj.GetComponent<MeshRenderer>()!;
}
