using System.Numerics;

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
/// This file keeps the lists and the step's sweep over them; the grid itself is in PhysicsWorld.Grid.cs.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Sweeps a moved static collider must keep still before it is filed in the grid again.</summary>
    private const int SettleSweeps = 25;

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
    private static readonly List<ColliderProxy> FilingScratch = new(256);
    private static readonly List<BodyProxy> NewBodies = new(16);
    private static readonly Comparison<ColliderProxy> ByRegistration = (a, b) => a.Id.CompareTo(b.Id);
    // The moving colliders' spheres (centre, radius), side by side for a quick pass by every ray.
    private static Vector4[] _movingCull = new Vector4[256];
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
}
