using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Talonmere.Engine;

// Smoothing tests a line from the last corner to every cell of the path. Along one straight stretch of
// the path those lines fan out over the triangle between the corner and the stretch's two ends, so when
// every cell of that triangle is open, all of them are clear at once. The triangle is tested a row at a
// time on bit sets of the padded grid's open cells (kept from the bake), a mask or two per row.
public static partial class NavMesh
{
    private static ulong[] _rowOpen = Array.Empty<ulong>();
    private static ulong[] _colOpen = Array.Empty<ulong>();
    private static int _rowWords;
    private static int _colWords;

    /// <summary>Whether smoothing clears whole straight stretches of the path by their open triangles (both give the same corners).</summary>
    internal static bool UseTriangles { get; set; } = true;

    private static void ClearLines()
    {
        _rowOpen = Array.Empty<ulong>();
        _colOpen = Array.Empty<ulong>();
        _rowWords = 0;
        _colWords = 0;
    }

    // True when every cell within a small margin of the triangle (in cells, corners on the grid) is
    // open; false when that cannot be shown. The cell-by-cell walk of a line looks only at cells within
    // a hair of it (its tolerances and rounding grow with the line's length, which the margin covers),
    // so then every line from the first corner to a point of the opposite side is clear.
    private static bool TriangleOpen(float ax, float az, float bx, float bz, float cx, float cz)
    {
        float reach = float.MaxNative(MathF.Abs(bx - ax) + MathF.Abs(bz - az), MathF.Abs(cx - ax) + MathF.Abs(cz - az));
        if (!(reach <= 256f))
        {
            return false;
        }
        float margin = 2e-3f + 4e-5f * reach + 5e-7f * reach * reach;
        float xMin = float.MinNative(ax, float.MinNative(bx, cx));
        float xMax = float.MaxNative(ax, float.MaxNative(bx, cx));
        float zMin = float.MinNative(az, float.MinNative(bz, cz));
        float zMax = float.MaxNative(az, float.MaxNative(bz, cz));
        if (!(xMin >= 0f && zMin >= 0f && xMax < _width && zMax < _depth))
        {
            return false;
        }
        // Swept across its shorter extent: by rows, or by columns (x and z trade places).
        return xMax - xMin >= zMax - zMin
            ? SweepOpen(_rowOpen, _rowWords, ax, az, bx, bz, cx, cz, xMin, xMax, zMin, zMax, margin)
            : SweepOpen(_colOpen, _colWords, az, ax, bz, bx, cz, cx, zMin, zMax, xMin, xMax, margin);
    }

    // The triangle's cells, line by line across v (bit line v + 1 holds cell u as bit u + 1): over each
    // band [v - margin, v + 1 + margin], the hull of its sloping sides' u-ranges there (a level side's
    // ends are the other sides' ends too), widened by the margin.
    private static bool SweepOpen(ulong[] lines, int words, float au, float av, float bu, float bv, float cu, float cv,
        float uMin, float uMax, float vMin, float vMax, float margin)
    {
        var ab = new Edge(au, av, bu, bv);
        var bc = new Edge(bu, bv, cu, cv);
        var ca = new Edge(cu, cv, au, av);
        int v0 = (int)MathF.Floor(vMin - margin);
        int v1 = (int)MathF.Floor(vMax + margin);
        float band = 1f + 2f * margin;
        bool flat = vMax <= vMin;
        ref ulong bits = ref MemoryMarshal.GetArrayDataReference(lines);
        for (int v = v0; v <= v1; v++)
        {
            float lo = uMin;
            float hi = uMax;
            if (!flat)
            {
                lo = float.PositiveInfinity;
                hi = float.NegativeInfinity;
                float bandLo = v - margin;
                ab.Widen(bandLo, band, ref lo, ref hi);
                bc.Widen(bandLo, band, ref lo, ref hi);
                ca.Widen(bandLo, band, ref lo, ref hi);
            }
            // Both bounds stay above 0 (and below the line's length), so truncation floors.
            if (!RangeOpen(ref Unsafe.Add(ref bits, (v + 1) * words), Truncate(lo - margin + 1f), Truncate(hi + margin + 1f)))
            {
                return false;
            }
        }
        return true;
    }

    // One sloping side of a triangle, with its points' u as a function of v (u moves one way along
    // it, so clamping u to the side's ends is clamping v to them).
    private readonly struct Edge
    {
        private readonly float _u0;
        private readonly float _v0;
        private readonly float _v1;
        private readonly float _uMin;
        private readonly float _uMax;
        private readonly float _slope;

        public Edge(float au, float av, float bu, float bv)
        {
            if (av > bv)
            {
                (au, bu) = (bu, au);
                (av, bv) = (bv, av);
            }
            _u0 = au;
            _v0 = av;
            // A level side is left out: it never meets a band (see Widen).
            _v1 = bv > av ? bv : float.NegativeInfinity;
            _uMin = au < bu ? au : bu;
            _uMax = au < bu ? bu : au;
            _slope = bv > av ? (bu - au) / (bv - av) : 0f;
        }

        // Widens [lo, hi] by the u-range of the side's points with v in [bandLo, bandLo + band], if any.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Widen(float bandLo, float band, ref float lo, ref float hi)
        {
            if (bandLo > _v1 || bandLo + band < _v0)
            {
                return;
            }
            float a = _u0 + (bandLo - _v0) * _slope;
            float b = a + band * _slope;
            // (All values are finite here, so the plain min and max instructions do.)
            lo = float.MinNative(lo, float.MaxNative(float.MinNative(a, b), _uMin));
            hi = float.MaxNative(hi, float.MinNative(float.MaxNative(a, b), _uMax));
        }
    }

    // A float in int range, truncated: one instruction where there is one (a plain cast also checks for
    // values out of range, which cannot occur here).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Truncate(float value) => Sse.IsSupported
        ? Sse.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(value))
        : (int)value;

    // Whether bits c0..c1 (inclusive) of the line starting at `line` are all set.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RangeOpen(ref ulong line, int c0, int c1)
    {
        int w0 = c0 >> 6;
        int w1 = c1 >> 6;
        ulong head = ~0UL << (c0 & 63);
        ulong tail = ~0UL >> (63 - (c1 & 63));
        if (w0 == w1)
        {
            return (~Unsafe.Add(ref line, w0) & head & tail) == 0;
        }
        if ((~Unsafe.Add(ref line, w0) & head) != 0 || (~Unsafe.Add(ref line, w1) & tail) != 0)
        {
            return false;
        }
        for (int w = w0 + 1; w < w1; w++)
        {
            if (Unsafe.Add(ref line, w) != ~0UL)
            {
                return false;
            }
        }
        return true;
    }
}
