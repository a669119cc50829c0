/*
 * Compiles one sky fragment shader into four variants and paints the chosen one over the whole
 * screen. The constructor needs a live graphics context, since it compiles the shaders and looks
 * up their uniforms at once. Each draw derives darkness from the current sky colour, picks a
 * variant by it and the cloud flag, then sends that variant all its uniforms. Nothing here changes
 * the depth state, so the caller's draw order and settings keep the sky behind the geometry.
 */
using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The sky shader in its builds (with or without clouds, with or without the night's stars and
/// moon) and their uniform locations; draws the sky full-screen behind the geometry.
/// </summary>
internal sealed class SkyProgram : IDisposable
{
    private sealed class Build
    {
        public RL.Shader Shader;
        /// <summary>
        /// Kept per build because separately linked programs may place the same uniform at
        /// different locations.
        /// </summary>
        public int Right, Up, Forward, Tan, Res, Top, Horizon, Bottom, FogColor, FogOn, SunDir, SunColor, Drift, Dark;
    }

    /// <summary>
    /// Indexed by two bits: 1 for clouds, 2 for night, so index 3 has both.
    /// </summary>
    private readonly Build[] _builds = new Build[4];

    public SkyProgram()
    {
        for (int i = 0; i < _builds.Length; i++)
        {
            string defines = ((i & 1) != 0 ? "#define CLOUDS\n" : "") + ((i & 2) != 0 ? "#define NIGHT\n" : "");
            // GLSL wants #version ahead of other code, so the defines go right after it. The match
            // includes the bare newline; without a match the defines are silently dropped and all
            // four builds come out alike.
            var s = RL.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal));
            _builds[i] = new Build
            {
                Shader = s,
                Right = Loc(s, "uCamRight"),
                Up = Loc(s, "uCamUp"),
                Forward = Loc(s, "uCamForward"),
                Tan = Loc(s, "uTan"),
                Res = Loc(s, "uResolution"),
                Top = Loc(s, "uTop"),
                Horizon = Loc(s, "uHorizon"),
                Bottom = Loc(s, "uBottom"),
                FogColor = Loc(s, "uFogColor"),
                FogOn = Loc(s, "uFogOn"),
                SunDir = Loc(s, "uSunDir"),
                SunColor = Loc(s, "uSunColor"),
                Drift = Loc(s, "uDrift"),
                Dark = Loc(s, "uDark"),
            };
        }
    }

    /// <summary>
    /// Gives -1 for a uniform the build lacks or the compiler dropped; OpenGL ignores writes there,
    /// so Draw can set every uniform on any build.
    /// </summary>
    private static int Loc(RL.Shader s, string name) => RL.Raylib.GetShaderLocation(s, name);

    /// <summary>How dark the sky's top is (0 by day, 1 at night): the stars and the moon show by it.</summary>
    public static float Darkness(Color top)
    {
        float luma = top.R * 0.3f + top.G * 0.59f + top.B * 0.11f;
        // Luma of 0.02 or less gives 1, 0.08 or more gives 0, with a smoothstep between: 0.05
        // makes t 0.5 and the result 0.5.
        float t = Math.Clamp((luma - 0.02f) / 0.06f, 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    /// <summary>Draws the sky over a <paramref name="w"/> by <paramref name="h"/> screen for a camera's axes and field of view.</summary>
    public void Draw(Vector3 right, Vector3 up, Vector3 forward, float fov, float aspect, int w, int h, Vector3 sunDir, Vector3 sunColor, bool clouds)
    {
        float dark = Darkness(RenderSettings.SkyTop);
        // Darkness is exactly 0 once t clamps to 1, so a bright sky skips the night build.
        var b = _builds[(clouds ? 1 : 0) | (dark > 0f ? 2 : 0)];
        var s = b.Shader;
        // Half the vertical angle, from degrees: 60 gives about 0.577.
        float tanY = MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
        RL.Raylib.SetShaderValue(s, b.Right, right, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Up, up, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Forward, forward, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Tan, new Vector2(tanY * aspect, tanY), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(s, b.Res, new Vector2(RL.Rlgl.GetFramebufferWidth(), RL.Rlgl.GetFramebufferHeight()), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(s, b.Top, Rgb(RenderSettings.SkyTop), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Horizon, Rgb(RenderSettings.SkyHorizon), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Bottom, Rgb(RenderSettings.SkyBottom), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.FogColor, Rgb(RenderSettings.FogColor), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.FogOn, RenderSettings.Fog ? 1f : 0f, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(s, b.SunDir, sunDir, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.SunColor, sunColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, b.Dark, dark, RL.ShaderUniformDataType.Float);
        // The clouds drift with the wind.
        RL.Raylib.SetShaderValue(s, b.Drift, new Vector2(0.012f, 0.005f) * (float)Time.RealTimeSinceStart * (0.5f + RenderSettings.Wind), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.BeginShaderMode(s);
        RL.Raylib.DrawRectangle(0, 0, w, h, RL.Color.White);
        // Ending the mode flushes the batched rectangle while this shader is still bound.
        RL.Raylib.EndShaderMode();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Must run while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _builds)
        {
            RL.Raylib.UnloadShader(b.Shader);
        }
    }
}
