using System.Runtime.CompilerServices;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Rewrites a flat-shaded mesh part, where every face has corners of its own, so that faces
/// meeting at a corner share it. The lit programs take a face's normal and colour from its last
/// corner (the provoking vertex) without blending them, so each face needs one corner of its own
/// that carries them, and its other two can be anyone's: a closed low-poly mesh then has about
/// one corner per face instead of three. A software rasteriser shades every corner it is sent on
/// the drawing thread, which makes this the larger part of a frame's cost.
/// A face whose corners differ in colour (a blend across the face) keeps that blend: its corners
/// must all carry their own colours, and its normal is marked twice as long so the fragment
/// shader knows to blend (<see cref="BlendMark"/>). Faces are lit flat with their last corner's
/// normal, which is every face's own normal in the game's flat-shaded meshes.
/// </summary>
internal static class SharedCorners
{
    /// <summary>A face's normal is this long when its colour is blended from its corners.</summary>
    public const float BlendMark = 2f;

    /// <summary>Whether a face's normal (its last corner's) is marked as blending its corners' colours.</summary>
    public static bool IsBlended(System.Numerics.Vector3 normal) => normal.LengthSquared() > 2f;

    // Working arrays of the thread (merges build chunks one after another on each worker).
    [ThreadStatic]
    private static Buffers? t_buffers;

    /// <summary>The rewritten part: arrays valid until the thread's next call.</summary>
    public readonly ref struct Result
    {
        public Result(Buffers b, int vertices, int indices)
        {
            Positions = new ReadOnlySpan<float>(b.Positions, 0, vertices * 3);
            Normals = new ReadOnlySpan<float>(b.Normals, 0, vertices * 3);
            Uvs = new ReadOnlySpan<float>(b.Uvs, 0, vertices * 2);
            Uv2 = new ReadOnlySpan<float>(b.Uv2, 0, vertices * 2);
            Colors = new ReadOnlySpan<uint>(b.Colors, 0, vertices);
            Indices = new ReadOnlySpan<ushort>(b.Indices, 0, indices);
        }

        public ReadOnlySpan<float> Positions { get; }
        public ReadOnlySpan<float> Normals { get; }
        public ReadOnlySpan<float> Uvs { get; }
        public ReadOnlySpan<float> Uv2 { get; }
        public ReadOnlySpan<uint> Colors { get; }
        public ReadOnlySpan<ushort> Indices { get; }

        public int VertexCount => Positions.Length / 3;
    }

    /// <summary>
    /// The shared form of a part given by its corners' arrays (colours as packed RGBA) and its
    /// triangles. Every face is shaded flat with the normal of its last corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Result Share(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs,
        ReadOnlySpan<float> uv2, ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        var b = t_buffers ??= new Buffers();
        b.Begin(positions.Length / 3, indices.Length);
        var s = new Sharer(b, positions, normals, uvs, uv2, colors);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            s.AddFace(indices[t], indices[t + 1], indices[t + 2], t);
        }
        return new Result(b, b.Count, indices.Length - indices.Length % 3);
    }

    /// <summary>The growing shared part and the table that finds a corner by where it is.</summary>
    internal sealed class Buffers
    {
        public float[] Positions = Array.Empty<float>();
        public float[] Normals = Array.Empty<float>();
        public float[] Uvs = Array.Empty<float>();
        public float[] Uv2 = Array.Empty<float>();
        public uint[] Colors = Array.Empty<uint>();
        public ushort[] Indices = Array.Empty<ushort>();

        // Per shared corner: the next one at the same place, and whether a face took it as its last.
        public int[] Next = Array.Empty<int>();
        public bool[] Provokes = Array.Empty<bool>();

        // Open addressing by place: the first shared corner there (-1: none).
        public int[] Table = Array.Empty<int>();
        public int Mask;
        public int Count;

        public void Begin(int vertices, int indices)
        {
            // A part never gains corners: each face adds at most its own three.
            int most = Math.Max(vertices, indices);
            if (Positions.Length < most * 3)
            {
                Positions = new float[most * 3];
                Normals = new float[most * 3];
                Uvs = new float[most * 2];
                Uv2 = new float[most * 2];
                Colors = new uint[most];
                Next = new int[most];
                Provokes = new bool[most];
            }
            if (Indices.Length < indices)
            {
                Indices = new ushort[indices];
            }
            int size = 16;
            while (size < most * 2)
            {
                size *= 2;
            }
            if (Table.Length < size)
            {
                Table = new int[size];
            }
            Mask = size - 1;
            Array.Fill(Table, -1, 0, size);
            Count = 0;
        }
    }

    private ref struct Sharer
    {
        private readonly Buffers _b;
        private readonly ReadOnlySpan<float> _pos, _nrm, _uv, _uv2;
        private readonly ReadOnlySpan<uint> _col;

        public Sharer(Buffers b, ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs,
            ReadOnlySpan<float> uv2, ReadOnlySpan<uint> colors)
        {
            _b = b;
            _pos = positions;
            _nrm = normals;
            _uv = uvs;
            _uv2 = uv2;
            _col = colors;
        }

        /// <summary>
        /// Adds the face of source corners a, b, c at <paramref name="at"/> in the indices, turned
        /// (its winding kept) so that the corner carrying its normal and colour comes last.
        /// </summary>
        public void AddFace(int a, int b, int c, int at)
        {
            bool blended = _col[a] != _col[b] || _col[b] != _col[c];
            float mark = blended ? BlendMark : 1f;
            float nx = _nrm[c * 3] * mark, ny = _nrm[c * 3 + 1] * mark, nz = _nrm[c * 3 + 2] * mark;
            // The last corner where one at its place already carries this face's normal and colour
            // (or carries none yet); else a new corner of the face's own at c.
            int pc = Provoking(c, nx, ny, nz), pa = -1, pb = -1;
            int turn = 0;
            if (pc < 0 && (pa = Provoking(a, nx, ny, nz)) >= 0)
            {
                turn = 1;
            }
            else if (pc < 0 && (pb = Provoking(b, nx, ny, nz)) >= 0)
            {
                turn = 2;
            }
            else if (pc < 0)
            {
                pc = Add(c);
            }
            int last = turn == 0 ? pc : turn == 1 ? pa : pb;
            ref bool provokes = ref _b.Provokes[last];
            if (!provokes)
            {
                provokes = true;
                _b.Normals[last * 3] = nx;
                _b.Normals[last * 3 + 1] = ny;
                _b.Normals[last * 3 + 2] = nz;
            }
            // The other two need only be at the right place (with their own colour, if blended).
            var idx = _b.Indices;
            switch (turn)
            {
                case 0:
                    idx[at] = (ushort)Other(a, blended);
                    idx[at + 1] = (ushort)Other(b, blended);
                    idx[at + 2] = (ushort)last;
                    break;
                case 1:
                    idx[at] = (ushort)Other(b, blended);
                    idx[at + 1] = (ushort)Other(c, blended);
                    idx[at + 2] = (ushort)last;
                    break;
                default:
                    idx[at] = (ushort)Other(c, blended);
                    idx[at + 1] = (ushort)Other(a, blended);
                    idx[at + 2] = (ushort)last;
                    break;
            }
        }

        // A shared corner at source corner v's place and colour that carries (nx, ny, nz) as a
        // face's last corner, or that no face has taken yet; -1 if none.
        private int Provoking(int v, float nx, float ny, float nz)
        {
            var b = _b;
            uint colour = _col[v];
            for (int s = b.Table[Slot(v)]; s >= 0; s = b.Next[s])
            {
                if (!SamePlace(s, v) || b.Colors[s] != colour)
                {
                    continue;
                }
                if (!b.Provokes[s] || (b.Normals[s * 3] == nx && b.Normals[s * 3 + 1] == ny && b.Normals[s * 3 + 2] == nz))
                {
                    return s;
                }
            }
            return -1;
        }

        // A shared corner at source corner v's place (and of its colour, for a blended face).
        private int Other(int v, bool ownColour)
        {
            var b = _b;
            uint colour = _col[v];
            for (int s = b.Table[Slot(v)]; s >= 0; s = b.Next[s])
            {
                if (SamePlace(s, v) && (!ownColour || b.Colors[s] == colour))
                {
                    return s;
                }
            }
            return Add(v);
        }

        private int Add(int v)
        {
            var b = _b;
            int s = b.Count++;
            b.Positions[s * 3] = _pos[v * 3];
            b.Positions[s * 3 + 1] = _pos[v * 3 + 1];
            b.Positions[s * 3 + 2] = _pos[v * 3 + 2];
            b.Uvs[s * 2] = _uv[v * 2];
            b.Uvs[s * 2 + 1] = _uv[v * 2 + 1];
            b.Uv2[s * 2] = _uv2[v * 2];
            b.Uv2[s * 2 + 1] = _uv2[v * 2 + 1];
            b.Colors[s] = _col[v];
            b.Provokes[s] = false;
            b.Normals[s * 3] = _nrm[v * 3];
            b.Normals[s * 3 + 1] = _nrm[v * 3 + 1];
            b.Normals[s * 3 + 2] = _nrm[v * 3 + 2];
            ref int head = ref b.Table[Slot(v)];
            b.Next[s] = head;
            head = s;
            return s;
        }

        // Same position and texture coordinates (both sets) as source corner v.
        private bool SamePlace(int s, int v)
        {
            var b = _b;
            return b.Positions[s * 3] == _pos[v * 3] && b.Positions[s * 3 + 1] == _pos[v * 3 + 1] && b.Positions[s * 3 + 2] == _pos[v * 3 + 2]
                && b.Uvs[s * 2] == _uv[v * 2] && b.Uvs[s * 2 + 1] == _uv[v * 2 + 1]
                && b.Uv2[s * 2] == _uv2[v * 2] && b.Uv2[s * 2 + 1] == _uv2[v * 2 + 1];
        }

        private int Slot(int v)
        {
            uint h = BitConverter.SingleToUInt32Bits(_pos[v * 3]) * 0x9E3779B1u;
            h = (h ^ (h >> 15) ^ BitConverter.SingleToUInt32Bits(_pos[v * 3 + 1])) * 0x85EBCA77u;
            h = (h ^ (h >> 13) ^ BitConverter.SingleToUInt32Bits(_pos[v * 3 + 2])) * 0xC2B2AE3Du;
            h ^= BitConverter.SingleToUInt32Bits(_uv[v * 2]) * 31u + BitConverter.SingleToUInt32Bits(_uv2[v * 2]);
            return (int)((h ^ (h >> 16)) & (uint)_b.Mask);
        }
    }
}
