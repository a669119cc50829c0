using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Collects the far-away cards of one chunk's trees into one mesh (any thread; uploaded later
/// with <see cref="GpuMesh.Upload"/>). A card is a stack of trapezoids hugging the tree's
/// outline, so few pixels around it are shaded only to be thrown away. Its corners carry what the
/// card shader needs to turn it to the camera: the tree's foot as the position, the corner's
/// offset in the tree's own metres as the first texture coordinates, where the corner falls in
/// the atlas cell as the second, and the tree's scale, heading and atlas row as the normal.
/// </summary>
internal sealed class ImpostorCards
{
    private readonly List<float> _positions = new();
    private readonly List<float> _offsets = new();
    private readonly List<float> _cells = new();
    private readonly List<float> _instances = new();
    private readonly List<byte> _colors = new();
    private readonly List<ushort> _indices = new();
    private readonly List<RL.Mesh> _parts = new();
    private readonly List<MeshPiece> _pieces = new();
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);
    // The piece being collected: its first face in the current part and the box of its cards.
    private int _pieceStart;
    private Vector3 _pieceMin = new(float.MaxValue);
    private Vector3 _pieceMax = new(float.MinValue);

    /// <summary>Corners of one card.</summary>
    public const int VerticesPerCard = 2 * (ImpostorShape.Slabs + 1);

    /// <summary>Cards added so far.</summary>
    public int Count { get; private set; }

    /// <summary>How far from its trunk the widest tree added so far reaches, in metres.</summary>
    public float Reach { get; private set; }

    /// <summary>How far above or below its foot the tallest tree added so far reaches, in metres.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Cards made of every <paramref name="rowStep"/>th row of their shapes' outlines (1: all),
    /// each trapezoid as wide as the rows it spans reach, so fewer faces still hold the whole tree.
    /// </summary>
    public ImpostorCards(int rowStep = 1)
    {
        _rowStep = Math.Clamp(rowStep, 1, ImpostorShape.Slabs);
    }

    private readonly int _rowStep;

    /// <summary>Adds the card of one tree of <paramref name="shape"/>, placed by <paramref name="world"/> and tinted.</summary>
    public void Add(ImpostorShape shape, in Matrix4x4 world, Color tint)
    {
        var foot = world.Translation;
        float scale = new Vector3(world.M21, world.M22, world.M23).Length();
        // Heading of the tree: where its own +Z points, measured from +Z towards +X.
        float heading = MathF.Atan2(world.M31, world.M33);
        if (_positions.Count / 3 + VerticesPerCard > ushort.MaxValue)
        {
            FlushPart();
        }
        int first = _positions.Count / 3;
        // A texel and a half of margin, so the filtered edge of the picture is not cut off.
        float margin = shape.Radius * 3f / ImpostorAtlas.InnerWidth;
        float rise = (shape.Top - shape.Bottom) * 2f / ImpostorAtlas.InnerHeight;
        int rows = 0;
        for (int row = 0; row <= ImpostorShape.Slabs; row = NextRow(row))
        {
            rows++;
            float y = shape.RowHeight(row) + (row == ImpostorShape.Slabs ? rise : 0f);
            float half = HalfWidth(shape, row) + margin;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * half;
                _positions.Add(foot.X);
                _positions.Add(foot.Y);
                _positions.Add(foot.Z);
                _offsets.Add(x);
                _offsets.Add(y);
                _cells.Add(ImpostorAtlas.CellU(shape, x));
                _cells.Add(ImpostorAtlas.CellV(shape, y));
                _instances.Add(scale);
                _instances.Add(heading);
                _instances.Add(shape.Slot);
                _colors.Add(Color.ToByte(tint.R));
                _colors.Add(Color.ToByte(tint.G));
                _colors.Add(Color.ToByte(tint.B));
                _colors.Add(255);
            }
        }
        for (int row = 0; row < rows - 1; row++)
        {
            int a = first + row * 2;
            // Left and right corners of this row, then of the row above.
            _indices.Add((ushort)a);
            _indices.Add((ushort)(a + 1));
            _indices.Add((ushort)(a + 3));
            _indices.Add((ushort)a);
            _indices.Add((ushort)(a + 3));
            _indices.Add((ushort)(a + 2));
        }
        var reach = new Vector3(shape.Radius * scale, 0f, shape.Radius * scale);
        Reach = MathF.Max(Reach, reach.X);
        Height = MathF.Max(Height, MathF.Max(MathF.Abs(shape.Top), MathF.Abs(shape.Bottom)) * scale);
        var low = foot + new Vector3(-reach.X, shape.Bottom * scale, -reach.Z);
        var high = foot + new Vector3(reach.X, shape.Top * scale, reach.Z);
        _min = Vector3.Min(_min, low);
        _max = Vector3.Max(_max, high);
        _pieceMin = Vector3.Min(_pieceMin, low);
        _pieceMax = Vector3.Max(_pieceMax, high);
        Count++;
    }

    // The next row kept after `row`; the top row is always kept.
    private int NextRow(int row) => row == ImpostorShape.Slabs ? row + 1 : Math.Min(row + _rowStep, ImpostorShape.Slabs);

    // A kept row's half-width: the widest of the outline's rows between it and the kept rows either side.
    private float HalfWidth(ImpostorShape shape, int row)
    {
        float half = 0f;
        for (int r = Math.Max(0, row - _rowStep + 1); r <= Math.Min(ImpostorShape.Slabs, row + _rowStep - 1); r++)
        {
            half = MathF.Max(half, shape.RowHalfWidths[r]);
        }
        return half;
    }

    /// <summary>Ends the piece of cards added since the last mark (see <see cref="GpuMesh.Pieces"/>).</summary>
    public void MarkPiece()
    {
        int end = _indices.Count / 3;
        if (end > _pieceStart)
        {
            _pieces.Add(new MeshPiece(_parts.Count, _pieceStart, end - _pieceStart, _pieceMin, _pieceMax));
        }
        _pieceStart = end;
        _pieceMin = new Vector3(float.MaxValue);
        _pieceMax = new Vector3(float.MinValue);
    }

    /// <summary>The cards as a mesh not yet on the GPU.</summary>
    public GpuMesh Finish()
    {
        FlushPart();
        return new GpuMesh(_parts.ToArray(), _min, _max, 0, uploaded: false) { Pieces = _pieces.Count > 1 ? _pieces.ToArray() : null };
    }

    /// <summary>Moves the corners so far into a raylib mesh of their own (16-bit indices).</summary>
    private unsafe void FlushPart()
    {
        int vc = _positions.Count / 3;
        if (vc == 0)
        {
            return;
        }
        // A piece that goes on past a full part goes on in the next one as another piece.
        var (min, max) = (_pieceMin, _pieceMax);
        MarkPiece();
        (_pieceMin, _pieceMax, _pieceStart) = (min, max, 0);
        var m = new RL.Mesh { VertexCount = vc, TriangleCount = _indices.Count / 3 };
        m.Vertices = Copy(_positions);
        m.TexCoords = Copy(_offsets);
        m.TexCoords2 = Copy(_cells);
        m.Normals = Copy(_instances);
        m.Colors = (byte*)RL.Raylib.MemAlloc((uint)_colors.Count);
        for (int i = 0; i < _colors.Count; i++)
        {
            m.Colors[i] = _colors[i];
        }
        m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort)));
        for (int i = 0; i < _indices.Count; i++)
        {
            m.Indices[i] = _indices[i];
        }
        _parts.Add(m);
        _positions.Clear();
        _offsets.Clear();
        _cells.Clear();
        _instances.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private static unsafe float* Copy(List<float> values)
    {
        var p = (float*)RL.Raylib.MemAlloc((uint)(values.Count * sizeof(float)));
        for (int i = 0; i < values.Count; i++)
        {
            p[i] = values[i];
        }
        return p;
    }
}
