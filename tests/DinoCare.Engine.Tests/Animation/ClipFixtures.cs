using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Animation;

/// <summary>Small clips over a "Dino/Body" pair, with values easy to check by hand.</summary>
internal static class ClipFixtures
{
    /// <summary>Frame length used by the clip tests: a binary fraction, so that sums of frames are exact.</summary>
    public const float Frame = 0.125f;

    public const float Eps = 1e-4f;

    /// <summary>Body moves along X from 0 to <paramref name="distance"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name = "Slide", float length = 0.5f, WrapMode wrap = WrapMode.Once, float distance = 1f) =>
        new(name, [new NodeCurve("Body", translation: new Vector3Track([0f, length], [Vector3.Zero, new Vector3(distance, 0, 0)]))], wrapMode: wrap);

    /// <summary>Body moves along Y from 0 to 1 over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Rise(string name = "Rise", float length = 0.5f, WrapMode wrap = WrapMode.Once) =>
        new(name, [new NodeCurve("Body", translation: new Vector3Track([0f, length], [Vector3.Zero, Vector3.UnitY]))], wrapMode: wrap);

    /// <summary>Body held at X = <paramref name="x"/>, looping, one second long.</summary>
    public static AnimationClip Hold(string name, float x) =>
        new(name, [new NodeCurve("Body", translation: new Vector3Track([0f], [new Vector3(x, 0, 0)]))], length: 1f, wrapMode: WrapMode.Loop);

    /// <summary>A root "Dino" with a child "Body".</summary>
    public static (SceneObject Root, Transform Body) Rig(EngineRuntime runtime)
    {
        var root = new SceneObject("Dino", runtime);
        var body = SceneObject.CreateChild("Body", root.Transform);
        return (root, body.Transform);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");

    public static void AssertNear(float expected, float actual, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) < Eps, $"{what}: expected {expected}, got {actual}");
}
