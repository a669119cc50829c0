using System.Numerics;
using System.Runtime.CompilerServices;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The ground drawn coarser with distance, from its own grid: beyond <see cref="MiddleDistance"/>
/// a chunk of ground is drawn from every <see cref="MiddleStep"/>th grid point, beyond
/// <see cref="FarDistance"/> from every <see cref="FarStep"/>th, in each block of the grid whose
/// coarser faces keep within the copy's tolerance of the ground (elsewhere, on crests, in gullies
/// and on rough slopes, a finer step is kept, down to the fine faces). The distances hold for a 60
/// degree view and stretch with the card band's scale, so a zoomed scope keeps the ground it
/// magnifies fine.
/// </summary>
internal static class GroundLod
{
    /// <summary>Whether merges give the ground its coarse copies (off: the ground is cut and thinned like other scenery).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Beyond this distance (metres to the chunk's nearest point) the ground is drawn from <see cref="MiddleStep"/>.</summary>
    public const float MiddleDistance = 70f;

    /// <summary>Beyond this distance the ground is drawn from <see cref="FarStep"/>.</summary>
    public const float FarDistance = 150f;

    /// <summary>Grid cells per side of a face of the middle copy.</summary>
    public const int MiddleStep = 2;

    /// <summary>Grid cells per side of a face of the far copy; also the side of the blocks the ground's chunks are made of.</summary>
    public const int FarStep = GroundGrid.BlockCells;

    /// <summary>
    /// How far (metres, up or down) a coarse face may leave the grid points it stands over: about
    /// four pixels at 720 lines where the copy starts (a pixel d metres away in a 60 degree view is
    /// d / 623 metres) and fewer farther on: the scenery's own coarse copies allow about as much.
    /// </summary>
    public const float MiddleTolerance = 0.5f, FarTolerance = 1f;

    /// <summary>The copies a chunk of ground has besides the fine one, nearest first.</summary>
    public static readonly IReadOnlyList<(int Step, float Tolerance)> Copies = [(MiddleStep, MiddleTolerance), (FarStep, FarTolerance)];

    /// <summary>The copy of a chunk of ground to draw at <paramref name="distanceSquared"/> from the camera.</summary>
    public static GpuMesh CopyAt(StaticBatch batch, float distanceSquared)
    {
        float scale = batch.Band?.Scale ?? 1f;
        float d = distanceSquared / (scale * scale);
        if (batch.FarLod is { } far && d > FarDistance * FarDistance)
        {
            return far;
        }
        return batch.Lod is { } middle && d > MiddleDistance * MiddleDistance ? middle : batch.Mesh;
    }
}

/// <summary>The terrain a merge draws the ground from: its mesh and the grid the mesh was built on.</summary>
internal readonly record struct GroundSource(Mesh Mesh, int Resolution, float CellSize)
{
    /// <summary>The active terrain's ground, or null (drawing thread).</summary>
    public static GroundSource? Of(Terrain? terrain) =>
        terrain is { Mesh: { } mesh } t && t.Resolution >= 2 && t.CellSize > 0f ? new GroundSource(mesh, t.Resolution, t.CellSize) : null;
}

/// <summary>
/// The ground's mesh read against its grid: which grid cell each triangle covers, the mesh's
/// corner and texture coordinates at each grid point and each face's colour. The ground is cut into
/// chunks by square blocks of <see cref="BlockCells"/> cells, so every copy of a chunk covers the
/// same blocks. Built once per merge; the workers building the chunks read it and weigh each
/// block's coarse steps as they first need them.
/// </summary>
internal sealed class GroundGrid
{
    /// <summary>Cells per side of a block, the unit the ground's chunks are made of.</summary>
    public const int BlockCells = 4;

    private const float OnGrid = 1e-3f;

    private GroundGrid(Mesh mesh, int cells, float cellSize, in Matrix4x4 world)
    {
        Mesh = mesh;
        Cells = cells;
        CellSize = cellSize;
        World = world;
        int points = (cells + 1) * (cells + 1);
        _corner = new Vector3[points];
        _uv = new Vector2[points];
        _cellStart = new int[cells * cells + 1];
        _faceColour = new Vector4[mesh.Indices.Length / 3];
        _steps = new byte[GroundLod.Copies.Count][];
        for (int c = 0; c < _steps.Length; c++)
        {
            _steps[c] = new byte[Blocks * Blocks];
        }
        // Fronts up the way the fine faces have them, as they are drawn (a mirroring placement turns them over).
        _mirrored = world.GetDeterminant() < 0f;
    }

    public Mesh Mesh { get; }

    /// <summary>Cells per side of the grid.</summary>
    public int Cells { get; }

    public float CellSize { get; }

    /// <summary>Where the ground's own space lies in the world.</summary>
    public Matrix4x4 World { get; }

    /// <summary>Blocks per side (the last row and column may be cut short by the grid's edge).</summary>
    public int Blocks => (Cells + BlockCells - 1) / BlockCells;

    private readonly Vector3[] _corner;
    private readonly Vector2[] _uv;
    private readonly int[] _cellStart;
    private int[] _cellTriangles = [];
    private readonly Vector4[] _faceColour;
    private readonly bool _mirrored;
    private float _upSign = 1f;
    private readonly byte[][] _steps;

    /// <summary>
    /// Reads <paramref name="source"/>'s mesh against its grid; null when the mesh is not the grid's
    /// faces (a corner off the grid points, a face over more than one cell, a cell not covered once).
    /// </summary>
    public static GroundGrid? Read(GroundSource source, in Matrix4x4 world)
    {
        var mesh = source.Mesh;
        int cells = source.Resolution - 1;
        if (cells < BlockCells || mesh.Indices.Length < 3 || mesh.Normals.Length != mesh.Positions.Length && mesh.Normals.Length != 0)
        {
            return null;
        }
        var grid = new GroundGrid(mesh, cells, source.CellSize, world);
        var cellOf = new int[mesh.Indices.Length / 3];
        if (!grid.ReadFaces(cellOf))
        {
            return null;
        }
        grid.Index(cellOf);
        return grid;
    }

    /// <summary>Finds each face's cell, colour and corners; false when a face does not lie on the grid.</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReadFaces(int[] cellOf)
    {
        var pos = Mesh.Positions;
        var idx = Mesh.Indices;
        var colours = Mesh.Colors.Length == pos.Length ? Mesh.Colors : null;
        var uvs = Mesh.UVs.Length == pos.Length ? Mesh.UVs : null;
        var known = new bool[_corner.Length];
        var area = new float[Cells * Cells];
        bool sideKnown = false;
        for (int t = 0; t < cellOf.Length; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)c >= (uint)pos.Length)
            {
                return false;
            }
            int ga = PointOf(pos[a]), gb = PointOf(pos[b]), gc = PointOf(pos[c]);
            if (ga < 0 || gb < 0 || gc < 0)
            {
                return false;
            }
            int r = Cells + 1;
            int cx = Math.Min(ga % r, Math.Min(gb % r, gc % r)), cz = Math.Min(ga / r, Math.Min(gb / r, gc / r));
            if (Math.Max(ga % r, Math.Max(gb % r, gc % r)) > cx + 1 || Math.Max(ga / r, Math.Max(gb / r, gc / r)) > cz + 1 || cx >= Cells || cz >= Cells)
            {
                return false;
            }
            int cell = cz * Cells + cx;
            cellOf[t] = cell;
            var cross = Vector3.Cross(pos[c] - pos[a], pos[b] - pos[a]);
            area[cell] += MathF.Abs(cross.Y) * 0.5f;
            if (!sideKnown && MathF.Abs(cross.Y) > 1e-6f)
            {
                var wa = Vector3.Transform(pos[a], World);
                var wn = Vector3.Cross(Vector3.Transform(pos[c], World) - wa, Vector3.Transform(pos[b], World) - wa);
                _upSign = (wn.Y < 0f) != _mirrored ? -1f : 1f;
                sideKnown = true;
            }
            _faceColour[t] = colours is null ? Vector4.One : (Vec(colours[a]) + Vec(colours[b]) + Vec(colours[c])) / 3f;
            Remember(ga, a, pos, uvs, known);
            Remember(gb, b, pos, uvs, known);
            Remember(gc, c, pos, uvs, known);
        }
        float cellArea = CellSize * CellSize;
        foreach (float covered in area)
        {
            if (MathF.Abs(covered - cellArea) > cellArea * 1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Lists the faces by cell.</summary>
    private void Index(int[] cellOf)
    {
        foreach (int cell in cellOf)
        {
            _cellStart[cell + 1]++;
        }
        for (int i = 0; i < Cells * Cells; i++)
        {
            _cellStart[i + 1] += _cellStart[i];
        }
        var next = (int[])_cellStart.Clone();
        _cellTriangles = new int[cellOf.Length];
        for (int t = 0; t < cellOf.Length; t++)
        {
            _cellTriangles[next[cellOf[t]]++] = t;
        }
    }

    private void Remember(int point, int vertex, Vector3[] pos, Vector2[]? uvs, bool[] known)
    {
        if (known[point])
        {
            return;
        }
        known[point] = true;
        _corner[point] = pos[vertex];
        _uv[point] = uvs?[vertex] ?? Vector2.Zero;
    }

    /// <summary>The grid point a corner of the mesh stands on, or -1.</summary>
    private int PointOf(Vector3 p)
    {
        float fx = p.X / CellSize, fz = p.Z / CellSize;
        float ix = MathF.Round(fx), iz = MathF.Round(fz);
        if (MathF.Abs(fx - ix) > OnGrid || MathF.Abs(fz - iz) > OnGrid || ix < 0f || iz < 0f || ix > Cells || iz > Cells)
        {
            return -1;
        }
        return (int)iz * (Cells + 1) + (int)ix;
    }

    private static Vector4 Vec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The faces (their first index in the mesh's indices) over cell (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public ReadOnlySpan<int> FacesOf(int x, int z) => _cellTriangles.AsSpan(_cellStart[z * Cells + x], _cellStart[z * Cells + x + 1] - _cellStart[z * Cells + x]);

    /// <summary>The mesh's corner at grid point (<paramref name="x"/>, <paramref name="z"/>), in the ground's own space.</summary>
    public Vector3 Corner(int x, int z) => _corner[z * (Cells + 1) + x];

    public Vector2 UvAt(int x, int z) => _uv[z * (Cells + 1) + x];

    public Vector4 FaceColour(int face) => _faceColour[face];

    /// <summary>+1 when the ground's fronts face up as drawn (Cross(c - a, b - a) upwards), else -1.</summary>
    public float UpSign => _upSign;

    /// <summary>Cells per side of the faces of block <paramref name="block"/> (z * blocks per side + x) in coarse copy <paramref name="copy"/> of <see cref="GroundLod.Copies"/>.</summary>
    /// <remarks>
    /// Weighed the first time it is asked for, by whichever worker builds a chunk that needs it:
    /// the same block always weighs the same, so two workers asking at once store the same step.
    /// </remarks>
    public int StepOf(int copy, int block)
    {
        var steps = _steps[copy];
        int step = Volatile.Read(ref steps[block]);
        if (step == 0)
        {
            step = ChooseStep(copy, block);
            Volatile.Write(ref steps[block], (byte)step);
        }
        return step;
    }

    [ThreadStatic]
    private static GroundScratch? t_scratch;

    /// <summary>The copy's step for the block, or half of it (down to the fine cells) until the block's faces keep within the copy's tolerance of the ground.</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ChooseStep(int copy, int block)
    {
        var scratch = t_scratch ??= new GroundScratch();
        var (step, tolerance) = GroundLod.Copies[copy];
        while (step > 1 && BlockError(block % Blocks, block / Blocks, step, tolerance, scratch) > tolerance)
        {
            step /= 2;
        }
        return step;
    }

    /// <summary>How far the ground's grid points in a block may lie from its faces <paramref name="step"/> cells across, at most (metres).</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float BlockError(int bx, int bz, int step, float enough, GroundScratch scratch)
    {
        int x0 = bx * BlockCells, xEnd = Math.Min(Cells, x0 + BlockCells);
        int z0 = bz * BlockCells, zEnd = Math.Min(Cells, z0 + BlockCells);
        // Heights in the ground's own space, measured in the world's.
        float scale = new Vector3(World.M21, World.M22, World.M23).Length();
        float worst = 0f;
        for (int z = z0; z < zEnd; z += step)
        {
            for (int x = x0; x < xEnd; x += step)
            {
                int x1 = Math.Min(x + step, xEnd), z1 = Math.Min(z + step, zEnd);
                // The sides on the block's outline may keep every grid point, towards another chunk or other faces.
                var open = (z == z0 ? GroundSides.Low : 0) | (x1 == xEnd ? GroundSides.Right : 0) | (z1 == zEnd ? GroundSides.High : 0) | (x == x0 ? GroundSides.Left : 0);
                worst = MathF.Max(worst, GroundSquares.WorstError(this, scratch, x, z, x1, z1, open, enough / scale));
                if (worst * scale > enough)
                {
                    return worst * scale;
                }
            }
        }
        return worst * scale;
    }

    /// <summary>The world point over which block (<paramref name="bx"/>, <paramref name="bz"/>) is centred.</summary>
    public Vector3 BlockCentre(int bx, int bz)
    {
        float x0 = bx * BlockCells, x1 = Math.Min(Cells, x0 + BlockCells);
        float z0 = bz * BlockCells, z1 = Math.Min(Cells, z0 + BlockCells);
        return Vector3.Transform(new Vector3((x0 + x1) * 0.5f * CellSize, 0f, (z0 + z1) * 0.5f * CellSize), World);
    }
}
