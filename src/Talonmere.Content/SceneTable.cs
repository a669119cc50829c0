using Talonmere.Content.Hunt;
using Talonmere.Content.Menus;
using Talonmere.Content.Safari;
using Talonmere.Content.Scenes;
using Talonmere.Engine;

namespace Talonmere.Content;

/// <summary>
/// The build's scene list in one place: every scene the game can load, with its name, build
/// index and builder. Menus load scenes by these names and indices, so a row here is the only
/// way a scene enters the build.
/// </summary>
public static class SceneTable
{
    /// <summary>One scene of the build.</summary>
    public readonly record struct Row(string Name, int BuildIndex, Action Build);

    /// <summary>Every scene of the build, in build order.</summary>
    public static IReadOnlyList<Row> Rows { get; } =
    [
        new("Splash", SplashScene.BuildIndex, () => SplashScene.Build()),
        new("ForestEnv01", 1, () => HuntingScene.BuildInSteps(1)),
        new("ForestEnv02", 2, () => HuntingScene.BuildInSteps(2)),
        new("ForestEnv03", 3, () => HuntingScene.BuildInSteps(3)),
        new("MainMenu", MainMenuScene.BuildIndex, () => MainMenuScene.Build()),
        new("MyGameScene", HuntingScene.QuickHuntIndex, () => HuntingScene.BuildInSteps(1)),
        new("Menu", 6, () => MenuScene.Build()),
        new("AnimalSelection", 7, () => AnimalSelectionScene.Build()),
        new("LevelSelection", 8, () => LevelSelectionScene.Build()),
        new("EnvoirnmentSelection", 9, () => LevelSelectionScene.Build()),
        new("WeaponSelection", 10, () => WeaponSelectionScene.Build()),
        new("Forest", 11, () => ForestScene.Build()),
        new("DayLevelSelection", 12, DayLevelSelectionScene.Build),
        new("NightLevelSelection", 13, () => NightLevelSelectionScene.Build()),
        new("GameOver", 14, () => GameOverScene.Build()),
        new(RenderTestScene.Name, RenderTestScene.BuildIndex, RenderTestScene.Build),
        new(Boot.ShowcaseScene, 100, Showcase.Build),
        new(Services.ServicesPreviewScene.Name, Services.ServicesPreviewScene.BuildIndex, Services.ServicesPreviewScene.Build),
        new(Economy.EconomyPreview.SceneName, Economy.EconomyPreview.BuildIndex, () => Economy.EconomyPreview.Build(Economy.EconomyPreview.ScreenFromCommandLine())),
    ];

    /// <summary>Replaces the engine's scene list with the rows of this table.</summary>
    public static void Register()
    {
        SceneList.Clear();
        foreach (var row in Rows)
        {
            SceneList.Add(row.Name, row.BuildIndex, row.Build);
        }
    }
}
