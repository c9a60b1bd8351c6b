using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;

namespace DinoCare.Benchmarks;

/// <summary>
/// Twelve agents walking to point after point of a park-sized ground (130 × 30 m, 0.25 m cells) among
/// twenty standing obstacles; each one that arrives is sent on at once, so the frames include path
/// planning as they would in the park. <see cref="FrameWithObstacleSwitch"/> also switches one obstacle
/// on or off every frame, which cuts the ground again and re-checks every path.
/// Goal: well under 0.5 ms a frame, no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private const int AgentCount = 12;
    private const int ObstacleCount = 20;
    private const int PointCount = 64;
    private const float FrameSeconds = 1f / 60f;
    private readonly NavAgent[] _agents = new NavAgent[AgentCount];
    private readonly NavObstacle[] _obstacles = new NavObstacle[ObstacleCount];
    private readonly Vector3[] _points = new Vector3[PointCount];
    private readonly int[] _next = new int[AgentCount];
    private EngineRuntime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        var random = new Random(12345);
        var ground = new NavArea();
        ground.SetOutlines(new Vector2[] { new(40, -65), new(170, -65), new(170, -35), new(40, -35) });
        new SceneObject("Ground", _runtime).AddComponent(ground);

        for (int i = 0; i < ObstacleCount; i++)
        {
            var o = new SceneObject($"Obstacle{i}", _runtime);
            o.Transform.Position = new Vector3(45 + (i * 6.2f), 0, -50 + (float)(random.NextDouble() * 10 - 5));
            _obstacles[i] = o.AddComponent(new NavObstacle { Radius = 1f + (float)random.NextDouble() });
        }

        for (int i = 0; i < PointCount; i++)
        {
            _points[i] = new Vector3(42 + (float)(random.NextDouble() * 126), 0, -63 + (float)(random.NextDouble() * 26));
        }

        for (int i = 0; i < AgentCount; i++)
        {
            var o = new SceneObject($"Dino{i}", _runtime);
            o.Transform.Position = new Vector3(45 + (i * 10f), 0, -60);
            _agents[i] = o.AddComponent(new NavAgent { Radius = 1f, StoppingDistance = 0.5f, Speed = 3.5f });
            _next[i] = (i * 5) % PointCount;
            _agents[i].SetDestination(_points[_next[i]]);
        }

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
        SendOnArrived();
        _runtime.Step(FrameSeconds);
    }

    [Benchmark]
    public void FrameWithObstacleSwitch()
    {
        var o = _obstacles[_frame++ % ObstacleCount];
        o.Enabled = !o.Enabled;
        SendOnArrived();
        _runtime.Step(FrameSeconds);
    }

    private void SendOnArrived()
    {
        for (int i = 0; i < AgentCount; i++)
        {
            var a = _agents[i];
            if (!a.PathPending && a.RemainingDistance <= a.StoppingDistance)
            {
                _next[i] = (_next[i] + 7) % PointCount;
                a.SetDestination(_points[_next[i]]);
            }
        }
    }
}
