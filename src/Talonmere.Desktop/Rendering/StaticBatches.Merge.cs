using System.Collections.Concurrent;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The merge itself: the scene's static renderers are read on the drawing thread, sorted into
/// chunk groups and built on worker threads (or here and now), and the built chunks uploaded on
/// the drawing thread a few per frame as the workers finish them. A failure anywhere is one log
/// line; the scenery is then drawn piece by piece.
/// </summary>
internal sealed partial class StaticBatches
{
    /// <summary>One piece of scenery to merge, read from the scene on the drawing thread.</summary>
    private readonly record struct Source(Mesh Mesh, Matrix4x4 World, Color Tint, float Sway, int Layer, Texture2D? Texture, bool Unlit);

    /// <summary>A merge under way: the chunks are built on worker threads and uploaded here, as they come, a few per frame.</summary>
    private sealed class Merge
    {
        public required Task<KeyValuePair<Key, Group>[]> Grouping;
        public KeyValuePair<Key, Group>[]? Groups;
        /// <summary>Groups whose meshes are built, in the order the workers finished them.</summary>
        public readonly ConcurrentQueue<int> Built = new();
        /// <summary>Per group: whether it was taken from <see cref="Built"/> (uploaded or let go).</summary>
        public bool[] Taken = [];
        /// <summary>The uploaded batches with their group's place, put in group order once all are in.</summary>
        public readonly List<(int Group, StaticBatch Batch)> Uploaded = new();
        public Task? Building;
        public int Next;
        public long Started;
        public bool Background;
        /// <summary>The first error of a worker, or null.</summary>
        public Exception? Error;
    }

    private Merge? _merge;

    /// <summary>Milliseconds the last complete merge took, from its start to its last upload.</summary>
    public double LastMergeMs { get; private set; }

    /// <summary>Whether a merge is still being built or uploaded: the scenery is not complete yet.</summary>
    public bool Pending => _merge is not null;

    /// <summary>Merges every active static renderer (and the terrain's mesh) of the scene before returning.</summary>
    public void Bake()
    {
        Begin(inBackground: false);
        while (_merge is not null)
        {
            Advance(double.PositiveInfinity);
        }
    }

    /// <summary>
    /// Starts merging every active static renderer (and the terrain's mesh) of the scene. The
    /// scene is read here, on the drawing thread; the cutting into chunks and the building of
    /// each chunk's copies run on worker threads when <paramref name="inBackground"/>, and
    /// <see cref="Advance"/> uploads the finished chunks.
    /// </summary>
    public void Begin(bool inBackground)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Clear();
        try
        {
            var sources = CollectSources();
            var ground = GroundLod.Enabled ? GroundSource.Of(Terrain.Active) : null;
            _merge = new Merge
            {
                Grouping = inBackground ? Task.Run(() => Sort(sources, ground)) : Now(() => Sort(sources, ground)),
                Started = started,
                Background = inBackground,
            };
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Runs <paramref name="work"/> here and now, its result or failure as a finished task.</summary>
    private static Task<T> Now<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>
    /// Uploads the chunks that are built, in order, until <paramref name="budgetMs"/> has passed
    /// (at least one chunk when one is ready). True once the merge is complete or none runs. A
    /// failed merge leaves the scenery to be drawn piece by piece.
    /// </summary>
    public bool Advance(double budgetMs)
    {
        var merge = _merge;
        if (merge is null)
        {
            return true;
        }
        if (merge.Groups is null)
        {
            if (!merge.Grouping.IsCompleted)
            {
                return false;
            }
            if (!merge.Grouping.IsCompletedSuccessfully)
            {
                return Fail(merge.Grouping.Exception?.InnerException ?? merge.Grouping.Exception);
            }
            StartBuilding(merge);
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var groups = merge.Groups!;
        while (merge.Next < groups.Length && merge.Built.TryDequeue(out int i))
        {
            if (Volatile.Read(ref merge.Error) is { } error)
            {
                return Fail(error);
            }
            merge.Taken[i] = true;
            merge.Next++;
            try
            {
                if (Upload(groups[i].Key, groups[i].Value) is { } batch)
                {
                    merge.Uploaded.Add((i, batch));
                }
            }
            catch (Exception e)
            {
                return Fail(e);
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMs)
            {
                break;
            }
        }
        if (Volatile.Read(ref merge.Error) is { } failed)
        {
            return Fail(failed);
        }
        if (merge.Next < groups.Length)
        {
            return false;
        }
        // The batches in the order of their groups, as a merge within one frame lists them.
        merge.Uploaded.Sort(static (a, b) => a.Group.CompareTo(b.Group));
        foreach (var (_, batch) in merge.Uploaded)
        {
            _batches.Add(batch);
        }
        _merge = null;
        LastMergeMs = System.Diagnostics.Stopwatch.GetElapsedTime(merge.Started).TotalMilliseconds;
        Log.Info($"Merged {_baked.Count} static renderers into {_batches.Count} chunks in {LastMergeMs:0} ms.");
        return true;
    }

    /// <summary>The scene's static renderers and terrain as they stand now (drawing thread).</summary>
    private List<Source> CollectSources()
    {
        var sources = new List<Source>();
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer r && r.IsStatic && r.Enabled && !r.IsRemoved && r.Mesh is { } mesh &&
                mesh.Indices.Length >= 3 && r.SceneObject.ActiveInHierarchy && !_unstable.Contains(r))
            {
                sources.Add(Prepared(new Source(mesh, r.Transform.LocalToWorld, r.Tint, r.WindSway, r.SceneObject.Layer, r.Texture, r.Unlit)));
                _baked.Add(r);
                _bakedList.Add(r);
            }
        }
        var terrain = Terrain.Active;
        if (terrain is { Mesh: { } tm } && tm.Indices.Length >= 3 && !HasRendererFor(terrain))
        {
            sources.Add(Prepared(new Source(tm, terrain.Transform.LocalToWorld, Color.White, 0f, terrain.SceneObject.Layer, null, false)));
            BakedTerrain = terrain;
        }
        return sources;
    }

    /// <summary>A mesh never marked changed gets its first version here, so the workers only read it.</summary>
    private static Source Prepared(Source s)
    {
        if (s.Mesh.Version == 0 && s.Mesh.Positions.Length > 0)
        {
            s.Mesh.MarkChanged();
        }
        return s;
    }

    /// <summary>Sorts the sources into chunk groups (any thread).</summary>
    private static KeyValuePair<Key, Group>[] Sort(List<Source> sources, GroundSource? ground)
    {
        var groups = new Dictionary<Key, Group>();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (ground is { } g && ReferenceEquals(s.Mesh, g.Mesh) && AddGround(groups, s, i, g))
            {
                // One renderer of the ground takes the grid's chunks; any other draws it as a plain mesh.
                ground = null;
                continue;
            }
            Add(groups, s.Mesh, s.World, s.Tint, s.Sway, s.Layer, s.Texture, s.Unlit, i);
        }
        return groups.ToArray();
    }

    /// <summary>Builds every group's meshes on all cores, marking each one as it is done.</summary>
    private static void StartBuilding(Merge merge)
    {
        var groups = merge.Grouping.Result;
        merge.Taken = new bool[groups.Length];
        var order = LargestFirst(groups);
        // Handed out one at a time, largest first, so no worker is left with a run of large chunks at the end.
        void BuildAll() => Parallel.ForEach(Partitioner.Create(order, loadBalance: true), i =>
        {
            try
            {
                groups[i].Value.Build(groups[i].Key);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref merge.Error, e, null);
            }
            finally
            {
                merge.Built.Enqueue(i);
            }
        });
        if (merge.Background)
        {
            merge.Building = Task.Run(BuildAll);
        }
        else
        {
            BuildAll();
            merge.Building = Task.CompletedTask;
        }
        merge.Groups = groups;
    }

    /// <summary>The groups' places, the ones with the most triangles to take first.</summary>
    private static int[] LargestFirst(KeyValuePair<Key, Group>[] groups)
    {
        var order = new int[groups.Length];
        var triangles = new long[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            order[i] = i;
            foreach (var job in groups[i].Value.Jobs)
            {
                // Ranked from the larger first, so the larger come first after the sort.
                triangles[i] -= job.Triangles?.Count ?? job.Mesh.Indices.Length / 3;
            }
        }
        Array.Sort(triangles, order);
        return order;
    }

    /// <summary>Sends one built group to the GPU as a batch; an empty one is let go (null).</summary>
    private StaticBatch? Upload(Key key, Group g)
    {
        var gpu = g.Gpu!;
        if (gpu.Parts.Length == 0)
        {
            g.Free();
            return null;
        }
        gpu.Upload();
        gpu.ReleaseCpuCopies();
        g.Lod?.Upload();
        g.Lod?.ReleaseCpuCopies();
        g.FarLod?.Upload();
        g.FarLod?.ReleaseCpuCopies();
        g.Cards?.Upload();
        g.Cards?.ReleaseCpuCopies();
        g.FarCards?.Upload();
        g.FarCards?.ReleaseCpuCopies();
        // Swaying tops move a little outside the merged bounds.
        var pad = new Vector3(1f);
        return new StaticBatch
        {
            Mesh = gpu, Lod = g.Lod, FarLod = g.FarLod, Cards = g.Cards, FarCards = g.FarCards, CardCount = g.CardCount, TreeReach = g.TreeReach, TreeHeight = g.TreeHeight, Band = _band, Layer = key.Layer, Texture = key.Texture, Unlit = key.Unlit, Detail = key.Detail, Translucent = key.Translucent, Ground = key.Ground, Min = g.Min - pad, Max = g.Max + pad,
        };
    }

    /// <summary>Gives up on a merge: one log line, and the scenery is drawn piece by piece (slower, still right).</summary>
    private bool Fail(Exception? e)
    {
        Log.Error($"Merging the static scenery failed: {e?.GetType().Name}: {e?.Message}");
        Clear();
        return true;
    }

    /// <summary>Lets a merge that is no longer wanted go: what it built is freed once its workers are done.</summary>
    private void Abandon()
    {
        var merge = _merge;
        _merge = null;
        if (merge is null)
        {
            return;
        }
        foreach (var (_, b) in merge.Uploaded)
        {
            b.Free();
        }
        merge.Uploaded.Clear();
        var work = merge.Building ?? (Task)merge.Grouping;
        work.ContinueWith(_ => FreeUnsent(merge), TaskScheduler.Default);
    }

    /// <summary>Frees the main-memory copies of the groups that were never uploaded (any thread).</summary>
    private static void FreeUnsent(Merge merge)
    {
        var groups = merge.Groups ?? (merge.Grouping.IsCompletedSuccessfully ? merge.Grouping.Result : null);
        if (groups is null || merge.Building is null)
        {
            return;
        }
        for (int i = 0; i < groups.Length; i++)
        {
            if (merge.Taken[i])
            {
                continue;
            }
            groups[i].Value.Free();
        }
    }
}
