using System.Numerics;
using System.Runtime.CompilerServices;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// The walkable areas, obstacles and agents of one runtime, advanced once a frame before the per-frame
/// updates: obstacles that appeared, vanished, moved or turned are cut into the areas again; pending paths
/// are planned (and paths whose way was blocked planned again); then every agent steers and moves by the
/// frame's game time. Agents are taken in the order they were enabled, and steering reads only the
/// previous positions and velocities, so a run with fixed frame times repeats exactly. A frame while
/// walking allocates nothing.
/// </summary>
public sealed class NavigationWorld : IFrameService
{
    /// <summary>A point this far outside an area (in metres) still counts as on it for its agents.</summary>
    public const float AreaSnapMeters = 1f;

    /// <summary>A destination this far outside the agent's area (in metres) is still accepted and moved onto it.</summary>
    public const float GoalSnapMeters = 2f;

    /// <summary>Beyond this many changed footprints in one frame the whole ground is cut again instead.</summary>
    private const int MaxLocalRecuts = 8;

    private static readonly ConditionalWeakTable<EngineRuntime, NavigationWorld> Worlds = new();
    private readonly List<NavArea> _areas = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavFootprint> _stamped = [];
    private readonly List<bool> _stampedCarve = [];
    private readonly List<NavFootprint> _loose = [];
    private readonly List<NavFootprint> _changed = [];
    private readonly List<NavFootprint> _vacated = [];
    private readonly LocalAvoidance _avoidance = new();
    private Vector2[] _wanted = [];
    private bool _dirty = true;

    private NavigationWorld()
    {
    }

    public IReadOnlyList<NavArea> Areas => _areas;

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Active and enabled agents in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>True when at least one walkable area is active; without one the ground is open everywhere.</summary>
    public bool HasAreas => _areas.Count > 0;

    /// <summary>The world of <paramref name="runtime"/>, created and added to its frame services on first use.</summary>
    public static NavigationWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Worlds.GetValue(runtime, static r =>
        {
            var w = new NavigationWorld();
            r.AddFrameService(w, FramePhase.BeforeUpdate);
            return w;
        });
    }

    /// <summary>The area under <paramref name="position"/> (within <see cref="AreaSnapMeters"/>), the deepest inside when areas overlap; null when none.</summary>
    public NavArea? AreaAt(Vector3 position) => AreaAt(new Vector2(position.X, position.Z));

    /// <summary>
    /// True when an agent of <paramref name="radius"/> could stand at <paramref name="position"/> given the
    /// areas and the obstacles as last cut (at the start of this frame). Always true on open ground.
    /// </summary>
    public bool IsWalkable(Vector3 position, float radius)
    {
        if (!HasAreas)
        {
            return true;
        }

        var p = new Vector2(position.X, position.Z);
        foreach (var area in _areas)
        {
            var grid = area.Grid;
            if (grid.InBounds(p) && grid.ClearanceAt(p) >= grid.StandThreshold(radius))
            {
                return true;
            }
        }

        return false;
    }

    void IFrameService.OnFrame(FrameTime time) => Step(time.DeltaTime, time.GameTime);

    internal static bool AcceptsGoal(NavGrid grid, Vector2 goal)
    {
        if (grid.InBounds(goal))
        {
            return grid.AreaClearanceAt(goal) >= -GoalSnapMeters;
        }

        var lo = grid.Origin;
        var hi = grid.Origin + new Vector2(grid.Width * grid.CellSize, grid.Height * grid.CellSize);
        var clamped = Vector2.Clamp(goal, lo, hi);
        return Vector2.Distance(clamped, goal) <= GoalSnapMeters;
    }

    internal NavArea? AreaAt(Vector2 p)
    {
        NavArea? best = null;
        float bestClearance = -AreaSnapMeters;
        foreach (var area in _areas)
        {
            var grid = area.Grid;
            if (!grid.InBounds(p))
            {
                continue;
            }

            float c = grid.AreaClearanceAt(p);
            if (c >= bestClearance && (best == null || c > bestClearance))
            {
                best = area;
                bestClearance = c;
            }
        }

        return best;
    }

    internal void MarkDirty() => _dirty = true;

    internal void Add(NavArea area)
    {
        _areas.Add(area);
        _dirty = true;
    }

    internal void Remove(NavArea area)
    {
        _areas.Remove(area);
        foreach (var agent in _agents)
        {
            agent.ForgetArea(area);
        }

        _dirty = true;
    }

    internal void Add(NavObstacle obstacle)
    {
        // Cut where it stands at the next frame, as a change from "not carving".
        _obstacles.Add(obstacle);
        _stamped.Add(default);
        _stampedCarve.Add(false);

        // Room for every footprint a frame's recut can gather (each obstacle's old and new one, and those vacated),
        // so that obstacles switching on and off in play never grow the lists.
        _loose.EnsureCapacity(_obstacles.Count);
        _changed.EnsureCapacity((2 * _obstacles.Count) + _vacated.Capacity);
    }

    internal void Remove(NavObstacle obstacle)
    {
        int i = _obstacles.IndexOf(obstacle);
        if (i >= 0)
        {
            if (_stampedCarve[i])
            {
                _vacated.Add(_stamped[i]);
                _changed.EnsureCapacity((2 * _obstacles.Count) + _vacated.Count);
            }

            _obstacles.RemoveAt(i);
            _stamped.RemoveAt(i);
            _stampedCarve.RemoveAt(i);
        }
    }

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    /// <summary>One navigation frame of <paramref name="dt"/> game seconds ending at game time <paramref name="now"/>.</summary>
    internal void Step(float dt, double now)
    {
        bool gridsChanged = RecutObstacles();
        int n = _agents.Count;
        for (int i = 0; i < n; i++)
        {
            _agents[i].BeginStep();
        }

        for (int i = 0; i < n; i++)
        {
            _agents[i].UpdatePath(this, gridsChanged, now);
        }

        if (_wanted.Length < n)
        {
            _wanted = new Vector2[Math.Max(n, _wanted.Length * 2)];
        }

        for (int i = 0; i < n; i++)
        {
            _wanted[i] = _agents[i].PreferredVelocity(dt);
        }

        _avoidance.Steer(_agents, _loose, _wanted, n);
        for (int i = 0; i < n; i++)
        {
            _agents[i].Move(_wanted[i], dt);
        }
    }

    /// <summary>
    /// Cuts the carving obstacles into the areas again where any of them changed: around each obstacle that
    /// moved, turned, appeared or vanished, or everywhere after an area or the set of obstacles changed.
    /// True when anything was cut.
    /// </summary>
    private bool RecutObstacles()
    {
        bool everywhere = _dirty;
        _loose.Clear();
        _changed.Clear();
        _changed.AddRange(_vacated);
        _vacated.Clear();
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            var fp = o.Footprint();
            if (!o.Carve)
            {
                _loose.Add(fp);
            }

            if (o.Carve != _stampedCarve[i] || (o.Carve && fp != _stamped[i]))
            {
                if (_stampedCarve[i])
                {
                    _changed.Add(_stamped[i]);
                }

                if (o.Carve)
                {
                    _changed.Add(fp);
                }
            }

            _stamped[i] = fp;
            _stampedCarve[i] = o.Carve;
        }

        if (_changed.Count > MaxLocalRecuts)
        {
            everywhere = true;
        }

        if (!everywhere && _changed.Count == 0)
        {
            return false;
        }

        _dirty = false;
        foreach (var area in _areas)
        {
            var grid = area.Grid;
            if (everywhere)
            {
                grid.BeginStamping();
                for (int i = 0; i < _obstacles.Count; i++)
                {
                    if (_stampedCarve[i])
                    {
                        grid.Stamp(_stamped[i]);
                    }
                }

                continue;
            }

            foreach (var changed in _changed)
            {
                var (lo, hi) = changed.Bounds(NavGrid.ClearanceCap);
                grid.Restore(lo, hi);
                for (int i = 0; i < _obstacles.Count; i++)
                {
                    if (_stampedCarve[i])
                    {
                        grid.Stamp(_stamped[i], lo, hi);
                    }
                }
            }
        }

        return true;
    }
}
