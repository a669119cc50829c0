namespace Talonmere.Engine;

/// <summary>The size of the game's drawing surface in pixels, and the screen sleep setting.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; set; } = 720;

    /// <summary>Width over height.</summary>
    public static float Aspect => Height <= 0 ? 1f : Width / (float)Height;
}
