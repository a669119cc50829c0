/*
 * Drives the game's static engine state and a real renderer frame by frame, from the main menu
 * into a level, and records what the loading panel shows on the way. The constructor silences the
 * console log and collects error lines; Dispose undoes this and resets the static settings, which
 * would otherwise leak into later tests. Within the test the window must open before the renderer
 * is used and close after it is disposed.
 */
using Talonmere.Content;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit.Abstractions;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// A level loaded as the player loads it, in a hidden window in this process: the level panel's
/// button pressed on the main menu, frames drawn through the game's renderer until the hunt shows.
/// </summary>
public sealed class LevelLoadingTests : IClassFixture<ScreenFixture>, IDisposable
{
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talonmere-loading-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly bool _console;

    public LevelLoadingTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
        // The log is static, so its previous setting is kept for Dispose to put back.
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        // A static event would keep this instance alive and go on calling it after the test.
        Log.LineWritten -= OnLine;
        Log.ToConsole = _console;
        LevelBriefing.ShowAtLevelStart = false;
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        try
        {
            // If the test was skipped before the folder was made, the delete throws
            // DirectoryNotFoundException, which is an IOException and is swallowed here.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            _errors.Add(text);
        }
    }

    private static void Frame(HeadlessHost host, Renderer renderer)
    {
        // The game advances first, so the picture drawn shows the state this step produced.
        host.Step();
        RL.Raylib.BeginDrawing();
        renderer.Render();
        RL.Raylib.EndDrawing();
    }

    private static T? Find<T>(bool shownOnly) where T : Component
    {
        foreach (var c in EngineState.Components)
        {
            // Returns the first match that is not removed. With shownOnly, a component under an
            // inactive object is passed over, which is how the test tells whether the panel is on
            // screen.
            if (c is T t && !c.IsRemoved && (!shownOnly || c.SceneObject.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// While the scenery merges on the workers, frames keep coming with the loading panel up: its
    /// dots move on real time although the level's opening card holds the clock (and with it the
    /// bar). The panel goes only once the merge is in, and the merged level has the chunks and
    /// renderers a merge within one frame makes of the same scene.
    /// </summary>
    [SkippableFact]
    public void The_loading_panel_moves_through_the_merge_and_the_level_is_merged_as_in_one_frame()
    {
        _screen.OpenHiddenWindow(320, 180, "level loading test");
        var host = new HeadlessHost(1f / 60f);
        var renderer = new Renderer(null);
        try
        {
            DataFolder.Use(_dir);
            SettingsStore.ResetForTests();
            DataCentre.ResetToInitialValues();
            Engine.Random.InitState(1);
            SceneList.Clear();
            SceneTable.Register();
            LevelBriefing.ShowAtLevelStart = true;
            Scenes.LoadNow("MainMenu");
            // The menu has scenery of its own to merge; it must finish first, or its loading
            // frames would be mistaken for the level's. The cap turns a hang into a failed
            // assertion.
            for (int i = 0; i < 600 && renderer.Loading; i++)
            {
                Frame(host, renderer);
            }
            Assert.False(renderer.Loading, "the menu's own scenery never finished merging");

            DataCentre.EnvID = 1;
            // The level panel may be inactive on the menu, so hidden components are searched too.
            Find<LevelSelectionController>(shownOnly: false)!.LoadLevel(0);
            int mergeFrames = 0, shownWhileLoading = 0, loadingFrames = 0;
            var phases = new HashSet<float>();
            float barFirst = -1f, barLast = -1f;
            // Runs until the level is active, its scenery is ready and the dots are gone; the cap
            // of 20000 frames ends a load that never finishes.
            for (int i = 0; i < 20000 && (Scenes.Active?.Name != "ForestEnv01" || renderer.Loading || Find<LoadingDots>(shownOnly: true) is not null); i++)
            {
                Frame(host, renderer);
                var dots = Find<LoadingDots>(shownOnly: true);
                // Frames still on the menu, or after loading has ended, are not counted.
                if (Scenes.Active?.Name != "ForestEnv01" || !renderer.Loading)
                {
                    continue;
                }
                loadingFrames++;
                shownWhileLoading += dots is null ? 0 : 1;
                // Pending narrows the loading frames to those where the merge is still under way.
                if (renderer.Static.Pending && dots is not null)
                {
                    mergeFrames++;
                    phases.Add(dots.Phase);
                    barLast = Find<LoadingScript>(shownOnly: true)?.slider[0].FillAmount ?? -1f;
                    // Keeps the first reading: -1 marks that none has been taken, so later frames
                    // leave it alone.
                    barFirst = barFirst < 0f ? barLast : barFirst;
                }
            }
            _out.WriteLine($"{loadingFrames} frames while the level's scenery was prepared, {mergeFrames} during the merge, {phases.Count} dot positions; bar from {barFirst} to {barLast}");
            Assert.Equal("ForestEnv01", Scenes.Active?.Name);
            Assert.False(renderer.Loading, "the level's scenery never finished merging");
            // Equal counts mean that no loading frame was drawn without the panel.
            Assert.Equal(loadingFrames, shownWhileLoading);
            Assert.True(mergeFrames >= 2, $"only {mergeFrames} frames were drawn while the scenery merged");
            // With 10 merge frames at least 6 different dot positions are needed, which leaves
            // room for frames that repeat one.
            Assert.True(phases.Count >= mergeFrames / 2 + 1, $"the dots stood still: {phases.Count} positions in {mergeFrames} frames");
            // The bar follows the held clock, so it must end where it began.
            Assert.Equal(barFirst, barLast);
            Assert.Empty(_errors);

            // Both counts are read before Bake runs, since it replaces them with the single-frame
            // result they are compared to.
            int chunks = renderer.Static.Batches.Count;
            int merged = renderer.Static.BakedRenderers;
            renderer.Static.Bake();
            _out.WriteLine($"merged on the workers: {merged} renderers into {chunks} chunks; within one frame: {renderer.Static.BakedRenderers} into {renderer.Static.Batches.Count}");
            Assert.True(merged > 1000, $"only {merged} renderers were merged");
            Assert.Equal(renderer.Static.Batches.Count, chunks);
            Assert.Equal(renderer.Static.BakedRenderers, merged);
        }
        finally
        {
            // The renderer's graphics resources belong to the window's OpenGL context, so they are
            // released while it still exists.
            renderer.Dispose();
            RL.Raylib.CloseWindow();
        }
    }
}
