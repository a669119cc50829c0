using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Talonmere.Engine;

/// <summary>
/// The collider grid: still colliders filed by their ground-plane (XZ) bounds in square cells laid
/// over the scenery, each entry with its box so a ray turns most of them away without reading the
/// collider; and the walks over it (with the moving, large and terrain lists) that queries use.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>A collider covering more cells than this is kept in the large list instead.</summary>
    private const int MaxCellsPerCollider = 64;

    /// <summary>Most cells along one side of the grid.</summary>
    private const int MaxCellsPerSide = 256;

    /// <summary>Slack around a collider's bounds when it is filed, for a small move not yet seen.</summary>
    private const float FilePadding = 0.25f;

    private static readonly List<ColliderProxy> QueryScratch = new(64);
    private static List<CellEntry>?[] _cells = Array.Empty<List<CellEntry>?>();
    private static int _cellsX;
    private static int _cellsZ;
    private static float _cellSize = 8f;
    private static float _inverseCell = 1f / 8f;
    private static float _gridMinX;
    private static float _gridMinZ;
    private static bool _gridBuilt;
    private static int _queryStamp;

    /// <summary>After a scene change the grid is laid again over what is left and what comes.</summary>
    private static void ForgetGrid() => _gridBuilt = false;

    /// <summary>Files a collider in the grid, the large list or (for a body's) the moving list.</summary>
    private static void File(ColliderProxy p)
    {
        if (p.Owner is not null || (p.Kind != ProxyKind.Mesh && FindOwner(p.Collider) is not null))
        {
            MarkMoving(p);
            return;
        }
        p.PoseChanged();
        UpdateGeometry(p);
        FileBounds(p, out var min, out var max);
        if (float.IsInfinity(min.X))
        {
            p.Slot = IndexSlot.Large;
            LargeList.Add(p);
            AddSettled(p);
            p.CullRadius = -1f;
            return;
        }
        int x0 = CellX(min.X);
        int z0 = CellZ(min.Y);
        int x1 = CellX(max.X);
        int z1 = CellZ(max.Y);
        bool inside = min.X >= _gridMinX && min.Y >= _gridMinZ && max.X < _gridMinX + _cellsX * _cellSize && max.Y < _gridMinZ + _cellsZ * _cellSize;
        if (!inside && _gridBuilt && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider)
        {
            // Out of the grid: build it again over the wider ground (this one included).
            p.Slot = IndexSlot.None;
            Unfiled.Add(p);
            BuildGrid();
            return;
        }
        if (!inside || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            p.Slot = IndexSlot.Large;
            LargeList.Add(p);
            AddSettled(p);
            RefreshCull(p, fresh: true);
            return;
        }
        p.Slot = IndexSlot.Grid;
        AddSettled(p);
        RefreshCull(p, fresh: true);
        p.CellX0 = x0;
        p.CellZ0 = z0;
        p.CellX1 = x1;
        p.CellZ1 = z1;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _cellsX + x;
                (_cells[c] ??= new List<CellEntry>(4)).Add(new CellEntry(p.FiledMin, p.FiledMax, p));
            }
        }
    }

    private static void RemoveFromCells(ColliderProxy p)
    {
        for (int z = p.CellZ0; z <= p.CellZ1; z++)
        {
            for (int x = p.CellX0; x <= p.CellX1; x++)
            {
                var list = _cells[z * _cellsX + x];
                if (list is null)
                {
                    continue;
                }
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].Proxy == p)
                    {
                        int last = list.Count - 1;
                        list[i] = list[last];
                        list.RemoveAt(last);
                        break;
                    }
                }
            }
        }
    }

    private static int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridMinX) * _inverseCell), 0, Math.Max(_cellsX - 1, 0));

    private static int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _gridMinZ) * _inverseCell), 0, Math.Max(_cellsZ - 1, 0));

    /// <summary>World XZ bounds (as X and Y of the results) of the collider at its current pose; keeps the 3D ones.</summary>
    private static void FileBounds(ColliderProxy p, out Vector2 min, out Vector2 max)
    {
        Vector3 lo;
        Vector3 hi;
        if (p.Kind == ProxyKind.Mesh)
        {
            UpdateMeshPose(p);
            lo = p.BoundsMin;
            hi = p.BoundsMax;
        }
        else
        {
            p.RefreshPose();
            Vector3 e;
            var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
            switch (p.Kind)
            {
                case ProxyKind.Box:
                {
                    var h = p.HalfExtents;
                    e = new Vector3(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                    break;
                }
                case ProxyKind.Capsule:
                    e = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23) * p.HalfSegment) + new Vector3(p.Radius);
                    break;
                default:
                    e = new Vector3(p.BoundRadius);
                    break;
            }
            lo = p.Position - e;
            hi = p.Position + e;
        }
        p.FiledMin = lo - new Vector3(FilePadding);
        p.FiledMax = hi + new Vector3(FilePadding);
        min = new Vector2(lo.X - FilePadding, lo.Z - FilePadding);
        max = new Vector2(hi.X + FilePadding, hi.Z + FilePadding);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            // Nowhere sensible: the large list still finds it.
            min = new Vector2(float.NegativeInfinity);
            max = new Vector2(float.PositiveInfinity);
        }
    }

    /// <summary>Lays the grid over every filed and unfiled static collider and files them all again.</summary>
    private static void BuildGrid()
    {
        QueryScratch.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var p = Colliders[i];
            if (p.Slot is IndexSlot.Grid or IndexSlot.Large || (p.Slot == IndexSlot.None && p.Kind != ProxyKind.Terrain))
            {
                QueryScratch.Add(p);
            }
        }
        Unfiled.Clear();
        LargeList.Clear();
        for (int i = 0; i < Settled.Count; i++)
        {
            Settled[i].SettledIndex = -1;
        }
        Settled.Clear();
        for (int i = 0; i < _cells.Length; i++)
        {
            _cells[i]?.Clear();
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int counted = 0;
        for (int i = 0; i < QueryScratch.Count; i++)
        {
            var p = QueryScratch[i];
            p.Slot = IndexSlot.None;
            if (!p.Collider.IsAlive)
            {
                continue;
            }
            UpdateGeometry(p);
            FileBounds(p, out var lo, out var hi);
            if (float.IsFinite(lo.X) && hi.X - lo.X < MaxCellsPerSide * 64f && hi.Y - lo.Y < MaxCellsPerSide * 64f)
            {
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
                counted++;
            }
        }
        if (counted == 0)
        {
            min = new Vector2(-64f);
            max = new Vector2(64f);
        }
        // Room to grow, then about one collider to a cell, within limits.
        var span = max - min;
        float margin = MathF.Max(16f, MathF.Max(span.X, span.Y) * 0.125f);
        min -= new Vector2(margin);
        max += new Vector2(margin);
        span = max - min;
        float cell = Math.Clamp(MathF.Sqrt(span.X * span.Y / Math.Max(counted, 1)), 4f, 32f);
        cell = MathF.Max(cell, MathF.Max(span.X, span.Y) / MaxCellsPerSide);
        _cellSize = cell;
        _inverseCell = 1f / cell;
        _gridMinX = min.X;
        _gridMinZ = min.Y;
        _cellsX = Math.Max(1, (int)MathF.Ceiling(span.X / cell));
        _cellsZ = Math.Max(1, (int)MathF.Ceiling(span.Y / cell));
        if (_cells.Length < _cellsX * _cellsZ)
        {
            var grown = new List<CellEntry>?[_cellsX * _cellsZ];
            // Keep the lists already made (cleared above) for reuse.
            Array.Copy(_cells, grown, _cells.Length);
            _cells = grown;
        }
        _gridBuilt = true;
        for (int i = 0; i < QueryScratch.Count; i++)
        {
            var p = QueryScratch[i];
            if (p.Collider.IsAlive)
            {
                File(p);
            }
        }
        QueryScratch.Clear();
    }

    // ---- walking the index ----

    /// <summary>Ray cast through the index: terrain, moving and large colliders, then the grid cells along the ray.</summary>
    private static void RayIndex(Vector3 origin, Vector3 dir, int layerMask, SceneObject? ignoreRoot, ref float best, ref ColliderProxy? bestProxy, ref Vector3 bestNormal)
    {
        int stamp = ++_queryStamp;
        RayLists(origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        RayCells(origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
    }

    /// <summary>The colliders kept out of the grid: terrain, the moving ones (past their spheres) and the large ones.</summary>
    private static void RayLists(Vector3 origin, Vector3 dir, int layerMask, SceneObject? ignoreRoot, int stamp, ref float best, ref ColliderProxy? bestProxy, ref Vector3 bestNormal)
    {
        for (int i = 0; i < Terrains.Count; i++)
        {
            RayCandidate(Terrains[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
        var cull = _movingCull;
        for (int i = 0; i < MovingList.Count; i++)
        {
            var sphere = cull[i];
            if (RayMissesSphere(origin, dir, new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W, best))
            {
                continue;
            }
            RayCandidate(MovingList[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
        for (int i = 0; i < LargeList.Count; i++)
        {
            RayCandidate(LargeList[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
    }

    /// <summary>The grid's cells along the ray, nearest first, until the best hit is nearer than the next cell.</summary>
    private static void RayCells(Vector3 origin, Vector3 dir, int layerMask, SceneObject? ignoreRoot, int stamp, ref float best, ref ColliderProxy? bestProxy, ref Vector3 bestNormal)
    {
        if (_cellsX == 0)
        {
            return;
        }
        // Clip the ray to the grid's rectangle, then step cell by cell (nearest first) along it.
        float w = _cellsX * _cellSize;
        float h = _cellsZ * _cellSize;
        float ox = origin.X - _gridMinX;
        float oz = origin.Z - _gridMinZ;
        float t0 = 0f;
        float t1 = best;
        if (!ClipSlab(ox, dir.X, w, ref t0, ref t1) || !ClipSlab(oz, dir.Z, h, ref t0, ref t1))
        {
            return;
        }
        int ix = Math.Clamp((int)MathF.Floor((ox + dir.X * t0) * _inverseCell), 0, _cellsX - 1);
        int iz = Math.Clamp((int)MathF.Floor((oz + dir.Z * t0) * _inverseCell), 0, _cellsZ - 1);
        int stepX = dir.X > 0f ? 1 : -1;
        int stepZ = dir.Z > 0f ? 1 : -1;
        float nextX = dir.X == 0f ? float.PositiveInfinity : ((ix + (dir.X > 0f ? 1 : 0)) * _cellSize - ox) / dir.X;
        float nextZ = dir.Z == 0f ? float.PositiveInfinity : ((iz + (dir.Z > 0f ? 1 : 0)) * _cellSize - oz) / dir.Z;
        float deltaX = dir.X == 0f ? float.PositiveInfinity : _cellSize / MathF.Abs(dir.X);
        float deltaZ = dir.Z == 0f ? float.PositiveInfinity : _cellSize / MathF.Abs(dir.Z);
        var inverse = new Vector3(InverseOrHuge(dir.X), InverseOrHuge(dir.Y), InverseOrHuge(dir.Z));
        while (true)
        {
            var list = _cells[iz * _cellsX + ix];
            if (list is not null)
            {
                foreach (ref readonly var entry in CollectionsMarshal.AsSpan(list))
                {
                    // The box kept in the cell turns most trunks away without touching their records.
                    var ta = (entry.Min - origin) * inverse;
                    var tb = (entry.Max - origin) * inverse;
                    var lo = Vector3.Min(ta, tb);
                    var hi = Vector3.Max(ta, tb);
                    float near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
                    float far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, best));
                    if (near > far)
                    {
                        continue;
                    }
                    RayCandidate(entry.Proxy, origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
                }
            }
            // Everything beyond this cell is farther than where the ray leaves it.
            float leave = MathF.Min(nextX, nextZ);
            if (leave >= best || leave >= t1)
            {
                return;
            }
            if (nextX < nextZ)
            {
                ix += stepX;
                if ((uint)ix >= (uint)_cellsX)
                {
                    return;
                }
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                if ((uint)iz >= (uint)_cellsZ)
                {
                    return;
                }
                nextZ += deltaZ;
            }
        }
    }

    /// <summary>True when the ray (unit direction) starts outside the sphere and misses it, or meets it beyond <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayMissesSphere(Vector3 origin, Vector3 dir, Vector3 centre, float radius, float best)
    {
        var oc = origin - centre;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - radius * radius;
        return c > 0f && (b > 0f || b * b < c || -b - MathF.Sqrt(b * b - c) > best);
    }

    /// <summary>1 / d, or a huge number for 0 (so a slab test along that axis passes or fails by side).</summary>
    private static float InverseOrHuge(float d) => d == 0f ? 1e30f : 1f / d;

    /// <summary>Narrows [t0, t1] to where o + d t lies within [0, size] on one axis; false when empty.</summary>
    private static bool ClipSlab(float o, float d, float size, ref float t0, ref float t1)
    {
        if (d == 0f)
        {
            return o >= 0f && o <= size;
        }
        float a = (0f - o) / d;
        float b = (size - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static void RayCandidate(ColliderProxy p, Vector3 origin, Vector3 dir, int layerMask, SceneObject? ignoreRoot, int stamp, ref float best, ref ColliderProxy? bestProxy, ref Vector3 bestNormal)
    {
        if (p.QueryStamp == stamp)
        {
            return;
        }
        p.QueryStamp = stamp;
        if (p.CullRadius >= 0f)
        {
            // The sphere kept with the index entry: most of what a ray passes is turned away here.
            if (RayMissesSphere(origin, dir, p.CullCentre, p.CullRadius, best))
            {
                return;
            }
        }
        if (((1 << p.Layer) & layerMask) == 0 || p.IsTrigger || !p.IsActive)
        {
            return;
        }
        if (ignoreRoot is not null && IsWithin(p.Collider.SceneObject, ignoreRoot))
        {
            return;
        }
        UpdateGeometry(p);
        if (RayShape(p, origin, dir, best, out float t, out var n))
        {
            best = t;
            bestProxy = p;
            bestNormal = n;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the non-terrain colliders filed where the
    /// box of half size <paramref name="reach"/> about <paramref name="centre"/> lies (a superset of
    /// those touching it), in registration order.
    /// </summary>
    internal static void GatherNear(Vector3 centre, float reach, List<ColliderProxy> into, bool withTerrain = false)
    {
        into.Clear();
        EnsureIndex();
        int stamp = ++_queryStamp;
        if (withTerrain)
        {
            into.AddRange(Terrains);
        }
        var cull = _movingCull;
        for (int i = 0; i < MovingList.Count; i++)
        {
            var sphere = cull[i];
            var d = Vector3.Max(Vector3.Abs(new Vector3(sphere.X, sphere.Y, sphere.Z) - centre) - new Vector3(reach), Vector3.Zero);
            if (d.LengthSquared() <= sphere.W * sphere.W)
            {
                var p = MovingList[i];
                into.Add(p);
                p.QueryStamp = stamp;
            }
        }
        for (int i = 0; i < LargeList.Count; i++)
        {
            into.Add(LargeList[i]);
            LargeList[i].QueryStamp = stamp;
        }
        if (_cellsX > 0 && centre.X + reach >= _gridMinX && centre.Z + reach >= _gridMinZ
            && centre.X - reach <= _gridMinX + _cellsX * _cellSize && centre.Z - reach <= _gridMinZ + _cellsZ * _cellSize)
        {
            int x0 = CellX(centre.X - reach);
            int x1 = CellX(centre.X + reach);
            int z0 = CellZ(centre.Z - reach);
            int z1 = CellZ(centre.Z + reach);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var list = _cells[z * _cellsX + x];
                    if (list is null)
                    {
                        continue;
                    }
                    for (int i = 0; i < list.Count; i++)
                    {
                        var p = list[i].Proxy;
                        if (p.QueryStamp != stamp)
                        {
                            p.QueryStamp = stamp;
                            into.Add(p);
                        }
                    }
                }
            }
        }
        into.Sort(ByRegistration);
    }
}

/// <summary>A collider filed in a grid cell, with its world bounds for a quick test.</summary>
internal readonly record struct CellEntry(Vector3 Min, Vector3 Max, ColliderProxy Proxy);
