/*
 * Keeps one GPU texture per engine texture object and hands it to drawing code. Get uploads the
 * pixels on first request, then compares the stored version with the texture's and overwrites the
 * GPU pixels when they differ. Dispose unloads the uploaded textures, while White wraps raylib's
 * default texture and stays out of the dictionary.
 */
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>GPU copies of engine textures, uploaded once and refreshed when the texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content get separate entries.
    /// </summary>
    private readonly Dictionary<Talonmere.Engine.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private RL.Texture2D _white;

    /// <summary>A 1x1 white texture for untextured draws.</summary>
    public RL.Texture2D White
    {
        get
        {
            // Id 0 marks a texture not yet fetched; raylib has its default texture only once the
            // window is up.
            if (_white.Id == 0)
            {
                _white = new RL.Texture2D
                {
                    Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            return _white;
        }
    }

    /// <summary>The GPU texture of <paramref name="texture"/>.</summary>
    public RL.Texture2D Get(Talonmere.Engine.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Overwrites in place with the size of the first upload, so Pixels must still
                // match that size.
                fixed (byte* p = texture.Pixels)
                {
                    RL.Raylib.UpdateTexture(e.Gpu, p);
                }
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        RL.Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels and is never unloaded.
            var img = new RL.Image
            {
                Data = p, Width = Math.Max(1, texture.Width), Height = Math.Max(1, texture.Height), Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.Raylib.LoadTextureFromImage(img);
        }
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            RL.Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }
}
