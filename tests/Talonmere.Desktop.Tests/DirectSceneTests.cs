/*
 * Loads each hunting scene through the same command-line parsing and startup preparation, then
 * steps it on a headless host and checks the resulting level. The settings, game data, launch
 * options and console logging involved are static state, so the test resets part of it before
 * parsing and Dispose resets or restores it afterwards.
 */
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Desktop.Tests;

/// <summary>A campaign hunting scene opened by name from the command line plays a real level.</summary>
public sealed class DirectSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so each row gets its own folder name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talonmere-direct-" + Guid.NewGuid().ToString("N"));
    private readonly bool _console;

    public DirectSceneTests()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.ToConsole = _console;
        LaunchOptions.Parse([]);
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, an IOException,
            // so it is ignored too.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(new[] { "--scene", "ForestEnv01" }, 1)]
    [InlineData(new[] { "--scene", "ForestEnv02" }, 2)]
    [InlineData(new[] { "--scene", "ForestEnv03" }, 3)]
    // An environment asked for outright is kept, whichever scene is named.
    [InlineData(new[] { "--scene", "ForestEnv01", "--env", "3" }, 3)]
    public void The_named_hunting_scene_spawns_its_quarry_and_runs_its_clock(string[] args, int env)
    {
        var host = new HeadlessHost(1f / 60f);
        Engine.Random.InitState(1);
        DataFolder.Use(_dir);
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        var options = CommandLine.Parse([.. args, "--headless"]);
        Assert.Empty(options.Errors);
        string? scene = Startup.Prepare(options);
        // Each data row must keep the scene name second, right after --scene.
        Assert.Equal(args[1], scene);
        host.Load(scene!);
        // 120 steps of 1/60 s make about two seconds of play.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
        }

        Assert.Equal(env, DataCentre.EnvID);
        var level = Behaviour.FindObjectOfType<GameMaster>();
        Assert.NotNull(level);
        Assert.True(level!.totalAnimals > 0, "the level spawned no quarry");
        // The clock counts down, so after running it must stand below its total.
        Assert.True(level.totalGameTime > 0f && level.currentGameTime < level.totalGameTime, $"the clock does not run ({level.currentGameTime} of {level.totalGameTime} s)");
    }
}
