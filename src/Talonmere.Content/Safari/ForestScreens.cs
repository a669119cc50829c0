using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The result screens of "Forest", in the menus' style, over the hunt: pause, hunt won (with its
/// reward), hunt lost, the out-of-time offer, and the purse at the top right while one of them is
/// up. They take the place of the campaign's panels on the hunt's HUD, whose clock shows the
/// seconds the results keep and whose pause button pauses through them.
/// </summary>
public static class ForestScreens
{
    /// <summary>Drawn over the HUD and under the loading panel.</summary>
    public const int CanvasSortOrder = HudBuilder.CanvasSortOrder + 5;

    /// <summary>What the screens are, for tests and tools.</summary>
    public sealed class Parts
    {
        public required SceneObject Pause { get; init; }
        public required SceneObject Completed { get; init; }
        public required SceneObject GameOver { get; init; }
        public required SceneObject Offer { get; init; }
        public required SceneObject Coins { get; init; }
    }

    /// <summary>Builds the screens and hands them, with the HUD, to <paramref name="results"/>.</summary>
    public static Parts Build(HuntingScene.Parts hunt, GameOverLevelCompleted results, SafariScreen.Quarry quarry, bool day, int number)
    {
        TakeOverHud(hunt, results);
        var root = new SceneObject("ResultsCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        var scheme = MenuArt.For(quarry.Env);
        string hunted = $"{quarry.Name} by {(day ? "day" : "night")}, level {number}";
        results.rateurl = FunctionScript.RatePage;
        results.moregamesurl = MainMenuController.DeveloperPage;
        results.PausePanel = PauseScreen(root, results, hunted);
        results.LevelCompletedPanel = CompletedScreen(root, results, hunted, scheme.Accent);
        results.GameOverPanel = GameOverScreen(root, results, hunted);
        results.RewardedVideoPanel = OfferScreen(root, results);
        var coins = MenuUi.Counter("CoinsMenu", root, MenuArt.Coin, new Vector2(-115f, -46f)).SceneObject.Parent!;
        coins.SetActive(false);
        results.coinsMenu = coins;
        MenuUi.Focus(root);
        return new Parts
        {
            Pause = results.PausePanel,
            Completed = results.LevelCompletedPanel,
            GameOver = results.GameOverPanel,
            Offer = results.RewardedVideoPanel,
            Coins = coins,
        };
    }

    /// <summary>
    /// The HUD stays for play (crosshair, ammunition, buttons, the counter the level writes). It no
    /// longer knows the campaign's result, pause and free-time panels, which stay hidden (the run's
    /// reward manager is handed the free-time offer), so the level's outcomes open nothing of
    /// theirs; the clock and the pause button pass to the results.
    /// </summary>
    private static void TakeOverHud(HuntingScene.Parts hunt, GameOverLevelCompleted results)
    {
        var panels = hunt.Panels;
        var hud = panels.Hud;
        hud.LevelComplete = null;
        hud.LevelFailed = null;
        hud.FreeTimeWatchAd = null;
        hud.LegalMenus = [];
        results.TimeLAbel = hud.TimeLabel?.SceneObject;
        hud.TimeLabel = null;
        panels.PauseButton.OnClick.RemoveAllListeners();
        panels.PauseButton.Bind(nameof(results.Pause), results.Pause);
        results.GamePanel = hud.SceneObject;
    }

    private static SceneObject Screen(SceneObject root, string name, string title, string subtitle, Color accent, Vector2 size, out SceneObject frame)
    {
        var screen = MenuUi.Dim(name, root, 0.5f);
        frame = MenuUi.Panel("Frame", screen, MenuUi.Centre, Vector2.Zero, size, accent);
        MenuUi.Title("Title", frame, title, 54, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, size.Y * 0.5f - 64f), new Vector2(size.X - 40f, 70f));
        MenuUi.Label("Subtitle", frame, subtitle, 22, MenuArt.Pale, new Vector2(0f, size.Y * 0.5f - 118f), new Vector2(size.X - 40f, 30f));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Restart and menu along the bottom of a frame, with room for one more button in the middle.</summary>
    private static void RestartAndMenu(SceneObject frame, GameOverLevelCompleted results, float y)
    {
        MenuUi.Button("RestartButton", frame, "Restart", MenuUi.Centre, new Vector2(-200f, y), new Vector2(180f, 60f), MenuArt.Slate, 24)
            .Bind(nameof(results.Restart), results.Restart);
        MenuUi.Button("MenuButton", frame, "Menu", MenuUi.Centre, new Vector2(200f, y), new Vector2(180f, 60f), MenuArt.Slate, 24)
            .Bind(nameof(results.Menu), results.Menu);
    }

    private static SceneObject PauseScreen(SceneObject root, GameOverLevelCompleted results, string hunted)
    {
        var screen = Screen(root, "HuntPausePanel", "PAUSED", hunted, MenuArt.Slate, new Vector2(640f, 340f), out var frame);
        MenuUi.Button("ResumeButton", frame, "Resume", MenuUi.Centre, new Vector2(0f, -110f), new Vector2(180f, 60f), MenuArt.Schemes[0].Accent, 24)
            .Bind(nameof(results.Resume), results.Resume);
        RestartAndMenu(frame, results, -110f);
        return screen;
    }

    private static SceneObject CompletedScreen(SceneObject root, GameOverLevelCompleted results, string hunted, Color accent)
    {
        var screen = Screen(root, "LevelCompletedPanel", "HUNT WON", hunted, accent, new Vector2(680f, 420f), out var frame);
        var reward = MenuUi.Box("RewardPlate", frame, MenuUi.Centre, new Vector2(0f, 20f), new Vector2(560f, 70f));
        MenuUi.Plate(reward, MenuArt.Ink, 20f);
        MenuUi.Icon("Coin", reward, MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(44f, 44f));
        results.LevelCompleteCoinsLabel = MenuUi.Label("RewardText", reward, "", 26, MenuArt.Gold, new Vector2(24f, 0f), new Vector2(480f, 60f), bold: true).SceneObject;
        results.next = MenuUi.Button("NextLevelButton", frame, "Next →", MenuUi.Centre, new Vector2(0f, -90f), new Vector2(180f, 60f), accent, 24)
            .Bind(nameof(results.Next), results.Next).SceneObject;
        RestartAndMenu(frame, results, -90f);
        MenuUi.Button("RateButton", frame, "Rate", MenuUi.Centre, new Vector2(-90f, -164f), new Vector2(150f, 42f), MenuArt.Slate, 18)
            .Bind(nameof(results.Rate), results.Rate);
        MenuUi.Button("MoreGamesButton", frame, "More games", MenuUi.Centre, new Vector2(90f, -164f), new Vector2(150f, 42f), MenuArt.Slate, 18)
            .Bind(nameof(results.MoreGames), results.MoreGames);
        return screen;
    }

    private static SceneObject GameOverScreen(SceneObject root, GameOverLevelCompleted results, string hunted)
    {
        var screen = Screen(root, "GameOverPanel", "HUNT LOST", hunted, MenuArt.Danger, new Vector2(680f, 360f), out var frame);
        MenuUi.Label("Why", frame, "The clock ran out, a protected animal fell, or the hunter did.", 20, MenuArt.Muted, new Vector2(0f, 4f), new Vector2(620f, 30f));
        RestartAndMenu(frame, results, -110f);
        return screen;
    }

    private static SceneObject OfferScreen(SceneObject root, GameOverLevelCompleted results)
    {
        var screen = Screen(root, "RewardedVideoPanel", "OUT OF TIME", "Quarry is still out there", MenuArt.Gold, new Vector2(640f, 360f), out var frame);
        // This flow's offer pays nothing for a video, so its button stays greyed and promises nothing.
        var watch = MenuUi.Button("WatchButton", frame, "+20 s for a video", MenuUi.Centre, new Vector2(-130f, -100f), new Vector2(230f, 60f), MenuArt.Schemes[0].Accent, 21)
            .Bind(nameof(results.GetReward), results.GetReward);
        watch.Interactable = false;
        MenuUi.Button("SkipButton", frame, "Skip", MenuUi.Centre, new Vector2(130f, -100f), new Vector2(200f, 60f), MenuArt.Slate, 24)
            .Bind(nameof(results.Skip), results.Skip);
        return screen;
    }
}
