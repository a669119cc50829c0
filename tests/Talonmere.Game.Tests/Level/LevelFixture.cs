using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Level;

/// <summary>
/// A small hunting level on a headless host: spawn points in a row, simple animal templates (or the
/// real ones), the level controller, the real HUD and panels, a menu manager with a loading panel,
/// and a player whose hit points the test sets. Uses a fresh data folder and collects the log.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string CarcassTag = "Carcass";

    private readonly SaveFolder _folder = new();

    public LevelFixture(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds);
        _folder.Lines.Clear();
        Platform.Services = Services;
        LoadingScript.Loading_Index = 0;
        GameMaster.isFiring = false;
        GameMaster.isZooming = false;
        GameMaster.isReloading = false;
    }

    public HeadlessHost Host { get; }

    public RecordingPlatformServices Services { get; } = new();

    public SaveFolder Folder => _folder;

    public IEnumerable<string> Lines => _folder.Lines.Select(l => l.Text);

    public int LinesSaying(string text) => _folder.Lines.Count(l => l.Text == text);

    public GameMaster Level { get; private set; } = null!;

    public HudBuilder.Parts Screen { get; private set; } = null!;

    public MenuManager Menus { get; private set; } = null!;

    public playercontroller Player { get; private set; } = null!;

    /// <summary>A huntable animal that stands still: tagged "Animal", a "flesh" hide child, a carcass template.</summary>
    public static SceneObject Quarry(float hitpoints = 100f)
    {
        var root = SceneObject.CreateTemplate("Quarry");
        root.Tag = "Animal";
        var hide = new SceneObject("Hide", root) { Tag = "flesh" };
        hide.AddComponent<BoxCollider>();
        var health = root.AddComponent<DamageManager>();
        health.hitpoints = hitpoints;
        health.spawnobject = Carcass();
        return root;
    }

    /// <summary>A protected animal that stands still.</summary>
    public static SceneObject Protected(float hitpoints = 100f)
    {
        var root = SceneObject.CreateTemplate("Protected");
        root.Tag = "InnocentAnimal";
        root.AddComponent<BoxCollider>();
        var health = root.AddComponent<InnocentDamageManager>();
        health.hitpoints = hitpoints;
        health.spawnobject = Carcass();
        return root;
    }

    private static SceneObject Carcass()
    {
        var carcass = SceneObject.CreateTemplate("Carcass");
        carcass.Tag = CarcassTag;
        return carcass;
    }

    /// <summary>
    /// Builds the level for environment <paramref name="env"/> and level index <paramref name="level"/>
    /// (saved first, as the level panel does), with the given templates. <paramref name="sceneTime"/> is
    /// the scene's clock, used when no environment is chosen.
    /// </summary>
    public LevelFixture Build(int env, int level, SceneObject[]? animals = null, SceneObject[]? innocents = null, float sceneTime = 0f, bool withMenus = true)
    {
        DataCentre.EnvID = env;
        DataCentre.CurrentLevel = level;
        DataCentre.Save();

        if (withMenus)
        {
            var managerObject = new SceneObject("MenuManager");
            managerObject.AddComponent<Canvas>().SortOrder = 100;
            var loadingObject = new SceneObject("LoadingScreen", managerObject);
            var loading = loadingObject.AddComponent<LoadingScript>();
            loadingObject.SetActive(false);
            Menus = managerObject.AddComponent<MenuManager>();
            Menus.LoadingScreen = loading;
        }

        var playerObject = new SceneObject("Player") { Tag = "Player" };
        Player = playerObject.AddComponent<playercontroller>();
        // Hit points are the test's to set: the player's own per-frame code stays out of the way.
        Player.Enabled = false;

        var points = new SceneObject("SpawnPoints");
        var spawn = new Transform[12];
        var safe = new Transform[12];
        var starts = new Transform[10];
        for (int i = 0; i < spawn.Length; i++)
        {
            var s = new SceneObject("Spawn" + i, points);
            s.Transform.Position = new Vector3(10f * i, 0f, 50f);
            spawn[i] = s.Transform;
            var p = new SceneObject("Safe" + i, points);
            p.Transform.Position = new Vector3(10f * i, 0f, -50f);
            safe[i] = p.Transform;
        }
        for (int i = 0; i < starts.Length; i++)
        {
            var p = new SceneObject("Start" + i, points);
            p.Transform.Position = new Vector3(i, 0f, 0f);
            starts[i] = p.Transform;
        }

        var levelObject = new SceneObject("GameMaster");
        Level = levelObject.AddComponent<GameMaster>();
        Level.spawnPoints = spawn;
        Level.innocentPoints = safe;
        Level.playerPositions = starts;
        Level.player = playerObject.Transform;
        Level._playercontroller = Player;
        Level.animals = animals ?? [Quarry(), Quarry()];
        Level.innocentanimals = innocents ?? [Protected()];
        Level.totalGameTime = sceneTime;
        Level.currentGameTime = sceneTime;

        Screen = HudBuilder.Build(Level);
        Level.hudmenuController = Screen.Hud;
        Screen.Hud._playercontroller = Player;
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => Host.Step();

    /// <summary>Every live object tagged <paramref name="tag"/>.</summary>
    public static IReadOnlyList<SceneObject> Tagged(string tag) => EngineState.Tagged(tag);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _folder.Dispose();
    }
}
