using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The journal's accuracy chart: one point per hunt over the last <see cref="MaxHunts"/> hunts,
/// oldest on the left, accuracy from 0 % at the bottom to 100 % at the top, joined by a line over a
/// grid at every quarter.
/// </summary>
public static class JournalChart
{
    /// <summary>How many hunts the chart shows.</summary>
    public const int MaxHunts = 50;

    /// <summary>Empty border inside the chart's picture, in pixels.</summary>
    public const int Margin = 8;

    private static readonly Color Back = new(0.05f, 0.07f, 0.06f, 0.92f);
    private static readonly Color Grid = new(1f, 1f, 1f, 0.12f);
    private static readonly Color LineColour = new(0.96f, 0.8f, 0.38f);
    private static readonly Color PointColour = new(0.98f, 0.95f, 0.85f);

    /// <summary>The chart's points: the accuracy (0 to 1) of each of the last hunts, oldest first, from a journal in playing order.</summary>
    public static List<float> Points(IReadOnlyList<HuntRecord> journal)
    {
        var points = new List<float>();
        for (int i = Math.Max(0, journal.Count - MaxHunts); i < journal.Count; i++)
        {
            points.Add(journal[i].Accuracy);
        }
        return points;
    }

    /// <summary>Where point <paramref name="index"/> of <paramref name="count"/> with <paramref name="value"/> lies on a picture of the given size (y down).</summary>
    public static Vector2 Place(int index, int count, float value, int width, int height)
    {
        float x = count <= 1 ? width * 0.5f : Margin + (width - 2f * Margin) * index / (count - 1);
        float y = height - Margin - (height - 2f * Margin) * Math.Clamp(value, 0f, 1f);
        return new Vector2(x, y);
    }

    /// <summary>Paints <paramref name="points"/> into <paramref name="target"/>.</summary>
    public static void Paint(IReadOnlyList<float> points, Texture2D target)
    {
        int w = target.Width;
        int h = target.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                target.SetPixel(x, y, Back);
            }
        }
        for (int q = 0; q <= 4; q++)
        {
            int y = (int)Place(0, 1, q * 0.25f, w, h).Y;
            for (int x = Margin; x < w - Margin; x++)
            {
                target.SetPixel(x, y, Grid);
            }
        }
        for (int i = 0; i < points.Count; i++)
        {
            var p = Place(i, points.Count, points[i], w, h);
            if (i > 0)
            {
                HuntMapPainter.Line(target, Place(i - 1, points.Count, points[i - 1], w, h), p, LineColour);
            }
        }
        for (int i = 0; i < points.Count; i++)
        {
            HuntMapPainter.Dot(target, Place(i, points.Count, points[i], w, h), 2, PointColour);
        }
        target.MarkChanged();
    }
}
