/*
 * These tests check how the character mover behaves on slopes, against walls, over ledges and when
 * its capsule shrinks. Spawn builds a player whose Walker turns a wanted speed plus gravity into
 * one Move call per frame, so a test only sets Wish, runs the host and reads the position, flags
 * and grounded state. Players start above or on the ground and are given time to settle first,
 * because the later checks compare against that resting state.
 */
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Engine.Tests;

public class MoverTests
{
    private const float Gravity = -9.81f;

    /// <summary>Moves like a walking player: the wanted horizontal speed plus gravity that resets on the ground.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Wish and Fall are speeds in metres per second; OnFrame turns them into a distance. Tests
        /// write Wish, while Fall and Flags are left by the latest frame.
        /// </summary>
        public Vector3 Wish;
        public float Fall;
        public CollisionFlags Flags;
        public CharacterMover Mover = null!;

        protected internal override void OnCreate() => Mover = GetComponent<CharacterMover>()!;

        protected internal override void OnFrame()
        {
            // IsGrounded is the result of the previous Move. On the ground a small downward speed
            // of 1 m/s remains, so that the next Move still presses against the surface; in the
            // air gravity adds up frame by frame.
            Fall = Mover.IsGrounded ? -1f : Fall + Gravity * Time.DeltaTime;
            Flags = Mover.Move((Wish + new Vector3(0, Fall, 0)) * Time.DeltaTime);
        }
    }

    private static Walker Spawn(Vector3 at)
    {
        var o = new SceneObject("Player") { Layer = Layers.Player };
        o.Transform.Position = at;
        o.AddComponent<CharacterMover>();
        // A collider on the player's own object must not block its own mover.
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        // Walker comes last because its OnCreate looks up the mover on the same object.
        return o.AddComponent<Walker>();
    }

    [Fact]
    public void Stands_still_on_a_walkable_terrain_slope_and_walks_up_it_on_the_surface()
    {
        using var fx = new PhysicsFixture();
        // About 20 degrees up along +X.
        var terrain = PhysicsFixture.Ground(64f, 33, (x, z) => 0.36f * x);
        var w = Spawn(new Vector3(20, 12, 20));
        // The ground at x = 20 is 7.2 high, so the drop from 12 takes about 1 s and leaves another
        // second to settle.
        fx.Host.RunSeconds(2f);

        var rest = w.Transform.Position;
        Assert.True(w.Mover.IsGrounded);
        Assert.Equal(terrain.SampleHeight(rest), rest.Y, 2);
        fx.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(rest, w.Transform.Position) < 0.01f, $"slid from {rest} to {w.Transform.Position}");
        Assert.True(w.Mover.Velocity.Length() < 0.05f);

        w.Wish = new Vector3(3, 0, 0);
        fx.Host.RunSeconds(1f);
        var up = w.Transform.Position;
        Assert.True(up.X > rest.X + 2.5f, $"{up}");
        Assert.True(w.Mover.IsGrounded);
        Assert.Equal(terrain.SampleHeight(up), up.Y, 1);
        Assert.True(up.Y >= terrain.SampleHeight(up) - 1e-3f);
        Assert.Equal(3f, new Vector2(w.Mover.Velocity.X, w.Mover.Velocity.Z).Length(), 1);

        // Walking back down keeps to the ground instead of flying off it.
        w.Wish = new Vector3(-5, 0, 0);
        // Downhill at 5 m/s the ground falls away at 5 * 0.36 = 1.8 m/s, faster than the 1 m/s
        // Walker presses down with, so that press alone would not hold the mover to the surface.
        fx.Host.RunSeconds(0.6f);
        var down = w.Transform.Position;
        Assert.True(w.Mover.IsGrounded);
        Assert.True(down.Y - terrain.SampleHeight(down) < 0.05f, $"{down.Y} over {terrain.SampleHeight(down)}");
    }

    [Fact]
    public void A_wall_stops_the_mover_and_it_slides_along_the_wall_when_walking_at_an_angle()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Ground(64f, 33, (x, z) => 0f);
        PhysicsFixture.Box("Wall", new Vector3(30, 2, 32), new Vector3(1, 4, 20));
        var w = Spawn(new Vector3(25, 0, 30));
        fx.Host.RunSeconds(0.3f);

        w.Wish = new Vector3(4, 0, 0);
        fx.Host.RunSeconds(2f);
        var stopped = w.Transform.Position;
        // Wall face at x = 29.5; the capsule radius keeps the centre 0.4 away.
        Assert.InRange(stopped.X, 29.0f, 29.11f);
        Assert.Equal(30f, stopped.Z, 2);
        Assert.True((w.Flags & CollisionFlags.Sides) != 0);
        Assert.True(w.Mover.IsGrounded);
        // Wish is still 4 m/s here, so a speed near zero shows that Velocity reports the movement
        // achieved and not the one asked for.
        Assert.True(w.Mover.Velocity.Length() < 0.1f, $"{w.Mover.Velocity}");

        w.Wish = new Vector3(3, 0, 3);
        fx.Host.RunSeconds(1f);
        var slid = w.Transform.Position;
        Assert.InRange(slid.X, 29.0f, 29.11f);
        // One second at 3 m/s along Z leads from 30 to about 33, well short of the wall's end at z
        // = 42.
        Assert.True(slid.Z > 32.5f, $"{slid}");
    }

    /// <summary>
    /// The two heights lie on either side of the mover's default step offset. In 2 s the walker
    /// could cover 6 m, from x = 27 to 33, which is on top of the ledge; when blocked it stops at
    /// the ledge's face at 30 less the 0.4 radius, so 29.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_ledges_up_to_the_step_offset(float ledge, bool climbs)
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Ground(64f, 33, (x, z) => 0f);
        PhysicsFixture.Box("Ledge", new Vector3(32, ledge / 2f, 30), new Vector3(4, ledge, 4));
        var w = Spawn(new Vector3(27, 0, 30));
        fx.Host.RunSeconds(0.3f);
        w.Wish = new Vector3(3, 0, 0);
        fx.Host.RunSeconds(2f);
        var p = w.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 31f, $"{p}");
            Assert.Equal(ledge, p.Y, 1);
        }
        else
        {
            Assert.True(p.X < 29.7f, $"{p}");
            Assert.Equal(0f, p.Y, 1);
        }
        Assert.True(w.Mover.IsGrounded);
    }

    [Fact]
    public void Crouching_lowers_the_head_and_keeps_the_feet_on_the_ground()
    {
        using var fx = new PhysicsFixture();
        var terrain = PhysicsFixture.Ground(64f, 33, (x, z) => 1f + 0.1f * z);
        var w = Spawn(new Vector3(30, 8, 30));
        fx.Host.RunSeconds(2f);
        var standingTop = w.Mover.Top;
        var feet = w.Mover.Bottom;
        Assert.Equal(terrain.SampleHeight(feet), feet.Y, 2);

        w.Mover.Height = 1f;
        // The centre has to be half the height to keep the capsule's bottom at the object's
        // origin. Changing the height alone would shrink the capsule around its old centre and
        // lift the bottom by 0.5.
        w.Mover.Center = new Vector3(0, 0.5f, 0);
        fx.Host.RunSeconds(0.5f);
        Assert.Equal(standingTop.Y - 1f, w.Mover.Top.Y, 2);
        Assert.Equal(feet.Y, w.Mover.Bottom.Y, 2);
        Assert.True(w.Mover.IsGrounded);
    }
}
