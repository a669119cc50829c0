namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The distances (metres from the camera) between which trees change from meshes to cards, read
/// by every merged batch as it is drawn, so a change takes effect in the next frame. The distances
/// hold for a 60 degree view; <see cref="Scale"/> stretches them for the camera of the frame, so a
/// zoomed scope moves the band out as far as it magnifies.
/// </summary>
internal sealed class ImpostorBand
{
    public float Start;

    public float End;

    public float Scale = 1f;

    public float ScaledStart => Start * Scale;

    public float ScaledEnd => End * Scale;

    /// <summary>How much farther the band lies for a camera of <paramref name="fieldOfView"/> degrees than for a 60 degree one.</summary>
    public static float ScaleFor(float fieldOfView) =>
        MathF.Tan(30f * MathF.PI / 180f) / MathF.Tan(Math.Clamp(fieldOfView, 5f, 120f) * 0.5f * MathF.PI / 180f);
}
