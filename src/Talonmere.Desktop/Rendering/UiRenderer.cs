namespace Talonmere.Desktop.Rendering;

/// <summary>Draws the canvases' widgets after the cameras.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;

    public UiRenderer(TextureCache textures, string? fontFolder)
    {
        _textures = textures;
        _ = fontFolder;
    }

    public void Draw()
    {
        _ = _textures;
    }

    public void Dispose()
    {
    }
}
