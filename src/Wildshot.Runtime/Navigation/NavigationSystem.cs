using System.Diagnostics;
using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// The navigation data of the running scene and the queue of path requests. Searches run on the main
/// thread inside the agents' frame step, at most <see cref="ExpansionsPerFrame"/> grid cells per frame in
/// total (a long search continues next frame), so many agents never stall a frame.
/// </summary>
public sealed class NavigationSystem
{
    private static readonly int[] NeighbourX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] NeighbourZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;

    private readonly Engine _engine;
    private readonly Queue<PathRequest> _queue = new();
    private readonly PriorityQueue<int, float> _open = new();
    private NavigationGrid? _grid;
    private bool _bakeTried;
    private long _updatedFrame = -1;
    private PathRequest? _current;
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _generation;
    private int _goalIndex;
    private int _goalX, _goalZ;
    private int _closestIndex;
    private float _closestHeuristic;

    internal NavigationSystem(Engine engine)
    {
        _engine = engine;
    }

    public NavigationSettings Settings { get; } = new();

    /// <summary>Grid cells a frame may spend on searches, for all agents together.</summary>
    public int ExpansionsPerFrame { get; set; } = 20_000;

    /// <summary>Milliseconds a frame may spend on searches, for all agents together (checked every few hundred cells).</summary>
    public double MillisecondsPerFrame { get; set; } = 1.0;

    /// <summary>The grid in use; built on first need from the first terrain of the scene.</summary>
    public NavigationGrid? Grid
    {
        get
        {
            if (_grid is null && !_bakeTried)
                Bake();
            return _grid;
        }
    }

    /// <summary>Requests waiting or in progress.</summary>
    public int PendingRequests => _queue.Count + (_current is null ? 0 : 1);

    /// <summary>Milliseconds the last <see cref="Bake"/> took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Builds the navigation grid now from the first enabled terrain and the static obstacles (call after placing them).</summary>
    public NavigationGrid? Bake()
    {
        _bakeTried = true;
        var clock = Stopwatch.StartNew();
        PhysicsWorld physics = _engine.Physics;
        physics.EnsureStructure();
        TerrainCollider? terrain = physics.Terrains.FirstOrDefault(t => t.Live && t.HeightField is not null);
        if (terrain is null)
        {
            _engine.Log.Warning("navigation", "no terrain with a height field in the scene; agents cannot find paths.");
            _grid = null;
            return null;
        }
        _grid = NavigationGrid.Build(terrain, physics.StaticColliders().ToList(), Settings, _engine.Log);
        RestartCurrent();
        if (_grid is not null)
        {
            _cost = new float[_grid.CellCount];
            _parent = new int[_grid.CellCount];
            _stamp = new int[_grid.CellCount];
            _generation = 0;
        }
        LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        return _grid;
    }

    internal void Request(PathRequest request)
    {
        if (!request.Queued)
        {
            request.Queued = true;
            _queue.Enqueue(request);
        }
    }

    /// <summary>Runs queued searches up to this frame's budget; the first agent of each frame calls it.</summary>
    internal void Update()
    {
        long frame = _engine.Time.FrameCount;
        if (_updatedFrame == frame)
            return;
        _updatedFrame = frame;
        long start = Stopwatch.GetTimestamp();
        Run(ExpansionsPerFrame, MillisecondsPerFrame);
        LastUpdateMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Milliseconds the searches of the latest frame took.</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>Runs searches until either budget is spent or nothing is left (also for tools and tests).</summary>
    public void Run(int expansionBudget, double millisecondBudget = double.PositiveInfinity)
    {
        long deadline = double.IsFinite(millisecondBudget)
            ? Stopwatch.GetTimestamp() + (long)(millisecondBudget * Stopwatch.Frequency / 1000.0)
            : long.MaxValue;
        NavigationGrid? grid = Grid;
        if (grid is null)
        {
            while (_queue.TryDequeue(out PathRequest? dropped))
            {
                dropped.Queued = false;
                dropped.Complete(null);
            }
            return;
        }
        int budget = Math.Max(1, expansionBudget);
        while (budget > 0)
        {
            if (_current is null)
            {
                if (!_queue.TryDequeue(out PathRequest? next))
                    return;
                next.Queued = false;
                if (next.Cancelled)
                    continue;
                if (!Begin(grid, next))
                    continue;
            }
            budget = Expand(grid, Math.Min(budget, TimeSlice)) + Math.Max(0, budget - TimeSlice);
            if (Stopwatch.GetTimestamp() > deadline)
                return;
        }
    }

    /// <summary>Cells expanded between looks at the clock.</summary>
    private const int TimeSlice = 256;

    /// <summary>The grid is rebuilt on next need; a search in progress starts again on the new grid.</summary>
    internal void TerrainChanged()
    {
        _grid = null;
        _bakeTried = false;
        RestartCurrent();
    }

    internal void SceneEnded()
    {
        _grid = null;
        _bakeTried = false;
        foreach (PathRequest r in _queue)
            r.Queued = false;
        _queue.Clear();
        _current = null;
        _open.Clear();
    }

    private void RestartCurrent()
    {
        if (_current is { } current)
        {
            _current = null;
            Request(current);
        }
        _open.Clear();
    }

    private bool Begin(NavigationGrid grid, PathRequest request)
    {
        Vector3 start = request.StartProvider();
        int searchRadius = Math.Max(2, (int)(8 / grid.CellSize));
        if (!grid.TryNearestWalkable(start, searchRadius, out int sx, out int sz)
            || !grid.TryNearestWalkable(request.Goal, searchRadius * 2, out int gx, out int gz))
        {
            request.Complete(null);
            return false;
        }
        _current = request;
        request.Start = start;
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        _open.Clear();
        int startIndex = sz * grid.Width + sx;
        _goalIndex = gz * grid.Width + gx;
        _goalX = gx;
        _goalZ = gz;
        Touch(startIndex, 0, -1);
        _closestIndex = startIndex;
        _closestHeuristic = Heuristic(startIndex % grid.Width, startIndex / grid.Width);
        _open.Enqueue(startIndex, _closestHeuristic);
        return true;
    }

    private int Expand(NavigationGrid grid, int budget)
    {
        int width = grid.Width, depth = grid.Depth;
        while (budget > 0)
        {
            if (!_open.TryDequeue(out int index, out float priority))
            {
                // Unreachable: go as near as the search got.
                Finish(grid, _closestIndex);
                return budget;
            }
            budget--;
            float g = _cost[index];
            int x = index % width, z = index / width;
            // A stale entry (a cheaper route was queued later).
            if (priority - Heuristic(x, z) > g + 1e-3f)
                continue;
            if (index == _goalIndex)
            {
                Finish(grid, index);
                return budget;
            }
            for (int k = 0; k < 8; k++)
            {
                int nx = x + NeighbourX[k], nz = z + NeighbourZ[k];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    continue;
                int n = nz * width + nx;
                if (!grid.IsWalkable(n))
                    continue;
                // No cutting corners past blocked cells.
                if (k >= 4 && (!grid.IsWalkable(z * width + nx) || !grid.IsWalkable(nz * width + x)))
                    continue;
                float step = k >= 4 ? Diagonal : 1f;
                float ng = g + step;
                if (_stamp[n] == _generation && _cost[n] <= ng)
                    continue;
                Touch(n, ng, index);
                float h = Heuristic(nx, nz);
                if (h < _closestHeuristic)
                {
                    _closestHeuristic = h;
                    _closestIndex = n;
                }
                _open.Enqueue(n, ng + h);
            }
        }
        return 0;
    }

    private void Touch(int index, float cost, int parent)
    {
        _stamp[index] = _generation;
        _cost[index] = cost;
        _parent[index] = parent;
    }

    /// <summary>Octile distance in cells.</summary>
    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _goalX);
        int dz = Math.Abs(z - _goalZ);
        // A hair above the true distance breaks ties towards the goal, so open ground is not searched in a wide fan.
        return (Math.Max(dx, dz) + (Diagonal - 1) * Math.Min(dx, dz)) * 1.001f;
    }

    private void Finish(NavigationGrid grid, int endIndex)
    {
        PathRequest request = _current!;
        _current = null;
        _open.Clear();
        if (request.Cancelled)
            return;
        var cells = new List<int>();
        for (int i = endIndex; i >= 0; i = _parent[i])
            cells.Add(i);
        cells.Reverse();
        bool reached = endIndex == _goalIndex;
        Vector3 end = reached && grid.IsWalkable(request.Goal) ? request.Goal : CellPoint(grid, endIndex);
        request.Complete(Smooth(grid, request.Start, cells, end));
    }

    private static Vector3 CellPoint(NavigationGrid grid, int index) => grid.CellCenter(index % grid.Width, index / grid.Width);

    /// <summary>Pulls the cell chain tight: keeps only the corners a straight walk cannot skip.</summary>
    private static List<Vector3> Smooth(NavigationGrid grid, Vector3 start, List<int> cells, Vector3 end)
    {
        var points = new List<Vector3>(cells.Count + 1) { start };
        for (int k = 1; k < cells.Count - 1; k++)
            points.Add(CellPoint(grid, cells[k]));
        points.Add(end);

        const int lookAhead = 48;
        var corners = new List<Vector3> { start };
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int furthest = anchor + 1;
            int limit = Math.Min(points.Count - 1, anchor + lookAhead);
            // Reach as far as a straight line stays walkable (greedy, nearest first: cheap in open country).
            for (int j = anchor + 2; j <= limit; j++)
            {
                if (!grid.IsLineWalkable(points[anchor], points[j]))
                    break;
                furthest = j;
            }
            corners.Add(points[furthest]);
            anchor = furthest;
        }
        for (int k = 0; k < corners.Count; k++)
        {
            Vector3 c = corners[k];
            corners[k] = new Vector3(c.X, grid.Terrain.SampleHeight(c.X, c.Z), c.Z);
        }
        return corners;
    }
}

/// <summary>One agent's wish for a path; completed by the navigation system.</summary>
internal sealed class PathRequest
{
    public PathRequest(Func<Vector3> startProvider, Action<PathRequest, List<Vector3>?> completed)
    {
        StartProvider = startProvider;
        Completed = completed;
    }

    public Func<Vector3> StartProvider { get; }

    public Action<PathRequest, List<Vector3>?> Completed { get; }

    public Vector3 Goal { get; set; }

    public Vector3 Start { get; set; }

    public bool Queued { get; set; }

    public bool Cancelled { get; set; }

    public void Complete(List<Vector3>? corners) => Completed(this, corners);
}
