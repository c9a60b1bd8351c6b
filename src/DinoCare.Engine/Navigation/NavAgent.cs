using System.Numerics;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// Walks its object over the ground to a destination. <see cref="SetDestination"/> asks for a path; the
/// path is planned at the start of the next frame, so <see cref="PathPending"/> is true at least until the
/// end of the frame in which the destination was set. Each frame after that the agent follows the path's
/// corners: it speeds up and slows down at <see cref="Acceleration"/> up to <see cref="Speed"/>, steers
/// round other agents, keeps <see cref="Radius"/> away from the edges of its <see cref="NavArea"/> and from
/// carving obstacles, turns to face where it goes at <see cref="AngularSpeed"/>, and stops once
/// <see cref="RemainingDistance"/> is at most <see cref="StoppingDistance"/>. Movement is on the XZ plane;
/// the object's height is left as it is. With no <see cref="NavArea"/> in the runtime at all, agents walk
/// in straight lines over open ground. Disabling the agent (or its object) drops its path.
/// </summary>
[Content.TemplateComponent("NavAgent")]
public sealed class NavAgent : Component
{
    /// <summary>Within this distance beyond the stopping distance an agent counts as there, in metres.</summary>
    public const float ArrivalTolerance = 0.001f;

    /// <summary>A path corner closer than this (or than one frame of travel) is passed, in metres.</summary>
    public const float CornerReachMeters = 0.1f;

    /// <summary>Below this speed the agent does not turn, in metres per second.</summary>
    public const float MinTurnSpeed = 0.05f;

    /// <summary>A transform moved by more than this since the agent last placed it counts as moved by hand, in metres.</summary>
    private const float ExternalMoveTolerance = 1e-3f;

    /// <summary>Corners a path has room for before its list grows.</summary>
    private const int PathCornerRoom = 16;

    /// <summary>Interval between checks that the way to the next corner is still clear, in seconds.</summary>
    private const float ClearWayCheckSeconds = 0.2f;

    [NotCopied]
    /// <summary>The path's corners; room for a winding path from the start, so that new paths in play grow nothing.</summary>
    private readonly List<Vector2> _corners = new(PathCornerRoom);
    [NotCopied]
    private Vector3 _destination;
    [NotCopied]
    private Vector3 _requested;
    [NotCopied]
    private bool _pending;
    [NotCopied]
    private bool _hasPath;
    [NotCopied]
    private bool _isStopped;
    [NotCopied]
    private int _cornerIndex;
    [NotCopied]
    private float _remaining;
    [NotCopied]
    private Vector2 _velocity;
    [NotCopied]
    private NavArea? _area;
    [NotCopied]
    private Vector3 _simulated;
    [NotCopied]
    private Vector3 _lastWritten;
    [NotCopied]
    private bool _placed;
    [NotCopied]
    private double _nextWayCheck;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Largest change of velocity in metres per second squared; zero or less changes it at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops when it is this close to the end of its path, in metres.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's size on the ground, in metres: its distance from edges and from other agents.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Slow down before the end of the path so as to stop at the stopping distance.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object to face the direction of motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// The end of the current path: the requested point, or the nearest point the agent can reach when that
    /// one is blocked (known once the path is no longer pending). Its height is the requested one.
    /// </summary>
    public Vector3 Destination => _destination;

    /// <summary>
    /// Distance left along the path from where the agent stands, in metres; the straight-line distance to
    /// the requested point while the path is pending, and 0 without a path.
    /// </summary>
    public float RemainingDistance => _remaining;

    /// <summary>True from <see cref="SetDestination"/> until the path has been planned (the next frame).</summary>
    public bool PathPending => _pending;

    /// <summary>True while the agent has a planned path (also after arrival, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => _hasPath;

    /// <summary>When set, the agent brakes and stays where it is, keeping its path; clearing it walks on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>Current velocity in metres per second (y is 0).</summary>
    public Vector3 Velocity => new(_velocity.X, 0f, _velocity.Y);

    /// <summary>The path corner the agent heads for now; its own position without a path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            var p = Transform.Position;
            if (!_hasPath || _cornerIndex >= _corners.Count)
            {
                return p;
            }

            var c = _corners[_cornerIndex];
            return new Vector3(c.X, p.Y, c.Y);
        }
    }

    /// <summary>True when the agent stands on a walkable area (or no area exists and the ground is open).</summary>
    public bool IsOnNavArea
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            var world = NavigationWorld.For(Runtime);
            return !world.HasAreas || world.AreaAt(Flat(Transform.Position)) != null;
        }
    }

    internal Vector2 Position2 => Flat(_simulated);

    internal Vector2 Velocity2 => _velocity;

    internal NavArea? Area => _area;

    internal bool IsWalking => _hasPath && !_pending && !_isStopped && _remaining > StoppingDistance;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False (and nothing changes) when the agent is not active
    /// and enabled, stands on no walkable area, or the target is far off that area; otherwise true, with
    /// <see cref="PathPending"/> set until the path is planned at the start of the next frame.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            return false;
        }

        var world = NavigationWorld.For(Runtime);
        var here = Flat(Transform.Position);
        NavArea? area = null;
        if (world.HasAreas)
        {
            area = world.AreaAt(here);
            if (area == null || !NavigationWorld.AcceptsGoal(area.Grid, Flat(target)))
            {
                return false;
            }
        }

        _area = area;
        _requested = target;
        _destination = target;
        _pending = true;
        _remaining = Vector2.Distance(here, Flat(target));
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _corners.Clear();
        _cornerIndex = 0;
        _remaining = 0f;
    }

    /// <summary>
    /// Moves the object to <paramref name="position"/> at once, dropping the path and the velocity. False
    /// when the agent is not active and enabled or walkable areas exist and none is under that point.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var world = NavigationWorld.For(Runtime);
        if (world.HasAreas && world.AreaAt(Flat(position)) == null)
        {
            return false;
        }

        ResetPath();
        _velocity = Vector2.Zero;
        Transform.Position = position;
        _simulated = position;
        _lastWritten = Transform.Position;
        _placed = true;
        return true;
    }

    /// <summary>Copies the path's corners from the agent's position to the end into <paramref name="into"/> (cleared first).</summary>
    public void GetPathCorners(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!_hasPath)
        {
            return;
        }

        float y = Transform.Position.Y;
        into.Add(Transform.Position);
        for (int i = _cornerIndex; i < _corners.Count; i++)
        {
            into.Add(new Vector3(_corners[i].X, y, _corners[i].Y));
        }
    }

    /// <summary>Reads the transform, keeping the agent's own unrounded position unless something else moved it.</summary>
    internal void BeginStep()
    {
        var p = Transform.Position;
        if (!_placed || Vector3.DistanceSquared(p, _lastWritten) > ExternalMoveTolerance * ExternalMoveTolerance)
        {
            _simulated = p;
            _lastWritten = p;
            _placed = true;
        }
    }

    /// <summary>Plans the pending path, or plans again when the way ahead has been blocked.</summary>
    internal void UpdatePath(NavigationWorld world, bool gridsChanged, double now)
    {
        if (_pending)
        {
            Plan(world);
            return;
        }

        if (!_hasPath || _area == null)
        {
            return;
        }

        var grid = _area.Grid;
        float threshold = grid.StandThreshold(Radius);
        var here = Position2;
        if (grid.ClearanceAt(here) < threshold)
        {
            // Still leaving a blocked spot (an obstacle appeared on it): the path already leads out.
            if (gridsChanged && !grid.LineOfSight(_corners[_cornerIndex], _corners[^1], threshold))
            {
                Plan(world);
            }

            return;
        }

        bool check = gridsChanged || now >= _nextWayCheck;
        if (!check)
        {
            return;
        }

        _nextWayCheck = now + ClearWayCheckSeconds;
        bool clear = grid.LineOfSight(here, _corners[_cornerIndex], threshold);
        for (int i = _cornerIndex; clear && gridsChanged && i < _corners.Count - 1; i++)
        {
            clear = grid.LineOfSight(_corners[i], _corners[i + 1], threshold);
        }

        if (!clear)
        {
            Plan(world);
        }
    }

    /// <summary>The velocity the agent wants this frame, before steering round others.</summary>
    internal Vector2 PreferredVelocity(float dt)
    {
        if (!_hasPath || _pending)
        {
            return Vector2.Zero;
        }

        var here = Position2;
        float reach = MathF.Max(CornerReachMeters, Speed * dt);
        while (_cornerIndex < _corners.Count - 1 && Vector2.Distance(here, _corners[_cornerIndex]) <= reach)
        {
            _cornerIndex++;
        }

        UpdateRemaining(here);
        if (_isStopped || _remaining <= StoppingDistance)
        {
            return Vector2.Zero;
        }

        var to = _corners[_cornerIndex] - here;
        float dist = to.Length();
        if (dist < 1e-6f)
        {
            return Vector2.Zero;
        }

        float speed = MathF.Max(Speed, 0f);
        if (AutoBraking && Acceleration > 0f)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * BrakeSlack()));
        }

        return to / dist * speed;
    }

    /// <summary>Accelerates towards <paramref name="wanted"/>, moves without leaving standable ground, and turns.</summary>
    internal void Move(Vector2 wanted, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        float maxChange = Acceleration > 0f ? Acceleration * dt : float.PositiveInfinity;
        var change = wanted - _velocity;
        float changeLength = change.Length();
        var velocity = changeLength <= maxChange ? wanted : _velocity + (change * (maxChange / changeLength));
        var here = Position2;
        var step = velocity * dt;
        bool onLastLeg = _hasPath && !_pending && _cornerIndex == _corners.Count - 1;
        if (onLastLeg)
        {
            // Never run past the point where the agent is meant to stop.
            float limit = BrakeSlack();
            float len = step.Length();
            if (limit <= 0f)
            {
                step = Vector2.Zero;
            }
            else if (len > limit)
            {
                step *= limit / len;
            }
        }

        var next = here + step;
        if (onLastLeg && StoppingDistance <= ArrivalTolerance && Vector2.Distance(next, _corners[^1]) <= ArrivalTolerance * 10f)
        {
            next = _corners[^1];
        }

        if (_area != null)
        {
            next = KeepOnGround(_area.Grid, here, next);
        }

        _velocity = (next - here) / dt;
        if (next != here)
        {
            _simulated = new Vector3(next.X, _simulated.Y, next.Y);
            Transform.Position = _simulated;
            _lastWritten = Transform.Position;
        }

        if (UpdateRotation && _velocity.Length() > MinTurnSpeed)
        {
            var look = MathUtil.LookRotation(new Vector3(_velocity.X, 0f, _velocity.Y));
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, MathF.Max(AngularSpeed, 0f) * dt);
        }

        if (_hasPath && !_pending)
        {
            UpdateRemaining(next);
        }
    }

    /// <summary>Drops everything that ties the agent to <paramref name="area"/>.</summary>
    internal void ForgetArea(NavArea area)
    {
        if (_area == area)
        {
            _area = null;
            ResetPath();
        }
    }

    protected internal override void OnEnable()
    {
        _placed = false;
        NavigationWorld.For(Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        NavigationWorld.For(Runtime).Remove(this);
        ResetPath();
        _velocity = Vector2.Zero;
        _area = null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Accepts a move onto standable ground or to no less clearance; otherwise slides along one axis, or stays.</summary>
    private Vector2 KeepOnGround(NavGrid grid, Vector2 here, Vector2 next)
    {
        float threshold = grid.StandThreshold(Radius);
        float now = grid.ClearanceAt(here);
        if (Allowed(grid, next, threshold, now))
        {
            return next;
        }

        var alongX = new Vector2(next.X, here.Y);
        var alongZ = new Vector2(here.X, next.Y);
        bool xFirst = MathF.Abs(next.X - here.X) >= MathF.Abs(next.Y - here.Y);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (Allowed(grid, first, threshold, now))
        {
            return first;
        }

        return Allowed(grid, second, threshold, now) ? second : here;
    }

    private static bool Allowed(NavGrid grid, Vector2 p, float threshold, float clearanceNow)
    {
        float c = grid.ClearanceAt(p);
        return c >= threshold || c >= clearanceNow;
    }

    private float BrakeSlack() => _remaining - MathF.Max(0f, StoppingDistance - ArrivalTolerance);

    private void Plan(NavigationWorld world)
    {
        _pending = false;
        _corners.Clear();
        _cornerIndex = 0;
        var here = Position2;
        var goal = Flat(_requested);
        if (_area == null && world.HasAreas)
        {
            _area = world.AreaAt(here);
            if (_area == null)
            {
                ResetPath();
                return;
            }
        }

        if (_area == null)
        {
            _corners.Add(goal);
        }
        else
        {
            var grid = _area.Grid;
            if (!grid.FindPath(here, goal, grid.StandThreshold(Radius), _corners))
            {
                ResetPath();
                return;
            }

        }

        _hasPath = true;
        var end = _corners[^1];
        _destination = new Vector3(end.X, _requested.Y, end.Y);
        UpdateRemaining(here);
    }

    private void UpdateRemaining(Vector2 here)
    {
        if (!_hasPath || _corners.Count == 0)
        {
            _remaining = 0f;
            return;
        }

        float total = Vector2.Distance(here, _corners[_cornerIndex]);
        for (int i = _cornerIndex; i < _corners.Count - 1; i++)
        {
            total += Vector2.Distance(_corners[i], _corners[i + 1]);
        }

        _remaining = total;
    }
}
