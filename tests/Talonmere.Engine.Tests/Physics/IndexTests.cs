using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Engine.Tests;

/// <summary>A forest big enough that queries go through the collider grid and still colliders are looked at in turn.</summary>
public class IndexTests
{
    private const float TrunkRadius = 0.3f;

    /// <summary>Trunks (capsules 6 m tall standing on y = 0) under a scenery group, as the content lays them out.</summary>
    private static List<SceneObject> Forest(int count, float half, int seed)
    {
        var group = new SceneObject("Trees", new SceneObject("Environment"));
        Random.InitState(seed);
        var trees = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var tree = new SceneObject("Tree" + i, group);
            tree.Transform.LocalPosition = new Vector3(Random.Range(-half, half), 0f, Random.Range(-half, half));
            tree.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));
            var cap = tree.AddComponent<CapsuleCollider>();
            cap.Radius = TrunkRadius;
            cap.Height = 6f;
            cap.Center = new Vector3(0f, 3f, 0f);
            trees.Add(tree);
        }
        return trees;
    }

    /// <summary>Distance along a level ray to a trunk at (cx, cz), or infinity.</summary>
    private static float TrunkDistance(Vector3 o, Vector3 d, float cx, float cz)
    {
        float ox = o.X - cx;
        float oz = o.Z - cz;
        float a = d.X * d.X + d.Z * d.Z;
        float b = ox * d.X + oz * d.Z;
        float c = ox * ox + oz * oz - TrunkRadius * TrunkRadius;
        float disc = b * b - a * c;
        if (a < 1e-12f || disc < 0f)
        {
            return float.PositiveInfinity;
        }
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : float.PositiveInfinity;
    }

    [Fact]
    public void Rays_through_the_grid_meet_the_nearest_trunk_from_anywhere_in_any_direction()
    {
        using var fx = new PhysicsFixture();
        var trees = Forest(400, 100f, 11);
        fx.Host.Step(2);
        Random.InitState(5);
        int hits = 0;
        for (int k = 0; k < 300; k++)
        {
            // Origins inside and well outside the forest, lengths from a metre to across it.
            var origin = new Vector3(Random.Range(-160f, 160f), 3f, Random.Range(-160f, 160f));
            float yaw = Random.Range(0f, MathF.Tau);
            var dir = k % 10 == 0
                ? new Vector3(k % 20 == 0 ? 1f : -1f, 0f, 0f)
                : new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            float length = k % 3 == 0 ? Random.Range(1f, 20f) : 400f;
            float expected = float.PositiveInfinity;
            SceneObject? nearest = null;
            foreach (var t in trees)
            {
                var p = t.Transform.Position;
                float d = TrunkDistance(origin, dir, p.X, p.Z);
                if (d < expected)
                {
                    expected = d;
                    nearest = t;
                }
            }
            bool hit = Physics.Raycast(origin, dir, length, out var info);
            if (expected > length)
            {
                Assert.False(hit, $"ray {k} hit {(hit ? info.Object.Name : "")} at {info.Distance}, nothing within {length}");
                continue;
            }
            hits++;
            Assert.True(hit, $"ray {k} missed {nearest!.Name} at {expected}");
            Assert.Same(nearest, info.Object);
            // Single precision over a couple of hundred metres, and a ray grazing a trunk, allow a few centimetres.
            Assert.InRange(info.Distance, expected - 0.05f, expected + 0.05f);
        }
        Assert.InRange(hits, 60, 300);
    }

    [Fact]
    public void A_still_collider_that_moves_is_found_at_its_new_place_and_one_switched_off_or_destroyed_is_not()
    {
        using var fx = new PhysicsFixture();
        var trees = Forest(400, 60f, 3);
        var rock = new SceneObject("Rock", trees[0].Parent);
        rock.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        fx.Host.Step(3);
        var down = -Vector3.UnitY;
        bool Strikes(Vector3 at, out RaycastHit hit) => Physics.Raycast(at + new Vector3(0f, 20f, 0f), down, 30f, out hit);
        var tree = trees[7];
        var was = tree.Transform.Position;
        Assert.True(Strikes(was, out var h));
        Assert.Same(tree, h.Object);

        // Far out of the forest, then back among the trees (the rock's place is taken by the tree).
        var faraway = new Vector3(150f, 0f, -150f);
        tree.Transform.Position = faraway;
        rock.Transform.Position = new Vector3(-150f, 0.5f, 150f);
        fx.Host.RunSeconds(0.5f);
        Assert.False(Strikes(was, out _));
        Assert.True(Strikes(faraway, out h));
        Assert.Same(tree, h.Object);
        Assert.Contains(tree.GetComponent<CapsuleCollider>()!, Physics.OverlapSphere(faraway + new Vector3(0f, 1f, 0f), 0.5f));
        Assert.Empty(Physics.OverlapSphere(was + new Vector3(0f, 1f, 0f), 0.2f));
        // Once it has stood still a while it is filed again where it stands.
        fx.Host.RunSeconds(1f);
        Assert.True(Strikes(faraway, out h));
        Assert.Same(tree, h.Object);
        Assert.False(Strikes(was, out _));

        // The simulation follows too: a crate dropped where the rock went lands on it.
        var crate = PhysicsFixture.Box("Crate", new Vector3(-150f, 3f, 150f), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsFixture.Body(crate);
        fx.Host.RunSeconds(1.5f);
        Assert.Equal(1.25f, crate.Transform.Position.Y, 1);

        // Switched off: gone for rays and overlaps at once, and back at once when switched on.
        var other = trees[8];
        var at = other.Transform.Position;
        other.SetActive(false);
        Assert.False(Strikes(at, out _));
        Assert.Empty(Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), 0.2f));
        other.SetActive(true);
        Assert.True(Strikes(at, out h));
        Assert.Same(other, h.Object);

        // Destroyed: gone once the frame is over, and the rest of the forest is still there.
        SceneObject.Destroy(other);
        fx.Host.Step();
        Assert.False(Strikes(at, out _));
        Assert.Empty(Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), 0.2f));
        var third = trees[9];
        Assert.True(Strikes(third.Transform.Position, out h));
        Assert.Same(third, h.Object);
    }
}
