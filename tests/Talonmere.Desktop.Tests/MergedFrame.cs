using Talonmere.Desktop.Rendering;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>A picture of what a renderer draws once its scenery is merged.</summary>
internal static unsafe class MergedFrame
{
    /// <summary>
    /// Draws frames with <paramref name="renderer"/> until the scenery's merge on the worker
    /// threads is done (the merge starts in the second frame), then <paramref name="after"/> more,
    /// and returns the last one's pixels (RGBA, top row first).
    /// </summary>
    public static byte[] Capture(Renderer renderer, int after = 3)
    {
        byte[] rgba = [];
        int last = int.MaxValue;
        for (int frame = 0; frame <= last && frame < 2000; frame++)
        {
            RL.Raylib.BeginDrawing();
            renderer.Render();
            if (last == int.MaxValue && frame > 0 && !renderer.Loading)
            {
                last = frame + after;
            }
            if (frame == last)
            {
                var image = RL.Raylib.LoadImageFromScreen();
                rgba = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                RL.Raylib.UnloadImage(image);
            }
            RL.Raylib.EndDrawing();
        }
        return rgba;
    }

    /// <summary>
    /// Draws with a new renderer (so the scenery is merged afresh) and returns the picture once the
    /// merge is done, checked to be a whole <paramref name="width"/> by <paramref name="height"/>
    /// frame, and the corners its last frame drew.
    /// </summary>
    public static (byte[] Rgba, int Vertices) WithNewRenderer(int width, int height)
    {
        using var renderer = new Renderer(null);
        var rgba = Capture(renderer, after: 2);
        Xunit.Assert.Equal(width * height * 4, rgba.Length);
        return (rgba, renderer.Vertices);
    }
}
