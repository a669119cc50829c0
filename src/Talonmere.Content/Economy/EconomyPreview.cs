using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// A test scene hosting the economy screens as the main menu will: a camera over a dusk backdrop,
/// a canvas with the armoury, the daily reward, free cash and the cash store, the purchase dialog
/// above them, the menu manager and the reward manager. It opens on one screen, chosen with
/// <c>--preview NAME</c> (armoury, armoury-primary, armoury-grenades, daily, daily-countdown,
/// freecash, store, purchase; daily-countdown makes a claim first); the armoury's play button
/// starts a hunt.
/// </summary>
public static class EconomyPreview
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string SceneName = "EconomyPreview";

    /// <summary>The scene's build index.</summary>
    public const int BuildIndex = 60;

    /// <summary>The screens the preview can open on.</summary>
    public static readonly string[] Screens = ["armoury", "armoury-primary", "armoury-grenades", "daily", "daily-countdown", "freecash", "store", "purchase"];

    /// <summary>What the scene holds, for tests and tools.</summary>
    public sealed record Parts(
        MenuManager Manager, RewardManager Rewards, WeaponSelectionController Armoury, DailyRewardPanel.Parts Daily,
        FreeCashPanel.Parts FreeCash, CashStoreScript CashStore, PurchaseDialog.Parts Store, SceneObject Canvas);

    /// <summary>The parts of the preview built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>The screen named by <c>--preview</c> on the command line, or null.</summary>
    public static string? ScreenFromCommandLine()
    {
        var args = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(args, "--preview");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Builds the preview into the current scene, opening on <paramref name="screen"/> (the armoury when null).</summary>
    public static Parts Build(string? screen = null)
    {
        // The game state as the splash screen loads it before any menu.
        DataCentre.Load();
        var cameraObj = new SceneObject("MenuCamera") { Tag = "MainCamera" };
        var camera = cameraObj.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(0.10f, 0.14f, 0.16f);

        var manager = MenuManagerBuilder.Build(0.2f);
        var rewards = new SceneObject("RewardManager").AddComponent<RewardManager>();

        var canvasObj = new SceneObject("EconomyCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Camera;
        canvas.WorldCamera = camera;
        canvasObj.AddComponent<UIRect>();
        Backdrop(canvasObj);

        var freeCash = FreeCashPanel.Build(canvasObj);
        var cashStore = CashStorePanel.Build(canvasObj);
        var daily = DailyRewardPanel.Build(canvasObj);
        var armoury = ArmouryPanel.Build(canvasObj, freeCash.Panel, cashStore, StartHunt);
        var purchases = PurchaseDialog.Build(canvasObj);

        Current = new Parts(manager, rewards, armoury, daily, freeCash, cashStore, purchases, canvasObj);
        Open(Current, screen ?? "armoury");
        return Current;
    }

    /// <summary>The armoury's play button: the hunt of the chosen environment, behind the loading panel.</summary>
    public static void StartHunt() => MenuManager.Instance?.LoadScene(LaunchOptions.SceneNameOf(DataCentre.EnvID));

    private static void Open(Parts p, string screen)
    {
        if (Array.IndexOf(Screens, screen) < 0)
        {
            Log.Warning("Unknown preview screen " + screen + "; showing the armoury");
        }
        IMenuController panel = screen switch
        {
            "daily" or "daily-countdown" => p.Daily.Panel,
            "freecash" => p.FreeCash.Panel,
            "store" or "purchase" => p.CashStore,
            _ => p.Armoury,
        };
        p.Manager.TopStack = panel;
        panel.Activate();

        // The rest needs the shown panel's own set-up done, which runs once the scene is built.
        void AfterLoad(Scene _)
        {
            Talonmere.Engine.Scenes.Loaded -= AfterLoad;
            Prepare(p, screen);
        }
        Talonmere.Engine.Scenes.Loaded += AfterLoad;
    }

    private static void Prepare(Parts p, string screen)
    {
        switch (screen)
        {
            case "armoury-primary":
                p.Armoury.PrimarySelection();
                p.Armoury.AK47();
                break;
            case "armoury-grenades":
                p.Armoury.GrenadeSelection();
                break;
            case "daily-countdown":
                // Claims the reward (it is paid and saved, as a press of the button would) to show the wait.
                p.Daily.Reward.GetDailyReward();
                p.Daily.Reward.RewardPopUpClose();
                break;
            case "purchase":
                Purchases.Provider.Purchase("cash_25000");
                break;
        }
    }

    /// <summary>A dusk sky over two bands of hills and a treeline, standing in for the menu's diorama.</summary>
    private static void Backdrop(SceneObject canvas)
    {
        var back = Stretch("Backdrop", canvas);
        var sky = back.AddComponent<Image>();
        sky.Color = new Color(0.16f, 0.22f, 0.26f);
        sky.RaycastTarget = false;
        Panel("Glow", back, V(0f, 60f), V(1600f, 300f), new Color(0.85f, 0.55f, 0.30f, 0.18f), 150f);
        Panel("FarHills", back, V(-200f, -250f), V(1400f, 360f), new Color(0.14f, 0.20f, 0.17f), 180f);
        Panel("NearHills", back, V(300f, -330f), V(1500f, 320f), new Color(0.09f, 0.14f, 0.11f), 160f);
        for (int i = 0; i < 14; i++)
        {
            float x = -620f + i * 96f;
            float h = 90f + (i * 37 % 5) * 18f;
            Panel("Pine" + i, back, V(x, -170f + h * 0.5f - 40f), V(36f, h), new Color(0.07f, 0.11f, 0.09f), 16f);
        }
    }
}
