using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Player;

/// <summary>The guns in hand sway a little at rest, bob with the walk unless the head-bob setting is off, and stay put while paused.</summary>
public class GunSwayTests
{
    // The furthest the sway node strays from its rest over a run of frames.
    private static float Reach(HuntFixture f, Transform sway, Vector3 rest, int frames)
    {
        float far = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            far = MathF.Max(far, Vector3.Distance(sway.LocalPosition, rest));
        }
        return far;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_walk_bobs_the_gun_only_with_the_setting_on(int headBob, bool bobs)
    {
        using var f = new HuntFixture(() => GameSettings.Set(Setting.HeadBob, headBob));
        f.Floor();
        f.BuildPlayer();
        f.DrawWeapon();
        var sway = f.PlayerObject!.FindDescendant("WeaponSway")!.Transform;
        var rest = Vector3.Zero;

        float idle = Reach(f, sway, rest, 120);
        Assert.InRange(idle, 0.0005f, 0.006f);

        Input.SetAxis("Vertical", 0.5f);
        float walking = Reach(f, sway, rest, 120);
        Input.SetAxis("Vertical", 0f);
        if (bobs)
        {
            Assert.True(walking > idle * 1.8f, $"walk {walking} against idle {idle}");
        }
        else
        {
            Assert.InRange(walking, 0f, 0.006f);
        }

        // Paused, the gun holds where it is.
        Time.TimeScale = 0f;
        var held = sway.LocalPosition;
        f.Host.Step(30);
        Time.TimeScale = 1f;
        Assert.Equal(held, sway.LocalPosition);
    }
}
