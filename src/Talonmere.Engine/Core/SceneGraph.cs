/*
 * Keeps the scene's lists and decides when each lifecycle hook runs. New objects and components
 * pass through Register and OnComponentAdded, become live in FlushCreations, get OnCreate and
 * OnEnabled there, and get OnStart from RunStarts in a later frame. RunFrames and RunLateFrames
 * then call only started behaviours. Destroy and DestroyComponent only queue; ProcessDestroys runs
 * the closing hooks, sets flags on what is gone and sweeps the lists once in Compact, so readers
 * must skip flagged entries until then. UnloadScene destroys at once, without the queue. Flags on
 * the objects and behaviours (Live, Created, Started, EnabledNotified, IndexedActive) keep each
 * step from running twice.
 */
namespace Talonmere.Engine;

/// <summary>
/// The live scene: every object and behaviour, the tag index, pending creations and destructions.
/// All of it runs on the main thread.
/// </summary>
internal static class SceneGraph
{
    /// <summary>
    /// In order of registration. A destroyed object stays here, with IsDestroyed set, until
    /// Compact.
    /// </summary>
    private static readonly List<SceneObject> Objects = new();
    private static readonly List<Component> AllComponents = new();
    private static readonly List<Behaviour> Behaviours = new();
    private static readonly List<Behaviour> PendingCreate = new();
    /// <summary>
    /// Behaviours that had OnCreate but not OnStart; one that is disabled or inactive stays here
    /// until it can start.
    /// </summary>
    private static readonly List<Behaviour> PendingStart = new();
    /// <summary>
    /// Registered objects that are not live yet: no tag entry, and no OnRegistered call for their
    /// components.
    /// </summary>
    private static readonly List<SceneObject> PendingLive = new();
    private static readonly List<SceneObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    /// <summary>
    /// Due is on the Time.TimeSinceStart clock. An object may appear more than once; the earliest
    /// due entry destroys it and the others are then discarded.
    /// </summary>
    private static readonly List<(SceneObject Obj, double Due)> DelayedDestroys = new();
    /// <summary>
    /// Lists exactly the objects whose IndexedActive is set, except that an unload may leave
    /// destroyed ones until DropDestroyedFromTagIndex runs.
    /// </summary>
    private static readonly Dictionary<string, List<SceneObject>> TagIndex = new(StringComparer.Ordinal);
    private static bool _needsCompaction;

    internal static int ObjectCount => Objects.Count;

    /// <summary>
    /// The list itself, not a copy: it changes as objects register, and it includes inactive
    /// objects and destroyed ones not yet swept.
    /// </summary>
    internal static IReadOnlyList<SceneObject> AllObjects => Objects;

    internal static IReadOnlyList<Component> Components => AllComponents;

    // A scene built over several frames: what its steps make is kept out of the scene (not drawn,
    // not found, not created) until the last step, or until the build itself asks for creations,
    // then enters in the order it was made.
    private static readonly List<SceneObject> HeldObjects = new();
    private static readonly List<Component> HeldComponents = new();

    /// <summary>Whether new objects and components are held back (see <see cref="Release"/>).</summary>
    internal static bool Holding { get; private set; }

    /// <summary>Holds back the objects and components made from now on.</summary>
    internal static void Hold() => Holding = true;

    /// <summary>Lets the held objects and components into the scene, as if they had just been made.</summary>
    internal static void Release()
    {
        // Must come first: with Holding still set, Register and OnComponentAdded would add to the
        // very lists being enumerated here, and the enumeration would throw.
        Holding = false;
        foreach (var o in HeldObjects)
        {
            if (!o.IsDestroyed)
            {
                Register(o);
            }
        }
        foreach (var c in HeldComponents)
        {
            if (!c.IsRemoved)
            {
                // A held component may belong to an object that was live all along;
                // OnComponentAdded then calls OnRegistered here. For the objects registered just
                // above, that call waits until they become live.
                OnComponentAdded(c.SceneObject, c);
            }
        }
        HeldObjects.Clear();
        HeldComponents.Clear();
    }

    /// <summary>
    /// Forgets everything without running a single hook, so OnDisabled, OnDestroyed and
    /// OnUnregistered are not called for what was in the scene.
    /// </summary>
    internal static void Reset()
    {
        Holding = false;
        HeldObjects.Clear();
        HeldComponents.Clear();
        Objects.Clear();
        AllComponents.Clear();
        Behaviours.Clear();
        PendingCreate.Clear();
        PendingStart.Clear();
        PendingLive.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        DelayedDestroys.Clear();
        TagIndex.Clear();
        _needsCompaction = false;
    }

    internal static void Register(SceneObject obj)
    {
        if (Holding)
        {
            HeldObjects.Add(obj);
            return;
        }
        Objects.Add(obj);
        PendingLive.Add(obj);
    }

    internal static void OnComponentAdded(SceneObject obj, Component c)
    {
        if (Holding)
        {
            HeldComponents.Add(c);
            return;
        }
        AllComponents.Add(c);
        if (c is Behaviour b)
        {
            Behaviours.Add(b);
            PendingCreate.Add(b);
        }
        // On an object that is not live yet, FlushCreations makes this call when the object
        // becomes live.
        if (obj.Live)
        {
            SafeCall(c, static x => x.OnRegistered(), "OnRegistered");
        }
    }

    /// <summary>Runs the creation hooks of everything created since the last flush.</summary>
    internal static void FlushCreations()
    {
        if (Holding && Scenes.InBuild)
        {
            // A build asked for its objects to come to life (a copy of a template does): from here
            // on the scene is made as a build in one go makes it, and its last steps run at once.
            Release();
        }
        // Objects first become live (tag index, component registration), then behaviours are created,
        // so OnCreate can already find every object of the same copy or scene.
        for (int i = 0; i < PendingLive.Count; i++)
        {
            // Count is read again on each turn, so an object registered by an OnRegistered hook is
            // appended and handled in this same pass.
            var o = PendingLive[i];
            if (o.IsDestroyed || o.Live)
            {
                continue;
            }
            // Set before IndexAdd, which ignores objects that are not live.
            o.Live = true;
            if (o.ActiveInHierarchy)
            {
                IndexAdd(o);
            }
            foreach (var c in o.ComponentList)
            {
                SafeCall(c, static x => x.OnRegistered(), "OnRegistered");
            }
        }
        PendingLive.Clear();
        // Creation hooks may create more objects; keep going until none are left.
        int guard = 0;
        // Each round handles one generation: if every OnCreate makes an object whose behaviour
        // does the same, 64 generations are created in this flush and the rest stay queued for the
        // next. The limit keeps an endless chain from hanging the frame.
        while (PendingCreate.Count > 0 && guard++ < 64)
        {
            // Works on a copy because Create runs hooks that may add to PendingCreate.
            var batch = PendingCreate.ToArray();
            PendingCreate.Clear();
            foreach (var b in batch)
            {
                if (!b.IsAlive || b.Created)
                {
                    continue;
                }
                if (!b.SceneObject.Live)
                {
                    // Added to a pending object: handled when that object becomes live.
                    PendingCreate.Add(b);
                    continue;
                }
                // A behaviour on an inactive object leaves the queue uncreated; Walk creates it
                // when the object is activated.
                if (b.SceneObject.ActiveInHierarchy)
                {
                    Create(b);
                }
            }
            // Objects made by this round's hooks become live before the next round, so their
            // behaviours pass the Live test there instead of being queued again.
            if (PendingLive.Count > 0)
            {
                var again = PendingLive.ToArray();
                PendingLive.Clear();
                foreach (var o in again)
                {
                    if (!o.IsDestroyed && !o.Live)
                    {
                        o.Live = true;
                        if (o.ActiveInHierarchy)
                        {
                            IndexAdd(o);
                        }
                        foreach (var c in o.ComponentList)
                        {
                            SafeCall(c, static x => x.OnRegistered(), "OnRegistered");
                        }
                    }
                }
            }
        }
    }

    private static void Create(Behaviour b)
    {
        // Set before the hook, so that activating the object from inside OnCreate does not make
        // Walk create the behaviour a second time.
        b.Created = true;
        b.CreatedFrame = Time.FrameCount;
        PendingStart.Add(b);
        SafeCall(b, static x => x.OnCreate(), "OnCreate");
        // Tested after OnCreate, because that hook may disable the behaviour, deactivate the
        // object, or already have caused OnEnabled through OnBehaviourEnabledChanged. An OnCreate
        // that throws is logged and does not prevent OnEnabled.
        if (b.Enabled && b.IsAlive && b.SceneObject.ActiveInHierarchy && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            SafeCall(b, static x => x.OnEnabled(), "OnEnabled");
        }
    }

    /// <summary>
    /// EnabledNotified records which hook was sent last, so OnEnabled and OnDisabled alternate
    /// strictly. Nothing is sent before creation or while the object is inactive; Create and Walk
    /// send OnEnabled when that time comes.
    /// </summary>
    internal static void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAlive || !b.Created || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            SafeCall(b, static x => x.OnEnabled(), "OnEnabled");
        }
        else if (!b.Enabled && b.EnabledNotified)
        {
            b.EnabledNotified = false;
            SafeCall(b, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    internal static void OnActiveChanged(SceneObject root, bool active)
    {
        // For an object that is not live yet, FlushCreations reads the active state when it
        // becomes live, so nothing is lost by ignoring the change.
        if (!root.Live)
        {
            return;
        }
        Walk(root, active, true);
    }

    /// <summary>
    /// Applies a change of effective state to a whole subtree, parents before children. The root
    /// skips the ActiveSelf test, since a root just switched off would otherwise end the walk at
    /// once. With a child A that is on and a child B that is off, activating the parent reaches A
    /// and leaves B and all below it untouched.
    /// </summary>
    private static void Walk(SceneObject o, bool active, bool isRoot)
    {
        // Children whose own flag is off do not change their effective state.
        if (!isRoot && !o.ActiveSelf)
        {
            return;
        }
        if (active)
        {
            // Indexed before the hooks run, so OnCreate and OnEnabled can already find this object
            // by tag.
            IndexAdd(o);
            var list = o.ComponentList;
            // Loops by index and reads Count each turn, so a hook may add components to this
            // object without breaking the loop.
            for (int ci = 0; ci < list.Count; ci++)
            {
                if (list[ci] is not Behaviour b || !b.IsAlive)
                {
                    continue;
                }
                // First activation of a behaviour whose object was inactive when creations were
                // flushed. Create sends OnEnabled itself, hence the else.
                if (!b.Created)
                {
                    Create(b);
                }
                else if (b.Enabled && !b.EnabledNotified)
                {
                    b.EnabledNotified = true;
                    SafeCall(b, static x => x.OnEnabled(), "OnEnabled");
                }
            }
        }
        else
        {
            IndexRemove(o);
            var list = o.ComponentList;
            for (int ci = 0; ci < list.Count; ci++)
            {
                if (list[ci] is not Behaviour b)
                {
                    continue;
                }
                // Stopped routines are marked finished and do not resume when the object is
                // activated again.
                Routines.StopAll(b);
                if (b.EnabledNotified)
                {
                    b.EnabledNotified = false;
                    SafeCall(b, static x => x.OnDisabled(), "OnDisabled");
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], active, false);
        }
    }

    /// <summary>OnStart for every created behaviour that has not started, was created before this frame and is active.</summary>
    internal static void RunStarts()
    {
        if (PendingStart.Count == 0)
        {
            return;
        }
        int frame = Time.FrameCount;
        // Entries that must wait are moved to the front through write. With [A, B, C] where B is
        // disabled and A's OnStart queues D, n is 3, B moves to slot 0, D to slot 1, and the tail
        // is cut to leave [B, D].
        int n = PendingStart.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            var b = PendingStart[i];
            if (!b.IsAlive || b.Started)
            {
                continue;
            }
            // A behaviour created in frame 10 starts in frame 11 at the earliest, even if this
            // method runs after its creation in frame 10.
            if (b.CreatedFrame < frame && b.Enabled && b.SceneObject.ActiveInHierarchy)
            {
                // Set before the call, so an OnStart that throws is not repeated, and the
                // behaviour still receives frame hooks afterwards.
                b.Started = true;
                SafeCall(b, static x => x.OnStart(), "OnStart");
            }
            else
            {
                PendingStart[write++] = b;
            }
        }
        // Keep what could not start yet and anything queued during the starts.
        int extra = PendingStart.Count - n;
        for (int i = 0; i < extra; i++)
        {
            PendingStart[write++] = PendingStart[n + i];
        }
        PendingStart.RemoveRange(write, PendingStart.Count - write);
    }

    internal static void RunFrames()
    {
        // The count is fixed up front, so behaviours added by a hook are not visited in this pass.
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            // Tested just before each call, because a hook earlier in the pass may have disabled,
            // deactivated or removed this behaviour.
            if (b.Started && b.Enabled && !b.IsRemoved && !b.SceneObject.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                try
                {
                    b.OnFrame();
                }
                catch (Exception e)
                {
                    LogHookError(b, "OnFrame", e);
                }
            }
        }
    }

    /// <summary>
    /// A pass of its own with the same tests as RunFrames, so a behaviour disabled after its
    /// OnFrame gets no OnLateFrame.
    /// </summary>
    internal static void RunLateFrames()
    {
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            if (b.Started && b.Enabled && !b.IsRemoved && !b.SceneObject.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                try
                {
                    b.OnLateFrame();
                }
                catch (Exception e)
                {
                    LogHookError(b, "OnLateFrame", e);
                }
            }
        }
    }

    /// <summary>Delivers a physics contact to the enabled behaviours of <paramref name="target"/>.</summary>
    internal static void DeliverContact(SceneObject target, SceneObject other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        // Only the target's side is told; the other object hears of the contact only through a
        // call with the arguments swapped.
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { Started: true, Enabled: true, IsRemoved: false } b)
            {
                try
                {
                    b.OnContact(other);
                }
                catch (Exception e)
                {
                    LogHookError(b, "OnContact", e);
                }
            }
        }
    }

    /// <summary>
    /// Never destroys on the spot, so the object stays usable until ProcessDestroys. With a delay
    /// of 2.5 at time 10, the entry is due at 12.5 and is queued by the first RunDelayedDestroys at
    /// or after that time. A zero or negative delay queues it directly.
    /// </summary>
    internal static void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsTemplate)
        {
            Log.Error($"Template {obj.Name} cannot be destroyed.");
            return;
        }
        if (delay > 0f)
        {
            DelayedDestroys.Add((obj, Time.TimeSinceStart + delay));
            return;
        }
        // Keeps an object from being queued twice. One that is already destroyed may still enter
        // the queue; ProcessDestroys skips it.
        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            DestroyQueue.Add(obj);
        }
    }

    internal static void DestroyComponent(Component? c)
    {
        if (c is null || c.IsRemoved)
        {
            return;
        }
        // The same component may be queued twice; RemoveComponent returns at once for the second
        // entry.
        ComponentDestroyQueue.Add(c);
    }

    internal static void RunDelayedDestroys()
    {
        if (DelayedDestroys.Count == 0)
        {
            return;
        }
        double now = Time.TimeSinceStart;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Entries that
        // fall due together are therefore queued last added first.
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = DelayedDestroys[i];
            if (o.IsDestroyed)
            {
                DelayedDestroys.RemoveAt(i);
            }
            else if (now >= due)
            {
                DelayedDestroys.RemoveAt(i);
                Destroy(o, 0f);
            }
        }
    }

    /// <summary>Destroys everything queued this frame, with OnDisabled and OnDestroyed hooks.</summary>
    internal static void ProcessDestroys()
    {
        // Components get a single round: one queued by a hook from here on waits for the next
        // call, while objects queued by hooks are handled in the loop below.
        if (ComponentDestroyQueue.Count > 0)
        {
            var comps = ComponentDestroyQueue.ToArray();
            ComponentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                RemoveComponent(c);
            }
        }
        int guard = 0;
        // An OnDestroyed hook may destroy further objects; up to 16 such rounds run now, and what
        // is left waits for the next call.
        while (DestroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch)
            {
                // An object in the batch may already have gone as the descendant of an earlier
                // one.
                if (!o.IsDestroyed)
                {
                    // DestroyTree does not touch parent links, so the top of the tree is detached
                    // here first.
                    o.DetachFromParentInternal();
                    DestroyTree(o);
                }
            }
        }
        if (_needsCompaction)
        {
            Compact();
        }
    }

    private static void RemoveComponent(Component c)
    {
        if (c.IsRemoved)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                SafeCall(b, static x => x.OnDisabled(), "OnDisabled");
            }
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.Created)
            {
                SafeCall(b, static x => x.OnDestroyed(), "OnDestroyed");
            }
        }
        SafeCall(c, static x => x.OnUnregistered(), "OnUnregistered");
        // Set only after the hooks, so they run while the component still counts as present and is
        // still in its object's list.
        c.IsRemoved = true;
        if (c.Owner is not null)
        {
            c.SceneObject.ComponentList.Remove(c);
        }
        _needsCompaction = true;
    }

    /// <summary>
    /// Depth first: children are destroyed and flagged before their parent's hooks run, so a
    /// parent's OnDestroyed no longer finds them by tag or name.
    /// </summary>
    private static void DestroyTree(SceneObject o)
    {
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i]);
        }
        bool active = o.ActiveInHierarchy;
        foreach (var c in o.ComponentList)
        {
            if (c is Behaviour b && !b.IsRemoved)
            {
                if (b.EnabledNotified && active)
                {
                    b.EnabledNotified = false;
                    SafeCall(b, static x => x.OnDisabled(), "OnDisabled");
                }
                Routines.StopAll(b);
                DelayedCalls.Cancel(b, null);
                if (b.Created)
                {
                    SafeCall(b, static x => x.OnDestroyed(), "OnDestroyed");
                }
            }
        }
        // A second pass, so every OnDestroyed on this object runs before any of its components is
        // unregistered. An object that never became live had no OnRegistered from the flush, so it
        // gets no OnUnregistered.
        foreach (var c in o.ComponentList)
        {
            if (!c.IsRemoved && o.Live)
            {
                SafeCall(c, static x => x.OnUnregistered(), "OnUnregistered");
            }
            c.IsRemoved = true;
        }
        if (Unloading && o.IndexedActive)
        {
            // Dropped from the index with the rest once the unload is over; it is destroyed from here on.
            o.IndexedActive = false;
            // Makes the next tag lookup purge the lists first, so even a hook running in the
            // middle of an unload does not get destroyed objects.
            _tagIndexHasDestroyed = true;
        }
        else
        {
            IndexRemove(o);
        }
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
        _needsCompaction = true;
    }

    /// <summary>
    /// Sweeps by flag, in one pass per list. PendingLive needs no sweep here because FlushCreations
    /// skips destroyed objects.
    /// </summary>
    private static void Compact()
    {
        _needsCompaction = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        AllComponents.RemoveAll(static c => c.IsRemoved);
        Behaviours.RemoveAll(static b => b.IsRemoved);
        PendingStart.RemoveAll(static b => b.IsRemoved);
        PendingCreate.RemoveAll(static b => b.IsRemoved);
    }

    /// <summary>Destroys every root object that is not kept across loads, at once.</summary>
    /// <summary>
    /// Whether a scene is being unloaded: objects go by the thousand, so the lists that keep them
    /// (the tag index here, the physics' colliders) drop them in one pass afterwards instead of
    /// one at a time.
    /// </summary>
    internal static bool Unloading { get; private set; }

    internal static void UnloadScene()
    {
        Unloading = true;
        try
        {
            // Works on a snapshot, since hooks may register objects; those are not in it and
            // survive the unload.
            foreach (var o in Objects.ToArray())
            {
                // Only roots are judged. A child goes or stays with its root, whatever its own
                // KeptAcrossLoads says.
                if (o.Parent is null && !o.KeptAcrossLoads && !o.IsDestroyed)
                {
                    DestroyTree(o);
                }
            }
        }
        finally
        {
            Unloading = false;
            DropDestroyedFromTagIndex();
        }
        DelayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        Compact();
    }

    // ---- tag index ----

    private static void IndexAdd(SceneObject o)
    {
        // Does not check that the object is active; callers make sure of that. IndexedActive
        // prevents a second entry.
        if (o.IndexedActive || !o.Live || o.IsDestroyed)
        {
            return;
        }
        if (!TagIndex.TryGetValue(o.Tag, out var list))
        {
            list = new List<SceneObject>();
            TagIndex[o.Tag] = list;
        }
        list.Add(o);
        o.IndexedActive = true;
    }

    private static void IndexRemove(SceneObject o)
    {
        if (!o.IndexedActive)
        {
            return;
        }
        // Looks under the current Tag, so it must run before the tag changes. An emptied list
        // stays in the index, which is why FindWithTag also checks the count.
        if (TagIndex.TryGetValue(o.Tag, out var list))
        {
            list.Remove(o);
        }
        o.IndexedActive = false;
    }

    /// <summary>
    /// Must be called before the tag changes, and OnTagChanged after it. Going from "a" to "b", the
    /// object leaves list "a" here with IndexedActive left set as a reminder; OnTagChanged clears
    /// it, as IndexAdd would otherwise return early, and adds the object to list "b". An object not
    /// in the index is ignored by both.
    /// </summary>
    internal static void OnTagChanging(SceneObject o)
    {
        if (o.IndexedActive)
        {
            IndexRemove(o);
            o.IndexedActive = true; // re-added under the new tag
        }
    }

    internal static void OnTagChanged(SceneObject o)
    {
        if (o.IndexedActive)
        {
            o.IndexedActive = false;
            IndexAdd(o);
        }
    }

    internal static int CountWithTag(string tag) => TaggedList(tag) is { } list ? list.Count : 0;

    /// <summary>
    /// Returns the object that has been in the list longest; deactivating and reactivating an
    /// object moves it to the end.
    /// </summary>
    internal static SceneObject? FindWithTag(string tag) => TaggedList(tag) is { Count: > 0 } list ? list[0] : null;

    /// <summary>
    /// Returns a copy, so the caller may destroy or retag objects while looping over it, unlike
    /// with TaggedView.
    /// </summary>
    internal static SceneObject[] FindObjectsWithTag(string tag) => TaggedList(tag) is { } list ? list.ToArray() : Array.Empty<SceneObject>();

    /// <summary>The index's own list of active objects with the tag; read only, do not keep across frames.</summary>
    internal static IReadOnlyList<SceneObject> TaggedView(string tag) => TaggedList(tag) ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    /// <summary>The index's list for a tag, without objects an unload has destroyed; null when none was ever indexed.</summary>
    private static List<SceneObject>? TaggedList(string tag)
    {
        DropDestroyedFromTagIndex();
        return TagIndex.TryGetValue(tag, out var list) ? list : null;
    }

    /// <summary>
    /// Set by DestroyTree during an unload and cleared by the purge, so lookups at other times cost
    /// only this test.
    /// </summary>
    private static bool _tagIndexHasDestroyed;

    /// <summary>Drops, in one pass per tag, the objects an unload destroyed.</summary>
    private static void DropDestroyedFromTagIndex()
    {
        if (!_tagIndexHasDestroyed)
        {
            return;
        }
        _tagIndexHasDestroyed = false;
        foreach (var list in TagIndex.Values)
        {
            list.RemoveAll(static o => o.IsDestroyed);
        }
    }

    /// <summary>
    /// Walks all objects and returns the first registered match; names are compared exactly,
    /// including case. Live is not required, so an object can be found before its creation is
    /// flushed.
    /// </summary>
    internal static SceneObject? FindByName(string name)
    {
        foreach (var o in Objects)
        {
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    internal static T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in AllComponents)
        {
            // T may be an interface, as the test is on the component's runtime type. Disabled
            // behaviours are passed over; components that are not behaviours have no such test.
            if (c is T t && !c.IsRemoved && c.SceneObject.Live && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled))
            {
                return t;
            }
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends to the given list without clearing it, so a caller that reuses a list must empty it
    /// first.
    /// </summary>
    internal static void FindObjectsOfType<T>(List<T> result) where T : class
    {
        foreach (var c in AllComponents)
        {
            if (c is T t && !c.IsRemoved && c.SceneObject.Live && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled))
            {
                result.Add(t);
            }
        }
    }

    // ---- error containment ----

    internal static void SafeCall<TC>(TC target, Action<TC> hook, string hookName) where TC : Component
    {
        // Contains a failing hook: the exception is logged and the caller carries on with the next
        // component or step.
        try
        {
            hook(target);
        }
        catch (Exception e)
        {
            LogHookError(target, hookName, e);
        }
    }

    internal static void LogHookError(Component c, string hook, Exception e)
    {
        // A component without an owner is logged as "?", so that reporting an error does not
        // depend on having an object.
        string owner = c.Owner is not null ? c.SceneObject.Name : "?";
        Log.Error($"{c.GetType().Name}.{hook} on {owner}: {e.GetType().Name}: {e.Message}");
    }
}
