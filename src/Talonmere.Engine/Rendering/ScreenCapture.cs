namespace Talonmere.Engine;

/// <summary>
/// Requests for a picture of the screen, asked by game or tool code and fulfilled by the host
/// that draws (the desktop saves the frame after drawing it as a PNG). A headless host leaves
/// requests unanswered.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();

    /// <summary>Raised by the host with the path of each picture it saved.</summary>
    public static event Action<string>? Saved;

    /// <summary>Asks for the next drawn frame to be saved at <paramref name="path"/>.</summary>
    public static void Request(string path)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            Pending.Enqueue(Path.GetFullPath(path));
        }
    }

    /// <summary>
    /// Set by the host while the loaded scene's world is not drawn yet (its scenery still being
    /// prepared): requests wait for the first frame that shows it, and scripted pictures wait to be asked.
    /// </summary>
    public static bool Held { get; set; }

    /// <summary>True while a request waits.</summary>
    public static bool HasPending => Pending.Count > 0;

    /// <summary>For the host: takes the oldest request.</summary>
    public static bool TryTake(out string path) => Pending.TryDequeue(out path!);

    /// <summary>For the host: tells listeners a picture was saved.</summary>
    public static void NotifySaved(string path) => Saved?.Invoke(path);

    internal static void Reset()
    {
        Pending.Clear();
        Held = false;
    }
}
