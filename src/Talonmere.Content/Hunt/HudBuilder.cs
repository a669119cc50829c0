using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The hunting level's screen: one overlay canvas holding the HUD panel and the level-complete,
/// level-fail and pause panels, every button bound to its handler.
/// <para>
/// HUD, laid out for 1280x720 and scaled with the window, desktop-style and clear of the horizon
/// band where the animals stand: the clock and the animals-left counter small at the top centre, the
/// health bar at the bottom left, the ammunition in the bottom-right corner, the pause button at the
/// top right, the crosshair in the middle, round fire, zoom and reload buttons above the ammunition
/// for a touch screen, the red pain overlay over everything, and the scope view (black surround,
/// reticle) that a scoped gun shows while it aims. The readouts' dark plates sit under the scope's
/// black, their figures over it, so nothing boxes over the mask. The keyboard, mouse and gamepad
/// reach the same handlers as the buttons.
/// </para>
/// </summary>
public static class HudBuilder
{
    /// <summary>The level's canvas is drawn below the menu manager's loading panel.</summary>
    public const int CanvasSortOrder = 10;

    /// <summary>What <see cref="Build"/> made, for the scene that places it.</summary>
    public sealed class Parts
    {
        public required SceneObject Root { get; init; }
        public required HUDMenuController Hud { get; init; }
        public required LevelCompleteController Complete { get; init; }
        public required LevelFailController Fail { get; init; }
        public required PauseMenuController Pause { get; init; }
        public required Button FireButton { get; init; }
        public required Button ZoomButton { get; init; }
        public required Button ReloadButton { get; init; }
        public required Button PauseButton { get; init; }
        public required HoldRelay FireHold { get; init; }
        public required HoldRelay ReloadHold { get; init; }
        public required Button ResumeButton { get; init; }
        public required SceneObject Scope { get; init; }
        public required LevelBriefing Briefing { get; init; }
    }

    /// <summary>The briefing card's canvas is drawn over the menu manager's loading panel.</summary>
    public const int BriefingSortOrder = MenuManagerBuilder.CanvasSortOrder + 5;

    private static readonly Color Ink = new(0.04f, 0.06f, 0.05f, 0.62f);
    private static readonly Color Frame = new(0.08f, 0.11f, 0.09f, 0.94f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Gold = new(0.95f, 0.8f, 0.4f);
    private static readonly Color Pale = new(0.94f, 0.95f, 0.9f);
    private static readonly Color Leaf = new(0.48f, 0.74f, 0.3f);
    private static readonly Color Blood = new(0.86f, 0.26f, 0.2f);
    private static readonly Color Slate = new(0.32f, 0.38f, 0.36f);

    /// <summary>
    /// Builds the level's canvas into the current scene. <paramref name="level"/> is the scene's
    /// controller (looked up by the HUD when null); <paramref name="freeTime"/> is the out-of-time offer
    /// the HUD may switch to; <paramref name="levelSelection"/> and <paramref name="menuSelection"/> are
    /// the panels the complete panel's next button opens, when the scene has them.
    /// </summary>
    public static Parts Build(GameMaster? level = null, IMenuController? freeTime = null, IMenuController? levelSelection = null, IMenuController? menuSelection = null)
    {
        var root = new SceneObject("LevelCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        // The HUD panel.
        var hudObject = Stretch("HUD", root);
        var hud = hudObject.AddComponent<HUDMenuController>();
        hud._gameMaster = level;

        // Plates first, then the scope's black over them, then the figures on top.
        var plates = Stretch("Plates", hudObject);
        var scope = BuildScope(hudObject);

        var crosshair = BuildCrosshair(hudObject);
        hud.AIM = crosshair;

        BuildReadouts(plates, Stretch("Readouts", hudObject), hud);

        // Round buttons for a touch screen, above the ammunition: fire, zoom to its left, reload further left.
        var fire = RoundButton("FireButton", hudObject, "FIRE", Anchor(1f, 1f), new Vector2(-96f, -186f), 124f, Blood, 28);
        var fireHold = fire.SceneObject.AddComponent<HoldRelay>();
        fireHold.Pressed += hud.FirePressed;
        fireHold.Released += hud.FireReleased;

        var zoom = RoundButton("ZoomButton", hudObject, "ZOOM", Anchor(1f, 1f), new Vector2(-230f, -146f), 90f, Slate, 20);
        zoom.OnClick.AddListener(hud.ZoomPressed);
        hud.TapOnZoomButton = zoom.SceneObject;

        var reload = RoundButton("ReloadButton", hudObject, "RELOAD", Anchor(1f, 1f), new Vector2(-344f, -112f), 80f, Slate, 16);
        var reloadHold = reload.SceneObject.AddComponent<HoldRelay>();
        reloadHold.Pressed += hud.ReloadingPRessed;
        reloadHold.Released += hud.ReloadingUnpressed;
        reloadHold.inputButton = "Reload";

        var pauseButton = RoundButton("PauseButton", hudObject, "II", Anchor(1f, 0f), new Vector2(-52f, 52f), 72f, Ink, 26);

        BuildPainFlash(hudObject, hud);

        // The level's panels, hidden until the menu framework opens them.
        var complete = BuildComplete(root, levelSelection, menuSelection);
        var fail = BuildFail(root);
        var pause = BuildPause(root, hud, out var resume);

        pauseButton.OnClick.AddListener(() => hud.PauseLevel(pause));

        hud.LevelComplete = complete;
        hud.LevelFailed = fail;
        hud.FreeTimeWatchAd = freeTime;
        hud.LegalMenus = freeTime is null ? [complete, fail, pause] : [complete, fail, freeTime, pause];

        var relay = hudObject.AddComponent<HudInputRelay>();
        relay.hud = hud;
        relay.pauseButton = pauseButton;
        root.AddComponent<PointerForPanels>().hud = hud;
        var briefing = BuildBriefing(level, hud);
        pause.SceneObject.AddComponent<PanelKeyRelay>().button = resume;

        return new Parts
        {
            Root = root,
            Hud = hud,
            Complete = complete,
            Fail = fail,
            Pause = pause,
            FireButton = fire,
            ZoomButton = zoom,
            ReloadButton = reload,
            PauseButton = pauseButton,
            FireHold = fireHold,
            ReloadHold = reloadHold,
            ResumeButton = resume,
            Scope = scope,
            Briefing = briefing,
        };
    }

    /// <summary>
    /// The clock and quarry counter small at the top centre, health at the bottom left, ammunition in the
    /// bottom-right corner: each a plate under <paramref name="plates"/> and its figures in a box of the
    /// same place under <paramref name="readouts"/>.
    /// </summary>
    private static void BuildReadouts(SceneObject plates, SceneObject readouts, HUDMenuController hud)
    {
        var clock = Plate("Clock", plates, readouts, Anchor(0.5f, 0f), new Vector2(0f, 10f), new Vector2(150f, 48f), 14f, new Vector2(0.5f, 0f));
        hud.TimeLabel = Label("TimeLabel", clock, "00:00", 34, Pale, Vector2.Zero, new Vector2(150f, 48f), bold: true);
        var counter = Plate("Counter", plates, readouts, Anchor(0.5f, 0f), new Vector2(0f, 62f), new Vector2(176f, 32f), 12f, new Vector2(0.5f, 0f));
        Label("CounterCaption", counter, "QUARRY", 13, Gold, new Vector2(-46f, 0f), new Vector2(76f, 28f), bold: true);
        hud.BeastsLabel = Label("BeastsLabel", counter, "0 / 0", 21, Pale, new Vector2(34f, 0f), new Vector2(96f, 30f), bold: true);

        var health = Plate("Health", plates, readouts, Anchor(0f, 1f), new Vector2(20f, -20f), new Vector2(270f, 44f), 14f, new Vector2(0f, 1f));
        Label("HealthCaption", health, "HEALTH", 15, Gold, new Vector2(-92f, 0f), new Vector2(70f, 36f), bold: true);
        var track = Panel("HealthTrack", health, Anchor(0.5f, 0.5f), new Vector2(36f, 0f), new Vector2(176f, 16f), new Color(0.2f, 0.08f, 0.07f, 0.9f), 8f);
        var bar = Stretch("HealthBar", track);
        var fill = bar.AddComponent<Image>();
        fill.Color = Leaf;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.CornerRadius = 8f;
        fill.RaycastTarget = false;
        hud.healthbar = fill;

        var ammo = Plate("Ammo", plates, readouts, Anchor(1f, 1f), new Vector2(-20f, -20f), new Vector2(210f, 58f), 14f, new Vector2(1f, 1f));
        hud.ammoText = Label("AmmoText", ammo, "", 36, Pale, new Vector2(-8f, 0f), new Vector2(190f, 54f), bold: true, align: TextAlign.MiddleRight);
        hud.grenadeText = Label("GrenadeText", readouts, "", 20, Gold, new Vector2(-28f, -82f), new Vector2(220f, 28f), anchor: Anchor(1f, 1f), align: TextAlign.MiddleRight, pivot: new Vector2(1f, 1f));
    }

    /// <summary>A dark plate under <paramref name="plates"/> and an empty box in the same place under <paramref name="readouts"/>, for the figures.</summary>
    private static SceneObject Plate(string name, SceneObject plates, SceneObject readouts, Vector2 anchor, Vector2 position, Vector2 size, float corner, Vector2 pivot)
    {
        // A little denser than the panels' ink: small figures over bright cloud still read.
        Panel(name + "Plate", plates, anchor, position, size, Ink.WithAlpha(0.78f), corner, pivot);
        return Box(name, readouts, anchor, position, size, pivot);
    }

    /// <summary>
    /// The card at the level's start, on its own canvas over the loading panel: pictures of the kinds to
    /// hunt and their number, the protected kind with "do not shoot", and the time limit.
    /// </summary>
    private static LevelBriefing BuildBriefing(GameMaster? level, HUDMenuController hud)
    {
        var root = new SceneObject("BriefingCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = BriefingSortOrder;
        root.AddComponent<UIRect>();
        var briefing = root.AddComponent<LevelBriefing>();
        briefing.level = level;
        briefing.hud = hud;
        briefing.show = !LaunchOptions.Bot;

        var card = Box("BriefingCard", root, Anchor(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(700f, 360f));
        var shadow = Panel("Shadow", card, Anchor(0.5f, 0.5f), new Vector2(6f, 10f), new Vector2(716f, 376f), new Color(0f, 0f, 0f, 0.45f), 30f);
        var frame = Panel("Frame", card, Anchor(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 360f), Frame, 26f);
        Label("Title", frame, "THE HUNT", 34, Gold, new Vector2(0f, -146f), new Vector2(600f, 44f), bold: true);

        Label("HuntCaption", frame, "HUNT", 20, Leaf, new Vector2(-170f, -100f), new Vector2(300f, 30f), bold: true);
        var huntable = level?.animals ?? [];
        for (int i = 0; i < huntable.Length && i < 2; i++)
        {
            Picture("Quarry" + i, frame, huntable[i], new Vector2(-240f + i * 140f, -20f), new Vector2(132f, 92f));
        }
        briefing.quarryCount = Label("QuarryCount", frame, "", 30, Pale, new Vector2(-170f, 52f), new Vector2(300f, 40f), bold: true);

        Label("ProtectedCaption", frame, "PROTECTED", 20, Blood, new Vector2(170f, -100f), new Vector2(300f, 30f), bold: true);
        var spared = level?.innocentanimals ?? [];
        if (spared.Length > 0)
        {
            Picture("Protected", frame, spared[0], new Vector2(170f, -20f), new Vector2(132f, 92f));
        }
        Label("DoNotShoot", frame, "do not shoot", 26, Blood, new Vector2(170f, 52f), new Vector2(300f, 40f), bold: true);

        Panel("Rule", frame, Anchor(0.5f, 0.5f), new Vector2(0f, 88f), new Vector2(620f, 3f), Gold.WithAlpha(0.5f), 1f);
        Label("TimeCaption", frame, "TIME LIMIT", 20, Gold, new Vector2(-104f, 116f), new Vector2(200f, 34f), bold: true, align: TextAlign.MiddleRight);
        briefing.timeLimit = Label("TimeLimit", frame, "", 30, Pale, new Vector2(72f, 116f), new Vector2(120f, 38f), bold: true, align: TextAlign.MiddleLeft);
        Label("AnyKey", frame, "press any key to begin", 16, Pale.WithAlpha(0.7f), new Vector2(0f, 156f), new Vector2(400f, 24f));
        shadow.GetComponent<Image>()!.RaycastTarget = false;
        card.SetActive(false);
        briefing.card = card;
        return briefing;
    }

    /// <summary>A side-on picture of an animal template on a pale disc.</summary>
    private static void Picture(string name, SceneObject parent, SceneObject template, Vector2 position, Vector2 size)
    {
        Panel(name + "Back", parent, Anchor(0.5f, 0.5f), position, size + new Vector2(8f, 8f), new Color(1f, 1f, 1f, 0.08f), 16f);
        var o = Box(name, parent, Anchor(0.5f, 0.5f), position, size);
        var picture = o.AddComponent<RawImage>();
        picture.Texture = Silhouettes.Of(template);
        picture.RaycastTarget = false;
    }

    /// <summary>The red pain overlay, written by the player when hurt; it never takes the pointer.</summary>
    private static void BuildPainFlash(SceneObject hudObject, HUDMenuController hud)
    {
        var painObject = Stretch("PainFlash", hudObject);
        var pain = painObject.AddComponent<RawImage>();
        pain.Texture = HudTextures.PainVignette;
        pain.Color = new Color(1f, 1f, 1f, 0f);
        pain.RaycastTarget = false;
        hud.painflashtexture = pain;
    }

    private static LevelCompleteController BuildComplete(SceneObject root, IMenuController? levelSelection, IMenuController? menuSelection)
    {
        var panelObject = Modal("LevelCompletePanel", root, out var frame, new Vector2(620f, 520f));
        var panel = panelObject.AddComponent<LevelCompleteController>();
        Label("Title", frame, "LEVEL COMPLETE", 48, Leaf, new Vector2(0f, -205f), new Vector2(560f, 64f), bold: true);

        Label("CashCaption", frame, "Level reward", 28, Pale, new Vector2(-110f, -120f), new Vector2(280f, 40f), align: TextAlign.MiddleLeft);
        panel.levelcashText = Label("LevelCash", frame, "0", 30, Gold, new Vector2(170f, -120f), new Vector2(160f, 40f), bold: true, align: TextAlign.MiddleRight);
        Label("BonusCaption", frame, "Bonus", 28, Pale, new Vector2(-110f, -74f), new Vector2(280f, 40f), align: TextAlign.MiddleLeft);
        panel.levelbonusText = Label("LevelBonus", frame, "0", 30, Gold, new Vector2(170f, -74f), new Vector2(160f, 40f), bold: true, align: TextAlign.MiddleRight);
        Panel("Rule", frame, Anchor(0.5f, 0.5f), new Vector2(30f, -44f), new Vector2(500f, 3f), Gold.WithAlpha(0.6f), 1f);
        Label("TotalCaption", frame, "Total", 32, Pale, new Vector2(-110f, -14f), new Vector2(280f, 44f), bold: true, align: TextAlign.MiddleLeft);
        panel.totalCashText = Label("TotalCash", frame, "0", 36, Gold, new Vector2(170f, -14f), new Vector2(160f, 44f), bold: true, align: TextAlign.MiddleRight);

        WalletRow(frame, new Vector2(0f, 46f), out var coins, out var score);
        panel.TotalCoinsText = coins;
        panel.TotalScoreText = score;

        var message = Panel("LastLevelMessage", frame, Anchor(0.5f, 0.5f), new Vector2(0f, 112f), new Vector2(560f, 64f), Ink, 12f);
        Label("Text", message, "", 22, Gold, Vector2.Zero, new Vector2(540f, 60f), bold: true);
        message.SetActive(false);
        panel.LastLEvelText = message;

        var home = TextButton("HomeButton", frame, "HOME", new Vector2(-190f, 200f), new Vector2(170f, 64f), Slate);
        home.OnClick.AddListener(panel.Home);
        var restart = TextButton("RestartButton", frame, "RESTART", new Vector2(0f, 200f), new Vector2(170f, 64f), Slate);
        restart.OnClick.AddListener(panel.Restart);
        var next = TextButton("NextButton", frame, "NEXT", new Vector2(190f, 200f), new Vector2(170f, 64f), Leaf);
        next.OnClick.AddListener(panel.NextButton);
        panel.NextButton01 = next.SceneObject;

        panel.levelSelection = levelSelection;
        panel.menuSelection = menuSelection;
        panel.LegalMenus = Successors(levelSelection, menuSelection);
        panelObject.SetActive(false);
        return panel;
    }

    private static LevelFailController BuildFail(SceneObject root)
    {
        var panelObject = Modal("LevelFailPanel", root, out var frame, new Vector2(560f, 400f));
        var panel = panelObject.AddComponent<LevelFailController>();
        Label("Title", frame, "LEVEL FAILED", 48, Blood, new Vector2(0f, -140f), new Vector2(520f, 64f), bold: true);
        Label("Hint", frame, "Bring down every animal in time,", 24, Pale, new Vector2(0f, -76f), new Vector2(500f, 34f));
        Label("Hint2", frame, "and spare the protected ones.", 24, Pale, new Vector2(0f, -44f), new Vector2(500f, 34f));
        WalletRow(frame, new Vector2(0f, 20f), out var coins, out var score);
        panel.TotalCoinsText = coins;
        panel.TotalScoreText = score;
        var home = TextButton("HomeButton", frame, "HOME", new Vector2(-110f, 130f), new Vector2(190f, 64f), Slate);
        home.OnClick.AddListener(panel.Home);
        var restart = TextButton("RestartButton", frame, "RESTART", new Vector2(110f, 130f), new Vector2(190f, 64f), Leaf);
        restart.OnClick.AddListener(panel.Restart);
        panelObject.SetActive(false);
        return panel;
    }

    private static PauseMenuController BuildPause(SceneObject root, HUDMenuController hud, out Button resume)
    {
        var panelObject = Modal("PausePanel", root, out var frame, new Vector2(520f, 390f));
        var panel = panelObject.AddComponent<PauseMenuController>();
        Label("Title", frame, "PAUSED", 52, Gold, new Vector2(0f, -140f), new Vector2(480f, 64f), bold: true);
        WalletRow(frame, new Vector2(0f, -70f), out var coins, out var score);
        panel.TotalCoinsText = coins;
        panel.TotalScoreText = score;
        resume = TextButton("ResumeButton", frame, "RESUME", new Vector2(0f, 14f), new Vector2(300f, 70f), Leaf);
        resume.OnClick.AddListener(panel.Resume);
        resume.OnClick.AddListener(hud.Resume);
        resume.OnClick.AddListener(panel.SwitchPreviousMenu);
        var home = TextButton("HomeButton", frame, "HOME", new Vector2(-164f, 112f), new Vector2(150f, 64f), Slate);
        home.OnClick.AddListener(panel.Home);
        var restart = TextButton("RestartButton", frame, "RESTART", new Vector2(0f, 112f), new Vector2(150f, 64f), Slate);
        restart.OnClick.AddListener(panel.Restart);
        Menus.SettingsPanel.BuildForHunt(panel, TextButton("SettingsButton", frame, "SETTINGS", new Vector2(164f, 112f), new Vector2(150f, 64f), Slate), root);
        panelObject.SetActive(false);
        return panel;
    }

    private static IMenuController[] Successors(params IMenuController?[] panels)
    {
        var list = new List<IMenuController>();
        foreach (var p in panels)
        {
            if (p is not null)
            {
                list.Add(p);
            }
        }
        return list.ToArray();
    }

    /// <summary>Coins and score side by side, as the menus show them.</summary>
    private static void WalletRow(SceneObject frame, Vector2 at, out Text coins, out Text score)
    {
        var row = Panel("Wallet", frame, Anchor(0.5f, 0.5f), at, new Vector2(500f, 52f), Ink, 14f);
        Label("CoinsCaption", row, "Coins", 22, Gold, new Vector2(-190f, 0f), new Vector2(100f, 40f), align: TextAlign.MiddleLeft);
        coins = Label("TotalCoins", row, "0", 28, Pale, new Vector2(-70f, 0f), new Vector2(130f, 40f), bold: true, align: TextAlign.MiddleLeft);
        Label("ScoreCaption", row, "Score", 22, Gold, new Vector2(70f, 0f), new Vector2(100f, 40f), align: TextAlign.MiddleLeft);
        score = Label("TotalScore", row, "0", 28, Pale, new Vector2(185f, 0f), new Vector2(130f, 40f), bold: true, align: TextAlign.MiddleLeft);
    }

    /// <summary>The crosshair: four ticks and a dot, drawn with an outline so it reads on snow and on shadow.</summary>
    private static SceneObject BuildCrosshair(SceneObject parent)
    {
        var aim = Box("AIM", parent, Anchor(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        void Tick(string name, Vector2 at, Vector2 size)
        {
            var shadow = Panel(name + "Shadow", aim, Anchor(0.5f, 0.5f), at, size + new Vector2(4f, 4f), new Color(0f, 0f, 0f, 0.6f), 2f);
            shadow.GetComponent<Image>()!.RaycastTarget = false;
            var tick = Panel(name, aim, Anchor(0.5f, 0.5f), at, size, Pale, 1f);
            tick.GetComponent<Image>()!.RaycastTarget = false;
        }
        Tick("Up", new Vector2(0f, -18f), new Vector2(3f, 16f));
        Tick("Down", new Vector2(0f, 18f), new Vector2(3f, 16f));
        Tick("Left", new Vector2(-18f, 0f), new Vector2(16f, 3f));
        Tick("Right", new Vector2(18f, 0f), new Vector2(16f, 3f));
        Tick("Dot", Vector2.Zero, new Vector2(4f, 4f));
        return aim;
    }

    /// <summary>
    /// The scope view: a square reticle image the height of the screen with black sides, hidden until a
    /// scoped gun in its aiming pose shows it (the gun finds it by its name, "ScopeOverlay").
    /// </summary>
    private static SceneObject BuildScope(SceneObject parent)
    {
        var scope = Stretch("ScopeOverlay", parent);
        var square = Box("Reticle", scope, Anchor(0.5f, 0.5f), Vector2.Zero, new Vector2(722f, 722f));
        var reticle = square.AddComponent<RawImage>();
        reticle.Texture = HudTextures.ScopeReticle;
        reticle.RaycastTarget = false;
        foreach (var (name, min, max, shift) in new[]
        {
            ("SideL", new Vector2(0f, 0f), new Vector2(0.5f, 1f), -360f),
            ("SideR", new Vector2(0.5f, 0f), new Vector2(1f, 1f), 360f),
        })
        {
            var side = new SceneObject(name, scope);
            var rect = side.AddComponent<UIRect>();
            rect.SetLayout(min, max, new Vector2(0.5f, 0.5f), new Vector2(shift, 0f), Vector2.Zero);
            var black = side.AddComponent<Image>();
            black.Color = Color.Black;
            black.RaycastTarget = false;
        }
        scope.SetActive(false);
        return scope;
    }

    // Layout. Anchors, pivots and positions are written as the screen reads, y down from the top
    // left, in reference pixels (1280x720); the rectangles themselves are y up.

    private static Vector2 Anchor(float x, float y) => new(x, y);

    private static SceneObject Stretch(string name, SceneObject parent) => UiLayout.Stretch(name, parent);

    private static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        return UiLayout.Box(name, parent, new Vector2(anchor.X, 1f - anchor.Y), new Vector2(p.X, 1f - p.Y), new Vector2(position.X, -position.Y), size);
    }

    private static SceneObject Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner, Vector2? pivot = null)
    {
        var o = Box(name, parent, anchor, position, size, pivot);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return o;
    }

    private static Text Label(string name, SceneObject parent, string value, int size, Color color, Vector2 position, Vector2 box,
        bool bold = false, TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = Box(name, parent, anchor ?? Anchor(0.5f, 0.5f), position, box, pivot);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = align;
        text.Outline = true;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.75f);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A full-screen dimmed layer with a rounded frame in the middle; returns the layer.</summary>
    private static SceneObject Modal(string name, SceneObject root, out SceneObject frame, Vector2 size)
    {
        var layer = Stretch(name, root);
        var dim = layer.AddComponent<Image>();
        dim.Color = Dim;
        var shadow = Panel("Shadow", layer, Anchor(0.5f, 0.5f), new Vector2(6f, 10f), size + new Vector2(16f, 16f), new Color(0f, 0f, 0f, 0.45f), 30f);
        shadow.GetComponent<Image>()!.RaycastTarget = false;
        frame = Panel("Frame", layer, Anchor(0.5f, 0.5f), Vector2.Zero, size, Frame, 26f);
        var border = Panel("Border", frame, Anchor(0.5f, 0.5f), Vector2.Zero, size - new Vector2(14f, 14f), new Color(1f, 1f, 1f, 0.04f), 20f);
        border.GetComponent<Image>()!.RaycastTarget = false;
        return layer;
    }

    private static Button TextButton(string name, SceneObject parent, string caption, Vector2 position, Vector2 size, Color color)
    {
        var o = Box(name, parent, Anchor(0.5f, 0.5f), position, size);
        var face = o.AddComponent<Image>();
        face.Color = color;
        face.CornerRadius = size.Y * 0.5f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.HoverColor = new Color(1.15f, 1.15f, 1.15f);
        button.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        Label("Caption", o, caption, (int)(size.Y * 0.42f), Pale, Vector2.Zero, size, bold: true);
        return button;
    }

    private static Button RoundButton(string name, SceneObject parent, string caption, Vector2 anchor, Vector2 position, float diameter, Color color, int fontSize)
    {
        var o = Box(name, parent, anchor, position, new Vector2(diameter, diameter));
        var ring = o.AddComponent<Image>();
        ring.Color = new Color(1f, 1f, 1f, 0.55f);
        ring.CornerRadius = diameter * 0.5f;
        var face = Panel("Face", o, Anchor(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter - 8f, diameter - 8f), color.WithAlpha(0.82f), (diameter - 8f) * 0.5f);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face.GetComponent<Image>();
        button.HoverColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        Label("Caption", o, caption, fontSize, Pale, Vector2.Zero, new Vector2(diameter, diameter), bold: true);
        return button;
    }
}
