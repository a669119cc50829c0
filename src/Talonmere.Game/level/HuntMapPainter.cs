using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The picture under a hunt's map: <see cref="Size"/> pixels a side, RGBA rows from the north,
/// covering world x and z from -<see cref="Half"/> to +<see cref="Half"/>.
/// </summary>
public sealed record HuntMapBase(int Size, float Half, byte[] Pixels);

/// <summary>
/// Draws a hunt over its map: the player's path as a line (pale, from a green start dot) and a red
/// marker with a dark ring where each animal fell.
/// </summary>
public static class HuntMapPainter
{
    private static readonly Color PathColour = new(1f, 0.93f, 0.62f);
    private static readonly Color StartColour = new(0.35f, 0.9f, 0.35f);
    private static readonly Color KillColour = new(0.92f, 0.16f, 0.12f);
    private static readonly Color Ring = new(0.08f, 0.04f, 0.03f);

    /// <summary>Paints <paramref name="map"/> with <paramref name="record"/>'s path and kills into <paramref name="target"/> (made when missing or of another size).</summary>
    public static Texture2D Paint(HuntMapBase map, HuntRecord record, Texture2D? target)
    {
        var t = target is { } old && old.Width == map.Size && old.Height == map.Size ? old : new Texture2D(map.Size, map.Size, "hunt map");
        Array.Copy(map.Pixels, t.Pixels, Math.Min(map.Pixels.Length, t.Pixels.Length));
        for (int i = 1; i < record.Path.Count; i++)
        {
            Line(t, ToMap(map, record.Path[i - 1]), ToMap(map, record.Path[i]), PathColour);
        }
        if (record.Path.Count > 0)
        {
            Dot(t, ToMap(map, record.Path[0]), 3, Ring);
            Dot(t, ToMap(map, record.Path[0]), 2, StartColour);
        }
        foreach (var k in record.Kills)
        {
            Dot(t, ToMap(map, k.Where), 4, Ring);
            Dot(t, ToMap(map, k.Where), 3, KillColour);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The map pixel of a world point (x, z); north is up.</summary>
    public static Vector2 ToMap(HuntMapBase map, Vector2 world) =>
        new((world.X + map.Half) / (2f * map.Half) * map.Size, (map.Half - world.Y) / (2f * map.Half) * map.Size);

    /// <summary>A line two pixels thick from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Line(Texture2D t, Vector2 a, Vector2 b, Color c)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        for (int s = 0; s <= steps; s++)
        {
            var p = steps == 0 ? a : Vector2.Lerp(a, b, (float)s / steps);
            t.SetPixel((int)p.X, (int)p.Y, c);
            t.SetPixel((int)p.X + 1, (int)p.Y, c);
        }
    }

    /// <summary>A filled round dot.</summary>
    public static void Dot(Texture2D t, Vector2 at, int radius, Color c)
    {
        for (int y = -radius; y <= radius; y++)
        {
            for (int x = -radius; x <= radius; x++)
            {
                if (x * x + y * y <= radius * radius)
                {
                    t.SetPixel((int)at.X + x, (int)at.Y + y, c);
                }
            }
        }
    }
}
