/*
 * Builds the leaderboard, the achievement list and a yes/no dialog as overlay objects and returns
 * the component that holds references to their parts. BuildScreen puts one GameServicesScreen on a
 * root and hands both to BuildLeaderboard and BuildAchievements, which each add a view and store
 * its texts, close button and panel in the screen's fields. BuildDialog does the same alone for an
 * InGameDialog. Texts that change start empty, so only fixed captions can be read until something
 * writes to the stored references.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Services.ServiceUi;

namespace Talonmere.Content.Services;

/// <summary>The local game services' screens and the two-button dialog under the services overlay.</summary>
internal static class GameServicesViews
{
    /// <summary>
    /// Rows in one column of the achievement list. With two columns there is room for 24 entries;
    /// index 24 would wrap to row 0 of the right column and land on index 12.
    /// </summary>
    private const int AchievementRows = 12;

    public static GameServicesScreen BuildScreen(SceneObject overlay)
    {
        var root = Fill("GameServices", overlay);
        var screen = root.AddComponent<GameServicesScreen>();
        BuildLeaderboard(screen, root);
        BuildAchievements(screen, root);
        return screen;
    }

    /// <summary>
    /// The component sits on the root and dialog.panel is a child of it, so hiding the panel takes
    /// the dimmed backdrop and card away but leaves the component's own object active.
    /// </summary>
    public static InGameDialog BuildDialog(SceneObject overlay)
    {
        var root = Fill("Dialog", overlay);
        var dialog = root.AddComponent<InGameDialog>();
        var panel = Fill("DialogPanel", root);
        Paint(panel, Dim);
        var card = Panel("Card", panel, Vector2.Zero, new Vector2(640f, 320f));
        dialog.title = Label("Title", card, "", 34, Gold, new Vector2(0f, 105f), new Vector2(600f, 50f), bold: true);
        dialog.message = Label("Message", card, "", 22, Pale, new Vector2(0f, 20f), new Vector2(560f, 100f));
        // The captions come back through the out parameters and are kept, so "Yes" and "No" are
        // only starting texts.
        dialog.yesButton = Button("YesButton", card, "Yes", new Vector2(-120f, -100f), new Vector2(200f, 60f), Go, out var yes);
        dialog.noButton = Button("NoButton", card, "No", new Vector2(120f, -100f), new Vector2(200f, 60f), Stop, out var no);
        dialog.yesCaption = yes;
        dialog.noCaption = no;
        dialog.panel = panel;
        return dialog;
    }

    private static void BuildLeaderboard(GameServicesScreen screen, SceneObject root)
    {
        var view = Fill("Leaderboard", root);
        Paint(view, Dim);
        var card = Panel("Card", view, Vector2.Zero, new Vector2(760f, 620f));
        Label("Title", card, "Leaderboard", 40, Gold, new Vector2(0f, 262f), new Vector2(700f, 56f), bold: true);
        Label("Provider", card, ServiceSettings.GamesProviderName, 16, Muted, new Vector2(0f, 228f), new Vector2(700f, 24f));
        // The four arrays share this length, and index i is the same row in each. Rows step down
        // by 38 from y 180, so the tenth sits at -162; an eleventh at -200 would run into the Best
        // line at -220.
        int rows = LocalGameServices.TopCount;
        screen.leaderboardRanks = new Text?[rows];
        screen.leaderboardNames = new Text?[rows];
        screen.leaderboardScores = new Text?[rows];
        screen.leaderboardDates = new Text?[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = 180f - i * 38f;
            if (i % 2 == 0)
            {
                Paint(Centred("Band" + i, card, new Vector2(0f, y), new Vector2(700f, 36f)), new Color(1f, 1f, 1f, 0.04f), 6f, catchesPointer: false);
            }
            var colour = i == 0 ? Gold : Pale;
            // The columns are laid out by centre and width: rank ends at x -280, name runs from
            // -270 to 10, score from 30 to 170 and date from 180 to 340. Widening one means moving
            // its neighbours.
            screen.leaderboardRanks[i] = Label("Rank" + i, card, "", 22, colour, new Vector2(-310f, y), new Vector2(60f, 34f), bold: true, align: TextAlign.MiddleRight);
            screen.leaderboardNames[i] = Label("Name" + i, card, "", 22, colour, new Vector2(-130f, y), new Vector2(280f, 34f), align: TextAlign.MiddleLeft);
            screen.leaderboardScores[i] = Label("Score" + i, card, "", 22, colour, new Vector2(100f, y), new Vector2(140f, 34f), bold: true, align: TextAlign.MiddleRight);
            screen.leaderboardDates[i] = Label("Date" + i, card, "", 18, Muted, new Vector2(260f, y), new Vector2(160f, 34f), align: TextAlign.MiddleRight);
        }
        screen.leaderboardBest = Label("Best", card, "", 22, Gold, new Vector2(0f, -220f), new Vector2(700f, 34f));
        screen.leaderboardClose = Button("CloseButton", card, "Close", new Vector2(0f, -270f), new Vector2(200f, 50f), Neutral, out _);
        screen.leaderboardPanel = view;
    }

    private static void BuildAchievements(GameServicesScreen screen, SceneObject root)
    {
        var view = Fill("Achievements", root);
        Paint(view, Dim);
        var card = Panel("Card", view, Vector2.Zero, new Vector2(1220f, 690f));
        Label("Title", card, "Achievements", 36, Gold, new Vector2(-380f, 312f), new Vector2(420f, 48f), bold: true, align: TextAlign.MiddleLeft);
        screen.achievementsSummary = Label("Summary", card, "", 20, Muted, new Vector2(120f, 312f), new Vector2(360f, 40f));
        screen.achievementsClose = Button("CloseButton", card, "Close", new Vector2(500f, 312f), new Vector2(160f, 44f), Neutral, out _);
        int count = GPGManager.AchievementCount;
        screen.achievementTitles = new Text?[count];
        screen.achievementDescriptions = new Text?[count];
        screen.achievementStates = new Text?[count];
        screen.achievementBadges = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            // Fills the left column first, then the right: index 11 goes to x -300, y -288, and
            // index 12 starts again at x 300, y 262.
            float x = i < AchievementRows ? -300f : 300f;
            float y = 262f - (i % AchievementRows) * 50f;
            var row = Centred("Achievement" + (i + 1), card, new Vector2(x, y), new Vector2(580f, 46f));
            Paint(row, new Color(1f, 1f, 1f, 0.04f), 8f, catchesPointer: false);
            // The badge takes its first colour from the screen component, so that must exist
            // before the rows are built. A radius of 17 on a 34-unit square makes a disc.
            screen.achievementBadges[i] = Paint(Centred("Badge", row, new Vector2(-265f, 0f), new Vector2(34f, 34f)), screen.lockedColour, 17f, catchesPointer: false);
            // Has the same place and size as the badge, and is not stored because the number never
            // changes.
            Label("Number", row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, new Color(0.08f, 0.08f, 0.06f), new Vector2(-265f, 0f), new Vector2(34f, 34f), bold: true);
            screen.achievementTitles[i] = Label("Title", row, "", 18, Pale, new Vector2(-40f, 10f), new Vector2(400f, 22f), bold: true, align: TextAlign.MiddleLeft);
            screen.achievementDescriptions[i] = Label("Description", row, "", 14, Muted, new Vector2(-40f, -11f), new Vector2(400f, 20f), align: TextAlign.MiddleLeft);
            screen.achievementStates[i] = Label("State", row, "", 15, Gold, new Vector2(215f, 0f), new Vector2(140f, 40f), align: TextAlign.MiddleRight);
        }
        screen.achievementsPanel = view;
    }
}
