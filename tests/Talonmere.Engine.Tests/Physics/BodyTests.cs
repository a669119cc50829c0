/*
 * These tests check rigid bodies in a running engine: forces and explosions, contact reports,
 * kinematic movement, resting on terrain and the memory use of a steady step. Each one opens a
 * PhysicsFixture, builds a small scene with its helpers, advances the host and compares positions
 * and velocities with values worked out by hand. Contacts are read from ContactLog components,
 * which must be on the objects before the time in which the contact happens. The fixture is
 * disposed at the end of each test, which resets the engine state for the next.
 */
using Talonmere.Tests;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Engine.Tests;

public class BodyTests
{
    [Fact]
    public void A_push_at_the_top_of_a_floating_box_moves_it_along_the_push_and_tips_its_top_forward()
    {
        using var fx = new PhysicsFixture();
        var box = PhysicsFixture.Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        var rb = PhysicsFixture.Body(box, mass: 2f, gravity: false);
        fx.Host.Step(2);

        // An impulse of 4 on a mass of 2 gives 2 m/s along X. It acts 0.5 above the centre, so the
        // torque is (0, 0.5, 0) x (4, 0, 0) = (0, 0, -2): a negative spin about Z, which tips the
        // top towards +X.
        rb.AddForceAtPosition(new Vector3(4, 0, 0), new Vector3(0, 5.5f, 0), ForceMode.Impulse);
        fx.Host.Step(15);

        Assert.Equal(2f, rb.Velocity.X, 1);
        Assert.True(box.Transform.Position.X > 0.3f);
        Assert.Equal(5f, box.Transform.Position.Y, 2);
        Assert.True(rb.AngularVelocity.Z < -1f, $"spin {rb.AngularVelocity}");
        Assert.True(box.Transform.Up.X > 0.2f, $"up {box.Transform.Up}");

        // A push through the centre only translates.
        var other = PhysicsFixture.Box("Other", new Vector3(10, 5, 0), Vector3.One);
        var rb2 = PhysicsFixture.Body(other, gravity: false);
        fx.Host.Step(2);
        rb2.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        fx.Host.Step(5);
        Assert.Equal(3f, rb2.Velocity.Z, 2);
        Assert.True(rb2.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void Explosion_reaches_only_bodies_inside_its_radius_and_weakens_with_distance()
    {
        using var fx = new PhysicsFixture();
        RigidBody Make(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            return PhysicsFixture.Body(o, gravity: false);
        }
        // The distances from the blast centre are 2, 7 and 11 against a radius of 10, so the last
        // sphere stays outside even with its own 0.25 radius counted.
        var near = Make("Near", new Vector3(2, 0, 0));
        var far = Make("Far", new Vector3(0, 0, 7));
        var outside = Make("Outside", new Vector3(-11, 0, 0));
        fx.Host.Step(2);

        foreach (var rb in new[] { near, far, outside })
        {
            rb.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }
        fx.Host.Step(1);

        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-3f);
        Assert.True(far.Velocity.Z > 0f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length() * 2f, $"{near.Velocity} vs {far.Velocity}");
        // Exact equality works here because gravity is off and no impulse was given, so nothing
        // has touched the velocity.
        Assert.Equal(Vector3.Zero, outside.Velocity);

        // With an upward modifier a body level with the centre is also thrown up.
        var lifted = Make("Lifted", new Vector3(3, 20, 0));
        fx.Host.Step(2);
        // The blast centre is level with the body, so without the upward modifier of 2 the push
        // would run along X alone and Y would stay near zero.
        lifted.AddExplosionForce(100f, new Vector3(0, 20, 0), 10f, 2f, ForceMode.Impulse);
        fx.Host.Step(1);
        Assert.True(lifted.Velocity.Y > 0.3f * lifted.Velocity.X && lifted.Velocity.X > 0f, $"{lifted.Velocity}");
    }

    [Fact]
    public void A_body_landing_on_the_ground_and_a_body_entering_a_trigger_each_report_one_contact_to_both_sides()
    {
        using var fx = new PhysicsFixture();
        // The box is 1 high and centred at -0.5, which puts the floor's top at y = 0 and a resting
        // ball of radius 0.5 at y = 0.5.
        var floor = PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        PhysicsFixture.Body(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        // The zone spans y 0.9 to 1.1, between the ball's start and the floor, so the ball must
        // report Zone before Floor.
        var zone = PhysicsFixture.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 0.2f, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();

        // The fall of 1.5 m takes about 0.55 s. The rest of the time the ball lies on the floor,
        // where a contact reported on every step would show up as extra entries.
        fx.Host.RunSeconds(2f);

        Assert.Equal(new[] { "Ball" }, floorLog.Others);
        Assert.Equal(new[] { "Ball" }, zoneLog.Others);
        Assert.Equal(new[] { "Zone", "Floor" }, ballLog.Others);
        // The ball rests on the floor and the trigger did not hold it up.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_the_steady_step_allocates_nothing()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Ground(64f, 33, (x, z) => 0.05f * x);
        PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var paddle = PhysicsFixture.Box("Paddle", new Vector3(0, 3, 0), new Vector3(2, 0.2f, 2));
        var prb = PhysicsFixture.Body(paddle);
        // The body keeps its default gravity, so staying at exactly y = 3 later shows that a
        // kinematic body ignores it.
        prb.IsKinematic = true;
        for (int i = 0; i < 4; i++)
        {
            var b = PhysicsFixture.Box("Crate" + i, new Vector3(i * 1.5f - 3f, 1, 3), Vector3.One);
            PhysicsFixture.Body(b);
        }
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(20, 3, 20);
        var mover = walker.AddComponent<CharacterMover>();
        fx.Host.RunSeconds(1f);

        // The paddle is moved by its transform only; a crate dropped over its new place lands on it.
        paddle.Transform.Position = new Vector3(2, 3, 0);
        var dropped = PhysicsFixture.Box("Dropped", new Vector3(2, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsFixture.Body(dropped);
        fx.Host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(2, 3, 0), paddle.Transform.Position);
        // The paddle's top is at 3 + 0.1 and the crate's half height is 0.25, which gives 3.35.
        Assert.Equal(3.35f, dropped.Transform.Position.Y, 1);

        var hits = new List<Collider>();
        // One tick steps the engine systems directly instead of through the host, so the
        // measurement covers the step, the mover and the two queries. The hit list is shared
        // between ticks, because a new list each time would itself allocate.
        void Tick()
        {
            EngineSystems.FixedStep(0.02f);
            // Over the 400 ticks the mover travels 8 m in X and 4 m in Z from (20, 20), which
            // keeps it on the 64 m terrain throughout.
            mover.Move(new Vector3(0.02f, -0.1f, 0.01f));
            Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out _);
            Physics.OverlapSphere(Vector3.Zero, 2f, hits);
        }
        // The first rounds fill pools and the runtime's own caches.
        for (int i = 0; i < 300; i++)
        {
            Tick();
        }
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Tick();
            }
        }, "100 physics frames");
    }

    /// <summary>
    /// The small sizes test for tunnelling: at 25 m/s a body covers 0.5 m in 0.02 s, about 40 times
    /// its 12 mm thickness, so checking for overlap only at the end of such steps could miss the
    /// ground.
    /// </summary>
    [Theory]
    [InlineData(0.012f, 0f)]
    [InlineData(0.012f, 25f)]
    [InlineData(0.5f, 8f)]
    public void Bodies_thrown_onto_terrain_come_to_rest_on_its_surface(float size, float throwSpeed)
    {
        using var fx = new PhysicsFixture();
        var terrain = PhysicsFixture.Ground(64f, 33, (x, z) => 2f + 0.15f * x + 0.4f * MathF.Sin(z * 0.3f));
        var shell = PhysicsFixture.Box("Shell", new Vector3(20, 8, 30), new Vector3(size, size, size * 3f));
        var rb = PhysicsFixture.Body(shell);
        rb.AngularDrag = 2f;
        rb.Drag = 0.2f;
        rb.Velocity = new Vector3(throwSpeed * 0.3f, -throwSpeed, 0.1f * throwSpeed);
        fx.Host.RunSeconds(4f);

        var p = shell.Transform.Position;
        float ground = terrain.SampleHeight(p);
        // The box is three times as long as it is thick, so its centre lies at most 1.5 sizes up
        // when it stands on end. The limit of two sizes plus 5 cm covers any resting pose, and 2
        // cm of sinking is allowed.
        Assert.InRange(p.Y - ground, -0.02f, size * 2f + 0.05f);
        Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Velocity}");
    }

    [Fact]
    public void A_mover_entering_a_trigger_is_reported_once_per_entry()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Ground(64f, 33, (x, z) => 0f);
        var zone = PhysicsFixture.Box("Zone", new Vector3(32, 1, 32), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(28, 0, 32);
        var mover = player.AddComponent<CharacterMover>();
        var playerLog = player.AddComponent<ContactLog>();
        float speed = 4f;
        fx.Host.Script = _ =>
        {
            var x = player.Transform.Position.X;
            // The player walks to and fro between x = 28 and x = 36, with the zone from 31 to 33
            // in the middle.
            if (x > 36f || x < 28f)
            {
                speed = -speed;
            }
            mover.Move(new Vector3(speed * fx.Host.FrameSeconds, -0.05f, 0));
        };

        // At 4 m/s the player is near x = 34 after 1.5 s, through the zone once. It turns near 36
        // at about 2 s and is near x = 30 after 3.5 s, through the zone a second time and not yet
        // a third.
        fx.Host.RunSeconds(1.5f);
        Assert.Equal(new[] { "Player" }, zoneLog.Others);
        Assert.Equal(new[] { "Zone" }, playerLog.Others);
        // Walking out and back in again is a second entry; the trigger never blocked the walk.
        fx.Host.RunSeconds(2f);
        Assert.Equal(new[] { "Player", "Player" }, zoneLog.Others);
        Assert.Equal(2, playerLog.Others.Count);
    }
}
