using System.Numerics;
using System.Runtime.CompilerServices;

namespace Talonmere.Desktop.Rendering;

/// <summary>The sides of a square of the ground's grid.</summary>
[Flags]
internal enum GroundSides
{
    None = 0,
    Low = 1,
    Right = 2,
    High = 4,
    Left = 8,
    All = Low | Right | High | Left,
}

/// <summary>Lists a square's cutting works in, reused from square to square (one per thread).</summary>
internal sealed class GroundScratch
{
    /// <summary>The faces chosen, three grid points each.</summary>
    public readonly List<(int X, int Z)> Corners = new();
    public readonly List<(int X, int Z)> Trial = new();
}

/// <summary>
/// How a square of a coarse copy of the ground is cut into faces, with corners on the grid's
/// points, and how far those faces leave the ground.
/// </summary>
internal static class GroundSquares
{
    /// <summary>Points a fan may start from: the four corners (counter-clockwise from (x0, z0)), then the middle.</summary>
    private const int Apexes = 5;

    /// <summary>
    /// The faces over the square from grid point (x0, z0) to (x1, z1), three grid points each, into
    /// the scratch's corners: with no side in <paramref name="fine"/>, two faces along the better
    /// diagonal; else a fan over the square's outline, in which the fine sides keep every grid
    /// point, from the point that leaves the ground least: a corner between two plain sides or
    /// the middle grid point. False when no point fits (the square is then drawn from its fine faces).
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Faces(GroundGrid grid, GroundScratch s, int x0, int z0, int x1, int z1, GroundSides fine)
    {
        if (fine == GroundSides.None)
        {
            Split(grid, s.Corners, x0, z0, x1, z1);
            return true;
        }
        Span<float> errors = stackalloc float[Apexes * 8];
        FanErrors(grid, s, x0, z0, x1, z1, errors);
        int apex = BestApex(errors, fine, x0, z0, x1, z1, out _);
        if (apex < 0)
        {
            return false;
        }
        s.Corners.Clear();
        for (int side = 0; side < 4; side++)
        {
            Sector(s.Corners, apex, side, (fine & (GroundSides)(1 << side)) != 0, x0, z0, x1, z1);
        }
        return true;
    }

    /// <summary>The two faces along the diagonal whose middle lies nearer the ground's.</summary>
    private static void Split(GroundGrid grid, List<(int X, int Z)> corners, int x0, int z0, int x1, int z1)
    {
        corners.Clear();
        if (RisingDiagonal(grid, x0, z0, x1, z1))
        {
            Add(corners, (x0, z0), (x1, z0), (x1, z1));
            Add(corners, (x0, z0), (x1, z1), (x0, z1));
        }
        else
        {
            Add(corners, (x0, z0), (x1, z0), (x0, z1));
            Add(corners, (x1, z0), (x1, z1), (x0, z1));
        }
    }

    /// <summary>
    /// How far each fan leaves the ground over each side's share of the square, with the side plain
    /// and fine: errors[apex * 8 + side * 2 + (fine ? 1 : 0)]. A fan's faces over a side's share
    /// depend on that side alone, so any fan's error is the largest of its four sides'.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FanErrors(GroundGrid grid, GroundScratch s, int x0, int z0, int x1, int z1, Span<float> errors)
    {
        for (int apex = 0; apex < Apexes; apex++)
        {
            for (int side = 0; side < 8; side++)
            {
                Sector(s.Trial, apex, side >> 1, (side & 1) != 0, x0, z0, x1, z1, clear: true);
                errors[apex * 8 + side] = Error(grid, s.Trial);
            }
        }
    }

    /// <summary>
    /// The fitting fan that leaves the ground least with the sides in <paramref name="fine"/>
    /// (corners before the middle, which has more faces), or -1; its error in <paramref name="error"/>.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int BestApex(ReadOnlySpan<float> errors, GroundSides fine, int x0, int z0, int x1, int z1, out float error)
    {
        int best = -1;
        error = float.MaxValue;
        for (int apex = 0; apex < Apexes; apex++)
        {
            bool fits = apex < 4 ? (fine & Adjacent(apex)) == 0 : x1 - x0 >= 2 && z1 - z0 >= 2;
            if (!fits)
            {
                continue;
            }
            float worst = 0f;
            for (int side = 0; side < 4; side++)
            {
                worst = MathF.Max(worst, errors[apex * 8 + side * 2 + ((int)fine >> side & 1)]);
            }
            if (worst < error - 1e-4f)
            {
                error = worst;
                best = apex;
            }
        }
        return best;
    }

    /// <summary>The two sides that meet at corner <paramref name="apex"/>.</summary>
    private static GroundSides Adjacent(int apex) => apex switch
    {
        0 => GroundSides.Low | GroundSides.Left,
        1 => GroundSides.Low | GroundSides.Right,
        2 => GroundSides.Right | GroundSides.High,
        _ => GroundSides.High | GroundSides.Left,
    };

    /// <summary>
    /// Adds the faces of the fan from <paramref name="apex"/> over side <paramref name="side"/>
    /// (Low, Right, High, Left), each of its grid points or its two ends; none over a side the apex lies on.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sector(List<(int X, int Z)> corners, int apex, int side, bool fine, int x0, int z0, int x1, int z1, bool clear = false)
    {
        if (clear)
        {
            corners.Clear();
        }
        if (apex < 4 && (Adjacent(apex) & (GroundSides)(1 << side)) != 0)
        {
            return;
        }
        (int X, int Z) start, dir;
        int length;
        switch (side)
        {
            case 0: start = (x0, z0); dir = (1, 0); length = x1 - x0; break;
            case 1: start = (x1, z0); dir = (0, 1); length = z1 - z0; break;
            case 2: start = (x1, z1); dir = (-1, 0); length = x1 - x0; break;
            default: start = (x0, z1); dir = (0, -1); length = z1 - z0; break;
        }
        var a = apex switch
        {
            0 => (x0, z0),
            1 => (x1, z0),
            2 => (x1, z1),
            3 => (x0, z1),
            _ => ((x0 + x1) / 2, (z0 + z1) / 2),
        };
        int step = fine ? 1 : length;
        for (int i = 0; i < length; i += step)
        {
            Add(corners, a, (start.X + dir.X * i, start.Z + dir.Z * i), (start.X + dir.X * (i + step), start.Z + dir.Z * (i + step)));
        }
    }

    /// <summary>
    /// Whether the square is split from (x0, z0) to (x1, z1) (else from (x1, z0) to (x0, z1)): the
    /// diagonal whose middle lies nearer the ground's.
    /// </summary>
    private static bool RisingDiagonal(GroundGrid grid, int x0, int z0, int x1, int z1)
    {
        float h00 = grid.Corner(x0, z0).Y, h10 = grid.Corner(x1, z0).Y, h11 = grid.Corner(x1, z1).Y, h01 = grid.Corner(x0, z1).Y;
        float middle = x1 - x0 >= 2 && z1 - z0 >= 2 ? grid.Corner((x0 + x1) / 2, (z0 + z1) / 2).Y : (h00 + h10 + h11 + h01) * 0.25f;
        return MathF.Abs((h00 + h11) * 0.5f - middle) <= MathF.Abs((h10 + h01) * 0.5f - middle);
    }

    /// <summary>
    /// How far the square's grid points may lie from its coarse faces, at most, whichever of the
    /// sides in <paramref name="open"/> keep their fine points (a square drawn from its fine faces
    /// counts nothing). The fans are left unweighed once the two faces leave the ground by more than <paramref name="enough"/>.
    /// </summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float WorstError(GroundGrid grid, GroundScratch s, int x0, int z0, int x1, int z1, GroundSides open, float enough)
    {
        Split(grid, s.Corners, x0, z0, x1, z1);
        float worst = Error(grid, s.Corners);
        if (open == GroundSides.None || worst > enough)
        {
            return worst;
        }
        Span<float> errors = stackalloc float[Apexes * 8];
        FanErrors(grid, s, x0, z0, x1, z1, errors);
        for (int fine = 1; fine <= (int)GroundSides.All; fine++)
        {
            if ((fine & ~(int)open) == 0 && BestApex(errors, (GroundSides)fine, x0, z0, x1, z1, out float error) >= 0)
            {
                worst = MathF.Max(worst, error);
            }
        }
        return worst;
    }

    /// <summary>How far the grid points under the faces in <paramref name="corners"/> lie from them, at most (heights in the ground's own space).</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Error(GroundGrid grid, List<(int X, int Z)> corners)
    {
        float worst = 0f;
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            var (a, b, c) = (corners[i], corners[i + 1], corners[i + 2]);
            int d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (d == 0)
            {
                continue;
            }
            float ha = grid.Corner(a.X, a.Z).Y, hb = grid.Corner(b.X, b.Z).Y, hc = grid.Corner(c.X, c.Z).Y;
            int minX = Math.Min(a.X, Math.Min(b.X, c.X)), maxX = Math.Max(a.X, Math.Max(b.X, c.X));
            int minZ = Math.Min(a.Z, Math.Min(b.Z, c.Z)), maxZ = Math.Max(a.Z, Math.Max(b.Z, c.Z));
            for (int z = minZ; z <= maxZ; z++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    // Weights times d, in whole numbers: a point on an edge counts exactly.
                    int u = (b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z);
                    int v = (c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z);
                    int w = d - u - v;
                    if (d > 0 ? u >= 0 && v >= 0 && w >= 0 : u <= 0 && v <= 0 && w <= 0)
                    {
                        float h = (u * ha + v * hb + w * hc) / d;
                        worst = MathF.Max(worst, MathF.Abs(grid.Corner(x, z).Y - h));
                    }
                }
            }
        }
        return worst;
    }

    /// <summary>Adds the three corners of a face.</summary>
    public static void Add<T>(List<T> list, T a, T b, T c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>The weights of the corners of face (a, b, c) at <paramref name="p"/> (grid units), or null when p lies outside it.</summary>
    // Runs once per load over the ground's grid: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3? Weights(Vector2 p, (int X, int Z) a, (int X, int Z) b, (int X, int Z) c)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (d == 0f)
        {
            return null;
        }
        float u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Z)) / d;
        float v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Z)) / d;
        const float Edge = -1e-5f;
        return u >= Edge && v >= Edge && 1f - u - v >= Edge ? new Vector3(u, v, 1f - u - v) : null;
    }
}
