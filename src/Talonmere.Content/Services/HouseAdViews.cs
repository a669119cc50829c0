/*
 * Builds the house ads' banners, interstitial card and rewarded reel, and fills a HouseAdStage
 * with references to the parts that change. Build adds the stage to a root, copies the timings and
 * promotions from ServiceSettings and sizes the banner arrays, which must happen before
 * BuildBanner writes to them by slot. BuildCard and BuildReel then add one screen each, and both
 * draw their picture with Landscape. Titles, bodies and countdowns start empty; nothing here picks
 * a promotion or runs a timer.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Services.ServiceUi;

namespace Talonmere.Content.Services;

/// <summary>The house ads' views under the services overlay: three banner slots, the interstitial card and the rewarded reel.</summary>
internal static class HouseAdViews
{
    private static readonly Color Strip = new(0.10f, 0.20f, 0.14f, 0.96f);
    private static readonly Color Sky = new(0.50f, 0.70f, 0.86f);
    private static readonly Color Dusk = new(0.92f, 0.66f, 0.42f);
    private static readonly Color Hills = new(0.22f, 0.38f, 0.24f);
    private static readonly Color Meadow = new(0.36f, 0.52f, 0.28f);
    private static readonly Color Quarry = new(0.46f, 0.31f, 0.20f);
    private static readonly Color Track = new(0.18f, 0.22f, 0.19f);

    public static HouseAdStage Build(SceneObject overlay)
    {
        var root = Fill("HouseAds", overlay);
        var stage = root.AddComponent<HouseAdStage>();
        stage.interstitialCloseDelay = ServiceSettings.InterstitialCloseDelay;
        stage.reelSeconds = ServiceSettings.RewardedReelSeconds;
        // Each promotion's condition is a delegate, so it is not evaluated here; it reads the
        // player's progress whenever it is invoked.
        stage.promos = ServiceSettings.Promotions();

        // Slots 0 and 1 are strips and slot 2 is the rectangle. BuildBanner tells them apart by
        // the number 2, so a change to the count or order has to be made there too.
        int slots = 3;
        stage.bannerSlots = new SceneObject?[slots];
        stage.bannerTitles = new Text?[slots];
        stage.bannerBodies = new Text?[slots];
        for (int i = 0; i < slots; i++)
        {
            BuildBanner(stage, root, i);
        }
        BuildCard(stage, root);
        BuildReel(stage, root);
        return stage;
    }

    private static void BuildBanner(HouseAdStage stage, SceneObject root, int slot)
    {
        bool rectangle = slot == 2;
        var size = rectangle ? new Vector2(300f, 250f) : new Vector2(640f, 72f);
        // All slots get the same anchor and a zero offset. The banner positions in ServiceSettings
        // are not applied here.
        var banner = Node("Banner" + slot, root, new Vector2(0.5f, 0f), Vector2.Zero, size);
        Paint(banner, Edge, 10f, catchesPointer: false);
        // The face is 3 units smaller than the banner in both directions, which leaves 1.5 units
        // of the edge colour showing on each side as a border.
        Paint(Centred("Face", banner, Vector2.Zero, size - new Vector2(3f, 3f)), Strip, 9f, catchesPointer: false);
        var badge = Node("AdBadge", banner, new Vector2(0f, 1f), new Vector2(22f, -14f), new Vector2(32f, 18f));
        Paint(badge, Gold, 4f, catchesPointer: false);
        Label("AdMark", badge, "AD", 12, new Color(0.1f, 0.1f, 0.08f), Vector2.Zero, new Vector2(32f, 18f), bold: true);
        if (rectangle)
        {
            Paint(Centred("Picture", banner, new Vector2(0f, 40f), new Vector2(270f, 120f)), Hills, 8f, catchesPointer: false);
            stage.bannerTitles[slot] = Label("Title", banner, "", 20, Gold, new Vector2(0f, -50f), new Vector2(280f, 30f), bold: true);
            stage.bannerBodies[slot] = Label("Body", banner, "", 15, Pale, new Vector2(0f, -90f), new Vector2(270f, 50f));
        }
        else
        {
            // The text box runs from x -260 to 300 inside a strip that spans -320 to 320, which
            // keeps the left-aligned title clear of the AD badge in the corner.
            stage.bannerTitles[slot] = Label("Title", banner, "", 21, Gold, new Vector2(20f, 14f), new Vector2(560f, 28f), bold: true, align: TextAlign.MiddleLeft);
            stage.bannerBodies[slot] = Label("Body", banner, "", 16, Pale, new Vector2(20f, -14f), new Vector2(560f, 24f), align: TextAlign.MiddleLeft);
        }
        stage.bannerSlots[slot] = banner;
    }

    private static void BuildCard(HouseAdStage stage, SceneObject root)
    {
        var screen = Fill("Interstitial", root);
        Paint(screen, Dim);
        var card = Panel("Card", screen, Vector2.Zero, new Vector2(820f, 500f));
        stage.cardNetwork = Label("Network", card, "", 16, Muted, new Vector2(-250f, 222f), new Vector2(300f, 28f), align: TextAlign.MiddleLeft);
        Landscape(card, new Vector2(0f, 60f), new Vector2(760f, 250f));
        stage.cardTitle = Label("Title", card, "", 38, Gold, new Vector2(0f, -110f), new Vector2(760f, 50f), bold: true);
        stage.cardBody = Label("Body", card, "", 22, Pale, new Vector2(0f, -170f), new Vector2(700f, 60f));
        // The countdown disc spans x 350 to 394 and the close button 265 to 395 at the same
        // height, so they share one corner and cannot both be read at once.
        var timer = Centred("Countdown", card, new Vector2(372f, 214f), new Vector2(44f, 44f));
        Paint(timer, Neutral, 22f, catchesPointer: false);
        stage.cardCountdown = Label("Seconds", timer, "", 22, Pale, Vector2.Zero, new Vector2(44f, 44f), bold: true);
        stage.cardClose = Button("CloseButton", card, "Close", new Vector2(330f, 214f), new Vector2(130f, 44f), Stop, out _);
        // The stage's card is the whole dimmed screen, not the panel named Card, so toggling it
        // takes the backdrop along.
        stage.card = screen;
    }

    private static void BuildReel(HouseAdStage stage, SceneObject root)
    {
        var screen = Fill("RewardedReel", root);
        // Opaque, unlike the interstitial's Dim, so the game does not show behind the reel.
        Paint(screen, new Color(0.01f, 0.01f, 0.01f, 1f));
        stage.reelNetwork = Label("Network", screen, "", 16, Muted, new Vector2(-470f, 320f), new Vector2(300f, 28f), align: TextAlign.MiddleLeft);
        // The returned picture is kept because the runner is its child and is placed in its
        // coordinates. At 400 high the meadow's top edge is at y -104, and the runner spans -145
        // to -91, so its lower part overlaps the grass.
        var film = Landscape(screen, new Vector2(0f, 50f), new Vector2(960f, 400f));
        // The quarry runs along the meadow.
        var runner = Centred("Quarry", film, new Vector2(0f, -118f), new Vector2(90f, 54f));
        Paint(runner, Quarry, 24f, catchesPointer: false);
        Paint(Centred("Head", runner, new Vector2(44f, 22f), new Vector2(30f, 26f)), Quarry, 12f, catchesPointer: false);
        Paint(Centred("Antler", runner, new Vector2(50f, 44f), new Vector2(6f, 24f)), new Color(0.85f, 0.78f, 0.62f), 3f, catchesPointer: false);
        // Head and antler are children of the runner, so moving this one rect moves the whole
        // figure.
        stage.reelRunner = runner.GetComponent<UIRect>();
        stage.reelTitle = Label("Title", screen, "", 36, Gold, new Vector2(0f, -200f), new Vector2(960f, 50f), bold: true);
        stage.reelBody = Label("Body", screen, "", 22, Pale, new Vector2(0f, -245f), new Vector2(900f, 40f));
        var track = Centred("Progress", screen, new Vector2(0f, -290f), new Vector2(960f, 12f));
        Paint(track, Track, 6f, catchesPointer: false);
        // The bar fills the track and is drawn as a horizontal fill, so progress is shown by its
        // fill amount, not by resizing it. No starting amount is set here.
        var fill = Paint(Fill("Fill", track), Gold, 6f, catchesPointer: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        stage.reelProgress = fill;
        Label("RewardIn", screen, "Reward in", 20, Muted, new Vector2(390f, 318f), new Vector2(140f, 30f), align: TextAlign.MiddleRight);
        stage.reelCountdown = Label("Seconds", screen, "", 40, Gold, new Vector2(500f, 318f), new Vector2(70f, 50f), bold: true);
        stage.reelClose = Button("SkipButton", screen, "Skip (no reward)", new Vector2(480f, -330f), new Vector2(240f, 44f), Neutral, out _);
        stage.reel = screen;
    }

    /// <summary>A little valley at dusk: sky, far hills and a meadow, drawn with rounded boxes.</summary>
    private static SceneObject Landscape(SceneObject parent, Vector2 position, Vector2 size)
    {
        // Apart from the sun's fixed 70 units and some corner radii, the parts are shares of size,
        // so one drawing serves both the 760 by 250 card and the 960 by 400 reel.
        var view = Centred("Picture", parent, position, size);
        Paint(view, Sky, 12f, catchesPointer: false);
        Paint(Centred("Glow", view, new Vector2(0f, -size.Y * 0.12f), new Vector2(size.X, size.Y * 0.3f)), Dusk, 0f, catchesPointer: false);
        Paint(Centred("Sun", view, new Vector2(size.X * 0.25f, size.Y * 0.05f), new Vector2(70f, 70f)), new Color(1f, 0.9f, 0.6f), 35f, catchesPointer: false);
        // Hills stay inside the picture: nothing clips the overlay's drawing.
        Paint(Centred("HillLeft", view, new Vector2(-size.X * 0.22f, -size.Y * 0.2f), new Vector2(size.X * 0.56f, size.Y * 0.36f)), Hills, size.Y * 0.18f, catchesPointer: false);
        // The hills end exactly at the picture's sides: the left one at -0.22 - 0.28 = -0.5 of the
        // width, this one at 0.25 + 0.25 = 0.5. Widening either without moving it would push it
        // outside.
        Paint(Centred("HillRight", view, new Vector2(size.X * 0.25f, -size.Y * 0.24f), new Vector2(size.X * 0.5f, size.Y * 0.28f)), Hills, size.Y * 0.14f, catchesPointer: false);
        // Reaches from -0.5 to -0.26 of the height and overlaps the feet of both hills, which end
        // at -0.38. Its radius of 12 matches the sky's, so the bottom corners line up.
        Paint(Centred("Meadow", view, new Vector2(0f, -size.Y * 0.38f), new Vector2(size.X, size.Y * 0.24f)), Meadow, 12f, catchesPointer: false);
        return view;
    }
}
