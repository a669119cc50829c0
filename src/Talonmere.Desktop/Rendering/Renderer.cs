using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;
using EColor = Talonmere.Engine.Color;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Draws the loaded scene: every enabled camera in order of depth, each with its own clear,
/// field of view and layer mask (merged static chunks nearest first, moving meshes, the sky
/// behind them, see-through surfaces, particles), then the interface. Nothing is allocated per
/// frame once the meshes and textures are on the GPU.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
{
    private struct DynamicItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 Transform;
        public Vector3 Centre;
        public float Radius;
        public int LayerBit;
        public bool Translucent;
        public bool Mirrored;
    }

    private sealed class MeshEntry
    {
        public required GpuMesh Gpu;
        public int LastUsed;
        public bool Translucent;
    }

    // rlgl's cull modes.
    private const int CullFrontFaces = 0, CullBackFaces = 1;

    private readonly GpuMeshBuilder _builder = new();
    private readonly Dictionary<Talonmere.Engine.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Talonmere.Engine.Mesh> _evict = new();
    private StaticBatches _static = new();
    private readonly ImpostorRenderer _impostors;
    private readonly TextureCache _textures = new();
    private readonly List<Camera> _cameras = new();
    private DynamicItem[] _dynamic = new DynamicItem[256];
    private int _dynamicCount;
    private int[] _order = new int[256];
    private float[] _orderKey = new float[256];
    private int[] _transOrder = new int[256];
    private float[] _transKey = new float[256];

    private readonly LitSet _dynamicLit;
    private readonly LitSet _staticLit;
    private readonly LitSet _staticTextured;
    private FrameLighting _lighting;
    private readonly SkyProgram _sky = new();
    private int _frame;
    private int _bakeCountdown = 2;
    private int _loadFrame;

    private Vector3 _sunDir;
    private Vector3 _sunColor;

    /// <summary>Draws the interface after the cameras.</summary>
    public UiRenderer Ui { get; }

    /// <summary>Draws particles as camera-facing quads.</summary>
    public ParticleRenderer Particles { get; }

    /// <summary>Draw calls of the last frame (meshes only).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent in the last frame (meshes only).</summary>
    public int Vertices { get; private set; }

    /// <summary>Whether the sky shows its clouds (the render benchmark switches them off to time them).</summary>
    public bool Clouds { get; set; } = true;

    /// <summary>Whether faces that look down get the sunlight bounced off the ground (the render benchmark switches it off to time it).</summary>
    public bool BounceLight
    {
        get => _staticLit.BounceLight;
        set => _staticLit.BounceLight = _staticTextured.BounceLight = _dynamicLit.BounceLight = value;
    }

    /// <summary>Static batches and the renderers merged into them.</summary>
    public StaticBatches Static => _static;

    /// <summary>The far trees' cards.</summary>
    public ImpostorRenderer Impostors => _impostors;

    /// <summary>Draws from another merge of the scenery and hands back the one it replaces (the render benchmark swaps two merges to time a look in the scenery).</summary>
    public StaticBatches SwapStatic(StaticBatches batches)
    {
        var previous = _static;
        _static = batches;
        return previous;
    }

    public Renderer(string? fontFolder)
    {
        _dynamicLit = new LitSet(worldSpace: false, textured: true);
        _staticLit = new LitSet(worldSpace: true, textured: false);
        _staticTextured = new LitSet(worldSpace: true, textured: true);
        _impostors = new ImpostorRenderer(_feed);

        Ui = new UiRenderer(_textures, fontFolder);
        Particles = new ParticleRenderer();
        Scenes.Loaded += OnSceneLoaded;
        Scenes.AddLoadStep(_sceneryReady = () => !Loading);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // The previous scene's merged scenery goes at once; the new one is merged a frame later,
        // once the scene's objects have taken their places in their first frame.
        _static.Reset();
        _bakeCountdown = 2;
        _loadFrame = _frame;
    }

    private readonly ScaledTarget _scaled = new();

    // Passes the frame to the rasteriser in portions as it is drawn.
    private readonly RasterFeed _feed = new();

    /// <summary>How the frame is handed to the rasteriser while it is drawn.</summary>
    public RasterFeed Feed => _feed;

    /// <summary>Share of the window's resolution the world is drawn at (0.5 to 1), scaled up to fill it.</summary>
    public float ResolutionScale { get; set; } = 1f;

    /// <summary>Draws one frame into the current framebuffer (between BeginDrawing and EndDrawing).</summary>
    public void Render()
    {
        RenderWorld();
        Ui.Draw();
    }

    /// <summary>Draws the cameras' views, everything but the interface.</summary>
    public void RenderWorld()
    {
        _frame++;
        DrawCalls = 0;
        Vertices = 0;
        if (!PrepareScenery())
        {
            DrawWhileLoading();
            return;
        }
        _impostors.BeginFrame(_static);
        FindSun();
        CollectDynamic();
        CollectCameras();

        RL.Rlgl.ClearColor(0, 0, 0, 255);
        RL.Rlgl.ClearScreenBuffers();
        if (_cameras.Count == 0)
        {
            DrawSkyFallback();
        }
        _scaled.Begin(ResolutionScale);
        for (int i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(_cameras[i]);
        }
        _scaled.End();
        // The world's last portion is filled while the interface is sent.
        _feed.Flush();
    }

    private void Merge()
    {
        try
        {
            _static.Bake();
        }
        catch (Exception e)
        {
            // The scenery is then drawn piece by piece: slower, still right.
            _static.Clear();
            Log.Error($"Merging the static scenery failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void EvictUnused()
    {
        _evict.Clear();
        foreach (var (mesh, entry) in _meshes)
        {
            if (entry.LastUsed < _loadFrame)
            {
                _evict.Add(mesh);
            }
        }
        foreach (var m in _evict)
        {
            _meshes[m].Gpu.Dispose();
            _meshes.Remove(m);
        }
        _evict.Clear();
    }

    private void FindSun()
    {
        Light? sun = null;
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light { Type: LightType.Directional } l && l.IsActiveAndEnabled)
            {
                if (sun is null || l.Intensity > sun.Intensity)
                {
                    sun = l;
                }
            }
        }
        if (sun is null)
        {
            _sunDir = Vector3.Normalize(new Vector3(-0.3f, 0.8f, -0.4f));
            _sunColor = new Vector3(0.9f, 0.88f, 0.8f);
            return;
        }
        _sunDir = -sun.Transform.Forward;
        _sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Camera c && !c.IsRemoved && c.IsActiveAndEnabled)
            {
                // Insertion keeps equal depths in creation order.
                int at = _cameras.Count;
                while (at > 0 && _cameras[at - 1].Depth > c.Depth)
                {
                    at--;
                }
                _cameras.Insert(at, c);
            }
        }
    }

    private void CollectDynamic()
    {
        _dynamicCount = 0;
        Particles.BeginFrame();
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem ps)
            {
                if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled)
                {
                    Particles.Add(ps);
                }
                continue;
            }
            if (components[i] is not MeshRenderer r || !r.Enabled || r.Mesh is null || r.IsRemoved)
            {
                continue;
            }
            if (r.IsStatic && _static.Contains(r))
            {
                continue;
            }
            var obj = r.SceneObject;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            var gpu = GetMesh(r.Mesh, out bool translucentMesh);
            if (gpu is null)
            {
                continue;
            }
            var world = r.Transform.LocalToWorld;
            if (_dynamicCount == _dynamic.Length)
            {
                Array.Resize(ref _dynamic, _dynamic.Length * 2);
            }
            ref var item = ref _dynamic[_dynamicCount++];
            item.Renderer = r;
            item.Mesh = gpu;
            item.Transform = Matrix4x4.Transpose(world);
            item.Centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            item.Radius = (gpu.BoundsMax - gpu.BoundsMin).Length() * 0.5f * scale + r.WindSway;
            item.LayerBit = 1 << (obj.Layer & 31);
            item.Translucent = translucentMesh || r.Tint.A < 0.995f;
            item.Mirrored = world.GetDeterminant() < 0f;
        }
        // The terrain's own mesh, when it has no renderer and was not merged yet.
        var terrain = Terrain.Active;
        if (terrain is { Mesh: { } tm } && !ReferenceEquals(_static.BakedTerrain, terrain) && !TerrainHasRenderer(terrain))
        {
            var gpu = GetMesh(tm, out bool translucentTerrain);
            if (gpu is not null)
            {
                var world = terrain.Transform.LocalToWorld;
                if (_dynamicCount == _dynamic.Length)
                {
                    Array.Resize(ref _dynamic, _dynamic.Length * 2);
                }
                ref var item = ref _dynamic[_dynamicCount++];
                item.Renderer = null!;
                item.Mesh = gpu;
                item.Transform = Matrix4x4.Transpose(world);
                item.Centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
                item.Radius = (gpu.BoundsMax - gpu.BoundsMin).Length();
                item.LayerBit = 1 << (terrain.SceneObject.Layer & 31);
                item.Translucent = translucentTerrain;
                item.Mirrored = world.GetDeterminant() < 0f;
            }
        }
    }

    private static bool TerrainHasRenderer(Terrain t)
    {
        var list = t.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is MeshRenderer r && ReferenceEquals(r.Mesh, t.Mesh))
            {
                return true;
            }
        }
        return false;
    }

    private GpuMesh? GetMesh(Talonmere.Engine.Mesh mesh, out bool translucent)
    {
        translucent = false;
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Gpu.Version == mesh.Version)
            {
                entry.LastUsed = _frame;
                translucent = entry.Translucent;
                return entry.Gpu;
            }
            entry.Gpu.Dispose();
            _meshes.Remove(mesh);
        }
        if (mesh.Indices.Length < 3 || mesh.Positions.Length == 0)
        {
            return null;
        }
        if (mesh.Version == 0)
        {
            mesh.MarkChanged();
        }
        _builder.BeginSource(mesh, Matrix4x4.Identity, EColor.White, 1f);
        _builder.AddAll();
        var gpu = _builder.Finish(mesh.Version);
        gpu.ReleaseCpuCopies();
        translucent = StaticBatches.IsTranslucent(mesh, EColor.White);
        _meshes[mesh] = new MeshEntry { Gpu = gpu, LastUsed = _frame, Translucent = translucent };
        return gpu;
    }

    /// <summary>The projection of a camera: left-handed view space (+Z ahead) to OpenGL clip space.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1f;
        m.M43 = -2f * far * near / (far - near);
        return m;
    }

    /// <summary>What one camera's pass knows once it has begun: its matrices, view volume and sorted batches.</summary>
    private struct CameraPass
    {
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        public Vector3 Position;
        public Frustum Frustum;
        public int Mask;
        public float Aspect;
        public int Width;
        public int Height;
        /// <summary>Opaque static batches in <see cref="_order"/>, nearest first.</summary>
        public int Opaque;
        /// <summary>See-through static batches in <see cref="_transOrder"/>, farthest first.</summary>
        public int Translucent;
    }

    private void DrawCamera(Camera cam)
    {
        var pass = BeginCamera(cam);
        bool sky = cam.Clear == CameraClear.Sky;
        if (sky && !SkyAfterScenery)
        {
            DrawSky(cam, in pass);
        }
        SortStatic(ref pass);
        DrawOpaque(in pass, sky && SkyAfterScenery ? cam : null);
        if (_warmBuilds)
        {
            WarmBuilds(in pass);
        }
        DrawTranslucent(in pass);
        Particles.Draw(cam, pass.Mask);
        EndCamera();
    }

    /// <summary>Clears as the camera asks, loads its matrices and gives the lit programs the frame.</summary>
    private CameraPass BeginCamera(Camera cam)
    {
        var pass = default(CameraPass);
        pass.Width = Math.Max(1, Screen.Width);
        pass.Height = Math.Max(1, Screen.Height);
        pass.Aspect = pass.Width / (float)pass.Height;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.1f, cam.FarClip);
        pass.View = cam.ViewMatrix;
        pass.Projection = Projection(cam.FieldOfView, pass.Aspect, near, far);
        pass.Position = cam.Transform.Position;
        pass.Mask = cam.CullingMask;

        switch (cam.Clear)
        {
            case CameraClear.Sky:
                // The sky is drawn over the whole screen first, as the background.
                ClearDepth();
                break;
            case CameraClear.SolidColor:
                var bg = cam.Background;
                RL.Rlgl.ClearColor(EColor.ToByte(bg.R), EColor.ToByte(bg.G), EColor.ToByte(bg.B), 255);
                RL.Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
        }

        RL.Rlgl.DrawRenderBatchActive();
        PushCameraMatrices(in pass);
        RL.Rlgl.EnableDepthTest();
        // Meshes wind counter-clockwise seen from the front, as OpenGL's front faces do: the backs are culled.

        SetFrameLighting();
        var viewProjection = pass.View * pass.Projection;
        _dynamicLit.SetFrame(_lighting, pass.Position, viewProjection);
        _staticLit.SetFrame(_lighting, pass.Position, viewProjection);
        _staticTextured.SetFrame(_lighting, pass.Position, viewProjection);
        pass.Frustum.Set(viewProjection);
        return pass;
    }

    /// <summary>
    /// Picks the merged static batches this camera sees: opaque ones nearest first, so the depth
    /// test rejects hidden pixels early; see-through ones farthest first, so nearer ones blend over.
    /// </summary>
    private void SortStatic(ref CameraPass pass)
    {
        var batches = _static.Batches;
        var camPos = pass.Position;
        // Past the end of the fog everything is fog colour: leave it out.
        float hiddenBeyond = RenderSettings.Fog && RenderSettings.FogEnd > 0f ? Sq(RenderSettings.FogEnd * 1.02f) : float.MaxValue;
        float detailBeyond = MathF.Min(hiddenBeyond, Sq(StaticBatches.DetailDistance));
        if (_order.Length < batches.Count)
        {
            _order = new int[batches.Count * 2];
            _orderKey = new float[batches.Count * 2];
            _transOrder = new int[batches.Count * 2];
            _transKey = new float[batches.Count * 2];
        }
        int visible = 0;
        int translucent = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((pass.Mask & (1 << (b.Layer & 31))) == 0 || !pass.Frustum.Box(b.Min, b.Max))
            {
                continue;
            }
            var nearest = Vector3.Clamp(camPos, b.Min, b.Max);
            float key = Vector3.DistanceSquared(nearest, camPos);
            if (key > hiddenBeyond || (b.Detail && key > detailBeyond))
            {
                continue;
            }
            if (b.Translucent)
            {
                int tat = translucent++;
                while (tat > 0 && _transKey[tat - 1] < key)
                {
                    _transOrder[tat] = _transOrder[tat - 1];
                    _transKey[tat] = _transKey[tat - 1];
                    tat--;
                }
                _transOrder[tat] = i;
                _transKey[tat] = key;
                continue;
            }
            int at = visible++;
            while (at > 0 && _orderKey[at - 1] > key)
            {
                _order[at] = _order[at - 1];
                _orderKey[at] = _orderKey[at - 1];
                at--;
            }
            _order[at] = i;
            _orderKey[at] = key;
        }
        pass.Opaque = visible;
        pass.Translucent = translucent;
    }

    /// <summary>
    /// The opaque static batches (the far ones at their coarser levels of detail), the sky of
    /// <paramref name="skyOf"/> if given, the far-tree cards, then the opaque moving meshes.
    /// </summary>
    private void DrawOpaque(in CameraPass pass, Camera? skyOf)
    {
        _staticLit.SetSway(1f);
        _staticTextured.SetSway(1f);
        var batches = _static.Batches;
        for (int k = 0; k < pass.Opaque; k++)
        {
            var b = batches[_order[k]];
            DrawBatch(b, b.MeshAt(_orderKey[k]), pass.Frustum);
        }
        if (skyOf is not null)
        {
            DrawSky(skyOf, in pass);
        }
        var (cardVertices, cardCalls) = _impostors.Draw(_static, _order, _orderKey, pass.Opaque, in _lighting, pass.Position, pass.View * pass.Projection, pass.Frustum, DrawInPieces);
        Vertices += cardVertices;
        DrawCalls += cardCalls;
        DrawDynamicItems(translucent: false, in pass);
    }

    /// <summary>
    /// The sky, full-screen at the far plane without writing depth, where nothing nearer was drawn:
    /// after the merged scenery (see <see cref="SkyAfterScenery"/>) or first. It is handed to the
    /// rasteriser at once, so its threads fill it while the rest of the frame is being sent.
    /// </summary>
    private void DrawSky(Camera cam, in CameraPass pass)
    {
        PopCameraMatrices();
        RL.Rlgl.DisableDepthMask();
        var t = cam.Transform;
        _sky.Draw(t.Right, t.Up, t.Forward, cam.FieldOfView, pass.Aspect, pass.Width, pass.Height, _sunDir, _sunColor, Clouds);
        RL.Rlgl.DrawRenderBatchActive();
        _feed.Flush();
        RL.Rlgl.EnableDepthMask();
        PushCameraMatrices(in pass);
    }

    /// <summary>See-through surfaces over everything opaque, the sky included, without writing depth.</summary>
    private void DrawTranslucent(in CameraPass pass)
    {
        if (pass.Translucent == 0 && !AnyTranslucentDynamic())
        {
            return;
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        var batches = _static.Batches;
        for (int k = 0; k < pass.Translucent; k++)
        {
            var b = batches[_transOrder[k]];
            DrawBatch(b, b.Mesh, pass.Frustum);
        }
        DrawDynamicItems(translucent: true, in pass);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
    }

    private void EndCamera()
    {
        PopCameraMatrices();
        RL.Rlgl.DisableDepthTest();
    }

    private static void PushCameraMatrices(in CameraPass pass)
    {
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
    }

    private static void PopCameraMatrices()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
    }

    /// <summary>Draws one copy of a static batch, only in the pieces the view may show when it takes in only some of it.</summary>
    private void DrawBatch(StaticBatch b, GpuMesh mesh, in Frustum frustum)
    {
        var program = b.Texture is null ? _staticLit : _staticTextured;
        program.SetUnlit(b.Unlit);
        var texture = b.Texture is null ? _textures.White : _textures.Get(b.Texture);
        int vertices = program.DrawSeen(mesh, EColor.White, texture, frustum, DrawInPieces, out int draws);
        Count(vertices, draws);
    }

    /// <summary>
    /// Whether the sky is drawn after the merged scenery, only where that left it uncovered, rather
    /// than first over the whole screen (the render benchmark times it). Hills and trees cover much
    /// of the sky the clouds would be worked out for, and the cards and moving meshes still to come
    /// keep the drawing thread busy while the rasteriser fills it.
    /// </summary>
    public bool SkyAfterScenery { get; set; } = true;

    /// <summary>Whether merged scenery the view takes in only in part is drawn only in part (the render benchmark times it).</summary>
    public bool DrawInPieces { get; set; } = true;

    private void DrawDynamicItems(bool translucent, in CameraPass pass)
    {
        for (int i = 0; i < _dynamicCount; i++)
        {
            ref var item = ref _dynamic[i];
            if (item.Translucent == translucent)
            {
                DrawDynamic(ref item, pass.Mask, pass.Frustum);
            }
        }
    }

    private void DrawDynamic(ref DynamicItem item, int mask, in Frustum frustum)
    {
        if ((mask & item.LayerBit) == 0 || !frustum.Sphere(item.Centre, item.Radius))
        {
            return;
        }
        var r = item.Renderer;
        if (r is null)
        {
            _dynamicLit.SetSway(0f);
            _dynamicLit.SetUnlit(false);
            Count(_dynamicLit.Draw(item.Mesh, EColor.White, _textures.White, item.Transform), item.Mesh);
            return;
        }
        _dynamicLit.SetSway(r.WindSway);
        _dynamicLit.SetUnlit(r.Unlit);
        if (item.Mirrored)
        {
            // A mirrored placement shows the mesh's fronts wound the other way round.
            RL.Rlgl.SetCullFace(CullFrontFaces);
        }
        Count(_dynamicLit.Draw(item.Mesh, r.Tint, r.Texture is null ? _textures.White : _textures.Get(r.Texture), item.Transform), item.Mesh);
        if (item.Mirrored)
        {
            RL.Rlgl.SetCullFace(CullBackFaces);
        }
    }

    private bool AnyTranslucentDynamic()
    {
        for (int i = 0; i < _dynamicCount; i++)
        {
            if (_dynamic[i].Translucent)
            {
                return true;
            }
        }
        return false;
    }

    private void Count(int vertices, GpuMesh mesh) => Count(vertices, mesh.Parts.Length);

    // What a draw sent: counted for the frame's figures and for feeding the rasteriser.
    private void Count(int vertices, int draws)
    {
        Vertices += vertices;
        _feed.Sent(vertices);
        DrawCalls += draws;
    }

    private void SetFrameLighting()
    {
        _lighting.Time = (float)Time.RealTimeSinceStart;
        _lighting.Wind = RenderSettings.Wind;
        _lighting.SunDirection = _sunDir;
        _lighting.SunColor = _sunColor;
        _lighting.Ambient = Rgb(RenderSettings.Ambient);
        _lighting.SkyTint = new Vector3(1.12f, 1.12f, 1.16f);
        _lighting.GroundTint = new Vector3(0.72f, 0.7f, 0.64f);
        _lighting.FogColor = Rgb(RenderSettings.FogColor);
        _lighting.Fog = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f);
        FindLamp();
        FindGlow();
    }

    /// <summary>The brightest point light on the weapon layer switched on this frame (a muzzle flash's glow, lighting what is near); without one the glow is off.</summary>
    private void FindGlow()
    {
        _lighting.Point = default;
        _lighting.PointColor = default;
        float best = 0f;
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light { Type: LightType.Point } l && l.SceneObject.Layer == Layers.Weapon && l.IsActiveAndEnabled && l.Intensity * l.Range > best)
            {
                best = l.Intensity * l.Range;
                var p = l.Transform.Position;
                _lighting.Point = new Vector4(p.X, p.Y, p.Z, l.Range);
                _lighting.PointColor = Rgb(l.Color) * l.Intensity;
            }
        }
    }

    /// <summary>The brightest active spot light lights a cone of the world; without one the lamp is off.</summary>
    private void FindLamp()
    {
        Light? lamp = null;
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light { Type: LightType.Spot } l && l.IsActiveAndEnabled && (lamp is null || l.Intensity > lamp.Intensity))
            {
                lamp = l;
            }
        }
        if (lamp is null)
        {
            _lighting.LampCone = Vector3.Zero;
            _lighting.LampColor = Vector3.Zero;
            return;
        }
        float half = Math.Clamp(lamp.SpotAngle, 1f, 170f) * 0.5f * MathF.PI / 180f;
        _lighting.LampPosition = lamp.Transform.Position;
        _lighting.LampDirection = lamp.Transform.Forward;
        _lighting.LampColor = Rgb(lamp.Color) * lamp.Intensity;
        _lighting.LampCone = new Vector3(MathF.Cos(half), MathF.Cos(half * 0.6f), MathF.Max(lamp.Range, 0f));
    }

    private static float Sq(float v) => v * v;

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static void ClearDepth()
    {
        // Clearing with colour writes masked off touches the depth buffer only.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawSkyFallback()
    {
        var top = RenderSettings.SkyTop;
        var hor = RenderSettings.SkyHorizon;
        RL.Raylib.DrawRectangleGradientV(0, 0, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height),
            new RL.Color(EColor.ToByte(top.R), EColor.ToByte(top.G), EColor.ToByte(top.B), (byte)255),
            new RL.Color(EColor.ToByte(hor.R), EColor.ToByte(hor.G), EColor.ToByte(hor.B), (byte)255));
    }

    public void Dispose()
    {
        Scenes.Loaded -= OnSceneLoaded;
        Scenes.RemoveLoadStep(_sceneryReady);
        _scaled.Dispose();
        _static.Dispose();
        _impostors.Dispose();
        foreach (var e in _meshes.Values)
        {
            e.Gpu.Dispose();
        }
        _meshes.Clear();
        _textures.Dispose();
        Ui.Dispose();
        Particles.Dispose();
        _sky.Dispose();
        _dynamicLit.Dispose();
        _staticLit.Dispose();
        _staticTextured.Dispose();
    }
}
