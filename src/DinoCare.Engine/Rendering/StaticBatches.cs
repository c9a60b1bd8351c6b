using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Rendering;

/// <summary>
/// Sorts a runtime's mesh renderers, frame by frame, into what stands still and what moves. Renderers that
/// have been drawn the same way in the same place for <see cref="SettleFrames"/> frames are still (a world's
/// dressing is, from the frames after it loads); still renderers that share a material, a shadow setting
/// and a layer within one <see cref="CellSize"/> square of ground are merged into one mesh in world space,
/// drawn with one call. A merged renderer that moves or changes is taken out again (its batch comes apart
/// and the rest is merged anew). <see cref="ShadowVersion"/> changes whenever the set of still shadow
/// casters does, so that a backend can keep the shadows of what is still between frames.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must keep its place and look before it counts as still.</summary>
    public const int SettleFrames = 10;

    /// <summary>Side of the ground squares (x, z) within which still renderers are merged, in metres.</summary>
    public const float CellSize = 16f;

    private readonly Dictionary<MeshRenderer, RenderItem> _items = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _batches = [];
    private readonly List<ModelBatch> _models = [];
    private readonly Dictionary<Transform, ModelOwner> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderItem> _loose = [];
    private readonly List<MeshRenderer> _gone = [];
    private readonly Action<Mesh>? _release;
    private long _frame;
    private bool _buildPending;

    /// <param name="release">Called with each merged mesh that is no longer drawn (to free its upload).</param>
    public StaticBatches(Action<Mesh>? release = null)
    {
        _release = release;
    }

    /// <summary>The merged meshes.</summary>
    public IReadOnlyList<MeshBatch> Batches => _batches;

    /// <summary>The renderers drawn on their own this frame (moving, changing, or alone of their kind).</summary>
    public IReadOnlyList<RenderItem> Loose => _loose;

    /// <summary>The moving parts of animated models, merged per model and material; placed for this frame.</summary>
    public IReadOnlyList<ModelBatch> Models => _models;

    /// <summary>Changes whenever a shadow caster starts or stops being still, or a still one goes away.</summary>
    public int ShadowVersion { get; private set; }

    /// <summary>Shadow casters that are not still, loose or in <see cref="Models"/> (their shadows are drawn every frame).</summary>
    public int MovingCasters { get; private set; }

    /// <summary>Takes in this frame's renderers (the enabled ones, in the registry's order).</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        _frame++;
        int seen = 0;

        // First what moved or changed this frame, and so which animated models moved.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null)
            {
                continue;
            }

            if (!_items.TryGetValue(r, out var item))
            {
                item = new RenderItem(r) { Owner = OwnerOf(r) };
                _items.Add(r, item);
                Capture(item);
                item.Changed = false;
                item.SettledFrame = _frame; // its first frame is counted by the capture
                item.Owner?.MovedFrame = _frame;
            }
            else if (item.SeenFrame != _frame)
            {
                item.Changed = HasChanged(item);
                if (item.Changed && item.Owner != null)
                {
                    item.Owner.MovedFrame = _frame;
                }
            }
            else
            {
                continue; // listed twice
            }

            item.SeenFrame = _frame;
            seen++;
        }

        // Then what settles: a renderer of a model that moved counts as moved with it.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !_items.TryGetValue(r, out var item) || item.SettledFrame == _frame)
            {
                continue;
            }

            item.SettledFrame = _frame;
            if (item.Changed || item.Owner?.MovedFrame == _frame)
            {
                if (item.IsStill && item.CastShadows)
                {
                    ShadowVersion++;
                }

                Dissolve(item.Batch);
                if (item.Changed)
                {
                    Capture(item);
                }
                else
                {
                    item.StillFrames = 1;
                    item.Alone = false;
                }
            }
            else if (!item.IsStill && ++item.StillFrames == SettleFrames)
            {
                if (item.CastShadows)
                {
                    ShadowVersion++;
                }

                _buildPending = true;
            }
        }

        if (seen != _items.Count)
        {
            Sweep();
        }

        if (_buildPending)
        {
            _buildPending = false;
            Build();
        }

        _loose.Clear();
        int moving = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !_items.TryGetValue(r, out var item) || item.SettledFrame != _frame)
            {
                continue;
            }

            item.SettledFrame = -_frame; // taken once even if the registry held it twice
            if (item.Batch != null)
            {
                item.Model?.Remove(item);
                continue;
            }

            if (item.CastShadows && !item.IsStill)
            {
                moving++;
            }

            if (item.Owner != null && !item.IsStill && IsMergeable(item))
            {
                if (item.Model != null && !item.Model.Holds(item))
                {
                    item.Model.Remove(item);
                }

                if (item.Model == null)
                {
                    Join(item);
                }

                continue;
            }

            item.Model?.Remove(item);
            _loose.Add(item);
        }

        for (int i = _models.Count - 1; i >= 0; i--)
        {
            var model = _models[i];
            if (model.Dirty)
            {
                if (model.Rebuild() is { } old)
                {
                    _release?.Invoke(old);
                }

                if (model.Members.Count == 0)
                {
                    _models.RemoveAt(i);
                    model.Owner.Batches.Remove(model);
                    continue;
                }
            }

            model.Place();
        }

        MovingCasters = moving;
    }

    /// <summary>Frees every merged mesh.</summary>
    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            _release?.Invoke(batch.Mesh);
        }

        foreach (var model in _models)
        {
            if (model.Mesh != null)
            {
                _release?.Invoke(model.Mesh);
            }
        }

        _batches.Clear();
        _models.Clear();
        _owners.Clear();
        _items.Clear();
        _loose.Clear();
    }

    /// <summary>The members' meshes as one, each vertex moved into the world by its renderer's matrix.</summary>
    internal static Mesh Merge(IReadOnlyList<RenderItem> members)
    {
        int vertices = 0;
        int indices = 0;
        bool colors = false;
        foreach (var m in members)
        {
            vertices += m.Mesh!.Positions.Length;
            indices += m.Mesh.Indices.Length;
            colors |= m.Mesh.Colors != null;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var tints = colors ? new Color[vertices] : null;
        var merged = new ushort[indices];
        int v = 0;
        int x = 0;
        foreach (var m in members)
        {
            var mesh = m.Mesh!;
            var world = m.WorldMatrix;
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], world);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n;
                uvs[v + i] = mesh.Uvs[i];
                if (tints != null)
                {
                    tints[v + i] = mesh.Colors?[i] ?? Color.White;
                }
            }

            foreach (var index in mesh.Indices)
            {
                merged[x++] = (ushort)(index + v);
            }

            v += mesh.Positions.Length;
        }

        return new Mesh(positions, normals, uvs, merged, tints) { Name = "merged " + members[0].Mesh!.Name };
    }

    /// <summary>The model (nearest object up the tree, the renderer's own included, with a clip player or state machine) a renderer moves with.</summary>
    private ModelOwner? OwnerOf(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<ClipPlayer>() == null && obj.GetComponent<AnimationStateMachine>() == null)
            {
                continue;
            }

            if (!_owners.TryGetValue(t, out var owner))
            {
                owner = new ModelOwner(t);
                _owners.Add(t, owner);
            }

            owner.Renderers++;
            return owner;
        }

        return null;
    }

    private void Join(RenderItem item)
    {
        var owner = item.Owner!;
        foreach (var model in owner.Batches)
        {
            if (model.Fits(item))
            {
                model.Add(item);
                return;
            }
        }

        var added = new ModelBatch(owner, item.Material, item.CastShadows, item.Layer);
        owner.Batches.Add(added);
        _models.Add(added);
        added.Add(item);
    }

    private static bool IsMergeable(RenderItem item) =>
        item.Mesh is { } mesh && mesh.Positions.Length > 0 && mesh.Indices.Length > 0
        && (item.Material == null || item.Material.BaseColor.A >= 1f);

    private static (int X, int Z) CellOf(Bounds b) =>
        ((int)MathF.Floor(b.Center.X / CellSize), (int)MathF.Floor(b.Center.Z / CellSize));

    private static bool HasChanged(RenderItem item)
    {
        var r = item.Renderer;
        return !ReferenceEquals(r.Mesh, item.Mesh) || r.Mesh!.Version != item.MeshVersion
            || !ReferenceEquals(r.Material, item.Material) || r.CastShadows != item.CastShadows
            || r.SceneObject.Layer != item.Layer || r.Transform.LocalToWorldMatrix != item.WorldMatrix;
    }

    private static void Capture(RenderItem item)
    {
        var r = item.Renderer;
        item.Mesh = r.Mesh;
        item.MeshVersion = r.Mesh!.Version;
        item.Material = r.Material;
        item.CastShadows = r.CastShadows;
        item.Layer = r.SceneObject.Layer;
        item.WorldMatrix = r.Transform.LocalToWorldMatrix;
        item.WorldBounds = Bounds.Of(r.Mesh).Transform(item.WorldMatrix);
        item.StillFrames = 1;
        item.Alone = false;
    }

    private void Sweep()
    {
        _gone.Clear();
        foreach (var (renderer, item) in _items)
        {
            if (item.SeenFrame != _frame)
            {
                _gone.Add(renderer);
            }
        }

        foreach (var renderer in _gone)
        {
            var item = _items[renderer];
            if (item.IsStill && item.CastShadows)
            {
                ShadowVersion++;
            }

            Dissolve(item.Batch);
            item.Model?.Remove(item);
            if (item.Owner is { } owner && --owner.Renderers == 0)
            {
                _owners.Remove(owner.Root);
            }

            _items.Remove(renderer);
        }

        _gone.Clear();
    }

    private void Dissolve(MeshBatch? batch)
    {
        if (batch == null)
        {
            return;
        }

        foreach (var member in batch.Members)
        {
            member.Batch = null;
        }

        _batches.Remove(batch);
        _release?.Invoke(batch.Mesh);
        _buildPending = true;
    }

    private void Build()
    {
        var groups = new Dictionary<(Material?, bool, int, int, int), List<RenderItem>>();
        foreach (var item in _items.Values)
        {
            if (item.Batch != null || !item.IsStill || item.Alone || item.SeenFrame != _frame)
            {
                continue;
            }

            if (!IsMergeable(item))
            {
                item.Alone = true;
                continue;
            }

            var (cx, cz) = CellOf(item.WorldBounds);
            var key = (item.Material, item.CastShadows, item.Layer, cx, cz);
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups.Add(key, list);
            }

            list.Add(item);
        }

        foreach (var group in groups.Values)
        {
            int start = 0;
            while (start < group.Count)
            {
                int end = start;
                int vertices = 0;
                while (end < group.Count && vertices + group[end].Mesh!.Positions.Length <= Mesh.MaxVertices)
                {
                    vertices += group[end].Mesh!.Positions.Length;
                    end++;
                }

                if (end - start < 2)
                {
                    group[start].Alone = true;
                    start = Math.Max(end, start + 1);
                    continue;
                }

                var members = group.GetRange(start, end - start);
                var bounds = Bounds.Empty;
                foreach (var m in members)
                {
                    bounds = bounds.Union(m.WorldBounds);
                }

                var first = members[0];
                var batch = new MeshBatch(Merge(members), first.Material, first.CastShadows, first.Layer, bounds, members);
                foreach (var m in members)
                {
                    m.Batch = batch;
                }

                _batches.Add(batch);
                start = end;
            }
        }
    }
}
