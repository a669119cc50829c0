using System.Diagnostics;
using Talonmere.Desktop.Input;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop;

/// <summary>The windowed game: a resizable raylib window running the shared frame loop.</summary>
internal static class DesktopApp
{
    /// <summary>Longest frame fed to the game; a stall (loading, a debugger) does not jump the clock.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>Most frames the last frame waits past <c>--frames</c> for a loading scene's scenery.</summary>
    private const int MaxSceneryWaitFrames = 3000;

    public static int Run(CommandLine options)
    {
        if (!OpenWindow(options.Fullscreen))
        {
            return 1;
        }

        // While the splash and the menus show, the levels' code is compiled for their first load.
        CodeWarmup.Start();
        var host = new Host();
        Screen.Width = RL.Raylib.GetScreenWidth();
        Screen.Height = RL.Raylib.GetScreenHeight();
        string? scene = Startup.Prepare(options);
        if (scene is null)
        {
            RL.Raylib.CloseWindow();
            return 1;
        }

        var renderer = new Renderer(AssetFolder("Fonts"));
        var replay = Replay.ReplaySession.Current;
        var raw = new RaylibRawInput();
        var input = new DesktopInput(InputBindings.CreateDefault(), replay?.Raw(raw, window: true) ?? raw);
        var settings = new Settings.DesktopSettings(input.Bindings, raw, window: true);
        if (options.Fullscreen)
        {
            settings.StartedFullscreen();
        }
        using var audio = new Audio.DesktopAudio();
        Platform.DesktopPlatformServices.Install(renderer.Ui);

        var script = Scripting.ScriptSession.Open(options, window: true);
        // A player at the window reads the level's briefing card before the hunt starts.
        Talonmere.Game.LevelBriefing.ShowAtLevelStart = true;
        Scenes.LoadNow(scene);
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (RL.Raylib.WindowShouldClose())
            {
                Application.Quit();
            }
            if (Application.QuitRequested || script?.Failed == true || replay?.Ended == true)
            {
                break;
            }
            Screen.Width = Math.Max(1, RL.Raylib.GetScreenWidth());
            Screen.Height = Math.Max(1, RL.Raylib.GetScreenHeight());
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames == 0 || options.FixedStep ? 1f / 60f : (float)Math.Min(now - last, MaxFrameSeconds);
            dt = replay?.FrameSeconds(dt) ?? dt;
            last = now;

            CodeWarmup.LogWhenDone();
            input.Poll(dt);
            settings.Update();
            script?.BeforeFrame();
            host.RunFrame(dt);
            audio.Update();
            input.ApplyPointerLock();
            frames++;
            // The last frame's picture shows the world: a scene whose scenery is still being merged gets a few more frames.
            bool lastFrame = options.Frames > 0 && frames >= options.Frames && (!renderer.Loading || frames >= options.Frames + MaxSceneryWaitFrames);

            renderer.ResolutionScale = Talonmere.Game.GameSettings.Get(Talonmere.Game.Setting.ResolutionScale);
            DrawFrame(renderer, lastFrame ? options.Screenshot : null);
            if (lastFrame)
            {
                Log.Info($"Ran {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s.");
                break;
            }
        }
        renderer.Dispose();
        RL.Raylib.CloseWindow();
        return script?.Failed == true ? Scripting.ScriptSession.FailureExitCode : 0;
    }

    /// <summary>Opens the resizable game window (borderless full screen when asked); false when no window can be had.</summary>
    private static bool OpenWindow(bool fullscreen)
    {
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint;
        if (WantsMultisampling())
        {
            flags |= RL.ConfigFlags.Msaa4xHint;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(1280, 720, "Talonmere");
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("The game window could not be opened.");
            return false;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(60);
        RL.Raylib.SetWindowMinSize(320, 180);
        if (fullscreen)
        {
            // Borderless at the desktop's resolution: no mode switch, quick to leave.
            RL.Raylib.ToggleBorderlessWindowed();
        }
        return true;
    }

    /// <summary>Draws the frame and saves the pictures asked for (the last frame's when <paramref name="screenshot"/> is set) before the buffers swap.</summary>
    private static void DrawFrame(Renderer renderer, string? screenshot)
    {
        RL.Raylib.BeginDrawing();
        renderer.Render();
        if (screenshot is not null)
        {
            ScreenCapture.Request(screenshot);
        }
        // Read pictures back before the buffers swap; while a scene's scenery is still being merged
        // they wait for the first frame that shows its world.
        ScreenCapture.Held = renderer.Loading;
        while (!ScreenCapture.Held && ScreenCapture.TryTake(out var asked))
        {
            if (SaveScreenshot(asked))
            {
                ScreenCapture.NotifySaved(asked);
            }
        }
        RL.Raylib.EndDrawing();
    }

    /// <summary>
    /// Smooth edges cost little on a graphics card but several times the frame on a software
    /// rasteriser (virtual screens, test machines), so they are left off there.
    /// </summary>
    private static bool WantsMultisampling()
    {
        if (Environment.GetEnvironmentVariable("TALONMERE_MSAA") is { } m)
        {
            return m != "0";
        }
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return false;
        }
        var driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        return driver is not ("llvmpipe" or "softpipe" or "swr");
    }

    private static bool SaveScreenshot(string path)
    {
        bool saved = false;
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (RL.Raylib.ExportImage(img, path))
            {
                saved = true;
                Log.Info($"Screenshot saved to {path}.");
            }
            else
            {
                Log.Error($"Screenshot could not be saved to {path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
        return saved;
    }

    /// <summary>A folder of the content's assets beside the executable, or null.</summary>
    public static string? AssetFolder(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", name);
        return Directory.Exists(dir) ? dir : null;
    }
}
