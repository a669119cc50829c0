using System.Collections;
using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>Notes when it is created, as a level's controller finding its parts would.</summary>
internal sealed class CreationNote : Behaviour
{
    public static readonly List<string> Notes = new();

    protected internal override void OnCreate() => Notes.Add(SceneObject.Name);
}

/// <summary>Kept across loads like the loading panel: counts its frames and asks for a path in each.</summary>
internal sealed class PathAsker : Behaviour
{
    public int Frames;
    public readonly List<string> Paths = new();
    private readonly List<Vector3> _corners = new();

    protected internal override void OnFrame()
    {
        Frames++;
        bool found = NavMesh.CalculatePath(new Vector3(4f, 0f, 30f), new Vector3(60f, 0f, 34f), _corners);
        Paths.Add($"{found} {NavMesh.LastExpanded} {string.Join(";", _corners)}");
    }
}

public sealed class SceneStepsTests
{
    // A 64 m ground with a wall across it that paths must go round, then three more objects, a step each.
    private static IEnumerator Yard()
    {
        var ground = new SceneObject("Ground");
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 65;
        terrain.Size = 64f;
        terrain.Heights = new float[65 * 65];
        ground.AddComponent<CreationNote>();
        var wall = new List<NavObstacle> { NavObstacle.Box(new Vector3(32f, 0f, 32f), new Vector3(1f, 0f, 24f)) };
        NavMesh.Bake(terrain, wall, 1f, 40f, inBackground: Scenes.BuildingInSteps);
        for (int i = 1; i <= 3; i++)
        {
            yield return null;
            new SceneObject("Part" + i).AddComponent<CreationNote>();
        }
    }

    private static List<string> SceneNames() =>
        EngineState.Objects.Where(o => !o.KeptAcrossLoads).Select(o => o.Name).ToList();

    [Fact]
    public void A_scene_loaded_in_steps_comes_in_whole_after_its_last_step_while_frames_and_path_queries_go_on()
    {
        var host = new HeadlessHost();
        SceneList.Clear();
        SceneList.Add("Yard", 1, () => Scenes.BuildInSteps(Yard()));
        SceneList.Add("Empty", 2, () => { });
        var panel = new SceneObject("Panel");
        panel.KeepAcrossLoads();
        var asker = panel.AddComponent<PathAsker>();

        // Loaded at once, every step runs in the one call.
        CreationNote.Notes.Clear();
        host.Load("Yard");
        var atOnce = SceneNames();
        Assert.Equal(["Ground", "Part1", "Part2", "Part3"], CreationNote.Notes);
        host.Step();
        string path = asker.Paths[^1];
        Assert.StartsWith("True", path, StringComparison.Ordinal);

        host.Load("Empty");
        host.Step();
        CreationNote.Notes.Clear();
        asker.Paths.Clear();
        int framesBefore = asker.Frames;
        var load = Scenes.LoadAsync("Yard")!;
        int building = 0;
        for (int i = 0; i < 10 && !load.IsLoaded; i++)
        {
            host.Step();
            if (Scenes.BuildingInSteps)
            {
                building++;
                // Made but held back: not in the scene, not created, not found.
                Assert.Empty(CreationNote.Notes);
                Assert.Null(SceneObject.Find("Ground"));
                Assert.DoesNotContain(EngineState.Components, c => c is Terrain);
            }
        }
        Assert.True(load.IsLoaded);
        Assert.Equal(3, building);
        // The panel ran in each of the load's frames: the one that asked and one a step.
        Assert.Equal(4, asker.Frames - framesBefore);
        Assert.Equal(["Ground", "Part1", "Part2", "Part3"], CreationNote.Notes);
        Assert.Equal(atOnce, SceneNames());
        host.Step();
        // Asked from the first step on (the grid's tables still being made on the worker) and after:
        // always the path the grid baked at once gives.
        Assert.Equal(5, asker.Paths.Count);
        Assert.All(asker.Paths.Skip(1), p => Assert.Equal(path, p));
    }

    [Fact]
    public void A_load_at_once_during_a_build_in_steps_finishes_that_build_first_and_a_failing_step_is_one_line()
    {
        var host = new HeadlessHost();
        SceneList.Clear();
        SceneList.Add("Yard", 1, () => Scenes.BuildInSteps(Yard()));
        SceneList.Add("Broken", 2, () => Scenes.BuildInSteps(Broken()));
        SceneList.Add("Empty", 3, () => new SceneObject("Bare"));
        var errors = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        Log.LineWritten += OnLine;
        try
        {
            CreationNote.Notes.Clear();
            var yard = Scenes.LoadAsync("Yard")!;
            host.Step(2);
            Assert.True(Scenes.BuildingInSteps);
            host.Load("Empty");
            // The yard was finished (its objects created, its load reported), then replaced.
            Assert.True(yard.IsLoaded);
            Assert.Equal(["Ground", "Part1", "Part2", "Part3"], CreationNote.Notes);
            Assert.Equal(["Bare"], SceneNames());
            Assert.False(NavMesh.IsBaked);

            var broken = Scenes.LoadAsync("Broken")!;
            host.Step(4);
            Assert.True(broken.IsDone);
            Assert.Single(errors);
            Assert.Contains("Scene Broken failed to build", errors[0], StringComparison.Ordinal);
            Assert.Equal(["Before"], SceneNames());
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    private static IEnumerator Broken()
    {
        new SceneObject("Before");
        yield return null;
        throw new InvalidOperationException("no such mesh");
    }
}
