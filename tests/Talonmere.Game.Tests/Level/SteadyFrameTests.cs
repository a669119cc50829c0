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

        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(8, _f.Level.currentAnimals);
        Assert.StartsWith("14:4", _f.Screen.Hud.TimeLabel!.Value);
    }
}
