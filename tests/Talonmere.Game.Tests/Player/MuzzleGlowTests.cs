/*
 * Fires one rifle shot at two frame rates and records, from the frame in which the clip count
 * drops, whether the glow object is active and how bright its light is. The count is in frames,
 * not seconds, so both rates must give the same three lit frames.
 */
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Player;

/// <summary>The shot's glow: seen for a few drawn frames however short the gun's own flash is, then gone.</summary>
public class MuzzleGlowTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    public void The_glow_shows_for_three_frames_from_the_flash_at_any_frame_rate(float frame)
    {
        using var f = new HuntFixture();
        f.Floor();
        f.BuildPlayer();
        f.DrawWeapon();
        // The frame length changes only after the gun is drawn, so the set-up runs alike for both
        // rows.
        f.Host.FrameSeconds = frame;
        var glow = f.Rifle.SceneObject.FindDescendant("MuzzleGlow")!;
        var lamp = glow.GetComponent<Light>()!;
        Assert.False(glow.ActiveSelf);

        int loaded = f.Rifle.currentammo;
        var shown = new List<bool>();
        var lit = new List<float>();
        GameMaster.isFiring = true;
        try
        {
            // The loop allows 120 frames for the shot to come and stops once six frames have been
            // sampled.
            for (int i = 0; i < 120 && shown.Count < 6; i++)
            {
                f.Host.Step();
                if (f.Rifle.currentammo < loaded)
                {
                    // From the frame of the shot on.
                    GameMaster.isFiring = false;
                    shown.Add(glow.ActiveSelf);
                    lit.Add(lamp.Intensity);
                }
            }
        }
        finally
        {
            GameMaster.isFiring = false;
        }
        Assert.Equal(new[] { true, true, true, false, false, false }, shown);
        Assert.True(lit[0] > lit[1] && lit[1] > lit[2], "the lamp fades over the frames");
    }
}
