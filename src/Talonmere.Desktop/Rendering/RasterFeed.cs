namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far on to the rasteriser whenever enough corners have gathered.
/// A software rasteriser bins the whole frame on the drawing thread and starts its own threads
/// only when the frame is flushed, so without this they wait for the end of the frame and the
/// drawing thread then waits for them; fed in portions, they fill the first part of the frame
/// while the rest is still being sent. A hardware driver takes the flushes in its stride.
/// </summary>
internal sealed class RasterFeed
{
    /// <summary>Corners sent between two flushes: several portions a frame, each worth the threads' start.</summary>
    public const int DefaultVerticesPerFlush = 12_000;

    /// <summary>Corners sent between two flushes (the render benchmark raises it past a frame's to time the feed).</summary>
    public int VerticesPerFlush { get; set; } = DefaultVerticesPerFlush;

    private int _pending;

    /// <summary>Counts corners just sent to the driver; flushes once a portion is full.</summary>
    public void Sent(int vertices)
    {
        _pending += vertices;
        if (_pending >= VerticesPerFlush)
        {
            Flush();
        }
    }

    /// <summary>Flushes now: what was drawn goes to the rasteriser without waiting for it.</summary>
    public void Flush()
    {
        _pending = 0;
        GlQueue.Flush();
    }
}
