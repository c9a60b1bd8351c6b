using System.Numerics;

namespace DinoCare.Content.Models;

/// <summary>One node of a dinosaur's hierarchy while it is designed: its place under its parent and the faces drawn at it.</summary>
internal sealed class DinoNode
{
    public DinoNode(string name, DinoNode? parent, Vector3 localPosition)
    {
        Name = name;
        Parent = parent;
        LocalPosition = localPosition;
        RestPosition = (parent?.RestPosition ?? Vector3.Zero) + localPosition;
        Path = parent == null ? name : parent.Path + "/" + name;
        Parts = new PartBuilder(RestPosition);
        parent?.Children.Add(this);
    }

    public string Name { get; }

    public DinoNode? Parent { get; }

    /// <summary>Position under the parent at rest (every rest rotation is the identity).</summary>
    public Vector3 LocalPosition { get; }

    /// <summary>Position in the model at rest.</summary>
    public Vector3 RestPosition { get; }

    /// <summary>The path of names from the model's root node, as clips address it.</summary>
    public string Path { get; }

    public PartBuilder Parts { get; }

    public List<DinoNode> Children { get; } = [];
}
