using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The main menu of the Safari screens (scene "Menu"): the sound and music switches, kept as
/// "Sound" and "Music" in the preferences and shown as on and off icons, the exit confirmation and
/// two store links. <see cref="Play"/> does nothing; the scene moves on from its play button.
/// </summary>
public class FunctionScript : Behaviour
{
    public SceneObject? sound;
    public SceneObject? soundOff;
    public SceneObject? music;
    public SceneObject? musicOff;
    public SceneObject? mainCamera;
    public SceneObject? MainMenuPanel;
    public SceneObject? ExitMenuPanel;
    public bool isExit = false;

    /// <summary>The preferences key of the sound mark (1 = the sound-off state is shown).</summary>
    public const string SoundKey = "Sound";

    /// <summary>The store page the rate button opens: the maker's other hunting game.</summary>
    public const string RatePage = "https://talonmere.example.com/store/ridgeback";

    /// <summary>Icons, the menu music and the exit confirmation follow the switches.</summary>
    protected override void OnFrame()
    {
        bool soundMarkedOff = Prefs.GetInt(SoundKey) == 1;
        SceneScreens.SetShown(sound, !soundMarkedOff);
        SceneScreens.SetShown(soundOff, soundMarkedOff);

        bool muted = Prefs.GetInt(SceneScreens.MusicKey) == 1;
        SceneScreens.ApplyMusicSwitch(mainCamera);
        SceneScreens.SetShown(music, !muted);
        SceneScreens.SetShown(musicOff, muted);

        SceneScreens.SetShown(MainMenuPanel, !isExit);
        SceneScreens.SetShown(ExitMenuPanel, isExit);
    }

    /// <summary>Marks sound off.</summary>
    public void Sound() => Prefs.SetInt(SoundKey, 1);

    /// <summary>Marks sound on.</summary>
    public void SoundOff() => Prefs.SetInt(SoundKey, 0);

    /// <summary>Mutes the music (bound to the icon shown while music plays).</summary>
    public void Music() => Prefs.SetInt(SceneScreens.MusicKey, 1);

    /// <summary>Turns the music back on.</summary>
    public void MusicOff() => Prefs.SetInt(SceneScreens.MusicKey, 0);

    public void MoreGames() => Platform.OpenUrl(MainMenuController.DeveloperPage);

    public void Rate() => Platform.OpenUrl(RatePage);

    public void Exit() => isExit = true;

    public void ExitYes()
    {
        Platform.Quit();
        Application.Quit();
    }

    public void ExitNo() => isExit = false;

    /// <summary>Does nothing: the play button's own scene load moves on.</summary>
    public void Play()
    {
    }
}
