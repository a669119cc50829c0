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
