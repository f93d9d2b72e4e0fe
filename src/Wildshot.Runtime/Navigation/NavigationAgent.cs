using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Walks its object over the terrain to a <see cref="Destination"/> along a path around obstacles,
/// steep slopes and water, keeping the object on the ground. Paths are searched a budget per frame,
/// so a new destination may take a frame or more (<see cref="PathPending"/>); meanwhile the agent
/// keeps to its old path. The agent moves in its frame step, turning towards where it walks.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>A new destination this close to the current one only moves the path's end, without a new search.</summary>
    private const float RepathDistance = 0.5f;

    private readonly List<Vector3> _corners = new();
    private PathRequest? _request;
    private Vector3 _destination;
    private Vector3 _requestedGoal;
    private int _nextCorner;
    private float _speed = 3.5f;

    /// <summary>Walking speed in m/s.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                OwnerOrNull?.Engine?.Log.Warning("navigation", $"NavigationAgent on '{OwnerOrNull.Name}': ignored speed {value}.");
            else
                _speed = value;
        }
    }

    /// <summary>Turning speed in degrees per second; 0 turns at once.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Turns the object to face its walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Frames between two moves: 1 moves every frame; a larger number (for agents far from the player)
    /// moves every that many frames by the time gone since the last move, so the pace stays the same.
    /// </summary>
    public int UpdateInterval
    {
        get => _updateInterval;
        set => _updateInterval = Math.Max(1, value);
    }

    private int _updateInterval = 1;
    private int _framesWaited;
    private float _timeWaited;

    /// <summary>While stopped the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going; setting it asks for a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path to follow (also once arrived, until reset).</summary>
    public bool HasPath { get; private set; }

    /// <summary>True while a path search for the latest destination has not finished.</summary>
    public bool PathPending => _request is { Queued: true } || _waiting;

    /// <summary>Distance left along the path; infinity while there is none.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Velocity of the last frame's movement.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners of the current path, from where it started to its end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    private bool _waiting;

    /// <summary>Asks for a path to a world point; false (and a log line) for a non-finite point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Collider.Finite(target))
        {
            OwnerOrNull?.Engine?.Log.Warning("navigation", $"NavigationAgent on '{OwnerOrNull.Name}': ignored destination {target}.");
            return false;
        }
        _destination = target;
        if ((HasPath || _waiting) && Vector3.DistanceSquared(Flat(target), Flat(_requestedGoal)) < RepathDistance * RepathDistance)
        {
            // A goal already at the path's end (a chased player standing still) needs no new check.
            if (HasPath && !_waiting && _corners.Count > 0 && _corners[^1].X == target.X && _corners[^1].Z == target.Z)
            {
                UpdateRemaining();
            }
            else if (HasPath && !_waiting && _corners.Count > 0 && Navigation.Grid is { } grid && grid.IsWalkable(target)
                && grid.IsLineWalkable(_corners[^1], target))
            {
                _corners[^1] = new Vector3(target.X, _corners[^1].Y, target.Z);
                UpdateRemaining();
            }
            return true;
        }
        _requestedGoal = target;
        if (_request is null)
            _request = new PathRequest(() => Transform.Position, OnPathFound);
        _request.Cancelled = false;
        _request.Goal = target;
        _waiting = true;
        Navigation.Request(_request);
        return true;
    }

    /// <summary>Drops the path; the agent stands until given a destination.</summary>
    public void ResetPath()
    {
        if (_request is not null)
        {
            _request.Cancelled = true;
            _request = null;
        }
        _waiting = false;
        _corners.Clear();
        HasPath = false;
        RemainingDistance = float.PositiveInfinity;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, on the ground, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = OnGround(position);
    }

    private NavigationSystem Navigation => Engine.Physics.Navigation;

    private void OnPathFound(PathRequest request, List<Vector3>? corners)
    {
        if (request != _request || request.Cancelled)
            return;
        _waiting = false;
        _corners.Clear();
        if (corners is null || corners.Count == 0)
        {
            HasPath = false;
            RemainingDistance = float.PositiveInfinity;
            return;
        }
        _corners.AddRange(corners);
        _nextCorner = Math.Min(1, _corners.Count - 1);
        HasPath = true;
        UpdateRemaining();
    }

    protected internal override void OnDisable()
    {
        ResetPath();
    }

    protected internal override void OnFrame()
    {
        Navigation.Update();
        float dt = Time.DeltaTime;
        if (!HasPath || IsStopped || dt <= 0)
        {
            Velocity = Vector3.Zero;
            _framesWaited = 0;
            _timeWaited = 0;
            return;
        }
        if (_updateInterval > 1)
        {
            _timeWaited += dt;
            if (++_framesWaited < _updateInterval)
                return;
            dt = _timeWaited;
            _framesWaited = 0;
            _timeWaited = 0;
        }
        Vector3 start = Transform.Position;
        Vector3 position = start;
        UpdateRemaining();
        float budget = _speed * dt;
        float canGo = Math.Max(0, RemainingDistance - StoppingDistance);
        budget = Math.Min(budget, canGo);
        while (budget > 1e-6f && _nextCorner < _corners.Count)
        {
            Vector3 corner = _corners[_nextCorner];
            Vector3 toCorner = Flat(corner) - Flat(position);
            float distance = toCorner.Length();
            if (distance <= budget)
            {
                position = new Vector3(corner.X, position.Y, corner.Z);
                budget -= distance;
                if (_nextCorner < _corners.Count - 1)
                    _nextCorner++;
                else
                    break;
            }
            else
            {
                position += toCorner / distance * budget;
                budget = 0;
            }
        }
        position = OnGround(position);
        Transform.Position = position;
        Vector3 moved = position - start;
        Velocity = moved / dt;
        UpdateRemaining();
        if (UpdateRotation)
            Turn(Flat(moved), dt);
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-10f)
            return;
        Quaternion target = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        // A speed of 0 or less turns at once.
        Transform.Rotation = AngularSpeed > 0 ? Rotations.RotateTowards(Transform.Rotation, target, AngularSpeed * dt) : target;
    }

    private void UpdateRemaining()
    {
        if (!HasPath || _corners.Count == 0)
        {
            RemainingDistance = float.PositiveInfinity;
            return;
        }
        Vector3 at = Flat(Transform.Position);
        float total = 0;
        for (int k = Math.Min(_nextCorner, _corners.Count - 1); k < _corners.Count; k++)
        {
            Vector3 c = Flat(_corners[k]);
            total += Vector3.Distance(at, c);
            at = c;
        }
        RemainingDistance = total;
    }

    private Vector3 OnGround(Vector3 position)
    {
        if (Engine.Physics.TerrainAt(position.X, position.Z) is { } terrain)
            position.Y = terrain.SampleHeight(position.X, position.Z) + BaseOffset;
        return position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
