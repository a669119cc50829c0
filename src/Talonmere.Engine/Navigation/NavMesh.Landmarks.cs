using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Talonmere.Engine;

// What the searches know before they start, worked out at bake time (the loops are compiled fully
// optimised at once: they run once a bake, too briefly for tiered compilation to catch up):
// - regions: cells joined by walkable steps share a number, so a query between two regions is
//   answered "no path" without searching;
// - landmarks: a few cells spread to the far ends of each region, with the walking distance from
//   each to every cell. For any cell n and goal t, |d(L, t) - d(L, n)| never exceeds the walk from
//   n to t (the triangle inequality), so the largest such gap over the landmarks is a lower bound on
//   the remaining distance that knows about ridges and walls. Searches across a map that must detour
//   expand a small fraction of the cells the straight-line (octile) estimate lets them touch, and the
//   paths stay exactly as short.
public static partial class NavMesh
{
    private const int MaxLandmarks = 8;
    private static int[] _region = Array.Empty<int>();
    private static int _markCount;
    private static LandmarkDistances _goalMarks;

    /// <summary>Whether searches add the landmark estimate to the straight-line one (both find equally short paths).</summary>
    internal static bool UseLandmarks { get; set; } = true;

    private static void ClearLandmarks()
    {
        _region = Array.Empty<int>();
        _markCount = 0;
    }

    private static bool SameRegion(int paddedA, int paddedB) => _region[paddedA] != 0 && _region[paddedA] == _region[paddedB];

    // Labels the regions of the padded grid and measures the distances from each region's landmarks.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildLandmarks()
    {
        int padded = _open.Length;
        _region = new int[padded];
        var seeds = LabelRegions();
        int regions = seeds.Count;
        // Eight landmarks up to a million cells, four beyond (each costs a walk over the whole grid);
        // with four, the other four slots repeat them, so the estimate always reads eight.
        _markCount = padded <= 1 << 20 ? MaxLandmarks : MaxLandmarks / 2;
        if (regions == 0)
        {
            return;
        }
        var dist = new float[padded];
        var nearest = new float[padded];
        Array.Fill(nearest, float.PositiveInfinity);
        var sources = seeds.ToArray();
        var best = new float[regions];
        var buckets = new DistanceBuckets(Math.Max(64, _width * 4));
        // The first landmark of a region is the cell farthest from an arbitrary one of its cells; each
        // next is the cell farthest from all the landmarks already chosen.
        Distances(sources, dist, buckets);
        Farthest(dist, sources, best);
        for (int k = 0; k < _markCount; k++)
        {
            Distances(sources, dist, buckets);
            var nodes = _nodes;
            for (int i = 0; i < padded; i++)
            {
                float d = dist[i];
                if (d < float.PositiveInfinity)
                {
                    nodes[i].Marks[k] = d;
                    if (_markCount < MaxLandmarks)
                    {
                        nodes[i].Marks[k + _markCount] = d;
                    }
                    if (d < nearest[i])
                    {
                        nearest[i] = d;
                    }
                }
            }
            if (k + 1 < _markCount)
            {
                Farthest(nearest, sources, best);
            }
        }
    }

    // Four-neighbour flood fill (a diagonal step needs both cells beside it open, so it joins nothing new).
    // Returns the first cell of each region; region numbers start at 1.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<int> LabelRegions()
    {
        var seeds = new List<int>();
        var stack = new int[Math.Max(16, WalkableCount)];
        int pw = _padWidth;
        for (int s = 0; s < _open.Length; s++)
        {
            if (!_open[s] || _region[s] != 0)
            {
                continue;
            }
            seeds.Add(s);
            int id = seeds.Count;
            _region[s] = id;
            int top = 0;
            stack[top++] = s;
            while (top > 0)
            {
                int c = stack[--top];
                Claim(c - 1, id, stack, ref top);
                Claim(c + 1, id, stack, ref top);
                Claim(c - pw, id, stack, ref top);
                Claim(c + pw, id, stack, ref top);
            }
        }
        return seeds;
    }

    private static void Claim(int c, int id, int[] stack, ref int top)
    {
        if (_open[c] && _region[c] == 0)
        {
            _region[c] = id;
            stack[top++] = c;
        }
    }

    // For each region, the cell where d is largest becomes its source.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Farthest(float[] d, int[] sources, float[] best)
    {
        Array.Fill(best, -1f);
        for (int i = 0; i < d.Length; i++)
        {
            int r = _region[i];
            if (r != 0 && d[i] < float.PositiveInfinity && d[i] > best[r - 1])
            {
                best[r - 1] = d[i];
                sources[r - 1] = i;
            }
        }
    }

    // Walking distances (8 neighbours, no corner cutting) from the nearest source, in cells. Steps cost
    // 1 or the square root of 2, never less than 1, so cells can be settled a whole unit band at a
    // time: nothing in band b can shorten another cell of band b, and each step lands one or two
    // bands on. Exact, like Dijkstra's search, without a heap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Distances(int[] sources, float[] dist, DistanceBuckets buckets)
    {
        Array.Fill(dist, float.PositiveInfinity);
        buckets.Reset();
        var open = _open;
        int pw = _padWidth;
        for (int i = 0; i < sources.Length; i++)
        {
            dist[sources[i]] = 0f;
            buckets.Add(0, sources[i]);
        }
        for (int band = 0; buckets.Pending > 0; band++)
        {
            int slot = band % 3;
            int count = buckets.Count(slot);
            var cells = buckets.Cells(slot);
            for (int i = 0; i < count; i++)
            {
                int c = cells[i];
                float d = dist[c];
                if ((int)d != band)
                {
                    // Settled earlier from a shorter way round.
                    continue;
                }
                bool west = open[c - 1];
                bool east = open[c + 1];
                bool south = open[c - pw];
                bool north = open[c + pw];
                float straight = d + 1f;
                float diagonal = d + Sqrt2;
                if (west)
                {
                    Reach(c - 1, straight, dist, buckets);
                }
                if (east)
                {
                    Reach(c + 1, straight, dist, buckets);
                }
                if (south)
                {
                    Reach(c - pw, straight, dist, buckets);
                    if (west && open[c - pw - 1])
                    {
                        Reach(c - pw - 1, diagonal, dist, buckets);
                    }
                    if (east && open[c - pw + 1])
                    {
                        Reach(c - pw + 1, diagonal, dist, buckets);
                    }
                }
                if (north)
                {
                    Reach(c + pw, straight, dist, buckets);
                    if (west && open[c + pw - 1])
                    {
                        Reach(c + pw - 1, diagonal, dist, buckets);
                    }
                    if (east && open[c + pw + 1])
                    {
                        Reach(c + pw + 1, diagonal, dist, buckets);
                    }
                }
            }
            buckets.Done(slot, count);
        }
    }

    private static void Reach(int c, float d, float[] dist, DistanceBuckets buckets)
    {
        if (d < dist[c])
        {
            // A cell can be reached again within its band; it is expanded once, from its last entry.
            if ((int)dist[c] == (int)d)
            {
                dist[c] = d;
                return;
            }
            dist[c] = d;
            buckets.Add((int)d % 3, c);
        }
    }

    // Loads the goal's landmark distances and position for the search about to run (padded cell).
    private static void BeginHeuristic(int goal)
    {
        int pw = _padWidth;
        _goal = goal;
        _goalX = goal % pw;
        _goalZ = goal / pw;
        _goalMarks = _nodes[goal].Marks;
    }

    // A lower bound on the walk from padded cell (x, z) to the goal: the larger of the octile distance
    // and the landmark bound. (All values are finite and non-negative, so plain max instructions do.)
    private static float Heuristic(ref SearchNode node, int x, int z)
    {
        int dx = x - _goalX;
        int dz = z - _goalZ;
        dx = (dx ^ (dx >> 31)) - (dx >> 31);
        dz = (dz ^ (dz >> 31)) - (dz >> 31);
        int lo = dx < dz ? dx : dz;
        int hi = dx < dz ? dz : dx;
        float h = hi - lo + lo * Sqrt2;
        if (!UseLandmarks || _markCount == 0)
        {
            return h;
        }
        float m;
        if (Vector256.IsHardwareAccelerated)
        {
            var gap = Vector256.Abs(Vector256.LoadUnsafe(ref node.Marks[0]) - Vector256.LoadUnsafe(ref _goalMarks[0]));
            m = Widest(Vector128.MaxNative(gap.GetLower(), gap.GetUpper()));
        }
        else
        {
            m = 0f;
            for (int i = 0; i < MaxLandmarks; i++)
            {
                float gap = MathF.Abs(node.Marks[i] - _goalMarks[i]);
                m = gap > m ? gap : m;
            }
        }
        return m > h ? m : h;
    }

    private static float Widest(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return v.ToScalar();
    }

    // Three rotating lists of cells, one per unit band of distance being filled (a step reaches at most
    // two bands on from the one being settled).
    private sealed class DistanceBuckets
    {
        private readonly int[][] _cells = new int[3][];
        private readonly int[] _counts = new int[3];

        public DistanceBuckets(int capacity)
        {
            for (int i = 0; i < 3; i++)
            {
                _cells[i] = new int[capacity];
            }
        }

        public int Pending { get; private set; }

        public void Reset()
        {
            Array.Clear(_counts);
            Pending = 0;
        }

        public int Count(int slot) => _counts[slot];

        public int[] Cells(int slot) => _cells[slot];

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int slot, int cell)
        {
            ref var list = ref _cells[slot];
            if (_counts[slot] == list.Length)
            {
                Array.Resize(ref list, list.Length * 2);
            }
            list[_counts[slot]++] = cell;
            Pending++;
        }

        public void Done(int slot, int count)
        {
            _counts[slot] = 0;
            Pending -= count;
        }
    }
}
