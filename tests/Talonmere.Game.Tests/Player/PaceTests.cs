/*
 * Measures walking, running and jumping in a loaded hunting scene with the bot switched off. Pace
 * pushes the stick and times the ground covered, while the jump is followed frame by frame for its
 * height and its time off the ground.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;

namespace Talonmere.Game.Tests.Player;

/// <summary>The hunter's paces and jump, measured by playing the hunting scene.</summary>
public class PaceTests
{
    // Holds the stick at `push` forward for `seconds` and returns the ground speed over the last second.
    private static float Pace(HuntSession s, float push, float seconds)
    {
        var body = s.Parts.Player.Transform;
        Input.SetAxis("Vertical", push);
        // The run-up is left out of the measurement, so seconds must be more than 1; a call with
        // 1.5 spends half a second getting up to speed.
        s.Host.RunSeconds(seconds - 1f);
        var from = body.Position;
        s.Host.RunSeconds(1f);
        var moved = body.Position - from;
        Input.SetAxis("Vertical", 0f);
        // The pause lets the hunter come to rest before the next measurement.
        s.Host.RunSeconds(0.5f);
        return new Vector2(moved.X, moved.Z).Length();
    }

    [Fact]
    public void The_hunter_walks_at_a_walking_pace_runs_clearly_faster_and_jumps_about_half_a_metre()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(2f);
        var player = s.Parts.Player.GetComponent<playercontroller>()!;
        Assert.True(player.prevGrounded);

        float walk = Pace(s, 0.5f, 1.5f);
        Assert.False(player.running);
        float run = Pace(s, 1f, 1.5f);
        Assert.True(walk is > 2.4f and < 3.1f && run > 1.8f * walk, $"walks {walk:F2} m/s, runs {run:F2} m/s");

        // Standing still, past the pause between jumps.
        s.Host.RunSeconds(2f);
        var body = s.Parts.Player.Transform;
        float ground = body.Position.Y;
        float peak = ground;
        int airborne = 0;
        Input.SetButton("Jump", true);
        s.Host.Step();
        Input.SetButton("Jump", false);
        for (int i = 0; i < 45; i++)
        {
            s.Host.Step();
            peak = MathF.Max(peak, body.Position.Y);
            airborne += player.prevGrounded ? 0 : 1;
        }
        Assert.True(player.prevGrounded, "landed again");
        float rise = peak - ground;
        float air = airborne * s.Host.FrameSeconds;
        // Height and air time check each other: under a gravity of 20, a rise of 0.5 takes 2 × √(2
        // × 0.5 / 20), about 0.45 seconds, up and down.
        Assert.True(rise is > 0.42f and < 0.65f && air is > 0.3f and < 0.6f, $"rose {rise:F2} m, {air:F2} s in the air");
    }
}
