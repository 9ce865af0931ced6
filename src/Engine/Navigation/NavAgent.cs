using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>
/// Walks its object across the walkable areas. Enabling it puts the object on the nearest walkable point;
/// a destination is planned at once (<see cref="PathPending"/> is never true) and followed each frame on scaled
/// time, the object turning about Y toward its motion. A disabled agent does nothing.
/// </summary>
public sealed class NavAgent : Component
{
    float _speed = 3.5f;
    float _angularSpeed = 360f;
    float _acceleration;
    float _stoppingDistance;
    float _placementRange = 5f;
    float _radius;
    bool _updateRotation = true;

    [NotCloned] readonly NavPath _path = new();
    [NotCloned] float[] _suffix = new float[8];
    [NotCloned] int _next;
    [NotCloned] bool _hasPath;
    [NotCloned] bool _stopped;
    [NotCloned] bool _onArea;
    [NotCloned] Vector3 _position;
    [NotCloned] Vector3 _destination;
    [NotCloned] Vector3 _velocity;
    [NotCloned] float _currentSpeed;
    [NotCloned] float _restRemaining;
    [NotCloned] int _version;

    // One query buffer for every agent: queries run on the main thread, one at a time.
    static readonly NavPath Scratch = new();

    /// <summary>Top speed in units per second; 0 holds the agent where it is (its path is kept).</summary>
    public float Speed { get => _speed; set => _speed = NonNegative(value, nameof(Speed)); }

    /// <summary>Fastest turn in degrees per second; 0 never turns.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>Units per second squared to speed up and to brake before the end; 0 moves at full speed at once.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = NonNegative(value, nameof(Acceleration)); }

    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>How far enabling looks for a walkable point to put the agent on.</summary>
    public float PlacementRange { get => _placementRange; set => _placementRange = NonNegative(value, nameof(PlacementRange)); }

    /// <summary>
    /// Room the agent keeps round itself in XZ: two agents with a radius are pushed apart until they stand the
    /// sum of their radii from each other (as far as the areas allow). 0, the default, lets others pass through.
    /// </summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value, nameof(Radius));
            Space();
        }
    }

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get => _updateRotation; set => _updateRotation = value; }

    /// <summary>Stops the agent where it is; clearing it walks on along the same path.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value) Halt();
        }
    }

    /// <summary>True while there are corners left to walk to.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are planned inside <see cref="SetDestination"/>, so none is ever waiting.</summary>
    public bool PathPending => false;

    /// <summary>Distance along the path still to go; after arrival the distance left to the destination; 0 without one.</summary>
    public float RemainingDistance => _hasPath ? Vector3.Distance(_position, _path.Buffer[_next]) + _suffix[_next] : _restRemaining;

    /// <summary>The last accepted destination, on the walkable surface.</summary>
    public Vector3 Destination => _destination;

    /// <summary>Motion of the last frame in units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent stands on a walkable area.</summary>
    public bool IsOnArea => _onArea && IsActiveAndEnabled;

    static float NonNegative(float v, string name) =>
        v >= 0 && !float.IsNaN(v) ? v : throw new ArgumentException($"agent {name} must be zero or more, not {v}");

    /// <summary>
    /// Plans a path to a point and starts walking it (unless stopped). False, with the old path and state kept,
    /// when the agent is disabled or off the areas, or the point is off every area or cannot be reached.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var g = NavMesh.Ensure(true);
        Sync(g);
        if (!_onArea)
        {
            // Standing where an area has come back counts again; an agent is never pulled across a gap.
            if (g.Locate(_position, NavMesh.JoinTolerance, NavMesh.SurfaceReach, out var surface) < 0) return false;
            MoveTo(surface);
            _onArea = true;
        }
        return Plan(g, target);
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.Clear();
        _restRemaining = 0;
        Halt();
    }

    protected internal override void OnEnable()
    {
        var g = NavMesh.Ensure(true);
        _version = NavMesh.Version;
        ResetPath();
        Space();
        var p = Transform.Position;
        if (g.Nearest(p, _placementRange, out var q) >= 0)
        {
            MoveTo(q);
            _onArea = true;
        }
        else
        {
            _position = p;
            _onArea = false;
            Log.Warning($"navigation agent {Name} has no walkable area within {_placementRange} of {p}; it stands still until one is under it");
        }
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        NavMesh.SpacedAgents.Remove(this);
    }

    protected internal override void OnDestroy() => NavMesh.SpacedAgents.Remove(this);

    // Agents with room round them are listed, so each can look for the others near it.
    void Space()
    {
        var list = NavMesh.SpacedAgents;
        var listed = list.Contains(this);
        var want = _radius > 0 && IsActiveAndEnabled;
        if (want && !listed) list.Add(this);
        else if (!want && listed) list.Remove(this);
    }

    protected internal override void Update()
    {
        var g = NavMesh.Ensure(false);
        Sync(g);
        var dt = Time.DeltaTime;
        if (!_hasPath || _stopped || _speed <= 0f || dt <= 0f) Halt();
        else Follow(dt);
        if (_radius > 0f && _onArea) KeepApart(g);
    }

    /// <summary>
    /// Steps out of the room of every agent too close: half the overlap, the other agent taking the other half
    /// in its own update. A step that would leave the ground (the areas less the props) is not taken.
    /// </summary>
    void KeepApart(NavGraph g)
    {
        var push = Vector2.Zero;
        var me = new Vector2(_position.X, _position.Z);
        var agents = NavMesh.SpacedAgents;
        // where this agent stands in the list only breaks ties, so it is looked up only when one may come
        var mine = -1;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            var min = _radius + other._radius;
            var d = me - new Vector2(other._position.X, other._position.Z);
            // most agents are far off: their distance first (squared, with room for rounding, so no pair the exact
            // test below keeps is dropped), their state after
            if (NearFirst && d.LengthSquared() > min * min * 1.001f + 1e-6f) continue;
            if (ReferenceEquals(other, this) || !other._onArea || !other.IsActiveAndEnabled) continue;
            if (mine < 0) mine = agents.IndexOf(this);
            var len = d.Length();
            if (len >= min) continue;
            // Two agents on one spot part along a fixed line, each its own way.
            var away = len > 1e-4f ? d / len : (mine < i ? -Vector2.UnitX : Vector2.UnitX);
            var overlap = (min - len) * 0.5f;
            push += away * overlap;
            // Walking into the other, the agent also steps aside, so the two slide past rather than push head on.
            var heading = new Vector2(_velocity.X, _velocity.Z);
            if (heading.LengthSquared() > 1e-8f && Vector2.Dot(heading, -d) > 0f)
            {
                var side = new Vector2(-heading.Y, heading.X) / heading.Length();
                if (Vector2.Dot(side, d) < 0f || (Vector2.Dot(side, d) == 0f && mine > i)) side = -side;
                push += side * overlap;
            }
        }
        if (push == Vector2.Zero) return;
        // Only onto the ground itself (no tolerance), so pushes never carry an agent off the edge bit by bit.
        if (!Onto(g, new Vector3(push.X, 0, push.Y), out var surface)
            && !Onto(g, new Vector3(push.X, 0, 0), out surface) && !Onto(g, new Vector3(0, 0, push.Y), out surface))
            return;
        MoveTo(surface);
        // The straight line on to the next corner may now cross a prop: then the path is planned again from here.
        if (_hasPath && !LineClear(g, _position, _path.Buffer[_next]) && !Plan(g, _destination)) ResetPath();
    }

    /// <summary>
    /// Keeping apart looks at the distance to each other agent before anything else about it (the default); off, it
    /// checks each agent's state first. The same pushes either way; the switch is there to measure the difference.
    /// </summary>
    public static bool NearFirst { get; set; } = true;

    // Whether the ground runs all along a straight line (looked at every quarter unit).
    static bool LineClear(NavGraph g, Vector3 from, Vector3 to)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.25f));
        for (var i = 1; i <= steps; i++)
            if (g.Locate(Vector3.Lerp(from, to, i / (float)steps), NavMesh.JoinTolerance, NavMesh.SurfaceReach, out _) < 0) return false;
        return true;
    }

    bool Onto(NavGraph g, Vector3 step, out Vector3 surface)
    {
        surface = _position;
        if (step == Vector3.Zero) return false;
        var to = _position + step;
        return g.Locate(to, 0f, NavMesh.SurfaceReach, out surface) >= 0;
    }

    /// <summary>Catches up with areas that changed and with moves of the object made by others.</summary>
    void Sync(NavGraph g)
    {
        var now = Transform.Position;
        if (Vector3.DistanceSquared(now, _position) > 1e-6f)
        {
            // Someone moved the object: put it back on the areas near there and plan again.
            _position = now;
            if (g.Nearest(now, _placementRange, out var q) >= 0)
            {
                MoveTo(q);
                _onArea = true;
                _version = NavMesh.Version;
                if (_hasPath && !Plan(g, _destination)) ResetPath();
            }
            else
            {
                _onArea = false;
                ResetPath();
            }
        }
        if (_version == NavMesh.Version) return;
        _version = NavMesh.Version;
        if (g.Locate(_position, NavMesh.JoinTolerance, NavMesh.SurfaceReach, out _) < 0
            && g.IsCarved(_position.X, _position.Z) && g.Nearest(_position, _placementRange, out var beside) >= 0)
            // A prop came up where the agent stood: it steps out beside it.
            MoveTo(beside);
        if (g.Locate(_position, NavMesh.JoinTolerance, NavMesh.SurfaceReach, out _) < 0)
        {
            // The ground went away: hold here until an area is under the agent again.
            _onArea = false;
            ResetPath();
            return;
        }
        _onArea = true;
        if (_hasPath && !Plan(g, _destination)) ResetPath();
    }

    bool Plan(NavGraph g, Vector3 target)
    {
        var start = g.Locate(_position, NavMesh.JoinTolerance, NavMesh.SurfaceReach, out var from);
        if (start < 0) start = g.Nearest(_position, 4f * NavMesh.JoinTolerance + 1e-3f, out from);
        if (start < 0) return false;
        var end = NavMesh.Locate(target, out var to);
        // A point inside a prop stands for the ground beside it.
        if (end < 0 && g.IsCarved(target.X, target.Z)) end = g.Nearest(target, _placementRange, out to);
        if (end < 0) return false;
        if (!g.FindPath(from, start, to, end, Scratch)) return false;
        Accept(Scratch, to);
        return true;
    }

    void Accept(NavPath path, Vector3 destination)
    {
        _path.CopyFrom(path);
        var n = _path.CornerCount;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        _suffix[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--) _suffix[i] = _suffix[i + 1] + Vector3.Distance(_path.Buffer[i], _path.Buffer[i + 1]);
        _next = 1;
        _hasPath = true;
        _destination = destination;
        _restRemaining = 0;
        _version = NavMesh.Version;
    }

    void Halt()
    {
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    void MoveTo(Vector3 p)
    {
        Transform.Position = p;
        // Keep what the transform reports, so a parent's rounding is not taken for a move by someone else.
        _position = Transform.Position;
    }

    void Follow(float dt)
    {
        var remaining = RemainingDistance;
        var canGo = remaining - _stoppingDistance;
        if (canGo <= 1e-4f) { Arrive(remaining); return; }

        var v = _speed;
        if (_acceleration > 0f)
        {
            v = MathF.Min(_currentSpeed + _acceleration * dt, _speed);
            v = MathF.Min(v, MathF.Sqrt(2f * _acceleration * canGo));
        }
        var step = v * dt;
        var arriving = step >= canGo - 1e-4f;
        if (arriving) step = canGo;

        var start = _position;
        var pos = start;
        var corners = _path.Buffer;
        var count = _path.CornerCount;
        while (step > 0f && _next < count)
        {
            var c = corners[_next];
            var len = Vector3.Distance(pos, c);
            if (len <= step)
            {
                pos = c;
                step -= len;
                _next++;
            }
            else
            {
                pos += (c - pos) * (step / len);
                step = 0f;
            }
        }
        if (_next >= count) { _next = count - 1; arriving = true; }

        MoveTo(pos);
        _velocity = (pos - start) / dt;
        _currentSpeed = v;
        if (_updateRotation) TurnToward(pos - start, dt);
        if (arriving) Arrive(Vector3.Distance(_position, _path.Buffer[_next]) + _suffix[_next]);
    }

    void Arrive(float remaining)
    {
        _hasPath = false;
        _restRemaining = remaining;
        _currentSpeed = 0f;
    }

    void TurnToward(Vector3 motion, float dt)
    {
        if (motion.X * motion.X + motion.Z * motion.Z < 1e-12f || _angularSpeed <= 0f) return;
        var want = MathF.Atan2(motion.X, motion.Z);
        var f = Transform.Forward;
        var have = MathF.Atan2(f.X, f.Z);
        var delta = want - have;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        var most = _angularSpeed * MathUtil.Deg2Rad * dt;
        var yaw = have + Math.Clamp(delta, -most, most);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
