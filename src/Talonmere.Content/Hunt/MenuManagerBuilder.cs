using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The menu manager of the run: one object kept across scene loads that carries an overlay canvas
/// drawn above every other, with the loading panel (a dim full-screen backdrop and one sub-panel per
/// loading situation: 0 resume, home or restart; 1 level complete; 2 paused; 3 level failed) under it,
/// so the loading panel survives the loads it covers. Also builds the out-of-time offer of a level.
/// </summary>
public static class MenuManagerBuilder
{
    /// <summary>The manager's canvas is drawn above the HUD and the level panels.</summary>
    public const int CanvasSortOrder = 100;

    /// <summary>Captions of the sub-panels under the "Loading..." title, by loading index.</summary>
    public static readonly string[] Captions = ["", "Level complete", "Paused", "Level failed"];

    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.04f, 0.82f);
    private static readonly Color SoftShadow = new(0f, 0f, 0f, 0.2f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.34f);
    private static readonly Color Frame = new(0.12f, 0.17f, 0.13f, 0.97f);
    private static readonly Color Gold = new(0.93f, 0.78f, 0.38f);
    private static readonly Color BarTrack = new(0.18f, 0.22f, 0.19f);
    private static readonly Color BarFill = new(0.55f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.92f, 0.93f, 0.88f);
    private static readonly Color[] CaptionColours =
    [
        Pale,
        new(0.62f, 0.86f, 0.42f),
        new(0.80f, 0.84f, 0.90f),
        new(0.93f, 0.42f, 0.34f),
    ];

    /// <summary>
    /// Builds the manager into the current scene. The first scene that builds one keeps it for the
    /// whole run; a copy built by a later scene removes itself on creation.
    /// </summary>
    public static MenuManager Build(float switchMenuDelay = 0f)
    {
        var root = new SceneObject("MenuManager");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        var loading = BuildLoadingScreen(root);

        var manager = root.AddComponent<MenuManager>();
        manager.LoadingScreen = loading;
        manager.SwitchMenuDelay = switchMenuDelay;
        return manager;
    }

    /// <summary>The loading panel with its four sub-panels, hidden until the manager shows it.</summary>
    public static LoadingScript BuildLoadingScreen(SceneObject parent)
    {
        var screen = Ui.Stretch("LoadingScreen", parent);
        var backdrop = screen.AddComponent<Image>();
        backdrop.Color = Backdrop;

        int count = Captions.Length;
        var panels = new SceneObject[count];
        var bars = new Image[count];
        var labels = new Text[count];
        for (int i = 0; i < count; i++)
        {
            var panel = Ui.Framed("LoadingPanel" + i, screen, new Vector2(620f, 300f));

            Ui.Label("Title", panel, "Loading...", 46, Gold, new Vector2(0f, 88f), new Vector2(560f, 64f), bold: true);
            Ui.Label("Caption", panel, Captions[i], 28, CaptionColours[i], new Vector2(0f, 30f), new Vector2(560f, 40f));

            var track = Ui.Box("BarTrack", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(500f, 26f));
            var trackImage = track.AddComponent<Image>();
            trackImage.Color = BarTrack;
            trackImage.CornerRadius = 13f;
            var fill = Ui.Stretch("BarFill", track);
            var bar = fill.AddComponent<Image>();
            bar.Color = BarFill;
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            bar.CornerRadius = 13f;
            bar.RaycastTarget = false;

            labels[i] = Ui.Label("Progress", panel, "", 26, Pale, new Vector2(0f, -92f), new Vector2(300f, 40f));
            bars[i] = bar;
            panels[i] = panel;
            panel.SetActive(false);
        }

        BuildDots(screen);
        var loading = screen.AddComponent<LoadingScript>();
        loading.LoadingPanels = panels;
        loading.slider = bars;
        loading.ProgressText = labels;
        screen.SetActive(false);
        return loading;
    }

    /// <summary>A row of dots along the panel's foot that light up in turn on real time, over whichever sub-panel shows.</summary>
    private static void BuildDots(SceneObject screen)
    {
        const int Count = 5;
        var row = Ui.Box("LoadingDots", screen, new Vector2(0.5f, 0.5f), new Vector2(0f, -128f), new Vector2(Count * 24f, 12f));
        var images = new Image[Count];
        for (int i = 0; i < Count; i++)
        {
            var dot = UiLayout.Box("Dot" + i, row, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(12f + i * 24f, 0f), new Vector2(10f, 10f));
            images[i] = dot.AddComponent<Image>();
            images[i].CornerRadius = 5f;
            images[i].RaycastTarget = false;
        }
        var dots = row.AddComponent<LoadingDots>();
        dots.dots = images;
        dots.lit = Gold;
        dots.unlit = new Color(Gold.R, Gold.G, Gold.B, 0.22f);
    }

    /// <summary>
    /// The out-of-time offer, hidden under <paramref name="canvas"/> (the level's HUD canvas): an
    /// "Out of time!" title, the wallet, a "+20 s" watch button and a skip button that fails the level
    /// through <paramref name="levelFail"/>.
    /// </summary>
    public static FreeTimeController BuildFreeTime(SceneObject canvas, IMenuController? levelFail)
    {
        var panelObj = Ui.Stretch("FreeTimePanel", canvas);
        var dim = panelObj.AddComponent<Image>();
        dim.Color = Backdrop;

        var frameObj = Ui.Framed("Offer", panelObj, new Vector2(560f, 360f));

        Ui.Label("Title", frameObj, "Out of time!", 50, Gold, new Vector2(0f, 122f), new Vector2(520f, 70f), bold: true);
        Ui.Label("OfferText", frameObj, "Watch a video for 20 more seconds", 24, Pale, new Vector2(0f, 62f), new Vector2(520f, 36f));
        var caption = Ui.Label("CoinsCaption", frameObj, "Coins", 22, Pale, new Vector2(-70f, 18f), new Vector2(120f, 36f));
        caption.Alignment = TextAlign.MiddleRight;
        var coins = Ui.Label("Coins", frameObj, "", 28, Gold, new Vector2(70f, 18f), new Vector2(140f, 36f), bold: true);
        coins.Alignment = TextAlign.MiddleLeft;

        var controller = panelObj.AddComponent<FreeTimeController>();
        controller.totalcoinsText = coins;
        controller.levelfailController = levelFail;
        if (levelFail is not null)
        {
            controller.LegalMenus = [levelFail];
        }

        var watch = Ui.Button("WatchButton", frameObj, "+20 s", new Vector2(0f, -50f), new Vector2(300f, 70f), new Color(0.36f, 0.62f, 0.26f));
        watch.OnClick.AddListener(controller.WatchVideo);
        var skip = Ui.Button("SkipButton", frameObj, "Skip", new Vector2(0f, -130f), new Vector2(220f, 54f), new Color(0.42f, 0.20f, 0.17f));
        skip.OnClick.AddListener(controller.SkipButton);

        panelObj.SetActive(false);
        return controller;
    }

    /// <summary>Small layout helpers in reference pixels (1280 × 720, y up from the parent's centre).</summary>
    private static class Ui
    {
        public static SceneObject Stretch(string name, SceneObject parent) => UiLayout.Stretch(name, parent);

        public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
            UiLayout.Box(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);

        /// <summary>A centred panel: a rounded frame over a soft drop shadow; content added later is drawn over both.</summary>
        public static SceneObject Framed(string name, SceneObject parent, Vector2 size)
        {
            var holder = Box(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            // Two layers, a wide faint one under a tighter darker one, soften the shadow's edge.
            for (int layer = 0; layer < 2; layer++)
            {
                float spread = layer == 0 ? 34f : 14f;
                var shadow = Box("Shadow", holder, new Vector2(0.5f, 0.5f), new Vector2(5f, -10f), size + new Vector2(spread, spread));
                var shadowImage = shadow.AddComponent<Image>();
                shadowImage.Color = layer == 0 ? SoftShadow : Shadow;
                shadowImage.CornerRadius = 18f + spread * 0.5f;
                shadowImage.RaycastTarget = false;
            }
            // The frame is a later sibling of the shadow, so it is drawn over it; its rect is the holder's.
            var frameObj = Stretch("Frame", holder);
            var frame = frameObj.AddComponent<Image>();
            frame.Color = Frame;
            frame.CornerRadius = 18f;
            return holder;
        }

        public static Text Label(string name, SceneObject parent, string value, int size, Color colour, Vector2 position, Vector2 box, bool bold = false)
        {
            var obj = Box(name, parent, new Vector2(0.5f, 0.5f), position, box);
            var text = obj.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.Color = colour;
            text.Bold = bold;
            text.Alignment = TextAlign.MiddleCenter;
            text.RaycastTarget = false;
            return text;
        }

        public static Button Button(string name, SceneObject parent, string caption, Vector2 position, Vector2 size, Color colour)
        {
            var obj = Box(name, parent, new Vector2(0.5f, 0.5f), position, size);
            var face = obj.AddComponent<Image>();
            face.Color = colour;
            face.CornerRadius = size.Y * 0.5f;
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = face;
            Label("Caption", obj, caption, (int)(size.Y * 0.45f), Pale, Vector2.Zero, size, bold: true);
            return button;
        }
    }
}
