/*
 * Checks the panels that follow a level: what they pay, unlock and save, when they open, and where
 * their buttons lead. Some tests play a level to its end and follow the chain from the controller
 * through the HUD's delay and the loading panel to the result panel; others activate a panel
 * directly to test it alone. Saved values are checked by restarting the data and loading it again.
 * The HUD's delay runs in scaled time and the loading panel in real time, which matters when the
 * game is paused.
 */
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Level;

public sealed class LevelPanelTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public LevelPanelTests()
    {
        // The buttons load scenes by these names and indexes, so empty scenes are registered for
        // them. The indexes 1 to 3 equal the environment ids, which lets the restart tests compare
        // the active scene's index with env.
        foreach (var (name, index) in new[] { ("MainMenu", 4), ("ForestEnv01", 1), ("ForestEnv02", 2), ("ForestEnv03", 3) })
        {
            // The scene list is static and outlives a single test, so a name that is already there
            // is not added twice.
            if (SceneList.ByName(name) is null)
            {
                SceneList.Add(name, index, static () => { });
            }
        }
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstLevelOfTheForest_PaysTheTablesCashAndBonus_130Coins()
    {
        // The table is checked first, so a changed payout fails here and not as an unexplained
        // coin total further down.
        Assert.Equal(130, DataCentre.LevelCompleteCash[0] + DataCentre.LevelCompleteBonus[0]);
        _f.Build(env: 1, level: 0);
        _f.Frame();
        int before = DataCentre.Coins;

        // Play it out: every animal down with time left; the panel opens after 2 s and the 3 s loading panel.
        foreach (var animal in LevelFixture.Tagged("Animal").ToArray())
        {
            Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 100f);
        }
        // At 1.9 s the two-second delay is still running, yet the loading index is already 1: it
        // is set when the level completes, not when the panel opens.
        _f.Host.RunSeconds(1.9f);
        Assert.False(_f.Screen.Complete.SceneObject.ActiveSelf);
        Assert.Equal(1, LoadingScript.Loading_Index);
        // 1.9 + 3.2 = 5.1 s, just past the 2 s delay and the 3 s loading panel together.
        _f.Host.RunSeconds(3.2f);

        Assert.True(_f.Screen.Complete.SceneObject.ActiveSelf);
        Assert.False(_f.Screen.Hud.SceneObject.ActiveSelf);
        // Coins are compared with the amount held before, so the test does not depend on what a
        // fresh save starts with.
        Assert.Equal(before + 130, DataCentre.Coins);
        Assert.Equal("100", _f.Screen.Complete.levelcashText!.Value);
        Assert.Equal("30", _f.Screen.Complete.levelbonusText!.Value);
        Assert.Equal("130", _f.Screen.Complete.totalCashText!.Value);
        Assert.Equal((before + 130).ToString(), _f.Screen.Complete.TotalCoinsText!.Value);
        Assert.Equal("40", _f.Screen.Complete.TotalScoreText!.Value);
        // Index 1 is the second level; completing index 0 opens it.
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);

        // What the save file holds in the next run.
        SaveFolder.Restart();
        DataCentre.Load();
        Assert.Equal(before + 130, DataCentre.Coins);
        Assert.Equal(4, DataCentre.BirdHunted);
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);
    }

    public enum Ending
    {
        Completed,
        Failed,
        OutOfTime,
    }

    // Each panel opens after the HUD's delay (scaled) and the 3 s loading panel (real time).
    [Theory]
    [InlineData(Ending.Completed, 5.0f, 1)]
    [InlineData(Ending.Failed, 3.3f, 3)]
    [InlineData(Ending.OutOfTime, 3.0f, 0)]
    public void EachOutcome_OpensItsPanel_BehindTheLoadingPanel(Ending ending, float opensAfter, int loadingIndex)
    {
        _f.Build(env: 1, level: 0);
        var offer = Talonmere.Content.Hunt.MenuManagerBuilder.BuildFreeTime(_f.Screen.Root, _f.Screen.Fail);
        // The offer is handed to the HUD both as its free-time panel and among its legal menus.
        // The out-of-time case later expects this very object on top of the menu stack.
        _f.Screen.Hud.FreeTimeWatchAd = offer;
        _f.Screen.Hud.LegalMenus = [_f.Screen.Complete, _f.Screen.Fail, offer, _f.Screen.Pause];
        _f.Frame();
        IMenuController panel = ending switch
        {
            Ending.Completed => _f.Screen.Complete,
            Ending.Failed => _f.Screen.Fail,
            _ => offer,
        };
        switch (ending)
        {
            case Ending.Completed:
                foreach (var animal in LevelFixture.Tagged("Animal").ToArray())
                {
                    Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 100f);
                }
                // A kill reaches the level one frame after the death, so this ending needs a frame
                // more than the other two before its loading index can be checked.
                _f.Frame();
                break;
            case Ending.Failed:
                _f.Player.hitpoints = 0f;
                break;
            case Ending.OutOfTime:
                // 0.1 s is short enough for the time-out to be reported in the next frame.
                _f.Level.currentGameTime = 0.1f;
                break;
        }
        _f.Frame();
        Assert.Equal(loadingIndex, LoadingScript.Loading_Index);

        // The panel has to open within 0.15 s of the expected moment: for a completed level it is
        // still closed at 4.85 s and open at 5.15 s. The expected 5.0, 3.3 and 3.0 s are HUD
        // delays of 2, 0.3 and 0 s plus the 3 s loading panel.
        _f.Host.RunSeconds(opensAfter - 0.15f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(_f.Menus.LoadingScreen!.SceneObject.ActiveSelf);
        _f.Host.RunSeconds(0.3f);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Same(panel, _f.Menus.TopStack);
        Assert.False(_f.Screen.Hud.SceneObject.ActiveSelf);
        Assert.False(_f.Menus.LoadingScreen!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 3, 320, "level 1/4", "")]
    [InlineData(2, 0, 130, "level 2/1", "")]
    [InlineData(3, 8, 270, "level 3/9", "")]
    [InlineData(1, 9, 330, "UnlockEnvironment[1]", "You completed Talonmere in Scene 01! Now Start Scene 02")]
    [InlineData(2, 9, 330, "UnlockEnvironment[2]", "You completed Talonmere in Scene 02! Now Start Scene 03")]
    [InlineData(3, 9, 330, "UnlockEnvironment[2]", "You completed Talonmere in Scene 03! Now Wait For Multiplayer Series Update!")]
    public void CompletePanel_PaysUnlocksAndSaves(int env, int level, int pay, string unlocked, string message)
    {
        _f.Build(env, level);
        _f.Frame();
        int before = DataCentre.Coins;

        // Activating the panel is enough to make it pay, unlock and save; no animal has to die for
        // it.
        _f.Screen.Complete.SceneObject.SetActive(true);
        _f.Frame();

        Assert.Equal(before + pay, DataCentre.Coins);
        var lastLevel = _f.Screen.Complete.LastLEvelText!;
        // The closing message appears only after index 9, the last level of an environment.
        Assert.Equal(message != "", lastLevel.ActiveSelf);
        if (message != "")
        {
            Assert.Equal(message, lastLevel.GetComponentInChildren<Text>(true)!.Value);
        }

        // Restarting and loading makes the checks below read the save file and not values left in
        // memory.
        SaveFolder.Restart();
        DataCentre.Load();
        Assert.Equal(before + pay, DataCentre.Coins);
        // The whole list is compared, so an extra unlock fails as well as a missing one. Finishing
        // environment 3 gives the same UnlockEnvironment[2] as finishing environment 2.
        Assert.Equal(unlocked, AllUnlocks());
    }

    [Fact]
    public void CompletePanel_FlipsItsAdFlagOneSecondLater_AndPaysAgainWhenShownAgain()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        int before = DataCentre.Coins;
        var panel = _f.Screen.Complete.SceneObject;

        panel.SetActive(true);
        // 0.9 s and then 1.1 s enclose the one-second delay of the flag.
        _f.Host.RunSeconds(0.9f);
        Assert.Equal(0, DataCentre.LevelCompleteAd);
        _f.Host.RunSeconds(0.2f);
        Assert.Equal(1, DataCentre.LevelCompleteAd);

        // Hiding and showing the panel starts it over: the flag flips back from 1 to 0, and the
        // same 130 coins are paid again, 260 in all.
        panel.SetActive(false);
        panel.SetActive(true);
        _f.Host.RunSeconds(1.1f);
        Assert.Equal(0, DataCentre.LevelCompleteAd);
        Assert.Equal(before + 260, DataCentre.Coins);
    }

    [Theory]
    [InlineData(4, "level")]
    [InlineData(9, "menu")]
    public void NextButton_OpensTheChooser_AndGoesHome(int level, string opened)
    {
        var levels = ChooserPanel<LevelChooserStandIn>("LevelChooser");
        var menu = ChooserPanel<MenuStandIn>("MainMenuPanel");
        // Index 4 has a next level in the same environment, so the level chooser is expected;
        // index 9 is the last one, so the main menu is.
        _f.Build(env: 1, level: level);
        _f.Screen.Complete.levelSelection = levels;
        _f.Screen.Complete.menuSelection = menu;
        _f.Screen.Complete.LegalMenus = [levels, menu];
        _f.Frame();
        _f.Screen.Complete.SceneObject.SetActive(true);
        _f.Frame();

        _f.Screen.Complete.NextButton();

        Assert.True(DataCentre.backButtonDisable);
        Assert.Equal(4f, _f.Menus.SwitchMenuDelay);
        Assert.Same(opened == "level" ? levels : menu, _f.Menus.TopStack);
        Assert.Contains("Current Level Value : " + level, _f.Lines);
        // The scene change is not complete when the click returns, so the host runs on for half a
        // second before the active scene is read.
        _f.Host.RunSeconds(0.5f);
        Assert.Equal("MainMenu", Scenes.Active?.Name);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void FailPanel_PaysAndSavesNothing_AndRestartsTheEnvironment(int env)
    {
        _f.Build(env, level: 2);
        _f.Frame();
        int before = DataCentre.Coins;
        // The whole text of the save file is kept, so any write that changes a value would show,
        // not only one to the coins.
        string saved = _f.Folder.ReadSave();

        _f.Screen.Fail.SceneObject.SetActive(true);
        _f.Host.RunSeconds(1.1f);

        Assert.Equal(before, DataCentre.Coins);
        Assert.Equal(saved, _f.Folder.ReadSave());
        Assert.Equal(1, DataCentre.LevelFailAd);
        Assert.Equal(before.ToString(), _f.Screen.Fail.TotalCoinsText!.Value);
        Assert.Equal(Platform.NeverSleep, _f.Services.SleepTimeout);

        // The panel was opened directly, so the index that a real failure leaves behind is set by
        // hand; the restart has to bring it back to 0.
        LoadingScript.Loading_Index = 3;
        ClickOn(_f.Screen.Fail.SceneObject, "RestartButton");
        Assert.Equal(0, LoadingScript.Loading_Index);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(env, Scenes.Active?.BuildIndex);
    }

    [Fact]
    public void FailPanel_HomeGoesToTheMainMenu()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        _f.Screen.Fail.SceneObject.SetActive(true);
        _f.Frame();

        ClickOn(_f.Screen.Fail.SceneObject, "HomeButton");
        _f.Host.RunSeconds(0.5f);

        Assert.Equal("MainMenu", Scenes.Active?.Name);
        Assert.Equal(4f, _f.Menus.SwitchMenuDelay);
    }

    [Fact]
    public void Pause_StopsTheClock_ResumeRestartsIt_AndTheLookComesBack0_8sLater()
    {
        _f.Build(env: 1, level: 0);
        // The two look components are attached below the player before the first frame, so that
        // the pause can switch them off and the resume can bring them back.
        var look = new SceneObject("Look", _f.Player.SceneObject);
        var body = look.AddComponent<playerrotate>();
        var view = look.AddComponent<camerarotate>();
        _f.Frame();

        _f.Screen.PauseButton.Click();
        Assert.Equal(2, LoadingScript.Loading_Index);
        Assert.False(body.Enabled || view.Enabled);
        Assert.False(_f.Screen.Hud.SceneObject.ActiveSelf);
        // Time stops at the press; the pause panel opens behind the 3 s loading panel.
        Assert.Equal(0f, Time.TimeScale);
        float clock = _f.Level.currentGameTime;
        // The pause panel opens although the time scale is 0, because the loading panel counts its
        // three seconds in real time.
        _f.Host.RunSeconds(3.1f);
        Assert.True(_f.Screen.Pause.SceneObject.ActiveSelf);
        _f.Host.RunSeconds(2f);
        Assert.Equal(clock, _f.Level.currentGameTime);

        // Resume: the loading panel leads back with time still stopped; play runs when the HUD is back.
        _f.Screen.ResumeButton.Click();
        Assert.Equal(0, LoadingScript.Loading_Index);
        Assert.False(_f.Screen.Pause.SceneObject.ActiveSelf);
        // 2.9 s is still inside the loading panel's 3 s, so the HUD stays away and the clock
        // stands still. The 0.2 s that follow pass that mark.
        _f.Host.RunSeconds(2.9f);
        Assert.False(_f.Screen.Hud.SceneObject.ActiveSelf);
        Assert.Equal(clock, _f.Level.currentGameTime);
        _f.Host.RunSeconds(0.2f);
        Assert.True(_f.Screen.Hud.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The look comes back after 0.8 s of play.
        _f.Host.RunSeconds(0.5f);
        // About 0.1 s of play had passed when the HUD was checked, so this is roughly 0.6 s and
        // the look is still off. Another 0.3 s bring it to about 0.9, past the 0.8 s delay.
        Assert.False(body.Enabled || view.Enabled);
        Assert.True(_f.Level.currentGameTime < clock);
        _f.Host.RunSeconds(0.3f);
        Assert.True(body.Enabled && view.Enabled);
    }

    [Fact]
    public void PausePanel_HomeAndRestart_PutTimeBackToNormal()
    {
        _f.Build(env: 2, level: 0);
        _f.Frame();
        // Activating the panel itself stops time, without the pause button. A restart must undo
        // this, because the time scale is static and would carry over into the next scene.
        _f.Screen.Pause.SceneObject.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);

        ClickOn(_f.Screen.Pause.SceneObject, "RestartButton");

        Assert.Equal(1f, Time.TimeScale);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(2, Scenes.Active?.BuildIndex);
    }

    private static void ClickOn(SceneObject panel, string button) => panel.FindDescendant(button)!.GetComponent<Button>()!.Click();

    private static IMenuController ChooserPanel<T>(string name) where T : IMenuController, new()
    {
        // The object is switched off after its component is added, so the chooser starts closed
        // and only the button under test can open it.
        var o = new SceneObject(name);
        var panel = o.AddComponent<T>();
        o.SetActive(false);
        return panel;
    }

    private sealed class LevelChooserStandIn : IMenuController
    {
    }

    private sealed class MenuStandIn : IMenuController
    {
    }

    private static string AllUnlocks()
    {
        var parts = new List<string>();
        bool[][] levels = [DataCentre.UnlockCrowBird_Environment01, DataCentre.UnlockCrowBird_Environment02, DataCentre.UnlockCrowBird_Environment03];
        for (int e = 0; e < 3; e++)
        {
            // Both loops leave out index 0, so the list holds only what comes after the first
            // level and the first environment. Environments are printed from 1 and levels by
            // index: "level 2/1" is the second level of environment 2.
            for (int i = 1; i < levels[e].Length; i++)
            {
                if (levels[e][i])
                {
                    parts.Add($"level {e + 1}/{i}");
                }
            }
        }
        for (int e = 1; e < 3; e++)
        {
            if (DataCentre.UnlockEnvironment[e])
            {
                parts.Add($"UnlockEnvironment[{e}]");
            }
        }
        return string.Join(", ", parts);
    }
}
