using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;

namespace DinoCare.Benchmarks;

/// <summary>
/// A park-sized walkable ground (130 × 30 m) with standing obstacles and a ring of destinations, and the
/// rule that sends an agent on to its next point as soon as it arrives. Shared by the herd benchmarks.
/// </summary>
public sealed class ParkGround
{
    private readonly Vector3[] _points;

    public ParkGround(EngineRuntime runtime, int obstacleCount, int pointCount, int seed)
    {
        var random = new Random(seed);
        var ground = new NavArea();
        ground.SetOutlines(new Vector2[] { new(40, -65), new(170, -65), new(170, -35), new(40, -35) });
        new SceneObject("Ground", runtime).AddComponent(ground);

        Obstacles = new NavObstacle[obstacleCount];
        for (int i = 0; i < obstacleCount; i++)
        {
            var o = new SceneObject($"Obstacle{i}", runtime);
            o.Transform.Position = new Vector3(45 + (i * 6.2f), 0, -50 + (float)((random.NextDouble() * 10) - 5));
            Obstacles[i] = o.AddComponent(new NavObstacle { Radius = 1f + (float)random.NextDouble() });
        }

        _points = new Vector3[pointCount];
        for (int i = 0; i < pointCount; i++)
        {
            _points[i] = new Vector3(42 + (float)(random.NextDouble() * 126), 0, -63 + (float)(random.NextDouble() * 26));
        }
    }

    public NavObstacle[] Obstacles { get; }

    /// <summary>Where agent <paramref name="index"/> starts, along the back of the ground.</summary>
    public static Vector3 StartOf(int index) => new(45 + (index * 10f), 0, -60);

    /// <summary>Sends agent <paramref name="index"/> to its first point; <paramref name="next"/> keeps its progress.</summary>
    public void Send(NavAgent agent, int index, int[] next)
    {
        next[index] = (index * 5) % _points.Length;
        agent.SetDestination(_points[next[index]]);
    }

    /// <summary>Sends every agent that has arrived on to its next point.</summary>
    public void SendOnArrived(NavAgent[] agents, int[] next)
    {
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            if (!a.PathPending && a.RemainingDistance <= a.StoppingDistance)
            {
                next[i] = (next[i] + 7) % _points.Length;
                a.SetDestination(_points[next[i]]);
            }
        }
    }
}
