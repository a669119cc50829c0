using System.Numerics;
using Talonmere.Engine;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// One variant of the lit shader with its material and uniform locations. Merged scenery is
/// already in world space and mostly untextured, so it gets variants that skip the model
/// transform and the texture; moving meshes use the full one.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly RL.Shader _shader;
    private RL.Material _material;
    private readonly int _time, _wind, _sway, _sunDir, _sunColor, _ambient, _skyTint, _groundTint;
    private readonly int _fogColor, _fog, _cameraPos, _unlit, _viewProjection;
    private readonly int _lampPos, _lampDir, _lampColor, _lampCone, _point, _pointColor, _cullBeyond;
    private float _lastSway = -1f;
    private float _lastCullBeyond = -1f;
    private float _lastUnlit = -1f;
    private readonly int _tint, _model;
    private Vector4 _lastTint = new(-1f);

    public LitProgram(bool worldSpace, bool textured, bool lamp, bool glow, bool bounce = true)
        : this(Shaders.LitVertex, Shaders.LitFragment, worldSpace, textured, lamp, glow, bounce)
    {
    }

    /// <summary>
    /// A variant from other sources that keep the lit shader's inputs and uniforms (the far-tree
    /// cards). With <paramref name="cullFarPlacements"/> the corners' first texture coordinates
    /// are where their piece stands, and pieces past <see cref="SetCullBeyond"/> are left out.
    /// </summary>
    public LitProgram(string vertex, string fragment, bool worldSpace, bool textured, bool lamp, bool glow, bool bounce = true, bool cullFarPlacements = false)
    {
        string defines = (worldSpace ? "#define WORLD_SPACE\n" : "") + (textured ? "#define TEXTURED\n" : "")
            + (lamp ? "#define LAMP\n" : "") + (glow ? "#define GLOW\n" : "") + (bounce ? "#define BOUNCE\n" : "")
            + (cullFarPlacements ? "#define CULL_FAR_PLACEMENTS\n" : "");
        _shader = RL.Raylib.LoadShaderFromMemory(
            vertex.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal),
            fragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal));
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        Textured = textured;
        _time = Loc("uTime");
        _wind = Loc("uWind");
        _sway = Loc("uSwayScale");
        _sunDir = Loc("uSunDir");
        _sunColor = Loc("uSunColor");
        _ambient = Loc("uAmbient");
        _skyTint = Loc("uSkyTint");
        _groundTint = Loc("uGroundTint");
        _fogColor = Loc("uFogColor");
        _fog = Loc("uFog");
        _cameraPos = Loc("uCameraPos");
        _unlit = Loc("uUnlit");
        _viewProjection = Loc("uViewProjection");
        _lampPos = Loc("uLampPos");
        _lampDir = Loc("uLampDir");
        _lampColor = Loc("uLampColor");
        _lampCone = Loc("uLampCone");
        _point = Loc("uPoint");
        _pointColor = Loc("uPointColor");
        _cullBeyond = Loc("uCullBeyond");
        // A program the driver would not build has no locations; it draws nothing of its own.
        IsBuilt = _shader.Locs is not null;
        _tint = IsBuilt ? _shader.Locs[(int)RL.ShaderLocationIndex.ColorDiffuse] : -1;
        _model = IsBuilt && !worldSpace ? _shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] : -1;
        if (!IsBuilt)
        {
            Log.Error("A lit shader program could not be built by the graphics driver; what it draws is left out.");
        }
    }

    /// <summary>Whether the driver built the program (raylib's log says why not).</summary>
    public bool IsBuilt { get; }

    /// <summary>The compiled shader, for uniforms of a variant's own.</summary>
    public RL.Shader Shader => _shader;

    /// <summary>Whether this variant samples the mesh's texture.</summary>
    public bool Textured { get; }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(_shader, name);

    private void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Float);
        }
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Per-camera values: light, fog, wind, the camera and its view-projection (row vectors).</summary>
    public void SetFrame(in FrameLighting light, Vector3 cameraPos, in Matrix4x4 viewProjection)
    {
        Set(_time, light.Time);
        Set(_wind, light.Wind);
        Set(_sunDir, light.SunDirection);
        Set(_sunColor, light.SunColor);
        Set(_ambient, light.Ambient);
        Set(_skyTint, light.SkyTint);
        Set(_groundTint, light.GroundTint);
        Set(_fogColor, light.FogColor);
        Set(_fog, light.Fog);
        Set(_cameraPos, cameraPos);
        Set(_lampPos, light.LampPosition);
        Set(_lampDir, light.LampDirection);
        Set(_lampColor, light.LampColor);
        Set(_lampCone, light.LampCone);
        if (_point >= 0)
        {
            RL.Raylib.SetShaderValue(_shader, _point, light.Point, RL.ShaderUniformDataType.Vec4);
        }
        Set(_pointColor, light.PointColor);
        if (_viewProjection >= 0)
        {
            RL.Raylib.SetShaderValueMatrix(_shader, _viewProjection, Matrix4x4.Transpose(viewProjection));
        }
    }

    public void SetSway(float v)
    {
        if (v != _lastSway)
        {
            _lastSway = v;
            Set(_sway, v);
        }
    }

    /// <summary>Horizontal distance from the camera past which a piece standing there is left out (variants that cull far placements).</summary>
    public void SetCullBeyond(float distance)
    {
        if (distance != _lastCullBeyond)
        {
            _lastCullBeyond = distance;
            Set(_cullBeyond, distance);
        }
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v != _lastUnlit)
        {
            _lastUnlit = v;
            Set(_unlit, v);
        }
    }

    /// <summary>Draws the parts of <paramref name="mesh"/> with a tint, a texture and a model matrix (raylib's column order).</summary>
    // Draws straight from the mesh's vertex array, leaving the program and texture bound: raylib's
    // DrawMesh unbinds both after every mesh, and a software driver then works out its whole state
    // again for the next one, several times what drawing a small mesh costs. Binding what is
    // already bound costs the driver nothing, so whoever draws next binds what it needs.
    public int Draw(GpuMesh mesh, EColor tint, RL.Texture2D texture, in Matrix4x4 transform)
    {
        if (!IsBuilt)
        {
            return 0;
        }
        Bind(tint, texture, transform);
        var parts = mesh.Parts;
        int vertices = 0;
        for (int p = 0; p < parts.Length; p++)
        {
            ref var part = ref parts[p];
            if (!RL.Rlgl.EnableVertexArray(part.VaoId))
            {
                DrawWithoutArrays(part, tint, texture, transform);
            }
            else if (part.Indices is not null)
            {
                RL.Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            }
            else
            {
                RL.Rlgl.DrawVertexArray(0, part.VertexCount);
            }
            vertices += part.VertexCount;
        }
        RL.Rlgl.DisableVertexArray();
        return vertices;
    }

    /// <summary>
    /// Draws a world-space <paramref name="mesh"/>; with <paramref name="inPieces"/>, one that has
    /// pieces (see <see cref="GpuMesh.Pieces"/>) and lies only partly in <paramref name="frustum"/>
    /// only in the pieces that may lie in it, neighbouring ones in one go. Returns the corners
    /// drawn (a part's counted in proportion to its faces drawn) and the draws made.
    /// </summary>
    public int DrawSeen(GpuMesh mesh, EColor tint, RL.Texture2D texture, in Frustum frustum, bool inPieces, out int draws)
    {
        if (!IsBuilt)
        {
            draws = 0;
            return 0;
        }
        if (!inPieces || mesh.Pieces is not { Length: <= 64 } pieces || frustum.Contains(mesh.BoundsMin, mesh.BoundsMax))
        {
            draws = mesh.Parts.Length;
            return Draw(mesh, tint, texture, Matrix4x4.Identity);
        }
        ulong seen = SeenPieces(pieces, frustum, out int left, out int runs);
        if (runs == 0)
        {
            draws = 0;
            return 0;
        }
        if (left < (runs - mesh.Parts.Length) * FacesPerDraw)
        {
            // Too few faces left out to pay for the draws it would take.
            draws = mesh.Parts.Length;
            return Draw(mesh, tint, texture, Matrix4x4.Identity);
        }
        return DrawPieces(mesh, pieces, seen, tint, texture, out draws);
    }

    /// <summary>
    /// About how many faces left out pay for one more draw: a software rasteriser shades each
    /// corner sent and clips each face, and each draw costs it about as much as this many faces.
    /// </summary>
    public const int FacesPerDraw = 150;

    // Which pieces may lie in the frustum (bit per piece), the faces of the others, and the runs of
    // neighbouring pieces the ones in it make.
    private static ulong SeenPieces(MeshPiece[] pieces, in Frustum frustum, out int left, out int runs)
    {
        ulong seen = 0;
        left = 0;
        runs = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            if (!frustum.Box(piece.Min, piece.Max))
            {
                left += piece.FaceCount;
                continue;
            }
            seen |= 1UL << i;
            bool joins = i > 0 && (seen & (1UL << (i - 1))) != 0 && Follows(pieces[i - 1], piece);
            runs += joins ? 0 : 1;
        }
        return seen;
    }

    private static bool Follows(in MeshPiece before, in MeshPiece piece) =>
        piece.Part == before.Part && piece.FirstFace == before.FirstFace + before.FaceCount;

    private int DrawPieces(GpuMesh mesh, MeshPiece[] pieces, ulong seen, EColor tint, RL.Texture2D texture, out int draws)
    {
        var transform = Matrix4x4.Identity;
        Bind(tint, texture, transform);
        int vertices = 0;
        draws = 0;
        int part = -1, first = 0, count = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            if ((seen & (1UL << i)) == 0)
            {
                continue;
            }
            if (piece.Part == part && piece.FirstFace == first + count)
            {
                count += piece.FaceCount;
                continue;
            }
            vertices += DrawFaces(mesh, part, first, count, tint, texture, transform, ref draws);
            (part, first, count) = (piece.Part, piece.FirstFace, piece.FaceCount);
        }
        vertices += DrawFaces(mesh, part, first, count, tint, texture, transform, ref draws);
        RL.Rlgl.DisableVertexArray();
        return vertices;
    }

    // Faces [first, first + count) of one indexed part (none for part -1).
    private int DrawFaces(GpuMesh mesh, int part, int first, int count, EColor tint, RL.Texture2D texture, in Matrix4x4 transform, ref int draws)
    {
        if (part < 0 || count == 0)
        {
            return 0;
        }
        draws++;
        ref var p = ref mesh.Parts[part];
        if (!RL.Rlgl.EnableVertexArray(p.VaoId) || p.Indices is null)
        {
            DrawWithoutArrays(p, tint, texture, transform);
            return p.VertexCount;
        }
        RL.Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
        return (int)((long)p.VertexCount * count / Math.Max(1, p.TriangleCount));
    }

    // The program, the tint (when it changes), the texture and the model matrix for the draws that follow.
    private void Bind(EColor tint, RL.Texture2D texture, in Matrix4x4 transform)
    {
        RL.Rlgl.EnableShader(_shader.Id);
        var colour = new Vector4(EColor.ToByte(tint.R), EColor.ToByte(tint.G), EColor.ToByte(tint.B), EColor.ToByte(tint.A)) / 255f;
        if (colour != _lastTint && _tint >= 0)
        {
            _lastTint = colour;
            RL.Rlgl.SetUniform(_tint, &colour, (int)RL.ShaderUniformDataType.Vec4, 1);
        }
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(texture.Id);
        if (_model >= 0)
        {
            RL.Rlgl.SetUniformMatrix(_model, transform);
        }
    }

    // Without vertex arrays raylib binds the buffers itself (and sets the tint and texture from the material).
    private void DrawWithoutArrays(in RL.Mesh part, EColor tint, RL.Texture2D texture, in Matrix4x4 transform)
    {
        _material.Maps[0].Color = new RL.Color(EColor.ToByte(tint.R), EColor.ToByte(tint.G), EColor.ToByte(tint.B), EColor.ToByte(tint.A));
        _material.Maps[0].Texture = texture;
        RL.Raylib.DrawMesh(part, _material, transform);
    }

    public void Dispose() => RL.Raylib.UnloadShader(_shader);
}

/// <summary>
/// The four builds of one lit variant: with or without the lamp, with or without a shot's glow.
/// A software rasteriser runs both sides of a branch for every pixel, so a light that is off
/// this frame is left out of the program drawn rather than skipped by a test in it. The build is
/// picked once per camera from the frame's lighting; the others keep their uniforms until used.
/// Builds without the light bounced off the ground are made only if asked for (the render
/// benchmark times that light so).
/// </summary>
internal sealed class LitSet : IDisposable
{
    // Index: lamp (1) | glow (2) | without the bounced light (4).
    private readonly LitProgram?[] _builds = new LitProgram?[8];
    private readonly bool _worldSpace, _textured;
    private LitProgram _current;

    public LitSet(bool worldSpace, bool textured)
    {
        _worldSpace = worldSpace;
        _textured = textured;
        _current = Build(0);
        for (int i = 1; i < 4; i++)
        {
            Build(i);
        }
    }

    /// <summary>Whether faces that look down get the sunlight bounced off the ground.</summary>
    public bool BounceLight { get; set; } = true;

    private LitProgram Build(int i) =>
        _builds[i] ??= new LitProgram(_worldSpace, _textured, lamp: (i & 1) != 0, glow: (i & 2) != 0, bounce: (i & 4) == 0);

    /// <summary>Picks the build for the frame's lights and gives it the frame (see <see cref="LitProgram.SetFrame"/>).</summary>
    public void SetFrame(in FrameLighting light, Vector3 cameraPos, in Matrix4x4 viewProjection)
    {
        int build = (light.LampCone.Z > 0f ? 1 : 0) | (light.Point.W > 0f ? 2 : 0) | (BounceLight ? 0 : 4);
        _current = Build(build);
        _current.SetFrame(light, cameraPos, viewProjection);
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> with each build of the lights in turn, so the driver prepares
    /// every one before a lamp or a shot's glow first needs it, then goes back to the frame's build.
    /// </summary>
    public void Warm(GpuMesh mesh, RL.Texture2D texture, in FrameLighting light, Vector3 cameraPos, in Matrix4x4 viewProjection)
    {
        int bounce = BounceLight ? 0 : 4;
        for (int i = 0; i < 4; i++)
        {
            var build = Build(i | bounce);
            build.SetFrame(light, cameraPos, viewProjection);
            build.Draw(mesh, EColor.White, texture, Matrix4x4.Identity);
        }
        SetFrame(light, cameraPos, viewProjection);
    }

    public void SetSway(float v) => _current.SetSway(v);

    public void SetUnlit(bool unlit) => _current.SetUnlit(unlit);

    public int Draw(GpuMesh mesh, EColor tint, RL.Texture2D texture, in Matrix4x4 transform) => _current.Draw(mesh, tint, texture, transform);

    public int DrawSeen(GpuMesh mesh, EColor tint, RL.Texture2D texture, in Frustum frustum, bool inPieces, out int draws) =>
        _current.DrawSeen(mesh, tint, texture, frustum, inPieces, out draws);

    public void Dispose()
    {
        foreach (var b in _builds)
        {
            b?.Dispose();
        }
    }
}

/// <summary>The light, fog and wind of the frame, shared by every lit variant.</summary>
internal struct FrameLighting
{
    public float Time;
    public float Wind;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 SkyTint;
    public Vector3 GroundTint;
    public Vector3 FogColor;
    public Vector3 Fog;

    /// <summary>The scene's brightest spot light (a lamp): position, direction and colour times intensity.</summary>
    public Vector3 LampPosition;
    public Vector3 LampDirection;
    public Vector3 LampColor;

    /// <summary>Outer and inner cosines of the lamp's cone and its range; a range of 0 means no lamp.</summary>
    public Vector3 LampCone;

    /// <summary>The glow of a shot (a point light on the weapon layer): its position and range (0: none), and colour times intensity.</summary>
    public Vector4 Point;
    public Vector3 PointColor;
}
