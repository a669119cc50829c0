using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>
/// What the hunter sees of a gun's action: after a shot the rifle's bolt comes into view, lifts, draws
/// back as the spent case leaves, and is home and locked before the next shot; a reload turns the gun,
/// puts the rounds in where they can be seen, and brings the gun back as it was.
/// </summary>
public class GunActionTests
{
    private const float Frame = 1f / 60f;

    // The bolt knob, in the bolt's own axes.
    private static readonly Vector3 Knob = new(0.054f, -0.025f, -0.021f);

    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathX.Rad2Deg;

    private static bool OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height;
    }

    private static bool CaseFlying() => Behaviour.FindObjectsOfType<SpentCase>().Any(c => c.flying);

    [Fact]
    public void After_a_shot_the_bolt_lifts_and_draws_back_as_the_case_leaves_and_is_home_before_the_next_shot()
    {
        using var f = GunTests.Equip(0);
        var r = f.Rifle;
        r.currentammo = 3;
        var bolt = f.Slot(0).FindDescendant("Bolt")!.Transform;
        var rest = bolt.LocalPosition;
        var restTurn = bolt.LocalRotation;

        var shots = new List<int>();
        int backAt = -1;
        float backWhenCaseLeft = -1f, liftWhenCaseLeft = -1f;
        bool seenBack = false;
        GameMaster.isFiring = true;
        for (int frame = 1; frame <= 150 && shots.Count < 2; frame++)
        {
            int before = r.currentammo;
            f.Host.Step();
            float back = rest.Z - bolt.LocalPosition.Z;
            float lift = Degrees(bolt.LocalRotation, restTurn);
            if (r.currentammo < before)
            {
                shots.Add(frame);
                Assert.True(back < 1e-3f && lift < 0.5f, $"shot {shots.Count}: the bolt is {back:F3} back and {lift:F1} degrees up");
            }
            if (backAt < 0 && back > 0.07f)
            {
                backAt = frame;
            }
            if (back > 0.07f)
            {
                seenBack |= OnScreen(f.WeaponCamera, bolt.TransformPoint(Knob));
            }
            if (liftWhenCaseLeft < 0f && CaseFlying())
            {
                backWhenCaseLeft = back;
                liftWhenCaseLeft = lift;
            }
        }
        GameMaster.isFiring = false;

        Assert.Equal(2, shots.Count);
        // The shot clip, then the bolt cycle, is all the time a shot takes.
        float cycle = r.fireAnim.Length + r.ejectshellAnim.Length;
        Assert.InRange((shots[1] - shots[0]) * Frame, cycle, cycle + 3 * Frame);
        float backSeconds = (backAt - shots[0]) * Frame;
        Assert.InRange(backSeconds, r.fireAnim.Length + 0.1f, r.fireAnim.Length + 0.3f);
        Assert.True(liftWhenCaseLeft > 45f, $"the handle was {liftWhenCaseLeft:F0} degrees up when the case left");
        Assert.True(backWhenCaseLeft > 0.04f, $"the bolt was {backWhenCaseLeft:F3} back when the case left");
        Assert.True(seenBack, "the bolt knob is in the weapon camera's view while the bolt is back");
    }

    [Theory]
    [InlineData(0, "clip")]    // the rifle's box magazine out and a fresh one in, then the bolt
    [InlineData(1, "Round2")]  // the carbine: a round through the gate on each stroke
    [InlineData(2, "Round2")]  // the shotgun: a shell through the port on each stroke
    [InlineData(3, "clip")]    // the marksman rifle's box magazine
    public void A_reload_turns_the_gun_puts_the_rounds_in_in_sight_and_brings_it_back(int slot, string firstStroke)
    {
        using var f = GunTests.Equip(slot);
        var gun = f.Slot(slot).GetComponent<GunParts>()!;
        gun.currentammo = 1;
        var model = f.Slot(slot).FindChild("Model")!.Transform;
        var rounds = gun.clipShell;
        var first = f.Slot(slot).FindDescendant(firstStroke)!.Transform;
        var firstRest = first.LocalPosition;
        var seat = model.InverseTransformPoint(rounds.Position);

        if (slot == 0)
        {
            GameMaster.isReloading = true;
        }
        else
        {
            Input.SetButton("Reload", true);
        }
        f.Host.Step();
        GameMaster.isReloading = false;
        Input.SetButton("Reload", false);
        Assert.True(gun.isreloading);

        float length = gun.reloadAnim.Length;
        float turn = 0f, firstOut = 0f, farWhenShown = -1f, lastAway = 1f;
        int seenComingIn = 0;
        for (int frame = 1; frame * Frame < length; frame++)
        {
            f.Host.Step();
            float t = frame * Frame;
            turn = MathF.Max(turn, Degrees(model.LocalRotation, Quaternion.Identity));
            if (t < length / 2f)
            {
                Assert.False(rounds.SceneObject.ActiveInHierarchy, $"{t:F2} s: the rounds are out of sight in the first half");
                firstOut = MathF.Max(firstOut, Vector3.Distance(first.LocalPosition, firstRest));
                continue;
            }
            if (!rounds.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            float away = Vector3.Distance(model.InverseTransformPoint(rounds.Position), seat);
            if (farWhenShown < 0f)
            {
                farWhenShown = away;
            }
            if (away > 0.01f && OnScreen(f.WeaponCamera, rounds.Position))
            {
                seenComingIn++;
            }
            lastAway = away;
        }
        Assert.True(turn > 20f, $"the gun turned {turn:F0} degrees toward the hunter");
        Assert.True(firstOut > 0.03f, $"the first stroke moved {firstStroke} {firstOut:F3}");
        Assert.True(farWhenShown > 0.03f, $"the rounds came into sight {farWhenShown:F3} from their seat");
        Assert.True(lastAway < 2e-3f, $"and ended {lastAway:F4} from it");
        Assert.True(seenComingIn >= 5, $"the rounds were in view for {seenComingIn} frames on their way in");

        // Once the reload (and the rifle's bolt after it) is over, the gun is held as before.
        f.Seconds(1f);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
        Assert.True(Degrees(model.LocalRotation, Quaternion.Identity) < 0.5f);
        Assert.True(model.LocalPosition.Length() < 1e-3f);
        Assert.True(Vector3.Distance(first.LocalPosition, firstRest) < 1e-3f);
    }
}
