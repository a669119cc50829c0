namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The distances (metres from the camera) between which trees change from meshes to cards, read
/// by every merged batch as it is drawn, so a change takes effect in the next frame.
/// </summary>
internal sealed class ImpostorBand
{
    public float Start;

    public float End;
}
