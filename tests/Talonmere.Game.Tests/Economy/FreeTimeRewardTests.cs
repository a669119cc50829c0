using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;

namespace Talonmere.Game.Tests.Economy;

/// <summary>The out-of-time offer's watch path in a real hunt, the video reported through the reward manager's seam.</summary>
public sealed class FreeTimeRewardTests : IDisposable
{
    private readonly HuntSession _hunt = new(env: 1, level: 0, bot: false);

    public void Dispose()
    {
        Input.Reset();
        _hunt.Dispose();
    }

    private void Click(string name)
    {
        var button = _hunt.Parts.FreeTime.SceneObject.FindDescendant(name)!;
        Input.SetPointerPosition(button.GetComponent<UIRect>()!.ScreenRect.Center);
        _hunt.Host.Step();
        Input.SetPointerButton(PointerButton.Left, true);
        _hunt.Host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        _hunt.Host.Step();
    }

    private void RunOutOfTime()
    {
        _hunt.Level.currentGameTime = 0.5f;
        Assert.True(_hunt.Host.RunUntil(() => _hunt.IsOpen(_hunt.Parts.FreeTime) && LoadingGone(), 8f));
    }

    private static bool LoadingGone() => MenuManager.Instance?.LoadingScreen?.SceneObject.ActiveInHierarchy != true;

    [Fact]
    public void A_watched_video_grants_20_seconds_once_resumes_the_hunt_and_a_later_skip_still_fails_it()
    {
        // The reward manager of the run (the hunting scene's own copy when it is started directly).
        var rewards = RewardManager.Instance!;
        _hunt.Host.Step(5);
        RunOutOfTime();
        Assert.Equal(0f, Time.TimeScale);

        Click("WatchButton");
        Assert.Equal(5, rewards.RewardType);
        rewards.ManageAllRewards();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(20f, _hunt.Level.currentGameTime);
        _hunt.Host.RunSeconds(1.5f);
        rewards.ManageAllRewards();
        Assert.InRange(_hunt.Level.currentGameTime, 17f, 19f);

        _hunt.Host.RunSeconds(3.5f);
        Assert.False(_hunt.IsOpen(_hunt.Parts.FreeTime));
        Assert.True(_hunt.IsOpen(_hunt.Parts.Panels.Hud));
        Assert.InRange(_hunt.Level.currentGameTime, 14f, 15.5f);

        // The time-out is armed again: the offer comes back, and skipping it fails the level.
        RunOutOfTime();
        Click("SkipButton");
        Assert.True(_hunt.Host.RunUntil(() => _hunt.IsOpen(_hunt.Parts.Panels.Fail), 6f));
        Assert.False(_hunt.IsOpen(_hunt.Parts.Panels.Complete));
    }
}
