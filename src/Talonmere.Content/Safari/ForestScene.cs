using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The Safari's hunt, scene "Forest": the chosen animal's home ground, by day in its own light or
/// by night in moonlight under the stars with a lamp on the hunter's gun. It is the campaign's
/// hunting scene (world, level controller, hunter, HUD) with this level's numbers: more animals of
/// the chosen kind and a longer clock as the level number grows, the home ground's protected
/// animals among them, and the Safari's own result screens in place of the campaign's panels.
/// </summary>
public static class ForestScene
{
    /// <summary>One level of the Safari: animals of the chosen kind (and as many protected ones) and the clock.</summary>
    public readonly record struct Level(int Animals, int Seconds);

    /// <summary>Levels 1 to 24, the same by day and by night.</summary>
    public static readonly Level[] Levels =
    [
        new(2, 90), new(2, 100), new(3, 120), new(3, 130), new(3, 140), new(4, 160),
        new(4, 170), new(4, 180), new(5, 200), new(5, 210), new(5, 220), new(6, 240),
        new(6, 250), new(6, 260), new(7, 280), new(7, 290), new(7, 300), new(8, 320),
        new(8, 330), new(8, 340), new(9, 360), new(9, 380), new(10, 400), new(10, 420),
    ];

    /// <summary>Reach of the gun lamp's light (m).</summary>
    public const float LampRange = 42f;

    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required HuntingScene.Parts Hunt { get; init; }
        public required GameOverLevelCompleted Results { get; init; }
        public required ForestScreens.Parts Screens { get; init; }
        public required int Animal { get; init; }
        public required bool Day { get; init; }
        public required int LevelNumber { get; init; }
        public Light? Lamp { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>The level chosen for the time of day ("LevelD" or "LevelN"), brought inside 1 to 24 with one log line.</summary>
    public static int ChosenLevel(bool day)
    {
        string key = day ? LevelSelection.DayLevelKey : LevelSelection.NightLevelKey;
        int chosen = Prefs.GetInt(key);
        if (chosen is < 1 or > SceneScreens.LevelCount)
        {
            int played = Math.Clamp(chosen, 1, SceneScreens.LevelCount);
            Log.Warning($"\"{key}\" holds {chosen}, outside levels 1 to {SceneScreens.LevelCount}; playing level {played}.");
            return played;
        }
        return chosen;
    }

    /// <summary>Builds the scene into the current scene.</summary>
    public static Parts Build()
    {
        int animal = SafariScreen.ChosenAnimal;
        bool day = SafariScreen.ChosenDay;
        int number = ChosenLevel(day);
        var quarry = SafariScreen.Quarries[animal];

        // The level controller spawns from its tables by environment and saved campaign level; both
        // must stand for this hunt (the campaign's choice of environment is kept when it has one).
        DataCentre.Load();
        if (DataCentre.EnvID is not (1 or 2 or 3))
        {
            DataCentre.EnvID = quarry.Env;
        }
        var hunt = HuntingScene.Build(quarry.Env, night: !day);
        UseLevel(hunt, quarry, Levels[number - 1]);
        HuntSheet.JournalAs(hunt.Level, "safari", number - 1);

        var results = hunt.Level.SceneObject.AddComponent<GameOverLevelCompleted>();
        var screens = ForestScreens.Build(hunt, results, quarry, day, number);
        var lamp = day ? null : MountLamp(hunt.Player);

        Current = new Parts { Hunt = hunt, Results = results, Screens = screens, Animal = animal, Day = day, LevelNumber = number, Lamp = lamp };
        return Current;
    }

    /// <summary>
    /// The chosen kind in both huntable entries, and this level's numbers in every entry of the
    /// controller's tables: the controller indexes them by the campaign's saved level, which plays
    /// no part in the Safari, so every index reads this level.
    /// </summary>
    private static void UseLevel(HuntingScene.Parts hunt, SafariScreen.Quarry quarry, Level level)
    {
        var world = hunt.World;
        var roam = new RoamArea(world.SpawnMin, world.SpawnMax, world.WaterLevel + 0.4f);
        var template = AnimalTemplates.Build(quarry.Kind, 11, roam);
        var controller = hunt.Level;
        controller.animals = [template, template];
        int entries = Math.Max(controller.GameTimeArray.Length, DataCentre.CurrentLevel + 1);
        controller.LevelAnimals = Filled(entries, Math.Min(level.Animals, controller.spawnPoints.Length));
        controller.GameTimeArray = Filled(entries, level.Seconds);
    }

    private static int[] Filled(int length, int value)
    {
        var table = new int[length];
        Array.Fill(table, value);
        return table;
    }

    /// <summary>A lamp under the gun: a warm spot light along the view, and its small housing on the weapon layer.</summary>
    private static Light MountLamp(SceneObject player)
    {
        var view = player.GetComponentInChildren<Camera>()!.SceneObject;
        var lampObject = new SceneObject("GunLamp", view);
        lampObject.Transform.LocalPosition = new Vector3(0.18f, -0.22f, 0.3f);
        var lamp = lampObject.AddComponent<Light>();
        lamp.Type = LightType.Spot;
        lamp.Color = new Color(1f, 0.93f, 0.78f);
        lamp.Intensity = 1.6f;
        lamp.Range = LampRange;
        lamp.SpotAngle = 34f;

        var selector = player.GetComponent<weaponselector>();
        var weaponRoot = selector is { Weapons.Count: > 0 } ? selector.Weapons[0].Parent?.SceneObject : null;
        if (weaponRoot is not null)
        {
            var housing = new SceneObject("LampHousing", weaponRoot) { Layer = Layers.Weapon };
            housing.Transform.LocalPosition = new Vector3(0.16f, -0.2f, 0.55f);
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.14f), new Color(0.12f, 0.12f, 0.13f));
            mb.Box(new Vector3(0f, 0f, 0.072f), new Vector3(0.04f, 0.04f, 0.005f), new Color(1f, 0.95f, 0.8f));
            var r = housing.AddComponent<MeshRenderer>();
            r.Mesh = mb.ToMesh("GunLamp");
        }
        return lamp;
    }
}
