using Talonmere.Engine;
using Talonmere.Game;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Game.Tests.Hunt;

public class HuntPlayTests
{
    private readonly ITestOutputHelper _out;

    public HuntPlayTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_bot_clears_the_first_level_and_the_complete_panel_pays_and_unlocks_the_next()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: true);
        int coinsBefore = DataCentre.Coins;
        s.Host.Step(2);
        Assert.Equal(4, s.Level.totalAnimals);
        Assert.Equal(4, SceneObject.CountWithTag("Animal"));
        Assert.Equal(4, SceneObject.CountWithTag("InnocentAnimal"));

        bool cleared = s.Host.RunUntil(() => s.Level.currentAnimals == 0, 60f);
        _out.WriteLine($"animals left {s.Level.currentAnimals}, clock {s.Parts.Panels.Hud.TimeLabel?.Value}, failed {s.Level.levelfailAb}");
        Assert.True(cleared, "the bot did not clear the level");
        Assert.Equal(1, s.Level.levelfailAb);

        // The complete panel opens after the HUD's 2 s and the loading panel's 3 s switch delay.
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "complete panel did not open");
        Assert.Equal(coinsBefore + 130, DataCentre.Coins);
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);

        s.ReloadSave();
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);
        Assert.Equal(coinsBefore + 130, DataCentre.Coins);
    }
}
