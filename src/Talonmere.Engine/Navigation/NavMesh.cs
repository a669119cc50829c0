using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Talonmere.Engine;

/// <summary>A static obstacle the navigation grid keeps agents out of: a vertical cylinder or an axis-aligned box.</summary>
public readonly struct NavObstacle
{
    /// <summary>World centre.</summary>
    public readonly Vector3 Center;

    /// <summary>Radius of a cylinder (0 for a box).</summary>
    public readonly float Radius;

    /// <summary>Half extents of a box; for a cylinder only Y (its half height, 0 for unbounded) is used.</summary>
    public readonly Vector3 HalfExtents;

    /// <summary>True for a box, false for a cylinder.</summary>
    public readonly bool IsBox;

    private NavObstacle(Vector3 center, float radius, Vector3 halfExtents, bool isBox)
    {
        Center = center;
        Radius = radius;
        HalfExtents = halfExtents;
        IsBox = isBox;
    }

    /// <summary>
    /// A vertical cylinder (a tree trunk, a round rock). With <paramref name="halfHeight"/> above 0 it spans
    /// only that far above and below <paramref name="center"/>, so a low one is stepped over and a high one walked under.
    /// </summary>
    public static NavObstacle Circle(Vector3 center, float radius, float halfHeight = 0f)
    {
        return new(center, MathF.Max(radius, 0f), new Vector3(0f, MathF.Max(halfHeight, 0f), 0f), false);
    }

    /// <summary>An axis-aligned box (a crate, a hut); a zero height (Y) half extent means unbounded in height.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 halfExtents) => new(center, 0f, Vector3.Abs(halfExtents), true);
}

/// <summary>
/// The walkable grid agents find their way on: baked over the terrain by slope, with static
/// obstacles cut out. Paths are found with A* over jump points (8 neighbours, no corner cutting,
/// buffers kept between queries, nothing allocated per query), guided by distances to landmarks
/// measured at bake time, and shortened by line-of-sight smoothing. Without a baked grid, paths are
/// straight lines over the ground.
/// </summary>
public static partial class NavMesh
{
    private const float Sqrt2 = 1.41421356f;

    private static readonly List<NavObstacle> SourceObstacles = new();

    private static Terrain? _terrain;
    private static Vector3 _origin;
    private static float _cellSize = 1f;
    private static int _width;
    private static int _depth;
    private static bool[] _walkable = Array.Empty<bool>();

    // Search state over a copy of the grid padded with a blocked border (no bounds tests in the
    // inner loop), sized at bake time and reused by every query.
    private static int _padWidth;
    private static bool[] _open = Array.Empty<bool>();
    private static SearchNode[] _nodes = Array.Empty<SearchNode>();
    private static HeapEntry[] _heap = Array.Empty<HeapEntry>();
    // The last path found, goal first: each cell as z << 16 | x.
    private static int[] _path = Array.Empty<int>();
    private static int _heapCount;
    private static HeapEntry _next;
    private static bool _hasNext;
    private static int _generation;
    // The search's tables being worked out on a worker (a bake in the background), or null.
    private static Task? _tables;
    private static bool _loadStepAdded;

    /// <summary>Clearance kept around obstacles when baking.</summary>
    public static float AgentRadius { get; set; } = 0.4f;

    /// <summary>Obstacles whose top is less than this above the ground are stepped over.</summary>
    public static float StepHeight { get; set; } = 0.35f;

    /// <summary>
    /// Replaces where a plain <see cref="Bake(Terrain?, float, float)"/> gets its obstacles; when null it
    /// takes the scene's static colliders (no rigid body, not triggers, not terrain, not on a layer in
    /// <see cref="IgnoreLayerMask"/>).
    /// </summary>
    public static Action<List<NavObstacle>>? StaticObstacleSource { get; set; }

    /// <summary>Layers (bit per layer) whose static colliders a plain bake leaves out.</summary>
    public static int IgnoreLayerMask { get; set; }

    /// <summary>Whether a grid is baked (over a terrain that is still alive).</summary>
    public static bool IsBaked => _width > 0 && Component.Alive(_terrain);

    /// <summary>Side of one grid cell in metres.</summary>
    public static float CellSize => _cellSize;

    /// <summary>Cells along X.</summary>
    public static int Width => _width;

    /// <summary>Cells along Z.</summary>
    public static int Depth => _depth;

    /// <summary>Number of walkable cells in the baked grid.</summary>
    public static int WalkableCount { get; private set; }

    /// <summary>Bakes over <paramref name="terrain"/> with the obstacles from <see cref="StaticObstacleSource"/>.</summary>
    public static void Bake(Terrain? terrain, float cellSize = 1f, float maxSlope = 40f)
    {
        SourceObstacles.Clear();
        try
        {
            if (StaticObstacleSource is { } source)
            {
                source(SourceObstacles);
            }
            else
            {
                NavObstacles.CollectStaticColliders(SourceObstacles, IgnoreLayerMask);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Navigation obstacles could not be collected: {e.GetType().Name}: {e.Message}");
            SourceObstacles.Clear();
        }
        Bake(terrain, SourceObstacles, cellSize, maxSlope);
    }

    /// <summary>
    /// Bakes over <paramref name="terrain"/>: a cell is walkable when its slope is at most
    /// <paramref name="maxSlope"/> degrees and no obstacle (grown by <see cref="AgentRadius"/>) covers its centre.
    /// A null terrain clears the grid (agents then walk straight lines).
    /// </summary>
    public static void Bake(Terrain? terrain, IReadOnlyList<NavObstacle> obstacles, float cellSize, float maxSlope) =>
        Bake(terrain, obstacles, cellSize, maxSlope, inBackground: false);

    /// <summary>
    /// Bakes like <see cref="Bake(Terrain?, IReadOnlyList{NavObstacle}, float, float)"/>; with
    /// <paramref name="inBackground"/> only the walkable cells are found at once, and the search's
    /// tables (straight runs, diagonals, regions, landmark distances) are worked out on a worker
    /// thread meanwhile (<see cref="IsBaking"/>). Walkability and position queries answer at once; a
    /// path search waits for the tables, so every path is the one a plain bake gives.
    /// </summary>
    public static void Bake(Terrain? terrain, IReadOnlyList<NavObstacle> obstacles, float cellSize, float maxSlope, bool inBackground)
    {
        NavSystem.EnsureRegistered();
        Clear();
        if (terrain is null || !Component.Alive(terrain) || terrain.Size <= 0f)
        {
            return;
        }
        if (!(cellSize > 0f))
        {
            Log.Error($"Navigation bake refused: cell size {cellSize} must be positive.");
            return;
        }
        int width = Math.Max(1, (int)MathF.Floor(terrain.Size / cellSize + 1e-3f));
        if ((long)width * width > 4_200_000)
        {
            Log.Error($"Navigation bake refused: {width} x {width} cells is too many.");
            return;
        }
        _terrain = terrain;
        _origin = terrain.Transform.Position;
        _cellSize = cellSize;
        _width = width;
        _depth = width;
        int n = width * width;
        _walkable = new bool[n];
        _padWidth = width + 2;
        int padded = _padWidth * (width + 2);
        _open = new bool[padded];
        _nodes = new SearchNode[padded];
        // The open set grows if a search ever needs more (jump searches push few cells).
        _heap = new HeapEntry[Math.Max(1024, padded / 8)];
        _path = new int[n];
        _generation = 0;
        MarkWalkable(terrain, obstacles, maxSlope);
        if (inBackground)
        {
            if (!_loadStepAdded)
            {
                // A scene's load is not done while its grid's tables are still being worked out.
                Scenes.AddLoadStep(static () => !IsBaking);
                _loadStepAdded = true;
            }
            // The worker only fills tables of its own; nothing reads them until AwaitTables.
            _tables = Task.Run(BuildTables);
        }
        else
        {
            BuildTables();
        }
    }

    // Walkable cells by slope, less the obstacles' cells; also opens them in the padded grid.
    private static void MarkWalkable(Terrain terrain, IReadOnlyList<NavObstacle> obstacles, float maxSlope)
    {
        float cellSize = _cellSize;
        float maxGradient = MathF.Tan(Math.Clamp(maxSlope, 0f, 89.9f) * MathX.Deg2Rad);
        for (int z = 0; z < _depth; z++)
        {
            for (int x = 0; x < _width; x++)
            {
                float x0 = _origin.X + x * cellSize;
                float z0 = _origin.Z + z * cellSize;
                float h00 = terrain.SampleHeight(new Vector3(x0, 0f, z0));
                float h10 = terrain.SampleHeight(new Vector3(x0 + cellSize, 0f, z0));
                float h01 = terrain.SampleHeight(new Vector3(x0, 0f, z0 + cellSize));
                float h11 = terrain.SampleHeight(new Vector3(x0 + cellSize, 0f, z0 + cellSize));
                float gx = (h10 - h00 + h11 - h01) / (2f * cellSize);
                float gz = (h01 - h00 + h11 - h10) / (2f * cellSize);
                _walkable[z * _width + x] = gx * gx + gz * gz <= maxGradient * maxGradient + 1e-6f;
            }
        }
        for (int i = 0; i < obstacles.Count; i++)
        {
            CutObstacle(obstacles[i]);
        }
        int count = 0;
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (_walkable[i])
            {
                count++;
                _open[Pad(i)] = true;
            }
        }
        WalkableCount = count;
    }

    // The search's tables, from the padded grid of walkable cells alone.
    private static void BuildTables()
    {
        BuildRuns();
        BuildDiagonals();
        BuildLandmarks();
    }

    /// <summary>Whether a bake's search tables are still being worked out on a worker thread.</summary>
    public static bool IsBaking => _tables is { IsCompleted: false };

    // Waits for a bake's tables under way (a worker that failed leaves no grid, with one log line).
    private static void AwaitTables()
    {
        if (_tables is not { } tables)
        {
            return;
        }
        _tables = null;
        try
        {
            tables.Wait();
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException ?? e;
            Log.Error($"Navigation bake failed: {inner.GetType().Name}: {inner.Message}");
            Clear();
        }
    }

    /// <summary>Drops the baked grid.</summary>
    public static void Clear()
    {
        AwaitTables();
        _terrain = null;
        _width = 0;
        _depth = 0;
        WalkableCount = 0;
        _walkable = Array.Empty<bool>();
        _padWidth = 0;
        _open = Array.Empty<bool>();
        _nodes = Array.Empty<SearchNode>();
        _heap = Array.Empty<HeapEntry>();
        _path = Array.Empty<int>();
        ClearOpen();
        ClearLandmarks();
        ClearLines();
    }

    /// <summary>Whether the point lies on a walkable cell (always true without a grid).</summary>
    public static bool IsWalkable(Vector3 world)
    {
        if (!IsBaked)
        {
            return true;
        }
        int cx = (int)MathF.Floor((world.X - _origin.X) / _cellSize);
        int cz = (int)MathF.Floor((world.Z - _origin.Z) / _cellSize);
        return Walkable(cx, cz);
    }

    /// <summary>
    /// The centre of the walkable cell nearest to <paramref name="source"/> (measured over the ground)
    /// within <paramref name="maxDistance"/>, at the terrain's height. Without a grid, the point itself on the ground.
    /// </summary>
    public static bool SamplePosition(Vector3 source, out Vector3 result, float maxDistance)
    {
        if (!IsBaked)
        {
            result = OnGround(source);
            return true;
        }
        int best = Nearest(source, MathF.Max(maxDistance, 0f));
        if (best < 0)
        {
            result = source;
            return false;
        }
        result = CellCentre(best);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>
    /// (first corner the start, last the end, heights from the terrain); false and empty when none exists.
    /// Ends off the grid or on blocked cells are moved to the nearest walkable cell within a few metres.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        // A search needs the bake's tables; one being made on a worker is waited for.
        AwaitTables();
        if (!IsBaked)
        {
            corners.Add(OnGround(from));
            corners.Add(OnGround(to));
            return true;
        }
        float snap = MathF.Max(4f, 4f * _cellSize);
        int start = Nearest(from, snap);
        int goal = Nearest(to, snap);
        if (start < 0 || goal < 0)
        {
            return false;
        }
        Vector3 startPoint = CellOf(from) == start ? OnGround(from) : CellCentre(start);
        Vector3 goalPoint = CellOf(to) == goal ? OnGround(to) : CellCentre(goal);
        if (start == goal || LineOfSight(startPoint, goalPoint))
        {
            corners.Add(startPoint);
            corners.Add(goalPoint);
            return true;
        }
        Searches++;
        int length = UseJumpPoints ? SearchJumps(start, goal) : Search(start, goal);
        if (length == 0)
        {
            return false;
        }
        Smooth(length, startPoint, goalPoint, corners);
        return true;
    }

    // Shortens the grid path (_path[0..length), goal first) into corners: walked from the start, a
    // corner is kept where the straight line from the last one would stop being clear, at the cell
    // before that (or the failing cell itself beside the last corner: a step to a neighbouring cell
    // is always clear). Only the corners kept are lifted onto the terrain.
    private static void Smooth(int length, Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        corners.Add(startPoint);
        // Lines are tested in cells: the path's cells by their centres, the ends as given.
        float anchorX = GridX(startPoint.X);
        float anchorZ = GridZ(startPoint.Z);
        float goalX = GridX(goalPoint.X);
        float goalZ = GridZ(goalPoint.Z);
        int anchor = length - 1;
        // Cells down to this one are tested one by one (their stretch's triangle was not open).
        int single = length;
        for (int i = length - 2; i >= 0; i--)
        {
            if (i < single && i >= 2 && UseTriangles)
            {
                int end = StretchEnd(i);
                if (end < i)
                {
                    float ex = (_path[end] & 0xFFFF) + 0.5f;
                    float ez = (_path[end] >> 16) + 0.5f;
                    if (TriangleOpen(anchorX, anchorZ, (_path[i] & 0xFFFF) + 0.5f, (_path[i] >> 16) + 0.5f, ex, ez))
                    {
                        i = end;
                        continue;
                    }
                    single = end;
                }
            }
            float px = i == 0 ? goalX : (_path[i] & 0xFFFF) + 0.5f;
            float pz = i == 0 ? goalZ : (_path[i] >> 16) + 0.5f;
            if (ClearInCells(anchorX, anchorZ, px, pz))
            {
                continue;
            }
            int corner = i + 1 == anchor ? i : i + 1;
            if (corner == 0)
            {
                corners.Add(goalPoint);
                return;
            }
            int cx = _path[corner] & 0xFFFF;
            int cz = _path[corner] >> 16;
            corners.Add(CellCentre(cx, cz));
            anchor = corner;
            anchorX = cx + 0.5f;
            anchorZ = cz + 0.5f;
            single = length;
        }
        corners.Add(goalPoint);
    }

    // The last cell (towards the goal, never the goal's own: its point need not be the centre) of the
    // straight stretch of path cells that path cell i is on, stepping the way it was entered.
    private static int StretchEnd(int i)
    {
        var path = _path;
        int step = path[i] - path[i + 1];
        int end = i;
        while (end > 1 && path[end - 1] - path[end] == step)
        {
            end--;
        }
        return end;
    }

    /// <summary>Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses only walkable cells.</summary>
    public static bool LineOfSight(Vector3 a, Vector3 b) => !IsBaked || Clear(a.X, a.Z, b.X, b.Z);

    // The cells a straight line between two world points (x, z) crosses, walked in order on the padded
    // grid (its blocked border stops a line leaving the grid): all must be walkable, and where it passes
    // exactly through a cell corner both cells beside the corner too. A line ending on a cell's edge or
    // corner stops there, and the cell its end point belongs to must be walkable as well.
    private static bool Clear(float fromX, float fromZ, float toX, float toZ) =>
        ClearInCells(GridX(fromX), GridZ(fromZ), GridX(toX), GridZ(toZ));

    // World x and z in cells from the grid's corner (cell (x, z) spans [x, x + 1) by [z, z + 1)).
    private static float GridX(float worldX) => (worldX - _origin.X) / _cellSize;

    private static float GridZ(float worldZ) => (worldZ - _origin.Z) / _cellSize;

    // Clear, for a line given in cells.
    private static bool ClearInCells(float ax, float az, float bx, float bz)
    {
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx);
        int ez = (int)MathF.Floor(bz);
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth)
        {
            return false;
        }
        int pw = _padWidth;
        int c = (z + 1) * pw + x + 1;
        int end = (uint)ex < (uint)_width && (uint)ez < (uint)_depth ? (ez + 1) * pw + ex + 1 : -1;
        float dx = bx - ax;
        float dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        int stepZ = sz * pw;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        // The walk never leaves the padded array: its border is blocked, and a blocked cell ends it.
        ref bool open = ref MemoryMarshal.GetArrayDataReference(_open);
        while (true)
        {
            if (!Unsafe.Add(ref open, c))
            {
                return false;
            }
            if (c == end || guard-- <= 0)
            {
                return true;
            }
            if (tMaxX >= 1f - 1e-5f && tMaxZ >= 1f - 1e-5f)
            {
                // The line ends on this cell's boundary.
                return end >= 0 && Unsafe.Add(ref open, end);
            }
            float gap = tMaxX - tMaxZ;
            if (gap < 1e-5f && gap > -1e-5f)
            {
                // Through a corner: both cells beside it must be open.
                if (!Unsafe.Add(ref open, c + sx) || !Unsafe.Add(ref open, c + stepZ))
                {
                    return false;
                }
                c += sx + stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                guard--;
            }
            else if (gap < 0f)
            {
                c += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                c += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    /// <summary>Nodes the last path search expanded (a measure of its cost).</summary>
    public static int LastExpanded { get; private set; }

    /// <summary>Grid searches run since start-up (straight clear lines need none).</summary>
    internal static int Searches { get; private set; }

    /// <summary>Length in cells (diagonal steps count the square root of 2) of the last grid path found.</summary>
    internal static float LastPathCost { get; private set; }

    /// <summary>Whether searches skip straight runs (jump points) rather than stepping cell by cell; both find equally short paths.</summary>
    internal static bool UseJumpPoints { get; set; } = true;

    /// <summary>Grid length of the shortest path between two cells (x, z), or -1 when there is none.</summary>
    internal static float GridDistance(int fromX, int fromZ, int toX, int toZ, bool jumpPoints, bool landmarks = true)
    {
        AwaitTables();
        if (!IsBaked || !Walkable(fromX, fromZ) || !Walkable(toX, toZ))
        {
            return -1f;
        }
        int start = fromZ * _width + fromX;
        int goal = toZ * _width + toX;
        bool keep = UseLandmarks;
        UseLandmarks = landmarks;
        int n;
        try
        {
            n = jumpPoints ? SearchJumps(start, goal) : Search(start, goal);
        }
        finally
        {
            UseLandmarks = keep;
        }
        if (n == 0)
        {
            return -1f;
        }
        // The unrolled cells must form a connected chain of legal steps.
        for (int i = 1; i < n; i++)
        {
            int a = _path[i - 1];
            int b = _path[i];
            int ax = a & 0xFFFF, az = a >> 16, bx = b & 0xFFFF, bz = b >> 16;
            if (Math.Abs(ax - bx) > 1 || Math.Abs(az - bz) > 1 || !Walkable(bx, bz)
                || (ax != bx && az != bz && (!Walkable(bx, az) || !Walkable(ax, bz))))
            {
                return float.NaN;
            }
        }
        return LastPathCost;
    }

    internal static Terrain? BakedTerrain => IsBaked ? _terrain : null;

    internal static Vector3 OnGround(Vector3 p)
    {
        var t = _terrain is not null && Component.Alive(_terrain) ? _terrain : NavSystem.GroundTerrain;
        return t is null ? p : new Vector3(p.X, t.SampleHeight(p), p.Z);
    }

    private static bool Walkable(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth && _walkable[z * _width + x];

    private static int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / _cellSize);
        int z = (int)MathF.Floor((p.Z - _origin.Z) / _cellSize);
        return x >= 0 && z >= 0 && x < _width && z < _depth ? z * _width + x : -1;
    }

    private static Vector3 CellCentre(int cell) => CellCentre(cell % _width, cell / _width);

    private static Vector3 CellCentre(int x, int z)
    {
        var p = new Vector3(CentreX(x), 0f, CentreZ(z));
        p.Y = _terrain!.SampleHeight(p);
        return p;
    }

    private static float CentreX(int x) => _origin.X + (x + 0.5f) * _cellSize;

    private static float CentreZ(int z) => _origin.Z + (z + 0.5f) * _cellSize;

    private static void CutObstacle(in NavObstacle o)
    {
        float grow = MathF.Max(AgentRadius, 0f);
        float ex = (o.IsBox ? o.HalfExtents.X : o.Radius) + grow;
        float ez = (o.IsBox ? o.HalfExtents.Z : o.Radius) + grow;
        int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - ex - _origin.X) / _cellSize));
        int x1 = Math.Min(_width - 1, (int)MathF.Floor((o.Center.X + ex - _origin.X) / _cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Z - ez - _origin.Z) / _cellSize));
        int z1 = Math.Min(_depth - 1, (int)MathF.Floor((o.Center.Z + ez - _origin.Z) / _cellSize));
        float r2 = ex * ex;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _width + x;
                if (!_walkable[cell])
                {
                    continue;
                }
                float cx = _origin.X + (x + 0.5f) * _cellSize - o.Center.X;
                float cz = _origin.Z + (z + 0.5f) * _cellSize - o.Center.Z;
                bool inside = o.IsBox ? MathF.Abs(cx) <= ex && MathF.Abs(cz) <= ez : cx * cx + cz * cz <= r2;
                if (!inside)
                {
                    continue;
                }
                if (o.HalfExtents.Y > 0f)
                {
                    // An obstacle low enough to step over, or high enough to walk under, leaves the cell open.
                    float ground = _terrain!.SampleHeight(new Vector3(cx + o.Center.X, 0f, cz + o.Center.Z));
                    if (o.Center.Y + o.HalfExtents.Y < ground + StepHeight || o.Center.Y - o.HalfExtents.Y > ground + 2f)
                    {
                        continue;
                    }
                }
                _walkable[cell] = false;
            }
        }
    }

    // The walkable cell nearest to p over the ground within maxDistance, or -1.
    private static int Nearest(Vector3 p, float maxDistance)
    {
        float fx = (p.X - _origin.X) / _cellSize;
        float fz = (p.Z - _origin.Z) / _cellSize;
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, _width - 1);
        int cz = Math.Clamp((int)MathF.Floor(fz), 0, _depth - 1);
        float max2 = maxDistance * maxDistance;
        int rings = (int)MathF.Ceiling(maxDistance / _cellSize) + 1 + Math.Max(Math.Abs(cx - (int)MathF.Floor(fx)), Math.Abs(cz - (int)MathF.Floor(fz)));
        rings = Math.Min(rings, Math.Max(_width, _depth));
        int best = -1;
        float bestD2 = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells from p's cell edge.
            float near = MathF.Max(0f, (r - 1) * _cellSize);
            if (best >= 0 && near * near > bestD2)
            {
                break;
            }
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _depth)
                {
                    continue;
                }
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if (x < 0 || x >= _width || !_walkable[z * _width + x])
                    {
                        continue;
                    }
                    float dx = _origin.X + (x + 0.5f) * _cellSize - p.X;
                    float dz = _origin.Z + (z + 0.5f) * _cellSize - p.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 <= max2 && d2 < bestD2)
                    {
                        bestD2 = d2;
                        best = z * _width + x;
                    }
                }
            }
        }
        return best;
    }
}
