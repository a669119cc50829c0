using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The settings panel: a frame with four tabs (Controls, Display, Audio, Gameplay), one row per
/// setting, the controls table with its rebinding prompt, "Reset to defaults", the wallet and "Done".
/// Built once for the main menu and once for every hunt's pause panel.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Captions of the tabs, in page order.</summary>
    public static readonly string[] TabCaptions = ["Controls", "Display", "Audio", "Gameplay"];

    private static readonly Vector2 FrameSize = new(1160f, 660f);
    private const float RowHeight = 46f;
    private static readonly string[] SlotCaptions = ["Key 1", "Key 2", "Gamepad"];

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>.</summary>
    public static SettingsMenuController Build(SceneObject canvas)
    {
        var panel = MenuUi.Dim("SettingsPanel", canvas, 0.62f);
        var settings = panel.AddComponent<SettingsMenuController>();
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, Vector2.Zero, FrameSize, MenuArt.Gold);
        MenuUi.Title("Title", frame, "Settings", 44, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 290f), new Vector2(600f, 56f));

        settings.tabButtons = new Button[TabCaptions.Length];
        settings.pages = new SceneObject[TabCaptions.Length];
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            int tab = i;
            settings.tabButtons[i] = MenuUi.Button(TabCaptions[i] + "Tab", frame, TabCaptions[i], MenuUi.Centre, new Vector2(-300f + 200f * i, 232f), new Vector2(184f, 44f), MenuArt.Slate, 22)
                .Bind($"ShowTab({i})", () => settings.ShowTab(tab));
            settings.pages[i] = MenuUi.Box(TabCaptions[i] + "Page", frame, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(FrameSize.X - 40f, 420f));
        }
        var table = BuildControls(settings.pages[0]);
        Rows(settings.pages[1], new Vector2(0f, 180f), 720f, Setting.WindowMode, Setting.VSync, Setting.FrameCap, Setting.FieldOfView, Setting.ResolutionScale, Setting.TouchButtons);
        MenuUi.Label("DisplayHint", settings.pages[1], "F11 or Alt+Enter switches between a window and full screen.", 18, MenuArt.Muted,
            new Vector2(0f, -190f), new Vector2(720f, 30f));
        BuildAudio(settings);
        Rows(settings.pages[3], new Vector2(0f, 180f), 720f, Setting.PauseOnFocusLoss, Setting.HeadBob, Setting.CrosshairColour, Setting.CrosshairSize, Setting.Captions, Setting.InterfaceScale);

        BuildFooter(frame, settings);
        BuildPrompt(frame, table);
        panel.SetActive(false);
        return settings;
    }

    /// <summary>Sort order of a hunt's settings canvas: above the level's canvas, below the loading panel.</summary>
    public const int HuntCanvasSortOrder = 20;

    /// <summary>
    /// The settings of a hunt: the panel on a canvas of its own (the interface scale leaves it alone),
    /// opened by <paramref name="button"/> from <paramref name="pause"/> with time kept stopped, "Done"
    /// leading back to the pause panel; and on <paramref name="levelCanvas"/> the captions line and the
    /// behaviour that applies the HUD's settings.
    /// </summary>
    public static SettingsMenuController BuildForHunt(PauseMenuController pause, Button button, SceneObject levelCanvas)
    {
        var root = new SceneObject("SettingsCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = HuntCanvasSortOrder;
        root.AddComponent<UIRect>();
        var settings = Build(root);
        pause.LegalMenus = [.. pause.LegalMenus, settings];
        button.SwitchesTo(pause, settings);

        var hudObject = levelCanvas.FindDescendant("HUD") ?? levelCanvas;
        var captions = hudObject.AddComponent<CaptionFeed>();
        captions.text = MenuUi.Label("Captions", hudObject, "", 24, MenuArt.Pale, new Vector2(0f, 200f), new Vector2(760f, 110f), bold: true, anchor: MenuUi.Bottom, align: TextAlign.LowerCenter);
        captions.text.Outline = true;
        captions.text.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        var applier = levelCanvas.AddComponent<HuntSettings>();
        applier.hudCanvas = levelCanvas.GetComponent<Canvas>();
        return settings;
    }

    /// <summary>The look settings on the left, the controls table on the right.</summary>
    private static BindingsTable BuildControls(SceneObject page)
    {
        Rows(page, new Vector2(-330f, 180f), 440f, Setting.MouseSensitivity, Setting.ScopeSensitivity, Setting.InvertY, Setting.PadLookSensitivity, Setting.StickDeadZone);
        MenuUi.Label("AccelerationNote", page, "The mouse turns the view by the same angle per pixel:\nno acceleration, at any frame rate.", 16, MenuArt.Muted,
            new Vector2(-330f, -130f), new Vector2(440f, 44f));
        return BuildBindings(page, new Vector2(250f, 0f));
    }

    private static void BuildAudio(SettingsMenuController settings)
    {
        var page = settings.pages[2];
        Rows(page, new Vector2(0f, 180f), 720f, Setting.MasterVolume);
        settings.musicScrollbar = LabelledSlider(page, "Music", "Music volume", new Vector2(0f, 180f - RowHeight * 1.3f));
        settings.musicScrollbar.OnValueChanged.AddListener(_ => settings.MusicValueChanged(), nameof(settings.MusicValueChanged));
        settings.soundScrollbar = LabelledSlider(page, "Sound", "Effects volume", new Vector2(0f, 180f - RowHeight * 2.6f));
        settings.soundScrollbar.OnValueChanged.AddListener(_ => settings.SoundValueChanged(), nameof(settings.SoundValueChanged));
        Rows(page, new Vector2(0f, 180f - RowHeight * 3.9f), 720f, Setting.MuteOnFocusLoss);
    }

    /// <summary>Reset, the wallet and Done along the bottom of the frame.</summary>
    private static void BuildFooter(SceneObject frame, SettingsMenuController settings)
    {
        MenuUi.Button("ResetButton", frame, "Reset to defaults", MenuUi.Centre, new Vector2(-400f, -282f), new Vector2(260f, 52f), MenuArt.Slate, 20)
            .Bind(nameof(settings.ResetToDefaults), settings.ResetToDefaults);
        MenuUi.Icon("CoinIcon", frame, MenuArt.Coin, MenuUi.Centre, new Vector2(-150f, -282f), new Vector2(28f, 28f));
        settings.TotalCoinsText = MenuUi.Label("Coins", frame, "0", 22, MenuArt.Gold, new Vector2(-60f, -282f), new Vector2(140f, 30f), bold: true, align: TextAlign.MiddleLeft);
        MenuUi.Icon("StarIcon", frame, MenuArt.Star, MenuUi.Centre, new Vector2(60f, -282f), new Vector2(28f, 28f));
        settings.TotalScoreText = MenuUi.Label("Score", frame, "0", 22, MenuArt.Pale, new Vector2(150f, -282f), new Vector2(140f, 30f), bold: true, align: TextAlign.MiddleLeft);
        MenuUi.Button("CloseButton", frame, "Done", MenuUi.Centre, new Vector2(410f, -282f), new Vector2(220f, 52f), MenuArt.Schemes[0].Accent)
            .SwitchesBack(settings);
    }

    /// <summary>Rows for <paramref name="list"/> from <paramref name="top"/> down, <paramref name="width"/> wide.</summary>
    private static void Rows(SceneObject page, Vector2 top, float width, params Setting[] list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            Row(page, list[i], top - new Vector2(0f, RowHeight * 1.3f * i), width);
        }
    }

    /// <summary>A row: the caption on the left; a slider and its number, or a value button, on the right.</summary>
    private static SettingRow Row(SceneObject page, Setting setting, Vector2 at, float width)
    {
        var spec = GameSettings.Specs[(int)setting];
        var rowObj = MenuUi.Box(setting + "Row", page, MenuUi.Centre, at, new Vector2(width, RowHeight));
        var row = rowObj.AddComponent<SettingRow>();
        row.setting = setting;
        float captionWidth = width * 0.42f;
        MenuUi.Label("Caption", rowObj, spec.Caption, 21, MenuArt.Pale, new Vector2(-width * 0.5f + captionWidth * 0.5f, 0f), new Vector2(captionWidth, RowHeight), bold: true, align: TextAlign.MiddleLeft);
        float rest = width - captionWidth;
        if (spec.Kind == SettingKind.Slider)
        {
            float sliderWidth = rest - 120f;
            row.Slider = MenuUi.Slider("Slider", rowObj, new Vector2(-width * 0.5f + captionWidth + sliderWidth * 0.5f, 0f), new Vector2(sliderWidth - 16f, 20f), MenuArt.Schemes[0].Accent);
            row.Slider.OnValueChanged.AddListener(_ => row.SliderMoved(), nameof(row.SliderMoved));
            row.valueButton = MenuUi.Button("Value", rowObj, "", MenuUi.Centre, new Vector2(width * 0.5f - 56f, 0f), new Vector2(108f, 38f), MenuArt.Ink, 19);
        }
        else
        {
            row.valueButton = MenuUi.Button("Value", rowObj, "", MenuUi.Centre, new Vector2(width * 0.5f - rest * 0.35f, 0f), new Vector2(rest * 0.7f, 38f), MenuArt.Slate, 19);
        }
        row.valueButton.Bind(setting + "." + nameof(row.ValuePressed), row.ValuePressed);
        row.valueText = row.valueButton.SceneObject.FindDescendant("Caption")!.GetComponent<Text>();
        return row;
    }

    private static Scrollbar LabelledSlider(SceneObject page, string name, string caption, Vector2 at)
    {
        const float width = 720f;
        var rowObj = MenuUi.Box(name + "Row", page, MenuUi.Centre, at, new Vector2(width, RowHeight));
        float captionWidth = width * 0.42f;
        MenuUi.Label("Caption", rowObj, caption, 21, MenuArt.Pale, new Vector2(-width * 0.5f + captionWidth * 0.5f, 0f), new Vector2(captionWidth, RowHeight), bold: true, align: TextAlign.MiddleLeft);
        float sliderWidth = width - captionWidth - 120f;
        return MenuUi.Slider(name + "Slider", rowObj, new Vector2(-width * 0.5f + captionWidth + sliderWidth * 0.5f, 0f), new Vector2(sliderWidth - 16f, 20f), MenuArt.Schemes[1].Accent);
    }

    /// <summary>The controls table: a header, one row per action with a button per slot, and the prompt over it.</summary>
    private static BindingsTable BuildBindings(SceneObject page, Vector2 centre)
    {
        var holder = MenuUi.Box("Bindings", page, MenuUi.Centre, centre, new Vector2(620f, 420f));
        var table = holder.AddComponent<BindingsTable>();
        // The platform's table fills the rows when the panel shows; a scene built before it is known
        // gets rows for the desktop's fourteen actions.
        var controls = ControlBindings.Current;
        int actions = controls?.ActionCount ?? 14;
        int slots = controls?.Slots ?? SlotCaptions.Length;
        const float rowStep = 27f;
        float top = 196f;
        for (int s = 0; s < slots; s++)
        {
            MenuUi.Label("Header" + s, holder, SlotCaptions[Math.Min(s, SlotCaptions.Length - 1)], 16, MenuArt.Muted, new Vector2(-60f + 150f * s, top), new Vector2(140f, 22f), bold: true);
        }
        table.slots = slots;
        table.rows = new SceneObject[actions];
        table.actionCaptions = new Text[actions];
        table.captions = new Text[actions * slots];
        table.buttons = new Button[actions * slots];
        for (int a = 0; a < actions; a++)
        {
            var row = MenuUi.Box("Action" + a, holder, MenuUi.Centre, new Vector2(0f, top - rowStep * (a + 1)), new Vector2(620f, 26f));
            table.rows[a] = row;
            table.actionCaptions[a] = MenuUi.Label("Caption", row, controls?.ActionCaption(a) ?? "", 17, MenuArt.Pale, new Vector2(-230f, 0f), new Vector2(160f, 24f), align: TextAlign.MiddleLeft);
            for (int s = 0; s < slots; s++)
            {
                int index = a * slots + s;
                var button = MenuUi.Button($"Bind{a}_{s}", row, "", MenuUi.Centre, new Vector2(-60f + 150f * s, 0f), new Vector2(142f, 24f), MenuArt.Ink, 15)
                    .Bind($"Rebind({index})", () => table.Rebind(index));
                table.buttons[index] = button;
                table.captions[index] = button.SceneObject.FindDescendant("Caption")!.GetComponent<Text>()!;
            }
        }
        return table;
    }

    /// <summary>The rebinding prompt: a dim layer over the whole frame with the question and its buttons.</summary>
    private static void BuildPrompt(SceneObject frame, BindingsTable table)
    {
        var dim = MenuUi.Dim("RebindPrompt", frame, 0.55f);
        var box = MenuUi.Panel("PromptFrame", dim, MenuUi.Centre, Vector2.Zero, new Vector2(560f, 240f), MenuArt.Gold);
        table.promptText = MenuUi.Label("PromptText", box, "", 26, MenuArt.Pale, new Vector2(0f, 40f), new Vector2(520f, 90f), bold: true);
        var swap = MenuUi.Button("SwapButton", box, "Swap", MenuUi.Centre, new Vector2(-110f, -66f), new Vector2(180f, 52f), MenuArt.Schemes[0].Accent)
            .Bind(nameof(table.ConfirmSwap), table.ConfirmSwap);
        MenuUi.Button("CancelButton", box, "Cancel", MenuUi.Centre, new Vector2(110f, -66f), new Vector2(180f, 52f), MenuArt.Slate)
            .Bind(nameof(table.CancelRebind), table.CancelRebind);
        table.swapButton = swap.SceneObject;
        table.prompt = dim;
        dim.SetActive(false);
    }
}
