/*
 * Runs several agents at once on flat ground and checks how they avoid each other and what that
 * costs. The fixture supplies the ground, agents, obstacles and a host that advances frames; each
 * test sets destinations, steps, and then looks at positions or allocations. The walk must also be
 * repeatable, so that two runs of the same frames end in the same state.
 */
using System.Numerics;
using DinoCare.Engine.Navigation;

namespace DinoCare.Engine.Tests.Navigation;

public sealed class LocalAvoidanceTests : IDisposable
{
    /// <summary>
    /// Counted in frames, at 60 a second; StepUntil gives up after this many.
    /// </summary>
    private const int TwentySeconds = 20 * 60;
    private readonly NavFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0.5f)]    // exactly head-on
    [InlineData(0.3f, 0.5f)]  // nearly head-on
    [InlineData(0f, 1f)]      // two big ones
    public void Two_agents_walking_at_each_other_pass_and_both_arrive(float offset, float radius)
    {
        _f.Ground(NavFixture.Rectangle(-20, -8, 20, 8));
        var a = _f.Agent("A", new Vector3(-10, 0, 0), radius, stoppingDistance: 0.1f);
        var b = _f.Agent("B", new Vector3(10, 0, offset), radius, stoppingDistance: 0.1f);
        // Each agent's goal is the other's start, so their straight walks lie on one line in
        // opposite directions and they must step aside to pass.
        var goalA = new Vector3(10, 0, offset);
        var goalB = new Vector3(-10, 0, 0);
        Assert.True(a.SetDestination(goalA));
        Assert.True(b.SetDestination(goalB));

        float closest = float.PositiveInfinity;
        Assert.True(_f.Host.StepUntil(
            () =>
            {
                // The condition runs as the frames advance, so it also records the smallest
                // distance seen on the way; the final positions alone would hide an overlap.
                closest = MathF.Min(closest, NavFixture.Flat(a.Transform.Position, b.Transform.Position));
                return NavFixture.Arrived(a) && NavFixture.Arrived(b);
            },
            TwentySeconds));

        // Centres may come 5 cm nearer than the two radii allow: at least 0.95 for a radius of
        // 0.5, and 1.95 for 1.
        Assert.True(closest >= (2 * radius) - 0.05f, $"they overlapped: centres {closest} apart");
        Assert.True(NavFixture.Flat(a.Transform.Position, goalA) <= 0.1f + NavAgent.ArrivalTolerance);
        Assert.True(NavFixture.Flat(b.Transform.Position, goalB) <= 0.1f + NavAgent.ArrivalTolerance);
    }

    [Fact]
    public void The_same_frames_give_the_same_walk()
    {
        static (Vector3, Vector3, long) Run()
        {
            using var f = new NavFixture();
            f.Ground(NavFixture.Rectangle(-20, -8, 20, 8));
            f.Obstacle(new Vector3(0, 0, 2), 1f);
            var a = f.Agent("A", new Vector3(-10, 0, 0));
            var b = f.Agent("B", new Vector3(10, 0, 0));
            a.SetDestination(new Vector3(10, 0, 0));
            b.SetDestination(new Vector3(-10, 0, 0));
            f.Host.StepUntil(() => NavFixture.Arrived(a) && NavFixture.Arrived(b), TwentySeconds);
            return (a.Transform.Position, b.Transform.Position, f.Runtime.FrameCount);
        }

        // The comparison is exact, with no tolerance, and includes the frame count. Each run makes
        // its own fixture, so no state carries over.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_walking_frame_allocates_nothing()
    {
        _f.Ground(NavFixture.Rectangle(-30, -30, 30, 30));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 12; i++)
        {
            float z = -22 + (i * 4);
            agents.Add(_f.Agent($"D{i}", new Vector3(i % 2 == 0 ? -25 : 25, 0, z), radius: 0.8f));
            _f.Obstacle(new Vector3((i * 3) - 18, 0, z + 2), 1f);
        }

        for (int i = 0; i < 12; i++)
        {
            // Agents start on alternating sides and cross to the other side with z mirrored, so
            // their paths meet among the obstacles.
            agents[i].SetDestination(new Vector3(i % 2 == 0 ? 25 : -25, 0, -agents[i].Transform.Position.Z));
        }

        // Lets paths be found, buffers grow and code be compiled before the measurement starts.
        _f.Host.Step(30);
        var world = NavigationWorld.For(_f.Runtime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Steps the navigation world directly, so that the host's own work in a frame is not
            // counted.
            world.Step(1f / 60f, 1.0 + (i / 60.0));
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: agents standing still could also allocate nothing.
        Assert.Contains(agents, a => a.Velocity.Length() > 1f);
    }
}
