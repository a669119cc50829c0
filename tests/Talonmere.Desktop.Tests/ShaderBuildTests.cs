using System.Numerics;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The lit and sky shaders' builds, drawn in this process into a small hidden window: each light
/// of the frame picks a build that shows it, the plain build comes back when it goes, and the sky's
/// night and cloud builds show the moon and the clouds. A build that fails to compile draws nothing,
/// which these checks' colours do not match either.
/// </summary>
public sealed unsafe class ShaderBuildTests : IClassFixture<ScreenFixture>
{
    private const int Size = 64;
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public ShaderBuildTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    private void OpenWindow() => _screen.OpenHiddenWindow(Size, Size, "shader build test");

    /// <summary>A white square two metres across, five metres ahead of a camera at the origin, its front towards the camera.</summary>
    private static GpuMesh Board()
    {
        var mesh = new Mesh("Board")
        {
            Positions = [new(-1, -1, 5), new(1, -1, 5), new(-1, 1, 5), new(1, 1, 5)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Indices = [0, 1, 2, 1, 3, 2],
        };
        var b = new GpuMeshBuilder();
        b.BeginSource(mesh, Matrix4x4.Identity, Color.White, 0f);
        b.AddAll();
        return b.Finish(1);
    }

    /// <summary>A grey sun straight behind the camera, no ambient light, no fog: the board shows at half brightness.</summary>
    private static FrameLighting Daylight() => new()
    {
        SunDirection = -Vector3.UnitZ,
        SunColor = new Vector3(0.5f),
        SkyTint = Vector3.One,
        GroundTint = Vector3.One,
        Fog = new Vector3(40f, 300f, 0f),
    };

    /// <summary>Draws the board with <paramref name="light"/> and returns the colour at the middle of the window.</summary>
    private static (int R, int G, int B) DrawBoard(LitSet lit, GpuMesh board, RL.Texture2D white, in FrameLighting light)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Rlgl.DisableBackfaceCulling();
        lit.SetFrame(light, Vector3.Zero, Renderer.Projection(60f, 1f, 0.1f, 100f));
        lit.SetSway(0f);
        lit.SetUnlit(false);
        lit.Draw(board, Color.White, white, Matrix4x4.Identity);
        var pixel = Middle();
        RL.Raylib.EndDrawing();
        return pixel;
    }

    private static (int R, int G, int B) Middle()
    {
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            var c = RL.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
            return (c.R, c.G, c.B);
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance, string what)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about {expected}, drawn {actual}");
    }

    [SkippableFact]
    public void Each_light_picks_a_lit_build_that_shows_it_and_the_plain_build_comes_back_when_it_goes()
    {
        OpenWindow();
        try
        {
            using var textures = new TextureCache();
            using var board = Board();
            using var lit = new LitSet(worldSpace: true, textured: false);
            var plain = Daylight();
            var lamp = Daylight();
            // A white lamp at the camera shining at the board: bright inside its cone.
            lamp.LampPosition = Vector3.Zero;
            lamp.LampDirection = Vector3.UnitZ;
            lamp.LampColor = new Vector3(1f);
            lamp.LampCone = new Vector3(MathF.Cos(0.5f), MathF.Cos(0.3f), 20f);
            var glow = Daylight();
            // A shot's warm glow just in front of the board.
            glow.Point = new Vector4(0f, 0f, 4.5f, 3f);
            glow.PointColor = new Vector3(1f, 0.5f, 0.2f);

            var before = DrawBoard(lit, board, textures.White, plain);
            var lamplit = DrawBoard(lit, board, textures.White, lamp);
            var glowing = DrawBoard(lit, board, textures.White, glow);
            var after = DrawBoard(lit, board, textures.White, plain);
            _out.WriteLine($"plain {before}, lamp {lamplit}, glow {glowing}, plain again {after}");

            // Sun 0.5 on a face turned to it, nothing else: half of white.
            AssertNear((128, 128, 128), before, 3, "the plain build");
            Assert.True(lamplit.R > before.R + 40 && lamplit.B > before.B + 40, $"the lamp does not light the board: {lamplit} against {before}");
            Assert.True(glowing.R > before.R + 40 && glowing.R - glowing.B > 30, $"the glow does not warm the board: {glowing} against {before}");
            AssertNear(before, after, 1, "the plain build after the lights went");
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void The_night_sky_shows_the_moon_where_the_day_shows_sky_and_the_clouds_build_draws_clouds()
    {
        OpenWindow();
        var top = RenderSettings.SkyTop;
        bool fog = RenderSettings.Fog;
        try
        {
            using var sky = new SkyProgram();
            RenderSettings.Fog = false;
            var forward = Vector3.Normalize(new Vector3(0f, 0.5f, 1f));
            var camUp = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX));
            // The light straight ahead, faint: at night the moon's disc is drawn there.
            var dim = new Vector3(0.02f);

            (int R, int G, int B) Centre(Color skyTop, Vector3 look, Vector3 lookUp, Vector3 right, bool clouds, out byte[] all)
            {
                RenderSettings.SkyTop = skyTop;
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                sky.Draw(right, lookUp, look, 60f, 1f, Size, Size, look, dim, clouds);
                RL.Rlgl.DrawRenderBatchActive();
                var img = RL.Raylib.LoadImageFromScreen();
                var c = RL.Raylib.GetImageColor(img, Size / 2, Size / 2);
                all = new byte[Size * Size * 4];
                new ReadOnlySpan<byte>(img.Data, all.Length).CopyTo(all);
                RL.Raylib.UnloadImage(img);
                RL.Raylib.EndDrawing();
                return (c.R, c.G, c.B);
            }

            var night = Centre(new Color(0.01f, 0.01f, 0.03f), forward, camUp, Vector3.UnitX, clouds: false, out _);
            var day = Centre(new Color(0.3f, 0.5f, 0.9f), forward, camUp, Vector3.UnitX, clouds: false, out _);
            _out.WriteLine($"light's direction: night {night}, day {day}");
            AssertNear((228, 236, 253), night, 6, "the moon");
            Assert.True(day.B - day.R > 40, $"by day the light's faint direction should show blue sky, not {day}");

            // Looking round the sky by day, a little above the horizon: the clouds build covers
            // part of it, the plain build none.
            int differ = 0;
            for (int heading = 0; heading < 8; heading++)
            {
                float a = heading * MathF.Tau / 8f;
                var look = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.45f, MathF.Cos(a)));
                var right = Vector3.Normalize(new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)));
                var lookUp = Vector3.Cross(look, right);
                Centre(new Color(0.3f, 0.5f, 0.9f), look, lookUp, right, clouds: true, out var cloudy);
                Centre(new Color(0.3f, 0.5f, 0.9f), look, lookUp, right, clouds: false, out var clear);
                for (int i = 0; i < cloudy.Length; i += 4)
                {
                    if (Math.Abs(cloudy[i] - clear[i]) + Math.Abs(cloudy[i + 2] - clear[i + 2]) > 12)
                    {
                        differ++;
                    }
                }
            }
            _out.WriteLine($"{differ} of {8 * Size * Size} pixels differ with the clouds");
            Assert.True(differ > 8 * Size * Size / 20, $"the clouds change only {differ} pixels");
        }
        finally
        {
            RenderSettings.SkyTop = top;
            RenderSettings.Fog = fog;
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A lit program the driver will not build (here a fragment source with a reserved word for a
    /// name) gives one error line and draws nothing, where it used to stop the game at start-up.
    /// </summary>
    [SkippableFact]
    public void A_program_the_driver_will_not_build_draws_nothing_and_says_so_once()
    {
        OpenWindow();
        var errors = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        Log.LineWritten += Listen;
        try
        {
            using var broken = new LitProgram(Shaders.LitVertex, Shaders.LitFragment.Replace("vec4 surface", "vec4 packed", StringComparison.Ordinal), worldSpace: true, textured: false, lamp: false, glow: false);
            using var board = Board();
            Assert.False(broken.IsBuilt);
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(RL.Color.Black);
            Assert.Equal(0, broken.Draw(board, Color.White, default, Matrix4x4.Identity));
            RL.Raylib.EndDrawing();
            Assert.Single(errors);
            _out.WriteLine(errors[0]);
        }
        finally
        {
            Log.LineWritten -= Listen;
            RL.Raylib.CloseWindow();
        }
    }
}
