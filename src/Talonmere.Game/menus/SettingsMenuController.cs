using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The settings panel: music and sound volume sliders stored in <see cref="DataCentre.MUSIC"/> and
/// <see cref="DataCentre.SOUND"/>, each change saved at once, over the wallet and the score; and the
/// player's other settings (<see cref="GameSettings"/>) on four tabs: controls, display, audio,
/// gameplay and accessibility.
/// </summary>
public class SettingsMenuController : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    public Scrollbar? musicScrollbar;
    public Scrollbar? soundScrollbar;

    /// <summary>The tabs' pages and buttons, in the same order.</summary>
    public SceneObject[] pages = [];
    public Button[] tabButtons = [];
    /// <summary>The tab shown; the panel opens on the audio tab with the two volumes, then on the tab last shown.</summary>
    public int currentTab = 2;

    private static readonly Color ActiveTab = new(1.35f, 1.3f, 1.1f, 1f);

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    /// <summary>The sliders take the stored volumes (without writing them back).</summary>
    protected override void OnEnabled()
    {
        musicScrollbar?.SetValueWithoutNotify(DataCentre.MUSIC);
        soundScrollbar?.SetValueWithoutNotify(DataCentre.SOUND);
        ShowTab(currentTab);
    }

    /// <summary>Shows the page of tab <paramref name="tab"/> and marks its button.</summary>
    public void ShowTab(int tab)
    {
        if (tab < 0 || tab >= pages.Length)
        {
            return;
        }
        currentTab = tab;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == tab);
            if (i < tabButtons.Length)
            {
                tabButtons[i].NormalColor = i == tab ? ActiveTab : Color.White;
            }
        }
    }

    /// <summary>Every setting and every control back to its default (the two volumes included).</summary>
    public void ResetToDefaults()
    {
        GameSettings.ResetAll();
        ControlBindings.Current?.ResetToDefaults();
        DataCentre.MUSIC = 1f;
        DataCentre.SOUND = 1f;
        DataCentre.Save();
        musicScrollbar?.SetValueWithoutNotify(DataCentre.MUSIC);
        soundScrollbar?.SetValueWithoutNotify(DataCentre.SOUND);
    }

    /// <summary>The wallet and the score; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
    }

    public void MusicValueChanged()
    {
        if (musicScrollbar is null)
        {
            return;
        }
        DataCentre.MUSIC = musicScrollbar.Value;
        DataCentre.Save();
    }

    public void SoundValueChanged()
    {
        if (soundScrollbar is null)
        {
            return;
        }
        DataCentre.SOUND = soundScrollbar.Value;
        DataCentre.Save();
    }

    /// <summary>Opens an empty link, which shows no page.</summary>
    public void MoreGames() => Platform.OpenUrl("");
}
