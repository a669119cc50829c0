using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The level screen, scene "LevelSelection" (and "EnvoirnmentSelection", the same screen reached
/// from the night raids): the chosen animal's home ground turns behind a time-of-day panel with a
/// day card and a night card; each opens its panel of 24 level buttons in three rows, every level
/// after the first under a padlocked cover until the level before it is won.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>Level buttons per row.</summary>
    public const int Columns = 8;

    /// <summary>The night panels' colours: moonlit blue.</summary>
    public static readonly Color NightAccent = new(0.42f, 0.52f, 0.92f);

    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required LevelSelection Levels { get; init; }
        public required EnvoirnmentSelection TimeOfDay { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the scene into the current scene.</summary>
    public static Parts Build()
    {
        int animal = SafariScreen.ChosenAnimal;
        var quarry = SafariScreen.Quarries[animal];
        var scheme = SafariScreen.SchemeOf(animal);
        var diorama = MenuDiorama.Build(quarry.Env);

        var root = SafariScreen.Canvas("LevelCanvas");
        var levels = root.AddComponent<LevelSelection>();
        var timeOfDay = root.AddComponent<EnvoirnmentSelection>();
        levels.mainCamera = diorama.Camera.SceneObject;
        timeOfDay.mainCamera = diorama.Camera.SceneObject;

        var header = MenuUi.Stretch("Header", root);
        SafariScreen.Header(header, "HUNTS", $"{quarry.Name}: {quarry.Blurb.ToLowerInvariant()}");
        levels.environmentPanel = TimeOfDayPanel(root, timeOfDay, scheme);
        (levels.daylevelsPanel, levels.dayLocks) = LevelPanel(root, levels, "DayLevelsPanel", $"{quarry.Name} by day", scheme.Accent, day: true);
        (levels.nightLevelsPanel, levels.nightLocks) = LevelPanel(root, levels, "NightLevelsPanel", $"{quarry.Name} by night", NightAccent, day: false);
        SafariScreen.Finish(root);
        return Current = new Parts { Levels = levels, TimeOfDay = timeOfDay };
    }

    private static SceneObject TimeOfDayPanel(SceneObject root, EnvoirnmentSelection timeOfDay, MenuArt.Scheme scheme)
    {
        var panel = MenuUi.Stretch("EnvironmentPanel", root);
        Card(panel, "DayCard", "BY DAY", "Clear light, long sight lines", new Vector2(-230f, -10f), scheme.Accent, MenuArt.Gold)
            .Bind(nameof(timeOfDay.Day), timeOfDay.Day);
        Card(panel, "NightCard", "BY NIGHT", "Moonlight and the lamp on your gun", new Vector2(230f, -10f), NightAccent, new Color(0.86f, 0.9f, 1f))
            .Bind(nameof(timeOfDay.Night), timeOfDay.Night);
        SafariScreen.BackButton(panel).Bind(nameof(timeOfDay.Back), timeOfDay.Back);
        return panel;
    }

    private static Button Card(SceneObject panel, string name, string title, string blurb, Vector2 position, Color accent, Color light)
    {
        var frame = MenuUi.Panel(name, panel, MenuUi.Centre, position, new Vector2(400f, 300f), accent);
        MenuUi.Title("Title", frame, title, 52, light, MenuUi.Centre, new Vector2(0f, 70f), new Vector2(380f, 70f));
        MenuUi.Label("Blurb", frame, blurb, 20, MenuArt.Pale, new Vector2(0f, 10f), new Vector2(380f, 30f));
        return MenuUi.Button("Choose", frame, "Choose", MenuUi.Centre, new Vector2(0f, -80f), new Vector2(220f, 64f), accent, 26);
    }

    /// <summary>A level panel: 24 buttons in rows of eight; button n + 2 carries cover n.</summary>
    private static (SceneObject Panel, SceneObject?[] Locks) LevelPanel(SceneObject root, LevelSelection levels, string name, string title, Color accent, bool day)
    {
        var panel = MenuUi.Stretch(name, root);
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, new Vector2(0f, -20f), new Vector2(1140f, 470f), accent);
        MenuUi.Title("Title", frame, title, 38, MenuArt.Gold, MenuUi.Top, new Vector2(0f, -44f), new Vector2(1000f, 54f));
        var locks = new SceneObject?[LevelSelection.LockCount];
        var size = new Vector2(112f, 96f);
        for (int n = 1; n <= SceneScreens.LevelCount; n++)
        {
            int col = (n - 1) % Columns, row = (n - 1) / Columns;
            var at = new Vector2((col - (Columns - 1) * 0.5f) * 132f, 100f - row * 116f);
            string binding = (day ? "Day" : "Night") + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var cover = SafariScreen.LevelButton(frame, n, at, size, accent, binding, Handler(levels, n, day), lockable: n > 1);
            if (cover is not null)
            {
                locks[n - 2] = cover;
            }
        }
        SafariScreen.BackButton(panel, "← Day or night").Bind(nameof(levels.Back), levels.Back);
        panel.SetActive(false);
        return (panel, locks);
    }

    /// <summary>The handler of level <paramref name="n"/>: Day1 … Day24 or Night1 … Night24.</summary>
    private static Action Handler(LevelSelection levels, int n, bool day)
    {
        string method = (day ? "Day" : "Night") + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = typeof(LevelSelection).GetMethod(method)!;
        return (Action)Delegate.CreateDelegate(typeof(Action), levels, info);
    }
}
