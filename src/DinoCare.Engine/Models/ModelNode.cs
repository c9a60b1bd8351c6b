using System.Numerics;

namespace DinoCare.Engine.Models;

/// <summary>A node of a model: a name, a local placement, an optional mesh and child nodes.</summary>
public sealed class ModelNode
{
    public ModelNode(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The node's name; clip curves address nodes by the path of names from the model's roots.</summary>
    public string Name { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The mesh drawn at this node, or null.</summary>
    public ModelMesh? Mesh { get; set; }

    public List<ModelNode> Children { get; } = [];

    /// <summary>Adds a child and returns it, for building trees in code.</summary>
    public ModelNode AddChild(ModelNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        Children.Add(child);
        return child;
    }

    public override string ToString() => $"ModelNode({Name})";
}
