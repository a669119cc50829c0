using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// Side-on pictures of animal models for the interface: every mesh of a template drawn from its left
/// side in its own colours, lit from the upper front, on a clear background. One picture per kind,
/// drawn once and shared.
/// </summary>
public static class Silhouettes
{
    /// <summary>Picture width in pixels; the height is <see cref="Height"/>.</summary>
    public const int Width = 160;

    public const int Height = 112;

    private static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>The picture of a template (looked up by its name once drawn).</summary>
    public static Texture2D Of(SceneObject template)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(template.Name, out var picture))
            {
                picture = Draw(template);
                Cache[template.Name] = picture;
            }
            return picture;
        }
    }

    private static Texture2D Draw(SceneObject template)
    {
        var parts = new List<(Mesh Mesh, Matrix4x4 World)>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var rootInverse = Matrix4x4.Invert(template.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is null || r.Mesh.Colors.Length > 0 && r.Mesh.Colors[0].A < 1f)
            {
                continue; // shadows and other see-through parts
            }
            var world = r.Transform.LocalToWorld * rootInverse;
            parts.Add((r.Mesh, world));
            foreach (var p in r.Mesh.Positions)
            {
                var w = Vector3.Transform(p, world);
                min = Vector2.Min(min, new Vector2(w.Z, w.Y));
                max = Vector2.Max(max, new Vector2(w.Z, w.Y));
            }
        }
        var picture = new Texture2D(Width, Height, "Silhouette " + template.Name);
        if (parts.Count == 0)
        {
            return picture;
        }
        var extent = Vector2.Max(max - min, new Vector2(0.01f));
        float scale = MathF.Min((Width - 8) / extent.X, (Height - 8) / extent.Y);
        var offset = new Vector2((Width - extent.X * scale) * 0.5f, (Height - extent.Y * scale) * 0.5f);
        var depth = new float[Width * Height];
        Array.Fill(depth, float.MaxValue);
        var light = Vector3.Normalize(new Vector3(-0.6f, 0.7f, 0.4f));
        foreach (var (mesh, world) in parts)
        {
            var pos = mesh.Positions;
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(pos[idx[t]], world);
                var b = Vector3.Transform(pos[idx[t + 1]], world);
                var c = Vector3.Transform(pos[idx[t + 2]], world);
                var n = Vector3.Cross(b - a, c - a);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitX;
                var colour = mesh.Colors.Length > idx[t] ? mesh.Colors[idx[t]] : new Color(0.5f, 0.4f, 0.3f);
                float shade = 0.55f + 0.55f * MathF.Abs(Vector3.Dot(n, light));
                Fill(picture, depth, Project(a), Project(b), Project(c), colour * shade);
            }
        }
        picture.MarkChanged();
        return picture;

        // Seen from the animal's left: its nose (+Z) to the right, up (+Y) up; depth along -X.
        Vector3 Project(Vector3 w) => new(offset.X + (w.Z - min.X) * scale, Height - (offset.Y + (w.Y - min.Y) * scale), -w.X);
    }

    /// <summary>Fills a triangle in picture space, nearest surface first by depth.</summary>
    private static void Fill(Texture2D picture, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        colour = new Color(colour.R, colour.G, colour.B, 1f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (c.X - px) * (b.Y - py)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (a.X - px) * (c.Y - py)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * Width + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    picture.SetPixel(x, y, colour);
                }
            }
        }
    }
}
