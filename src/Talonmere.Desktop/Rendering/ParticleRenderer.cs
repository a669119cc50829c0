using System.Numerics;
using Talonmere.Engine;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// Draws every particle as a soft round quad facing the camera, all systems in one batch per
/// camera, blended over the scene without writing depth.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly RL.Shader _shader;

    public ParticleRenderer()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(null, Shaders.ParticleFragment);
    }

    /// <summary>Particles drawn in the last camera pass.</summary>
    public int Drawn { get; private set; }

    /// <summary>Forgets last frame's systems (before the renderer collects this frame's).</summary>
    public void BeginFrame() => _systems.Clear();

    /// <summary>A system to draw this frame.</summary>
    public void Add(ParticleSystem system) => _systems.Add(system);

    /// <summary>Draws the collected systems with the camera's matrices already set.</summary>
    public void Draw(Camera camera, int cullingMask)
    {
        Drawn = 0;
        if (_systems.Count == 0)
        {
            return;
        }
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        RL.Raylib.BeginShaderMode(_shader);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        for (int s = 0; s < _systems.Count; s++)
        {
            var ps = _systems[s];
            if ((cullingMask & (1 << (ps.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.003f)
                {
                    continue;
                }
                RL.Rlgl.CheckRenderBatchLimit(4);
                var hr = right * (p.Size * 0.5f);
                var hu = up * (p.Size * 0.5f);
                var c = p.Color;
                RL.Rlgl.Begin(RL.DrawMode.Quads);
                RL.Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
                Corner(p.Position - hr - hu, 0f, 1f);
                Corner(p.Position + hr - hu, 1f, 1f);
                Corner(p.Position + hr + hu, 1f, 0f);
                Corner(p.Position - hr + hu, 0f, 0f);
                RL.Rlgl.End();
                Drawn++;
            }
        }
        RL.Rlgl.SetTexture(0);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.Raylib.UnloadShader(_shader);
}
