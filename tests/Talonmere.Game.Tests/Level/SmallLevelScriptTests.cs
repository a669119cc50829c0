/*
 * Runs three scripts on bare scene objects instead of a full level: the GameMaster1 set-up, the
 * PauseResume panels and a wounded stag. Each test sets the fields or preferences a script reads,
 * steps the fixture's host so its start-up and frame code run, and then compares the fields and
 * objects the script has changed.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class SmallLevelScriptTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rows with a target of 0 are met from the start and save once; targets of 20 and 30 stay
    /// unmet, as no kill happens here, and save nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 2, 20, 0)]
    [InlineData(1, 10, 0, 1)]
    [InlineData(3, 4, 30, 0)]
    [InlineData(4, 5, 0, 1)]
    public void GameMaster1_ComputesItsTarget_AndSavesOnceWhenItIsMet(int env, int level, int target, int saves)
    {
        DataCentre.EnvID = env;
        DataCentre.CurrentLevel = level;
        // Eleven starts, because the row with level 10 uses index 10. Each has its own position,
        // level 4 for example at (4, 0, 8), and begins inactive, so the final checks show which
        // one the script chose.
        var starts = new SceneObject[11];
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = new SceneObject("Start" + i);
            starts[i].Transform.Position = new Vector3(i, 0f, 2f * i);
            starts[i].SetActive(false);
        }
        var player = new SceneObject("Player");
        var script = new SceneObject("GameMaster1").AddComponent<GameMaster1>();
        script.PlayerPosition = starts;
        script.player = player;
        script.healthPlayer = 40f;

        // Thirty frames, so a save repeated each frame would show up as 30 log lines instead of
        // one.
        _f.Host.Step(30);

        Assert.Equal(target, script.TotalRobotsToSpawn);
        Assert.Equal(saves, _f.LinesSaying("hellllooooooo"));
        Assert.Equal(100f, script.healthPlayer);
        Assert.True(starts[level].ActiveSelf);
        Assert.Equal(starts[level].Transform.Position, player.Transform.Position);
    }

    [Theory]
    [InlineData(true, 1, 0f)]
    [InlineData(false, 0, 1f)]
    public void PauseResume_DrivesThePanelsAndTimeEveryFrame(bool paused, int music, float timeScale)
    {
        Prefs.SetInt("Music", music);
        var main = new SceneObject("Main");
        var pausePanel = new SceneObject("Pause");
        var camera = new SceneObject("Camera");
        var song = camera.AddComponent<AudioSource>();
        var script = new SceneObject("PauseResume").AddComponent<PauseResume>();
        script.mainPanel = main;
        script.pausePanel = pausePanel;
        script.mainCamera = camera;
        _f.Frame();
        Assert.False(script.isPause);

        if (paused)
        {
            script.pause();
        }
        // Sets the opposite of the expected time scale, so the check passes only if the script
        // writes it again in the next frame.
        Time.TimeScale = paused ? 1f : 0f;
        _f.Frame();

        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(paused, pausePanel.ActiveSelf);
        Assert.Equal(!paused, main.ActiveSelf);
        // A Music preference of 1 means muted, 0 means playing.
        Assert.Equal(music == 1, song.Mute);

        script.resume();
        _f.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(main.ActiveSelf && !pausePanel.ActiveSelf);
        Prefs.DeleteKey("Music");
    }

    [Fact]
    public void AWoundedDeer_Bolts()
    {
        var stag = Templates.Create(AnimalTemplates.Build(AnimalKind.Stag), Vector3.Zero, Quaternion.Identity);
        _ = new SceneObject("Player") { Tag = "Player" };
        _f.Frame();
        var runner = stag.GetComponent<RunningScript>()!;
        Assert.Equal(4f, runner.Speed);

        // The hit starts at the child "Hide" and travels up to the scripts on the stag. Its 30
        // points wound without destroying: speed goes from 4 to 9 although isDead already reads 1.
        Messages.SendUpward(stag.FindChild("Hide")!, "Damage", 30f);
        _f.Frame();

        Assert.Equal(1, runner.isDead);
        Assert.Equal(9f, runner.Speed);
        Assert.False(stag.IsDestroyed);
    }
}
