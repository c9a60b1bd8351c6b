/*
 * Times one 1/60-second engine step while navigation, animation and collider components all run on
 * the same objects. BenchmarkDotNet calls Setup before the timed Frame calls and Cleanup after
 * them. Setup builds the ground first, then the agents, and runs Frame itself to warm up. Frame
 * shares _agents and _next with Setup: both are indexed by agent, and ParkGround reads and updates
 * _next as agents arrive.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Scene;

namespace DinoCare.Benchmarks;

/// <summary>
/// The park's herd as the engine sees it: 12 agents, each a 12-node model playing a looping walk clip
/// with a capsule collider on the "Entity" layer, walking from point to point among 20 standing obstacles.
/// Goal: under 0.5 ms of CPU a frame, no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class ParkHerdBenchmark
{
    private const int DinoCount = 12;
    private const int NodesPerModel = 12;
    private const int ObstacleCount = 20;
    private const int PointCount = 64;
    private const float FrameSeconds = 1f / 60f;
    private readonly NavAgent[] _agents = new NavAgent[DinoCount];
    private ParkGround _park = null!;
    /// <summary>
    /// Index of each agent's current park point. It starts at 5i mod 64 and moves on by 7, so agent
    /// 3 goes 15, 22, 29; 7 and 64 share no factor, so all 64 points come up before one repeats.
    /// </summary>
    private readonly int[] _next = new int[DinoCount];
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        _park = new ParkGround(_runtime, ObstacleCount, PointCount, seed: 2024);
        var walk = WalkClip();
        for (int i = 0; i < DinoCount; i++)
        {
            var root = new SceneObject($"Dino{i}", _runtime);
            root.Layer = Layers.NameToLayer("Entity");
            root.Transform.Position = ParkGround.StartOf(i);
            var parent = root.Transform;
            for (int n = 0; n < NodesPerModel; n++)
            {
                // Each node becomes the next one's parent, giving a chain N0/N1/N2 that must match
                // the paths WalkClip builds.
                parent = SceneObject.CreateChild($"N{n}", parent).Transform;
            }

            var player = root.AddComponent<ClipPlayer>();
            player.AddClip(walk);
            player.Play("Walk");
            root.AddComponent(new CapsuleCollider { Radius = 0.8f, Height = 2f });
            _agents[i] = root.AddComponent(new NavAgent { Radius = 1f, StoppingDistance = 0.5f, Speed = 3.5f });
            _park.Send(_agents[i], i, _next);
        }

        // 120 steps are two simulated seconds, so start-up work falls outside the timing.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        _park.SendOnArrived(_agents, _next);
        _runtime.Step(FrameSeconds);
    }

    private static AnimationClip WalkClip()
    {
        var curves = new List<NodeCurve>();
        var path = "";
        float[] times = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int n = 0; n < NodesPerModel; n++)
        {
            path = n == 0 ? "N0" : $"{path}/N{n}";
            var rotations = new Quaternion[times.Length];
            var positions = new Vector3[times.Length];
            for (int k = 0; k < times.Length; k++)
            {
                // Quarter turns give angles of 0, 0.3, 0, -0.3 radians.
                rotations[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * MathF.Sin(k * MathF.PI / 2f));
                positions[k] = new Vector3(0, 0.05f * MathF.Cos(k * MathF.PI / 2f), 0.3f);
            }

            // Copying the first key closes the loop exactly, since the sine of a float 2π is not
            // quite zero.
            rotations[^1] = rotations[0];
            positions[^1] = positions[0];
            curves.Add(new NodeCurve(path, new Vector3Track(times, positions), new RotationTrack(times, rotations), null));
        }

        return new AnimationClip("Walk", curves, wrapMode: WrapMode.Loop);
    }
}
