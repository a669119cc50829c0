/*
 * A PhysicsFixture gives a test its own data folder and headless host, and its static helpers
 * build boxes, bodies and terrains in the engine's shared state. The fixture must therefore exist
 * before the helpers are called, and disposing it resets that state. ContactLog is added to an
 * object to record whom it touched.
 */
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Engine.Tests;

/// <summary>A fresh headless engine with a temporary data folder, plus builders for small physics scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    private readonly string _dir;

    public PhysicsFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The engine is reset before its data folder is deleted. An IOException from the delete is
        // ignored, so a file still in use leaves a folder behind instead of failing the test.
        EngineState.Reset();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static RigidBody Body(SceneObject o, float mass = 1f, bool gravity = true)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A terrain of <paramref name="size"/> metres whose height is <paramref name="height"/>(x, z) at the samples.</summary>
    public static Terrain Ground(float size, int resolution, Func<float, float, float> height, Vector3 origin = default)
    {
        var o = new SceneObject("Ground") { Layer = Layers.Terrain };
        o.Transform.Position = origin;
        var t = o.AddComponent<Terrain>();
        t.Size = size;
        t.Resolution = resolution;
        t.Heights = new float[resolution * resolution];
        // The samples include both edges, so there is one cell fewer than samples: 64 m with 33
        // samples gives cells of 2 m.
        float cell = size / (resolution - 1);
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                // Heights are stored row by row along X, one row per Z, and the function receives
                // local metres, without the origin.
                t.Heights[z * resolution + x] = height(x * cell, z * cell);
            }
        }
        o.AddComponent<TerrainCollider>();
        return t;
    }
}

/// <summary>Counts the contacts its object receives, by the other object's name.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Names are kept in order of arrival with repeats, so tests can check both order and count.
    /// </summary>
    public readonly List<string> Others = new();

    protected internal override void OnContact(SceneObject other) => Others.Add(other.Name);
}
