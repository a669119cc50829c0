using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU: one or more raylib meshes (16-bit indices, so large meshes are
/// split), with the bounds of the whole.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public GpuMesh(RL.Mesh[] parts, Vector3 min, Vector3 max, int version, bool uploaded)
    {
        Parts = parts;
        BoundsMin = min;
        BoundsMax = max;
        Version = version;
        Uploaded = uploaded;
    }

    /// <summary>Whether the parts are on the GPU yet (built off the drawing thread, they wait for <see cref="Upload"/>).</summary>
    public bool Uploaded { get; private set; }

    /// <summary>Sends the parts to the GPU; on the drawing thread only.</summary>
    public void Upload()
    {
        if (Uploaded)
        {
            return;
        }
        for (int i = 0; i < Parts.Length; i++)
        {
            RL.Raylib.UploadMesh(ref Parts[i], false);
        }
        Uploaded = true;
    }

    public RL.Mesh[] Parts { get; }

    /// <summary>
    /// The mesh's faces by neighbourhood, in drawing order, so a view that takes in only some of
    /// a large mesh draws only those; null when the mesh is one piece.
    /// </summary>
    public MeshPiece[]? Pieces { get; init; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>The source mesh's version this copy was made from.</summary>
    public int Version { get; }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var p in Parts)
            {
                n += p.TriangleCount;
            }
            return n;
        }
    }

    /// <summary>
    /// Frees the copies in main memory once the GPU has the data (the GPU copy stays drawable).
    /// The indices stay: raylib draws indexed only while a mesh still has them.
    /// </summary>
    public unsafe void ReleaseCpuCopies()
    {
        for (int i = 0; i < Parts.Length; i++)
        {
            ref var p = ref Parts[i];
            Free(ref p.Vertices);
            Free(ref p.Normals);
            Free(ref p.TexCoords);
            Free(ref p.TexCoords2);
            if (p.Colors is not null)
            {
                RL.Raylib.MemFree(p.Colors);
                p.Colors = null;
            }
        }
    }

    private static unsafe void Free(ref float* data)
    {
        if (data is not null)
        {
            RL.Raylib.MemFree(data);
            data = null;
        }
    }

    public unsafe void Dispose()
    {
        if (!Uploaded)
        {
            // Never sent: only main memory to give back.
            ReleaseCpuCopies();
            for (int i = 0; i < Parts.Length; i++)
            {
                ref var p = ref Parts[i];
                if (p.Indices is not null)
                {
                    RL.Raylib.MemFree(p.Indices);
                    p.Indices = null;
                }
            }
            return;
        }
        for (int i = 0; i < Parts.Length; i++)
        {
            RL.Raylib.UnloadMesh(Parts[i]);
        }
    }
}

/// <summary>
/// Faces of one neighbourhood of a <see cref="GpuMesh"/>: <paramref name="FaceCount"/> faces from
/// <paramref name="FirstFace"/> on in part <paramref name="Part"/>, inside the box from
/// <paramref name="Min"/> to <paramref name="Max"/>.
/// </summary>
internal readonly record struct MeshPiece(int Part, int FirstFace, int FaceCount, Vector3 Min, Vector3 Max);

/// <summary>
/// Collects triangles (from engine meshes, optionally moved into world space and tinted) into
/// raylib meshes of at most 65535 vertices each. Used when a mesh is first drawn and when static
/// scenery is merged, never per frame.
/// </summary>
internal sealed class GpuMeshBuilder
{
    private const int MaxVertices = 65535;

    /// <summary>A builder that uploads as it goes (drawing thread), or one that leaves it to <see cref="GpuMesh.Upload"/> (any thread).</summary>
    public GpuMeshBuilder(bool deferUpload = false)
    {
        _deferUpload = deferUpload;
    }

    private readonly bool _deferUpload;

    private readonly Grow<float> _positions = new();
    private readonly Grow<float> _normals = new();
    private readonly Grow<float> _uvs = new();
    private readonly Grow<float> _uv2 = new();
    private readonly Grow<byte> _colors = new();
    private readonly Grow<ushort> _indices = new();
    private readonly List<RL.Mesh> _parts = new();
    private readonly List<MeshPiece> _pieces = new();
    // First face of the current part that belongs to the piece being collected.
    private int _pieceStart;

    private int[] _remap = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _generation;

    // Which source corners were emitted, shared by the builders of a thread (they run one after
    // another): a merge builds hundreds of chunks, each from sources of up to the ground's size.
    [ThreadStatic]
    private static int[]? t_remap;
    [ThreadStatic]
    private static int[]? t_stamp;
    [ThreadStatic]
    private static int t_generation;

    private Talonmere.Engine.Mesh? _src;
    private Matrix4x4 _world;
    private Matrix4x4 _normalMatrix;
    private bool _identity;
    private bool _mirrored;
    private Talonmere.Engine.Color _tint;
    private float _sway;
    private float _minY;
    private float _invHeight;
    private float _swayHeightFactor;

    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);

    public int VertexCount => _positions.Count / 3 + _parts.Sum(p => p.VertexCount);

    /// <summary>
    /// Whether each corner's first texture coordinates are its placement's origin (X, Z) instead
    /// of the source's own: untextured pieces (trees) then tell the shader where they stand.
    /// </summary>
    public bool PlacementAsUv { get; set; }

    /// <summary>
    /// Whether faces share the corners they meet at (see <see cref="SharedCorners"/>), or keep three
    /// of their own as collected, every face then marked as blending its corners' colours. The lit
    /// programs draw both alike; programs that blend every attribute need the second.
    /// </summary>
    public bool ShareCorners { get; set; } = ShareByDefault;

    /// <summary>What new builders do (the render benchmark times the scenery without sharing).</summary>
    public static bool ShareByDefault { get; set; } = true;

    /// <summary>
    /// Whether the mesh is collected in pieces (see <see cref="MarkPiece"/> and <see cref="GpuMesh.Pieces"/>);
    /// coarse copies made by <see cref="Simplify"/> keep their source's pieces.
    /// </summary>
    public bool TrackPieces { get; init; }

    public bool IsEmpty => _positions.Count == 0 && _parts.Count == 0;

    /// <summary>Ends the piece collected since the last mark; the faces added next start another.</summary>
    public void MarkPiece()
    {
        if (TrackPieces)
        {
            ClosePiece();
        }
    }

    // The current part's faces since the piece began, with the box of the corners they use.
    private void ClosePiece()
    {
        int end = _indices.Count / 3;
        if (end == _pieceStart)
        {
            return;
        }
        var positions = _positions.Span;
        var indices = _indices.Span;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = _pieceStart * 3; i < end * 3; i++)
        {
            int v = indices[i] * 3;
            var p = new Vector3(positions[v], positions[v + 1], positions[v + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        _pieces.Add(new MeshPiece(_parts.Count, _pieceStart, end - _pieceStart, min, max));
        _pieceStart = end;
    }

    public Vector3 BoundsMin => _min;

    public Vector3 BoundsMax => _max;

    /// <summary>Starts taking triangles from <paramref name="mesh"/>, placed by <paramref name="world"/>.</summary>
    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginSource(Talonmere.Engine.Mesh mesh, in Matrix4x4 world, Talonmere.Engine.Color tint, float sway)
    {
        _src = mesh;
        _world = world;
        _identity = world.IsIdentity;
        // A mirroring placement turns the winding over; corners are then emitted the other way round.
        _mirrored = world.GetDeterminant() < 0f;
        _normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        _tint = tint;
        _sway = sway;
        int n = mesh.Positions.Length;
        if (t_stamp is null || t_stamp.Length < n)
        {
            t_remap = new int[n];
            t_stamp = new int[n];
        }
        _remap = t_remap!;
        _stamp = t_stamp;
        _generation = ++t_generation;
        float minY = float.MaxValue, maxY = float.MinValue;
        if (mesh.Version > 0 && n > 0)
        {
            // Bounds kept since the last change: a large mesh cut into many chunks is not walked once per chunk.
            minY = mesh.BoundsMin.Y;
            maxY = mesh.BoundsMax.Y;
        }
        else
        {
            foreach (var p in mesh.Positions)
            {
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        _minY = minY;
        float h = maxY - minY;
        _invHeight = h > 1e-5f ? 1f / h : 0f;
        float worldHeight = h * new Vector3(world.M21, world.M22, world.M23).Length();
        // Tall things sway further at the top than short ones, but not in proportion.
        _swayHeightFactor = 0.08f + 0.035f * worldHeight;
    }

    /// <summary>Adds every triangle of the current source.</summary>
    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddAll()
    {
        var idx = _src!.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        }
    }

    /// <summary>Adds one triangle of the current source by its vertex indices.</summary>
    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTriangle(int a, int b, int c)
    {
        var src = _src!;
        int n = src.Positions.Length;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            return;
        }
        if (PartFull())
        {
            FlushPart();
        }
        bool flat = src.Normals.Length != n;
        if (flat)
        {
            var pa = src.Positions[a];
            var pb = src.Positions[b];
            var pc = src.Positions[c];
            // A triangle's front is the side its corners run counter-clockwise from: in the
            // left-handed frame, the side Cross(c - a, b - a) points to (as Mesh.RecalculateNormals has it).
            var fn = Vector3.Cross(pc - pa, pb - pa);
            fn = fn.LengthSquared() > 1e-20f ? Vector3.Normalize(fn) : Vector3.UnitY;
            if (_mirrored)
            {
                (b, c) = (c, b);
            }
            _indices.Add((ushort)Emit(a, fn));
            _indices.Add((ushort)Emit(b, fn));
            _indices.Add((ushort)Emit(c, fn));
            return;
        }
        if (_mirrored)
        {
            (b, c) = (c, b);
        }
        _indices.Add((ushort)Shared(a));
        _indices.Add((ushort)Shared(b));
        _indices.Add((ushort)Shared(c));
    }

    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Shared(int v)
    {
        if (_stamp[v] == _generation)
        {
            return _remap[v];
        }
        int i = Emit(v, _src!.Normals[v]);
        _stamp[v] = _generation;
        _remap[v] = i;
        return i;
    }

    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Emit(int v, Vector3 normal)
    {
        var src = _src!;
        var lp = src.Positions[v];
        Vector3 p, nrm;
        if (_identity)
        {
            p = lp;
            nrm = normal;
        }
        else
        {
            p = Vector3.Transform(lp, _world);
            nrm = Vector3.TransformNormal(normal, _normalMatrix);
            float l = nrm.LengthSquared();
            nrm = l > 1e-20f ? nrm / MathF.Sqrt(l) : Vector3.UnitY;
        }
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        int index = _positions.Count / 3;
        _positions.Add(p.X);
        _positions.Add(p.Y);
        _positions.Add(p.Z);
        _normals.Add(nrm.X);
        _normals.Add(nrm.Y);
        _normals.Add(nrm.Z);
        var uv = PlacementAsUv ? new Vector2(_world.M41, _world.M43) : src.UVs.Length == src.Positions.Length ? src.UVs[v] : Vector2.Zero;
        _uvs.Add(uv.X);
        _uvs.Add(uv.Y);
        float h01 = (lp.Y - _minY) * _invHeight;
        _uv2.Add(h01 * _swayHeightFactor);
        _uv2.Add(_sway);
        var col = src.Colors.Length == src.Positions.Length ? src.Colors[v] : Talonmere.Engine.Color.White;
        col *= _tint;
        _colors.Add(Talonmere.Engine.Color.ToByte(col.R));
        _colors.Add(Talonmere.Engine.Color.ToByte(col.G));
        _colors.Add(Talonmere.Engine.Color.ToByte(col.B));
        _colors.Add(Talonmere.Engine.Color.ToByte(col.A));
        return index;
    }

    // Whether one more face could take a part past 16-bit indices: its collected corners, and the
    // corners sharing may need (at most three a face, where collected faces share normals).
    private bool PartFull() => _positions.Count / 3 + 3 > MaxVertices || _indices.Count + 3 > MaxVertices;

    private unsafe void FlushPart()
    {
        if (TrackPieces)
        {
            // A piece that goes on past a full part goes on in the next one as another piece.
            ClosePiece();
            _pieceStart = 0;
        }
        int vc = _positions.Count / 3;
        if (vc == 0 || _indices.Count == 0)
        {
            ClearCurrent();
            return;
        }
        var m = ShareCorners ? SharedPart() : OwnCornersPart();
        if (!_deferUpload)
        {
            RL.Raylib.UploadMesh(ref m, false);
        }
        _parts.Add(m);
        ClearCurrent();
        // Indices already mapped belong to the finished part.
        _generation = ++t_generation;
    }

    // The part as collected: three corners of its own for every face, each face blending them.
    private unsafe RL.Mesh OwnCornersPart()
    {
        var m = NativePart(_positions.Span, _normals.Span, _uvs.Span, _uv2.Span, MemoryMarshal.Cast<byte, uint>(_colors.Span), _indices.Span);
        var normals = new Span<float>(m.Normals, m.VertexCount * 3);
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] *= SharedCorners.BlendMark;
        }
        return m;
    }

    // The part with corners shared between faces (see SharedCorners).
    private unsafe RL.Mesh SharedPart()
    {
        var shared = SharedCorners.Share(_positions.Span, _normals.Span, _uvs.Span, _uv2.Span,
            MemoryMarshal.Cast<byte, uint>(_colors.Span), _indices.Span);
        return NativePart(shared.Positions, shared.Normals, shared.Uvs, shared.Uv2, shared.Colors, shared.Indices);
    }

    private static unsafe RL.Mesh NativePart(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs,
        ReadOnlySpan<float> uv2, ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        var m = new RL.Mesh { VertexCount = positions.Length / 3, TriangleCount = indices.Length / 3 };
        m.Vertices = Native(positions);
        m.Normals = Native(normals);
        m.TexCoords = Native(uvs);
        // Without any sway the attribute is left out; the shader then reads zero for it.
        bool sways = false;
        for (int i = 1; i < uv2.Length && !sways; i += 2)
        {
            sways = uv2[i] > 0f && uv2[i - 1] > 0f;
        }
        m.TexCoords2 = sways ? Native(uv2) : null;
        m.Colors = (byte*)Native(colors);
        m.Indices = Native(indices);
        return m;
    }

    private static unsafe T* Native<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var p = (T*)RL.Raylib.MemAlloc((uint)(data.Length * sizeof(T)));
        data.CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    private void ClearCurrent()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _uv2.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    /// <summary>
    /// A coarse copy of <paramref name="source"/> for drawing far away: every corner is moved to the
    /// centre of its cell of a <paramref name="cell"/>-metre grid, so small faces collapse and are
    /// dropped while the shape stays closed. Null when that saves little.
    /// </summary>
    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe GpuMesh? Simplify(GpuMesh source, float cell, float keepAtMost)
    {
        float inv = 1f / cell;
        // Compared by faces: the copies share corners as the source does, but only once finished.
        int before = source.TriangleCount;
        if (source.Pieces is { } pieces)
        {
            foreach (var piece in pieces)
            {
                SimplifyFaces(source.Parts[piece.Part], piece.FirstFace, piece.FaceCount, inv, cell);
                MarkPiece();
            }
        }
        else
        {
            foreach (var part in source.Parts)
            {
                SimplifyFaces(part, 0, part.TriangleCount, inv, cell);
            }
        }
        int after = _indices.Count / 3;
        foreach (var p in _parts)
        {
            after += p.TriangleCount;
        }
        if (after == 0 || after > before * keepAtMost)
        {
            var discard = Finish(0);
            discard.Dispose();
            return null;
        }
        return Finish(source.Version);
    }

    // Simplify's work on faces [first, first + count) of one part.
    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void SimplifyFaces(in RL.Mesh part, int first, int count, float inv, float cell)
    {
        var v = part.Vertices;
        var n = part.Normals;
        var uv = part.TexCoords;
        var uv2 = part.TexCoords2;
        var col = part.Colors;
        var idx = part.Indices;
        for (int t = first; t < first + count; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            var pa = Snap(v, a, inv, cell);
            var pb = Snap(v, b, inv, cell);
            var pc = Snap(v, c, inv, cell);
            if (pa == pb || pb == pc || pa == pc)
            {
                continue;
            }
            // The front is the side Cross(c - a, b - a) points to; keep it where the original faced.
            var fn = Vector3.Cross(pc - pa, pb - pa);
            if (fn.LengthSquared() < 1e-12f)
            {
                continue;
            }
            fn = Vector3.Normalize(fn);
            // A face's normal and colour are its last corner's (see SharedCorners); only a
            // blended face takes each corner's own colour.
            var on = new Vector3(n[c * 3], n[c * 3 + 1], n[c * 3 + 2]);
            bool blended = SharedCorners.IsBlended(on);
            int face = c;
            if (Vector3.Dot(fn, on) < 0f)
            {
                (pb, pc) = (pc, pb);
                (b, c) = (c, b);
                fn = -fn;
            }
            if (PartFull())
            {
                FlushPart();
            }
            RawVertex(pa, fn, uv, uv2, col, a, blended ? a : face);
            RawVertex(pb, fn, uv, uv2, col, b, blended ? b : face);
            RawVertex(pc, fn, uv, uv2, col, c, blended ? c : face);
        }
    }

    private static unsafe Vector3 Snap(float* v, int i, float inv, float cell) => new(
        (MathF.Floor(v[i * 3] * inv) + 0.5f) * cell,
        (MathF.Floor(v[i * 3 + 1] * inv) + 0.5f) * cell,
        (MathF.Floor(v[i * 3 + 2] * inv) + 0.5f) * cell);

    // Runs once per load over every corner of the scenery: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void RawVertex(Vector3 p, Vector3 n, float* uv, float* uv2, byte* col, int i, int colourOf)
    {
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        _indices.Add((ushort)(_positions.Count / 3));
        _positions.Add(p.X);
        _positions.Add(p.Y);
        _positions.Add(p.Z);
        _normals.Add(n.X);
        _normals.Add(n.Y);
        _normals.Add(n.Z);
        _uvs.Add(uv is null ? 0f : uv[i * 2]);
        _uvs.Add(uv is null ? 0f : uv[i * 2 + 1]);
        _uv2.Add(uv2 is null ? 0f : uv2[i * 2]);
        _uv2.Add(uv2 is null ? 0f : uv2[i * 2 + 1]);
        for (int k = 0; k < 4; k++)
        {
            _colors.Add(col is null ? (byte)255 : col[colourOf * 4 + k]);
        }
    }

    /// <summary>Uploads what was collected and starts afresh.</summary>
    public GpuMesh Finish(int version)
    {
        FlushPart();
        var result = new GpuMesh(_parts.ToArray(), _min, _max, version, uploaded: !_deferUpload)
        {
            Pieces = _pieces.Count > 1 ? _pieces.ToArray() : null,
        };
        _parts.Clear();
        _pieces.Clear();
        // The collected arrays go back to the thread's pool for the next builder.
        _positions.Release();
        _normals.Release();
        _uvs.Release();
        _uv2.Release();
        _colors.Release();
        _indices.Release();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        _src = null;
        return result;
    }
}

/// <summary>
/// A growable array of plain values that copies straight into native memory. Its storage comes
/// from a small pool of the thread's and goes back there on <see cref="Release"/>, so building the
/// chunks of a merge one after another reuses the same few arrays.
/// </summary>
internal sealed class Grow<T>
    where T : unmanaged
{
    private const int FirstSize = 4096;
    private const int PoolSize = 4;

    [ThreadStatic]
    private static List<T[]>? t_pool;

    private T[] _items = Array.Empty<T>();

    public int Count { get; private set; }

    public T this[int i] => _items[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T value)
    {
        if (Count == _items.Length)
        {
            Enlarge();
        }
        _items[Count++] = value;
    }

    public void Clear() => Count = 0;

    /// <summary>Empties the array and gives its storage back to the thread's pool.</summary>
    public void Release()
    {
        Return(_items);
        _items = Array.Empty<T>();
        Count = 0;
    }

    public ReadOnlySpan<T> Span => new(_items, 0, Count);

    private void Enlarge()
    {
        var larger = Rent(Math.Max(FirstSize, _items.Length * 2));
        Array.Copy(_items, larger, Count);
        Return(_items);
        _items = larger;
    }

    /// <summary>The pool's largest array when it holds at least <paramref name="size"/> values, else a new one.</summary>
    private static T[] Rent(int size)
    {
        var pool = t_pool;
        if (pool is not null)
        {
            int best = -1;
            for (int i = 0; i < pool.Count; i++)
            {
                if (pool[i].Length >= size && (best < 0 || pool[i].Length > pool[best].Length))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                var found = pool[best];
                pool.RemoveAt(best);
                return found;
            }
        }
        return new T[size];
    }

    private static void Return(T[] items)
    {
        if (items.Length == 0)
        {
            return;
        }
        var pool = t_pool ??= new List<T[]>(PoolSize);
        if (pool.Count < PoolSize)
        {
            pool.Add(items);
            return;
        }
        // A full pool keeps its larger arrays.
        int smallest = 0;
        for (int i = 1; i < pool.Count; i++)
        {
            smallest = pool[i].Length < pool[smallest].Length ? i : smallest;
        }
        if (pool[smallest].Length < items.Length)
        {
            pool[smallest] = items;
        }
    }
}
