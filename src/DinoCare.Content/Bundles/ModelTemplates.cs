using System.Numerics;
using DinoCare.Content.Models;
using DinoCare.Engine.Models;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Bundles;

/// <summary>
/// The four species templates, each a copy of the model's tree with the parts the game expects on its root:
/// the clip player, a navigation agent and obstacle, and a box collider on the layer "Entity" for picking.
/// </summary>
internal static class ModelTemplates
{
    /// <summary>The park dinosaur.</summary>
    public const string Hud = "model_hud";

    /// <summary>The visitor's dinosaur in the nursery, with the mouth anchors.</summary>
    public const string Nursery = "model_nursery";

    /// <summary>The dinosaur on the lab's display stand.</summary>
    public const string Dna = "model_dna";

    /// <summary>The dinosaur on the viewer's turntable.</summary>
    public const string Tools = "model_tools";

    /// <summary>The anchor a held toy is attached under.</summary>
    public const string ToyAnchor = "toy_jot";

    /// <summary>The anchor a held treat is attached under.</summary>
    public const string TreatAnchor = "treat_jot";

    /// <summary>The nursery scales the dinosaur up by this much, so its agent covers that much more ground.</summary>
    public const float NurseryScale = 3f;

    /// <summary>Degrees a second the agent turns while it follows a path.</summary>
    private const float AgentTurnSpeed = 120f;

    /// <summary>Metres a second squared the agent speeds up and slows down by.</summary>
    private const float AgentAcceleration = 6f;

    /// <summary>Stopping distance at scale 1, in model units.</summary>
    private const float StoppingDistance = 0.25f;

    public static IReadOnlyList<string> Names { get; } = [Hud, Nursery, Dna, Tools];

    public static SceneObject Create(string name, DinoDesign design, ModelAsset model)
    {
        var root = model.CreateTemplate();
        root.Layer = Layers.Entity;
        float scale = name == Nursery ? NurseryScale : 1f;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = design.WalkSpeed * scale;
        agent.AngularSpeed = AgentTurnSpeed;
        agent.Acceleration = AgentAcceleration * scale;
        agent.StoppingDistance = StoppingDistance * scale;
        agent.Radius = design.Radius * scale;
        // Standing is the resting state: the behaviours switch the agent on for a walk and the obstacle on while standing in the park.
        agent.Enabled = false;

        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = design.Radius * scale;
        obstacle.Carve = true;
        obstacle.Enabled = false;

        var (min, max) = Bounds(model);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = (min + max) / 2f;
        collider.Size = max - min;

        if (name == Dna)
        {
            // The lab's display dinosaur takes taps through the picking layer.
            var entity = root.AddComponent<DinoCare.Game.EntityDna>();
            root.AddComponent<DinoCare.Game.SVTouchDelegate>().touchBehavior = entity;
        }

        if (name == Nursery)
        {
            var head = root.Transform.Find(design.Head.Path)!;
            foreach (var anchor in new[] { ToyAnchor, TreatAnchor })
            {
                var jot = SceneObject.CreateChild(anchor, head);
                jot.Transform.LocalPosition = design.Mouth;
            }
        }

        return root;
    }

    /// <summary>The box round every vertex of the model at rest.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(ModelAsset model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Visit(ModelNode node, Vector3 at)
        {
            var here = at + node.LocalPosition;
            foreach (var primitive in node.Mesh?.Primitives ?? [])
            {
                min = Vector3.Min(min, here + primitive.Mesh.BoundsMin);
                max = Vector3.Max(max, here + primitive.Mesh.BoundsMax);
            }

            foreach (var child in node.Children)
            {
                Visit(child, here);
            }
        }

        foreach (var root in model.Roots)
        {
            Visit(root, Vector3.Zero);
        }

        return (min, max);
    }
}
