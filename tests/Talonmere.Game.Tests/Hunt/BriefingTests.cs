/*
 * Checks that the briefing card stops the level clock and the animals while it shows, and that
 * play goes on correctly once it has gone. The static LevelBriefing.ShowAtLevelStart decides
 * whether a level opens with the card, so it has to be set before a HuntSession loads the scene.
 * The tests then let the card end by key, by timeout or by a pause, and compare the clock with the
 * level's full time.
 */
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>The card at a level's start: it shows what to hunt and costs no clock time, however it goes.</summary>
public sealed class BriefingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the flag is on before each one and Dispose
    /// turns it off again for the other test classes.
    /// </summary>
    public BriefingTests() => LevelBriefing.ShowAtLevelStart = true;

    public void Dispose() => LevelBriefing.ShowAtLevelStart = false;

    private static SceneObject Card(HuntSession s) => s.Parts.Panels.Briefing.card!;

    [Theory]
    [InlineData("key")]
    [InlineData("timeout")]
    public void The_card_holds_the_clock_and_the_world_until_it_goes(string how)
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(3);
        var hud = s.Parts.Panels.Hud;
        Assert.True(Card(s).ActiveInHierarchy, "no card at the level's start");
        // All labels are joined, so the checks don't depend on which label holds which words.
        var text = string.Join(" ", Card(s).GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Contains("x 4", text);
        Assert.Contains("do not shoot", text);
        Assert.Contains("01:00", text);
        Assert.All(Card(s).GetComponentsInChildren<RawImage>(), p => Assert.True(p.Texture!.Pixels.Any(b => b != 0), "an empty picture"));

        var animal = s.Level.CurrentAnimals.First(a => a is not null);
        var at = animal.Transform.Position;
        s.Host.RunSeconds(2f);
        // Exact equality is meant: not even one frame may be taken off the clock under the card.
        Assert.Equal(s.Level.totalGameTime, s.Level.currentGameTime);
        Assert.Equal("01:00", hud.TimeLabel!.Value);
        Assert.Equal(at, animal.Transform.Position);

        if (how == "key")
        {
            Input.SetKey(Key.Enter, true);
            s.Host.Step();
            Input.SetKey(Key.Enter, false);
        }
        else
        {
            // The 2 s already run are taken off. The three opening frames and the step below carry
            // the total just past showSeconds.
            s.Host.RunSeconds(s.Parts.Panels.Briefing.showSeconds - 2f);
        }
        s.Host.Step();
        Assert.False(Card(s).ActiveInHierarchy);
        Assert.True(s.Level.currentGameTime > s.Level.totalGameTime - 0.15f, $"the card cost {s.Level.totalGameTime - s.Level.currentGameTime} s");

        // Then the hunt runs on its own time.
        s.Host.RunSeconds(2f);
        Assert.InRange(s.Level.currentGameTime, s.Level.totalGameTime - 2.2f, s.Level.totalGameTime - 1.8f);
        Assert.NotEqual(at, animal.Transform.Position);
    }

    [Fact]
    public void Pausing_from_the_card_keeps_the_time_stopped_under_the_pause_panel()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(0.5f);
        Input.SetButton("Pause", true);
        s.Host.Step();
        Input.SetButton("Pause", false);
        // Long enough for the 3 s switch delay before the pause panel shows.
        s.Host.RunSeconds(3.5f);

        Assert.False(Card(s).ActiveInHierarchy);
        Assert.True(s.IsOpen(s.Parts.Panels.Pause), "the pause panel did not open");
        // The card stops time as well, so its going must not set the scale back under the pause
        // panel.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(s.Level.totalGameTime, s.Level.currentGameTime);
    }

    [Fact]
    public void Without_the_card_the_level_starts_at_once()
    {
        // Undoes the constructor's setting, and must come before the session because the scene
        // loads there.
        LevelBriefing.ShowAtLevelStart = false;
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(1.5f);
        Assert.False(Card(s).ActiveInHierarchy);
        Assert.True(s.Level.currentGameTime < s.Level.totalGameTime - 1f);
    }
}
