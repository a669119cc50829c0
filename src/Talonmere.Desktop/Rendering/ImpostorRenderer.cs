using System.Numerics;
using Talonmere.Engine;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Draws the trees of the chunks that reach the card band: nearer than the band as meshes,
/// inside it as mesh and card sharing the pixels by a screen pattern (so the change from one to
/// the other never pops), beyond it as cards only. Nothing is allocated per frame.
/// </summary>
internal sealed class ImpostorRenderer : IDisposable
{
    // The texture unit the normal atlas is bound to while cards are drawn (raylib's material maps use the first ones).
    private const int NormalUnit = 3;

    // Species baked in a frame that only waits: each takes a couple of milliseconds.
    private const int SpeciesPerWaitingFrame = 6;

    // Metres the wind moves a tree's top at most, added to its reach.
    private const float SwayMargin = 1.5f;

    private readonly ImpostorAtlas _atlas = new();
    private readonly LitProgram? _cards;
    private readonly LitProgram? _fading;
    private readonly LitProgram _plain;
    private readonly int _cardFade, _cardCells, _cardSize, _cardNormals, _meshFade, _cardCullNearer;
    private readonly RasterFeed _feed;
    private bool _framed;

    /// <summary>A card renderer that hands its draws on to the rasteriser through <paramref name="feed"/>.</summary>
    public ImpostorRenderer(RasterFeed feed)
    {
        _feed = feed;
        // Past the card band's start no lamp or shot glow reaches (their ranges are far shorter).
        _plain = new LitProgram(worldSpace: true, textured: false, lamp: false, glow: false);
        string? card = ImpostorShaders.ComposeLit(ImpostorShaders.CardFade, fromAtlas: true);
        string? mesh = ImpostorShaders.ComposeLit(ImpostorShaders.MeshFade, fromAtlas: false);
        if (card is null || mesh is null)
        {
            // The trees are then meshes at every distance: slower, still right.
            Log.Error("The far-tree cards are off: the lit shader no longer has the inputs they build on.");
            return;
        }
        var cards = new LitProgram(ImpostorShaders.CardVertex, card, worldSpace: true, textured: false, lamp: false, glow: false);
        var fading = new LitProgram(Shaders.LitVertex, mesh, worldSpace: true, textured: false, lamp: false, glow: false, cullFarPlacements: true);
        if (!cards.IsBuilt || !fading.IsBuilt)
        {
            cards.Dispose();
            fading.Dispose();
            Log.Error("The far-tree cards are off: the driver would not build their programs.");
            return;
        }
        _cards = cards;
        _fading = fading;
        _cardFade = RL.Raylib.GetShaderLocation(_cards.Shader, "uFade");
        _cardCells = RL.Raylib.GetShaderLocation(_cards.Shader, "uAtlasCells");
        _cardSize = RL.Raylib.GetShaderLocation(_cards.Shader, "uAtlasSize");
        _cardNormals = RL.Raylib.GetShaderLocation(_cards.Shader, "uNormalAtlas");
        _meshFade = RL.Raylib.GetShaderLocation(_fading.Shader, "uFade");
        _cardCullNearer = RL.Raylib.GetShaderLocation(_cards.Shader, "uCullNearer");
    }

    /// <summary>Whether the band's two passes leave out what would give up all its pixels: meshes wholly past the band, cards wholly before it (the render benchmark times it off).</summary>
    public bool CullPastBand { get; set; } = true;

    /// <summary>
    /// Distance (metres to a chunk's nearest point, for a 60 degree view; it stretches with the
    /// band's scale) from which a chunk's cards are drawn with half their rows: a tree there is a
    /// few dozen pixels tall, and the coarser outline costs fewer faces than the pixels it adds.
    /// </summary>
    public float CoarseCardsFrom { get; set; } = 150f;

    /// <summary>The card pictures.</summary>
    public ImpostorAtlas Atlas => _atlas;

    /// <summary>Cards drawn in the last frame.</summary>
    public int CardsDrawn { get; private set; }

    /// <summary>
    /// Does one share of baking the cards of the species met so far (in a frame that only waits,
    /// such as a level's loading); false once there is nothing left to do.
    /// </summary>
    public bool BakeAhead() => _cards is not null && _atlas.BakeAhead(SpeciesPerWaitingFrame);

    /// <summary>
    /// Before the frame's cameras: bakes species new since the last frame, and places the band
    /// for the main camera's field of view (the one that draws the world; a scope narrows it).
    /// </summary>
    public void BeginFrame(StaticBatches batches)
    {
        CardsDrawn = 0;
        if (_cards is null)
        {
            batches.CardBand = (float.MaxValue, float.MaxValue);
            return;
        }
        _atlas.BakePending();
        batches.CardBandScale = Camera.Main is { } main ? ImpostorBand.ScaleFor(main.FieldOfView) : 1f;
    }

    /// <summary>
    /// Draws the trees of the visible chunks of <paramref name="statics"/> (<paramref name="order"/>'s first <paramref name="count"/>,
    /// nearest first, with their squared distances in <paramref name="keys"/>) that the ordinary pass
    /// left to the cards, those the view takes in only in part only in the pieces it may show
    /// (with <paramref name="inPieces"/>). Returns the vertices sent and the draw calls.
    /// </summary>
    public (int Vertices, int Calls) Draw(StaticBatches statics, int[] order, float[] keys, int count,
        in FrameLighting lighting, Vector3 camera, in Matrix4x4 viewProjection, in Frustum frustum, bool inPieces)
    {
        var batches = statics.Batches;
        _framed = false;
        int vertices = 0, calls = 0;
        if (_cards is null || _fading is null || _atlas.Rows == 0)
        {
            return (0, 0);
        }
        float start = statics.CardBand.Start * statics.CardBandScale, end = statics.CardBand.End * statics.CardBandScale;
        for (int k = 0; k < count; k++)
        {
            var b = batches[order[k]];
            if (b.Cards is not { } cards || keys[k] <= b.HandOverSquared)
            {
                continue;
            }
            float coarseFrom = CoarseCardsFrom * statics.CardBandScale;
            if (b.FarCards is { } far && keys[k] > coarseFrom * coarseFrom)
            {
                cards = far;
            }
            if (!_framed)
            {
                BeginFrame(in lighting, camera, in viewProjection, start, end);
            }
            float farthest = Farthest(b, camera);
            if (MathF.Sqrt(keys[k]) < end)
            {
                var mesh = b.TreeMeshAt(keys[k]);
                var program = farthest > start ? _fading : _plain;
                // A tree standing past the band's end by more than its reach (and a little sway)
                // has no pixel nearer than the end, where the mesh gives every pixel to the card.
                _fading.SetCullBeyond(CullPastBand ? end + b.TreeReach + SwayMargin : float.MaxValue);
                int sent = program.DrawSeen(mesh, EColor.White, default, frustum, inPieces, out int draws);
                _feed.Sent(sent);
                vertices += sent;
                calls += draws;
            }
            if (farthest > start)
            {
                RL.Rlgl.DisableBackfaceCulling();
                RL.Rlgl.ActiveTextureSlot(NormalUnit);
                RL.Rlgl.EnableTexture(_atlas.Normals.Id);
                RL.Rlgl.ActiveTextureSlot(0);
                // A card's pixels lie within its tree's reach and height of its foot; nearer than the
                // band's start the mesh takes them all.
                float nearer = CullPastBand ? start - b.TreeReach - b.TreeHeight - SwayMargin : float.MinValue;
                RL.Raylib.SetShaderValue(_cards.Shader, _cardCullNearer, nearer, RL.ShaderUniformDataType.Float);
                int sent = _cards.DrawSeen(cards, EColor.White, _atlas.Colour, frustum, inPieces, out int draws);
                _feed.Sent(sent);
                vertices += sent;
                calls += draws;
                CardsDrawn += b.CardCount;
                RL.Rlgl.EnableBackfaceCulling();
            }
        }
        if (_framed)
        {
            RL.Rlgl.ActiveTextureSlot(NormalUnit);
            RL.Rlgl.DisableTexture();
            RL.Rlgl.ActiveTextureSlot(0);
        }
        return (vertices, calls);
    }

    /// <summary>The camera's light and matrices for the three programs, and the band and atlas for the fading ones.</summary>
    private void BeginFrame(in FrameLighting lighting, Vector3 camera, in Matrix4x4 viewProjection, float start, float end)
    {
        _framed = true;
        var band = new Vector2(start, end);
        Frame(_plain, in lighting, camera, in viewProjection);
        Frame(_fading!, in lighting, camera, in viewProjection);
        Frame(_cards!, in lighting, camera, in viewProjection);
        RL.Raylib.SetShaderValue(_fading!.Shader, _meshFade, band, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_cards!.Shader, _cardFade, band, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_cards.Shader, _cardCells, new Vector2(ImpostorAtlas.Views, _atlas.Rows), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_cards.Shader, _cardSize, new Vector2(_atlas.Colour.Width, _atlas.Colour.Height), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_cards.Shader, _cardNormals, NormalUnit, RL.ShaderUniformDataType.Int);
    }

    private static void Frame(LitProgram p, in FrameLighting lighting, Vector3 camera, in Matrix4x4 viewProjection)
    {
        p.SetFrame(in lighting, camera, in viewProjection);
        p.SetSway(1f);
        p.SetUnlit(false);
    }

    private static float Farthest(StaticBatch b, Vector3 camera)
    {
        var d = Vector3.Max(Vector3.Abs(camera - b.Min), Vector3.Abs(camera - b.Max));
        return d.Length();
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _plain.Dispose();
        _cards?.Dispose();
        _fading?.Dispose();
    }
}
