using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Desktop;

/// <summary>What the windowed and the headless loops share before the first frame.</summary>
internal static class Startup
{
    /// <summary>Seeds the random source, registers the scenes and returns the scene to start in, or null when none can be found.</summary>
    public static string? Prepare(CommandLine options)
    {
        if (options.Seed is int seed)
        {
            Talonmere.Engine.Random.InitState(seed);
        }
        string start = Boot.Start();
        if (LaunchOptions.Bot)
        {
            // The hunter plays each level; this presses on through the panels and menus to the next.
            CampaignBot.Ensure();
        }
        string scene = options.Scene ?? start;
        if (options.Scene is not null)
        {
            LaunchOptions.OpenedByName(options.Scene);
        }
        if (SceneList.ByName(scene) is null)
        {
            if (options.Scene is not null || SceneList.ByName(RenderTestScene.Name) is null)
            {
                Log.Error($"Scene {scene} is not in the build.");
                return null;
            }
            Log.Warning($"Scene {scene} is not in the build; starting in {RenderTestScene.Name}.");
            scene = RenderTestScene.Name;
        }
        return scene;
    }
}

/// <summary>The same frame loop without a window, timed like the headless host.</summary>
internal static class HeadlessRun
{
    public static int Run(CommandLine options)
    {
        var host = new HeadlessHost(1f / 60f);
        string? scene = Startup.Prepare(options);
        if (scene is null)
        {
            return 1;
        }
        var script = Scripting.ScriptSession.Open(options, window: false);
        if (script is { Failed: true })
        {
            return Scripting.ScriptSession.FailureExitCode;
        }
        Scenes.LoadNow(scene);
        if (options.Screenshot is not null)
        {
            Log.Warning("--screenshot needs a window; no picture is saved with --headless.");
        }
        int frame = 0;
        var replay = Replay.ReplaySession.Current;
        var input = replay is null ? null : new Input.DesktopInput(Input.InputBindings.CreateDefault(), replay.Raw(new Input.ScriptedRawInput(), window: false));
        while (!Application.QuitRequested && (options.Frames == 0 || frame < options.Frames) && script?.Failed != true && replay?.Ended != true)
        {
            if (input is not null)
            {
                host.FrameSeconds = replay!.FrameSeconds(1f / 60f);
                input.Poll(host.FrameSeconds);
            }
            script?.BeforeFrame();
            host.Step();
            frame++;
        }
        Log.Info($"Ran {frame} frames headless.");
        return script?.Failed == true ? Scripting.ScriptSession.FailureExitCode : 0;
    }
}
