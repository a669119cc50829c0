/*
 * These tests check what rays and overlap spheres report: the nearest collider, the object it is
 * credited to, the effect of layers and triggers, and exact distances on boxes, terrain and
 * meshes. Most build a scene with PhysicsFixture and step the host a few times before the first
 * query. Others load whole scenes to see which colliders survive, or send a character mover over a
 * mesh. Expected numbers follow from the sizes and positions in each scene.
 */
using Talonmere.Tests;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Engine.Tests;

public class QueryTests
{
    [Fact]
    public void Ray_honours_the_layer_mask_skips_triggers_and_names_the_body_or_the_collider_object()
    {
        using var fx = new PhysicsFixture();
        // A crate (rigid body) whose collider sits on a child object, in front of a static wall.
        var crate = new SceneObject("Crate") { Layer = Layers.Animal };
        crate.Transform.Position = new Vector3(0, 1, 5);
        var rb = PhysicsFixture.Body(crate, gravity: false);
        rb.IsKinematic = true;
        var hitbox = new SceneObject("Hitbox", crate) { Layer = Layers.Animal };
        hitbox.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var wall = PhysicsFixture.Box("Wall", new Vector3(0, 1, 10), new Vector3(4, 4, 1));
        var zone = PhysicsFixture.Box("Zone", new Vector3(0, 1, 2), new Vector3(3, 3, 1));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        fx.Host.Step(3);

        var origin = new Vector3(0, 1, 0);
        // A mask of ~0 accepts all layers, so only its being a trigger lets the ray through the
        // zone at z = 2. The crate's front face is at 5 - 0.5 = 4.5. The hit names the object that
        // carries the body, while Collider still leads to the child.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Same(crate, hit.Object);
        Assert.Same(hitbox, hit.Collider.SceneObject);
        Assert.Same(rb, hit.Body);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 4);

        // Clearing the Animal bit makes the ray pass the crate and meet the wall's face at 10 -
        // 0.5 = 9.5. The ray of length 9 below ends just before it.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, 100f, ~(1 << Layers.Animal), out hit));
        Assert.Same(wall, hit.Object);
        Assert.Null(hit.Body);
        Assert.Equal(9.5f, hit.Distance, 3);

        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 9f, ~(1 << Layers.Animal), out _));
        crate.Layer = Layers.IgnoreRaycast;
        hitbox.Layer = Layers.IgnoreRaycast;
        // This overload takes no mask, and it leaves out the IgnoreRaycast layer by itself.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, 100f, out hit));
        Assert.Same(wall, hit.Object);

        // The crate moves: the next cast sees its new place without waiting for a step.
        hitbox.Layer = Layers.Default;
        // Only the parent is moved; the collider on the child follows, with its face now at 7 -
        // 0.5 = 6.5.
        crate.Transform.Position = new Vector3(0, 1, 7);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, 100f, ~0, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Despite its name, pitch is not an angle: it is added to the target's height in metres. At
    /// 0.3 the ray passes above the ground at the target and lands beyond it, and at -0.2 it meets
    /// the ground sooner.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37f, 0.3f)]
    [InlineData(-61f, -0.2f)]
    [InlineData(145f, 0.05f)]
    public void Ray_hits_rolling_terrain_on_its_surface_at_long_range(float yawDegrees, float pitch)
    {
        using var fx = new PhysicsFixture();
        // With 129 samples over 1024 m each cell is 8 m wide, and the origin of -512 centres the
        // terrain on the world origin.
        var terrain = PhysicsFixture.Ground(1024f, 129, (x, z) => 12f * MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.021f) + 0.01f * x, new Vector3(-512, 0, -512));
        fx.Host.Step(2);
        float yaw = yawDegrees * MathF.PI / 180f;
        var origin = new Vector3(3f, 40f, -7f);
        // Aim down so the ray meets the ground roughly 300 m away.
        var flat = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var target = origin + flat * 300f;
        target.Y = terrain.SampleHeight(target) + pitch;
        var dir = Vector3.Normalize(target - origin);

        Assert.True(Physics.Raycast(origin, dir, 1000f, ~0, out var hit));
        Assert.Same(terrain.SceneObject, hit.Object);
        // The aim is 300 m out, so a hit closer than 200 m would mean the ray had stopped at
        // ground that is not in its way.
        Assert.True(hit.Distance > 200f, $"hit at {hit.Distance}");
        Assert.Equal(terrain.SampleHeight(hit.Point), hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.5f);
        // Nothing between the origin and the hit lies under the ground.
        for (float s = 1f; s < hit.Distance - 0.05f; s += 1f)
        {
            var p = origin + dir * s;
            Assert.True(p.Y >= terrain.SampleHeight(p) - 1e-3f, $"ray went under the ground at {s}");
        }
        // A ray from below the ground does not hit it.
        Assert.False(Physics.Raycast(hit.Point - new Vector3(0, 1, 0), -Vector3.UnitY, 50f, ~0, out _));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_by_layer_into_a_reused_list()
    {
        using var fx = new PhysicsFixture();
        // Near's closest face is 0.9 from the centre and Far's is 2.5, against a sphere radius of
        // 1.
        PhysicsFixture.Box("Near", new Vector3(1.4f, 0, 0), Vector3.One);
        PhysicsFixture.Box("Far", new Vector3(3f, 0, 0), Vector3.One);
        var ball = new SceneObject("Ball") { Layer = Layers.Animal };
        ball.Transform.Position = new Vector3(0, 0, -1.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var pole = new SceneObject("Pole");
        pole.Transform.Position = new Vector3(0, 2.5f, 0);
        // The capsule reaches down to 2.5 - 1.5 = 1, so it only just touches the sphere and still
        // has to be found.
        pole.AddComponent<CapsuleCollider>().Height = 3f;
        var trigger = PhysicsFixture.Box("Trigger", new Vector3(0, -1.2f, 0), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        fx.Host.Step(2);

        // The list starts with a null entry to show that the query clears it: a leftover would add
        // to the results and fail when its name is read.
        var results = new List<Collider> { null! };
        int n = Physics.OverlapSphere(Vector3.Zero, 1f, results);
        // Names are sorted because the test does not depend on the order in which colliders are
        // found.
        var names = results.Select(c => c.SceneObject.Name).OrderBy(s => s).ToArray();
        Assert.Equal(4, n);
        Assert.Equal(new[] { "Ball", "Near", "Pole", "Trigger" }, names);
        Assert.Equal(new[] { "Ball" }, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << Layers.Animal).Select(c => c.SceneObject.Name));

        // One call outside the measured block lets the list and the engine's buffers grow to size
        // first.
        Physics.OverlapSphere(Vector3.Zero, 1f, results);
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Physics.OverlapSphere(Vector3.Zero, 1f, results);
                Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20f, out _);
            }
        }, "overlap and ray queries");
    }

    [Fact]
    public void Loading_another_scene_drops_its_colliders_but_keeps_those_kept_across_loads()
    {
        using var fx = new PhysicsFixture();
        SceneObject? keeper = null;
        SceneList.Add("PhysicsYard", 9001, () =>
        {
            PhysicsFixture.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 4, 1));
            var crate = PhysicsFixture.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
            PhysicsFixture.Body(crate);
            // Keeper stands behind the wall as seen from the ray's origin, so it can only be hit
            // once the wall is gone. The ??= makes it only once, even if the scene were built
            // again.
            keeper ??= PhysicsFixture.Box("Keeper", new Vector3(0, 1, 10), new Vector3(4, 4, 1));
            keeper.KeepAcrossLoads();
        });
        SceneList.Add("PhysicsField", 9002, () => PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        fx.Host.Load("PhysicsYard");
        fx.Host.RunSeconds(0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Wall", hit.Object.Name);

        fx.Host.Load("PhysicsField");
        fx.Host.RunSeconds(0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, out hit));
        Assert.Same(keeper, hit.Object);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f, out hit));
        Assert.Equal("Floor", hit.Object.Name);
        // The wall stood at z = 5, right at this sphere's centre, so its absence from the result
        // shows that overlaps have dropped it as well.
        Assert.Equal(new[] { "Floor", "Keeper" }, Physics.OverlapSphere(new Vector3(0, 0, 5), 6f).Select(c => c.SceneObject.Name).OrderBy(n => n));
    }

    [Fact]
    public void Ray_and_mover_meet_a_scaled_turned_mesh_where_its_triangles_are()
    {
        using var fx = new PhysicsFixture();
        // A 4 x 4 ramp rising 1 over its length along local +Z, turned 90 degrees and doubled in size.
        var mesh = new Mesh("ramp")
        {
            Positions = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 1, 2), new Vector3(-2, 1, 2) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.MarkChanged();
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(10, 0, 0);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ramp.Transform.LocalScale = new Vector3(2, 2, 2);
        ramp.AddComponent<MeshCollider>().Mesh = mesh;
        fx.Host.Step(2);

        // Local +Z turned a quarter about +Y points along world +X: the ramp rises 2 over 8 m along +X.
        var local = new Vector3(0, 0, 1);
        var worldDir = Vector3.Transform(local, ramp.Transform.Rotation);
        // The uphill direction is read from the rotation itself, so the positions below do not
        // rely on which way a positive turn goes.
        float rise = worldDir.X > 0 ? 1f : -1f;
        // The ramp spans x = 6 to 14, and at x = 12 it is 6 m from the low end: 6 * 0.25 = 1.5.
        Assert.True(Physics.Raycast(new Vector3(10 + 2 * rise, 10, 1), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(ramp, hit.Object);
        Assert.Equal(1.5f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.9f);
        // At x = 15 the ray falls 1 m beyond the high end, so it would only hit if the collider
        // were larger than the scaled mesh.
        Assert.False(Physics.Raycast(new Vector3(10 + 5 * rise, 10, 0), -Vector3.UnitY, 20f, out _));

        // A mover on the low end walks up the ramp and stands on it.
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(10 - 3 * rise, 1f, 0);
        var mover = walker.AddComponent<CharacterMover>();
        // The mover is called directly, without stepping the host. 120 moves of 0.04 m make 4.8 m,
        // from x = 7 to x = 11.8.
        for (int i = 0; i < 120; i++)
        {
            mover.Move(new Vector3(0.04f * rise, -0.1f, 0));
        }
        var p = walker.Transform.Position;
        Assert.True(mover.IsGrounded);
        // It walked the whole 4.8 m up the slope (14 degrees, within the slope limit) and stands on it.
        Assert.Equal(10 + 1.8f * rise, p.X, 1);
        // On a slope the round foot touches the ramp a little off centre, so it rides 1.2 cm higher.
        float surface = (p.X - (10 - 4 * rise)) * rise * 0.25f;
        // At x = 11.8 the ramp is 5.8 * 0.25 = 1.45 high. The lower bound catches a mover that
        // sinks in, and the 3 cm above it leaves room for the round foot.
        Assert.InRange(p.Y, surface, surface + 0.03f);
    }
}
