/*
 * Checks how StaticBatches sorts renderers: still ones that share a material are merged into
 * Batches, parts of a moving animated model go into Models, and the rest stay in Loose. Each test
 * sets up objects with Renderer and Model, calls Frames to run Update, and then looks at those
 * lists. Settling is counted in updates, so a change to the scene shows only after the next Frames
 * call. Every renderer uses the same box, so merged sizes are multiples of its vertex and index
 * counts. Meshes that are no longer used arrive in _released through the callback given to the
 * constructor.
 */
using System.Numerics;
using DinoCare.Engine.Animation;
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

    /// <summary>
    /// The batches go first, while the host that owns their renderers still exists.
    /// </summary>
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

        // One update short of settled, so nothing may be merged yet.
        Frames(StaticBatches.SettleFrames - 1);
        Assert.Empty(_batches.Batches);
        Assert.Equal(3, _batches.Loose.Count);

        Frames(1);
        var batch = Assert.Single(_batches.Batches);
        Assert.Empty(_batches.Loose);
        Assert.Same(_wood, batch.Material);
        Assert.Equal(3 * _box.Positions.Length, batch.Mesh.Positions.Length);
        Assert.Equal(3 * _box.Indices.Length, batch.Mesh.Indices.Length);
        // The objects are neither turned nor scaled, so a vertex in world space is the box vertex
        // plus the object's position.
        Assert.Equal(_box.Positions[0] + new Vector3(1f, 0f, 2f), batch.Mesh.Positions[0]);
        Assert.Equal(_box.Positions[0] + new Vector3(3f, 0f, 2f), batch.Mesh.Positions[_box.Positions.Length]);
        // The second box's vertices follow the first's in the merged mesh, so its indices are
        // shifted by one box's vertex count.
        Assert.Equal(_box.Indices[0] + _box.Positions.Length, batch.Mesh.Indices[_box.Indices.Length]);
        // The unit boxes stand at x = 1, 3 and 5 and reach 0.5 each way, which gives 0.5 to 5.5 in
        // x and 1.5 to 2.5 in z.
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
        // B and C never moved, so they are merged again in the same update and do not have to
        // settle anew.
        var rest = Assert.Single(_batches.Batches);
        Assert.Equal(2 * _box.Positions.Length, rest.Mesh.Positions.Length);
        var moved = Assert.Single(_batches.Loose);
        Assert.Same(a.Renderer(), moved.Renderer);
        Assert.False(moved.IsStill);
        Assert.Equal(1, _batches.MovingCasters);
        // The set of still shadow casters has changed, so the version must differ from the one
        // noted before the move.
        Assert.NotEqual(shadows, _batches.ShadowVersion);
    }

    [Fact]
    public void Renderers_merge_only_with_their_own_material_shadow_setting_and_ground_square()
    {
        var stone = new Material { Name = "stone" };
        // An alpha of 0.5 keeps G1 and G2 out of a batch, although they share a material and stand
        // side by side.
        var glass = new Material { Name = "glass", BaseColor = new Color(1f, 1f, 1f, 0.5f) };
        Renderer("W1", new Vector3(1f, 0f, 1f), _wood);
        Renderer("W2", new Vector3(2f, 0f, 1f), _wood);
        Renderer("S1", new Vector3(1f, 0f, 3f), stone);
        Renderer("S2", new Vector3(2f, 0f, 3f), stone);
        Renderer("NoShadow", new Vector3(3f, 0f, 1f), _wood).Renderer().CastShadows = false;
        // Exactly one cell further along x than W1, so it falls into the next ground square and
        // has nothing there to merge with.
        Renderer("FarW", new Vector3(1f + StaticBatches.CellSize, 0f, 1f), _wood);
        Renderer("G1", new Vector3(1f, 0f, 5f), glass);
        Renderer("G2", new Vector3(2f, 0f, 5f), glass);

        Frames(StaticBatches.SettleFrames);

        // Sorted by name, descending, so that the check does not depend on the order in which
        // batches are made.
        Assert.Equal(
            [("wood", 2), ("stone", 2)],
            _batches.Batches.Select(b => (b.Material!.Name, b.Members.Count)).OrderByDescending(b => b.Name));
        Assert.Equal(["NoShadow", "FarW", "G1", "G2"], _batches.Loose.Select(r => r.Renderer.SceneObject.Name));
        // Loose does not mean moving: these have settled but found no partner or may not be
        // merged.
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
        // A moved renderer goes to Loose, but one that is turned off is not drawn at all and must
        // be in neither list.
        Assert.Empty(_batches.Loose);
    }

    [Fact]
    public void The_moving_parts_of_an_animated_model_are_one_mesh_per_material_each_part_in_its_own_space()
    {
        var stone = new Material { Name = "stone" };
        var model = Model("Dino");
        var a = Renderer("A", new Vector3(1f, 0f, 0f), _wood, model);
        var b = Renderer("B", new Vector3(2f, 0f, 0f), _wood, model);
        Renderer("C", new Vector3(3f, 0f, 0f), stone, model);

        // The model moves before every update, so it never settles however long the loop runs. The
        // numbers below rest on SettleFrames being 10: the last i is 12, which puts the model at x
        // = 22.
        for (int i = 0; i < StaticBatches.SettleFrames + 3; i++)
        {
            model.Transform.LocalPosition = new Vector3(10f + i, 0f, 0f);
            Frames(1);
        }

        Assert.Empty(_batches.Batches);
        Assert.Empty(_batches.Loose);
        Assert.Equal(3, _batches.MovingCasters);
        // Stone has a batch with a single member here, whereas a lone still renderer stays loose.
        Assert.Equal([("wood", 2), ("stone", 1)], _batches.Models.Select(m => (m.Material!.Name, m.Members.Count)));
        var wood = _batches.Models[0];
        int n = _box.Positions.Length;
        // The positions are left as they are in the box; the part rows move them, so the mesh need
        // not be rebuilt when the model moves.
        Assert.Equal([.. _box.Positions, .. _box.Positions], wood.Mesh!.Positions);
        // One byte per vertex tells which part's rows apply to it: 0 for A's vertices, 1 for B's.
        Assert.Equal([.. Enumerable.Repeat((byte)0, n), .. Enumerable.Repeat((byte)1, n)], wood.Mesh.Parts!);
        Assert.Equal(_box.Indices[0] + n, wood.Mesh.Indices[_box.Indices.Length]);
        Assert.Equal([a.Renderer(), b.Renderer()], wood.Members.Select(m => m.Renderer));

        // Part 1 (B) stands at x = 22 + 2 this frame: its first row ends with its x.
        Assert.Equal(24f, wood.PartRows[(1 * ModelBatch.RowsPerPart * 4) + 3]);
        // A stands at x = 23 and B at x = 24, each reaching 0.5 to either side.
        Assert.Equal(new Bounds(new Vector3(22.5f, -0.5f, -0.5f), new Vector3(24.5f, 0.5f, 0.5f)), wood.WorldBounds);
    }

    [Fact]
    public void A_model_settles_as_one_and_its_parts_are_then_merged_with_the_still_world()
    {
        var model = Model("Dino");
        var legs = Renderer("Legs", new Vector3(1f, 0f, 0f), _wood, model);
        var head = Renderer("Head", new Vector3(2f, 0f, 0f), _wood, model);

        // The head turns for a while, the legs never move: the legs do not settle on their own.
        for (int i = 0; i < StaticBatches.SettleFrames * 2; i++)
        {
            head.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f);
            Frames(1);
        }

        Assert.Empty(_batches.Batches);
        var moving = Assert.Single(_batches.Models);
        Assert.Equal(["Legs", "Head"], moving.Members.Select(m => m.Renderer.SceneObject.Name));
        // Kept so that the test can check below that the mesh is released once the model settles.
        var movingMesh = moving.Mesh!;
        int shadows = _batches.ShadowVersion;

        // The frame the head last turned counts as the first of the model's still frames.
        Frames(StaticBatches.SettleFrames - 2);
        Assert.Single(_batches.Models);
        // The still frames now add up: 1 from the last turn, SettleFrames - 2 above and this one
        // make SettleFrames.
        Frames(1);

        var still = Assert.Single(_batches.Batches);
        Assert.Equal(["Legs", "Head"], still.Members.Select(m => m.Renderer.SceneObject.Name));
        Assert.Empty(_batches.Models);
        Assert.Equal(0, _batches.MovingCasters);
        Assert.Contains(movingMesh, _released);
        // The parts have joined the still casters, so the shadow version must change here too.
        Assert.NotEqual(shadows, _batches.ShadowVersion);

        // The head turns again: the whole model moves, the legs with it.
        head.Transform.LocalRotation = Quaternion.Identity;
        // The loop left the head turned by 1.9 radians, so going back to no rotation is a real
        // movement.
        Frames(1);
        Assert.Empty(_batches.Batches);
        Assert.Equal(["Legs", "Head"], Assert.Single(_batches.Models).Members.Select(m => m.Renderer.SceneObject.Name));
        Assert.Same(legs.Renderer(), _batches.Models[0].Members[0].Renderer);
    }

    [Fact]
    public void A_part_turned_off_leaves_its_model_batch_which_is_merged_anew()
    {
        var model = Model("Dino");
        Renderer("A", new Vector3(1f, 0f, 0f), _wood, model);
        var b = Renderer("B", new Vector3(2f, 0f, 0f), _wood, model);
        Renderer("C", new Vector3(3f, 0f, 0f), _wood, model);
        model.Transform.LocalPosition = Vector3.UnitX;
        Frames(1);
        var first = Assert.Single(_batches.Models).Mesh!;

        b.SetActive(false);
        // Moved again so that the model is still a moving one in the update that notices B is
        // gone.
        model.Transform.LocalPosition = Vector3.UnitY;
        Frames(1);

        var batch = Assert.Single(_batches.Models);
        Assert.Equal(["A", "C"], batch.Members.Select(m => m.Renderer.SceneObject.Name));
        Assert.Equal(2 * _box.Positions.Length, batch.Mesh!.Positions.Length);
        Assert.Equal([first], _released);

        var second = batch.Mesh;
        model.SetActive(false);
        Frames(1);
        Assert.Empty(_batches.Models);
        // Turning off the whole model releases the second mesh too; each mesh is in the list once,
        // in the order it was dropped.
        Assert.Equal([first, second], _released);
    }

    [Fact]
    public void A_parts_rows_place_it_and_turn_its_normals_by_the_inverse_transpose()
    {
        // Numerics multiplies row vectors, so the factors apply from left to right: scale, turn,
        // then move.
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var rows = new float[ModelBatch.MaxParts * ModelBatch.RowsPerPart * 4];
        // Writes part 1 and not part 0, so a wrong offset into the array would show.
        ModelBatch.WriteRows(rows, 1, world);

        var r = rows.AsSpan(ModelBatch.RowsPerPart * 4, ModelBatch.RowsPerPart * 4).ToArray().Select(v => MathF.Round(v, 5) + 0f).ToArray();
        // The first three rows give x, y and z of a position, with the translation last. The next
        // three turn normals and carry no translation. The x axis is stretched by 2 and turned
        // onto -z, hence -2 in the third row, while the inverse transpose gives -0.5 in the sixth.
        Assert.Equal(
            [
                0f, 0f, 1f, 1f,
                0f, 1f, 0f, 2f,
                -2f, 0f, 0f, 3f,
                0f, 0f, 1f, 0f,
                0f, 1f, 0f, 0f,
                -0.5f, 0f, 0f, 0f,
            ],
            r);

        // The same as moving the point and the normal as still geometry is moved when merged.
        var p = new Vector3(0.5f, 0.25f, -1f);
        var moved = Vector3.Transform(p, world);
        // By hand, p is scaled to (1, 0.25, -1), turned to (-1, 0.25, -1) and moved to (0, 2.25,
        // 2).
        Assert.Equal(moved.X, (r[0] * p.X) + (r[1] * p.Y) + (r[2] * p.Z) + r[3], 5);
        Assert.Equal(moved.Z, (r[8] * p.X) + (r[9] * p.Y) + (r[10] * p.Z) + r[11], 5);
    }

    /// <summary>
    /// Adds the ClipPlayer that makes this an animated model; its parts are hung below it through
    /// the parent argument of Renderer.
    /// </summary>
    private SceneObject Model(string name)
    {
        var obj = new SceneObject(name, _host.Runtime);
        obj.AddComponent<ClipPlayer>();
        return obj;
    }

    private SceneObject Renderer(string name, Vector3 at, Material material, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, _host.Runtime);
        if (parent != null)
        {
            // Done before the position is set, and without keeping the world placement, so that
            // the given position counts from the parent.
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = _box;
        renderer.Material = material;
        return obj;
    }

    /// <summary>
    /// Runs only the batching update and does not step the host, so nothing moves between updates
    /// except what the test itself moves.
    /// </summary>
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
    /// <summary>
    /// Lets tests write a.Renderer() for the component that the helper of the same name added; the
    /// object must have a MeshRenderer, since a null result is not checked.
    /// </summary>
    public static MeshRenderer Renderer(this SceneObject obj) => obj.GetComponent<MeshRenderer>()!;
}
