using Talonmere.Tests;
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Services;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class SteadyFrameTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ARunningHunt_AllocatesNothingFrameToFrame()
    {
        BuildHunt();
        int rounds = Allocations.AssertNone(() => _f.Host.Step(600), "600 frames of the level");
        Assert.Equal(8, _f.Level.currentAnimals);
        // The clock ran through the measured frames: 10 s a round after the first 4.5 s of 900.
        int left = 900 - 5 - 10 * rounds;
        Assert.Equal($"{left / 60:00}:{left % 60:00}", _f.Screen.Hud.TimeLabel!.Value);
    }

    // While the kill count stands at a threshold the unlock is asked for again every second; to the
    // signed-in local profile a repeat neither allocates, nor writes, nor logs again.
    [Fact]
    public void AHuntAtAnAchievementThreshold_AllocatesNothing_AndTellsOfTheUnlockOnce()
    {
        var before = GameServices.Provider;
        var provider = new LocalGameServices("Trophy Lodge", "", true, ServiceSettings.Achievements, null);
        GameServices.Provider = provider;
        try
        {
            var games = new SceneObject("GPGManager").AddComponent<GPGManager>();
            games.AchievementIDs = [.. ServiceSettings.Achievements.Select(a => a.Id)];
            games.GPGSignIn();
            DataCentre.BirdHunted = 5;
            BuildHunt();
            string written = File.ReadAllText(Path.Combine(_f.Folder.Dir, LocalGameServices.AchievementsFile));

            Allocations.AssertNone(() => _f.Host.Step(600), "600 frames at an achievement threshold");

            string id = ServiceSettings.Achievements[0].Id;
            Assert.Equal(1, _f.LinesSaying("Achievement unlocked: " + id));
            Assert.Equal(written, File.ReadAllText(Path.Combine(_f.Folder.Dir, LocalGameServices.AchievementsFile)));
        }
        finally
        {
            GameServices.Provider = before;
        }
    }

    // A level of eight animals on flat ground, past its start-up and the banner line.
    private void BuildHunt()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-100f, 0f, -100f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 17;
        terrain.Size = 300f;
        terrain.Heights = new float[17 * 17];
        var view = new SceneObject("MainCamera") { Tag = "MainCamera" };
        view.AddComponent<Camera>();
        _f.Build(env: 1, level: 3, animals: AnimalTemplates.Huntable(1), innocents: AnimalTemplates.Protected(1), sceneTime: 0f);
        _f.Level.GameTimeArray[3] = 900;
        // Past the start-up and the banner line (4 s); animals call out during the measured frames.
        _f.Host.RunSeconds(4.5f);
        Assert.Equal(8, _f.Level.currentAnimals);
    }
}
