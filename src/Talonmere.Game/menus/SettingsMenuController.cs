using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The settings panel: music and sound volume sliders stored in <see cref="DataCentre.MUSIC"/> and
/// <see cref="DataCentre.SOUND"/>, each change saved at once, over the wallet and the score.
/// </summary>
public class SettingsMenuController : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    public Scrollbar? musicScrollbar;
    public Scrollbar? soundScrollbar;

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    /// <summary>The sliders take the stored volumes (without writing them back).</summary>
    protected override void OnEnabled()
    {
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
