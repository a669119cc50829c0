using System.Collections;

namespace Talonmere.Engine;

/// <summary>A scene of the build: a name, a build index and the builder that fills it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Action build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    /// <summary>The scene's name, as menus load it.</summary>
    public string Name { get; }

    /// <summary>The scene's place in the build list.</summary>
    public int BuildIndex { get; }

    internal Action Build { get; }
}

/// <summary>The build's scene list: names, indices and builders.</summary>
public static class SceneList
{
    private static readonly List<Scene> All = new();

    /// <summary>Every registered scene in build order.</summary>
    public static IReadOnlyList<Scene> Scenes => All;

    /// <summary>Registers (or replaces) the scene <paramref name="name"/> at <paramref name="buildIndex"/>.</summary>
    public static void Add(string name, int buildIndex, Action build)
    {
        All.RemoveAll(s => s.Name == name || s.BuildIndex == buildIndex);
        All.Add(new Scene(name, buildIndex, build));
        All.Sort(static (a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    /// <summary>Forgets every scene.</summary>
    public static void Clear() => All.Clear();

    /// <summary>The scene named <paramref name="name"/>, or null.</summary>
    public static Scene? ByName(string name) => All.Find(s => s.Name == name);

    /// <summary>The scene at <paramref name="buildIndex"/>, or null.</summary>
    public static Scene? ByIndex(int buildIndex) => All.Find(s => s.BuildIndex == buildIndex);
}

/// <summary>
/// An asynchronous scene load; <see cref="IsDone"/> turns true on a later frame, once the scene
/// is in and every load step (<see cref="Scenes.AddLoadStep"/>) has finished with it.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    private bool _done;

    internal SceneLoadOperation(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>The scene being loaded.</summary>
    public Scene Scene { get; }

    /// <summary>Whether the scene was built and its objects created.</summary>
    public bool IsLoaded { get; internal set; }

    /// <inheritdoc />
    public bool IsDone
    {
        get
        {
            // Once done, a later load's steps do not make it undone.
            _done = _done || (IsLoaded && Scenes.LoadStepsReady());
            return _done;
        }
    }

    internal int RequestedFrame { get; set; }
}

/// <summary>Loads scenes: immediate loads take effect at the end of the frame, asynchronous ones a frame later (a build given in steps over the frames after that).</summary>
public static class Scenes
{
    private static Scene? _pendingImmediate;
    private static readonly List<SceneLoadOperation> PendingAsync = new();
    private static readonly List<Func<bool>> LoadSteps = new();
    // An asynchronous load whose build may go on over several frames, and the build's steps left.
    private static SceneLoadOperation? _building;
    private static IEnumerator? _buildSteps;
    private static bool _inBuild;

    /// <summary>The loaded scene, or null before the first load.</summary>
    public static Scene? Active { get; private set; }

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public static event Action<Scene>? Loaded;

    internal static void Reset()
    {
        _pendingImmediate = null;
        PendingAsync.Clear();
        _building = null;
        _buildSteps = null;
        _inBuild = false;
        Active = null;
    }

    /// <summary>Whether a scene's builder (or one of its steps) is running.</summary>
    internal static bool InBuild => _inBuild;

    /// <summary>Whether the scene being built goes on over several frames (an asynchronous load's build).</summary>
    public static bool BuildingInSteps => _building is not null;

    /// <summary>
    /// Runs a scene builder's work given as steps (each <c>yield return</c> ends one). In an
    /// asynchronous load, one step runs a frame, so the frames keep coming while the scene is made;
    /// what the steps make stays out of the scene until the last one has run, then enters as if made
    /// in one go. A step that brings objects to life (a copy of a template) lets the scene in at
    /// that point, and the steps left then run in the same frame. Anywhere else (an immediate load,
    /// a builder called directly) every step runs now.
    /// </summary>
    public static void BuildInSteps(IEnumerator steps)
    {
        if (_inBuild && _building is not null && _buildSteps is null)
        {
            _buildSteps = steps;
            return;
        }
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>
    /// Adds a check that must report true before an asynchronous load counts as done: a host's
    /// own work on the new scene, such as the renderer merging and uploading its scenery while
    /// the loading panel stays up. Without steps a load is done once the scene is in.
    /// </summary>
    public static void AddLoadStep(Func<bool> isReady) => LoadSteps.Add(isReady);

    /// <summary>Removes a check added by <see cref="AddLoadStep"/>.</summary>
    public static void RemoveLoadStep(Func<bool> isReady) => LoadSteps.Remove(isReady);

    /// <summary>Whether every load step reports ready; a step that throws counts as ready, with one log line.</summary>
    internal static bool LoadStepsReady()
    {
        for (int i = 0; i < LoadSteps.Count; i++)
        {
            try
            {
                if (!LoadSteps[i]())
                {
                    return false;
                }
            }
            catch (Exception e)
            {
                Log.Error($"A scene load step failed and was skipped: {e.GetType().Name}: {e.Message}");
                LoadSteps.RemoveAt(i--);
            }
        }
        return true;
    }

    /// <summary>Loads the scene named <paramref name="name"/> at the end of the frame.</summary>
    public static void Load(string name)
    {
        var s = SceneList.ByName(name);
        if (s is null)
        {
            Log.Error($"Scene {name} is not in the build.");
            return;
        }
        _pendingImmediate = s;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at the end of the frame.</summary>
    public static void Load(int buildIndex)
    {
        var s = SceneList.ByIndex(buildIndex);
        if (s is null)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        _pendingImmediate = s;
    }

    /// <summary>Starts loading the scene named <paramref name="name"/>; null when there is none.</summary>
    public static SceneLoadOperation? LoadAsync(string name)
    {
        var s = SceneList.ByName(name);
        if (s is null)
        {
            Log.Error($"Scene {name} is not in the build.");
            return null;
        }
        return Queue(s);
    }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>; null when there is none.</summary>
    public static SceneLoadOperation? LoadAsync(int buildIndex)
    {
        var s = SceneList.ByIndex(buildIndex);
        if (s is null)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return null;
        }
        return Queue(s);
    }

    private static SceneLoadOperation Queue(Scene s)
    {
        var op = new SceneLoadOperation(s) { RequestedFrame = Time.FrameCount };
        PendingAsync.Add(op);
        return op;
    }

    /// <summary>Replaces the loaded scene at once (start-up and tests; game code uses <see cref="Load(string)"/>).</summary>
    public static void LoadNow(string name)
    {
        var s = SceneList.ByName(name) ?? throw new ArgumentException($"Scene {name} is not in the build.", nameof(name));
        Replace(s);
    }

    /// <summary>Replaces the loaded scene at once by build index.</summary>
    public static void LoadNow(int buildIndex)
    {
        var s = SceneList.ByIndex(buildIndex) ?? throw new ArgumentException($"No scene at build index {buildIndex}.", nameof(buildIndex));
        Replace(s);
    }

    /// <summary>Runs pending loads; called by the host at the end of every frame.</summary>
    internal static void ProcessPending()
    {
        if (_building is not null && _pendingImmediate is null)
        {
            // The build under way takes its next step; other loads wait for it.
            Advance(all: false);
            return;
        }
        if (_pendingImmediate is not null)
        {
            var s = _pendingImmediate;
            _pendingImmediate = null;
            Replace(s);
        }
        if (PendingAsync.Count > 0)
        {
            // An asynchronous load completes at the end of the frame after the one that asked for it.
            for (int i = 0; i < PendingAsync.Count; i++)
            {
                var op = PendingAsync[i];
                if (op.RequestedFrame < Time.FrameCount)
                {
                    PendingAsync.RemoveAt(i);
                    Replace(op.Scene, op);
                    break;
                }
            }
        }
    }

    // Unloads the scene and builds s: at once, or (an asynchronous load whose builder gives steps)
    // its first step now and one more at the end of each frame until the last.
    private static void Replace(Scene s, SceneLoadOperation? load = null)
    {
        // A build under way is finished first: its scene goes as a whole.
        if (_building is not null)
        {
            Advance(all: true);
        }
        SceneGraph.ProcessDestroys();
        SceneGraph.UnloadScene();
        EngineSystems.SceneUnloaded();
        Active = s;
        _building = load;
        if (load is not null)
        {
            SceneGraph.Hold();
        }
        _inBuild = true;
        try
        {
            s.Build();
        }
        catch (Exception e)
        {
            BuildFailed(s, e);
        }
        finally
        {
            _inBuild = false;
        }
        if (_buildSteps is not null)
        {
            Advance(all: false);
        }
        else
        {
            Complete();
        }
    }

    // Runs the build's next step (or every one left); after the last the scene is complete.
    private static void Advance(bool all)
    {
        bool more;
        do
        {
            _inBuild = true;
            try
            {
                more = _buildSteps?.MoveNext() ?? false;
            }
            catch (Exception e)
            {
                BuildFailed(Active, e);
                more = false;
            }
            finally
            {
                _inBuild = false;
            }
            // Once the scene's objects are in (the build brought them to life), no frame may come
            // before it is complete.
            all |= !SceneGraph.Holding;
        }
        while (more && all);
        if (!more)
        {
            Complete();
        }
    }

    // Lets the built scene's objects in, runs their creation hooks and reports the scene loaded.
    private static void Complete()
    {
        var load = _building;
        _building = null;
        _buildSteps = null;
        SceneGraph.Release();
        SceneGraph.FlushCreations();
        EngineSystems.SceneLoaded();
        if (Active is { } s)
        {
            Loaded?.Invoke(s);
        }
        if (load is not null)
        {
            load.IsLoaded = true;
        }
    }

    private static void BuildFailed(Scene? s, Exception e) =>
        Log.Error($"Scene {s?.Name} failed to build: {e.GetType().Name}: {e.Message}");
}
