/*
 * Finds where a ray meets a sphere, box, capsule, triangle or terrain surface, and which point of
 * a triangle lies nearest a given point. The methods keep no state, and most report a hit through
 * the return value, a distance t along d and a normal n. The box and capsule tests expect the ray
 * in the shape's own frame, centred on the origin, and give the normal in that frame. RayCapsule
 * reuses RaySphere for its round ends. RayHeightField narrows the ray with ClipSlab, then walks
 * the grid and lets CellHit solve each cell it visits.
 */
using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Exact ray and distance tests for the collider shapes. Rays are normalised; a ray that starts
/// inside a solid shape does not hit it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Solves t² + 2bt + c = 0, which has no leading factor only because d has length 1. With o =
    /// (0,0,-5), d = (0,0,1), a centre at zero and radius 1: b = -5, c = 24, disc = 1, so t = 4 and
    /// n = (0,0,-1).
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 centre, float radius, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var oc = o - centre;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - radius * radius;
        if (c < 0f)
        {
            return false;
        }
        float disc = b * b - c;
        // A positive b means the ray is heading away from the centre. An origin exactly on the
        // surface has c = 0, so it is rejected here when leaving and hits at t = 0 when heading
        // in.
        if (b > 0f || disc < 0f)
        {
            return false;
        }
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT)
        {
            return false;
        }
        n = Vector3.Normalize(o + d * t - centre);
        return true;
    }

    /// <summary>
    /// Intersects the ray's intervals between the three pairs of faces; the last pair entered gives
    /// the distance and the normal. From (-5,0,0) along +X with half extents of 1, the X pair gives
    /// 4 to 6, so t = 4 and n = (-1,0,0).
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 half, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        float tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i];
            float di = d[i];
            float hi = half[i];
            // A ray parallel to this pair of faces can't cross them, so it only has to start
            // between them. Dividing by di here could give infinity or NaN.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            // A ray moving in the positive direction enters by the low face, whose normal points
            // to the negative side; the swap below marks the opposite case.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }
        // A negative tNear means the ray starts inside the box or the box lies behind it. No axis
        // is set when all three direction components are near zero.
        if (axis < 0 || tNear < 0f || tNear > maxT)
        {
            return false;
        }
        t = tNear;
        var nn = Vector3.Zero;
        nn[axis] = sign;
        n = nn;
        return true;
    }

    /// <summary>Capsule about the local Y axis: a segment from -halfSegment to +halfSegment, swept by radius.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float halfSegment, float radius, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        // The nearest point of the core segment to the origin decides whether the ray starts
        // inside the capsule.
        float cy = Math.Clamp(o.Y, -halfSegment, halfSegment);
        if (Vector3.DistanceSquared(o, new Vector3(0f, cy, 0f)) < radius * radius)
        {
            return false;
        }
        // Shrinks with every hit and is passed on as the limit for the next test, so a later
        // surface can't replace a nearer one.
        float best = maxT;
        bool found = false;
        // Squared length of the direction seen from above. It is below 1 for a sloping ray, so the
        // quadratic must divide by it; for a vertical ray it is near zero and only the round ends
        // can be hit.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - radius * radius;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * tc;
                // The quadratic describes an endless cylinder, so hits beyond the straight part
                // are dropped and left to the end spheres.
                if (tc >= 0f && tc <= best && y >= -halfSegment && y <= halfSegment)
                {
                    best = tc;
                    var p = o + d * tc;
                    n = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
                    found = true;
                }
            }
        }
        // Whole spheres are tested, though half of each is buried in the cylinder. A ray from
        // outside meets the side wall before a buried half, so best rules that hit out.
        for (int k = 0; k < 2; k++)
        {
            var cap = new Vector3(0f, k == 0 ? halfSegment : -halfSegment, 0f);
            if (RaySphere(o, d, cap, radius, best, out float ts, out var ns))
            {
                best = ts;
                n = ns;
                found = true;
            }
        }
        // On a miss this is maxT, not zero, so t means something only when the result is true.
        t = best;
        return found;
    }

    /// <summary>
    /// Yes-or-no test against a box given by its corners. Because tNear starts at 0, an origin
    /// inside the box counts as a hit, unlike in RayBox.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT)
    {
        float tNear = 0f;
        float tFar = maxT;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i])
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t1 = (min[i] - o[i]) * inv;
            float t2 = (max[i] - o[i]) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Two-sided ray-triangle test; the normal faces the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var e1 = b - a;
        var e2 = c - a;
        // Solves o + t·d = a + u·e1 + v·e2 by Cramer's rule. A det near zero means the ray is
        // parallel to the plane or the triangle has no area.
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        // u and v are the weights of b and c, and a gets 1 - u - v. The limits are inclusive, so
        // points on an edge count as hits.
        if (u < 0f || u > 1f)
        {
            return false;
        }
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }
        float tt = Vector3.Dot(e2, qv) * inv;
        if (tt < 0f || tt > maxT)
        {
            return false;
        }
        t = tt;
        var fn = Vector3.Normalize(Vector3.Cross(e1, e2));
        n = Vector3.Dot(fn, d) > 0f ? -fn : fn;
        return true;
    }

    /// <summary>Closest point of a triangle to <paramref name="p"/>.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Checks the corner and edge regions in turn and falls through to the interior. The order
        // matters: the edge formulas rely on the corner cases before them having returned.
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        // vc is the unscaled weight of c, so zero or less puts p on or beyond edge ab. As d1 - d3
        // equals |ab|², the quotient is the fraction along the edge: with ab 4 long and p 1 along
        // it, 4 / 16 = 0.25.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }
        // Only projections inside the triangle get here; dividing by the sum turns the three
        // values into weights that add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Ray against the terrain's bilinear surface (the one <see cref="Terrain.SampleHeight"/> describes),
    /// cell by cell along the ray, solving the exact crossing in each cell. Only a ray going from above
    /// the surface to below it hits.
    /// </summary>
    public static bool RayHeightField(Terrain terrain, float minH, float maxH, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        int res = terrain.Resolution;
        var h = terrain.Heights;
        // Heights are stored row by row along Z, res to a row, and a cell needs two samples each
        // way.
        if (res < 2 || h.Length < res * res)
        {
            return false;
        }
        var basePos = terrain.Transform.Position;
        double cell = terrain.CellSize;
        double size = terrain.Size;
        // Work relative to the terrain origin, in double precision.
        double ox = origin.X - basePos.X;
        double oy = origin.Y - basePos.Y;
        double oz = origin.Z - basePos.Z;
        double dx = dir.X;
        double dy = dir.Y;
        double dz = dir.Z;
        double t0 = 0.0;
        double t1 = maxT;
        // Each call narrows the same t0 and t1, so the walk covers only the part of the ray over
        // the square and within the height range. minH and maxH must enclose the heights, or real
        // hits are cut away; the margin keeps flat terrain from becoming a slab of zero thickness.
        if (!ClipSlab(ox, dx, 0.0, size, ref t0, ref t1) || !ClipSlab(oz, dz, 0.0, size, ref t0, ref t1)
            || !ClipSlab(oy, dy, minH - 1e-3, maxH + 1e-3, ref t0, ref t1))
        {
            // The ray never passes through the height range over the square; but a ray that only
            // starts above the range and ends below it is caught by the slab clip too.
            return false;
        }
        int last = res - 2;
        double gx = (ox + dx * t0) / cell;
        double gz = (oz + dz * t0) / cell;
        // A ray entering at the far edge lands one past the last cell: with res = 5, gx = 4 is
        // clamped to 3.
        int cx = Math.Clamp((int)Math.Floor(gx), 0, last);
        int cz = Math.Clamp((int)Math.Floor(gz), 0, last);
        int stepX = dx > 0 ? 1 : -1;
        int stepZ = dz > 0 ? 1 : -1;
        double tDeltaX = Math.Abs(dx) > 1e-12 ? cell / Math.Abs(dx) : double.PositiveInfinity;
        double tDeltaZ = Math.Abs(dz) > 1e-12 ? cell / Math.Abs(dz) : double.PositiveInfinity;
        // Ray distance to the next grid line in X, while tDeltaX is the distance between lines.
        // With cell = 2, ox = 1 and dx = 0.5 they are 2 and 4. Infinity keeps an axis the ray
        // doesn't move along from being chosen.
        double tMaxX = Math.Abs(dx) > 1e-12 ? (((dx > 0 ? cx + 1 : cx) * cell) - ox) / dx : double.PositiveInfinity;
        double tMaxZ = Math.Abs(dz) > 1e-12 ? (((dz > 0 ? cz + 1 : cz) * cell) - oz) / dz : double.PositiveInfinity;
        double tEnter = t0;
        int guard = 4 * res + 8;
        while (guard-- > 0)
        {
            double tExit = Math.Min(Math.Min(tMaxX, tMaxZ), t1);
            if (tExit >= tEnter && CellHit(h, res, cx, cz, cell, ox, oy, oz, dx, dy, dz, tEnter, tExit, out double th, out double u, out double w))
            {
                t = (float)th;
                int i00 = cz * res + cx;
                double b = h[i00 + 1] - h[i00];
                double c = h[i00 + res] - h[i00];
                double dd = h[i00] - h[i00 + 1] - h[i00 + res] + h[i00 + res + 1];
                // Slopes of the bilinear surface at the hit, divided by the cell size to get
                // height per world unit. A rise of 2 across a cell of 2 gives slope 1 and, if
                // level in Z, a normal of about (-0.71, 0.71, 0).
                double dhdx = (b + dd * w) / cell;
                double dhdz = (c + dd * u) / cell;
                n = Vector3.Normalize(new Vector3((float)-dhdx, 1f, (float)-dhdz));
                return true;
            }
            if (tExit >= t1)
            {
                return false;
            }
            tEnter = tExit;
            // Crosses whichever grid line comes first. On a tie Z goes first, and the X step
            // follows after a cell of zero length.
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (cx < 0 || cx > last || cz < 0 || cz > last)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Cuts t0..t1 down to where o + d·t lies within lo..hi; false when nothing is left. A parallel
    /// ray leaves the range as it was.
    /// </summary>
    private static bool ClipSlab(double o, double d, double lo, double hi, ref double t0, ref double t1)
    {
        if (Math.Abs(d) < 1e-12)
        {
            return o >= lo && o <= hi;
        }
        double a = (lo - o) / d;
        double b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }

    private static bool CellHit(float[] h, int res, int cx, int cz, double cell, double ox, double oy, double oz, double dx, double dy, double dz,
        double tA, double tB, out double tHit, out double uHit, out double wHit)
    {
        tHit = uHit = wHit = 0.0;
        int i00 = cz * res + cx;
        double h00 = h[i00];
        double h10 = h[i00 + 1];
        double h01 = h[i00 + res];
        double h11 = h[i00 + res + 1];
        double yA = oy + dy * tA;
        double yB = oy + dy * tB;
        double cellMin = Math.Min(Math.Min(h00, h10), Math.Min(h01, h11));
        double cellMax = Math.Max(Math.Max(h00, h10), Math.Max(h01, h11));
        // A bilinear patch stays between its lowest and highest corner, so a stretch of ray wholly
        // above or below them can't cross it.
        if (Math.Min(yA, yB) > cellMax || Math.Max(yA, yB) < cellMin)
        {
            return false;
        }
        // Cell-local coordinates along the ray: u = u0 + du t, w = w0 + dw t.
        double u0 = ox / cell - cx;
        double w0 = oz / cell - cz;
        double du = dx / cell;
        double dw = dz / cell;
        double A = h00;
        double B = h10 - h00;
        double C = h01 - h00;
        double D = h00 - h10 - h01 + h11;
        // f(t) = ray height - surface height = k0 + k1 t + k2 t^2.
        double k0 = oy - A - B * u0 - C * w0 - D * u0 * w0;
        double k1 = dy - B * du - C * dw - D * (u0 * dw + w0 * du);
        double k2 = -D * du * dw;
        double fA = k0 + tA * (k1 + k2 * tA);
        // The ray enters this cell below the surface, so a crossing here would be from underneath.
        // The small allowance absorbs rounding when a hit falls on a cell border.
        if (fA < -1e-7)
        {
            return false;
        }
        double root = double.NaN;
        // With no twist in the cell, or a ray moving along only one grid axis, the equation is
        // linear and dividing by k2 would fail.
        if (Math.Abs(k2) < 1e-14)
        {
            if (Math.Abs(k1) > 1e-14)
            {
                double r = -k0 / k1;
                if (r >= tA - 1e-9 && r <= tB + 1e-9)
                {
                    root = r;
                }
            }
        }
        else
        {
            double disc = k1 * k1 - 4.0 * k2 * k0;
            if (disc >= 0.0)
            {
                double sq = Math.Sqrt(disc);
                // Adds values of the same sign to avoid losing digits, then gets the roots as q /
                // k2 and k0 / q. For k0 = 2, k1 = -3, k2 = 1: q = 2, giving 2 and 1, sorted to 1
                // and 2.
                double q = -0.5 * (k1 + (k1 >= 0 ? sq : -sq));
                double r1 = q / k2;
                double r2 = Math.Abs(q) > 1e-300 ? k0 / q : r1;
                if (r1 > r2)
                {
                    (r1, r2) = (r2, r1);
                }
                // The earlier root is preferred, since a ray that enters above the surface goes
                // down through it first. The tolerance keeps a crossing on a border from being
                // missed by both cells.
                if (r1 >= tA - 1e-9 && r1 <= tB + 1e-9)
                {
                    root = r1;
                }
                else if (r2 >= tA - 1e-9 && r2 <= tB + 1e-9)
                {
                    root = r2;
                }
            }
        }
        if (double.IsNaN(root))
        {
            return false;
        }
        // The tolerance can let a root fall just outside the range, so the distance and the cell
        // coordinates used for the normal are clamped.
        tHit = Math.Max(root, 0.0);
        uHit = Math.Clamp(u0 + du * root, 0.0, 1.0);
        wHit = Math.Clamp(w0 + dw * root, 0.0, 1.0);
        return true;
    }
}
