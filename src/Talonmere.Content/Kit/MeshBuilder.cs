using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes from primitives. Every triangle gets its
/// own three vertices and its face normal, which gives the faceted look. The methods take corners
/// so that <c>Cross(b - a, c - a)</c> points out of the front; the mesh stores each triangle as
/// a, c, b, which winds counter-clockwise seen from the front in the engine's left-handed frame,
/// as <see cref="Mesh.Indices"/> asks. Normals are stored, pointing out of the front.
/// Primitives are placed through <see cref="Matrix"/>, so parts can be modelled in their own
/// frame and positioned with <see cref="TRS"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private bool _hasUv;

    /// <summary>Transform applied to every vertex added from now on.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Triangles so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A translation-rotation-scale matrix (scale first, then rotation, then translation).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>A translation-rotation matrix with unit scale.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation) => TRS(position, rotation, Vector3.One);

    /// <summary>A translation matrix.</summary>
    public static Matrix4x4 T(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>Forgets everything added.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
        _hasUv = false;
        Matrix = Matrix4x4.Identity;
    }

    /// <summary>Adds one flat triangle (corners in the builder's local frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Matrix);
        b = Vector3.Transform(b, Matrix);
        c = Vector3.Transform(c, Matrix);
        TriangleWorld(a, b, c, color, color, color);
    }

    /// <summary>Adds one flat triangle with a colour per corner (corners in the builder's local frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        TriangleWorld(Vector3.Transform(a, Matrix), Vector3.Transform(b, Matrix), Vector3.Transform(c, Matrix), ca, cb, cc);
    }

    /// <summary>Adds a triangle with texture coordinates (corners in the builder's local frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color)
    {
        EnsureUvs();
        TriangleWorld(Vector3.Transform(a, Matrix), Vector3.Transform(b, Matrix), Vector3.Transform(c, Matrix), color, color, color);
        int n = _uvs.Count;
        _uvs[n - 3] = ua;
        _uvs[n - 2] = uc;
        _uvs[n - 1] = ub;
    }

    private void EnsureUvs()
    {
        if (!_hasUv)
        {
            _hasUv = true;
            while (_uvs.Count < _positions.Count)
            {
                _uvs.Add(Vector2.Zero);
            }
        }
    }

    private void TriangleWorld(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f)
        {
            return; // degenerate: nothing to see
        }
        n /= len;
        // Stored as a, c, b: counter-clockwise seen from the front in a left-handed frame.
        int i = _positions.Count;
        _positions.Add(a);
        _positions.Add(c);
        _positions.Add(b);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(ca);
        _colors.Add(cc);
        _colors.Add(cb);
        if (_hasUv)
        {
            _uvs.Add(Vector2.Zero);
            _uvs.Add(Vector2.Zero);
            _uvs.Add(Vector2.Zero);
        }
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
    }

    /// <summary>Adds a flat quad a-b-c-d (two triangles a-b-c and a-c-d).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Adds an axis-aligned box centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>Adds a box with a separate colour for its top face.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Color top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face listed so that Cross(b - a, c - a) points outwards.
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);      // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -X
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // -Z
    }

    /// <summary>
    /// Adds a cylinder or truncated cone along +Y from y=0 to <paramref name="height"/> with
    /// <paramref name="sides"/> sides; a top radius of 0 makes a cone.
    /// </summary>
    public void Cylinder(int sides, float radiusBottom, float radiusTop, float height, Color color, bool capBottom = true, bool capTop = true, float twist = 0f)
        => Cylinder(sides, radiusBottom, radiusTop, height, color, color, capBottom, capTop, twist);

    /// <summary>A cylinder or cone shaded from <paramref name="bottomColor"/> to <paramref name="topColor"/>.</summary>
    public void Cylinder(int sides, float radiusBottom, float radiusTop, float height, Color bottomColor, Color topColor, bool capBottom = true, bool capTop = true, float twist = 0f)
    {
        sides = Math.Max(3, sides);
        var top = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + i * MathF.Tau / sides;
            float a1 = twist + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = d0 * radiusBottom;
            var b1 = d1 * radiusBottom;
            var t0 = d0 * radiusTop + top;
            var t1 = d1 * radiusTop + top;
            // Angles run from +Z towards +X, so outward faces wind b0 -> b1 -> t1.
            if (radiusTop <= 0f)
            {
                Triangle(b0, b1, top, bottomColor, bottomColor, topColor);
            }
            else if (radiusBottom <= 0f)
            {
                Triangle(Vector3.Zero, t1, t0, bottomColor, topColor, topColor);
            }
            else
            {
                Triangle(b0, t1, t0, bottomColor, topColor, topColor);
                Triangle(b0, b1, t1, bottomColor, bottomColor, topColor);
            }
            if (capBottom && radiusBottom > 0f)
            {
                Triangle(Vector3.Zero, b1, b0, bottomColor);
            }
            if (capTop && radiusTop > 0f)
            {
                Triangle(top, t0, t1, topColor);
            }
        }
    }

    /// <summary>
    /// Adds a cylinder between two points (a limb, a barrel) with <paramref name="sides"/> sides.
    /// </summary>
    public void Tube(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, Color color)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f)
        {
            return;
        }
        var saved = Matrix;
        var rot = FromToRotation(Vector3.UnitY, axis / len);
        Matrix = TRS(from, rot) * saved;
        Cylinder(sides, radiusFrom, radiusTo, len, color);
        Matrix = saved;
    }

    /// <summary>The shortest rotation turning <paramref name="from"/> into <paramref name="to"/> (unit vectors).</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.99999f)
        {
            var ortho = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, ortho)), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>
    /// Adds an icosphere of <paramref name="radius"/> (0 to 2 subdivisions), optionally stretched by
    /// <paramref name="scale"/> and roughened by noise of amplitude <paramref name="roughness"/> (a fraction of the radius).
    /// </summary>
    public void Icosphere(Vector3 center, float radius, int subdivisions, Color color, Vector3? scale = null, float roughness = 0f, int seed = 0, float colorJitter = 0f)
    {
        var (verts, tris) = IcoData(Math.Clamp(subdivisions, 0, 3));
        var s = scale ?? Vector3.One;
        var pts = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float r = radius;
            if (roughness > 0f)
            {
                r *= 1f + roughness * Noise.Value3(v * 1.7f + new Vector3(seed * 0.37f, seed * 0.11f, 0), seed);
            }
            pts[i] = center + v * r * s;
        }
        var rng = new Rng(seed, 7);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var c = color;
            if (colorJitter > 0f)
            {
                c = Jitter(color, rng.Range(-colorJitter, colorJitter));
            }
            Triangle(pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]], c);
        }
    }

    /// <summary>Brightens (positive) or darkens (negative) a colour by a fraction.</summary>
    public static Color Jitter(Color c, float amount) =>
        new(Math.Clamp(c.R * (1f + amount), 0f, 1f), Math.Clamp(c.G * (1f + amount), 0f, 1f), Math.Clamp(c.B * (1f + amount), 0f, 1f), c.A);

    /// <summary>
    /// Extrudes a simple outline (convex or not, either winding) given in the XY plane along +Z from
    /// z=0 to <paramref name="depth"/>: gun stocks, magazines, plates. The end caps are cut into
    /// triangles by clipping ears, so a concave outline such as a stock's grip notch never folds;
    /// a convex outline gives the same fan from its first point as it always has.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, float depth, Color color)
    {
        int n = outline.Length;
        if (n < 3)
        {
            return;
        }
        // Orientation of the outline decides which way the faces must wind.
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        bool ccw = area > 0f;
        var caps = CapTriangles(outline, ccw);
        for (int i = 0; i < caps.Length; i += 3)
        {
            var a = outline[caps[i]];
            var b = outline[caps[i + 1]];
            var c = outline[caps[i + 2]];
            var a0 = new Vector3(a, 0);
            var b0 = new Vector3(b, 0);
            var c0 = new Vector3(c, 0);
            var a1 = new Vector3(a, depth);
            var b1 = new Vector3(b, depth);
            var c1 = new Vector3(c, depth);
            if (ccw)
            {
                Triangle(a0, c0, b0, color);
                Triangle(a1, b1, c1, color);
            }
            else
            {
                Triangle(a0, b0, c0, color);
                Triangle(a1, c1, b1, color);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var p0 = new Vector3(p, 0);
            var q0 = new Vector3(q, 0);
            var p1 = new Vector3(p, depth);
            var q1 = new Vector3(q, depth);
            if (ccw)
            {
                Quad(p0, q0, q1, p1, color);
            }
            else
            {
                Quad(p0, p1, q1, q0, color);
            }
        }
    }

    /// <summary>
    /// Cuts a simple outline into triangles (indices into the outline, in its own order) by clipping
    /// ears: a corner that turns the outline's way and holds no other corner is cut off, trying the
    /// corner after the first point first, so a convex outline gives the fan from point 0. A
    /// remainder with no ear left (only straight or repeated points) is closed with a fan.
    /// </summary>
    public static int[] CapTriangles(ReadOnlySpan<Vector2> outline, bool ccw)
    {
        int n = outline.Length;
        if (n < 3)
        {
            return Array.Empty<int>();
        }
        var left = new int[n];
        for (int i = 0; i < n; i++)
        {
            left[i] = i;
        }
        var tris = new int[(n - 2) * 3];
        int count = 0;
        int m = n;
        float turn = ccw ? 1f : -1f;
        while (m > 3)
        {
            int ear = -1;
            for (int k = 1; k <= m && ear < 0; k++)
            {
                int j = k % m;
                if (IsEar(outline, left, m, (j + m - 1) % m, j, (j + 1) % m, turn))
                {
                    ear = j;
                }
            }
            if (ear < 0)
            {
                break;
            }
            tris[count++] = left[(ear + m - 1) % m];
            tris[count++] = left[ear];
            tris[count++] = left[(ear + 1) % m];
            Array.Copy(left, ear + 1, left, ear, m - ear - 1);
            m--;
        }
        for (int k = 1; k + 1 < m; k++)
        {
            tris[count++] = left[0];
            tris[count++] = left[k];
            tris[count++] = left[k + 1];
        }
        return count == tris.Length ? tris : tris[..count];
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Whether the corner at <paramref name="j"/> turns the outline's way and no other remaining corner lies in or on its triangle.</summary>
    private static bool IsEar(ReadOnlySpan<Vector2> outline, int[] left, int m, int i, int j, int l, float turn)
    {
        var a = outline[left[i]];
        var b = outline[left[j]];
        var c = outline[left[l]];
        if (Cross(a, b, c) * turn <= 1e-12f)
        {
            return false;
        }
        for (int k = 0; k < m; k++)
        {
            if (k == i || k == j || k == l)
            {
                continue;
            }
            var p = outline[left[k]];
            if (p == a || p == b || p == c)
            {
                continue;
            }
            if (Cross(a, b, p) * turn >= 0f && Cross(b, c, p) * turn >= 0f && Cross(c, a, p) * turn >= 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Recolours the triangles added since vertex <paramref name="fromVertex"/>: the function gets each
    /// face's centre, normal and colour (in the mesh's space) and returns the new colour.
    /// </summary>
    public void Paint(int fromVertex, Func<Vector3, Vector3, Color, Color> paint)
    {
        for (int i = fromVertex; i + 2 < _positions.Count; i += 3)
        {
            var centre = (_positions[i] + _positions[i + 1] + _positions[i + 2]) / 3f;
            for (int k = i; k < i + 3; k++)
            {
                _colors[k] = paint(centre, _normals[i], _colors[k]);
            }
        }
    }

    /// <summary>Adds a copy of another mesh through <see cref="Matrix"/>, tinted.</summary>
    public void Add(Mesh mesh, Color tint)
    {
        var pos = mesh.Positions;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Color ca = col.Length == pos.Length ? col[a] * tint : tint;
            Color cb = col.Length == pos.Length ? col[b] * tint : tint;
            Color cc = col.Length == pos.Length ? col[c] * tint : tint;
            // Stored triangles wind the other way from the corners Triangle takes.
            Triangle(pos[a], pos[c], pos[b], ca, cc, cb);
        }
    }

    /// <summary>Adds a copy of another mesh through <see cref="Matrix"/>.</summary>
    public void Add(Mesh mesh) => Add(mesh, Color.White);

    /// <summary>Builds the mesh (bounds computed).</summary>
    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            UVs = _hasUv ? _uvs.ToArray() : Array.Empty<Vector2>(),
            Indices = _indices.ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>Merges meshes, each through its own matrix, into one.</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Matrix)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, matrix) in parts)
        {
            b.Matrix = matrix;
            b.Add(mesh);
        }
        return b.ToMesh(name);
    }

    /// <summary>A stable hash of a mesh's geometry and colours (for determinism checks).</summary>
    public static ulong Fingerprint(Mesh mesh)
    {
        ulong h = 1469598103934665603UL;
        void Mix(float f)
        {
            h ^= (ulong)BitConverter.SingleToInt32Bits(f) & 0xFFFFFFFFUL;
            h *= 1099511628211UL;
        }
        foreach (var p in mesh.Positions)
        {
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
        }
        foreach (var c in mesh.Colors)
        {
            Mix(c.R);
            Mix(c.G);
            Mix(c.B);
        }
        foreach (var i in mesh.Indices)
        {
            Mix(i);
        }
        return h;
    }

    private static (Vector3[] Verts, int[] Tris)[]? _icoCache;

    private static (Vector3[] Verts, int[] Tris) IcoData(int level)
    {
        var cache = _icoCache;
        if (cache is null)
        {
            cache = new (Vector3[], int[])[4];
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var v = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (int i = 0; i < v.Count; i++)
            {
                v[i] = Vector3.Normalize(v[i]);
            }
            var f = new List<int>
            {
                0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
                1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
                4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
            };
            // Make every face wind outwards for this builder's convention.
            for (int i = 0; i < f.Count; i += 3)
            {
                var a = v[f[i]];
                var n = Vector3.Cross(v[f[i + 1]] - a, v[f[i + 2]] - a);
                if (Vector3.Dot(n, a) < 0f)
                {
                    (f[i + 1], f[i + 2]) = (f[i + 2], f[i + 1]);
                }
            }
            cache[0] = (v.ToArray(), f.ToArray());
            for (int l = 1; l < 4; l++)
            {
                var mid = new Dictionary<long, int>();
                var nv = new List<Vector3>(v);
                var nf = new List<int>();
                int Mid(int a, int b)
                {
                    long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                    if (!mid.TryGetValue(key, out int m))
                    {
                        m = nv.Count;
                        nv.Add(Vector3.Normalize(nv[a] + nv[b]));
                        mid[key] = m;
                    }
                    return m;
                }
                for (int i = 0; i < f.Count; i += 3)
                {
                    int a = f[i], b = f[i + 1], c = f[i + 2];
                    int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                    nf.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
                }
                v = nv;
                f = nf;
                cache[l] = (v.ToArray(), f.ToArray());
            }
            _icoCache = cache;
        }
        return cache[level];
    }
}
