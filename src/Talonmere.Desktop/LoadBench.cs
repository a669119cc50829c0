using System.Diagnostics;
using System.Globalization;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Talonmere.Game;
using RL = Raylib_cs;

namespace Talonmere.Desktop;

/// <summary>
/// A level's loading as the player meets it: the main menu is up, the level panel's button for a
/// level is pressed, and frames are drawn until the first hunting frame (the scenery merged, the
/// loading panel gone). Prints the time from the press to that frame, how long the scene took to
/// build (over how many frames, the longest of them) and the scenery to merge, and how the
/// loading panel kept moving meanwhile.
/// </summary>
internal static class LoadBench
{
    /// <summary>Real seconds the menu is shown before the press, as a player looks at it.</summary>
    private const double MenuSeconds = 1.5;

    /// <summary>Most real seconds a load may take before the measurement gives up.</summary>
    private const double GiveUpSeconds = 30;

    /// <summary>Loads the menu, presses the level's button and runs to the first hunting frame; false when that could not be done.</summary>
    public static bool Run(int env, int level, HeadlessHost host, Renderer renderer)
    {
        if (SceneList.ByName("MainMenu") is null)
        {
            Log.Error("load: the main menu is not in the build.");
            return false;
        }
        Scenes.LoadNow("MainMenu");
        var menu = Stopwatch.StartNew();
        while (menu.Elapsed.TotalSeconds < MenuSeconds || CodeWarmup.Running)
        {
            Frame(host, renderer);
        }
        CodeWarmup.LogWhenDone();
        var panel = FindLevelPanel();
        if (panel is null)
        {
            Log.Error("load: the main menu has no level panel to press a level on.");
            return false;
        }
        return Measure(env, level, host, renderer, panel, menu.Elapsed.TotalMilliseconds);
    }

    private static bool Measure(int env, int level, HeadlessHost host, Renderer renderer, LevelSelectionController panel, double menuMs)
    {
        string scene = Talonmere.Content.Hunt.LaunchOptions.SceneNameOf(env);
        long loadedAt = 0;
        void OnLoaded(Scene s) => loadedAt = Stopwatch.GetTimestamp();
        Scenes.Loaded += OnLoaded;
        // The build runs from the frame that unloads the menu to the one that lets the scene in.
        long buildStarted = 0;
        int buildFrames = 0;
        double longestBuildFrame = 0;
        DataCentre.EnvID = env;
        // Frames come at the game's own pace while it loads, not as fast as the benchmark can draw them.
        RL.Raylib.SetTargetFPS(60);
        long pressed = Stopwatch.GetTimestamp();
        panel.LoadLevel(level);
        int frames = 0;
        int panelFrames = 0;
        double longest = 0;
        float firstPhase = -1f;
        int dotMoves = 0;
        float lastPhase = -1f;
        while (Stopwatch.GetElapsedTime(pressed).TotalSeconds < GiveUpSeconds)
        {
            long t = Stopwatch.GetTimestamp();
            bool building = buildStarted == 0 || loadedAt == 0;
            Frame(host, renderer);
            frames++;
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            longest = Math.Max(longest, ms);
            if (building && Scenes.Active?.Name == scene)
            {
                buildStarted = buildStarted == 0 ? t : buildStarted;
                buildFrames++;
                longestBuildFrame = Math.Max(longestBuildFrame, ms);
            }
            if (LoadingDotsShown() is { } dots)
            {
                panelFrames++;
                firstPhase = firstPhase < 0f ? dots.Phase : firstPhase;
                dotMoves += lastPhase >= 0f && dots.Phase != lastPhase ? 1 : 0;
                lastPhase = dots.Phase;
                continue;
            }
            if (Scenes.Active?.Name == scene && !renderer.Loading)
            {
                break;
            }
        }
        Scenes.Loaded -= OnLoaded;
        RL.Raylib.SetTargetFPS(0);
        double total = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
        double buildMs = buildStarted == 0 || loadedAt == 0 ? 0 : Stopwatch.GetElapsedTime(buildStarted, loadedAt).TotalMilliseconds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "render: hunt view environment {0}: loading {1:0} ms from the level button's press to the first hunting frame (scene built in {2:0} ms over {3} frames, the longest {4:0} ms, scenery merged in {5:0} ms; {6} frames, {7} with the loading panel, its dots moved in {8}, longest frame {9:0} ms; menu shown {10:0} ms before the press)",
            env, total, buildMs, buildFrames, longestBuildFrame, renderer.Static.LastMergeMs, frames, panelFrames, dotMoves, longest, menuMs));
        return Scenes.Active?.Name == scene && !renderer.Loading;
    }

    private static void Frame(HeadlessHost host, Renderer renderer)
    {
        host.Step();
        RL.Raylib.BeginDrawing();
        renderer.Render();
        RL.Raylib.EndDrawing();
    }

    /// <summary>The level panel of the loaded menu, shown or not.</summary>
    private static LevelSelectionController? FindLevelPanel()
    {
        foreach (var c in EngineState.Components)
        {
            if (c is LevelSelectionController p && !p.IsRemoved)
            {
                return p;
            }
        }
        return null;
    }

    private static LoadingDots? LoadingDotsShown()
    {
        foreach (var c in EngineState.Components)
        {
            if (c is LoadingDots d && !d.IsRemoved && d.SceneObject.ActiveInHierarchy)
            {
                return d;
            }
        }
        return null;
    }
}
