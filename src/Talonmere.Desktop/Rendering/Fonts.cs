using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The interface's TrueType fonts, each loaded at a few pixel sizes; text picks the nearest size
/// at or above what it needs and scales it down, so it stays crisp at any window size.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = { 18, 36, 72 };

    private readonly RL.Font[] _regular;
    private readonly RL.Font[] _bold;
    // Each font's glyphs grown by its outline's width (same glyph table, own atlas), or none.
    private readonly Dictionary<uint, RL.Font> _outlines = new();
    private readonly bool _loaded;
    // Glyph index and advance per codepoint for the common range, per font.
    private readonly Dictionary<int, int>[] _glyphIndex;

    public Fonts(string? folder)
    {
        _regular = new RL.Font[Sizes.Length];
        _bold = new RL.Font[Sizes.Length];
        _glyphIndex = new Dictionary<int, int>[Sizes.Length * 2];
        string? regularPath = folder is null ? null : Find(folder, bold: false);
        string? boldPath = folder is null ? null : Find(folder, bold: true) ?? regularPath;
        if (regularPath is null)
        {
            var def = RL.Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++)
            {
                _regular[i] = def;
                _bold[i] = def;
            }
            Talonmere.Engine.Log.Warning("No interface font found; using raylib's built-in font.");
        }
        else
        {
            var codepoints = Codepoints();
            for (int i = 0; i < Sizes.Length; i++)
            {
                _regular[i] = Load(regularPath, Sizes[i], codepoints);
                _bold[i] = Load(boldPath!, Sizes[i], codepoints);
                AddOutline(_regular[i]);
                AddOutline(_bold[i]);
            }
            _loaded = true;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            _glyphIndex[i] = IndexOf(_regular[i]);
            _glyphIndex[Sizes.Length + i] = IndexOf(_bold[i]);
        }
    }

    private static string? Find(string folder, bool bold)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*.ttf").Order(StringComparer.Ordinal))
        {
            bool isBold = Path.GetFileNameWithoutExtension(f).Contains("Bold", StringComparison.OrdinalIgnoreCase);
            if (isBold == bold)
            {
                return f;
            }
        }
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private static RL.Font Load(string path, int size, int[] codepoints)
    {
        var f = RL.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        return f;
    }

    /// <summary>
    /// Text is outlined with its glyphs grown by a sixteenth of their size (at least a pixel), drawn
    /// under them. One pass over a grown copy of the atlas draws that, where eight shifted copies
    /// of the glyphs would send eight times the quads.
    /// </summary>
    public static float OutlineWidth(float pixelSize) => MathF.Max(1f, pixelSize / 16f);

    // The outline atlas of a font: each texel takes the most covered texel within the outline's
    // width at the font's own size, the part-texel beyond it by its share.
    private void AddOutline(RL.Font font)
    {
        if (_outlines.ContainsKey(font.Texture.Id))
        {
            return;
        }
        var image = RL.Raylib.LoadImageFromTexture(font.Texture);
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        float width = MathF.Min(OutlineWidth(font.BaseSize), font.GlyphPadding);
        var texels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        var alpha = new byte[image.Width * image.Height];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = texels[i * 4 + 3];
        }
        var grown = Grow(Grow(alpha, image.Width, image.Height, image.Width, 1, width), image.Height, image.Width, 1, image.Width, width);
        for (int i = 0; i < alpha.Length; i++)
        {
            texels[i * 4] = texels[i * 4 + 1] = texels[i * 4 + 2] = 255;
            texels[i * 4 + 3] = grown[i];
        }
        var texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        _outlines[font.Texture.Id] = font with { Texture = texture };
    }

    // Grows coverage along one axis: lines of `length` texels `step` apart, `lines` of them
    // `stride` apart, each texel the most of its neighbours within `width`.
    private static byte[] Grow(byte[] a, int length, int lines, int stride, int step, float width)
    {
        int whole = (int)width;
        float part = width - whole;
        var result = new byte[a.Length];
        for (int l = 0; l < lines; l++)
        {
            int line = l * stride;
            for (int i = 0; i < length; i++)
            {
                int most = 0;
                for (int d = Math.Max(0, i - whole); d <= Math.Min(length - 1, i + whole); d++)
                {
                    most = Math.Max(most, a[line + d * step]);
                }
                int edge = Math.Max(i - whole - 1 >= 0 ? a[line + (i - whole - 1) * step] : 0, i + whole + 1 < length ? a[line + (i + whole + 1) * step] : 0);
                result[line + i * step] = (byte)Math.Max(most, (int)(edge * part));
            }
        }
        return result;
    }

    /// <summary>The outline copy of <paramref name="font"/> (see <see cref="OutlineWidth"/>), or false for the built-in font.</summary>
    public bool OutlineOf(RL.Font font, out RL.Font outline) => _outlines.TryGetValue(font.Texture.Id, out outline);

    private static Dictionary<int, int> IndexOf(RL.Font f)
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            d[f.Glyphs[i].Value] = i;
        }
        return d;
    }

    /// <summary>The font to draw <paramref name="pixelSize"/> text with, and its glyph table.</summary>
    public (RL.Font Font, Dictionary<int, int> Glyphs) Pick(float pixelSize, bool bold)
    {
        int pick = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                pick = i;
                break;
            }
        }
        return bold ? (_bold[pick], _glyphIndex[Sizes.Length + pick]) : (_regular[pick], _glyphIndex[pick]);
    }

    /// <summary>Horizontal advance of a codepoint at the font's base size, and whether it has a glyph.</summary>
    public static float Advance(RL.Font font, Dictionary<int, int> glyphs, int codepoint, out int index)
    {
        if (!glyphs.TryGetValue(codepoint, out index) && !glyphs.TryGetValue('?', out index))
        {
            index = -1;
            return font.BaseSize * 0.5f;
        }
        int adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }
        foreach (var outline in _outlines.Values)
        {
            // The glyph tables belong to the font the outline was grown from.
            RL.Raylib.UnloadTexture(outline.Texture);
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            RL.Raylib.UnloadFont(_regular[i]);
            if (_bold[i].Texture.Id != _regular[i].Texture.Id)
            {
                RL.Raylib.UnloadFont(_bold[i]);
            }
        }
    }
}
