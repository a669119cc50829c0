/*
 * Builds the game's environments and the showcase scene on a headless host and checks what a
 * player would meet there: trees, dry ground, trunks that stop shots and walkers, and a camera
 * that flies. The engine's state is static (Terrain.Active, EngineState, RenderSettings), so each
 * test makes a HeadlessHost before it builds or loads anything. Where a test calls
 * EngineState.FlushCreations, it does so after building and before it relies on the new objects.
 * Distances to trees are measured flat, from the world origin, which is the clearing's centre.
 */
using Talonmere.Content;
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Scenes;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Content;

public class EnvironmentTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Environment_has_a_forest_around_a_dry_clearing(int envId, bool night)
    {
        // No frame is stepped here, so the host is made only for its effect on the engine's static
        // state and the reference is dropped.
        _ = new HeadlessHost();
        var env = EnvironmentBuilder.Build(envId, night);
        EngineState.FlushCreations();

        Assert.True(env.TreeCount >= 2000, $"only {env.TreeCount} trees");
        var trees = env.Root.FindChild("Trees")!;
        Assert.Equal(env.TreeCount, trees.Children.Count);
        Assert.Same(env.Terrain, Terrain.Active);
        Assert.NotNull(env.Terrain.Mesh);
        Assert.True(env.Terrain.SceneObject.GetComponent<MeshRenderer>()!.IsStatic);

        foreach (var t in trees.Children)
        {
            var p = t.Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            // Trees may stand up to 6.5 units inside the nominal radius: with a radius of 40, one
            // at 33.6 passes and one at 33.4 fails.
            Assert.True(flat.Length() > env.ClearingRadius - 6.5f, $"tree in the clearing at {p}");
            Assert.True(env.IsDry(p.X, p.Z), $"tree in the water at {p}");
            var mr = t.GetComponent<MeshRenderer>()!;
            Assert.True(mr.IsStatic);
            Assert.True(mr.WindSway > 0f);
        }
        // Trees share a handful of meshes so they can be batched.
        var meshes = new HashSet<Mesh>();
        foreach (var t in trees.Children)
        {
            meshes.Add(t.GetComponent<MeshRenderer>()!.Mesh!);
        }
        // The set keeps one entry per distinct mesh, so this bounds the number of meshes however
        // many thousand trees use them.
        Assert.InRange(meshes.Count, 2, 2 * Vegetation.Variants);

        Assert.True(env.IsDry(env.PlayerStart.X, env.PlayerStart.Z));
        Assert.NotEmpty(env.SpawnPoints);
        Assert.All(env.SpawnPoints, sp => Assert.True(env.IsDry(sp.X, sp.Z)));
        Assert.Equal(env.TreeCount + env.RockCount, env.Obstacles.Count);
        Assert.Equal(LightType.Directional, env.Sun.Type);
        Assert.Equal(env.Palette.FogColor, RenderSettings.FogColor);
        // The counter-check to the dry tests above: IsDry must be able to answer false, or they
        // would prove nothing.
        Assert.False(env.IsDry(env.LakeCenter.X, env.LakeCenter.Z));
    }

    [Fact]
    public void A_shot_into_the_forest_strikes_wood_and_a_walker_cannot_pass_a_trunk()
    {
        var host = new HeadlessHost();
        var env = EnvironmentBuilder.Build(1);
        EngineState.FlushCreations();
        host.Step(1);

        // The nearest tree to the clearing's centre, shot at from the middle at chest height.
        SceneObject? nearest = null;
        foreach (var t in env.Root.FindChild("Trees")!.Children)
        {
            if (nearest is null || Flat(t.Transform.Position) < Flat(nearest.Transform.Position))
            {
                nearest = t;
            }
        }
        var target = nearest!.Transform.Position + new Vector3(0, 1.3f, 0);
        var toward = new Vector3(target.X, 0, target.Z);
        // Both ends are raised 1.3 above their own ground, so the ray follows the slope between
        // them. A tree at flat position (20, 0) is shot at from (10, 0).
        var from = env.OnGround(toward.X * 0.5f, toward.Z * 0.5f) + new Vector3(0, 1.3f, 0);
        Assert.True(Physics.Raycast(from, Vector3.Normalize(target - from), 200f, Layers.DefaultRaycastMask, out var hit));
        Assert.Same(nearest, hit.Object);
        Assert.Equal("wood", hit.Object.Tag);

        // A walker heading straight for the trunk stops against it.
        var trunk = nearest.Transform.Position;
        // Steps back 4 units from the trunk towards the origin. For a trunk at (30, 40) the flat
        // distance is 50, so the start is (27.6, 36.8).
        var start = env.OnGround(trunk.X - trunk.X / Flat(trunk) * 4f, trunk.Z - trunk.Z / Flat(trunk) * 4f);
        var walker = new SceneObject("Walker");
        walker.Transform.Position = start + new Vector3(0, 0.05f, 0);
        var mover = walker.AddComponent<CharacterMover>();
        EngineState.FlushCreations();
        host.Step(1);
        // Eighty steps of 0.1 make 8 units, twice the gap to the trunk, so a walker that nothing
        // stopped would go right through.
        var step = Vector3.Normalize(new Vector3(trunk.X - start.X, 0, trunk.Z - start.Z)) * 0.1f;
        float closest = float.MaxValue;
        for (int i = 0; i < 80; i++)
        {
            mover.Move(step);
            host.Step(1);
            // The minimum over the whole walk is kept because the end position alone would miss a
            // walker that had passed through and come out behind.
            closest = MathF.Min(closest, Flat(walker.Transform.Position - trunk));
        }
        // It may slide round the trunk but never into it.
        Assert.True(closest > mover.Radius, $"the walker came within {closest:0.00} m of the trunk's axis");
        // A walker that never moved would also pass the distance check above, so real progress is
        // required.
        Assert.True(Flat(walker.Transform.Position - start) > 2f, "the walker did not get going");

        // Trees far out on the rim carry no collider.
        foreach (var t in env.Root.FindChild("Trees")!.Children)
        {
            bool reachable = Flat(t.Transform.Position) < env.Shape.PlayRadius + EnvironmentBuilder.ColliderMargin;
            // Comparing the two booleans tests both directions: a near tree without a collider
            // fails, and so does a far tree with one.
            Assert.Equal(reachable, t.GetComponent<CapsuleCollider>() is not null);
        }
    }

    private static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void Environment_is_the_same_for_a_seed_and_differs_for_another()
    {
        // The tuple compares member by member, so one Assert.Equal covers count, terrain and first
        // tree together.
        static (int Trees, ulong Terrain, Vector3 First) Make(int seed)
        {
            _ = new HeadlessHost();
            var env = EnvironmentBuilder.Build(1, seed: seed);
            return (env.TreeCount, MeshBuilder.Fingerprint(env.Terrain.Mesh!), env.Root.FindChild("Trees")!.Children[0].Transform.Position);
        }
        var a = Make(5);
        var b = Make(5);
        var c = Make(6);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Terrain, c.Terrain);
        Assert.NotEqual(a.First, c.First);
    }
}

public class ShowcaseTests
{
    [Fact]
    public void Showcase_scene_loads_with_camera_sun_forest_and_animals_and_the_camera_flies()
    {
        var host = new HeadlessHost();
        SceneTable.Register();
        Assert.Equal("ForestEnv01", SceneList.ByIndex(1)!.Name);
        Scenes.LoadNow(Boot.ShowcaseScene);
        host.Step(2);

        var cam = SceneObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        Assert.True(cam.IsActiveAndEnabled);
        var terrain = Terrain.Active!;
        Assert.True(cam.Transform.Position.Y > terrain.SampleHeight(cam.Transform.Position) + 2f,
            $"camera {cam.SceneObject.Name} at {cam.Transform.Position}, ground {terrain.SampleHeight(cam.Transform.Position)} of {terrain.SceneObject.Name} under {terrain.SceneObject.Parent?.Name}");
        Assert.Contains(EngineState.Objects, o => o.GetComponent<Talonmere.Content.Kit.AnimalBody>() is not null);

        // Holding forward moves the camera along its view; the mouse alone does not turn it.
        var before = cam.Transform.Position;
        var yaw = cam.Transform.EulerAngles.Y;
        host.Script = _ =>
        {
            Input.SetAxis("Vertical", 1f);
            Input.SetAxis("Mouse X", 1f);
        };
        host.Step(30);
        Assert.True(Vector3.Distance(before, cam.Transform.Position) > 2f);
        Assert.Equal(yaw, cam.Transform.EulerAngles.Y, 1);

        // With the right button held the mouse turns it, one frame after the button went down.
        host.Script = _ =>
        {
            Input.SetAxis("Vertical", 0f);
            Input.SetAxis("Mouse X", 1f);
            Input.SetPointerButton(PointerButton.Right, true);
        };
        // The first of the eleven frames only takes in the button, which leaves ten that turn.
        host.Step(11);
        // Three degrees a second per unit of the axis: ten frames of a sixtieth of a second turn half a degree.
        Assert.Equal(MathX.Wrap360(yaw + 0.5f), cam.Transform.EulerAngles.Y, 2);

        // A wild jump of the pointer turns it by at most the per-frame limit of 20 degrees.
        host.Script = _ => Input.SetAxis("Mouse X", 50000f);
        // This script does not touch the right button, which is still down from the script before.
        // Without the limit the turn would be 3 * 50000 / 60 = 2500 degrees.
        host.Step(1);
        Assert.Equal(MathX.Wrap360(yaw + 20.5f), cam.Transform.EulerAngles.Y, 2);
    }
}
