using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Models;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Tests.Models;

/// <summary>
/// A small dinosaur: Body (a box, at (0, 1, 0)) with Neck → Head (a sphere) and Tail below it, two
/// materials, and two clips with hand-checkable keys.
/// </summary>
internal static class ModelFixtures
{
    public static readonly Quaternion QuarterTurnX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static ModelAsset Dino()
    {
        var asset = new ModelAsset("Dino");
        var skin = new ModelMaterial("Skin") { BaseColor = new Color(0.2f, 0.6f, 0.1f), Emission = new Color(0.05f, 0.1f, 0f) };
        var eye = new ModelMaterial("Eye") { BaseColor = new Color(1f, 1f, 0f, 0.5f) };
        asset.Materials.Add(skin);
        asset.Materials.Add(eye);

        var boxMesh = MeshFactory.Box(new Vector3(1, 0.6f, 2));
        var colors = new Color[boxMesh.Positions.Length];
        Array.Fill(colors, new Color(0.5f, 0.25f, 1f, 1f));
        var body = new ModelMesh("BodyMesh");
        body.Primitives.Add(new ModelPrimitive(new Mesh(boxMesh.Positions, boxMesh.Normals, boxMesh.Uvs, boxMesh.Indices, colors), skin));
        var head = new ModelMesh("HeadMesh");
        head.Primitives.Add(new ModelPrimitive(MeshFactory.Sphere(0.3f, 8, 6), skin));
        head.Primitives.Add(new ModelPrimitive(MeshFactory.Box(new Vector3(0.1f, 0.1f, 0.1f)), eye));
        asset.Meshes.Add(body);
        asset.Meshes.Add(head);

        var bodyNode = new ModelNode("Body") { LocalPosition = new Vector3(0, 1, 0), Mesh = body };
        var neck = bodyNode.AddChild(new ModelNode("Neck") { LocalPosition = new Vector3(0, 0.3f, 1f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) });
        neck.AddChild(new ModelNode("Head") { LocalPosition = new Vector3(0, 0.4f, 0.2f), Mesh = head });
        bodyNode.AddChild(new ModelNode("Tail") { LocalPosition = new Vector3(0, 0, -1f), LocalScale = new Vector3(1, 1, 1.5f) });
        asset.Roots.Add(bodyNode);

        // Nod: the neck turns a quarter about X (linear), the head pops up at 0.5 s (step).
        asset.Clips.Add(new AnimationClip("Nod", [
            new NodeCurve("Body/Neck", rotation: new RotationTrack([0f, 1f], [Quaternion.Identity, QuarterTurnX])),
            new NodeCurve("Body/Neck/Head", translation: new Vector3Track([0f, 0.5f], [new Vector3(0, 0.4f, 0.2f), new Vector3(0, 0.6f, 0.2f)], KeyInterpolation.Step)),
        ]));

        // Walk: the body bobs (linear) and the tail swells, looping over 2 s though the keys end at 1.5 s.
        asset.Clips.Add(new AnimationClip("Walk", [
            new NodeCurve("Body", translation: new Vector3Track([0f, 0.75f, 1.5f], [new Vector3(0, 1, 0), new Vector3(0, 1.2f, 0), new Vector3(0, 1, 0)])),
            new NodeCurve("Body/Tail", scale: new Vector3Track([0f, 1.5f], [Vector3.One, new Vector3(2, 2, 2)])),
        ], length: 2f, wrapMode: WrapMode.Loop));
        return asset;
    }
}
