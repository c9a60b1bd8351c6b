/*
 * Walks agents across small grounds and checks that they keep their own radius away from whatever
 * blocks them. Each test lays out its scene through the fixture, sets destinations, then steps
 * frames until arrival. The condition passed to StepUntil does double duty: on each check it also
 * records the worst clearance so far, so a brief touch in mid-walk still fails the assertions that
 * follow. Blocked shapes are measured with plain geometry here, independently of the engine's own
 * navigation data.
 */
using System.Numerics;
using DinoCare.Engine.Navigation;

namespace DinoCare.Engine.Tests.Navigation;

public sealed class NavObstacleTests : IDisposable
{
    /// <summary>
    /// Counted in frames at the fixture's 60 a second: 1200 frames, enough for about 70 m at the
    /// default speed of 3.5.
    /// </summary>
    private const int TwentySeconds = 20 * 60;
    private const float AgentRadius = 0.5f;
    private readonly NavFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Layout
    {
        /// <summary>A standing obstacle of radius 2 on the straight line.</summary>
        Circle,

        /// <summary>A wall 1 × 8 turned 30° across the straight line.</summary>
        TurnedWall,

        /// <summary>A square hole of 6 × 6 in the ground itself.</summary>
        Hole,

        /// <summary>The radius-2 obstacle switched on while the agent is already walking towards it.</summary>
        CircleAppearingMidWalk,
    }

    [Theory]
    [InlineData(Layout.Circle)]
    [InlineData(Layout.TurnedWall)]
    [InlineData(Layout.Hole)]
    [InlineData(Layout.CircleAppearingMidWalk)]
    public void An_agent_walks_round_what_stands_in_its_way_without_ever_entering_it(Layout layout)
    {
        Func<Vector3, float> distanceToBlock;
        NavObstacle? late = null;
        switch (layout)
        {
            case Layout.Hole:
                _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20), NavFixture.Rectangle(-3, -3, 3, 3));
                distanceToBlock = p => BoxDistance(p, Vector2.Zero, 0f, new Vector2(3, 3));
                break;
            case Layout.TurnedWall:
                _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
                _f.Wall(Vector3.Zero, new Vector3(1, 2, 8), 30f);
                // Half of the wall's 1 × 8 footprint; its height of 2 plays no part in a flat
                // distance.
                distanceToBlock = p => BoxDistance(p, Vector2.Zero, 30f, new Vector2(0.5f, 4f));
                break;
            // Serves both circle layouts; only the mid-walk one later uses the obstacle as a
            // switch.
            default:
                _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
                late = _f.Obstacle(Vector3.Zero, 2f);
                distanceToBlock = p => new Vector2(p.X, p.Z).Length() - 2f;
                break;
        }

        if (layout == Layout.CircleAppearingMidWalk)
        {
            // Switched off before the destination is set, so the walk begins with nothing in the
            // way.
            late!.Enabled = false;
        }

        // Start and goal mirror each other through the origin, so the straight line of about
        // 20.004 m crosses the centre of the block.
        var agent = _f.Agent("Dino", new Vector3(-10, 0, 0.2f), AgentRadius);
        var goal = new Vector3(10, 0, -0.2f);
        Assert.True(agent.SetDestination(goal));
        float closest = float.PositiveInfinity;
        float walked = 0f;
        var last = agent.Transform.Position;
        bool arrived = _f.Host.StepUntil(
            () =>
            {
                // Frame 60 is one second in, when the agent is under way and must change a route
                // that was clear.
                if (layout == Layout.CircleAppearingMidWalk && _f.Runtime.FrameCount == 60)
                {
                    late!.Enabled = true;
                }

                var p = agent.Transform.Position;
                closest = MathF.Min(closest, distanceToBlock(p));
                walked += NavFixture.Flat(p, last);
                last = p;
                return NavFixture.Arrived(agent);
            },
            TwentySeconds);

        Assert.True(arrived);
        // The agent's position is its centre, so its body stays clear when the centre keeps a full
        // radius away; 1e-3 absorbs rounding.
        Assert.True(closest >= AgentRadius - 1e-3f, $"came within {closest} of the edge");
        // The shortest way round a circle of 2 + 0.5 m is two tangents of about 9.68 m and an arc
        // of about 1.26 m, 20.63 m in all. A limit of 20.5 thus tells a detour from the 20.004 m
        // straight walk.
        Assert.True(walked > 20.5f, $"walked only {walked} m, so it cannot have gone round");
        Assert.True(walked < 30f, $"walked {walked} m, a needless detour");
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void An_agent_never_leaves_the_ground_even_when_its_goal_lies_outside()
    {
        // An L-shaped yard: the straight line to the goal would cut across the missing corner.
        _f.Ground(new Vector2[] { new(0, 0), new(20, 0), new(20, 6), new(6, 6), new(6, 20), new(0, 20) });
        var agent = _f.Agent("Dino", new Vector3(17, 0, 3), AgentRadius);
        // The goal lies 1 m past the edge at z = 20, yet it must be accepted, and the agent must
        // count as arrived where the ground ends.
        Assert.True(agent.SetDestination(new Vector3(3, 0, 21)));
        float worst = float.PositiveInfinity;
        Assert.True(_f.Host.StepUntil(
            () =>
            {
                var p = agent.Transform.Position;
                // Clearance within each leg of the L, taking the better one. Near the inner corner
                // this is stricter than the true distance: (5.6, 5.6) scores 0.4, though the
                // corner at (6, 6) is 0.57 away.
                float inLeg = MathF.Max(
                    MathF.Min(MathF.Min(p.X, 20 - p.X), MathF.Min(p.Z, 6 - p.Z)),
                    MathF.Min(MathF.Min(p.X, 6 - p.X), MathF.Min(p.Z, 20 - p.Z)));
                worst = MathF.Min(worst, inLeg);
                return NavFixture.Arrived(agent);
            },
            TwentySeconds));
        Assert.True(worst >= AgentRadius - 1e-3f, $"came within {worst} of the yard's edge");
        Assert.True(agent.Transform.Position.Z < 20f - AgentRadius + 1e-3f);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void An_obstacle_that_leaves_frees_the_ground_it_stood_on(string how)
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        var obstacle = _f.Obstacle(Vector3.Zero, 2f);
        _f.Obstacle(new Vector3(0, 0, -10), 2f);
        // One frame with the obstacle in place, so that it leaves a ground it has already blocked.
        _f.Host.Step();
        switch (how)
        {
            case "moved":
                obstacle.Transform.Position = new Vector3(0, 0, 10);
                break;
            case "disabled":
                obstacle.Enabled = false;
                break;
            default:
                obstacle.SceneObject.DestroyImmediate();
                break;
        }

        _f.Host.Step();
        var through = _f.Agent("Through", new Vector3(-10, 0, 0), AgentRadius);
        // This agent heads straight at the obstacle that still stands: the moved one at z = 10,
        // otherwise the untouched one at z = -10. It guards against freeing too much.
        var round = _f.Agent("Round", new Vector3(-10, 0, how == "moved" ? 10 : -10), AgentRadius);
        var roundGoal = new Vector3(10, 0, round.Transform.Position.Z);
        through.SetDestination(new Vector3(10, 0, 0));
        round.SetDestination(roundGoal);
        float closest = float.PositiveInfinity;
        float strayed = 0f;
        Assert.True(_f.Host.StepUntil(
            () =>
            {
                strayed = MathF.Max(strayed, MathF.Abs(through.Transform.Position.Z));
                var p = round.Transform.Position;
                // The sign of z picks the obstacle on this agent's side; a detour of about 2.5 m
                // from z = ±10 never reaches z = 0.
                closest = MathF.Min(closest, NavFixture.Flat(p, new Vector3(0, 0, p.Z > 0 ? 10 : -10)) - 2f);
                return NavFixture.Arrived(through) && NavFixture.Arrived(round);
            },
            TwentySeconds));

        Assert.True(closest >= AgentRadius - 1e-3f, $"came within {closest} of the standing obstacle");
        Assert.True(strayed < 1e-3f, $"left the freed straight line by {strayed} m");
    }

    /// <summary>Signed distance from p to a rectangle of half extents turned by yaw about y (+z towards +x).</summary>
    private static float BoxDistance(Vector3 p, Vector2 centre, float yawDegrees, Vector2 half)
    {
        float a = yawDegrees * MathF.PI / 180f;

        // Local x and z axes after a yaw: x → (cos, −sin), z → (sin, cos) in (x, z).
        var u = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var v = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var d = new Vector2(p.X, p.Z) - centre;
        // Distance past each pair of sides, negative between them. With no yaw and half extents
        // (3, 3), the point x = -5, z = 0 gives (2, -3).
        var q = new Vector2(MathF.Abs(Vector2.Dot(d, u)), MathF.Abs(Vector2.Dot(d, v))) - half;
        // The first term counts outside and the second inside. The example (2, -3) gives 2 + 0 =
        // 2, while x = 1, z = 0 gives (-2, -3) and so 0 - 2 = -2.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
