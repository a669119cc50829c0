using System.Numerics;
using Talonmere.Content.Economy;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The campaign's menus, scene "MainMenu" (build index 4): a slowly turning diorama of the last open
/// environment behind one menu canvas that holds the main panel (environment carousel, counters, the
/// armoury, daily reward, free cash, cash store and settings buttons, services and store links, the
/// quit popup), the quarry panel, the level panel, the settings sub-menu and the economy screens
/// (armoury, daily reward, free cash, cash store) with the purchase dialog over all. The scene opens on the main panel, or on the level panel when a level's next button sent the
/// player here. Every panel is built, wired to its legal successors, and handed to the run's manager.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Build index of the main menu scene.</summary>
    public const int BuildIndex = MyUICameraSettings.MainMenuIndex;

    /// <summary>The menu canvas is drawn over the diorama and under the loading panel.</summary>
    public const int CanvasSortOrder = 20;

    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required MenuDiorama.Parts Diorama { get; init; }
        public required SceneObject Canvas { get; init; }
        public required MainMenuController Main { get; init; }
        public required BirdSelectionController Quarry { get; init; }
        public required LevelSelectionController Levels { get; init; }
        public required SettingsMenuController Settings { get; init; }
        public required WeaponSelectionController Armoury { get; init; }
        public required DailyRewardPanel.Parts Daily { get; init; }
        public required FreeCashPanel.Parts FreeCash { get; init; }
        public required CashStoreScript CashStore { get; init; }
        public required PurchaseDialog.Parts Purchases { get; init; }
        public required IMenuController Start { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the main menu scene into the current scene.</summary>
    public static Parts Build()
    {
        // The saved state decides which environment the diorama shows and where the scene opens.
        DataCentre.Load();
        int shown = Math.Max(1, MainMenuController.CountOpen(DataCentre.UnlockEnvironment));
        // A level's next button sends the player back to the level panel (after an environment's
        // tenth level, to the main panel, where the next environment is open).
        bool toLevels = DataCentre.backButtonDisable && DataCentre.EnvID is 1 or 2 or 3 && DataCentre.CurrentLevel <= 8;
        var diorama = MenuDiorama.Build(toLevels ? DataCentre.EnvID : shown);
        var ownManager = MenuManagerBuilder.Build();
        // Started directly, the menus build the run's services; after the splash they are there already.
        Services.ServicesBuilder.Build();

        var root = new SceneObject("MenuCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        var main = MenuMainPanel.Build(root);
        var quarry = MenuSelectionPanels.BuildQuarry(root);
        var levels = MenuSelectionPanels.BuildLevels(root);
        var settings = MenuSidePanels.BuildSettings(root);
        var freeCash = FreeCashPanel.Build(root);
        var cashStore = CashStorePanel.Build(root);
        var daily = DailyRewardPanel.Build(root);
        // The armoury's play button tries the stored gun in a quick hunt.
        var armoury = ArmouryPanel.Build(root, freeCash.Panel, cashStore, () => main.LoadLevel(1));
        // Drawn over every panel; its handlers credit a purchase left pending by an earlier run when the scene starts.
        var purchases = PurchaseDialog.Build(root);

        main.LegalMenus = [quarry, levels, armoury, settings, daily.Panel, freeCash.Panel, cashStore];
        quarry.LegalMenus = [levels];
        levels.LegalMenus = [main];
        MenuMainPanel.Wire(main, quarry, settings, [armoury, daily.Panel, freeCash.Panel, cashStore]);
        MenuSelectionPanels.WireQuarry(quarry, levels);
        MenuSelectionPanels.WireLevelsHome(levels, main);

        IMenuController start = toLevels ? levels : main;
        var ui = root.AddComponent<MyUICameraSettings>();
        ui.cam = diorama.Camera;
        ui.mainMenu = start.SceneObject;
        MenuUi.Focus(root);

        // The run's manager (this scene's own copy when the menus are the first scene) serves the panels.
        var manager = Component.Alive(MenuManager.Instance) ? MenuManager.Instance! : ownManager;
        manager.MenuControllers = [main, quarry, levels, settings, armoury, daily.Panel, freeCash.Panel, cashStore];
        manager.SubMenus = [settings, daily.Panel];
        manager.TopStack = start;
        JournalPanel.Build(root, main, manager);

        Current = new Parts { Diorama = diorama, Canvas = root, Main = main, Quarry = quarry, Levels = levels, Settings = settings,
            Armoury = armoury, Daily = daily, FreeCash = freeCash, CashStore = cashStore, Purchases = purchases, Start = start };
        return Current;
    }
}
