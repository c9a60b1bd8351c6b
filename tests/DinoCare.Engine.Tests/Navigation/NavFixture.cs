/*
 * Lays out small navigation scenes for the tests on a headless runtime that the fixture owns. The
 * helpers configure a component and place its scene object before attaching it, so it joins the
 * scene already in position. Time moves only when a test steps Host, and Dispose ends the runtime
 * with everything in it.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Navigation;

/// <summary>A headless runtime at 60 frames a second with helpers to lay out ground, obstacles and agents.</summary>
public sealed class NavFixture : IDisposable
{
    public NavFixture()
    {
        Host = new HeadlessHost(frameSeconds: 1f / 60f);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>
    /// The corners go round the rectangle in order, and the Y of each Vector2 holds world z.
    /// </summary>
    public static Vector2[] Rectangle(float minX, float minZ, float maxX, float maxZ) =>
        [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)];

    /// <summary>The arrival test the dinosaur behaviours use.</summary>
    public static bool Arrived(NavAgent a) =>
        a.IsActiveAndEnabled && !a.PathPending && a.RemainingDistance <= a.StoppingDistance;

    /// <summary>
    /// Height is ignored, so two points one above the other are 0 apart.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// An outline lying inside another cuts a hole, as a 6 × 6 square within a 40 × 40 one does.
    /// </summary>
    public NavArea Ground(params Vector2[][] outlines)
    {
        var area = new NavArea();
        area.SetOutlines(outlines);
        new SceneObject("Ground", Runtime).AddComponent(area);
        return area;
    }

    public NavAgent Agent(string name, Vector3 at, float radius = 0.5f, float stoppingDistance = 0f, float speed = 3.5f)
    {
        var obj = new SceneObject(name, Runtime);
        obj.Transform.Position = at;
        var agent = new NavAgent { Radius = radius, StoppingDistance = stoppingDistance, Speed = speed };
        return obj.AddComponent(agent);
    }

    public NavObstacle Obstacle(Vector3 at, float radius)
    {
        var obj = new SceneObject("Obstacle", Runtime);
        obj.Transform.Position = at;
        return obj.AddComponent(new NavObstacle { Radius = radius });
    }

    public NavObstacle Wall(Vector3 at, Vector3 size, float yawDegrees)
    {
        var obj = new SceneObject("Wall", Runtime);
        obj.Transform.Position = at;
        obj.Transform.LocalRotation = Mathematics.MathUtil.FromEuler(0, yawDegrees, 0);
        return obj.AddComponent(new NavObstacle { Shape = NavObstacleShape.Box, Size = size });
    }

    public void Dispose() => Host.Dispose();
}
