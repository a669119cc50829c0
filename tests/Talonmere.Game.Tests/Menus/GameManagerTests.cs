/*
 * Checks that each operation on the game manager reaches the matching receiver on listening
 * controllers. A recorder overrides the receivers and writes down their names, and a table pairs
 * each operation with the receiver expected to hear it. One theory runs for each pair, calling the
 * operation by name and comparing what shown, hidden and disabled recorders heard.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

/// <summary>Writes down every level event it receives.</summary>
public sealed class EventRecorder : GameController
{
    /// <summary>
    /// Keeps names in order of arrival and keeps repeats, so a doubled or stray event makes the
    /// comparison fail.
    /// </summary>
    public readonly List<string> Heard = [];

    public override void OnLevelStart() => Heard.Add(nameof(OnLevelStart));

    public override void OnLevelFailed() => Heard.Add(nameof(OnLevelFailed));

    public override void OnLevelRestart() => Heard.Add(nameof(OnLevelRestart));

    public override void OnLevelRevive() => Heard.Add(nameof(OnLevelRevive));

    public override void OnLevelPaused() => Heard.Add(nameof(OnLevelPaused));

    public override void OnLevelResume() => Heard.Add(nameof(OnLevelResume));

    public override void OnLevelComplete() => Heard.Add(nameof(OnLevelComplete));

    public override void OnTaskComplete() => Heard.Add(nameof(OnTaskComplete));

    public override void OnFreeTimeWatchVideo() => Heard.Add(nameof(OnFreeTimeWatchVideo));
}

public sealed class GameManagerTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The pairs are written out because the names do not follow one pattern: TaskCompleted leads
    /// to OnTaskComplete, and WatchAdForTime to OnFreeTimeWatchVideo.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { nameof(GameManager.LevelComplete), nameof(GameController.OnLevelComplete) },
        { nameof(GameManager.LevelFailed), nameof(GameController.OnLevelFailed) },
        { nameof(GameManager.LevelPaused), nameof(GameController.OnLevelPaused) },
        { nameof(GameManager.LevelResume), nameof(GameController.OnLevelResume) },
        { nameof(GameManager.LevelStart), nameof(GameController.OnLevelStart) },
        { nameof(GameManager.LevelRestart), nameof(GameController.OnLevelRestart) },
        { nameof(GameManager.LevelRevive), nameof(GameController.OnLevelRevive) },
        { nameof(GameManager.TaskCompleted), nameof(GameController.OnTaskComplete) },
        { nameof(GameManager.WatchAdForTime), nameof(GameController.OnFreeTimeWatchVideo) },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEvent_ReachesItsReceiverOnEveryShownController_AndNoHiddenOne(string operation, string receiver)
    {
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        var shown = new[] { new SceneObject("a").AddComponent<EventRecorder>(), new SceneObject("b").AddComponent<EventRecorder>() };
        var hidden = new SceneObject("hidden").AddComponent<EventRecorder>();
        // There are two separate ways to be left out: here the whole scene object is inactive,
        // while below only the component is switched off.
        hidden.SceneObject.SetActive(false);
        var disabled = new SceneObject("disabled").AddComponent<EventRecorder>();
        disabled.Enabled = false;
        _f.Host.Step();

        // GetMethod finds public methods only, and the null argument list means that the operation
        // must take no parameters.
        typeof(GameManager).GetMethod(operation)!.Invoke(GameManager.Instance, null);

        Assert.Same(game, GameManager.Instance);
        // The whole list is compared, so each shown recorder must have heard this one event once
        // and nothing else.
        Assert.All(shown, r => Assert.Equal([receiver], r.Heard));
        Assert.Empty(hidden.Heard);
        Assert.Empty(disabled.Heard);
    }
}
