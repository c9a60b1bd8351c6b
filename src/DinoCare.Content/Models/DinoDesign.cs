using System.Numerics;

namespace DinoCare.Content.Models;

/// <summary>
/// A species as designed in code: the node hierarchy with the faces of each node, the legs, and the numbers
/// that give its motion its character. Built by the species classes; turned into a model by
/// <see cref="DinoModelFactory"/> and into clips by the clip library.
/// </summary>
internal sealed class DinoDesign
{
    public DinoDesign(string prefix, DinoNode body)
    {
        Prefix = prefix;
        Body = body;
    }

    /// <summary>The clip and name prefix: "Raptor", "Steg", "Rex" or "Trike".</summary>
    public string Prefix { get; }

    /// <summary>The root node; the body's position at rest is the hip height.</summary>
    public DinoNode Body { get; }

    public required DinoNode Chest { get; init; }

    public required DinoNode Neck { get; init; }

    public required DinoNode Head { get; init; }

    public required DinoNode Jaw { get; init; }

    /// <summary>Tail segments from the body outwards.</summary>
    public required IReadOnlyList<DinoNode> Tail { get; init; }

    /// <summary>Left and right arm, or empty for the four-legged species.</summary>
    public IReadOnlyList<DinoNode> Arms { get; init; } = [];

    public required IReadOnlyList<LegDesign> Legs { get; init; }

    public bool IsBiped => Arms.Count > 0 || Legs.Count == 2;

    /// <summary>Walking speed over the ground at scale 1, in model units per second; the walk's feet plant at it.</summary>
    public required float WalkSpeed { get; init; }

    /// <summary>Seconds of one full walk cycle (every foot steps once).</summary>
    public required float WalkPeriod { get; init; }

    /// <summary>Seconds of one full run cycle.</summary>
    public required float RunPeriod { get; init; }

    /// <summary>Running speed over the ground: three times the walk, as the nursery runs.</summary>
    public float RunSpeed => WalkSpeed * 3f;

    /// <summary>Height a foot is lifted while it swings forward in the walk.</summary>
    public required float StepLift { get; init; }

    /// <summary>How quick and twitchy the species moves (1 normal; the raptor more, the big ones less).</summary>
    public float Agility { get; init; } = 1f;

    /// <summary>Scales head and neck swings down for heavy heads.</summary>
    public float HeadWeight { get; init; } = 1f;

    public required AttackStyle Attack { get; init; }

    /// <summary>The belly's lowest point below the body node at rest, for lying down.</summary>
    public required float BellyDrop { get; init; }

    /// <summary>Radius of the navigation agent and the obstacle at scale 1.</summary>
    public required float Radius { get; init; }

    /// <summary>The mouth, in the head's frame, where a held toy or treat sits.</summary>
    public required Vector3 Mouth { get; init; }

    /// <summary>Every node, parents before children, in a stable order.</summary>
    public IEnumerable<DinoNode> Nodes
    {
        get
        {
            var stack = new Stack<DinoNode>();
            stack.Push(Body);
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                yield return node;
                for (int i = node.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push(node.Children[i]);
                }
            }
        }
    }
}
