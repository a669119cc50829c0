using System.Numerics;
using Talonmere.Content.Scenes;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>A picture of what a renderer draws once its scenery is merged.</summary>
internal static unsafe class MergedFrame
{
    /// <summary>
    /// Draws frames with <paramref name="renderer"/> until the scenery's merge on the worker
    /// threads is done (the merge starts in the second frame), then <paramref name="after"/> more,
    /// and returns the last one's pixels (RGBA, top row first).
    /// </summary>
    public static byte[] Capture(Renderer renderer, int after = 3)
    {
        byte[] rgba = [];
        int last = int.MaxValue;
        for (int frame = 0; frame <= last && frame < 2000; frame++)
        {
            RL.Raylib.BeginDrawing();
            renderer.Render();
            if (last == int.MaxValue && frame > 0 && !renderer.Loading)
            {
                last = frame + after;
            }
            if (frame == last)
            {
                var image = RL.Raylib.LoadImageFromScreen();
                rgba = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                RL.Raylib.UnloadImage(image);
            }
            RL.Raylib.EndDrawing();
        }
        return rgba;
    }

    /// <summary>
    /// Draws with a new renderer (so the scenery is merged afresh) and returns the picture once the
    /// merge is done, checked to be a whole <paramref name="width"/> by <paramref name="height"/>
    /// frame, and the corners its last frame drew.
    /// </summary>
    public static (byte[] Rgba, int Vertices) WithNewRenderer(int width, int height)
    {
        using var renderer = new Renderer(null);
        var rgba = Capture(renderer, after: 2);
        Xunit.Assert.Equal(width * height * 4, rgba.Length);
        return (rgba, renderer.Vertices);
    }

    /// <summary>
    /// Environment <paramref name="env"/>'s scenery without its animals or wind, lit by a sun, with
    /// a 60 degree camera at eye height over the hunt's start before a plain backdrop (the sky's
    /// clouds drift with the clock); returns the camera's object.
    /// </summary>
    public static SceneObject StartView(int env)
    {
        _ = new HeadlessHost(1f / 60f);
        var scene = EnvironmentBuilder.Build(env, colliders: false);
        RenderSettings.Wind = 0f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(40f, 70f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;
        var holder = new SceneObject("Camera");
        var camera = holder.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1000f;
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new EColor(0.6f, 0.7f, 0.9f);
        EngineState.FlushCreations();
        holder.Transform.Position = scene.PlayerStart + new Vector3(0f, 1.7f, 0f);
        return holder;
    }

    /// <summary>The pixels of two RGBA pictures that differ by more than two levels in a channel, and how many colours the first has.</summary>
    public static (int Changed, int Colours) Compare(byte[] before, byte[] after)
    {
        int changed = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < before.Length; i += 4)
        {
            int most = Math.Max(Math.Abs(before[i] - after[i]), Math.Max(Math.Abs(before[i + 1] - after[i + 1]), Math.Abs(before[i + 2] - after[i + 2])));
            changed += most > 2 ? 1 : 0;
            colours.Add(before[i] << 16 | before[i + 1] << 8 | before[i + 2]);
        }
        return (changed, colours.Count);
    }
}
