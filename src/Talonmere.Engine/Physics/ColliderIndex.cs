using System.Numerics;
using System.Runtime.InteropServices;

namespace Talonmere.Engine;

/// <summary>
/// The query index: colliders that stay put are filed in a uniform grid over the ground plane (XZ),
/// built on the first query or step; those that move (or ride a rigid body) are kept in a short list
/// tested at their live pose, and the terrain is tested on its own. A static collider that is seen
/// to move leaves the grid for the moving list and is filed again once it has kept still a while,
/// unless it moved again there (it is one that keeps moving). Colliders made during play start in
/// the moving list.
/// Filed colliders are looked at a few per step, in turn, so scenery that never moves costs next to
/// nothing; in a small scene every one is looked at each step. Queries always test the live pose and
/// activity of what they meet, so a collider switched off or destroyed is never hit.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Sweeps a moved static collider must keep still before it is filed in the grid again.</summary>
    private const int SettleSweeps = 25;

    /// <summary>A collider covering more cells than this is kept in the large list instead.</summary>
    private const int MaxCellsPerCollider = 64;

    /// <summary>Most cells along one side of the grid.</summary>
    private const int MaxCellsPerSide = 256;

    /// <summary>Slack around a collider's bounds when it is filed, for a small move not yet seen.</summary>
    private const float FilePadding = 0.25f;

    /// <summary>Filed colliders looked at every step, at least (all of them in a small scene).</summary>
    private const int MinChecksPerStep = 64;

    /// <summary>Besides the least, this share of the filed colliders is looked at each step.</summary>
    private const int CheckShareDivisor = 32;

    /// <summary>Room around a moving collider's sphere for motion before the next step.</summary>
    private const float CullSlack = 0.5f;

    private static readonly List<ColliderProxy> Unfiled = new(256);
    private static readonly List<ColliderProxy> MovingList = new(256);
    private static readonly List<ColliderProxy> LargeList = new(16);
    private static readonly List<ColliderProxy> Fresh = new(256);
    private static readonly List<ColliderProxy> Settled = new(1024);
    private static readonly List<ColliderProxy> TriggerList = new(64);
    private static readonly List<ColliderProxy> QueryScratch = new(64);
    private static readonly List<ColliderProxy> FilingScratch = new(256);
    private static readonly List<BodyProxy> NewBodies = new(16);
    private static readonly Comparison<ColliderProxy> ByRegistration = (a, b) => a.Id.CompareTo(b.Id);
    // The moving colliders' spheres (centre, radius), side by side for a quick pass by every ray.
    private static Vector4[] _movingCull = new Vector4[256];
    private static List<CellEntry>?[] _cells = Array.Empty<List<CellEntry>?>();
    private static int _cellsX;
    private static int _cellsZ;
    private static float _cellSize = 8f;
    private static float _inverseCell = 1f / 8f;
    private static float _gridMinX;
    private static float _gridMinZ;
    private static bool _gridBuilt;
    private static int _queryStamp;
    private static int _settledCursor;

    private static void ClearIndex()
    {
        Unfiled.Clear();
        for (int i = 0; i < MovingList.Count; i++)
        {
            MovingList[i].MovingIndex = -1;
        }
        MovingList.Clear();
        LargeList.Clear();
        Fresh.Clear();
        Settled.Clear();
        TriggerList.Clear();
        QueryScratch.Clear();
        FilingScratch.Clear();
        NewBodies.Clear();
        _settledCursor = 0;
        _cells = Array.Empty<List<CellEntry>?>();
        _cellsX = 0;
        _cellsZ = 0;
        _gridBuilt = false;
    }

    /// <summary>Files a newly registered collider (terrain is tested on its own and never filed).</summary>
    private static void IndexAdd(ColliderProxy p)
    {
        p.Slot = IndexSlot.None;
        Fresh.Add(p);
        if (p.Kind != ProxyKind.Terrain)
        {
            Unfiled.Add(p);
        }
    }

    /// <summary>Keeps the trigger list (in registration order) in step with the collider's trigger flag.</summary>
    internal static void SetTrigger(ColliderProxy p, bool trigger)
    {
        if (p.InTriggerList == trigger)
        {
            return;
        }
        p.InTriggerList = trigger;
        if (!trigger)
        {
            TriggerList.Remove(p);
            return;
        }
        int at = TriggerList.Count;
        while (at > 0 && TriggerList[at - 1].Id > p.Id)
        {
            at--;
        }
        TriggerList.Insert(at, p);
    }

    /// <summary>Takes a collider out of the index (destroyed or unloaded).</summary>
    private static void IndexForget(ColliderProxy p)
    {
        IndexRemove(p);
        Fresh.Remove(p);
        SetTrigger(p, false);
    }

    private static void IndexRemove(ColliderProxy p)
    {
        switch (p.Slot)
        {
            case IndexSlot.Grid:
                RemoveFromCells(p);
                RemoveSettled(p);
                break;
            case IndexSlot.Large:
                LargeList.Remove(p);
                RemoveSettled(p);
                break;
            case IndexSlot.Moving:
                RemoveMoving(p);
                break;
            default:
                Unfiled.Remove(p);
                break;
        }
        p.Slot = IndexSlot.None;
    }

    private static void AddSettled(ColliderProxy p)
    {
        p.SettledIndex = Settled.Count;
        Settled.Add(p);
    }

    private static void RemoveSettled(ColliderProxy p)
    {
        int i = p.SettledIndex;
        if (i < 0)
        {
            return;
        }
        int last = Settled.Count - 1;
        var moved = Settled[last];
        Settled[i] = moved;
        moved.SettledIndex = i;
        Settled.RemoveAt(last);
        p.SettledIndex = -1;
    }

    private static void AddMoving(ColliderProxy p)
    {
        p.MovingIndex = MovingList.Count;
        MovingList.Add(p);
        if (_movingCull.Length < MovingList.Count)
        {
            Array.Resize(ref _movingCull, _movingCull.Length * 2);
        }
        _movingCull[p.MovingIndex] = new Vector4(0f, 0f, 0f, float.PositiveInfinity);
    }

    private static void RemoveMoving(ColliderProxy p)
    {
        int i = p.MovingIndex;
        if (i < 0)
        {
            return;
        }
        int last = MovingList.Count - 1;
        var moved = MovingList[last];
        MovingList[i] = moved;
        moved.MovingIndex = i;
        _movingCull[i] = _movingCull[last];
        MovingList.RemoveAt(last);
        p.MovingIndex = -1;
    }

    /// <summary>Puts a collider in the moving list (it moved, or belongs to a rigid body).</summary>
    private static void MarkMoving(ColliderProxy p)
    {
        p.QuietSweeps = 0;
        if (p.Slot == IndexSlot.Moving)
        {
            return;
        }
        IndexRemove(p);
        p.Slot = IndexSlot.Moving;
        AddMoving(p);
        // Until the step measures it, the sphere comes from the pose as it is now.
        RefreshCull(p, fresh: true);
    }

    /// <summary>Takes the moving collider's bounding sphere, with room for how far it went since the last.</summary>
    private static void RefreshCull(ColliderProxy p, bool fresh = false)
    {
        if (!p.Collider.IsAlive)
        {
            return;
        }
        Vector3 centre;
        float radius;
        if (p.Kind == ProxyKind.Mesh)
        {
            UpdateMeshPose(p);
            centre = (p.BoundsMin + p.BoundsMax) * 0.5f;
            radius = (p.BoundsMax - p.BoundsMin).Length() * 0.5f;
        }
        else
        {
            UpdateGeometry(p);
            p.RefreshPosition();
            centre = p.Position;
            radius = p.BoundRadius;
        }
        float travel = fresh || p.CullRadius < 0f ? 0f : Vector3.Distance(centre, p.CullCentre);
        if (!float.IsFinite(travel))
        {
            travel = 0f;
        }
        p.CullCentre = centre;
        p.CullRadius = radius + CullSlack + travel * 2f;
        if (p.MovingIndex >= 0)
        {
            // A sphere that is not a number lets every ray through to the exact test.
            _movingCull[p.MovingIndex] = float.IsFinite(p.CullRadius) && RigidBody.IsFinite(centre)
                ? new Vector4(centre, p.CullRadius)
                : new Vector4(0f, 0f, 0f, float.PositiveInfinity);
        }
    }

    /// <summary>After a step: the moving colliders' spheres where the step left them.</summary>
    private static void RefreshMovingCulls()
    {
        for (int i = 0; i < MovingList.Count; i++)
        {
            RefreshCull(MovingList[i]);
        }
    }

    /// <summary>Brings the index up to date before a query.</summary>
    private static void EnsureIndex()
    {
        if (NewBodies.Count > 0)
        {
            // A body's colliders move with it from now on.
            for (int i = 0; i < NewBodies.Count; i++)
            {
                var rb = NewBodies[i].Component;
                if (rb.IsAlive)
                {
                    MarkSubtreeMoving(rb.SceneObject);
                }
            }
            NewBodies.Clear();
        }
        if (!_gridBuilt)
        {
            BuildGrid();
        }
        else if (Unfiled.Count > 0)
        {
            FileUnfiled();
        }
    }

    private static void MarkSubtreeMoving(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Handle: { } p } && p.Kind != ProxyKind.Terrain && p.Kind != ProxyKind.Mesh)
            {
                MarkMoving(p);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkSubtreeMoving(children[i]);
        }
    }

    /// <summary>
    /// The step's look at the colliders: new ones join the simulation and the index, moving ones
    /// follow their objects (and are filed again once still a while), and a share of the filed ones
    /// is checked for a move, a change of shape or of activity.
    /// </summary>
    private static void SweepColliders()
    {
        for (int i = 0; i < Fresh.Count; i++)
        {
            var p = Fresh[i];
            p.PoseChanged();
            SyncRecord(p);
        }
        Fresh.Clear();
        for (int i = 0; i < Terrains.Count; i++)
        {
            SyncRecord(Terrains[i]);
        }
        EnsureIndex();
        for (int i = MovingList.Count - 1; i >= 0; i--)
        {
            var p = MovingList[i];
            bool moved = p.PoseChanged() | p.ShapeFieldsChanged();
            SyncRecord(p);
            if (p.Owner is not null || moved)
            {
                p.QuietSweeps = 0;
                if (moved)
                {
                    p.Moves++;
                }
            }
            else if (++p.QuietSweeps >= SettleSweeps && !p.Carried && p.Moves == 0)
            {
                RemoveMoving(p);
                p.Slot = IndexSlot.None;
                File(p);
            }
        }
        int count = Settled.Count;
        int checks = Math.Min(count, MinChecksPerStep + count / CheckShareDivisor);
        for (int k = 0; k < checks && Settled.Count > 0; k++)
        {
            if (_settledCursor >= Settled.Count)
            {
                _settledCursor = 0;
            }
            var p = Settled[_settledCursor];
            if (p.Collider.IsAlive && !p.PoseChanged() && !p.ShapeFieldsChanged())
            {
                _settledCursor++;
                continue;
            }
            // Leaves the filed list: the one moved into its place is looked at next.
            SyncRecord(p);
            MarkMoving(p);
        }
    }

    private static void FileUnfiled()
    {
        FilingScratch.Clear();
        FilingScratch.AddRange(Unfiled);
        Unfiled.Clear();
        for (int i = 0; i < FilingScratch.Count; i++)
        {
            var p = FilingScratch[i];
            // A grid laid again on the way has filed the rest already.
            if (p.Slot == IndexSlot.None && p.Collider.IsAlive)
            {
                // Made during play (an animal, a carcass): watched in the moving list first, so
                // its first steps are seen at once; it is filed once it has kept still a while.
                MarkMoving(p);
            }
        }
        FilingScratch.Clear();
    }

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
        for (int i = 0; i < Terrains.Count; i++)
        {
            RayCandidate(Terrains[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
        var cull = _movingCull;
        for (int i = 0; i < MovingList.Count; i++)
        {
            var sphere = cull[i];
            var oc = origin - new Vector3(sphere.X, sphere.Y, sphere.Z);
            float b = Vector3.Dot(oc, dir);
            float c = oc.LengthSquared() - sphere.W * sphere.W;
            if (c > 0f && (b > 0f || b * b < c || -b - MathF.Sqrt(b * b - c) > best))
            {
                continue;
            }
            RayCandidate(MovingList[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
        for (int i = 0; i < LargeList.Count; i++)
        {
            RayCandidate(LargeList[i], origin, dir, layerMask, ignoreRoot, stamp, ref best, ref bestProxy, ref bestNormal);
        }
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
            var oc = origin - p.CullCentre;
            float b = Vector3.Dot(oc, dir);
            float c = oc.LengthSquared() - p.CullRadius * p.CullRadius;
            if (c > 0f && (b > 0f || b * b < c || -b - MathF.Sqrt(b * b - c) > best))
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
