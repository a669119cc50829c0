/*
 * Exercises the player controller and its look component on a bare floor, without a HUD. Most
 * tests start from Rig, set input axes, buttons or fields, run the host and read the controller's
 * public state or the transforms. Input set on an axis stays until it is changed, so a test that
 * needs the player to stop sets it back to zero, and the fixture's Dispose resets the rest.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>The hunter himself: hit points and "Damage", hurt cries, the view tilt, the pointer lock, walking and running.</summary>
public class PlayerTests
{
    private static HuntFixture Rig()
    {
        var f = new HuntFixture();
        f.Floor();
        f.BuildPlayer();
        f.Host.Step(2);
        return f;
    }

    private static camerarotate Look(HuntFixture f) => f.MainCamera.SceneObject.GetComponent<camerarotate>()!;

    [Fact]
    public void Damage_sent_upward_from_a_part_of_the_player_costs_hit_points_and_kicks_the_view()
    {
        using var f = Rig();
        var look = Look(f);
        float tilt = look.rotationY;
        var part = f.PlayerObject!.FindDescendant("ShotOrigin")!;
        Messages.SendUpward(part, "Damage", 50f);
        Assert.Equal(950f, f.Player.hitpoints);
        // 50 damage is a recoil of 50 / 3 units, 20 degrees a second each: 5.56 degrees in a sixtieth of a second.
        Assert.Equal(5.556f, look.rotationY - tilt, 3);
        // The health field follows on the next frame and is a percentage: 950 of 1000 hit points
        // gives 95.
        f.Host.Step();
        Assert.Equal(95f, f.Player.health);

        // Nothing stops at zero: the level decides when the hunter is dead.
        f.Player.Damage(2000f);
        Assert.Equal(-1050f, f.Player.hitpoints);
    }

    [Fact]
    public void Two_hurts_in_a_row_never_play_the_same_cry()
    {
        using var f = Rig();
        var p = f.Player;
        var cries = new List<AudioClip>();
        for (int i = 0; i < 12; i++)
        {
            p.Damage(1f);
            // A hurt leaves the cry it played at the front of the array, so element 0 tells which
            // one was heard.
            cries.Add(p.hurtsounds[0]);
            f.Host.Step();
        }
        for (int i = 1; i < cries.Count; i++)
        {
            Assert.NotSame(cries[i - 1], cries[i]);
        }
        Assert.True(cries.Distinct().Count() >= 3);
    }

    [Fact]
    public void A_hurt_while_the_movement_loop_plays_costs_hit_points_but_no_cry()
    {
        using var f = Rig();
        var p = f.Player;
        p.myAudioSource.Clip = p.walkloop;
        p.myAudioSource.Loop = true;
        p.myAudioSource.Play();
        // A copy is needed because a cry reorders the array in place; an unchanged order
        // afterwards shows that none was chosen.
        var order = p.hurtsounds.ToList();
        p.Damage(100f);
        Assert.Equal(order, p.hurtsounds);
        Assert.Equal(900f, p.hitpoints);
    }

    [Fact]
    public void The_view_tilt_stays_within_its_limits()
    {
        using var f = Rig();
        var look = Look(f);
        Input.SetAxis("Mouse Y", 100000f);
        f.Host.Step(3);
        Assert.Equal(70f, look.rotationY);
        // The tilt is applied with its sign turned, so looking up by 70 is an X angle of -70.
        // Wrap180 brings an angle such as 290 to that form before the comparison.
        Assert.Equal(-70f, MathX.Wrap180(look.Transform.LocalEulerAngles.X), 0.01f);
        Input.SetAxis("Mouse Y", -100000f);
        f.Host.Step(3);
        Assert.Equal(-70f, look.rotationY);
    }

    [Fact]
    public void The_body_turns_with_mouse_x()
    {
        using var f = Rig();
        Input.SetAxis("Mouse X", 60f);
        f.Host.Step(60);
        // 60 × 6 × 0.5 × (1/60) degrees per frame, for 60 frames.
        Assert.Equal(180f, MathX.Wrap360(f.PlayerObject!.Transform.EulerAngles.Y), 0.5f);
    }

    [Fact]
    public void The_pointer_is_locked_while_playing_and_released_by_escape_or_a_pause()
    {
        using var f = Rig();
        Assert.True(Input.PointerLocked);
        Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Input.SetKey(Key.Escape, false);
        // The frame with the key up ends the first press, so that the next one counts as a new
        // press and locks the pointer again.
        f.Host.Step();
        Assert.False(Input.PointerLocked);
        Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Input.SetKey(Key.Escape, false);
        Assert.True(Input.PointerLocked);

        // The pause panel switches the look off: the pointer is free until it is switched on again.
        Look(f).Enabled = false;
        // The lock follows the component's Enabled state only when a frame runs, so each switch is
        // followed by a step.
        f.Host.Step();
        Assert.False(Input.PointerLocked);
        Look(f).Enabled = true;
        f.Host.Step();
        Assert.True(Input.PointerLocked);
    }

    [Theory]
    [InlineData(0f, 0.5f, false)]  // half a push walks at full crouching pace
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, false)]   // left or back never runs
    [InlineData(0f, -1f, false)]
    public void Only_a_full_push_forward_or_right_runs(float h, float v, bool runs)
    {
        using var f = Rig();
        float pace = runs ? f.Player.runspeed : f.Player.crouchspeed;
        Input.SetAxis("Horizontal", h);
        Input.SetAxis("Vertical", v);
        var start = f.PlayerObject!.Transform.Position;
        f.Seconds(1f);
        Assert.Equal(runs, f.Player.running);
        Assert.Equal(pace, f.Player.speed);
        var moved = f.PlayerObject.Transform.Position - start;
        // The tolerance of 0.15 leaves room for the time taken to get up to speed, as the distance
        // is measured from a standstill.
        Assert.Equal(pace, new Vector2(moved.X, moved.Z).Length(), 0.15f);
    }

    /// <summary>
    /// The rows give the seconds in the air and the damage expected. A fall of 2.5 seconds starts
    /// 62.5 units up and lands at a speed of 50; one of 1.9 seconds starts at 36.1 units and must
    /// cost nothing.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 50f)]
    [InlineData(1.9f, 0f)]
    public void A_long_fall_hurts_on_landing(float airSeconds, float damage)
    {
        using var f = new HuntFixture();
        f.Floor();
        // Falling from rest under the player's gravity of 20: h = 10 t².
        f.BuildPlayer().Transform.Position = new Vector3(0f, 10f * airSeconds * airSeconds, 0f);
        f.Player.falldamage = 10f;
        // The second beyond the fall leaves time for the landing to be noticed and its damage
        // taken.
        f.Seconds(airSeconds + 1f);
        Assert.True(f.Player.prevGrounded);
        Assert.Equal(1000f - damage, f.Player.hitpoints, 2.5f);
    }

    [Fact]
    public void Walking_plays_the_step_loop_and_standing_still_pauses_it()
    {
        using var f = Rig();
        var steps = f.Player.myAudioSource;
        f.Seconds(0.5f);
        Assert.False(steps.IsPlaying);
        Input.SetAxis("Vertical", 0.5f);
        f.Seconds(0.5f);
        Assert.True(steps.IsPlaying);
        // Half a push moves at crouchspeed, so the loop heard is the crouching one although the
        // player stands upright.
        Assert.Same(f.Player.crouchloop, steps.Clip);
        Input.SetAxis("Vertical", 1f);
        f.Seconds(0.5f);
        Assert.Same(f.Player.runloop, steps.Clip);
        Input.SetAxis("Vertical", 0f);
        f.Seconds(0.5f);
        Assert.False(steps.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // a ceiling 2 units up: no room to crouch (nor to stand)
    public void Crouch_lowers_the_view_and_slows_only_with_headroom(bool ceiling, bool crouches)
    {
        using var f = Rig();
        if (ceiling)
        {
            var roof = new SceneObject("Roof");
            // The roof is 0.5 thick and centred at 2.25, so its underside lies at 2, exactly the
            // height of the standing player.
            roof.Transform.Position = new Vector3(0f, 2.25f, 0f);
            roof.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 4f);
        }
        f.Seconds(0.5f);
        Input.SetButton("Crouch", true);
        f.Host.Step();
        Input.SetButton("Crouch", false);
        // The button was down for one frame only, so the crouch has to last without it. Two
        // seconds give the view time to sink to its lower height.
        f.Seconds(2f);
        Assert.Equal(crouches, f.Player.crouching);
        Assert.Equal(crouches ? 0.9f : 1.75f, f.MainCamera.Transform.LocalPosition.Y, 0.02f);
        Assert.Equal(crouches ? 1f : 2f, f.PlayerObject!.GetComponent<CharacterMover>()!.Height);
        Assert.Equal(!crouches, f.Player.canrun);
    }

    [Fact]
    public void On_a_ladder_the_player_climbs_with_the_stick_turns_to_the_ladder_and_puts_the_gun_away()
    {
        using var f = Rig();
        f.DrawWeapon();
        var body = f.PlayerObject!.Transform;
        var rifle = f.Slot(0);
        Assert.True(rifle.ActiveSelf);

        // Off the ground in a ladder's volume: the ladder pulls toward its rungs and faces +X.
        body.Position = new Vector3(0f, 1f, 0f);
        var p = f.Player;
        p.climbladder = true;
        p.climbdirection = Vector3.UnitY;
        p.ladderforward = Vector3.UnitX;
        // The ladder's point is renewed each frame at the body's own height. It therefore pulls
        // only sideways, and the climb measured below comes from the stick alone.
        f.Host.Script = _ => p.ladderposition = new Vector3(0.5f, body.Position.Y, 0f);
        Input.SetAxis("Vertical", 1f);
        f.Seconds(1f);
        Assert.True(f.Selector.hideweapons);
        Assert.False(rifle.ActiveSelf);
        // The climb starts at a height of 1 and lasts one second, which adds climbspeed once.
        Assert.Equal(1f + p.climbspeed, body.Position.Y, 0.25f);
        Assert.Equal(0.5f, body.Position.X, 0.1f);
        Assert.Equal(90f, MathX.Wrap360(body.EulerAngles.Y), 5f);

        // Off the ladder: the player drops to the ground and the gun comes out again.
        f.Host.Script = null;
        // The script is dropped before the ladder flag, and the stick is released too, so that the
        // player only falls and does not walk away.
        p.climbladder = false;
        Input.SetAxis("Vertical", 0f);
        f.Seconds(2f);
        Assert.True(p.prevGrounded);
        Assert.False(f.Selector.hideweapons);
        Assert.True(rifle.ActiveSelf);
    }
}
