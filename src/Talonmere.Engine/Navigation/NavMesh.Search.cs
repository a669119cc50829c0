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
        ClearOpen();
        Open(start, 0f, -1, Move(0, 0), start % pw, start / pw, gen);
        while (_heapCount > 0 || _hasNext)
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
                Relax(c - 1, gc + 1f, c, Move(-1, 0), x - 1, z, gen);
            }
            if (east)
            {
                Relax(c + 1, gc + 1f, c, Move(1, 0), x + 1, z, gen);
            }
            if (south)
            {
                Relax(c - pw, gc + 1f, c, Move(0, -1), x, z - 1, gen);
                if (west && open[c - pw - 1])
                {
                    Relax(c - pw - 1, gc + Sqrt2, c, Move(-1, -1), x - 1, z - 1, gen);
                }
                if (east && open[c - pw + 1])
                {
                    Relax(c - pw + 1, gc + Sqrt2, c, Move(1, -1), x + 1, z - 1, gen);
                }
            }
            if (north)
            {
                Relax(c + pw, gc + 1f, c, Move(0, 1), x, z + 1, gen);
                if (west && open[c + pw - 1])
                {
                    Relax(c + pw - 1, gc + Sqrt2, c, Move(-1, 1), x - 1, z + 1, gen);
                }
                if (east && open[c + pw + 1])
                {
                    Relax(c + pw + 1, gc + Sqrt2, c, Move(1, 1), x + 1, z + 1, gen);
                }
            }
        }
        LastExpanded = expanded;
        return 0;
    }

    // Reaching padded cell (x, z) from another at cost g, by a move in direction dir (see Move): opens
    // it, or lowers its cost if already open.
    private static void Relax(int cell, float g, int from, int dir, int x, int z, int gen)
    {
        ref var node = ref _nodes[cell];
        if (node.Stamp == gen)
        {
            if (g < node.G)
            {
                node.G = g;
                node.Parent = from;
                node.Dir = dir;
                Push(cell, g, Heuristic(ref node, x, z));
            }
        }
        else if (node.Stamp != gen + 1)
        {
            Open(cell, g, from, dir, x, z, gen);
        }
    }

    private static void Open(int cell, float g, int from, int dir, int x, int z, int gen)
    {
        ref var node = ref _nodes[cell];
        node.Stamp = gen;
        node.G = g;
        node.Parent = from;
        node.Dir = dir;
        Push(cell, g, Heuristic(ref node, x, z));
    }

    // A direction of travel as one number, (dx + 1) + 3 (dz + 1), and back.
    private static int Move(int dx, int dz) => dx + 1 + 3 * (dz + 1);

    private static int MoveX(int move) => move % 3 - 1;

    private static int MoveZ(int move) => move / 3 - 1;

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
        ClearOpen();
        Open(start, 0f, -1, Move(0, 0), start % pw, start / pw, gen);
        while (_heapCount > 0 || _hasNext)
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
            Expand(c, node.Parent < 0 ? -1 : node.Dir, gen);
        }
        LastExpanded = expanded;
        return 0;
    }

    /// <summary>
    /// Follows the directions an optimal path through <paramref name="c"/> could take: all eight from
    /// the start (<paramref name="move"/> below 0), else onwards along the move that reached it, plus
    /// the turns beside a blocked cell.
    /// </summary>
    private static void Expand(int c, int move, int gen)
    {
        int pw = _padWidth;
        var open = _open;
        int cz = c / pw;
        int cx = c - cz * pw;
        if (move < 0)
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
        int sx = MoveX(move);
        int sz = MoveZ(move);
        if (sx != 0 && sz != 0)
        {
            // The three jumps first, asking for the cells they land on to be fetched meanwhile, then
            // their relaxations, in the same order.
            int nx = JumpStraight(c, cx, cz, sx, 0);
            int nz = JumpStraight(c, cx, cz, 0, sz);
            int nd = JumpDiagonal(c, cx, cz, sx, sz);
            var nodes = _nodes;
            int tx = c + sx * nx;
            int tz = c + sz * pw * nz;
            int td = c + (sx + sz * pw) * nd;
            Prefetch(ref nodes[tx]);
            Prefetch(ref nodes[tz]);
            Prefetch(ref nodes[td]);
            float g = nodes[c].G;
            if (nx > 0)
            {
                Relax(tx, g + nx, c, Move(sx, 0), cx + sx * nx, cz, gen);
            }
            if (nz > 0)
            {
                Relax(tz, g + nz, c, Move(0, sz), cx, cz + sz * nz, gen);
            }
            if (nd > 0)
            {
                Relax(td, g + nd * Sqrt2, c, move, cx + sx * nd, cz + sz * nd, gen);
            }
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

    // A hint to bring a node's record into cache before it is read (nothing on other processors).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(ref SearchNode node)
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported)
        {
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref node));
        }
    }

    // The goal of the running jump search (padded cell and coordinates).
    private static int _goal;
    private static int _goalX;
    private static int _goalZ;

    private static void Follow(int c, int cx, int cz, int dx, int dz, int gen)
    {
        bool diagonal = dx != 0 && dz != 0;
        int steps = diagonal ? JumpDiagonal(c, cx, cz, dx, dz) : JumpStraight(c, cx, cz, dx, dz);
        if (steps > 0)
        {
            Relax(c + (dx + dz * _padWidth) * steps, _nodes[c].G + (diagonal ? steps * Sqrt2 : steps), c, Move(dx, dz), cx + dx * steps, cz + dz * steps, gen);
        }
    }

    // Index of a straight direction in a node's runs.
    private static int Direction(int dx, int dz) => dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;

    // A straight run from padded cell c at (x, z) one way along a row or column: it stops at the goal or
    // at a cell with a forced neighbour (the steps to it are returned), or before a blocked cell (0).
    private static int JumpStraight(int c, int x, int z, int dx, int dz)
    {
        int run = _nodes[c].Runs[Direction(dx, dz)];
        int ahead = dz == 0 ? (_goalZ == z ? (_goalX - x) * dx : 0) : (_goalX == x ? (_goalZ - z) * dz : 0);
        if (ahead > 0 && ahead <= (run < 0 ? -run : run))
        {
            return ahead;
        }
        return run > 0 ? run : 0;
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

    // Index of a diagonal direction in a node's runs (after the four straight ones).
    private static int Diagonal(int dx, int dz) => 4 + (dx > 0 ? 0 : 1) + (dz > 0 ? 0 : 2);

    // A diagonal run from padded cell c at (x, z): it stops at the goal or at the first cell whose
    // straight runs along the diagonal's two parts stop at a jump point or at the goal (the steps to it
    // are returned), or before a step that would be blocked or cut a corner (0). Where it stops short
    // of the goal is looked up; the goal can only end it sooner where it crosses the goal's row or column.
    private static int JumpDiagonal(int c, int x, int z, int dx, int dz)
    {
        int run = _nodes[c].Runs[Diagonal(dx, dz)];
        int steps = run < 0 ? -run : run;
        int toX = (_goalX - x) * dx;
        int toZ = (_goalZ - z) * dz;
        int meet = toX < toZ ? toX : toZ;
        if (meet >= 1 && meet <= steps && (run <= 0 || meet < run))
        {
            if (toX == toZ)
            {
                return meet;
            }
            int along = _nodes[c + (_padWidth * dz + dx) * meet].Runs[toX > toZ ? (dx > 0 ? 0 : 1) : (dz > 0 ? 2 : 3)];
            if ((toX > toZ ? toX : toZ) - meet <= (along < 0 ? -along : along))
            {
                return meet;
            }
        }
        return run > 0 ? run : 0;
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
        _rowOpen = rowBits;
        _rowWords = rowWords;
        _colOpen = colBits;
        _colWords = colWords;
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
        for (int z = 0; z < pd; z++)
        {
            for (int x = 0; x < pw; x++)
            {
                int c = z * pw + x;
                if (!_open[c])
                {
                    continue;
                }
                ref var runs = ref _nodes[c].Runs;
                int rowLine = z * rowWords;
                int colLine = x * colWords;
                int east = ScanUp(rowBits, eastForced, rowLine, x + 1);
                int west = ScanDown(rowBits, westForced, rowLine, x - 1);
                int north = ScanUp(colBits, northForced, colLine, z + 1);
                int south = ScanDown(colBits, southForced, colLine, z - 1);
                runs[0] = Run(east - x, IsSet(rowBits, rowLine, east));
                runs[1] = Run(x - west, IsSet(rowBits, rowLine, west));
                runs[2] = Run(north - z, IsSet(colBits, colLine, north));
                runs[3] = Run(z - south, IsSet(colBits, colLine, south));
            }
        }
    }

    // Where every diagonal run stops, from the far end of each diagonal back: a step onto a cell whose
    // straight runs along the diagonal's parts reach a jump point stops there (1); otherwise the run
    // goes on as far as the next cell's does. Blocked steps (or corners cut) end it (0 steps).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildDiagonals()
    {
        int pw = _padWidth;
        int pd = _depth + 2;
        var open = _open;
        var nodes = _nodes;
        for (int dz = -1; dz <= 1; dz += 2)
        {
            for (int dx = -1; dx <= 1; dx += 2)
            {
                int d = Diagonal(dx, dz);
                int alongX = dx > 0 ? 0 : 1;
                int alongZ = dz > 0 ? 2 : 3;
                int row = dz * pw;
                for (int zi = 1; zi < pd - 1; zi++)
                {
                    int z = dz > 0 ? pd - 1 - zi : zi;
                    for (int xi = 1; xi < pw - 1; xi++)
                    {
                        int c = z * pw + (dx > 0 ? pw - 1 - xi : xi);
                        if (!open[c])
                        {
                            continue;
                        }
                        int n = c + dx + row;
                        short run = 0;
                        if (open[c + dx] && open[c + row] && open[n])
                        {
                            ref var beyond = ref nodes[n].Runs;
                            int next = beyond[d];
                            run = beyond[alongX] > 0 || beyond[alongZ] > 0 ? (short)1 : (short)(next > 0 ? next + 1 : next - 1);
                        }
                        nodes[c].Runs[d] = run;
                    }
                }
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
            ref var node = ref nodes[k];
            int p = node.Parent;
            if (p < 0)
            {
                path[n++] = ((kz - 1) << 16) | (kx - 1);
                return n;
            }
            int dx = MoveX(node.Dir);
            int dz = MoveZ(node.Dir);
            int back = dx + dz * pw;
            for (; k != p; k -= back, kx -= dx, kz -= dz)
            {
                path[n++] = ((kz - 1) << 16) | (kx - 1);
            }
        }
    }

    // The open set: a binary heap of cells. A key packs f above h (both non-negative floats, whose bit
    // patterns sort like their values), so equal f goes to the smaller h: the cell nearer the goal,
    // which keeps searches over open ground from fanning out. A cell reached more cheaply is pushed
    // again rather than moved, so sifting never touches the per-cell nodes; the stale entry is skipped
    // when it surfaces.
    private static ulong Key(float f, float h) => ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h);

    private static void ClearOpen()
    {
        _heapCount = 0;
        _hasNext = false;
    }

    // The open set's smallest entry is kept outside the heap when it arrives smaller than everything in
    // it: a search heading straight for the goal keeps finding such a cell (one nearer the goal at the
    // same f) and takes it next without sifting it through the heap at all.
    private static void Push(int cell, float g, float h)
    {
        var e = new HeapEntry(Key(g + h, h), cell);
        if (_hasNext)
        {
            if (e.Key >= _next.Key)
            {
                HeapPush(e);
                return;
            }
            HeapPush(_next);
        }
        else if (_heapCount > 0 && e.Key > _heap[0].Key)
        {
            HeapPush(e);
            return;
        }
        _next = e;
        _hasNext = true;
    }

    private static void HeapPush(HeapEntry e)
    {
        if (_heapCount == _heap.Length)
        {
            // Only when cells are re-pushed very often; the heap starts at one slot per cell.
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var heap = _heap;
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
        if (_hasNext)
        {
            _hasNext = false;
            return _next.Cell;
        }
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

    // What the searches know of one padded cell, together in 64 bytes so a visit touches little memory:
    // its walking distances to the landmarks, the running search's cost, parent, stamp and the direction
    // it was reached in, and where its eight runs stop (straight: east, west, north, south; diagonal:
    // north-east, north-west, south-east, south-west), in steps, positive at a jump point, otherwise
    // negative (or 0) before a blocked step.
    private struct SearchNode
    {
        public LandmarkDistances Marks;
        public float G;
        public int Parent;
        public int Stamp;
        public int Dir;
        public RunLengths Runs;
    }

    [InlineArray(MaxLandmarks)]
    private struct LandmarkDistances
    {
        private float _first;
    }

    [InlineArray(8)]
    private struct RunLengths
    {
        private short _first;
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
