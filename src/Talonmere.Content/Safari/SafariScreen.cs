using System.Globalization;
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// What the Safari's screens share, in the campaign menus' style: the run's menu manager and a
/// menu canvas over a 3D backdrop, the header and counters, the four animals with their colours
/// and home grounds, scene moves through the loading panel, and the level buttons with their
/// padlocked covers.
/// </summary>
public static class SafariScreen
{
    /// <summary>The Safari's menu canvas sits where the campaign's does: over the backdrop, under the loading panel.</summary>
    public const int CanvasSortOrder = MainMenuScene.CanvasSortOrder;

    /// <summary>One huntable animal of the Safari: its name, model, home environment and the protected kind that grazes there.</summary>
    public readonly record struct Quarry(string Name, AnimalKind Kind, int Env, string Blurb);

    /// <summary>The animals by "index": 0 stag, 1 fox, 2 bear, 3 wolf.</summary>
    public static readonly Quarry[] Quarries =
    [
        new("Stag", AnimalKind.Stag, 1, "Quick to bolt; a clean shot at range"),
        new("Fox", AnimalKind.Fox, 2, "Small and fast through the autumn bracken"),
        new("Bear", AnimalKind.Bear, 3, "Slow, tough, and it charges when hurt"),
        new("Wolf", AnimalKind.Wolf, 3, "Hunts in the snow and bites back"),
    ];

    /// <summary>The animal stored under "index" (0 to 3; anything else is the stag).</summary>
    public static int ChosenAnimal => Math.Clamp(Prefs.GetInt(SelectAnimal.IndexKey), 0, 3);

    /// <summary>Whether "Envoirnment" chooses day (1); anything else is night.</summary>
    public static bool ChosenDay => Prefs.GetInt(EnvoirnmentSelection.EnvironmentKey) == 1;

    /// <summary>The colour scheme of an animal: its home environment's.</summary>
    public static MenuArt.Scheme SchemeOf(int animal) => MenuArt.For(Quarries[Math.Clamp(animal, 0, 3)].Env);

    /// <summary>The run's menu manager (this scene's own copy when the Safari is the first scene), and a menu canvas.</summary>
    public static SceneObject Canvas(string name)
    {
        MenuManagerBuilder.Build();
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Engine.Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();
        return root;
    }

    /// <summary>Keyboard focus for the canvas, added once every widget is in place.</summary>
    public static void Finish(SceneObject canvas) => MenuUi.Focus(canvas);

    /// <summary>A screen's title and subtitle with the coin and score counters (the wallet does not change on these screens).</summary>
    public static void Header(SceneObject panel, string title, string subtitle, bool counters = true)
    {
        MenuMainPanel.Header(panel, title, subtitle);
        if (!counters)
        {
            return;
        }
        DataCentre.Load();
        Counters(panel).Coins.Value = DataCentre.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin and score counters at the top right.</summary>
    public static (Text Coins, Text Score) Counters(SceneObject panel)
    {
        var coins = MenuUi.Counter("Coins", panel, MenuArt.Coin, new Vector2(-115f, -46f));
        var score = MenuUi.Counter("Score", panel, MenuArt.Star, new Vector2(-320f, -46f));
        score.Value = DataCentre.BirdHunted.ToString(CultureInfo.InvariantCulture);
        return (coins, score);
    }

    /// <summary>Moves to <paramref name="scene"/> behind the run's loading panel (at once when there is no manager).</summary>
    public static void Go(string scene)
    {
        var menus = MenuManager.Instance;
        if (Component.Alive(menus))
        {
            menus!.LoadScene(scene);
        }
        else
        {
            Engine.Scenes.Load(scene);
        }
    }

    /// <summary>A button that moves to <paramref name="scene"/>, bound as "LoadScene(scene)".</summary>
    public static Button GoesTo(this Button button, string scene) => button.Bind($"LoadScene({scene})", () => Go(scene));

    /// <summary>A back button at the bottom left.</summary>
    public static Button BackButton(SceneObject panel, string caption = "← Back") =>
        MenuUi.Button("BackButton", panel, caption, MenuUi.BottomLeft, new Vector2(120f, 56f), new Vector2(180f, 58f), MenuArt.Slate, 24);

    /// <summary>
    /// A level card: its number, bound under <paramref name="binding"/>, with a cover over it when
    /// <paramref name="lockable"/>: a greyed plate and a padlock that take the pointer, so a locked
    /// level cannot be pressed. Returns the cover (null for an open-from-the-start level).
    /// </summary>
    public static SceneObject? LevelButton(SceneObject parent, int number, Vector2 position, Vector2 size, Color colour, string binding, Action press, bool lockable)
    {
        string label = number.ToString(CultureInfo.InvariantCulture);
        var button = MenuUi.Button(binding, parent, label, MenuUi.Centre, position, size, colour, 34).Bind(binding, press);
        if (!lockable)
        {
            return null;
        }
        // A sibling drawn over the button, not a child: a press on a child would reach the button.
        var cover = MenuUi.Box(binding + "Lock", parent, MenuUi.Centre, position, size);
        MenuUi.Plate(cover, new Color(0.16f, 0.18f, 0.17f, 0.93f), MathF.Min(size.Y * 0.5f, 24f), blocksPointer: true);
        MenuUi.Icon("Padlock", cover, MenuArt.Padlock, MenuUi.Centre, new Vector2(0f, 4f), new Vector2(size.Y * 0.62f, size.Y * 0.62f), MenuArt.Muted);
        MenuUi.Label("Number", cover, label, 16, MenuArt.Muted, new Vector2(size.X * 0.32f, -size.Y * 0.3f), new Vector2(30f, 20f), bold: true);
        return cover;
    }
}
