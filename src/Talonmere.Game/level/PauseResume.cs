using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Pause handling of the scene-per-screen levels: switches a main and a pause screen group by a flag,
/// driving the time scale every frame, and mutes the camera's music when the player turned it off.
/// </summary>
public class PauseResume : Behaviour
{
    public SceneObject? mainPanel;
    public SceneObject? pausePanel;
    public SceneObject? mainCamera;
    public bool isPause;

    protected override void OnStart()
    {
        isPause = false;
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnFrame()
    {
        var music = mainCamera?.GetComponent<AudioSource>();
        if (music is not null)
        {
            music.Mute = Prefs.GetInt("Music") == 1;
        }
        if (isPause)
        {
            Time.TimeScale = 0f;
            pausePanel?.SetActive(true);
            mainPanel?.SetActive(false);
        }
        else
        {
            Time.TimeScale = 1f;
            mainPanel?.SetActive(true);
            pausePanel?.SetActive(false);
        }
    }

    public void pause()
    {
        isPause = true;
    }

    public void resume()
    {
        Time.TimeScale = 1f;
        isPause = false;
    }

    public void mainMenu()
    {
        Time.TimeScale = 1f;
        StartRoutine(Load("Menu"));
    }

    public void restart()
    {
        Time.TimeScale = 1f;
        var current = Scenes.Active;
        if (current is not null)
        {
            StartRoutine(Load(current.Name));
        }
    }

    /// <summary>Shows the busy indicator, waits one frame and loads the named scene.</summary>
    public IEnumerator Load(string levelName)
    {
        Platform.StartBusyIndicator(true, true);
        yield return null;
        Scenes.Load(levelName);
    }
}
