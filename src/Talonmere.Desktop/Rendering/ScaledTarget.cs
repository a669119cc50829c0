using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The world drawn at a share of the window's resolution and scaled up to fill it, for slow machines:
/// between <see cref="Begin"/> and <see cref="End"/> the cameras draw into an off-screen picture of
/// the smaller size (the screen reads as that size meanwhile, so every camera's view and the sky
/// fit it), which <see cref="End"/> then stretches over the window with smoothing. The interface is
/// drawn after, at the window's full resolution.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private RL.RenderTexture2D _target;
    private bool _loaded;
    private bool _active;
    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Starts drawing into the smaller picture; false (and nothing changes) at full scale.</summary>
    public bool Begin(float scale)
    {
        if (scale >= 0.999f || _active)
        {
            return false;
        }
        _screenWidth = Math.Max(1, Screen.Width);
        _screenHeight = Math.Max(1, Screen.Height);
        int w = Math.Max(1, (int)MathF.Round(_screenWidth * Math.Clamp(scale, 0.1f, 1f)));
        int h = Math.Max(1, (int)MathF.Round(_screenHeight * Math.Clamp(scale, 0.1f, 1f)));
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Unload();
            _target = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
            _loaded = true;
        }
        RL.Raylib.BeginTextureMode(_target);
        Screen.Width = w;
        Screen.Height = h;
        _active = true;
        return true;
    }

    /// <summary>Ends the smaller picture and stretches it over the window.</summary>
    public void End()
    {
        if (!_active)
        {
            return;
        }
        _active = false;
        RL.Raylib.EndTextureMode();
        Screen.Width = _screenWidth;
        Screen.Height = _screenHeight;
        var tex = _target.Texture;
        // Render textures are stored upside down.
        var source = new RL.Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new RL.Rectangle(0, 0, _screenWidth, _screenHeight);
        RL.Raylib.DrawTexturePro(tex, source, dest, System.Numerics.Vector2.Zero, 0f, RL.Color.White);
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_loaded)
        {
            RL.Raylib.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }
}
