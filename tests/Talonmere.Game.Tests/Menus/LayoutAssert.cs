/*
 * Measures the screen rectangles of named widgets, so layout tests can check that they stay inside
 * a frame and clear of each other.
 */
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Menus;

internal static class LayoutAssert
{
    /// <summary>The named descendants of <paramref name="frame"/> lie inside its screen rectangle and do not overlap each other.</summary>
    public static void InsideWithoutOverlap(SceneObject frame, params string[] names)
    {
        var outer = frame.GetComponent<UIRect>()!.ScreenRect;
        var rects = names.Select(n => (Name: n, Rect: frame.FindDescendant(n)!.GetComponent<UIRect>()!.ScreenRect)).ToList();
        foreach (var (name, r) in rects)
        {
            // Touching the frame's edge counts as inside.
            Assert.True(r.XMin >= outer.XMin && r.XMax <= outer.XMax && r.YMin >= outer.YMin && r.YMax <= outer.YMax, $"{name} {r} leaves {frame.Name} {outer}");
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // Strict comparisons let neighbours share an edge: spans 0 to 10 and 10 to 20 do
                // not overlap, since 10 < 10 is false.
                bool overlap = a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
                Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b}");
            }
        }
    }
}
