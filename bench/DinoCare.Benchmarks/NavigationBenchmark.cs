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
    private NavObstacle[] _obstacles = [];
    private ParkGround _park = null!;
    private readonly int[] _next = new int[AgentCount];
    private EngineRuntime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        _park = new ParkGround(_runtime, ObstacleCount, PointCount, seed: 12345);
        _obstacles = _park.Obstacles;
        for (int i = 0; i < AgentCount; i++)
        {
            var o = new SceneObject($"Dino{i}", _runtime);
            o.Transform.Position = ParkGround.StartOf(i);
            _agents[i] = o.AddComponent(new NavAgent { Radius = 1f, StoppingDistance = 0.5f, Speed = 3.5f });
            _park.Send(_agents[i], i, _next);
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

    private void SendOnArrived() => _park.SendOnArrived(_agents, _next);
}
