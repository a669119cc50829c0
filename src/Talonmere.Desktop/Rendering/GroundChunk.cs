using System.Numerics;
using System.Runtime.CompilerServices;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// One chunk of the ground: the blocks of the grid it is made of, and its coarse copies. A coarse
/// copy spans squares of a few cells with corners on the grid's own points; along an edge the chunk
/// shares with another chunk it keeps every grid point, so whatever copy each side draws, the two
/// meet on the same corners and leave no crack. Each coarse face takes the mean colour of the fine
/// faces it stands for, the texture coordinates the fine mesh has at its corners and its own normal.
/// </summary>
internal sealed class GroundChunk
{
    public GroundChunk(GroundGrid grid, GroundChunk?[] owners, Color tint, (int X, int Z) cell)
    {
        Grid = grid;
        _owners = owners;
        _tint = tint;
        Cell = cell;
    }

    public GroundGrid Grid { get; }

    /// <summary>The merge's chunk (square of <see cref="StaticBatches.ChunkSize"/>) the blocks' middles lie in.</summary>
    public (int X, int Z) Cell { get; }

    /// <summary>The chunk's blocks, as z * blocks per side + x.</summary>
    public List<int> Blocks { get; } = new();

    /// <summary>The first indices (in the ground mesh's indices) of the fine faces over the blocks.</summary>
    public List<int> FineFaces { get; } = new();

    /// <summary>The chunk each block of the grid belongs to, shared by the chunks of one ground.</summary>
    private readonly GroundChunk?[] _owners;
    private readonly Color _tint;

    /// <summary>What a copy collects: three corners per face, each with the face's normal and colour.</summary>
    private sealed class Faces
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colours = new();
        public readonly List<Vector2> Uvs = new();
        /// <summary>The square being built; its coarse faces as grid points in <see cref="GroundScratch.Corners"/>.</summary>
        public readonly GroundScratch Squares = new();
        public List<(int X, int Z)> Corners => Squares.Corners;
        public readonly List<Vector4> Sum = new();
        public readonly List<int> Count = new();
    }

    /// <summary>The piece of the chunk (see <see cref="StaticBatches.PiecesPerSide"/>) a block's middle lies over.</summary>
    public int PieceOf(int block) =>
        StaticBatches.PieceOf(Cell.X, Cell.Z, Grid.BlockCentre(block % Grid.Blocks, block / Grid.Blocks));

    /// <summary>Puts the blocks in piece order, so each copy's faces come piece by piece.</summary>
    public void SortBlocksByPiece()
    {
        var sorted = Blocks.OrderBy(PieceOf).ToList();
        Blocks.Clear();
        Blocks.AddRange(sorted);
    }

    /// <summary>
    /// The chunk's coarse copy <paramref name="copy"/> of <see cref="GroundLod.Copies"/>, as a mesh in
    /// world space; with <paramref name="pieceEnds"/>, where each piece's faces end but the last.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh Coarse(int copy, List<int>? pieceEnds = null)
    {
        var faces = new Faces();
        int blocks = Grid.Blocks;
        int piece = -1;
        foreach (int block in Blocks)
        {
            if (pieceEnds is not null && PieceOf(block) is var p && p != piece)
            {
                if (piece >= 0)
                {
                    pieceEnds.Add(faces.Positions.Count / 3);
                }
                piece = p;
            }
            int bx = block % blocks, bz = block / blocks;
            int step = Grid.StepOf(copy, block);
            int x0 = bx * GroundGrid.BlockCells, xEnd = Math.Min(Grid.Cells, x0 + GroundGrid.BlockCells);
            int z0 = bz * GroundGrid.BlockCells, zEnd = Math.Min(Grid.Cells, z0 + GroundGrid.BlockCells);
            if (step == 1)
            {
                CopyFine(faces, x0, z0, xEnd, zEnd);
                continue;
            }
            var shared = GroundSides.None;
            shared |= Meets(copy, step, bx, bz - 1) ? GroundSides.Low : GroundSides.None;
            shared |= Meets(copy, step, bx + 1, bz) ? GroundSides.Right : GroundSides.None;
            shared |= Meets(copy, step, bx, bz + 1) ? GroundSides.High : GroundSides.None;
            shared |= Meets(copy, step, bx - 1, bz) ? GroundSides.Left : GroundSides.None;
            for (int z = z0; z < zEnd; z += step)
            {
                for (int x = x0; x < xEnd; x += step)
                {
                    int x1 = Math.Min(x + step, xEnd), z1 = Math.Min(z + step, zEnd);
                    var fine = GroundSides.None;
                    fine |= z == z0 ? shared & GroundSides.Low : GroundSides.None;
                    fine |= x1 == xEnd ? shared & GroundSides.Right : GroundSides.None;
                    fine |= z1 == zEnd ? shared & GroundSides.High : GroundSides.None;
                    fine |= x == x0 ? shared & GroundSides.Left : GroundSides.None;
                    AddSquare(faces, x, z, x1, z1, fine);
                }
            }
        }
        return new Mesh("Ground coarse")
        {
            Positions = faces.Positions.ToArray(),
            Normals = faces.Normals.ToArray(),
            Colors = faces.Colours.ToArray(),
            UVs = faces.Uvs.ToArray(),
            Indices = Enumerable.Range(0, faces.Positions.Count).ToArray(),
        };
    }

    /// <summary>
    /// Whether the side towards block (<paramref name="bx"/>, <paramref name="bz"/>) keeps every
    /// grid point: the block is ground of another chunk (drawn from any of its copies), or of this
    /// one with faces of another size in this copy.
    /// </summary>
    private bool Meets(int copy, int step, int bx, int bz)
    {
        int blocks = Grid.Blocks;
        if (bx < 0 || bz < 0 || bx >= blocks || bz >= blocks || _owners[bz * blocks + bx] is not { } other)
        {
            return false;
        }
        return !ReferenceEquals(other, this) || Grid.StepOf(copy, bz * blocks + bx) != step;
    }

    /// <summary>
    /// The faces over the square from grid point (x0, z0) to (x1, z1): two, or with sides in
    /// <paramref name="fine"/> (which keep every grid point) a fan from a corner or its middle; a
    /// square too narrow for a fan keeps its fine faces.
    /// </summary>
    private void AddSquare(Faces f, int x0, int z0, int x1, int z1, GroundSides fine)
    {
        if (!GroundSquares.Faces(Grid, f.Squares, x0, z0, x1, z1, fine))
        {
            CopyFine(f, x0, z0, x1, z1);
            return;
        }
        ColourAndEmit(f, x0, z0, x1, z1);
    }

    /// <summary>
    /// Gives each coarse face of the square the mean colour of the fine faces whose middles lie in
    /// it (the nearest fine face for a sliver holding none) and adds the faces.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ColourAndEmit(Faces f, int x0, int z0, int x1, int z1)
    {
        int count = f.Corners.Count / 3;
        f.Sum.Clear();
        f.Count.Clear();
        for (int i = 0; i < count; i++)
        {
            f.Sum.Add(Vector4.Zero);
            f.Count.Add(0);
        }
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                foreach (int face in Grid.FacesOf(x, z))
                {
                    int k = Containing(f, FineMiddle(face));
                    if (k >= 0)
                    {
                        f.Sum[k] += Grid.FaceColour(face);
                        f.Count[k]++;
                    }
                }
            }
        }
        for (int i = 0; i < count; i++)
        {
            var a = f.Corners[i * 3];
            var b = f.Corners[i * 3 + 1];
            var c = f.Corners[i * 3 + 2];
            var colour = f.Count[i] > 0 ? f.Sum[i] / f.Count[i] : Grid.FaceColour(NearestFine(x0, z0, x1, z1, new Vector2(a.X + b.X + c.X, a.Z + b.Z + c.Z) / 3f));
            Emit(f, Grid.Corner(a.X, a.Z), Grid.Corner(b.X, b.Z), Grid.Corner(c.X, c.Z), Grid.UvAt(a.X, a.Z), Grid.UvAt(b.X, b.Z), Grid.UvAt(c.X, c.Z), colour);
        }
    }

    /// <summary>The middle of a fine face in grid units.</summary>
    private Vector2 FineMiddle(int face)
    {
        var idx = Grid.Mesh.Indices;
        var pos = Grid.Mesh.Positions;
        var m = (pos[idx[face * 3]] + pos[idx[face * 3 + 1]] + pos[idx[face * 3 + 2]]) / (3f * Grid.CellSize);
        return new Vector2(m.X, m.Z);
    }

    /// <summary>The coarse face of the square that holds <paramref name="p"/>, or -1.</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Containing(Faces f, Vector2 p)
    {
        for (int i = 0; i < f.Corners.Count / 3; i++)
        {
            if (GroundSquares.Weights(p, f.Corners[i * 3], f.Corners[i * 3 + 1], f.Corners[i * 3 + 2]) is not null)
            {
                return i;
            }
        }
        return -1;
    }

    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NearestFine(int x0, int z0, int x1, int z1, Vector2 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                foreach (int face in Grid.FacesOf(x, z))
                {
                    float d = Vector2.DistanceSquared(FineMiddle(face), p);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = face;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The fine faces over the square, as they are (a block kept fine, or a square too narrow to fan).</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyFine(Faces f, int x0, int z0, int x1, int z1)
    {
        var idx = Grid.Mesh.Indices;
        var pos = Grid.Mesh.Positions;
        var uvs = Grid.Mesh.UVs.Length == pos.Length ? Grid.Mesh.UVs : null;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                foreach (int face in Grid.FacesOf(x, z))
                {
                    int a = idx[face * 3], b = idx[face * 3 + 1], c = idx[face * 3 + 2];
                    Emit(f, pos[a], pos[b], pos[c], uvs?[a] ?? default, uvs?[b] ?? default, uvs?[c] ?? default, Grid.FaceColour(face));
                }
            }
        }
    }

    /// <summary>
    /// Adds one face from corners in the ground's own space: placed in the world as the fine mesh
    /// is (so shared corners match to the bit), turned so its front faces the way the fine faces'
    /// fronts do, with its own normal.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(Faces f, Vector3 la, Vector3 lb, Vector3 lc, Vector2 ua, Vector2 ub, Vector2 uc, Vector4 colour)
    {
        var world = Grid.World;
        var a = Vector3.Transform(la, world);
        var b = Vector3.Transform(lb, world);
        var c = Vector3.Transform(lc, world);
        var n = Vector3.Cross(c - a, b - a);
        if (n.Y * Grid.UpSign < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY * Grid.UpSign;
        var col = new Color(colour.X, colour.Y, colour.Z, colour.W);
        GroundSquares.Add(f.Positions, a, b, c);
        GroundSquares.Add(f.Normals, n, n, n);
        GroundSquares.Add(f.Colours, col, col, col);
        GroundSquares.Add(f.Uvs, ua, ub, uc);
    }

    /// <summary>Builds coarse copy <paramref name="copy"/> for the GPU (any thread; uploaded later on the drawing thread).</summary>
    public GpuMesh Build(int copy)
    {
        var ends = new List<int>();
        var mesh = Coarse(copy, ends);
        ends.Add(mesh.Indices.Length / 3);
        var b = new GpuMeshBuilder(deferUpload: true) { TrackPieces = true };
        b.BeginSource(mesh, Matrix4x4.Identity, _tint, 0f);
        var idx = mesh.Indices;
        int face = 0;
        foreach (int end in ends)
        {
            for (; face < end; face++)
            {
                b.AddTriangle(idx[face * 3], idx[face * 3 + 1], idx[face * 3 + 2]);
            }
            b.MarkPiece();
        }
        return b.Finish(0);
    }
}
