using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The night raids, scene "NightLevelSelection": six raids in a row on a moonlit panel over the
/// snowy diorama, raids 2 to 6 under padlocked covers until the night hunt before them is won with
/// the chosen animal; a raid stores its level and goes into "Forest".
/// </summary>
public static class NightLevelSelectionScene
{
    /// <summary>Raids on the screen.</summary>
    public const int RaidCount = 6;

    /// <summary>Builds the scene into the current scene.</summary>
    public static NightLevelSelection Build()
    {
        var diorama = MenuDiorama.Build(3);
        var root = SafariScreen.Canvas("RaidCanvas");
        var raids = root.AddComponent<NightLevelSelection>();
        raids.mainCamera = diorama.Camera.SceneObject;
        var panel = MenuUi.Stretch("RaidPanel", root);
        var quarry = SafariScreen.Quarries[SafariScreen.ChosenAnimal];
        SafariScreen.Header(panel, "NIGHT RAIDS", $"Six raids after the {quarry.Name.ToLowerInvariant()} by moonlight");

        var accent = LevelSelectionScene.NightAccent;
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(1000f, 300f), accent);
        MenuUi.Title("Title", frame, "Raids by night", 38, MenuArt.Gold, MenuUi.Top, new Vector2(0f, -44f), new Vector2(900f, 54f));
        Action[] picks = [raids.Night1, raids.Night2, raids.Night3, raids.Night4, raids.Night5, raids.Night6];
        var covers = new SceneObject?[RaidCount];
        for (int n = 1; n <= RaidCount; n++)
        {
            var at = new Vector2((n - 3.5f) * 150f, -20f);
            covers[n - 1] = SafariScreen.LevelButton(frame, n, at, new Vector2(124f, 110f), accent, "Night" + n, picks[n - 1], lockable: n > 1);
        }
        (raids.Upper2, raids.Upper3, raids.Upper4, raids.Upper5, raids.Upper6) = (covers[1], covers[2], covers[3], covers[4], covers[5]);
        SafariScreen.BackButton(panel).Bind(nameof(raids.Back), raids.Back);
        MenuUi.Button("DayRaidsButton", panel, "Day raids", MenuUi.BottomRight, new Vector2(-140f, 56f), new Vector2(220f, 58f), MenuArt.Schemes[0].Accent, 22)
            .GoesTo("DayLevelSelection");
        SafariScreen.Finish(root);
        return raids;
    }
}
