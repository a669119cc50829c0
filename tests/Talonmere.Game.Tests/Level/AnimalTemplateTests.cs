/*
 * Checks the animals that AnimalTemplates builds, first as templates and then at work. The
 * template test looks for the parts a hunt depends on, with Ready holding the checks common to
 * quarry and protected animals. The other tests put real animals on generated terrain, Hills or a
 * flat plain with a lake bed, and step the host to see that they follow the ground, can be shot
 * through the hide and stop at the limits of their area.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class AnimalTemplateTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1, "Stag", "Boar", "Cow")]
    [InlineData(2, "Fox", "Wolf", "Sheep")]
    [InlineData(3, "Bear", "Wolf", "Horse")]
    public void EachEnvironment_HasItsQuarryAndItsProtectedAnimal_ReadyForTheHunt(int env, string first, string second, string spared)
    {
        var huntable = AnimalTemplates.Huntable(env);
        var safe = AnimalTemplates.Protected(env);

        Assert.Equal([first, second], huntable.Select(a => a.Name));
        Assert.Equal(spared, Assert.Single(safe).Name);
        foreach (var animal in huntable)
        {
            Assert.Equal("Animal", animal.Tag);
            Assert.NotNull(animal.GetComponent<DamageManager>()?.spawnobject);
            Assert.NotNull(animal.GetComponent<DamageManager>()?.explosion);
            var flesh = animal.GetComponentsInChildren<Collider>(true).Where(c => c.SceneObject.Tag == "flesh").ToList();
            Assert.NotEmpty(flesh);
            // A quarry moves by one of two scripts. AttackScript needs both speeds above zero,
            // since it uses one while turning and the other while walking, and a zero would leave
            // the animal standing.
            Assert.True(animal.GetComponent<RunningScript>() is not null || animal.GetComponent<AttackScript>() is { WalkSpeed: > 0f, TurnSpeed: > 0f });
            Ready(animal);
        }
        var cow = safe[0];
        Assert.Equal("InnocentAnimal", cow.Tag);
        Assert.NotNull(cow.GetComponent<InnocentDamageManager>()?.spawnobject);
        Assert.NotNull(cow.GetComponent<Collider>());
        // DamageManager adds to the kill count when its animal dies, so a protected animal must
        // not carry one.
        Assert.Null(cow.GetComponent<DamageManager>());
        Ready(cow);
    }

    private static void Ready(SceneObject animal)
    {
        var clips = animal.GetComponent<ClipPlayer>()!;
        foreach (var name in new[] { "walk", "run", "getHit", "death" })
        {
            Assert.True(clips.HasClip(name), $"{animal.Name} has {name}");
        }
        // No rigid body may move the animal; its height has to come from the terrain, which the
        // hunt test below checks.
        Assert.Empty(animal.GetComponentsInChildren<RigidBody>(true));
        Assert.NotNull(animal.GetComponent<GroundFollower>());
        var voice = animal.GetComponent<AnimalVoice>()!;
        // The property pattern also fails on a null clip, so this covers both a missing sound and
        // one too short to hear.
        Assert.True(voice.cry is { Length: > 0.1f } && voice.hit is { Length: > 0.1f });
        Assert.NotNull(animal.GetComponent<AudioSource>());
    }

    [Fact]
    public void AHunt_WithTheRealAnimals_KeepsThemOnTheGround_AndAShotThroughTheHideKills()
    {
        var terrain = Hills();
        _f.Build(env: 2, level: 3, animals: AnimalTemplates.Huntable(2), innocents: AnimalTemplates.Protected(2));
        foreach (var p in _f.Level.spawnPoints.Concat(_f.Level.innocentPoints))
        {
            // The points are moved before the first frame, so the animals appear at the new
            // places. Height 0 is seldom the height of the hills, which means the later height
            // check passes only if the animals are set onto the ground.
            p.Position = new Vector3(p.Position.X, 0f, p.Position.Z * 0.5f);
        }
        _f.Frame();
        Assert.Equal(8, _f.Level.currentAnimals);

        _f.Host.RunSeconds(4f);
        foreach (var animal in LevelFixture.Tagged("Animal").Concat(LevelFixture.Tagged("InnocentAnimal")))
        {
            var at = animal.Transform.Position;
            Assert.True(terrain.Contains(at), $"{animal.Name} stays over the terrain at {at}");
            Assert.Equal(terrain.SampleHeight(at), at.Y, 3);
        }

        var quarry = LevelFixture.Tagged("Animal")[0];
        var hide = quarry.FindChild("Hide")!;
        // A shot from in front reports the hide, tagged "flesh", as what it hit.
        var centre = hide.GetComponent<Collider>()!.WorldCenter;
        // The ray starts 15 units before the hide's centre and is 30 long, so it reaches equally
        // far beyond it.
        Assert.True(Physics.Raycast(centre + new Vector3(0f, 0f, -15f), Vector3.UnitZ, 30f, out var hit));
        Assert.Equal("flesh", hit.Object.Tag);
        // The collider sits on a child, so the damage message has to climb from the hide to the
        // quarry at the root.
        Assert.Same(quarry, hit.Object.Root);
        Messages.SendUpward(hit.Object, "Damage", 500f);
        _f.Host.Step(2);

        Assert.True(quarry.IsDestroyed);
        Assert.Equal(7, _f.Level.currentAnimals);
        Assert.Equal("7 / 8", _f.Screen.Hud.BeastsLabel!.Value);
        Assert.Contains(EngineState.Objects, o => o.Name.EndsWith("Carcass", StringComparison.Ordinal) && !o.IsDestroyed);
    }

    /// <summary>
    /// With the fence, the area ends at x = 20 and stops the stag first. Without it the area runs
    /// to x = 90, so only the water can stop it, near x = 30.
    /// </summary>
    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 20f)]
    public void Animals_StopAtTheShore_AndAtTheEdgeOfTheirArea(bool fenced, float stopsBy)
    {
        // Flat ground at 0 with a lake bed at -4 from x = 30 on; the water stands at -1.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-50f, 0f, -50f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 51;
        terrain.Size = 150f;
        terrain.Heights = new float[51 * 51];
        for (int z = 0; z < 51; z++)
        {
            for (int x = 0; x < 51; x++)
            {
                // Samples lie 150 / 50 = 3 units apart from x = -50. Column 26 at x = 28 is the
                // last one at height 0, and column 27 at x = 31 is the first on the lake bed.
                terrain.Heights[z * 51 + x] = -50f + x * 3f >= 30f ? -4f : 0f;
            }
        }
        _ = new SceneObject("Player") { Tag = "Player" };
        var area = new RoamArea(new Vector3(-40f, 0f, -40f), new Vector3(fenced ? 20f : 90f, 0f, 40f), -1f);
        var stag = Templates.Create(AnimalTemplates.Build(AnimalKind.Stag, 3, area), Vector3.Zero, Quaternion.Identity);
        _f.Frame();
        var runner = stag.GetComponent<RunningScript>()!;

        for (int i = 0; i < 600; i++)
        {
            // Target and countdown are renewed each frame. If timethink ran down, the runner would
            // choose a target of its own and might turn away from the limit under test.
            runner.targetPosition = new Vector3(80f, 0f, 0f);
            runner.timethink = 50;
            _f.Frame();
            Assert.True(terrain.SampleHeight(stag.Transform.Position) > -1f, $"dry at {stag.Transform.Position}");
        }

        // The 3.5 units of slack accept a stop short of the limit, but not a stag that never got
        // there: 16.5 to 20 when fenced, 26.5 to 30 at the shore.
        Assert.InRange(stag.Transform.Position.X, stopsBy - 3.5f, stopsBy);
        Assert.Equal(terrain.SampleHeight(stag.Transform.Position), stag.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Rolling ground of 33 by 33 samples, 160 / 32 = 5 units apart, covering x from -40 to 120 and
    /// z from -60 to 100. The two waves add up to heights between -5 and 5.
    /// </summary>
    private static Terrain Hills()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-40f, 0f, -60f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 33;
        terrain.Size = 160f;
        terrain.Heights = new float[33 * 33];
        for (int z = 0; z < 33; z++)
        {
            for (int x = 0; x < 33; x++)
            {
                terrain.Heights[z * 33 + x] = 3f * MathF.Sin(x * 0.4f) + 2f * MathF.Cos(z * 0.3f);
            }
        }
        return terrain;
    }
}
