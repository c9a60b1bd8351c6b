/*
 * Measures the per-frame cost of playing and blending animation clips on many node hierarchies.
 * Setup builds the models in one runtime, gives each a player holding the same two clip objects,
 * and steps a few frames before measuring. Frame then advances that runtime by one fixed step,
 * first starting cross-fades on every second player when its counter says so. The runtime, players
 * and counter carry over between calls, so each measured frame continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;

namespace DinoCare.Benchmarks;

/// <summary>
/// One frame of 12 models of 12 nodes each, every node animated in translation, rotation and scale, half of
/// the models cross-fading between two looping clips at any time. Goal: a small share of the 0.5 ms frame
/// budget, no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class ClipPlayerBenchmark
{
    private const int ModelCount = 12;
    private const int NodesPerModel = 12;
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// At 60 steps a second a fade lasts about 12 frames, so it is over before the next switch 30
    /// frames later.
    /// </summary>
    private const float FadeSeconds = 0.2f;
    private const int FramesBetweenFades = 30;

    private readonly List<ClipPlayer> _players = [];
    private EngineRuntime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        var walk = Clip("Walk", 1.0f);
        var idle = Clip("Idle", 2.5f);
        for (int m = 0; m < ModelCount; m++)
        {
            var root = new SceneObject($"Dino{m}", _runtime);
            var parent = root.Transform;
            for (int n = 0; n < NodesPerModel; n++)
            {
                // Each node becomes the parent of the next, giving one chain N0/N1/.../N11 below
                // the root. The names and nesting must match the curve paths built in Clip.
                parent = SceneObject.CreateChild($"N{n}", parent).Transform;
            }

            var player = root.AddComponent<ClipPlayer>();
            player.AddClip(walk);
            player.AddClip(idle);
            player.Play(m % 2 == 0 ? "Walk" : "Idle");
            _players.Add(player);
        }

        // Steps the runtime directly rather than through Frame, so the fade counter is still zero
        // when measuring starts.
        for (int i = 0; i < 10; i++)
        {
            _runtime.Step(FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (++_frame % FramesBetweenFades == 0)
        {
            // Only even-numbered players switch; these are the ones started on Walk, while the odd
            // ones stay on Idle.
            for (int i = 0; i < _players.Count; i += 2)
            {
                var p = _players[i];
                // Goes to Idle only from a Walk at full weight; in any other state it goes to
                // Walk, so the players alternate between the two.
                p.CrossFade(p.IsPlayingClip("Walk") && p["Walk"].Weight >= 1f ? "Idle" : "Walk", FadeSeconds);
            }
        }

        _runtime.Step(FrameSeconds);
    }

    private static AnimationClip Clip(string name, float length)
    {
        var curves = new List<NodeCurve>();
        var path = "";
        float[] times = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        for (int n = 0; n < NodesPerModel; n++)
        {
            // Extends the previous path by one level: N0, N0/N1, N0/N1/N2.
            path = n == 0 ? "N0" : $"{path}/N{n}";
            var positions = new Vector3[times.Length];
            var rotations = new Quaternion[times.Length];
            var scales = new Vector3[times.Length];
            for (int k = 0; k < times.Length; k++)
            {
                positions[k] = new Vector3(0, 0.1f * k, 0.5f);
                rotations[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f * MathF.Sin(k));
                scales[k] = new Vector3(1f + (0.05f * k));
            }

            // The last key repeats the first so that the loop wraps without a jump. Position y,
            // for example, runs 0, 0.1, 0.2, 0.3 and then 0 instead of 0.4.
            positions[^1] = positions[0];
            rotations[^1] = rotations[0];
            scales[^1] = scales[0];
            curves.Add(new NodeCurve(path, new Vector3Track(times, positions), new RotationTrack(times, rotations), new Vector3Track(times, scales)));
        }

        return new AnimationClip(name, curves, wrapMode: WrapMode.Loop);
    }
}
