/*
 * Checks that a level shows one outcome when pausing, dying, late events, a skipped offer or a bad
 * saved level meet its ending. Each test builds the small level, steps a frame so the scripts
 * start, triggers the event through a button or a field, and runs the host long enough for the
 * panel switch to finish. The results are read from which panels are active, from Time.TimeScale
 * and from the static Loading_Index, which stands at 3 after a switch to the fail panel.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

/// <summary>The pause panel against a level's endings, on the small level with the real panels.</summary>
public sealed class PauseAndOutcomeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own fixture and
    /// disposes it afterwards.
    /// </summary>
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_ending_decided_behind_the_pause_panel_opens_alone_after_resume()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        _f.Screen.PauseButton.Click();
        _f.Host.RunSeconds(3.2f);
        Assert.True(_f.Screen.Pause.SceneObject.ActiveSelf);

        // A protected animal shot in the frame the game paused dies behind the pause panel.
        _f.Level.isGAmeOver = true;
        _f.Frame();
        // The ending is decided within one frame even though the pause panel is up; only the
        // opening of the fail panel waits for the resume.
        Assert.Equal(2, _f.Level.levelfailAb);
        _f.Host.RunSeconds(1f);
        Assert.False(_f.Screen.Fail.SceneObject.ActiveSelf);

        _f.Screen.ResumeButton.Click();
        // These two waits follow the required order: the HUD returns first, and only then does the
        // switch to the fail panel begin.
        Assert.True(_f.Host.RunUntil(() => _f.Screen.Hud.SceneObject.ActiveSelf, 4f), "the HUD did not come back");
        Assert.True(_f.Host.RunUntil(() => _f.Menus.LoadingScreen!.SceneObject.ActiveSelf, 1f), "the fail panel's switch did not start");
        Assert.Equal(3, LoadingScript.Loading_Index);
        _f.Host.RunSeconds(5f);
        Assert.True(_f.Screen.Fail.SceneObject.ActiveSelf);
        Assert.False(_f.Screen.Hud.SceneObject.ActiveSelf);
        Assert.False(_f.Screen.Pause.SceneObject.ActiveSelf);
        Assert.False(_f.Menus.LoadingScreen!.SceneObject.ActiveSelf);
        // Besides being the one panel still showing, the fail panel must be on top of the menu
        // stack.
        Assert.Same(_f.Screen.Fail, _f.Menus.TopStack);
    }

    [Fact]
    public void A_level_event_broadcast_after_the_levels_own_ending_opens_nothing_more()
    {
        _f.Build(env: 1, level: 0);
        var events = new SceneObject("GameManager").AddComponent<GameManager>();
        _f.Frame();
        _f.Player.hitpoints = 0f;
        // This frame lets the level decide its own failure before the two events are called.
        // Without it the events would come first and the test would check another order.
        _f.Frame();
        events.LevelComplete();
        events.WatchAdForTime();
        _f.Host.RunSeconds(8f);

        Assert.True(_f.Screen.Fail.SceneObject.ActiveSelf);
        Assert.False(_f.Screen.Complete.SceneObject.ActiveSelf);
        Assert.Equal(3, LoadingScript.Loading_Index);
        Assert.Equal(0, _f.LinesSaying("watch video"));
    }

    [Fact]
    public void Pause_with_no_pause_panel_to_open_leaves_the_level_running()
    {
        _f.Build(env: 1, level: 0);
        // The HUD opens only what its LegalMenus holds. With the pause panel left out, the click
        // must change nothing: time, the look script and the loading index stay as they were.
        _f.Screen.Hud.LegalMenus = [_f.Screen.Complete, _f.Screen.Fail];
        var look = new SceneObject("Look", _f.Player.SceneObject).AddComponent<camerarotate>();
        _f.Frame();
        _f.Screen.PauseButton.Click();
        _f.Frame();

        Assert.True(_f.Screen.Hud.SceneObject.ActiveSelf);
        Assert.True(look.Enabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, LoadingScript.Loading_Index);
    }

    [Theory]
    [InlineData("HomeButton", "MainMenu")]
    [InlineData("RestartButton", "ForestEnv01")]
    public void The_fail_panel_after_a_skipped_offer_leaves_with_time_running(string button, string scene)
    {
        // The scene list is static, so a scene is added only if its name is missing. An empty
        // builder is enough, as the test reads just the active scene's name.
        foreach (var (name, index) in new[] { ("MainMenu", 4), ("ForestEnv01", 1) })
        {
            if (SceneList.ByName(name) is null)
            {
                SceneList.Add(name, index, static () => { });
            }
        }
        _f.Build(env: 1, level: 0);
        var offer = Talonmere.Content.Hunt.MenuManagerBuilder.BuildFreeTime(_f.Screen.Root, _f.Screen.Fail);
        _f.Screen.Hud.FreeTimeWatchAd = offer;
        // The offer has to be among the legal menus before the clock runs out, or the HUD could
        // not open it.
        _f.Screen.Hud.LegalMenus = [_f.Screen.Complete, _f.Screen.Fail, offer, _f.Screen.Pause];
        _f.Frame();
        // With 0.1 s left, time runs out early in the 3.5 s that follow, leaving the rest for the
        // switch to the offer.
        _f.Level.currentGameTime = 0.1f;
        _f.Host.RunSeconds(3.5f);
        Assert.True(offer.SceneObject.ActiveSelf);
        offer.SkipButton();
        _f.Host.RunSeconds(3.5f);
        Assert.True(_f.Screen.Fail.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        _f.Screen.Fail.SceneObject.FindDescendant(button)!.GetComponent<Button>()!.Click();
        // Checked straight after the click, before another frame: the fail panel holds time at 0,
        // and the next scene would start frozen if the button did not release it.
        Assert.Equal(1f, Time.TimeScale);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(scene, Scenes.Active?.Name);
    }

    [Fact]
    public void A_saved_level_past_the_last_is_brought_back_for_the_complete_panel_also_without_an_environment()
    {
        // Level 12 is brought back to 9, so the payment comes from entry 9 of both tables. The
        // notice must be logged once, not on each use of the level.
        _f.Build(env: 0, level: 12, sceneTime: 30f);
        int coins = DataCentre.Coins;
        _f.Host.RunSeconds(5.5f);

        Assert.True(_f.Screen.Complete.SceneObject.ActiveSelf);
        Assert.Equal(9, DataCentre.CurrentLevel);
        Assert.Equal(coins + DataCentre.LevelCompleteCash[9] + DataCentre.LevelCompleteBonus[9], DataCentre.Coins);
        Assert.Equal(1, _f.Lines.Count(l => l.StartsWith("Saved level 12 is outside", StringComparison.Ordinal)));
    }
}
