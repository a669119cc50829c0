using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The hunting journal's part of a hunting scene: the recorder on the level's object, and the hunt
/// sheet beside the level-complete and level-failed panels (shots, hits, accuracy, the longest
/// shot, the kills, and the environment's map with the path walked and a marker per kill), with
/// the trophy photos that go with it.
/// </summary>
public static class HuntSheet
{
    /// <summary>The sheet card's size in reference pixels.</summary>
    public static readonly Vector2 CardSize = new(320f, 480f);

    /// <summary>Adds the recorder and the two end panels' sheets to the hunting scene built from <paramref name="world"/>.</summary>
    public static JournalRecorder Build(EnvironmentInfo world, GameMaster level, SceneObject player, HudBuilder.Parts panels)
    {
        PhotoBuilder.Build(player, world.Sun, panels);
        var recorder = level.SceneObject.AddComponent<JournalRecorder>();
        recorder.level = level;
        recorder.player = player;
        recorder.weapons = player.GetComponent<weaponselector>();
        recorder.failPanel = panels.Fail.SceneObject;
        recorder.timeOfDay = world.Night ? "night" : "day";
        var map = HuntMap.For(world.EnvId, world.Night);
        foreach (var panel in new IMenuController[] { panels.Complete, panels.Fail })
        {
            var sheet = Card(panel.SceneObject, new Vector2(1f, 0.5f), new Vector2(-CardSize.X * 0.5f - 10f, 0f));
            sheet.recorder = recorder;
            sheet.mapBase = map;
        }
        return recorder;
    }

    /// <summary>Has the journal keep the hunt of <paramref name="level"/> under another mode and level number (a Safari hunt).</summary>
    public static void JournalAs(GameMaster level, string mode, int levelIndex)
    {
        if (level.SceneObject.GetComponent<JournalRecorder>() is { } recorder)
        {
                recorder.levelIndex = levelIndex;
        }
    }

    /// <summary>A hunt sheet card under <paramref name="parent"/>, filled when it shows a hunt.</summary>
    public static HuntSheetView Card(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var card = MenuUi.Panel("HuntSheet", parent, anchor, position, CardSize, MenuArt.Gold, 18f);
        // The sheet only shows: in a narrow window it may reach over a panel's buttons, which stay pressable.
        foreach (var plate in card.GetComponentsInChildren<Image>())
        {
            plate.RaycastTarget = false;
        }
        var view = card.AddComponent<HuntSheetView>();
        MenuUi.Title("Title", card, "HUNT SHEET", 26, MenuArt.Gold, MenuUi.Top, new Vector2(0f, -26f), new Vector2(280f, 34f));
        view.titleText = MenuUi.Label("Hunt", card, "", 14, MenuArt.Muted, new Vector2(0f, -52f), new Vector2(290f, 20f), anchor: MenuUi.Top);

        var frame = MenuUi.Box("MapFrame", card, MenuUi.Top, new Vector2(0f, -200f), new Vector2(268f, 268f));
        MenuUi.Plate(frame, new Color(0.02f, 0.03f, 0.02f, 0.9f), 6f);
        var mapBox = MenuUi.Box("Map", card, MenuUi.Top, new Vector2(0f, -200f), new Vector2(260f, 260f));
        var image = mapBox.AddComponent<RawImage>();
        image.RaycastTarget = false;
        view.map = image;

        view.shotsText = Stat(card, "Shots", new Vector2(-78f, -352f));
        view.hitsText = Stat(card, "Hits", new Vector2(78f, -352f));
        view.accuracyText = Stat(card, "Accuracy", new Vector2(-78f, -382f));
        view.longestText = Stat(card, "Longest", new Vector2(78f, -382f));
        view.killsText = MenuUi.Label("Kills", card, "", 17, MenuArt.Gold, new Vector2(0f, -420f), new Vector2(300f, 44f), bold: true, anchor: MenuUi.Top);
        return view;
    }

    private static Text Stat(SceneObject card, string name, Vector2 at) =>
        MenuUi.Label(name, card, name, 16, MenuArt.Pale, at, new Vector2(156f, 26f), bold: true, anchor: MenuUi.Top);
}
