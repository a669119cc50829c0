/*
 * Tests grenades from the key press to the blast. The first tests use a HuntFixture with a bare
 * floor, where flight, fuse and damage can be measured; the last runs a whole hunt to check the
 * HUD and the failure of the level. Throwing takes one from DataCentre.totalGrenades and saves,
 * while a grenade instantiated from the template skips the thrower and its count. Frames have to
 * be stepped after each input or spawn for it to take effect.
 */
using System.Numerics;
using Talonmere.Content.Economy;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;
using Talonmere.Game.Tests.Level;
using Talonmere.Game.Tests.Player;

namespace Talonmere.Game.Tests.Economy;

/// <summary>Grenades: G throws one from the count, it arcs and bounces, and its blast hurts animals by distance.</summary>
public sealed class GrenadeTests
{
    [Fact]
    public void G_throws_one_grenade_that_arcs_bounces_and_goes_off_after_three_seconds()
    {
        using var f = new HuntFixture();
        // The grenade needs something to bounce on; the height checks below measure against this
        // floor.
        f.Floor();
        f.BuildPlayer();
        f.Host.Step(3);
        DataCentre.totalGrenades = 2;

        Input.SetButton("Grenade", true);
        f.Host.Step();
        Input.SetButton("Grenade", false);
        // Held down for one frame is one throw, and a second press inside the interval throws nothing.
        Input.SetButton("Grenade", true);
        f.Host.Step();
        Input.SetButton("Grenade", false);

        Assert.Equal(1, DataCentre.totalGrenades);
        // The lower count is already on disk right after the throw, so quitting does not bring the
        // grenade back.
        Assert.Contains("totalGrenades : 1 : System.Int32", File.ReadAllText(Path.Combine(f.Dir, "a.bin")));
        var grenade = Behaviour.FindObjectOfType<Grenade>()!;
        float start = grenade.Transform.Position.Y;
        float highest = start;
        float lowest = start;
        // 2.7 s end short of the three-second fuse, so the grenade must still be alive after the
        // loop; the 0.4 s run later take it past the fuse.
        for (float t = 0f; t < 2.7f; t += 1f / 60f)
        {
            f.Host.Step();
            highest = MathF.Max(highest, grenade.Transform.Position.Y);
            lowest = MathF.Min(lowest, grenade.Transform.Position.Y);
        }
        Assert.True(highest > start + 0.3f, "it rises first");
        // The lowest point must be near the floor but not below it, which shows that the grenade
        // landed and did not fall through.
        Assert.InRange(lowest, 0f, 0.2f);
        Assert.True(grenade.bounces > 0);
        Assert.True(grenade.Transform.Position.Z > 4f, "it flew forward");
        Assert.True(grenade.IsAlive);

        f.Host.RunSeconds(0.4f);
        Assert.False(grenade.IsAlive);
    }

    [Fact]
    public void The_blast_hurts_animals_less_with_distance_pushes_bodies_and_no_grenades_throw_nothing()
    {
        using var f = new HuntFixture();
        f.Floor();
        // Animals stand along X at growing distances from the blast at the origin, each with 1000
        // hit points.
        float[] distances = [1f, 4f, 7f, 10f];
        var animals = distances.Select(d =>
        {
            var a = Behaviour.Instantiate(LevelFixture.Quarry(1000f), new Vector3(d, 0f, 0f), Quaternion.Identity);
            return a.GetComponent<DamageManager>()!;
        }).ToArray();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 5f;

        // Spawned at rest just above the floor, so it stays near the origin and the distances
        // above hold when the fuse ends.
        var grenade = Behaviour.Instantiate(GrenadeKit.Template(), new Vector3(0f, 0.1f, 0f), Quaternion.Identity).GetComponent<Grenade>()!;
        f.Host.RunSeconds(3.1f);

        Assert.False(grenade.IsAlive);
        for (int i = 0; i < distances.Length; i++)
        {
            // Damage falls in a straight line from full at the centre to none at the radius:
            // halfway out an animal loses half of it. The Max keeps animals beyond the radius at
            // 1000 instead of healing them. The tolerance of 2 allows for small shifts in
            // position.
            float expected = 1000f - grenade.damage * MathF.Max(0f, 1f - distances[i] / grenade.radius);
            Assert.InRange(animals[i].hitpoints, expected - 2f, expected + 2f);
        }
        // The farthest animal is left out of the strict order, since beyond the radius there is no
        // damage to compare.
        Assert.True(animals[0].hitpoints < animals[1].hitpoints && animals[1].hitpoints < animals[2].hitpoints);
        // The crate stands at X = -3, so away from the blast means a negative X velocity.
        Assert.True(body.Velocity.X < -0.1f, "the crate is pushed away from the blast");
    }

    [Fact]
    public void With_no_grenades_left_G_throws_nothing()
    {
        using var f = new HuntFixture();
        f.Floor();
        var thrower = f.BuildPlayer().GetComponent<GrenadeThrower>()!;
        f.Host.Step(2);
        // Throw reports the refusal through its result, and the count must stay at 0 rather than
        // go negative.
        Assert.False(thrower.Throw());
        Assert.Null(Behaviour.FindObjectOfType<Grenade>());
        Assert.Equal(0, DataCentre.totalGrenades);
    }

    [Fact]
    public void In_a_hunt_the_HUD_shows_the_count_and_a_protected_animal_caught_in_a_blast_fails_the_level()
    {
        using var hunt = new HuntSession(env: 1, level: 0, bot: false);
        DataCentre.totalGrenades = 5;
        DataCentre.Save();
        hunt.Host.Step(5);
        Assert.Equal("GRENADES 5  [G]", hunt.Parts.Panels.Hud.grenadeText!.Value);

        var cow = SceneObject.FindWithTag("InnocentAnimal")!;
        var grenade = Behaviour.Instantiate(GrenadeKit.Template(), cow.Transform.Position + new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<Grenade>()!;
        // One frame lets the new grenade start up before it is set off by hand, without waiting
        // for the fuse.
        hunt.Host.Step();
        grenade.Explode();

        Assert.True(hunt.Host.RunUntil(() => hunt.IsOpen(hunt.Parts.Panels.Fail), 8f));
        Assert.False(hunt.IsOpen(hunt.Parts.Panels.Complete));
    }
}
