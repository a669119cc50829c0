using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;
using Xunit.Abstractions;

namespace Talonmere.Game.Tests.Campaign;

/// <summary>
/// The whole campaign from a fresh save with <c>--bot</c>: the game starts at its splash screen, and
/// the bot plays each level and presses on through the panels and menus to the next one.
/// </summary>
public sealed class CampaignSoakTests
{
    private readonly ITestOutputHelper _out;

    public CampaignSoakTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_bot_plays_all_thirty_levels_from_a_fresh_save_and_the_save_holds_every_unlock_and_every_reward()
    {
        var host = new HeadlessHost(1f / 30f);
        using var folder = new SaveFolder();
        try
        {
            var bot = CampaignStart.Begin(host, seed: 7);
            bool done = host.RunUntil(() => bot.levelsCompleted >= 30, maxRealSeconds: 30 * 400f);
            _out.WriteLine($"{bot.levelsCompleted} levels won, {bot.levelsFailed} lost, {Time.RealTimeSinceStart:F0} s of game time");
            Assert.True(done, $"the campaign stopped after {bot.levelsCompleted} levels, in {Scenes.Active?.Name}");

            SaveFolder.Restart();
            DataCentre.Load();
            Assert.All(DataCentre.UnlockEnvironment, Assert.True);
            Assert.All(DataCentre.UnlockCrowBird_Environment01, Assert.True);
            Assert.All(DataCentre.UnlockCrowBird_Environment02, Assert.True);
            Assert.All(DataCentre.UnlockCrowBird_Environment03, Assert.True);
            int rewards = DataCentre.LevelCompleteCash.Sum() + DataCentre.LevelCompleteBonus.Sum();
            Assert.Equal(1000 + 3 * rewards, DataCentre.Coins);
            Assert.Empty(folder.Errors);
        }
        finally
        {
            CampaignStart.End();
        }
    }
}

/// <summary>A program start with <c>--bot</c> on the headless host: the scenes, the first scene, and the bot's menu half.</summary>
public static class CampaignStart
{
    public static CampaignBot Begin(HeadlessHost host, int seed)
    {
        Talonmere.Engine.Random.InitState(seed);
        SceneList.Clear();
        LaunchOptions.Parse(["--bot"]);
        host.Load(Boot.Start());
        return CampaignBot.Ensure();
    }

    public static void End()
    {
        CampaignBot.Stop();
        LaunchOptions.Parse([]);
    }
}
