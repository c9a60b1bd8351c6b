using DinoCare.Engine.Animation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Models;

/// <summary>
/// A model in memory: root nodes with their subtrees, meshes, materials and named clips. Clip curve paths start
/// at the root nodes ("Body/Neck/Head"), so that they address the same objects below the root of
/// <see cref="CreateTemplate"/>. Read from .glb with <see cref="GlbReader"/>, written with <see cref="GlbWriter"/>.
/// </summary>
public sealed class ModelAsset
{
    public ModelAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The model's name, also the name of the root object of its templates.</summary>
    public string Name { get; set; }

    /// <summary>The top nodes, in order.</summary>
    public List<ModelNode> Roots { get; } = [];

    /// <summary>Every material of the model, in file order.</summary>
    public List<ModelMaterial> Materials { get; } = [];

    /// <summary>Every mesh of the model, in file order.</summary>
    public List<ModelMesh> Meshes { get; } = [];

    /// <summary>The named clips, in file order.</summary>
    public List<AnimationClip> Clips { get; } = [];

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string name) => Clips.Find(c => c.Name == name);

    /// <summary>The node at a path of names from the roots ("Body/Neck"), or null.</summary>
    public ModelNode? FindNode(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        List<ModelNode> level = Roots;
        ModelNode? found = null;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            found = level.Find(n => n.Name == part);
            if (found == null)
            {
                return null;
            }

            level = found.Children;
        }

        return found;
    }

    /// <summary>
    /// A template tree: a root object named after the model with one object per node below it (local
    /// placements as in the model), a <see cref="MeshRenderer"/> per mesh primitive on the node's object, and,
    /// when the model has clips, a <see cref="ClipPlayer"/> on the root holding them in order. Meshes,
    /// materials and clips are shared with this asset, not copied.
    /// </summary>
    public SceneObject CreateTemplate()
    {
        var root = SceneObject.CreateTemplate(Name);
        Populate(root);
        return root;
    }

    /// <summary>A live copy of <see cref="CreateTemplate"/> under <paramref name="parent"/> in <paramref name="runtime"/>.</summary>
    public SceneObject Instantiate(EngineRuntime runtime, Transform? parent = null) =>
        SceneObject.Instantiate(CreateTemplate(), parent, runtime);

    private static void AddNode(ModelNode node, Transform parent)
    {
        var obj = SceneObject.CreateChild(node.Name, parent);
        obj.Transform.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        obj.Transform.LocalScale = node.LocalScale;
        if (node.Mesh != null)
        {
            foreach (var primitive in node.Mesh.Primitives)
            {
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = primitive.Mesh;
                renderer.Material = primitive.Material?.Material ?? new Material { Name = "Default" };
            }
        }

        foreach (var child in node.Children)
        {
            AddNode(child, obj.Transform);
        }
    }

    private void Populate(SceneObject root)
    {
        foreach (var node in Roots)
        {
            AddNode(node, root.Transform);
        }

        if (Clips.Count > 0)
        {
            var player = root.AddComponent<ClipPlayer>();
            foreach (var clip in Clips)
            {
                player.AddClip(clip);
            }
        }
    }
}
