/*
 * Loads each hunting scene by name and checks its wiring without playing it. The scene table is
 * registered first, the load then fills HuntingScene.Current, and the rest reads the level,
 * player, weapons and panels from there. A missing point, tag, weapon or panel shows up here
 * before it can break a test of play.
 */
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game.Tests.State;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

public class HuntingSceneTests
{
    /// <summary>
    /// Every hunting scene carries what its behaviours expect of it: ten points of each kind, two
    /// huntable templates tagged "Animal" with "flesh" to hit and one protected template, the player
    /// and the HUD wired to the level, and every panel the HUD may switch to present and hidden.
    /// </summary>
    [Theory]
    [InlineData("ForestEnv01", 1, "Stag", "Boar", "Cow")]
    [InlineData("ForestEnv02", 2, "Fox", "Wolf", "Sheep")]
    [InlineData("ForestEnv03", 3, "Bear", "Wolf", "Horse")]
    [InlineData("MyGameScene", 5, "Stag", "Boar", "Cow")]
    public void Each_hunting_scene_carries_its_level_player_and_panels(string scene, int buildIndex, string first, string second, string guarded)
    {
        var host = new HeadlessHost();
        using var folder = new SaveFolder();
        // The list is static, so it is emptied before registering to keep entries of an earlier
        // test out of the lookup.
        SceneList.Clear();
        SceneTable.Register();
        Assert.Equal(buildIndex, SceneList.ByName(scene)!.BuildIndex);
        host.Load(scene);
        var parts = HuntingScene.Current!;
        var level = parts.Level;

        Assert.All(new[] { level.spawnPoints, level.innocentPoints, level.playerPositions }, points => Assert.Equal(10, points.Length));
        // The order counts here: the first and second templates must stand in this order.
        Assert.Equal(new[] { first, second }, level.animals.Select(a => a.Name));
        // Assert.Single returns the one element, so this checks both the count and the name.
        Assert.Equal(guarded, Assert.Single(level.innocentanimals).Name);
        Assert.All(level.animals, a =>
        {
            Assert.Equal("Animal", a.Tag);
            // Passing true also searches inactive children, so a hidden template's colliders are
            // found.
            Assert.Contains(a.GetComponentsInChildren<Collider>(true), c => c.SceneObject.CompareTag("flesh"));
        });
        Assert.Equal("InnocentAnimal", level.innocentanimals[0].Tag);

        // Same compares references: the level must hold this very player and not an equal copy.
        Assert.Same(parts.Player.Transform, level.player);
        Assert.NotNull(level._playercontroller);
        Assert.Same(parts.Panels.Hud, level.hudmenuController);
        var selector = parts.Player.GetComponent<weaponselector>()!;
        Assert.Equal(4, selector.Weapons.Count);
        Assert.NotNull(selector.Weapons[0].SceneObject.GetComponentInChildren<sniper>(true));
        // The first weapon must carry a sniper and the others a genericShooter, so the order of
        // the list matters.
        Assert.All(selector.Weapons.Skip(1), w => Assert.NotNull(w.SceneObject.GetComponentInChildren<genericShooter>(true)));

        var hud = parts.Panels.Hud;
        Assert.Contains(hud.LegalMenus, p => p is LevelCompleteController);
        Assert.Contains(hud.LegalMenus, p => p is LevelFailController);
        Assert.Contains(hud.LegalMenus, p => p is PauseMenuController);
        Assert.Contains(hud.LegalMenus, p => p is FreeTimeController);
        // ActiveSelf asks that each panel is switched off itself and not merely hidden by an
        // inactive parent.
        Assert.All(hud.LegalMenus, p => Assert.False(p.SceneObject.ActiveSelf));
        // Skipping the free-time offer leads to the fail panel, so the offer needs it in its own
        // list too.
        Assert.Contains(parts.FreeTime.LegalMenus, p => p is LevelFailController);
        Assert.NotNull(MenuManager.Instance);
        Assert.NotNull(MenuManager.Instance!.LoadingScreen);
    }
}
