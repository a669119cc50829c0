/*
 * Draws the user interface over the finished scene and, while the busy state is on, a spinner over
 * that. Draw collects the widgets, skips disabled and nearly transparent ones and passes the rest
 * by type to DrawImage, DrawRaw or DrawText. Text goes through Layout first, which leaves its line
 * ranges and widths in arrays shared by the whole renderer; the drawing passes read them before
 * the next text overwrites them. Sprites and raw textures come from the TextureCache passed in,
 * fonts from a Fonts object created here.
 */
using System.Numerics;
using Talonmere.Engine;
using EColor = Talonmere.Engine.Color;
using ERect = Talonmere.Engine.Rect;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Draws the canvases' widgets after the cameras, in the UI system's draw order: images (solid,
/// textured, filled horizontally, vertically or radially, rounded panels), raw images and text
/// in a TrueType font with alignment, wrapping and an outline or soft shadow. Also the busy
/// spinner. Nothing is allocated per frame.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;
    /// <summary>
    /// Refilled and emptied by each Draw; the list is kept so that its storage is reused.
    /// </summary>
    private readonly List<Graphic> _drawList = new();
    /// <summary>
    /// Three parallel arrays describe the lines of the text being drawn: line l covers the
    /// characters from _lineStart[l] up to, but not including, _lineEnd[l], and is _lineWidth[l]
    /// pixels wide. They hold only the last Layout result and must stay equally long.
    /// </summary>
    private int[] _lineStart = new int[16];
    private int[] _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];
    private bool _busy;
    private bool _busySmall;
    private bool _busyInverted;

    public UiRenderer(TextureCache textures, string? fontFolder)
    {
        _textures = textures;
        _fonts = new Fonts(fontFolder);
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Only stores the state; the spinner appears in the following Draw calls until HideBusy.
    /// Calling it again while busy just changes the look.
    /// </summary>
    public void ShowBusy(bool small, bool inverted)
    {
        _busy = true;
        _busySmall = small;
        _busyInverted = inverted;
    }

    public void HideBusy() => _busy = false;

    public void Draw()
    {
        UISystem.CollectDrawList(_drawList);
        // Raylib batches its draws, so what is already queued must be sent before the culling and
        // depth states change, or it would be drawn with the states meant for the widgets.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        Drawn = 0;
        for (int i = 0; i < _drawList.Count; i++)
        {
            var g = _drawList[i];
            if (!g.IsActiveAndEnabled)
            {
                continue;
            }
            var col = g.DrawColor;
            // An alpha this low rounds to 0 or 1 of 255, so the widget is skipped before any
            // texture or layout work.
            if (col.A <= 0.002f)
            {
                continue;
            }
            var r = g.ScreenRect;
            switch (g)
            {
                case Image img:
                    DrawImage(img, r, col);
                    break;
                case RawImage raw:
                    DrawRaw(raw, r, col);
                    break;
                case Text text:
                    DrawText(text, r, col, g.Canvas?.Scale ?? 1f);
                    break;
            }
            // Counts widgets that passed the two tests above, including those whose draw method
            // returns early, for example for an empty text.
            Drawn++;
        }
        if (_busy)
        {
            DrawSpinner();
        }
        // Sends the widgets while culling is still off; restoring it first would apply it to
        // triangles still waiting in the batch.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        _drawList.Clear();
    }

    private static RL.Color Rl(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    private static RL.Rectangle Rl(ERect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(Image img, ERect r, EColor col)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        var tint = Rl(col);
        // A fill of 0.9999 or more counts as full and takes the plain path, so a complete radial
        // dial is drawn as one rectangle and can have rounded corners.
        bool filled = img.Type == ImageType.Filled && img.FillAmount < 0.9999f;
        if (filled && img.FillAmount <= 0f)
        {
            return;
        }
        RL.Texture2D? tex = img.Sprite is null ? null : _textures.Get(img.Sprite);
        if (filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, img.FillAmount, tex, tint);
            return;
        }
        var dst = r;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (filled)
        {
            float f = img.FillAmount;
            // Shrinks the target and the texture range together, so the image is cut off rather
            // than squeezed. Horizontal keeps the left part.
            if (img.FillMethod == FillMethod.Horizontal)
            {
                dst = dst with { Width = r.Width * f };
                u1 = f;
            }
            else
            {
                // Every other method reaching this point keeps the bottom part. With a height of
                // 200 and a fill of 0.25 the target starts 150 below the top and is 50 high, and
                // v0 = 0.75 selects the lowest quarter of the texture.
                dst = dst with { Y = r.Y + r.Height * (1f - f), Height = r.Height * f };
                v0 = 1f - f;
            }
        }
        if (tex is { } t)
        {
            // Raylib takes the source rectangle in texels, hence the scaling from the 0 to 1
            // range.
            var src = new RL.Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
            RL.Raylib.DrawTexturePro(t, src, Rl(dst), Vector2.Zero, 0f, tint);
            return;
        }
        // Reached only without a sprite: corner rounding does not apply to textured images.
        float scale = img.Canvas?.Scale ?? 1f;
        float radius = img.CornerRadius * scale;
        if (radius > 0.5f)
        {
            // Raylib wants the radius as a fraction of half the shorter side. A radius of 10 on a
            // 100 by 40 panel gives 20 / 40 = 0.5; a radius beyond half the shorter side is
            // clamped to 1.
            float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(dst.Width, dst.Height)), 0f, 1f);
            RL.Raylib.DrawRectangleRounded(Rl(dst), roundness, 8, tint);
        }
        else
        {
            RL.Raylib.DrawRectangleRec(Rl(dst), tint);
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock, clipped to the rectangle (clock and cooldown dials).</summary>
    private static void DrawRadial(ERect r, float fill, RL.Texture2D? tex, RL.Color tint)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // A full turn would take 64 steps, so the step angle stays about the same for larger
        // fills: 0.25 gives 16 steps over 90 degrees. At least two are used for tiny fills.
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        float sweep = MathF.Tau * fill;
        // An untextured dial uses the default white texture, so the vertex colour alone shows.
        RL.Rlgl.SetTexture(tex?.Id ?? RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(c, hw, hh, 0f);
        for (int i = 1; i <= segments; i++)
        {
            var next = Edge(c, hw, hh, sweep * i / segments);
            // One triangle of the fan: centre, new edge point, previous edge point. The previous
            // point is carried over, so neighbouring triangles share an edge without gaps.
            Vertex(c, r);
            Vertex(next, r);
            Vertex(prev, r);
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Casts a ray from the centre at the given angle (0 is up, growing clockwise as y points down)
    /// and returns where it meets the rectangle's border. The nearer of the vertical and horizontal
    /// sides wins; a ray parallel to a pair of sides gets float.MaxValue for it. For hw = 50 and hh
    /// = 20, a quarter turn ends 50 to the right of the centre.
    /// </summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates follow from the position within the whole rectangle, so the image stays
    /// in place while the sweep uncovers it. TexCoord2f must come before Vertex2f, which takes the
    /// current coordinate and colour.
    /// </summary>
    private static void Vertex(Vector2 p, ERect r)
    {
        RL.Rlgl.TexCoord2f((p.X - r.X) / MathF.Max(1e-3f, r.Width), (p.Y - r.Y) / MathF.Max(1e-3f, r.Height));
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRaw(RawImage raw, ERect r, EColor col)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        if (raw.Texture is { } texture)
        {
            var t = _textures.Get(texture);
            RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, t.Height), Rl(r), Vector2.Zero, 0f, Rl(col));
        }
        else if (raw.SourceCamera is null)
        {
            // A plain rectangle is drawn only when there is neither a texture nor a source camera;
            // with a camera but no texture nothing is drawn.
            RL.Raylib.DrawRectangleRec(Rl(r), Rl(col));
        }
    }

    /// <summary>Whether outlines are drawn from the fonts' grown copies (see <see cref="Fonts.OutlineWidth"/>) rather than as eight shifted copies of the glyphs.</summary>
    public bool GrownOutlines { get; set; } = true;

    private void DrawText(Text text, ERect r, EColor col, float canvasScale)
    {
        // Needs a value up front because OutlineOf, which sets it, is not called when
        // GrownOutlines is off.
        RL.Font outlineFont = default;
        string s = text.Value;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }
        float size = MathF.Max(4f, text.FontSize * canvasScale);
        var (font, glyphs) = _fonts.Pick(size, text.Bold);
        // Converts font units to pixels: a size of 24 from a font with base size 48 gives 0.5.
        // Layout and DrawLine must use the same k, or alignment and wrapping would not match the
        // drawn glyphs.
        float k = size / MathF.Max(1, font.BaseSize);
        float lineHeight = size * 1.18f;
        int lines = Layout(s, font, glyphs, k, r.Width);

        float total = lines * lineHeight;
        int align = (int)text.Alignment;
        // The alignment value counts row by row through a grid of three by three: 5 gives vertical
        // 1 and horizontal 2, the middle row at the right.
        int vertical = align / 3, horizontal = align % 3;
        float y = vertical switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        // Line boxes are taller than the glyphs; centre the glyphs in them.
        y += (lineHeight - size) * 0.5f;

        bool outline = text.Outline;
        var main = Rl(col);
        float luma = 0.299f * col.R + 0.587f * col.G + 0.114f * col.B;
        var shadow = new RL.Color((byte)0, (byte)0, (byte)0, EColor.ToByte(0.45f * col.A));
        float o = Fonts.OutlineWidth(size);
        bool grown = GrownOutlines && _fonts.OutlineOf(font, out outlineFont);
        var edge = OutlineColour(text, col, grown);
        // Each pass covers all lines before the next begins, so one line's outline or shadow
        // cannot cover another line's glyphs. Outlined text runs passes 0 and 2, light text
        // without an outline 1 and 2, and dark text only 2.
        for (int pass = outline ? 0 : 1; pass < 3; pass++)
        {
            // Pass 0: outline, pass 1: soft shadow under light text, pass 2: the text.
            if (pass == 1 && (outline || luma < 0.55f))
            {
                continue;
            }
            for (int l = 0; l < lines; l++)
            {
                float x = horizontal switch
                {
                    0 => r.X,
                    1 => r.X + (r.Width - _lineWidth[l]) * 0.5f,
                    _ => r.X + r.Width - _lineWidth[l],
                };
                float ly = y + l * lineHeight;
                if (pass == 0)
                {
                    DrawOutline(s, l, grown ? outlineFont : font, grown, glyphs, k, size, x, ly, o, edge);
                }
                else if (pass == 1)
                {
                    DrawLine(s, _lineStart[l], _lineEnd[l], font, glyphs, k, size, x + o, ly + o, shadow);
                }
                else
                {
                    DrawLine(s, _lineStart[l], _lineEnd[l], font, glyphs, k, size, x, ly, main);
                }
            }
        }
    }

    // The outline's colour: eight shifted copies overlap about three deep along the glyphs' edges,
    // so the single grown copy is given the darkness they added up to.
    private static RL.Color OutlineColour(Text text, EColor col, bool grown)
    {
        // Multiplying by the text's own alpha makes the outline fade with it.
        float a = text.OutlineColor.A * col.A;
        var edge = Rl(text.OutlineColor.WithAlpha(a));
        if (grown)
        {
            // Three layers of opacity a let (1 - a) cubed through: a = 0.5 leaves 0.125, so the
            // single copy gets 0.875.
            edge.A = EColor.ToByte(1f - (1f - a) * (1f - a) * (1f - a));
        }
        return edge;
    }

    // Line l's outline: once from the grown copy of the font, or, where there is none (the
    // built-in font), as eight copies of the glyphs shifted by the outline's width o.
    private void DrawOutline(string s, int l, RL.Font font, bool grown, Dictionary<int, int> glyphs, float k, float size, float x, float y, float o, RL.Color edge)
    {
        if (grown)
        {
            // The grown font is read with the base font's glyph map and k, so both must hold the
            // same glyphs at the same indexes.
            DrawLine(s, _lineStart[l], _lineEnd[l], font, glyphs, k, size, x, y, edge);
            return;
        }
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx != 0 || dy != 0)
                {
                    DrawLine(s, _lineStart[l], _lineEnd[l], font, glyphs, k, size, x + dx * o, y + dy * o, edge);
                }
            }
        }
    }

    private static void DrawLine(string s, int start, int end, RL.Font font, Dictionary<int, int> glyphs, float k, float size, float x, float y, RL.Color colour)
    {
        for (int i = start; i < end; i++)
        {
            // Moves i onto the second half of a surrogate pair, so the loop's own step then passes
            // the whole character.
            int cp = Codepoint(s, ref i);
            float adv = Fonts.Advance(font, glyphs, cp, out int index) * k;
            // A negative index means there is no glyph to draw, but the pen still moves on by the
            // advance.
            if (index >= 0 && cp != ' ')
            {
                // Glyphs are placed on whole pixels while x keeps its fraction, so rounding errors
                // do not add up: advances of 7.4 put glyphs at 0, 7 and 15.
                RL.Raylib.DrawTextCodepoint(font, font.Glyphs[index].Value, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            }
            x += adv;
        }
    }

    /// <summary>
    /// Returns the code point at i and leaves i on its last char. A surrogate without its partner
    /// is returned as it is.
    /// </summary>
    private static int Codepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    /// <summary>Splits <paramref name="s"/> into lines at line breaks and, where a line is wider than <paramref name="maxWidth"/>, at spaces.</summary>
    private int Layout(string s, RL.Font font, Dictionary<int, int> glyphs, float k, float maxWidth)
    {
        int lines = 0;
        int start = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        // A width of 1 or less turns wrapping off; only line breaks split the text then.
        bool wrap = maxWidth > 1f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                AddLine(ref lines, start, i, width);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            // Takes no width and ends no line, so a "\r\n" pair breaks only once.
            if (c == '\r')
            {
                continue;
            }
            // Reads ahead with a copy, because i must still point at the character's start during
            // the wrap test.
            int j = i;
            int cp = Codepoint(s, ref j);
            float adv = Fonts.Advance(font, glyphs, cp, out _) * k;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            // Breaks at the last space once the next character would not fit, with half a pixel of
            // tolerance. A space never triggers a break, and a word with no usable space before it
            // runs past the edge. With advances of 10 and a limit of 35, "aa bb" breaks at the
            // first b: 30 + 10 exceeds 35.5, the first line keeps width 20, and 30 - (20 + 10) = 0
            // is carried over.
            if (wrap && width + adv > maxWidth + 0.5f && lastSpace > start && c != ' ')
            {
                AddLine(ref lines, start, lastSpace, widthAtSpace);
                float spaceAdv = Fonts.Advance(font, glyphs, ' ', out _) * k;
                width -= widthAtSpace + spaceAdv;
                start = lastSpace + 1;
                lastSpace = -1;
            }
            width += adv;
            i = j;
        }
        // The rest always becomes a line, so there is at least one, and a final line break yields
        // an empty last line.
        AddLine(ref lines, start, s.Length, width);
        return lines;
    }

    private void AddLine(ref int lines, int start, int end, float width)
    {
        // Doubles all three arrays together when full, from 16 to 32 and so on; they never shrink,
        // so later texts reuse the space.
        if (lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, lines * 2);
            Array.Resize(ref _lineEnd, lines * 2);
            Array.Resize(ref _lineWidth, lines * 2);
        }
        // Trailing spaces do not count towards alignment.
        _lineStart[lines] = start;
        _lineEnd[lines] = end;
        _lineWidth[lines] = width;
        lines++;
    }

    private void DrawSpinner()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        // Sized by screen height: at 1080 the ring's radius is 54 pixels, or 27 for the small one,
        // which sits in the bottom right corner.
        float radius = (_busySmall ? 0.025f : 0.05f) * h;
        var centre = _busySmall ? new Vector2(w - radius * 2.2f, h - radius * 2.2f) : new Vector2(w * 0.5f, h * 0.5f);
        float spin = (float)Time.RealTimeSinceStart * 1.6f;
        byte shade = _busyInverted ? (byte)30 : (byte)245;
        for (int i = 0; i < 8; i++)
        {
            // The ring makes 1.6 turns per second, its eight dots an eighth of a turn apart.
            float a = spin * MathF.Tau + i * MathF.Tau / 8f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            // Runs from 60 for the first dot to 255 for the last, which leads the clockwise motion
            // with the fainter ones trailing.
            byte alpha = (byte)(60 + 195 * i / 7);
            RL.Raylib.DrawCircleV(p, radius * 0.18f, new RL.Color(shade, shade, shade, alpha));
        }
    }

    /// <summary>
    /// Only the fonts are released; the texture cache came from the caller and is left alone.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
