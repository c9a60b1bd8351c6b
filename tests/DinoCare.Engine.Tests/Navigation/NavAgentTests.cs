/*
 * Follows a single agent through the life of a destination: it is accepted or refused, its path is
 * pending and then ready, and the walk ends, is cut off by disabling, or is dropped by a warp.
 * Each test places an agent through the fixture, calls SetDestination and steps the host, with
 * arrival judged by NavFixture.Arrived. DestinationCaller sets a destination from inside a frame,
 * which a test stepping from outside cannot do.
 */
using System.Numerics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private const int TwentySeconds = 20 * 60;
    private readonly NavFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_walks_to_its_destination_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        var agent = _f.Agent("Dino", new Vector3(-10, 0, 3), stoppingDistance: stoppingDistance);
        var goal = new Vector3(10, 0, -3);

        Assert.True(agent.SetDestination(goal));
        Assert.True(_f.Host.StepUntil(() => NavFixture.Arrived(agent), TwentySeconds));

        float left = NavFixture.Flat(agent.Transform.Position, goal);
        // The agent must stop at the edge of its stopping distance and not walk on to the goal:
        // for 2, it may end between 1.95 and 2 plus the tolerance. Math.Max keeps the lower bound
        // from going negative when the distance is 0.
        Assert.InRange(left, Math.Max(0f, stoppingDistance - 0.05f), stoppingDistance + NavAgent.ArrivalTolerance);

        // A straight walk at 3.5 m/s; speeding up and braking at 8 m/s² each cost v / 2a = 0.22 s more.
        float seconds = ((NavFixture.Flat(new Vector3(-10, 0, 3), goal) - stoppingDistance) / 3.5f) + (3.5f / 8f);
        // The walk is about 20.88 m, so with no stopping distance it takes 20.88 / 3.5 + 0.44 =
        // 6.40 s, and with one of 2 it takes 5.83 s. FrameCount serves as the clock because the
        // destination is set before the first step.
        Assert.InRange(_f.Runtime.FrameCount / 60f, seconds - 0.25f, seconds + 0.25f);
        Assert.Equal(0f, agent.Transform.Position.Y);

        // It stays there, facing the way it walked (+x, a little towards -z).
        _f.Host.Step(60);
        Assert.Equal(left, NavFixture.Flat(agent.Transform.Position, goal), 1e-4f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(goal - new Vector3(-10, 0, 3))) > 0.99f);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void The_path_is_pending_for_the_whole_frame_in_which_the_destination_was_set()
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        var agent = _f.Agent("Dino", new Vector3(-5, 0, 0));
        var caller = agent.SceneObject.AddComponent<DestinationCaller>();
        caller.Goal = new Vector3(5, 0, 0);
        // One frame passes with the caller unarmed, so the destination is set in a frame that
        // begins with the agent already in the scene.
        _f.Host.Step();

        caller.Armed = true;
        _f.Host.Step();
        Assert.True(caller.SetResult);
        Assert.True(caller.PendingAfterSet);
        Assert.True(caller.PendingInLateUpdate);
        // The full distance from -5 to 5 is already reported while the path is pending. A caller
        // that compares RemainingDistance with its stopping distance therefore does not take the
        // walk as finished at once.
        Assert.Equal(10f, agent.RemainingDistance, 1e-3f);
        Assert.True(agent.PathPending);

        // The next frame clears the pending flag and leaves a usable path.
        _f.Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.False(NavFixture.Arrived(agent));
        Assert.Equal(new Vector3(5, 0, 0), agent.Destination);
    }

    [Fact]
    public void SetDestination_is_refused_when_disabled_off_the_ground_or_far_off_it_and_disabling_drops_the_path()
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        var agent = _f.Agent("Dino", new Vector3(0, 0, 0));
        // The ground ends at x = 20, so this agent stands 30 units outside it and is refused even
        // for a goal on the ground.
        var stray = _f.Agent("Stray", new Vector3(50, 0, 0));
        Assert.False(stray.SetDestination(Vector3.Zero));
        // This goal lies 20 units past the edge, too far to be moved to a nearby point on the
        // ground.
        Assert.False(agent.SetDestination(new Vector3(40, 0, 0)));

        Assert.True(agent.SetDestination(new Vector3(15, 0, 0)));
        _f.Host.Step(30);
        agent.Enabled = false;
        // Taken after disabling, so the next 30 frames must not move the agent at all.
        var at = agent.Transform.Position;
        _f.Host.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.False(agent.SetDestination(new Vector3(15, 0, 0)));
    }

    [Fact]
    public void A_blocked_destination_ends_the_path_at_the_nearest_reachable_point_so_the_walk_still_completes()
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        // The obstacle is centred on the goal itself, so the requested point can never be reached.
        _f.Obstacle(new Vector3(10, 0, 0), 1.5f);
        var agent = _f.Agent("Dino", new Vector3(-10, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));

        Assert.True(_f.Host.StepUntil(() => NavFixture.Arrived(agent), TwentySeconds));
        float fromCentre = NavFixture.Flat(agent.Transform.Position, new Vector3(10, 0, 0));
        // The nearest standing place is the obstacle's radius of 1.5 plus 0.5 of clearance, 2.0
        // from the centre; the path may end up to 0.6 beyond that.
        Assert.InRange(fromCentre, 1.5f + 0.5f, 1.5f + 0.5f + 0.6f);
        // Destination reports the point where the path really ends, not the one that was asked
        // for, so code that compares positions with it sees the walk complete.
        Assert.Equal(agent.Destination.X, agent.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Without_any_area_the_ground_is_open_and_agents_walk_straight()
    {
        var agent = _f.Agent("Dino", new Vector3(0, 2, 0), stoppingDistance: 0.2f);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 30)));
        Assert.True(_f.Host.StepUntil(() => NavFixture.Arrived(agent), TwentySeconds));
        Assert.Equal(0f, agent.Transform.Position.X, 1e-4f);
        // The goal's height is 0, yet the agent keeps its own height of 2: with no ground to
        // follow, only x and z change.
        Assert.Equal(2f, agent.Transform.Position.Y);
    }

    [Fact]
    public void Warp_moves_at_once_and_drops_the_path()
    {
        _f.Ground(NavFixture.Rectangle(-20, -20, 20, 20));
        var agent = _f.Agent("Dino", Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 0));
        _f.Host.Step(10);
        Assert.True(agent.Warp(new Vector3(-5, 0, -5)));
        Assert.False(agent.HasPath);
        // More frames after the warp show that the old destination does not pull the agent away
        // again.
        _f.Host.Step(10);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
        // A point far off the ground is refused, and the result says so.
        Assert.False(agent.Warp(new Vector3(80, 0, 0)));
    }

    /// <summary>Sets a destination in its per-frame update once armed, and records the pending flag then and in the late update.</summary>
    private sealed class DestinationCaller : Component
    {
        public bool Armed { get; set; }

        public Vector3 Goal { get; set; }

        public bool SetResult { get; private set; }

        public bool PendingAfterSet { get; private set; }

        public bool PendingInLateUpdate { get; private set; }

        /// <summary>
        /// Makes the update fire once; without it the destination would be set again in each later
        /// frame and the path would keep being renewed.
        /// </summary>
        private bool _done;
        private bool _lateSeen;

        protected internal override void OnUpdate()
        {
            if (Armed && !_done)
            {
                var agent = GetComponent<NavAgent>()!;
                SetResult = agent.SetDestination(Goal);
                PendingAfterSet = agent.PathPending;
                _done = true;
            }
        }

        protected internal override void OnLateUpdate()
        {
            // The first late update after the destination was set is the one that counts. Later
            // ones are skipped so that they cannot overwrite the recorded flag once the path is
            // ready.
            if (_done && !_lateSeen)
            {
                PendingInLateUpdate = GetComponent<NavAgent>()!.PathPending;
                _lateSeen = true;
            }
        }
    }
}
