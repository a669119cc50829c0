/*
 * Assembles the journal screen from MenuUi widgets and hands the ones that change to a
 * JournalMenuController, which holds the screen's state and handlers. Build makes the frame, lets
 * BuildList and BuildChart fill in the controller's rows, texts and chart image, adds the hunt
 * sheet, then hides the panel. Last it hooks the screen into the existing menus by extending the
 * main menu's and the manager's arrays. It must therefore run after those arrays are assigned, as
 * MainMenuScene does, because a later plain assignment would drop the journal again.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The "Journal" screen of the main menu and its button in the main panel's header: the list of
/// past hunts on the left, the totals and the accuracy chart in the middle, and the hunt sheet of
/// the hunt picked in the list on the right.
/// </summary>
public static class JournalPanel
{
    /// <summary>Rows the list shows at once.</summary>
    public const int Rows = 10;

    /// <summary>Builds the screen, hidden, under <paramref name="canvas"/>, opened from <paramref name="main"/> and served by <paramref name="manager"/>.</summary>
    public static JournalMenuController Build(SceneObject canvas, MainMenuController main, MenuManager manager)
    {
        var panel = MenuUi.Dim("JournalPanel", canvas, 0.6f);
        var journal = panel.AddComponent<JournalMenuController>();
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, Vector2.Zero, new Vector2(1240f, 680f), MenuArt.Gold);
        MenuUi.Title("Title", frame, "Journal", 48, MenuArt.Gold, MenuUi.Top, new Vector2(0f, -40f), new Vector2(600f, 60f));

        BuildList(frame, journal);
        BuildChart(frame, journal);
        journal.sheet = HuntSheet.Card(frame, MenuUi.Centre, new Vector2(440f, -4f));
        // The controller gets a function rather than a picture, so HuntMap.For runs only when a
        // map is asked for, with that hunt's environment and night values.
        journal.maps = (env, night) => HuntMap.For(env, night);

        MenuUi.Button("BackButton", frame, "← Back", MenuUi.Bottom, new Vector2(0f, 40f), new Vector2(220f, 54f), MenuArt.Slate)
            .SwitchesBack(journal);
        panel.SetActive(false);

        var mainPanel = main.SceneObject;
        MenuUi.Button("JournalButton", mainPanel, "Journal", MenuUi.TopRight, new Vector2(-540f, -46f), new Vector2(150f, 48f), MenuArt.Slate, 22)
            .SwitchesTo(main, journal);
        // The quit popup stays the main panel's last child, drawn over every button.
        main.ExitPopUp?.SetParent(null, keepWorld: false);
        // Detaching first makes this a fresh attachment, which puts the popup after the Journal
        // button just added; with no popup, both calls are skipped.
        main.ExitPopUp?.SetParent(mainPanel, keepWorld: false);
        // Copies the existing entries and appends the journal, so the successors set earlier stay
        // legal.
        main.LegalMenus = [.. main.LegalMenus, journal];
        manager.MenuControllers = [.. manager.MenuControllers, journal];
        return journal;
    }

    /// <summary>
    /// Row i of both arrays belongs to the same button, and the index passed to OpenRow is the
    /// position on screen, not the hunt's place in the whole list.
    /// </summary>
    private static void BuildList(SceneObject frame, JournalMenuController journal)
    {
        MenuUi.Label("ListCaption", frame, "Past hunts, newest first", 20, MenuArt.Muted, new Vector2(-350f, 262f), new Vector2(500f, 28f), bold: true);
        var texts = new Text?[Rows];
        var buttons = new Button?[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // Each handler needs its own copy: a lambda capturing the loop variable i would see
            // its final value, Rows, on every click.
            int row = i;
            // Rows step down by 46, leaving 6 between buttons 40 high: row 0 sits at 220 and row 9
            // at 220 - 414 = -194, level with the up and down buttons. Changing Rows or the step
            // means moving the down button too.
            var button = MenuUi.Button("Hunt" + (i + 1), frame, "", MenuUi.Centre, new Vector2(-370f, 220f - i * 46f), new Vector2(460f, 40f), new Color(0.16f, 0.2f, 0.18f), 16)
                .Bind($"OpenRow({i})", () => journal.OpenRow(row));
            buttons[i] = button;
            texts[i] = button.SceneObject.GetComponentInChildren<Text>();
        }
        journal.rowButtons = buttons;
        journal.rowTexts = texts;
        journal.emptyText = MenuUi.Label("Empty", frame, "No hunts yet: your hunts are written here as you play them.", 18, MenuArt.Pale, new Vector2(-350f, 150f), new Vector2(500f, 60f));
        MenuUi.Button("UpButton", frame, "↑", MenuUi.Centre, new Vector2(-114f, 220f), new Vector2(40f, 40f), MenuArt.Slate, 18).Bind(nameof(journal.ScrollUp), journal.ScrollUp);
        MenuUi.Button("DownButton", frame, "↓", MenuUi.Centre, new Vector2(-114f, -194f), new Vector2(40f, 40f), MenuArt.Slate, 18).Bind(nameof(journal.ScrollDown), journal.ScrollDown);
    }

    private static void BuildChart(SceneObject frame, JournalMenuController journal)
    {
        const float cx = 110f, cy = 20f, w = JournalMenuController.ChartWidth, h = JournalMenuController.ChartHeight;
        journal.totalsText = MenuUi.Label("Totals", frame, "", 17, MenuArt.Pale, new Vector2(cx, 250f), new Vector2(340f, 50f), bold: true);
        journal.animalsText = MenuUi.Label("Animals", frame, "", 17, MenuArt.Gold, new Vector2(cx, 200f), new Vector2(340f, 50f), bold: true);
        MenuUi.Label("ChartCaption", frame, $"Accuracy per hunt (last {JournalChart.MaxHunts})", 18, MenuArt.Muted, new Vector2(cx, 150f), new Vector2(340f, 26f), bold: true);
        var box = MenuUi.Box("Chart", frame, MenuUi.Centre, new Vector2(cx, cy), new Vector2(w, h));
        var image = box.AddComponent<RawImage>();
        image.RaycastTarget = false;
        journal.chart = image;
        string[] ys = ["100%", "75%", "50%", "25%", "0%"];
        // The span between the margins is cut into four equal steps, so q = 0 lands on the top
        // margin, q = 2 exactly on cy (20) and q = 4 on the bottom margin.
        for (int q = 0; q < ys.Length; q++)
        {
            // Beside each grid line of the chart, from its top margin to its bottom margin.
            float y = cy + h * 0.5f - JournalChart.Margin - q * (h - 2f * JournalChart.Margin) / 4f;
            MenuUi.Label("Y" + ys[q], frame, ys[q], 14, MenuArt.Muted, new Vector2(cx - w * 0.5f - 26f, y), new Vector2(44f, 20f), align: TextAlign.MiddleRight);
        }
        var xs = new Text?[3];
        // Left margin, middle and right margin of the chart; the loop below reads one entry per
        // label, so this must hold as many values as xs.
        float[] at = [cx - w * 0.5f + JournalChart.Margin, cx, cx + w * 0.5f - JournalChart.Margin];
        for (int i = 0; i < xs.Length; i++)
        {
            xs[i] = MenuUi.Label("X" + i, frame, "", 14, MenuArt.Muted, new Vector2(at[i], cy - h * 0.5f - 12f), new Vector2(60f, 20f));
        }
        journal.chartXLabels = xs;
        MenuUi.Label("XCaption", frame, "Hunt", 14, MenuArt.Muted, new Vector2(cx, cy - h * 0.5f - 34f), new Vector2(200f, 20f));
    }
}
