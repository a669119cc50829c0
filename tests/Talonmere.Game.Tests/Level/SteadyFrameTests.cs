using Talonmere.Tests;
using System.Numerics;
using Talonmere.Content.Hunt;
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

        int rounds = Allocations.AssertNone(() => _f.Host.Step(600), "600 frames of the level");
        Assert.Equal(8, _f.Level.currentAnimals);
        // The clock ran through the measured frames: 10 s a round after the first 4.5 s of 900.
        int left = 900 - 5 - 10 * rounds;
        Assert.Equal($"{left / 60:00}:{left % 60:00}", _f.Screen.Hud.TimeLabel!.Value);
    }
}
