using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The root of every panel class: the nine level-event receivers, which do nothing unless a panel
/// replaces them. <see cref="GameManager"/> broadcasts them to every live controller.
/// </summary>
public class GameController : Behaviour
{
    public virtual void OnLevelStart()
    {
    }

    public virtual void OnLevelFailed()
    {
    }

    public virtual void OnLevelRestart()
    {
    }

    public virtual void OnLevelRevive()
    {
    }

    public virtual void OnLevelPaused()
    {
    }

    public virtual void OnLevelResume()
    {
    }

    public virtual void OnLevelComplete()
    {
    }

    public virtual void OnTaskComplete()
    {
    }

    public virtual void OnFreeTimeWatchVideo()
    {
    }
}
