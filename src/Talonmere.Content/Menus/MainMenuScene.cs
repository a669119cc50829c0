using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The campaign's menus, scene "MainMenu" (build index 4): a slowly turning diorama of the last open
/// environment behind one menu canvas that holds the main panel (environment carousel, counters, the
/// armoury, daily reward, free cash, cash store and settings buttons, services and store links, the
/// quit popup), the quarry panel, the level panel, the settings sub-menu and the titled frames.
/// The scene opens on the main panel, or on the level panel when a level's next button sent the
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
        public required MenuFrame[] Frames { get; init; }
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

        var root = new SceneObject("MenuCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        var main = MenuMainPanel.Build(root);
        var quarry = MenuSelectionPanels.BuildQuarry(root);
        var levels = MenuSelectionPanels.BuildLevels(root);
        var settings = MenuSidePanels.BuildSettings(root);
        var frames = MenuSidePanels.BuildFrames(root);

        main.LegalMenus = [quarry, levels, frames[0], settings, frames[1], frames[2], frames[3]];
        quarry.LegalMenus = [levels];
        levels.LegalMenus = [main];
        MenuMainPanel.Wire(main, quarry, settings, frames);
        MenuSelectionPanels.WireQuarry(quarry, levels);
        MenuSelectionPanels.WireLevelsHome(levels, main);

        IMenuController start = toLevels ? levels : main;
        var ui = root.AddComponent<MyUICameraSettings>();
        ui.cam = diorama.Camera;
        ui.mainMenu = start.SceneObject;
        MenuUi.Focus(root);

        // The run's manager (this scene's own copy when the menus are the first scene) serves the panels.
        var manager = Component.Alive(MenuManager.Instance) ? MenuManager.Instance! : ownManager;
        manager.MenuControllers = [main, quarry, levels, settings, .. frames];
        manager.SubMenus = [settings, frames[0]];
        manager.TopStack = start;
        JournalPanel.Build(root, main, manager);

        Current = new Parts { Diorama = diorama, Canvas = root, Main = main, Quarry = quarry, Levels = levels, Settings = settings, Frames = frames, Start = start };
        return Current;
    }
}
