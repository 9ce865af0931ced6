using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>
/// The walkable graph of every active <see cref="NavArea"/>, rebuilt on the next query after areas open, close,
/// change shape or move. Queries run on the main thread.
/// </summary>
public static class NavMesh
{
    static readonly List<NavArea> _areas = new();
    static readonly List<NavObstacle> _obstacles = new();
    static readonly List<NavAgent> _agents = new();
    static Matrix4x4[] _builtPlacement = [];
    static Matrix4x4[] _builtObstacles = [];
    static NavGraph _graph = NavGraph.Empty;
    static bool _dirty;
    static int _checkedFrame = -1;
    static EngineRuntime? _runtime;
    const float DefaultJoinTolerance = 0.05f, DefaultStepHeight = 0.3f, DefaultSurfaceReach = 1f;
    const float DefaultCarveCell = 0.5f, DefaultCarveMargin = 0.4f;
    static float _carveCell = DefaultCarveCell;
    static float _carveMargin = DefaultCarveMargin;
    static float _joinTolerance = DefaultJoinTolerance;
    static float _stepHeight = DefaultStepHeight;
    static float _surfaceReach = DefaultSurfaceReach;

    /// <summary>Edges of neighbouring polygons this close (in XZ) join; a shared stretch must be longer than this.</summary>
    public static float JoinTolerance
    {
        get => _joinTolerance;
        set { Own(); _joinTolerance = Positive(value, nameof(JoinTolerance)); _dirty = true; }
    }

    /// <summary>Largest height difference along a joined edge.</summary>
    public static float StepHeight
    {
        get => _stepHeight;
        set { Own(); _stepHeight = Positive(value, nameof(StepHeight)); _dirty = true; }
    }

    /// <summary>How far above or below a surface a point still counts as on it.</summary>
    public static float SurfaceReach
    {
        get => _surfaceReach;
        set { Own(); _surfaceReach = Positive(value, nameof(SurfaceReach)); }
    }

    /// <summary>Side of the cells an area is cut into where an obstacle stands on it.</summary>
    public static float CarveCell
    {
        get => _carveCell;
        set
        {
            Own();
            _carveCell = value > 0 && float.IsFinite(value) ? value : throw new ArgumentException("CarveCell must be a positive number");
            _dirty = true;
        }
    }

    /// <summary>How far round an obstacle's footprint the ground is cut away as well (room for the animals' bodies).</summary>
    public static float CarveMargin
    {
        get => _carveMargin;
        set { Own(); _carveMargin = Positive(value, nameof(CarveMargin)); _dirty = true; }
    }

    static float Positive(float v, string name) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentException($"{name} must be a finite number of zero or more");

    /// <summary>Counts rebuilds; agents compare it to notice that the areas changed under them.</summary>
    public static int Version { get; private set; }

    /// <summary>Active areas in the graph.</summary>
    public static int AreaCount => Graph.Areas.Length;

    public static int PolygonCount => Graph.PolyCount;

    /// <summary>Groups of polygons joined to each other; polygons of different islands have no path between them.</summary>
    public static int IslandCount
    {
        get
        {
            var g = Graph;
            var max = -1;
            foreach (var p in g.Polys) max = Math.Max(max, p.Island);
            return max + 1;
        }
    }

    internal static NavGraph Graph => Ensure(true);

    // ----- areas -----

    internal static void Register(NavArea area)
    {
        Own();
        if (area.Registered) return;
        area.Registered = true;
        _areas.Add(area);
        _dirty = true;
    }

    internal static void Unregister(NavArea area)
    {
        if (!area.Registered) return;
        area.Registered = false;
        _areas.Remove(area);
        _dirty = true;
    }

    internal static void Register(NavObstacle obstacle)
    {
        Own();
        if (obstacle.Registered) return;
        obstacle.Registered = true;
        _obstacles.Add(obstacle);
        _dirty = true;
    }

    internal static void Unregister(NavObstacle obstacle)
    {
        if (!obstacle.Registered) return;
        obstacle.Registered = false;
        _obstacles.Remove(obstacle);
        _dirty = true;
    }

    /// <summary>Active obstacles cutting the areas.</summary>
    public static int ObstacleCount
    {
        get
        {
            Own();
            return _obstacles.Count;
        }
    }

    /// <summary>Enabled agents that keep their distance from each other.</summary>
    internal static List<NavAgent> SpacedAgents
    {
        get
        {
            Own();
            return _agents;
        }
    }

    /// <summary>Whether a point lies inside an obstacle's footprint (with the margin) on the areas as now built.</summary>
    public static bool IsInsideObstacle(Vector3 position) => Graph.IsCarved(position.X, position.Z);

    /// <summary>Asks for a rebuild on the next query.</summary>
    public static void MarkDirty() => _dirty = true;

    /// <summary>A new engine starts with no areas, whatever the last one left behind.</summary>
    static void Own()
    {
        if (ReferenceEquals(_runtime, EngineRuntime.Current)) return;
        _runtime = EngineRuntime.Current;
        foreach (var a in _areas) a.Registered = false;
        _areas.Clear();
        foreach (var o in _obstacles) o.Registered = false;
        _obstacles.Clear();
        _agents.Clear();
        _graph = NavGraph.Empty;
        _builtPlacement = [];
        _builtObstacles = [];
        _carveCell = DefaultCarveCell;
        _carveMargin = DefaultCarveMargin;
        _joinTolerance = DefaultJoinTolerance;
        _stepHeight = DefaultStepHeight;
        _surfaceReach = DefaultSurfaceReach;
        _dirty = true;
    }

    /// <summary>The current graph; moved areas are looked for on every query, or once a frame for agents.</summary>
    internal static NavGraph Ensure(bool checkPlacement)
    {
        Own();
        if (!checkPlacement && _checkedFrame != Time.FrameCount) checkPlacement = true;
        if (!_dirty && checkPlacement)
        {
            _checkedFrame = Time.FrameCount;
            for (var i = 0; i < _areas.Count; i++)
                if (_areas[i].Transform.LocalToWorldMatrix != _builtPlacement[i]) { _dirty = true; break; }
            if (!_dirty)
                for (var i = 0; i < _obstacles.Count; i++)
                    if (_obstacles[i].Transform.LocalToWorldMatrix != _builtObstacles[i]) { _dirty = true; break; }
        }
        if (_dirty) Rebuild();
        return _graph;
    }

    static void Rebuild()
    {
        _dirty = false;
        _checkedFrame = Time.FrameCount;
        _builtPlacement = new Matrix4x4[_areas.Count];
        for (var i = 0; i < _areas.Count; i++) _builtPlacement[i] = _areas[i].Transform.LocalToWorldMatrix;
        _builtObstacles = new Matrix4x4[_obstacles.Count];
        var footprints = new Footprint[_obstacles.Count];
        for (var i = 0; i < _obstacles.Count; i++)
        {
            _builtObstacles[i] = _obstacles[i].Transform.LocalToWorldMatrix;
            footprints[i] = _obstacles[i].WorldFootprint(_carveMargin);
        }
        _graph = _areas.Count == 0 ? NavGraph.Empty : NavGraph.Build(_areas, _joinTolerance, _stepHeight, footprints, _carveCell);
        Version++;
    }

    // ----- queries -----

    /// <summary>The nearest walkable point within the distance of a position.</summary>
    public static bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        if (!IsFinite(position)) { hit = position; return false; }
        return Graph.Nearest(position, maxDistance, out hit) >= 0;
    }

    /// <summary>Whether a point lies on a walkable area: inside one in XZ and within <see cref="SurfaceReach"/> of its surface.</summary>
    public static bool IsOnArea(Vector3 position) => Locate(position, out _) >= 0;

    /// <summary>Whether a point is on an area, with the point on that area's surface below or above it.</summary>
    public static bool IsOnArea(Vector3 position, out Vector3 surface) => Locate(position, out surface) >= 0;

    internal static int Locate(Vector3 position, out Vector3 surface)
    {
        surface = position;
        if (!IsFinite(position)) return -1;
        return Graph.Locate(position, _joinTolerance, _surfaceReach, out surface);
    }

    /// <summary>
    /// The path between two points on the areas, as corners from the start to the end (both on the surface).
    /// False, with an empty path, when either point is off every area or no joined areas lead from one to the other.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var g = Graph;
        var a = Locate(from, out var start);
        if (a < 0) return false;
        var b = Locate(to, out var end);
        if (b < 0) return false;
        return g.FindPath(start, a, end, b, path);
    }

    /// <summary>Whether a path leads from one point on the areas to another.</summary>
    public static bool IsReachable(Vector3 from, Vector3 to)
    {
        var g = Graph;
        var a = Locate(from, out _);
        var b = Locate(to, out _);
        return a >= 0 && b >= 0 && g.Polys[a].Island == g.Polys[b].Island;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
