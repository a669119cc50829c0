using System.Numerics;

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
        => new(center, MathF.Max(radius, 0f), new Vector3(0f, MathF.Max(halfHeight, 0f), 0f), false);

    /// <summary>An axis-aligned box (a crate, a hut); a zero height (Y) half extent means unbounded in height.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 halfExtents) => new(center, 0f, Vector3.Abs(halfExtents), true);
}

/// <summary>
/// The walkable grid agents find their way on: baked over the terrain by slope, with static
/// obstacles cut out. Paths are found with A* (8 neighbours, no corner cutting, a binary heap and
/// buffers kept between queries) and shortened by line-of-sight smoothing. Without a baked grid,
/// paths are straight lines over the ground.
/// </summary>
public static class NavMesh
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
    private static float[] _g = Array.Empty<float>();
    private static int[] _parent = Array.Empty<int>();
    private static int[] _seen = Array.Empty<int>();
    private static int[] _closed = Array.Empty<int>();
    private static int[] _heapIndex = Array.Empty<int>();
    private static HeapEntry[] _heap = Array.Empty<HeapEntry>();
    private static int[] _cellPath = Array.Empty<int>();
    private static int _rowWords;
    private static int _colWords;
    private static ulong[] _rowBits = Array.Empty<ulong>();
    private static ulong[] _colBits = Array.Empty<ulong>();
    private static ulong[] _eastForced = Array.Empty<ulong>();
    private static ulong[] _westForced = Array.Empty<ulong>();
    private static ulong[] _northForced = Array.Empty<ulong>();
    private static ulong[] _southForced = Array.Empty<ulong>();
    private static int _heapCount;
    private static int _generation;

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
    public static void Bake(Terrain? terrain, IReadOnlyList<NavObstacle> obstacles, float cellSize, float maxSlope)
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
        _g = new float[padded];
        _parent = new int[padded];
        _seen = new int[padded];
        _closed = new int[padded];
        _heapIndex = new int[padded];
        _heap = new HeapEntry[padded];
        _cellPath = new int[n];
        _generation = 0;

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
        for (int i = 0; i < n; i++)
        {
            if (_walkable[i])
            {
                count++;
                _open[Pad(i)] = true;
            }
        }
        WalkableCount = count;
        BuildBits();
    }

    /// <summary>Drops the baked grid.</summary>
    public static void Clear()
    {
        _terrain = null;
        _width = 0;
        _depth = 0;
        WalkableCount = 0;
        _walkable = Array.Empty<bool>();
        _padWidth = 0;
        _open = Array.Empty<bool>();
        _g = Array.Empty<float>();
        _parent = Array.Empty<int>();
        _seen = Array.Empty<int>();
        _closed = Array.Empty<int>();
        _heapIndex = Array.Empty<int>();
        _heap = Array.Empty<HeapEntry>();
        _cellPath = Array.Empty<int>();
        _rowBits = _colBits = _eastForced = _westForced = _northForced = _southForced = Array.Empty<ulong>();
        _heapCount = 0;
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
        // _cellPath[0..length) runs from the goal back to the start. Walk it forwards and keep only
        // the cells where the straight line from the last corner would stop being clear.
        corners.Add(startPoint);
        Vector3 anchor = startPoint;
        Vector3 previous = startPoint;
        for (int i = length - 2; i >= 0; i--)
        {
            Vector3 p = i == 0 ? goalPoint : CellCentre(_cellPath[i]);
            if (!LineOfSight(anchor, p))
            {
                if (previous == anchor)
                {
                    previous = p;
                }
                corners.Add(previous);
                anchor = previous;
            }
            previous = p;
        }
        corners.Add(goalPoint);
        return true;
    }

    /// <summary>Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses only walkable cells.</summary>
    public static bool LineOfSight(Vector3 a, Vector3 b)
    {
        if (!IsBaked)
        {
            return true;
        }
        float ax = (a.X - _origin.X) / _cellSize;
        float az = (a.Z - _origin.Z) / _cellSize;
        float bx = (b.X - _origin.X) / _cellSize;
        float bz = (b.Z - _origin.Z) / _cellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx);
        int ez = (int)MathF.Floor(bz);
        float dx = bx - ax;
        float dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while (true)
        {
            if (!Walkable(x, z))
            {
                return false;
            }
            if ((x == ex && z == ez) || guard-- <= 0)
            {
                return true;
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open.
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz))
                {
                    return false;
                }
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                guard--;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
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
    internal static float GridDistance(int fromX, int fromZ, int toX, int toZ, bool jumpPoints)
    {
        if (!IsBaked || !Walkable(fromX, fromZ) || !Walkable(toX, toZ))
        {
            return -1f;
        }
        int start = fromZ * _width + fromX;
        int goal = toZ * _width + toX;
        int n = jumpPoints ? SearchJumps(start, goal) : Search(start, goal);
        if (n == 0)
        {
            return -1f;
        }
        // The unrolled cells must form a connected chain of legal steps.
        for (int i = 1; i < n; i++)
        {
            int a = _cellPath[i - 1];
            int b = _cellPath[i];
            int ax = a % _width, az = a / _width, bx = b % _width, bz = b / _width;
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

    private static bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _depth && _walkable[z * _width + x];

    private static int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / _cellSize);
        int z = (int)MathF.Floor((p.Z - _origin.Z) / _cellSize);
        return x >= 0 && z >= 0 && x < _width && z < _depth ? z * _width + x : -1;
    }

    private static Vector3 CellCentre(int cell)
    {
        int x = cell % _width;
        int z = cell / _width;
        var p = new Vector3(_origin.X + (x + 0.5f) * _cellSize, 0f, _origin.Z + (z + 0.5f) * _cellSize);
        p.Y = _terrain!.SampleHeight(p);
        return p;
    }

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

    private static int Pad(int cell) => (cell / _width + 1) * _padWidth + cell % _width + 1;

    private static int Unpad(int padded) => (padded / _padWidth - 1) * _width + padded % _padWidth - 1;

    // A* from start to goal (grid cells); fills _cellPath (grid cells) from the goal back to the start
    // and returns its length (0: none).
    private static int Search(int startCell, int goalCell)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int pw = _padWidth;
        int start = Pad(startCell);
        int goal = Pad(goalCell);
        int gx = goal % pw;
        int gz = goal / pw;
        var open = _open;
        var g = _g;
        var parent = _parent;
        var seen = _seen;
        var closed = _closed;
        int expanded = 0;
        _heapCount = 0;
        seen[start] = gen;
        g[start] = 0f;
        parent[start] = -1;
        Push(start, Heuristic(start % pw, start / pw, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            expanded++;
            if (c == goal)
            {
                int n = 0;
                for (int k = goal; k >= 0; k = parent[k])
                {
                    _cellPath[n++] = Unpad(k);
                }
                LastExpanded = expanded;
                LastPathCost = g[goal];
                return n;
            }
            closed[c] = gen;
            int z = c / pw;
            int x = c - z * pw;
            float gc = g[c];
            bool west = open[c - 1];
            bool east = open[c + 1];
            bool south = open[c - pw];
            bool north = open[c + pw];
            if (west)
            {
                Relax(c - 1, gc + 1f, c, x - 1, z, gx, gz, gen);
            }
            if (east)
            {
                Relax(c + 1, gc + 1f, c, x + 1, z, gx, gz, gen);
            }
            if (south)
            {
                Relax(c - pw, gc + 1f, c, x, z - 1, gx, gz, gen);
                if (west && open[c - pw - 1])
                {
                    Relax(c - pw - 1, gc + Sqrt2, c, x - 1, z - 1, gx, gz, gen);
                }
                if (east && open[c - pw + 1])
                {
                    Relax(c - pw + 1, gc + Sqrt2, c, x + 1, z - 1, gx, gz, gen);
                }
            }
            if (north)
            {
                Relax(c + pw, gc + 1f, c, x, z + 1, gx, gz, gen);
                if (west && open[c + pw - 1])
                {
                    Relax(c + pw - 1, gc + Sqrt2, c, x - 1, z + 1, gx, gz, gen);
                }
                if (east && open[c + pw + 1])
                {
                    Relax(c + pw + 1, gc + Sqrt2, c, x + 1, z + 1, gx, gz, gen);
                }
            }
        }
        LastExpanded = expanded;
        return 0;
    }

    // A* over jump points: from each expanded node only the directions an optimal path could take are
    // followed, and each is run straight (or diagonally) until it meets the goal or a cell where a
    // path could turn (a "forced" neighbour beside a blocked cell). Diagonal steps never cut corners.
    // Fills _cellPath with every cell from the goal back to the start and returns its length (0: none).
    private static int SearchJumps(int startCell, int goalCell)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int pw = _padWidth;
        int start = Pad(startCell);
        int goal = Pad(goalCell);
        int gx = goal % pw;
        int gz = goal / pw;
        var open = _open;
        int expanded = 0;
        _heapCount = 0;
        _seen[start] = gen;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start % pw, start / pw, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                LastPathCost = _g[goal];
                return Unroll(goal);
            }
            _closed[c] = gen;
            int p = _parent[c];
            int cz = c / pw;
            int cx = c - cz * pw;
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx != 0 || dz != 0)
                        {
                            Follow(c, cx, cz, dx, dz, goal, gx, gz, gen);
                        }
                    }
                }
                continue;
            }
            int pz = p / pw;
            int px = p - pz * pw;
            int sx = Math.Sign(cx - px);
            int sz = Math.Sign(cz - pz);
            if (sx != 0 && sz != 0)
            {
                Follow(c, cx, cz, sx, 0, goal, gx, gz, gen);
                Follow(c, cx, cz, 0, sz, goal, gx, gz, gen);
                Follow(c, cx, cz, sx, sz, goal, gx, gz, gen);
            }
            else if (sx != 0)
            {
                Follow(c, cx, cz, sx, 0, goal, gx, gz, gen);
                for (int side = -1; side <= 1; side += 2)
                {
                    if (open[c + side * pw] && !open[c - sx + side * pw])
                    {
                        Follow(c, cx, cz, 0, side, goal, gx, gz, gen);
                        Follow(c, cx, cz, sx, side, goal, gx, gz, gen);
                    }
                }
            }
            else
            {
                Follow(c, cx, cz, 0, sz, goal, gx, gz, gen);
                for (int side = -1; side <= 1; side += 2)
                {
                    if (open[c + side] && !open[c - sz * pw + side])
                    {
                        Follow(c, cx, cz, side, 0, goal, gx, gz, gen);
                        Follow(c, cx, cz, side, sz, goal, gx, gz, gen);
                    }
                }
            }
        }
        LastExpanded = expanded;
        return 0;
    }

    private static void Follow(int c, int cx, int cz, int dx, int dz, int goal, int gx, int gz, int gen)
    {
        int j = dx != 0 && dz != 0 ? JumpDiagonal(c, cx, cz, dx, dz, goal, gx, gz) : JumpStraight(cx, cz, dx, dz, gx, gz);
        if (j < 0 || _closed[j] == gen)
        {
            return;
        }
        int pw = _padWidth;
        int jz = j / pw;
        int jx = j - jz * pw;
        int steps = Math.Max(Math.Abs(jx - cx), Math.Abs(jz - cz));
        float ng = _g[c] + (dx != 0 && dz != 0 ? steps * Sqrt2 : steps);
        if (_seen[j] != gen)
        {
            _seen[j] = gen;
            _g[j] = ng;
            _parent[j] = c;
            Push(j, ng + Heuristic(jx, jz, gx, gz));
        }
        else if (ng < _g[j])
        {
            int i = _heapIndex[j];
            _heap[i].F -= _g[j] - ng;
            _g[j] = ng;
            _parent[j] = c;
            SiftUp(i);
        }
    }

    // A straight run from padded (x, z) one way along a row or column, 64 cells a word: it stops at the
    // goal, at a cell with a forced neighbour (returned), or before a blocked cell (-1).
    private static int JumpStraight(int x, int z, int dx, int dz, int gx, int gz)
    {
        int pw = _padWidth;
        if (dx > 0)
        {
            int xs = ScanUp(_rowBits, _eastForced, z * _rowWords, x + 1);
            if (gz == z && gx > x && gx <= xs)
            {
                return gz * pw + gx;
            }
            return IsSet(_rowBits, z * _rowWords, xs) ? z * pw + xs : -1;
        }
        if (dx < 0)
        {
            int xs = ScanDown(_rowBits, _westForced, z * _rowWords, x - 1);
            if (gz == z && gx < x && gx >= xs)
            {
                return gz * pw + gx;
            }
            return IsSet(_rowBits, z * _rowWords, xs) ? z * pw + xs : -1;
        }
        if (dz > 0)
        {
            int zs = ScanUp(_colBits, _northForced, x * _colWords, z + 1);
            if (gx == x && gz > z && gz <= zs)
            {
                return gz * pw + gx;
            }
            return IsSet(_colBits, x * _colWords, zs) ? zs * pw + x : -1;
        }
        {
            int zs = ScanDown(_colBits, _southForced, x * _colWords, z - 1);
            if (gx == x && gz < z && gz >= zs)
            {
                return gz * pw + gx;
            }
            return IsSet(_colBits, x * _colWords, zs) ? zs * pw + x : -1;
        }
    }

    private static bool IsSet(ulong[] bits, int line, int i) => (bits[line + (i >> 6)] & (1UL << (i & 63))) != 0;

    // First index >= from on the line that is blocked or has a forced neighbour (the blocked border ends every line).
    private static int ScanUp(ulong[] open, ulong[] forced, int line, int from)
    {
        int w = from >> 6;
        ulong mask = ~0UL << (from & 63);
        while (true)
        {
            ulong stop = (~open[line + w] | forced[line + w]) & mask;
            if (stop != 0)
            {
                return (w << 6) + BitOperations.TrailingZeroCount(stop);
            }
            w++;
            mask = ~0UL;
        }
    }

    // Last index <= from on the line that is blocked or has a forced neighbour.
    private static int ScanDown(ulong[] open, ulong[] forced, int line, int from)
    {
        int w = from >> 6;
        ulong mask = ~0UL >> (63 - (from & 63));
        while (true)
        {
            ulong stop = (~open[line + w] | forced[line + w]) & mask;
            if (stop != 0)
            {
                return (w << 6) + 63 - BitOperations.LeadingZeroCount(stop);
            }
            w--;
            mask = ~0UL;
        }
    }

    private static int JumpDiagonal(int n, int x, int z, int dx, int dz, int goal, int gx, int gz)
    {
        var open = _open;
        int row = dz * _padWidth;
        while (true)
        {
            if (!open[n + dx] || !open[n + row] || !open[n + dx + row])
            {
                return -1;
            }
            n += dx + row;
            x += dx;
            z += dz;
            if (n == goal || JumpStraight(x, z, dx, 0, gx, gz) >= 0 || JumpStraight(x, z, 0, dz, gx, gz) >= 0)
            {
                return n;
            }
        }
    }

    // Row and column bit sets of the padded grid, with the cells where a straight run must stop
    // because a neighbour beside it opens up (east/west along rows, north/south along columns).
    private static void BuildBits()
    {
        int pw = _padWidth;
        int pd = _depth + 2;
        _rowWords = (pw + 63) >> 6;
        _colWords = (pd + 63) >> 6;
        _rowBits = new ulong[pd * _rowWords];
        _colBits = new ulong[pw * _colWords];
        _eastForced = new ulong[pd * _rowWords];
        _westForced = new ulong[pd * _rowWords];
        _northForced = new ulong[pw * _colWords];
        _southForced = new ulong[pw * _colWords];
        for (int z = 0; z < pd; z++)
        {
            for (int x = 0; x < pw; x++)
            {
                if (_open[z * pw + x])
                {
                    _rowBits[z * _rowWords + (x >> 6)] |= 1UL << (x & 63);
                    _colBits[x * _colWords + (z >> 6)] |= 1UL << (z & 63);
                }
            }
        }
        Forced(_rowBits, _rowWords, pd, _eastForced, _westForced);
        Forced(_colBits, _colWords, pw, _northForced, _southForced);
    }

    // For each interior line, marks index i when a neighbouring line is open at i but not at i - 1
    // (forward runs) or not at i + 1 (backward runs).
    private static void Forced(ulong[] bits, int words, int lines, ulong[] forward, ulong[] backward)
    {
        for (int l = 1; l < lines - 1; l++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int r = (l + side) * words;
                for (int w = 0; w < words; w++)
                {
                    ulong o = bits[r + w];
                    ulong before = (o << 1) | (w > 0 ? bits[r + w - 1] >> 63 : 0UL);
                    ulong after = (o >> 1) | (w + 1 < words ? bits[r + w + 1] << 63 : 0UL);
                    forward[l * words + w] |= o & ~before;
                    backward[l * words + w] |= o & ~after;
                }
            }
        }
    }

    // Writes every cell from the goal back to the start (filling in the straight runs between jump points).
    private static int Unroll(int goal)
    {
        int pw = _padWidth;
        int n = 0;
        int k = goal;
        while (k >= 0)
        {
            int p = _parent[k];
            _cellPath[n++] = Unpad(k);
            if (p < 0)
            {
                break;
            }
            int kz = k / pw;
            int pz = p / pw;
            int step = Math.Sign(p - pz * pw - (k - kz * pw)) + Math.Sign(pz - kz) * pw;
            for (int c = k + step; c != p; c += step)
            {
                _cellPath[n++] = Unpad(c);
            }
            k = p;
        }
        return n;
    }

    private static void Relax(int nc, float ng, int from, int nx, int nz, int gx, int gz, int gen)
    {
        if (_closed[nc] == gen)
        {
            return;
        }
        if (_seen[nc] != gen)
        {
            _seen[nc] = gen;
            _g[nc] = ng;
            _parent[nc] = from;
            Push(nc, ng + Heuristic(nx, nz, gx, gz));
        }
        else if (ng < _g[nc])
        {
            int i = _heapIndex[nc];
            _heap[i].F -= _g[nc] - ng;
            _g[nc] = ng;
            _parent[nc] = from;
            SiftUp(i);
        }
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);
        // Octile distance, nudged up a hair so ties favour cells nearer the goal.
        return (hi - lo + lo * Sqrt2) * 1.0001f;
    }

    private static void Push(int cell, float f)
    {
        int i = _heapCount++;
        _heap[i] = new HeapEntry(f, cell);
        _heapIndex[cell] = i;
        SiftUp(i);
    }

    private static int Pop()
    {
        int top = _heap[0].Cell;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0].Cell] = 0;
            SiftDown(0);
        }
        return top;
    }

    private static void SiftUp(int i)
    {
        var heap = _heap;
        var e = heap[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            var p = heap[up];
            if (p.F <= e.F)
            {
                break;
            }
            heap[i] = p;
            _heapIndex[p.Cell] = i;
            i = up;
        }
        heap[i] = e;
        _heapIndex[e.Cell] = i;
    }

    private static void SiftDown(int i)
    {
        var heap = _heap;
        var e = heap[i];
        int count = _heapCount;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }
            if (child + 1 < count && heap[child + 1].F < heap[child].F)
            {
                child++;
            }
            var c = heap[child];
            if (c.F >= e.F)
            {
                break;
            }
            heap[i] = c;
            _heapIndex[c.Cell] = i;
            i = child;
        }
        heap[i] = e;
        _heapIndex[e.Cell] = i;
    }

    private struct HeapEntry
    {
        public float F;
        public int Cell;

        public HeapEntry(float f, int cell)
        {
            F = f;
            Cell = cell;
        }
    }
}
