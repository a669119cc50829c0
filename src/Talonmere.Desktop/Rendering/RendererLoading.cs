using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The renderer's part in a scene load: the new scene's static scenery is merged on worker threads
/// and uploaded a few chunks per frame, while the frames show the sky's colours and the interface
/// (the loading panel) instead of the unmerged world. The load counts as done, for the scene's
/// load operation, once the merge is complete.
/// </summary>
internal sealed partial class Renderer
{
    /// <summary>Time given to uploading merged chunks in one loading frame, so the loading panel keeps moving.</summary>
    private const double UploadBudgetMs = 12.0;

    private readonly Func<bool> _sceneryReady;
    private const int AfterFirstWorldFrame = int.MaxValue;
    private int _evictFrame = -1;
    private bool _warmBuilds;
    private readonly Talonmere.Engine.Mesh _warmSource = WarmSource();

    /// <summary>Whether a new scene's scenery is merged on worker threads (true) or within one frame.</summary>
    public bool MergeInBackground { get; set; } = true;

    /// <summary>Whether the loaded scene's scenery is still being merged or its far-tree cards baked, so its world is not drawn yet.</summary>
    public bool Loading => _bakeCountdown > 0 || _static.Pending || _cardsPending;

    // Whether the far-tree cards' bake had work in the last loading frame.
    private bool _cardsPending;

    /// <summary>
    /// Starts the new scene's merge once its objects have had their first frame, uploads what
    /// the workers finished, re-merges scenery that came and went, and lets go of the previous
    /// scene's meshes a frame after the new world was first drawn. False while the world is not
    /// ready to be drawn.
    /// </summary>
    private bool PrepareScenery()
    {
        if (_bakeCountdown > 0 && --_bakeCountdown == 0)
        {
            if (MergeInBackground)
            {
                _static.Begin(inBackground: true);
            }
            else
            {
                Merge();
            }
            _evictFrame = AfterFirstWorldFrame;
        }
        if (_bakeCountdown > 0 || (_static.Pending && !_static.Advance(UploadBudgetMs)))
        {
            // While the merge runs, the far-tree cards of the species it met are baked a share a
            // frame, so the world's first frame does not bake them all at once.
            _cardsPending = _bakeCountdown == 0 && _impostors.BakeAhead();
            return false;
        }
        if (_cardsPending)
        {
            // The merge is in; what is left of the cards' bake takes the frames before the world.
            _cardsPending = _impostors.BakeAhead();
            return false;
        }
        if (_evictFrame == AfterFirstWorldFrame)
        {
            // The new world is drawn this frame; what it did not use goes the frame after.
            _evictFrame = _frame + 1;
            _warmBuilds = true;
        }
        else if (_frame == _evictFrame)
        {
            EvictUnused();
            _evictFrame = -1;
        }
        else if (_frame % 10 == 0 && _static.CheckChanged())
        {
            Merge();
        }
        return true;
    }

    /// <summary>A loading frame: the sky's colours behind the interface, no cameras.</summary>
    private void DrawWhileLoading()
    {
        RL.Rlgl.ClearColor(0, 0, 0, 255);
        RL.Rlgl.ClearScreenBuffers();
        DrawSkyFallback();
    }

    /// <summary>
    /// In the new world's first frame (under the level's card), a triangle of no size is drawn with
    /// every build of the lit shader: the driver prepares a build the first time it draws with it,
    /// which would otherwise stall the frame of the first shot (the glow's build) or the first lamp.
    /// </summary>
    private void WarmBuilds(in CameraPass pass)
    {
        _warmBuilds = false;
        if (GetMesh(_warmSource, out _) is not { } mesh)
        {
            return;
        }
        var viewProjection = pass.View * pass.Projection;
        _staticLit.Warm(mesh, _textures.White, in _lighting, pass.Position, in viewProjection);
        _staticTextured.Warm(mesh, _textures.White, in _lighting, pass.Position, in viewProjection);
        _dynamicLit.Warm(mesh, _textures.White, in _lighting, pass.Position, in viewProjection);
    }

    private static Talonmere.Engine.Mesh WarmSource() => new("shader warm-up")
    {
        Positions = [default, default, default],
        Normals = [System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY],
        Colors = [Talonmere.Engine.Color.White, Talonmere.Engine.Color.White, Talonmere.Engine.Color.White],
        UVs = [default, default, default],
        Indices = [0, 1, 2],
    };
}
