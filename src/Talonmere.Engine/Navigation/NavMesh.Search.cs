using System.Numerics;
using System.Runtime.CompilerServices;

namespace Talonmere.Engine;

// The grid searches: plain A* stepping cell by cell, and A* over jump points (what paths use). Both run
// on the padded grid (a blocked border, so no bounds tests), keep every buffer between queries, tell
// visited cells apart by a generation stamp instead of clearing arrays, and order the open set by
// f = g + h with ties going to the cell nearer the goal.
public static partial class NavMesh
{
    private static int Pad(int cell) => (cell / _width + 1) * _padWidth + cell % _width + 1;

    private static int Unpad(int padded) => (padded / _padWidth - 1) * _width + padded % _padWidth - 1;

    // Starts a search: cells stamped with the new generation are in the open set, with the one
    // after it closed; anything else is unvisited.
    private static int NextGeneration()
    {
        _generation += 2;
        if (_generation >= int.MaxValue - 2)
        {
            var nodes = _nodes;
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i].Stamp = 0;
            }
            _generation = 2;
        }
        return _generation;
    }

    // A* from start to goal (grid cells); fills the path (goal first) and returns its length (0: none).
    private static int Search(int startCell, int goalCell)
    {
        int gen = NextGeneration();
        int pw = _padWidth;
        int start = Pad(startCell);
        int goal = Pad(goalCell);
        if (!SameRegion(start, goal))
        {
            LastExpanded = 0;
            return 0;
        }
        BeginHeuristic(goal);
        var open = _open;
        var nodes = _nodes;
        int expanded = 0;
        _heapCount = 0;
        Open(start, 0f, -1, start % pw, start / pw, gen);
        while (_heapCount > 0)
        {
            int c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp != gen)
            {
                // Left behind when the cell was reached more cheaply, and expanded since.
                continue;
            }
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                LastPathCost = nodes[goal].G;
                return Unroll(goal);
            }
            node.Stamp = gen + 1;
            int z = c / pw;
            int x = c - z * pw;
            float gc = node.G;
            bool west = open[c - 1];
            bool east = open[c + 1];
            bool south = open[c - pw];
            bool north = open[c + pw];
            if (west)
            {
                Relax(c - 1, gc + 1f, c, x - 1, z, gen);
            }
            if (east)
            {
                Relax(c + 1, gc + 1f, c, x + 1, z, gen);
            }
            if (south)
            {
                Relax(c - pw, gc + 1f, c, x, z - 1, gen);
                if (west && open[c - pw - 1])
                {
                    Relax(c - pw - 1, gc + Sqrt2, c, x - 1, z - 1, gen);
                }
                if (east && open[c - pw + 1])
                {
                    Relax(c - pw + 1, gc + Sqrt2, c, x + 1, z - 1, gen);
                }
            }
            if (north)
            {
                Relax(c + pw, gc + 1f, c, x, z + 1, gen);
                if (west && open[c + pw - 1])
                {
                    Relax(c + pw - 1, gc + Sqrt2, c, x - 1, z + 1, gen);
                }
                if (east && open[c + pw + 1])
                {
                    Relax(c + pw + 1, gc + Sqrt2, c, x + 1, z + 1, gen);
                }
            }
        }
        LastExpanded = expanded;
        return 0;
    }

    // Reaching padded cell (x, z) from another at cost g: opens it, or lowers its cost if already open.
    private static void Relax(int cell, float g, int from, int x, int z, int gen)
    {
        ref var node = ref _nodes[cell];
        if (node.Stamp == gen)
        {
            if (g < node.G)
            {
                node.G = g;
                node.Parent = from;
                Push(cell, g, Heuristic(cell, x, z));
            }
        }
        else if (node.Stamp != gen + 1)
        {
            Open(cell, g, from, x, z, gen);
        }
    }

    private static void Open(int cell, float g, int from, int x, int z, int gen)
    {
        ref var node = ref _nodes[cell];
        node.Stamp = gen;
        node.G = g;
        node.Parent = from;
        Push(cell, g, Heuristic(cell, x, z));
    }

    // A* over jump points: from each expanded node only the directions an optimal path could take are
    // followed, and each is run straight (or diagonally) until it meets the goal or a cell where a
    // path could turn (a "forced" neighbour beside a blocked cell). Diagonal steps never cut corners.
    // Fills the path with every cell from the goal back to the start and returns its length (0: none).
    private static int SearchJumps(int startCell, int goalCell)
    {
        int gen = NextGeneration();
        int pw = _padWidth;
        int start = Pad(startCell);
        int goal = Pad(goalCell);
        if (!SameRegion(start, goal))
        {
            LastExpanded = 0;
            return 0;
        }
        BeginHeuristic(goal);
        var nodes = _nodes;
        int expanded = 0;
        _heapCount = 0;
        Open(start, 0f, -1, start % pw, start / pw, gen);
        while (_heapCount > 0)
        {
            int c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp != gen)
            {
                // Left behind when the cell was reached more cheaply, and expanded since.
                continue;
            }
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                LastPathCost = nodes[goal].G;
                return Unroll(goal);
            }
            node.Stamp = gen + 1;
            Expand(c, node.Parent, gen);
        }
        LastExpanded = expanded;
        return 0;
    }

    /// <summary>
    /// Follows the directions an optimal path through <paramref name="c"/> could take: all eight from
    /// the start, else onwards from the parent <paramref name="p"/>, plus the turns beside a blocked cell.
    /// </summary>
    private static void Expand(int c, int p, int gen)
    {
        int pw = _padWidth;
        var open = _open;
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
                        Follow(c, cx, cz, dx, dz, gen);
                    }
                }
            }
            return;
        }
        int pz = p / pw;
        int px = p - pz * pw;
        int sx = Math.Sign(cx - px);
        int sz = Math.Sign(cz - pz);
        if (sx != 0 && sz != 0)
        {
            Follow(c, cx, cz, sx, 0, gen);
            Follow(c, cx, cz, 0, sz, gen);
            Follow(c, cx, cz, sx, sz, gen);
        }
        else if (sx != 0)
        {
            Follow(c, cx, cz, sx, 0, gen);
            for (int side = -1; side <= 1; side += 2)
            {
                if (open[c + side * pw] && !open[c - sx + side * pw])
                {
                    Follow(c, cx, cz, 0, side, gen);
                    Follow(c, cx, cz, sx, side, gen);
                }
            }
        }
        else
        {
            Follow(c, cx, cz, 0, sz, gen);
            for (int side = -1; side <= 1; side += 2)
            {
                if (open[c + side] && !open[c - sz * pw + side])
                {
                    Follow(c, cx, cz, side, 0, gen);
                    Follow(c, cx, cz, side, sz, gen);
                }
            }
        }
    }

    // The goal of the running jump search (padded cell and coordinates).
    private static int _goal;
    private static int _goalX;
    private static int _goalZ;

    private static void Follow(int c, int cx, int cz, int dx, int dz, int gen)
    {
        int j = dx != 0 && dz != 0 ? JumpDiagonal(c, cx, cz, dx, dz) : JumpStraight(c, cx, cz, dx, dz);
        if (j < 0)
        {
            return;
        }
        int pw = _padWidth;
        int jz = j / pw;
        int jx = j - jz * pw;
        int steps = Math.Max(Math.Abs(jx - cx), Math.Abs(jz - cz));
        Relax(j, _nodes[c].G + (dx != 0 && dz != 0 ? steps * Sqrt2 : steps), c, jx, jz, gen);
    }

    // Straight direction index into _runs.
    private static int Direction(int dx, int dz) => dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;

    // A straight run from padded cell c at (x, z) one way along a row or column: it stops at the goal,
    // at a cell with a forced neighbour (returned), or before a blocked cell (-1).
    private static int JumpStraight(int c, int x, int z, int dx, int dz)
    {
        int run = _runs[c * 4 + Direction(dx, dz)];
        if (ReachesGoal(x, z, dx, dz, run < 0 ? -run : run))
        {
            return _goal;
        }
        return run > 0 ? c + (dx + dz * _padWidth) * run : -1;
    }

    // Whether the goal lies on the straight run from (x, z) within the given number of steps.
    private static bool ReachesGoal(int x, int z, int dx, int dz, int steps)
    {
        if (dz == 0)
        {
            int ahead = (_goalX - x) * dx;
            return _goalZ == z && ahead > 0 && ahead <= steps;
        }
        {
            int ahead = (_goalZ - z) * dz;
            return _goalX == x && ahead > 0 && ahead <= steps;
        }
    }

    // The test a diagonal run makes at every step: whether the straight runs from padded cell c at (x, z)
    // along the diagonal's two parts stop at a jump point or the goal rather than at a wall.
    private static bool TurnsAt(int c, int x, int z, int dx, int dz)
    {
        int b = c * 4;
        int alongX = _runs[b + (dx > 0 ? 0 : 1)];
        int alongZ = _runs[b + (dz > 0 ? 2 : 3)];
        return alongX > 0 || alongZ > 0
            || ReachesGoal(x, z, dx, 0, alongX < 0 ? -alongX : alongX)
            || ReachesGoal(x, z, 0, dz, alongZ < 0 ? -alongZ : alongZ);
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

    private static int JumpDiagonal(int n, int x, int z, int dx, int dz)
    {
        var open = _open;
        int row = dz * _padWidth;
        int goal = _goal;
        while (true)
        {
            if (!open[n + dx] || !open[n + row] || !open[n + dx + row])
            {
                return -1;
            }
            n += dx + row;
            x += dx;
            z += dz;
            if (n == goal || TurnsAt(n, x, z, dx, dz))
            {
                return n;
            }
        }
    }

    // Where every straight run stops, worked out once: row and column bit sets of the padded grid, with
    // the cells where a run must stop because a neighbour beside it opens up (east/west along rows,
    // north/south along columns), scanned 64 cells a word from every open cell.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildRuns()
    {
        int pw = _padWidth;
        int pd = _depth + 2;
        int rowWords = (pw + 63) >> 6;
        int colWords = (pd + 63) >> 6;
        var rowBits = new ulong[pd * rowWords];
        var colBits = new ulong[pw * colWords];
        var eastForced = new ulong[pd * rowWords];
        var westForced = new ulong[pd * rowWords];
        var northForced = new ulong[pw * colWords];
        var southForced = new ulong[pw * colWords];
        for (int z = 0; z < pd; z++)
        {
            for (int x = 0; x < pw; x++)
            {
                if (_open[z * pw + x])
                {
                    rowBits[z * rowWords + (x >> 6)] |= 1UL << (x & 63);
                    colBits[x * colWords + (z >> 6)] |= 1UL << (z & 63);
                }
            }
        }
        Forced(rowBits, rowWords, pd, eastForced, westForced);
        Forced(colBits, colWords, pw, northForced, southForced);
        _runs = new short[_open.Length * 4];
        for (int z = 0; z < pd; z++)
        {
            for (int x = 0; x < pw; x++)
            {
                int c = z * pw + x;
                if (!_open[c])
                {
                    continue;
                }
                int b = c * 4;
                int rowLine = z * rowWords;
                int colLine = x * colWords;
                int east = ScanUp(rowBits, eastForced, rowLine, x + 1);
                int west = ScanDown(rowBits, westForced, rowLine, x - 1);
                int north = ScanUp(colBits, northForced, colLine, z + 1);
                int south = ScanDown(colBits, southForced, colLine, z - 1);
                _runs[b] = Run(east - x, IsSet(rowBits, rowLine, east));
                _runs[b + 1] = Run(x - west, IsSet(rowBits, rowLine, west));
                _runs[b + 2] = Run(north - z, IsSet(colBits, colLine, north));
                _runs[b + 3] = Run(z - south, IsSet(colBits, colLine, south));
            }
        }
    }

    private static short Run(int steps, bool atJumpPoint) => (short)(atJumpPoint ? steps : -steps);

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

    // Writes every cell from the goal back to the start (filling in the straight runs between jump
    // points) into _path; returns how many.
    private static int Unroll(int goal)
    {
        var nodes = _nodes;
        var path = _path;
        int pw = _padWidth;
        int n = 0;
        int k = goal;
        int kz = k / pw;
        int kx = k - kz * pw;
        while (true)
        {
            int p = nodes[k].Parent;
            if (p < 0)
            {
                path[n++] = ((kz - 1) << 16) | (kx - 1);
                return n;
            }
            int pz = p / pw;
            int px = p - pz * pw;
            int sx = Math.Sign(px - kx);
            int sz = Math.Sign(pz - kz);
            for (int x = kx, z = kz; x != px || z != pz; x += sx, z += sz)
            {
                path[n++] = ((z - 1) << 16) | (x - 1);
            }
            k = p;
            kx = px;
            kz = pz;
        }
    }

    // The open set: a binary heap of cells. A key packs f above h (both non-negative floats, whose bit
    // patterns sort like their values), so equal f goes to the smaller h: the cell nearer the goal,
    // which keeps searches over open ground from fanning out. A cell reached more cheaply is pushed
    // again rather than moved, so sifting never touches the per-cell nodes; the stale entry is skipped
    // when it surfaces.
    private static ulong Key(float f, float h) => ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h);

    private static void Push(int cell, float g, float h)
    {
        if (_heapCount == _heap.Length)
        {
            // Only when cells are re-pushed very often; the heap starts at one slot per cell.
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var heap = _heap;
        var e = new HeapEntry(Key(g + h, h), cell);
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            var p = heap[up];
            if (p.Key <= e.Key)
            {
                break;
            }
            heap[i] = p;
            i = up;
        }
        heap[i] = e;
    }

    private static int Pop()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        int count = --_heapCount;
        if (count > 0)
        {
            // Sink the old last entry from the root.
            var e = heap[count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count)
                {
                    break;
                }
                var c = heap[child];
                if (child + 1 < count && heap[child + 1].Key < c.Key)
                {
                    child++;
                    c = heap[child];
                }
                if (c.Key >= e.Key)
                {
                    break;
                }
                heap[i] = c;
                i = child;
            }
            heap[i] = e;
        }
        return top;
    }

    // What a search knows of one cell, kept together so a visit touches one cache line.
    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Stamp;
    }

    private struct HeapEntry
    {
        public ulong Key;
        public int Cell;

        public HeapEntry(ulong key, int cell)
        {
            Key = key;
            Cell = cell;
        }
    }
}
