using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Turns each level event into a broadcast to every live <see cref="GameController"/> on an active
/// object, in the order they are found; hidden panels do not hear it.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public void LevelComplete() => Broadcast(static c => c.OnLevelComplete());

    public void LevelFailed() => Broadcast(static c => c.OnLevelFailed());

    public void LevelPaused() => Broadcast(static c => c.OnLevelPaused());

    public void LevelResume() => Broadcast(static c => c.OnLevelResume());

    public void LevelStart() => Broadcast(static c => c.OnLevelStart());

    public void LevelRestart() => Broadcast(static c => c.OnLevelRestart());

    public void LevelRevive() => Broadcast(static c => c.OnLevelRevive());

    public void TaskCompleted() => Broadcast(static c => c.OnTaskComplete());

    public void WatchAdForTime() => Broadcast(static c => c.OnFreeTimeWatchVideo());

    /// <summary>Kept for scene bindings; does nothing.</summary>
    public void LoadScene(int SceneNo)
    {
    }

    private static void Broadcast(Action<GameController> receiver)
    {
        // A fresh array per event: a receiver may raise another broadcast.
        var found = FindObjectsOfType<GameController>();
        for (int i = 0; i < found.Length; i++)
        {
            receiver(found[i]);
        }
    }
}
