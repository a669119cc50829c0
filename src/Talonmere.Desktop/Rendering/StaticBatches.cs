using System.Numerics;
using System.Runtime.CompilerServices;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>One merged piece of static scenery: everything of one layer, texture and lighting mode in one chunk.</summary>
internal sealed class StaticBatch
{
    public required GpuMesh Mesh { get; init; }

    public required int Layer { get; init; }

    public required Texture2D? Texture { get; init; }

    public required bool Unlit { get; init; }

    /// <summary>See-through (water, glass): drawn after the opaque world, far to near, without writing depth.</summary>
    public bool Translucent { get; init; }

    /// <summary>A coarser copy for far away, or null.</summary>
    public GpuMesh? Lod { get; init; }

    /// <summary>A coarser copy still, for the far distance, or null.</summary>
    public GpuMesh? FarLod { get; init; }

    /// <summary>
    /// The copy to draw at <paramref name="distanceSquared"/> from the camera: full, coarse or
    /// coarsest; nothing for trees the card renderer takes over (<see cref="HandOverSquared"/>).
    /// </summary>
    public GpuMesh MeshAt(float distanceSquared)
    {
        if (Cards is not null && distanceSquared > HandOverSquared)
        {
            return Nothing;
        }
        if (Ground)
        {
            return GroundLod.CopyAt(this, distanceSquared);
        }
        float far = StaticBatches.FarLodDistance * (Band?.Scale ?? 1f);
        if (FarLod is not null && distanceSquared > far * far)
        {
            return FarLod;
        }
        return TreeMeshAt(distanceSquared);
    }

    /// <summary>
    /// The full or the coarse copy, by distance (<see cref="StaticBatches.LodDistance"/>, stretched
    /// with the band's scale, so a scope's zoom keeps what it magnifies fine).
    /// </summary>
    public GpuMesh TreeMeshAt(float distanceSquared)
    {
        float d = StaticBatches.LodDistance * (Band?.Scale ?? 1f);
        return Lod is not null && distanceSquared > d * d ? Lod : Mesh;
    }

    private static readonly GpuMesh Nothing = new([], Vector3.Zero, Vector3.Zero, 0, uploaded: true);

    /// <summary>The far-away cards of the chunk's trees, or null (a chunk of other scenery).</summary>
    public GpuMesh? Cards { get; init; }

    /// <summary>The same cards with half the rows, for the far distance (see <see cref="ImpostorRenderer.CoarseCardsFrom"/>), or null.</summary>
    public GpuMesh? FarCards { get; init; }

    /// <summary>Trees with a card in <see cref="Cards"/>.</summary>
    public int CardCount { get; init; }

    /// <summary>How far from its trunk the widest of the chunk's trees reaches, in metres.</summary>
    public float TreeReach { get; init; }

    /// <summary>How far above or below its foot the tallest of the chunk's trees reaches, in metres.</summary>
    public float TreeHeight { get; init; }

    /// <summary>Where the card band lies, shared by the batches of one merge.</summary>
    public ImpostorBand? Band { get; init; }

    /// <summary>
    /// Squared distance of the chunk's nearest point beyond which some of it may lie in the card
    /// band; from there on <see cref="ImpostorRenderer"/> draws the chunk's trees.
    /// </summary>
    public float HandOverSquared
    {
        get
        {
            float d = (Band?.ScaledStart ?? float.PositiveInfinity) - Vector3.Distance(Min, Max);
            return d <= 0f ? 0f : d * d;
        }
    }

    /// <summary>A chunk of the ground, whose coarse copies come from its grid (see <see cref="GroundLod"/>).</summary>
    public bool Ground { get; init; }

    /// <summary>Small scenery (grass, pebbles) that is left out beyond <see cref="StaticBatches.DetailDistance"/>.</summary>
    public bool Detail { get; init; }

    public Vector3 Min { get; init; }

    public Vector3 Max { get; init; }

    /// <summary>Frees every copy of the batch.</summary>
    public void Free()
    {
        Mesh.Dispose();
        Lod?.Dispose();
        FarLod?.Dispose();
        Cards?.Dispose();
        FarCards?.Dispose();
    }
}

/// <summary>
/// Static scenery merged into world-space meshes per square chunk of the ground, uploaded once
/// after a scene load and culled per chunk.
/// </summary>
internal sealed partial class StaticBatches : IDisposable
{
    /// <summary>Side of a chunk in metres.</summary>
    public const float ChunkSize = 32f;

    /// <summary>Scenery smaller than this (bounding box diagonal, metres) counts as detail.</summary>
    public const float DetailSize = 1.5f;

    /// <summary>Detail is not drawn further away than this.</summary>
    public const float DetailDistance = 90f;

    /// <summary>Beyond this distance chunks are drawn from their coarse copy.</summary>
    public const float LodDistance = 70f;

    /// <summary>Grid size of the coarse copies: at the distance they are used a cell is about three pixels at 720p.</summary>
    public const float LodCell = 0.7f;

    /// <summary>Beyond this distance chunks are drawn from their coarsest copy.</summary>
    public const float FarLodDistance = 150f;

    /// <summary>Grid size of the coarsest copies: about three pixels at 720p where they start, less in the fog beyond.</summary>
    public const float FarLodCell = 1.3f;

    /// <summary>
    /// Pieces a side each chunk's faces are sorted into, so a chunk the view takes in only in part
    /// is drawn only in part (see <see cref="GpuMesh.Pieces"/>).
    /// </summary>
    public const int PiecesPerSide = 4;

    /// <summary>Chunks of more faces than this get coarse copies; smaller ones would save little.</summary>
    private const int CoarseCopiesFrom = 200;

    /// <summary>
    /// Where trees change from meshes to cards: from the start of the band (metres from the camera)
    /// the card takes over more and more of each tree's pixels, all of them from its end. A band
    /// from infinity keeps every tree a mesh.
    /// </summary>
    public (float Start, float End) CardBand
    {
        get => (_band.Start, _band.End);
        set => (_band.Start, _band.End) = value;
    }

    public const float DefaultCardStart = 80f, DefaultCardEnd = 95f;

    /// <summary>Stretches the card band for a camera's field of view (see <see cref="ImpostorBand.Scale"/>).</summary>
    public float CardBandScale
    {
        get => _band.Scale;
        set => _band.Scale = value;
    }

    private readonly ImpostorBand _band = new() { Start = DefaultCardStart, End = DefaultCardEnd };

    private readonly List<StaticBatch> _batches = new();
    private readonly HashSet<MeshRenderer> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _bakedList = new();
    private readonly HashSet<MeshRenderer> _unstable = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Number of renderers merged.</summary>
    public int BakedRenderers => _baked.Count;

    /// <summary>The terrain whose mesh was merged, if any.</summary>
    public Terrain? BakedTerrain { get; private set; }

    public bool Contains(MeshRenderer r) => _baked.Contains(r);

    private readonly record struct Key(int X, int Z, int Layer, Texture2D? Texture, bool Unlit, bool Detail, bool Translucent, bool Trees = false, bool Ground = false);

    /// <summary>A source's share of a group: a whole mesh, or some of its triangles.</summary>
    private sealed class Job
    {
        public required Mesh Mesh;
        public Matrix4x4 World;
        public Color Tint;
        public float Sway;
        public List<int>? Triangles;
    }

    private sealed class Group
    {
        public readonly List<Job> Jobs = new();
        public Job? Open;
        public int Source = -1;
        public GpuMesh? Gpu;
        public GpuMesh? Lod;
        public GpuMesh? FarLod;
        public GpuMesh? Cards;
        public GpuMesh? FarCards;
        public int CardCount;
        public float TreeReach;
        public float TreeHeight;
        public GroundChunk? Ground;
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>Frees what was built (uploaded or not).</summary>
        public void Free()
        {
            Gpu?.Dispose();
            Lod?.Dispose();
            FarLod?.Dispose();
            Cards?.Dispose();
            FarCards?.Dispose();
        }

        /// <summary>Builds the merged mesh and its far copy in main memory (any thread).</summary>
        public void Build(Key key)
        {
            // Trees' corners carry where each tree stands, so the fading pass can leave out the ones past the band.
            var b = new GpuMeshBuilder(deferUpload: true) { PlacementAsUv = key.Trees, TrackPieces = true };
            var pieces = ByPiece(key);
            foreach (var piece in pieces)
            {
                foreach (var (job, triangles) in piece)
                {
                    AddJob(b, job, triangles);
                }
                b.MarkPiece();
            }
            Min = b.BoundsMin;
            Max = b.BoundsMax;
            Gpu = b.Finish(0);
            if (Ground is not null)
            {
                Lod = Ground.Build(copy: 0);
                FarLod = Ground.Build(copy: 1);
                return;
            }
            if (key.Trees)
            {
                BuildTrees(b, pieces);
                return;
            }
            if (!key.Detail && !key.Translucent && Gpu.TriangleCount > CoarseCopiesFrom)
            {
                Lod = b.Simplify(Gpu, LodCell, 0.75f);
                // The coarsest copy only where it saves a quarter again on the copy it follows.
                FarLod = b.Simplify(Gpu, FarLodCell, 0.75f * (Lod ?? Gpu).TriangleCount / Gpu.TriangleCount);
            }
        }

        /// <summary>
        /// The jobs by piece of the chunk (<see cref="PiecesPerSide"/> a side, row by row): whole
        /// meshes by the middle of their box, the triangles of cut ones each by its own middle, so
        /// the chunk's faces come in pieces a view can take or leave.
        /// </summary>
        private List<(Job Job, List<int>? Triangles)>[] ByPiece(Key key)
        {
            var pieces = new List<(Job Job, List<int>? Triangles)>[PiecesPerSide * PiecesPerSide];
            for (int i = 0; i < pieces.Length; i++)
            {
                pieces[i] = new();
            }
            foreach (var job in Jobs)
            {
                if (job.Triangles is null)
                {
                    WorldBounds(job.Mesh.BoundsMin, job.Mesh.BoundsMax, job.World, out var min, out var max);
                    pieces[PieceOf(key.X, key.Z, (min + max) * 0.5f)].Add((job, null));
                    continue;
                }
                var byPiece = new List<int>?[pieces.Length];
                var idx = job.Mesh.Indices;
                var pos = job.Mesh.Positions;
                foreach (int t in job.Triangles)
                {
                    var middle = Vector3.Transform((pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f, job.World);
                    int piece = PieceOf(key.X, key.Z, middle);
                    if (byPiece[piece] is not { } list)
                    {
                        byPiece[piece] = list = new List<int>();
                        pieces[piece].Add((job, list));
                    }
                    list.Add(t);
                }
            }
            return pieces;
        }

        private static void AddJob(GpuMeshBuilder b, Job job, List<int>? triangles)
        {
            b.BeginSource(job.Mesh, job.World, job.Tint, job.Sway);
            if (triangles is null)
            {
                b.AddAll();
                return;
            }
            var idx = job.Mesh.Indices;
            foreach (int t in triangles)
            {
                b.AddTriangle(idx[t], idx[t + 1], idx[t + 2]);
            }
        }

        /// <summary>
        /// Trees: the coarse copy for the middle distance, and the cards that stand in for the
        /// coarsest copy from the card band on.
        /// </summary>
        private void BuildTrees(GpuMeshBuilder b, List<(Job Job, List<int>? Triangles)>[] pieces)
        {
            if (Gpu!.TriangleCount > CoarseCopiesFrom)
            {
                Lod = b.Simplify(Gpu, LodCell, 0.75f);
            }
            var cards = new ImpostorCards();
            var farCards = new ImpostorCards(rowStep: 2);
            foreach (var piece in pieces)
            {
                foreach (var (job, _) in piece)
                {
                    if (ImpostorSpecies.ShapeOf(job.Mesh) is { } shape)
                    {
                        cards.Add(shape, job.World, job.Tint);
                        farCards.Add(shape, job.World, job.Tint);
                    }
                }
                cards.MarkPiece();
                farCards.MarkPiece();
            }
            Cards = cards.Finish();
            FarCards = farCards.Finish();
            CardCount = cards.Count;
            TreeReach = cards.Reach;
            TreeHeight = cards.Height;
        }
    }

    private static bool HasRendererFor(Terrain t)
    {
        foreach (var c in t.SceneObject.Components)
        {
            if (c is MeshRenderer r && ReferenceEquals(r.Mesh, t.Mesh))
            {
                return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(Dictionary<Key, Group> groups, Mesh mesh, Matrix4x4 world, Color tint, float sway, int layer, Texture2D? tex, bool unlit, int source)
    {
        if (mesh.Version == 0 && mesh.Positions.Length > 0)
        {
            mesh.MarkChanged();
        }
        WorldBounds(mesh.BoundsMin, mesh.BoundsMax, world, out var min, out var max);
        var ext = max - min;
        if (ext.X <= ChunkSize && ext.Z <= ChunkSize)
        {
            var c = (min + max) * 0.5f;
            bool detail = ext.Length() < DetailSize;
            bool tree = !detail && ImpostorSpecies.IsTree(mesh, world, tint, sway, tex, unlit);
            var g = GroupFor(groups, new Key(Cell(c.X), Cell(c.Z), layer, tex, unlit, detail, IsTranslucent(mesh, tint), tree));
            g.Jobs.Add(new Job { Mesh = mesh, World = world, Tint = tint, Sway = sway });
            g.Source = source;
            g.Open = null;
            return;
        }
        // Large meshes (the ground, long fences) are cut up by triangle so each chunk culls on its own.
        bool translucent = IsTranslucent(mesh, tint);
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], cc = idx[i + 2];
            if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)cc >= (uint)pos.Length)
            {
                continue;
            }
            var centroid = Vector3.Transform((pos[a] + pos[b] + pos[cc]) / 3f, world);
            var g = GroupFor(groups, new Key(Cell(centroid.X), Cell(centroid.Z), layer, tex, unlit, false, translucent));
            if (g.Source != source || g.Open is null)
            {
                g.Open = new Job { Mesh = mesh, World = world, Tint = tint, Sway = sway, Triangles = new List<int>() };
                g.Jobs.Add(g.Open);
                g.Source = source;
            }
            g.Open.Triangles!.Add(i);
        }
    }

    /// <summary>Whether a mesh drawn with <paramref name="tint"/> lets the world behind show through.</summary>
    public static bool IsTranslucent(Mesh mesh, Color tint)
    {
        if (tint.A < 0.995f)
        {
            return true;
        }
        var colours = mesh.Colors;
        for (int i = 0; i < colours.Length; i++)
        {
            if (colours[i].A < 0.995f)
            {
                return true;
            }
        }
        return false;
    }

    private static Group GroupFor(Dictionary<Key, Group> groups, Key key)
    {
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group();
            groups[key] = g;
        }
        return g;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / ChunkSize);

    /// <summary>The piece of chunk (<paramref name="chunkX"/>, <paramref name="chunkZ"/>) that <paramref name="p"/> lies over, row by row (points just outside the chunk go to its edge).</summary>
    internal static int PieceOf(int chunkX, int chunkZ, Vector3 p)
    {
        const float side = ChunkSize / PiecesPerSide;
        int x = Math.Clamp((int)MathF.Floor((p.X - chunkX * ChunkSize) / side), 0, PiecesPerSide - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - chunkZ * ChunkSize) / side), 0, PiecesPerSide - 1);
        return z * PiecesPerSide + x;
    }

    /// <summary>World box of a local box under <paramref name="m"/>.</summary>
    public static void WorldBounds(Vector3 lmin, Vector3 lmax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        var centre = Vector3.Transform((lmin + lmax) * 0.5f, m);
        var half = (lmax - lmin) * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        min = centre - e;
        max = centre + e;
    }

    /// <summary>
    /// Whether merged scenery was switched off, disabled or destroyed since the merge. Such
    /// renderers are left out of later merges and drawn on their own, so scenery that comes and
    /// goes costs one more merge, not one per change.
    /// </summary>
    public bool CheckChanged()
    {
        bool changed = false;
        for (int i = 0; i < _bakedList.Count; i++)
        {
            var r = _bakedList[i];
            if (!r.IsAlive || !r.Enabled || !r.SceneObject.ActiveInHierarchy)
            {
                _unstable.Add(r);
                changed = true;
            }
        }
        if (BakedTerrain is { } t && (!t.IsAlive || !t.SceneObject.ActiveInHierarchy))
        {
            changed = true;
        }
        return changed;
    }

    /// <summary>Forgets the merge and which renderers came and went (a new scene).</summary>
    public void Reset()
    {
        Clear();
        _unstable.Clear();
    }

    /// <summary>Forgets the merged scenery (and a merge under way): it is drawn piece by piece until the next merge.</summary>
    public void Clear()
    {
        Abandon();
        foreach (var b in _batches)
        {
            b.Free();
        }
        _batches.Clear();
        _baked.Clear();
        _bakedList.Clear();
        BakedTerrain = null;
    }

    public void Dispose() => Reset();
}
