/*
 * Drives raycastfire against simple box targets and reads the outcome from three places: the
 * messages logged on the target's root, the active effect objects found by name, and the velocity
 * of the struck body. A test creates the HuntFixture first, then builds the shooter and a target,
 * runs frames with Host.Step, and calls firebullet for one ray or fire for a whole shot. Effect
 * templates are named "fx " plus the surface tag, and that naming is what links a tag to the
 * effect a test looks for. Objects are found through the engine-wide EngineState list, so
 * leftovers in the scene count too.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>The hit-scan shot: messages to what it hits, the push, the spread, and the impact effect of each surface.</summary>
public class ShotTests
{
    /// <summary>Writes down the messages an animal's root receives.</summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public Vector3 HitPoint;

        /// <summary>
        /// Invariant formatting keeps the logged text the same on any machine, so tests can compare
        /// it with literals such as "Damage 50".
        /// </summary>
        public void Damage(float d) => Got.Add("Damage " + d.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void hitvector(Vector3 p)
        {
            // Logged in the same list as the damage, so a test can check the order of the two
            // messages as well as their presence.
            Got.Add("hitvector");
            HitPoint = p;
        }
    }

    /// <summary>
    /// Holds the tags of the surface theory's rows; a tag added there belongs here too, or its
    /// effect is not checked for absence in the other rows.
    /// </summary>
    private static readonly string[] Surfaces = { "Untagged", "concrete", "nodecal", "metal", "wood", "water", "glass", "flesh" };

    // A shooter at the origin facing +Z with one distinct effect template per surface.
    private static raycastfire Shooter()
    {
        // Mask ~0 sets every layer bit, so no target is missed for its layer, and zero inaccuracy
        // sends the ray straight along +Z. The pool size of 3 is what the ring test counts on. No
        // snow or earth template is set here; the ground test relies on that.
        var shooter = new SceneObject("Shooter").AddComponent<raycastfire>();
        shooter.mask = ~0;
        shooter.inaccuracy = 0f;
        shooter.impactPoolSize = 3;
        shooter.impactnormal = SceneObject.CreateTemplate("fx Untagged");
        shooter.impactconcrete = SceneObject.CreateTemplate("fx concrete");
        shooter.impactnodecal = SceneObject.CreateTemplate("fx nodecal");
        shooter.impactmetal = SceneObject.CreateTemplate("fx metal");
        shooter.impactwood = SceneObject.CreateTemplate("fx wood");
        shooter.impactwater = SceneObject.CreateTemplate("fx water");
        shooter.impactglass = SceneObject.CreateTemplate("fx glass");
        shooter.impactblood = SceneObject.CreateTemplate("fx flesh");
        shooter.impactmelee = SceneObject.CreateTemplate("fx melee");
        return shooter;
    }

    // An animal 10 units ahead: a root with a receiver and a body part with the given tag.
    private static (SceneObject Root, SceneObject Part, Receiver Got) Target(string tag, bool body = false, float distance = 10f)
    {
        // The receiver sits on the root while the collider and tag sit on the child, so a logged
        // message proves that the shot passed it up from the part it struck. The box is 1 deep and
        // centred on the distance, which puts its near face half a unit closer: 9.5 for the
        // default 10.
        var root = new SceneObject("Animal");
        root.Transform.Position = new Vector3(0f, 0f, distance);
        var got = root.AddComponent<Receiver>();
        var part = new SceneObject("Part", root) { Tag = tag };
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        if (body)
        {
            // Without gravity, a velocity seen later comes from the shot's push and not from
            // falling.
            part.AddComponent<RigidBody>().UseGravity = false;
        }
        return (root, part, got);
    }

    /// <summary>
    /// Inactive objects are left out, so a copy that is switched off does not count as a shown
    /// effect.
    /// </summary>
    private static List<SceneObject> Effects(string name) => EngineObjects().Where(o => o.Name == name && o.ActiveSelf).ToList();

    private static IEnumerable<SceneObject> EngineObjects() => EngineState.Objects.Where(o => !o.IsDestroyed);

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("concrete", true)]
    [InlineData("nodecal", true)]
    [InlineData("metal", true)]
    [InlineData("wood", true)]
    [InlineData("water", true)]
    [InlineData("glass", true)]
    [InlineData("flesh", false)]
    public void Each_surface_gets_its_own_effect_stuck_to_it_except_flesh(string tag, bool parented)
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        var (_, part, got) = Target(tag);
        f.Host.Step(2);
        shot.firebullet();

        var fx = Assert.Single(Effects("fx " + tag));
        // A parented effect moves with the part it struck; the flesh effect has to stay without a
        // parent.
        Assert.Equal(parented ? part : null, fx.Parent);
        Assert.Equal(10f - 0.5f, fx.Transform.Position.Z, 0.01f);
        foreach (var other in Surfaces.Where(s => s != tag))
        {
            Assert.Empty(Effects("fx " + other));
        }
        // Flesh gets a second message carrying the hit point, and it must come after the damage.
        // The other surfaces must log the damage alone.
        Assert.Equal(tag == "flesh" ? new[] { "Damage 50", "hitvector" } : new[] { "Damage 50" }, got.Got);
        if (tag == "flesh")
        {
            Assert.Equal(new Vector3(0f, 0f, 9.5f), got.HitPoint);
        }
    }

    [Fact]
    public void The_ground_kinds_get_their_own_effect_and_strike_like_plain_ground_without_one()
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        // Snow gets its own template here while earth is left without one, so the second shot has
        // to fall back to the plain "fx Untagged" effect.
        shot.impactsnow = SceneObject.CreateTemplate("fx snow");
        var (snowRoot, snow, _) = Target("snow");
        f.Host.Step(2);
        shot.firebullet();
        Assert.Equal(snow, Assert.Single(Effects("fx snow")).Parent);

        // The snow target stands exactly where the earth target will, so it has to go before the
        // next shot.
        SceneObject.Destroy(snowRoot);
        var (_, earth, _) = Target("earth");
        f.Host.Step(2);
        shot.firebullet();
        Assert.Equal(earth, Assert.Single(Effects("fx Untagged")).Parent);
    }

    [Fact]
    public void A_protected_animal_is_pushed_and_hurt_but_gets_no_effect()
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        var (_, part, got) = Target("InnocentAnimal", body: true);
        f.Host.Step(2);
        shot.firebullet();
        Assert.Equal(new[] { "Damage 50" }, got.Got);
        Assert.Contains("hiteeedddddddddd", f.Lines);
        // The prefix covers the effects of all surfaces at once, so a wrong effect fails the test
        // as surely as a plain one.
        Assert.DoesNotContain(EngineObjects(), o => o.Name.StartsWith("fx ", StringComparison.Ordinal) && o.ActiveSelf);
        f.Host.Step(3);
        Assert.True(part.GetComponent<RigidBody>()!.Velocity.Z > 0f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Fire_casts_one_ray_per_projectile(int projectiles, int hits)
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        shot.projectilecount = projectiles;
        var (_, _, got) = Target("Untagged");
        f.Host.Step(2);
        shot.fire();
        // An untagged part logs one message per ray, so the length of the log is the number of
        // rays that hit. A flesh target would log two per ray and break the count.
        Assert.Equal(hits, got.Got.Count);
    }

    [Fact]
    public void The_spread_scatters_the_rays_within_its_half_width_and_the_push_stays_straight()
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        shot.inaccuracy = 0.05f;
        // A pool larger than the 40 shots below means no effect has to be reused during the loop.
        shot.impactPoolSize = 64;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50f, 50f, 1f);
        f.Host.Step(2);
        var points = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            shot.firebullet();
            Assert.True(shot.lastHitSomething);
            points.Add(shot.lastHit.Point);
        }
        // Direction = forward + a·up + b·right with a, b in [-0.05, 0.05]: at 19.5 units at most ±0.975.
        Assert.All(points, p => Assert.InRange(MathF.Abs(p.X), 0f, 0.976f));
        Assert.All(points, p => Assert.InRange(MathF.Abs(p.Y), 0f, 0.976f));
        Assert.True(points.Select(p => p.X).Distinct().Count() > 30);
        // The full possible width is 1.95 units (twice 0.975), so a spread of more than 0.8 shows
        // that the scatter uses a good part of its range and not just a narrow core.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 0.8f);

        // Sideways shot at a free body: the push is along the shooter's forward, not the ray.
        shot.inaccuracy = 0.3f;
        var (_, part, _) = Target("Untagged", body: true, distance: 5f);
        part.Transform.Position = new Vector3(0f, 0f, 5f);
        f.Host.Step();
        shot.firebullet();
        f.Host.Step(2);
        var v = part.GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.Z > 0.1f);
        // With inaccuracy 0.3 a ray may lean sideways by up to 0.3 of its forward part. Allowing
        // the velocity only 0.05 tells a push along the shooter's forward from one along a leaning
        // ray.
        Assert.True(MathF.Abs(v.X) < v.Z * 0.05f && MathF.Abs(v.Y) < v.Z * 0.05f, $"velocity {v}");
    }

    [Fact]
    public void Impact_effects_come_from_a_fixed_ring_reused_oldest_first()
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        Target("concrete");
        f.Host.Step(2);
        // Counted after the frames have run and before the first shot, so the check below fails if
        // a shot creates an object instead of reusing a pooled one.
        int objects = EngineState.ObjectCount;
        var seen = new List<SceneObject>();
        for (int i = 0; i < 7; i++)
        {
            shot.firebullet();
            seen.Add(shot.PoolOf(shot.impactconcrete)!.Last!);
        }
        Assert.Equal(objects, EngineState.ObjectCount);
        // With a pool of 3, the seven shots use copies 0, 1, 2, 0, 1, 2, 0, so shot 3 gets the
        // copy of shot 0 and shot 4 that of shot 1.
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Same(seen[0], seen[3]);
        Assert.Same(seen[1], seen[4]);
    }

    [Fact]
    public void A_shot_that_hits_nothing_does_nothing()
    {
        using var f = new HuntFixture();
        var shot = Shooter();
        f.Host.Step(2);
        int objects = EngineState.ObjectCount;
        shot.fire();
        Assert.False(shot.lastHitSomething);
        // The unchanged count shows that a miss leaves no effect object behind.
        Assert.Equal(objects, EngineState.ObjectCount);
    }
}
