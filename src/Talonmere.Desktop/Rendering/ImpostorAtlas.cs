using System.Diagnostics;
using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The pictures of every tree species the cards show: one row of cells per mesh, one cell per
/// direction it is seen from, in two textures (colour, and normal for the lit shader). Each cell
/// is the real mesh drawn from the side without perspective. Baked on the drawing thread when
/// new species are seen; a species is baked once.
/// </summary>
internal sealed class ImpostorAtlas : IDisposable
{
    /// <summary>Directions around the tree baked, evenly spaced.</summary>
    public const int Views = 8;

    /// <summary>A cell in texels, with an empty margin all round so the smaller mipmaps do not mix neighbours.</summary>
    public const int CellWidth = 96, CellHeight = 128, Margin = 8;

    public const int InnerWidth = CellWidth - 2 * Margin, InnerHeight = CellHeight - 2 * Margin;

    /// <summary>Smallest mipmap kept: a cell is then 12 by 16 texels, its margin one.</summary>
    private const int MaxLevel = 3;

    private RL.RenderTexture2D _colour;
    private RL.RenderTexture2D _normals;
    private RL.Texture2D _colourMips;
    private RL.Texture2D _normalMips;
    private RL.Shader _bake;
    private RL.Material _bakeMaterial;
    private int _bakeNormals = -1;
    private int _rows;
    private int _baked;

    /// <summary>Rows the textures hold (0 before the first bake).</summary>
    public int Rows => _rows;

    /// <summary>Colour of the baked cells, mipmapped.</summary>
    public RL.Texture2D Colour => _colourMips;

    /// <summary>Normals of the baked cells (in the tree's own space, packed into 0..1), mipmapped.</summary>
    public RL.Texture2D Normals => _normalMips;

    /// <summary>Milliseconds the last bake took, for the log.</summary>
    public double LastBakeMs { get; private set; }

    // Cells drawn since the mipmapped pictures were last made, and the time spent on them.
    private bool _colourStale, _normalsStale;
    private double _bakeMs;

    /// <summary>Where <paramref name="x"/> (local metres from the tree's axis) falls across a cell, 0 to 1.</summary>
    public static float CellU(ImpostorShape shape, float x) => (Margin + (x + shape.Radius) / (2f * shape.Radius) * InnerWidth) / CellWidth;

    /// <summary>Where height <paramref name="y"/> (local metres) falls up a cell, 0 to 1.</summary>
    public static float CellV(ImpostorShape shape, float y) => (Margin + (y - shape.Bottom) / MathF.Max(shape.Top - shape.Bottom, 1e-3f) * InnerHeight) / CellHeight;

    /// <summary>
    /// Bakes the species seen since the last bake and makes the atlas's mipmaps; false when there
    /// was nothing new. Species baked ahead (<see cref="BakeAhead"/>) are not baked again.
    /// </summary>
    public bool BakePending()
    {
        bool baked = Bake(int.MaxValue);
        bool colour = MakeColourMipmaps();
        return MakeNormalMipmaps() || colour || baked;
    }

    /// <summary>
    /// One share of the work of <see cref="BakePending"/>: at most <paramref name="species"/> of
    /// the species seen so far or, once all are baked, one of the two mipmapped pictures. Frames
    /// that only wait (a level's loading) take a share each. False when there was nothing to do.
    /// </summary>
    public bool BakeAhead(int species) => Bake(species) || MakeColourMipmaps() || MakeNormalMipmaps();

    private bool MakeColourMipmaps() => Remip(ref _colourStale, _colour, ref _colourMips);

    private bool MakeNormalMipmaps()
    {
        if (!Remip(ref _normalsStale, _normals, ref _normalMips))
        {
            return false;
        }
        // The normals come last: the bake since the last log line is done.
        LastBakeMs = _bakeMs;
        _bakeMs = 0;
        Log.Info($"Baked the far cards of {_baked} tree species in {LastBakeMs:0} ms.");
        return true;
    }

    // Makes the mipmapped copy of one baked picture if its cells changed since the last.
    private bool Remip(ref bool stale, RL.RenderTexture2D target, ref RL.Texture2D mipmapped)
    {
        if (!stale)
        {
            return false;
        }
        long started = Stopwatch.GetTimestamp();
        mipmapped = Mipmapped(target, mipmapped);
        stale = false;
        _bakeMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    private bool Bake(int most)
    {
        int count = ImpostorSpecies.Count;
        if (count == _baked)
        {
            return false;
        }
        long started = Stopwatch.GetTimestamp();
        if (count > _rows)
        {
            Allocate(count);
        }
        if (_bake.Id == 0)
        {
            _bake = RL.Raylib.LoadShaderFromMemory(ImpostorShaders.BakeVertex, ImpostorShaders.BakeFragment);
            _bakeNormals = RL.Raylib.GetShaderLocation(_bake, "uNormals");
            _bakeMaterial = RL.Raylib.LoadMaterialDefault();
            _bakeMaterial.Shader = _bake;
        }
        // The bake program blends normals and colours across a face, as collected.
        var builder = new GpuMeshBuilder { ShareCorners = false };
        int last = (int)Math.Min(count, (long)_baked + most);
        for (int slot = _baked; slot < last; slot++)
        {
            var mesh = ImpostorSpecies.MeshIn(slot);
            var shape = ImpostorSpecies.ShapeOf(mesh)!;
            builder.BeginSource(mesh, Matrix4x4.Identity, Color.White, 0f);
            builder.AddAll();
            using var gpu = builder.Finish(mesh.Version);
            BakeInto(_colour, gpu, shape, 0f);
            BakeInto(_normals, gpu, shape, 1f);
        }
        _baked = last;
        _colourStale = _normalsStale = true;
        _bakeMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    /// <summary>Textures for <paramref name="count"/> rows, room for a few more; everything is baked afresh into them.</summary>
    private void Allocate(int count)
    {
        Release();
        _rows = (count + 7) / 8 * 8;
        _colour = Blank(Views * CellWidth, _rows * CellHeight);
        _normals = Blank(Views * CellWidth, _rows * CellHeight);
        _baked = 0;
    }

    private static RL.RenderTexture2D Blank(int width, int height)
    {
        var rt = RL.Raylib.LoadRenderTexture(width, height);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(rt.Id);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.DisableFramebuffer();
        return rt;
    }

    /// <summary>Draws the mesh into its row of <paramref name="target"/>, once per view, seen from the side.</summary>
    /// <remarks>
    /// The target is bound directly rather than through raylib's texture mode, which would leave
    /// the size it reports for the frame's framebuffer at the atlas's (the sky reads that size).
    /// The frame's viewport and matrices are put back afterwards.
    /// </remarks>
    private void BakeInto(RL.RenderTexture2D target, GpuMesh gpu, ImpostorShape shape, float normals)
    {
        var projection = RL.Rlgl.GetMatrixProjection();
        var modelView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(target.Id);
        RL.Raylib.SetShaderValue(_bake, _bakeNormals, normals, RL.ShaderUniformDataType.Float);
        RL.Rlgl.EnableDepthTest();
        // Both sides: the depth test alone keeps the faces nearest the viewer.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        for (int view = 0; view < Views; view++)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.Viewport(view * CellWidth, shape.Slot * CellHeight, CellWidth, CellHeight);
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMatrix(shape, view)));
            foreach (var part in gpu.Parts)
            {
                RL.Raylib.DrawMesh(part, _bakeMaterial, Matrix4x4.Identity);
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.Viewport(0, 0, RL.Rlgl.GetFramebufferWidth(), RL.Rlgl.GetFramebufferHeight());
        RL.Rlgl.SetMatrixProjection(projection);
        RL.Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>
    /// From the mesh's own space straight to the cell (row vectors): across along the side axis of
    /// view <paramref name="view"/>, up along the height, depth towards the viewer. The card shader
    /// rebuilds the same side axis for the direction the tree is seen from.
    /// </summary>
    public static Matrix4x4 ViewMatrix(ImpostorShape shape, int view)
    {
        float a = view * MathF.Tau / Views;
        var toViewer = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var side = new Vector3(toViewer.Z, 0f, -toViewer.X);
        float sx = InnerWidth / (shape.Radius * CellWidth);
        float height = MathF.Max(shape.Top - shape.Bottom, 1e-3f);
        float sy = 2f * InnerHeight / (height * CellHeight);
        float oy = 2f * Margin / CellHeight - 1f - sy * shape.Bottom;
        float sz = -1f / (shape.Radius * 1.5f);
        var m = default(Matrix4x4);
        m.M11 = side.X * sx;
        m.M31 = side.Z * sx;
        m.M22 = sy;
        m.M42 = oy;
        m.M13 = toViewer.X * sz;
        m.M33 = toViewer.Z * sz;
        m.M44 = 1f;
        return m;
    }

    /// <summary>
    /// A sampled copy of a baked target with its mipmaps made here: each level the plain average of
    /// four texels of the one above. Empty texels are transparent black, so an edge texel holds colour
    /// times coverage, which the card shader divides out. (The driver's own mipmap pass costs more the
    /// first time than the whole bake.)
    /// </summary>
    private static unsafe RL.Texture2D Mipmapped(RL.RenderTexture2D target, RL.Texture2D old)
    {
        if (old.Id != 0)
        {
            RL.Raylib.UnloadTexture(old);
        }
        var baked = RL.Raylib.LoadImageFromTexture(target.Texture);
        int w = baked.Width, h = baked.Height;
        long total = 0;
        for (int level = 0; level <= MaxLevel; level++)
        {
            total += (long)(w >> level) * (h >> level) * 4;
        }
        var data = (byte*)RL.Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(baked.Data, data, total, (long)w * h * 4);
        RL.Raylib.UnloadImage(baked);
        byte* from = data;
        for (int level = 1; level <= MaxLevel; level++)
        {
            int fw = w >> (level - 1), tw = w >> level, th = h >> level;
            byte* to = from + (long)fw * (h >> (level - 1)) * 4;
            for (int y = 0; y < th; y++)
            {
                byte* r0 = from + (long)(y * 2) * fw * 4;
                byte* r1 = r0 + fw * 4;
                byte* o = to + (long)y * tw * 4;
                for (int x = 0; x < tw * 4; x++)
                {
                    int c = (x >> 2) * 8 + (x & 3);
                    o[x] = (byte)((r0[c] + r0[c + 4] + r1[c] + r1[c + 4] + 2) >> 2);
                }
            }
            from = to;
        }
        var image = new RL.Image { Data = data, Width = w, Height = h, Mipmaps = MaxLevel + 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        var texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        // Without the last level named the texture counts as unfinished and samples black.
        const int Texture2D = 0x0DE1, MaxLevelName = 0x813D;
        RL.Rlgl.EnableTexture(texture.Id);
        TexParameter(Texture2D, MaxLevelName, MaxLevel);
        RL.Rlgl.DisableTexture();
        return texture;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void TexParameter(int target, int name, int value);

    private void Release()
    {
        if (_rows > 0)
        {
            RL.Raylib.UnloadRenderTexture(_colour);
            RL.Raylib.UnloadRenderTexture(_normals);
        }
        if (_colourMips.Id != 0)
        {
            RL.Raylib.UnloadTexture(_colourMips);
            RL.Raylib.UnloadTexture(_normalMips);
        }
        _colourMips = default;
        _normalMips = default;
        _rows = 0;
    }

    public void Dispose()
    {
        Release();
        if (_bake.Id != 0)
        {
            RL.Raylib.UnloadShader(_bake);
        }
    }
}
