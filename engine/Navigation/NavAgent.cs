using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object to a destination over the level's walkable grid with a top speed, an acceleration and a
/// stopping distance, keeping its distance from other agents. <see cref="NextPosition"/> is where the
/// simulation has it; with <see cref="UpdatePosition"/> off the agent goes on simulating toward its
/// destination and the owner moves the object (setting <see cref="NextPosition"/> puts the simulation back
/// where the object is).
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 12f;
    /// <summary>Turn rate in degrees per second when the agent turns its object.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    public float Radius = 0.35f;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    [NonSerialized] private Vector3 _sim;
    [NonSerialized] private Vector3 _previous;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasDestination;
    [NonSerialized] private bool _stopped;
    [NonSerialized] private bool _settled;
    [NonSerialized] private Vector3 _waypoint;
    [NonSerialized] private float _replanIn;
    // Which of eight frames-apart turns this agent re-plans on (given by the navigation when it joins).
    [NonSerialized] internal int ReplanSlot;
    [NonSerialized] private float _remaining;
    [NonSerialized] private bool _unreachable;
    [NonSerialized] private bool _placed;

    /// <summary>Where the simulation has the agent.</summary>
    public Vector3 NextPosition
    {
        get
        {
            EnsurePlaced();
            return _sim;
        }
        set
        {
            _sim = Snap(value);
            _placed = true;
            _replanIn = 0f;
        }
    }

    public Vector3 Velocity => _velocity;

    /// <summary>The point it walks to. Setting the same point again changes nothing.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : NextPosition;
        set => SetDestination(value);
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Stopped agents stand where they are (at once) and keep their destination.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>Walking distance left (straight where the way is clear).</summary>
    public float RemainingDistance => _hasDestination ? _remaining : 0f;

    /// <summary>True when the destination cannot be reached over the grid (the agent walks as near as it can).</summary>
    public bool IsDestinationUnreachable => _unreachable;

    /// <summary>Stopped at its goal, or packed against agents that are.</summary>
    public bool Settled => _settled;

    internal Vector3 SimPosition
    {
        get => _sim;
        set => _sim = value;
    }

    internal bool Separates => _placed;

    public bool SetDestination(Vector3 target)
    {
        if (_hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-8f) return true;
        if (_hasDestination && Vector3.Distance(target, _destination) > Radius) _settled = false;
        if (!_hasDestination) _settled = false;
        _destination = target;
        _hasDestination = true;
        _replanIn = 0f;
        var grid = Navigation.Current.Grid;
        return grid == null || grid.IsWalkable(target) || grid.NearestWalkable(target) >= 0;
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _velocity = Vector3.Zero;
        _settled = false;
    }

    /// <summary>Puts the agent (and its object) at a point at once, at rest.</summary>
    public void Warp(Vector3 position)
    {
        _sim = Snap(position);
        _previous = _sim;
        _placed = true;
        _velocity = Vector3.Zero;
        _replanIn = 0f;
        _settled = false;
        Transform.Position = _sim;
    }

    protected override void OnEnable()
    {
        Navigation.Current.Add(this);
        _placed = false;
        EnsurePlaced();
    }

    protected override void OnDisable() => Navigation.Current.Remove(this);

    private void EnsurePlaced()
    {
        if (_placed) return;
        _sim = Snap(Transform.Position);
        _previous = _sim;
        _placed = true;
    }

    internal void OnGridChanged()
    {
        _replanIn = 0f;
        if (_placed) _sim = Snap(_sim);
    }

    private static Vector3 Snap(Vector3 p)
    {
        var grid = Navigation.CurrentOrNull()?.Grid;
        if (grid == null) return p with { Y = 0f };
        int cell = grid.IsWalkable(p) ? grid.CellOf(p) : grid.NearestWalkable(p);
        if (cell < 0) return p;
        if (grid.CellOf(p) == cell) return p with { Y = grid.HeightAt(p) };
        return grid.CellPoint(cell);
    }

    internal void TouchedSettled(NavAgent other)
    {
        if (!_hasDestination || _stopped || _settled) return;
        // Packed against an agent that already stands nearer the goal: this one has arrived too.
        Vector3 toGoal = (_destination - _sim) with { Y = 0 };
        Vector3 toOther = (other._sim - _sim) with { Y = 0 };
        float goalDist = toGoal.Length();
        if (goalDist < 1e-4f || toOther.LengthSquared() < 1e-8f) return;
        if (Vector3.Distance(other._sim with { Y = 0 }, _destination with { Y = 0 }) >= goalDist) return;
        if (Vector3.Dot(toGoal / goalDist, Vector3.Normalize(toOther)) > 0.3f) _settled = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Steer(Navigation nav, float dt)
    {
        EnsurePlaced();
        _previous = _sim;
        if (!_hasDestination || _stopped)
        {
            if (_stopped) _velocity = Vector3.Zero;
            else _velocity = Vec3.MoveTowards(_velocity, Vector3.Zero, Acceleration * dt);
            _sim += _velocity * dt;
            return;
        }
        var grid = nav.Grid;
        _replanIn -= dt;
        if (_replanIn <= 0f)
        {
            Plan(nav, grid);
            // Spread re-planning over frames so a crowd does not plan all at once.
            _replanIn = 0.2f + ReplanSlot * 0.01f;
        }
        else if (_waypoint != _destination && Vector3.DistanceSquared(_sim with { Y = 0 }, _waypoint with { Y = 0 }) < 0.04f)
        {
            Plan(nav, grid);
        }

        Vector3 toGoal = (_destination - _sim) with { Y = 0 };
        float straight = toGoal.Length();
        if (_waypoint == _destination) _remaining = straight;
        Vector3 desired = Vector3.Zero;
        if (straight <= MathF.Max(StoppingDistance, 0.02f)) _settled = true;
        if (!_settled)
        {
            Vector3 toWay = (_waypoint - _sim) with { Y = 0 };
            float wl = toWay.Length();
            float brake = MathF.Sqrt(MathF.Max(0f, 2f * Acceleration * (_remaining - StoppingDistance)));
            float speed = MathF.Min(Speed, brake);
            if (wl > 1e-4f) desired = toWay / wl * speed;
        }
        _velocity = Vec3.MoveTowards(_velocity, desired, Acceleration * dt);
        _sim += _velocity * dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Plan(Navigation nav, NavGrid? grid)
    {
        _unreachable = false;
        if (grid == null || grid.LineOfSight(_sim, _destination))
        {
            _waypoint = _destination;
            _remaining = Vector3.Distance(_sim with { Y = 0 }, _destination with { Y = 0 });
            if (grid != null && !grid.IsWalkable(_destination)) ReachableGoal(grid);
            return;
        }
        int goal = grid.IsWalkable(_destination) ? grid.CellOf(_destination) : grid.NearestWalkable(_destination);
        int here = grid.IsWalkable(_sim) ? grid.CellOf(_sim) : grid.NearestWalkable(_sim);
        if (goal < 0 || here < 0)
        {
            _waypoint = _sim;
            _unreachable = true;
            return;
        }
        var field = nav.FieldFor(goal);
        if (float.IsPositiveInfinity(field[here]))
        {
            _waypoint = _sim;
            _unreachable = true;
            _remaining = 0f;
            return;
        }
        _remaining = field[here] * grid.CellSize;
        // Walk down the field and aim at the farthest cell still in straight sight.
        int cell = here;
        int best = -1;
        for (int step = 0; step < 48; step++)
        {
            int next = grid.Downhill(cell, field);
            if (next < 0) break;
            cell = next;
            if (cell == goal)
            {
                if (grid.LineOfSight(_sim, grid.CellPoint(cell))) best = cell;
                break;
            }
            if (grid.LineOfSight(_sim, grid.CellPoint(cell))) best = cell;
            else if (best >= 0) break;
        }
        if (best < 0) best = grid.Downhill(here, field);
        _waypoint = best < 0 ? _destination : best == goal ? _destination : grid.CellPoint(best);
    }

    private void ReachableGoal(NavGrid grid)
    {
        int goal = grid.NearestWalkable(_destination);
        if (goal >= 0) _waypoint = grid.CellPoint(goal);
        else _unreachable = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Finish(Navigation nav, float dt)
    {
        var grid = nav.Grid;
        if (grid != null && !grid.IsWalkable(_sim))
        {
            // Never into a wall: slide along it, or stay.
            var slideX = new Vector3(_sim.X, _previous.Y, _previous.Z);
            var slideZ = new Vector3(_previous.X, _previous.Y, _sim.Z);
            if (grid.IsWalkable(slideX)) _sim = slideX;
            else if (grid.IsWalkable(slideZ)) _sim = slideZ;
            else _sim = _previous;
            if (!grid.IsWalkable(_sim)) _sim = Snap(_sim);
        }
        _sim.Y = grid?.HeightAt(_sim) ?? 0f;
        if (!UpdatePosition && !UpdateRotation) return;
        var t = Transform;
        if (UpdatePosition) t.Position = _sim;
        if (UpdateRotation)
        {
            Vector3 flat = _velocity with { Y = 0 };
            if (flat.LengthSquared() > 0.01f)
                t.Rotation = Rotations.RotateTowards(t.Rotation, Rotations.LookRotation(flat), AngularSpeed * dt);
        }
    }
}
