/*
 * Covers two edges of animal behaviour: a protected animal that dies while no level exists, and
 * the order in which RunningScript lets the gait, hit and death clips take over from each other.
 * The clip tests share a bare deer from Runner, set its isDead state directly and advance the
 * fixture's host to see which clip is playing.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class AnimalAuditTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ProtectedAnimalsDeath_WithoutALevelInTheScene_StillSavesAndLeavesItsCarcass()
    {
        var cow = Templates.Create(LevelFixture.Protected(), new Vector3(2f, 0f, 4f), Quaternion.Identity);
        _f.Frame();
        int hunted = DataCentre.BirdHunted;
        // Changed but not saved yet: the death's own save writes it.
        DataCentre.Coins = 4242;

        Messages.SendUpward(cow, "Damage", 100f);
        _f.Frame();

        Assert.True(cow.IsDestroyed);
        Assert.Contains("Coins : 4242 : System.Int32", _f.Folder.ReadSave());
        Assert.Equal(hunted, DataCentre.BirdHunted);
        Assert.Equal(new Vector3(2f, 0f, 4f), Assert.Single(LevelFixture.Tagged(LevelFixture.CarcassTag)).Transform.Position);
        Assert.Empty(_f.Folder.Errors);
    }

    private static (RunningScript Runner, ClipPlayer Clips) Runner()
    {
        // The runner picks its targets around the object tagged Player, so one has to exist before
        // the first frame.
        _ = new SceneObject("Player") { Tag = "Player" };
        var o = new SceneObject("Deer");
        var clips = o.AddComponent<ClipPlayer>();
        // With automatic play off, a clip that is found playing was started by the script.
        clips.PlayOnStart = false;
        clips.Clips.Add(new AnimationClip("walk", 1f, loop: true));
        clips.Clips.Add(new AnimationClip("run", 0.6f, loop: true));
        clips.Clips.Add(new AnimationClip("getHit", 0.5f, loop: false));
        clips.Clips.Add(new AnimationClip("death", 1.5f, loop: false));
        return (o.AddComponent<RunningScript>(), clips);
    }

    [Theory]
    [InlineData(0, "walk")]
    [InlineData(1, "run")]
    public void HitReaction_PlaysOutBeforeWalkingOrRunningTakesOver(int state, string gait)
    {
        var (deer, clips) = Runner();
        _f.Frame();
        deer.isDead = state;
        _f.Frame();
        Assert.True(clips.IsPlaying(gait));

        deer.GetHit();
        // The getHit clip lasts 0.5 s: at 0.3 s it must still play, and at 0.7 s the gait must be
        // back.
        _f.Host.RunSeconds(0.3f);
        Assert.True(clips.IsPlaying("getHit"));

        _f.Host.RunSeconds(0.4f);
        Assert.True(clips.IsPlaying(gait));
    }

    [Fact]
    public void Walking_LeavesARunningGaitPlaying_AndDyingPlaysTheDeathClip()
    {
        var (deer, clips) = Runner();
        _f.Frame();
        deer.isDead = 1;
        _f.Frame();
        deer.isDead = 0;
        // One second is longer than the 0.6 s run clip, so the gait has to survive its own loop
        // point as well as the change of state.
        _f.Host.RunSeconds(1f);
        Assert.True(clips.IsPlaying("run"));

        deer.isDead = 2;
        _f.Frame();
        Assert.True(clips.IsPlaying("death"));
    }
}
