/*
 * Plays whole stretches of a level and checks how it ends or pauses: cleared by the bot, out of
 * time, paused and resumed, or failed by shooting a protected animal. Each test drives a
 * HuntSession with RunUntil and reads the results from the level, the panels, DataCentre and the
 * logged lines. Panels open behind the loading panel's delay, so a test first waits for the cause
 * and then, separately, for the panel.
 */
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Game.Tests.Hunt;

public class HuntPlayTests
{
    private readonly ITestOutputHelper _out;

    public HuntPlayTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_bot_clears_the_first_level_and_the_complete_panel_pays_and_unlocks_the_next()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: true);
        // Coins are compared with this starting value, so the check is on what the level pays.
        int coinsBefore = DataCentre.Coins;
        s.Host.Step(2);
        Assert.Equal(4, s.Level.totalAnimals);
        Assert.Equal(4, SceneObject.CountWithTag("Animal"));
        Assert.Equal(4, SceneObject.CountWithTag("InnocentAnimal"));

        bool cleared = s.Host.RunUntil(() => s.Level.currentAnimals == 0, 60f);
        if (!cleared)
        {
            // The survivors are logged before the assert below, which would end the test without
            // saying where they were.
            foreach (var a in SceneObject.FindObjectsWithTag("Animal"))
            {
                _out.WriteLine($"{a.Name} left at {a.Transform.Position}, player at {s.Parts.Player.Transform.Position}");
            }
        }
        Assert.True(cleared, "the bot did not clear the level");
        Assert.Equal(1, s.Level.levelfailAb);

        // The complete panel opens after the HUD's 2 s and the loading panel's 3 s switch delay.
        double clearedAt = Time.TimeSinceStart;
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "complete panel did not open");
        Assert.InRange(Time.TimeSinceStart - clearedAt, 4.8, 5.3);
        Assert.Equal(coinsBefore + 130, DataCentre.Coins);
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);

        // Reading the save back shows that the coins and the unlock were written to disk and not
        // only held in memory.
        s.ReloadSave();
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);
        Assert.Equal(coinsBefore + 130, DataCentre.Coins);
    }

    [Fact]
    public void When_the_clock_runs_out_the_free_time_offer_opens_once_and_its_skip_fails_the_level()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        // Two frames of 1/30 s leave about 59.93 s, and the label drops the fraction.
        Assert.Equal("00:59", s.Parts.Panels.Hud.TimeLabel!.Value);
        // The request at about 59.7 s plus the 3 s delay gives about 62.7 s, the middle of the
        // range checked below.
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.FreeTime), 70f), "the free-time offer did not open");
        // The offer is asked for as the clock passes 0.3 s, and shows after the loading panel's 3 s.
        Assert.True(Time.TimeSinceStart is > 62.2 and < 63.2, $"opened at {Time.TimeSinceStart}");
        Assert.True(s.Level.currentAnimals > 0);
        Assert.Equal("00:00", s.Parts.Panels.Hud.TimeLabel.Value);

        // Five more seconds at zero would show a repeated offer as a second logged line, or an
        // early failure as an open fail panel.
        s.Host.RunSeconds(5f);
        Assert.Single(s.Folder.Lines, l => l.Text == "Time Video Panel");
        Assert.False(s.IsOpen(s.Parts.Panels.Fail));

        s.Parts.FreeTime.SkipButton();
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 6f), "the fail panel did not open");
        Assert.False(s.IsOpen(s.Parts.Panels.Complete));
        Assert.Single(s.Folder.Lines, l => l.Text == "Time Video Panel");
    }

    [Fact]
    public void Pausing_stops_the_clock_and_resuming_restarts_it_with_the_look_back_after_a_moment()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(2f);
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;
        var turn = s.Parts.Player.GetComponent<playerrotate>()!;
        Assert.True(look.Enabled && turn.Enabled);

        // The desktop's pause key presses the HUD's pause button.
        Input.SetButton("Pause", true);
        s.Host.Step();
        Input.SetButton("Pause", false);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Pause), 5f), "the pause panel did not open");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(look.Enabled || turn.Enabled);
        float frozen = s.Level.currentGameTime;
        // The host goes on stepping frames while the time scale is zero, so an unchanged clock
        // shows that the level obeys the scale.
        s.Host.RunSeconds(3f);
        Assert.Equal(frozen, s.Level.currentGameTime);

        // Play runs again once the HUD is back behind the loading panel's switch delay.
        ClickOn(s.Host, s.Parts.Panels.ResumeButton);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Hud), 4f), "the HUD did not come back");
        Assert.Equal(1f, Time.TimeScale);
        // The look is still off 0.5 s after the HUD returns and on again by 0.9 s, so the two
        // waits enclose the moment it comes back.
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Level.currentGameTime < frozen);
        Assert.False(look.Enabled);
        s.Host.RunSeconds(0.4f);
        Assert.True(look.Enabled && turn.Enabled);
    }

    [Fact]
    public void Shooting_a_protected_animal_fails_the_level_with_animals_left()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var cow = SceneObject.FindWithTag("InnocentAnimal")!;
        // The collider's bounds give the middle of the body to aim at, wherever the animal's own
        // origin lies.
        var flesh = cow.GetComponentsInChildren<Collider>().First();
        var body = s.Parts.Player.GetComponent<playerrotate>()!;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;

        // Aim at the cow every frame, as a player tracking it with the mouse would, and hold fire.
        s.Host.Script = _ =>
        {
            // Once the cow is gone its collider must not be read, so the callback lets go of the
            // trigger and stops aiming.
            if (!SceneObject.Alive(cow))
            {
                Input.SetButton("Fire", false);
                return;
            }
            var to = (flesh.BoundsMin + flesh.BoundsMax) * 0.5f - look.Transform.Position;
            // Pitch is measured against the horizontal distance, so it stays right whichever way
            // the target lies.
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            body.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
            look.rotationY = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
            Input.SetButton("Fire", true);
        };
        Assert.True(s.Host.RunUntil(() => s.Level.isGAmeOver, 20f), "the protected animal did not die");
        s.Host.Script = null;
        Input.SetButton("Fire", false);
        // Animals left and time on the clock rule out the other two ways a level ends.
        Assert.True(s.Level.currentAnimals > 0);
        Assert.True(s.Level.currentGameTime > 0f);

        // The fail panel opens after the HUD's 0.3 s and the loading panel's switch delay.
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 5f), "the fail panel did not open");
        Assert.False(s.IsOpen(s.Parts.Panels.Complete));
        // The reverse of a cleared level, which leaves levelfailAb at 1.
        Assert.Equal(2, s.Level.levelfailAb);
        Assert.Equal(1, s.Level.levelcompleteAb);
    }

    /// <summary>Moves the pointer onto a button and clicks it, as a player with a mouse would.</summary>
    internal static void ClickOn(HeadlessHost host, Talonmere.Engine.Button button)
    {
        // Aims at the middle of the button: X 100 with width 40 gives 120.
        var r = button.GetComponent<UIRect>()!.ScreenRect;
        Input.SetPointerPosition(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Move, press and release each get a frame of their own; with press and release in the
        // same frame the button might never see the press.
        host.Step();
        Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        host.Step();
    }
}
