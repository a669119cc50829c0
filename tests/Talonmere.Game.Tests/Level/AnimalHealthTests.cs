/*
 * Follows damage from a message sent at an animal's hide up to its death and what that leaves
 * behind: the kill count, the save, the carcass, the blast and, for a protected animal, the failed
 * level. Hits change the hit points at once, while death is decided in a later frame, so the tests
 * send their damage first and then step the host. Most cases use a lone template; the protected
 * animal's case builds a whole level.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class AnimalHealthTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row gives the starting hit points, the hits sent within one frame, whether the animal
    /// dies and what is left. Hits of 60 and 60 take 100 to -20 yet count as one death; 30 and -50
    /// give 100 - 30 + 50 = 120, so a negative hit heals without a cap. An animal that starts at 0
    /// or below dies with no hit.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 60f, 60f }, true, -20f)]
    [InlineData(100f, new[] { 100f }, true, 0f)]
    [InlineData(100f, new[] { 30f, 30f }, false, 40f)]
    [InlineData(100f, new[] { 30f, -50f }, false, 120f)]
    [InlineData(0f, new float[0], true, 0f)]
    [InlineData(-5f, new float[0], true, -5f)]
    public void Hits_BeforeTheFrameCheck_LeadToAtMostOneDeath(float hitpoints, float[] hits, bool dies, float hitpointsLeft)
    {
        var animal = Templates.Create(LevelFixture.Quarry(hitpoints), Vector3.Zero, Quaternion.Identity);
        var health = animal.GetComponent<DamageManager>()!;
        // Read before the first frame, because an animal that starts without hit points can die in
        // that very frame.
        int hunted = DataCentre.BirdHunted;
        _f.Frame();
        var hide = animal.FindChild("Hide")!;

        foreach (float hit in hits)
        {
            Messages.SendUpward(hide, "Damage", hit);
        }
        Assert.Equal(hitpointsLeft, health.hitpoints);
        _f.Host.Step(3);

        Assert.Equal(dies, animal.IsDestroyed);
        Assert.Equal(hunted + (dies ? 1 : 0), DataCentre.BirdHunted);
        Assert.Equal(dies ? 1 : 0, LevelFixture.Tagged(LevelFixture.CarcassTag).Count);
        if (!dies)
        {
            // The displayed health is a fraction of 100 and is not capped either: 120 points give
            // 1.2.
            Assert.Equal(hitpointsLeft / 100f, health.currenthealth, 4);
        }
    }

    [Fact]
    public void Death_IsSaved_AndTheCarcassLiesWhereTheAnimalStood()
    {
        var at = new Vector3(3f, 1f, -7f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        var animal = Templates.Create(LevelFixture.Quarry(), at, turn);
        _f.Frame();

        Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 150f);
        _f.Frame();

        var carcass = LevelFixture.Tagged(LevelFixture.CarcassTag).Single();
        Assert.Equal(at, carcass.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation; 0.9999 allows about
        // 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, carcass.Transform.Rotation) > 0.9999f);
        Assert.Contains("BirdHunted : 1 : System.Int32", _f.Folder.ReadSave());
    }

    [Fact]
    public void Death_PushesBodiesInsideTheBlast_AndLeavesTheOthers()
    {
        var animal = Templates.Create(LevelFixture.Quarry(), Vector3.Zero, Quaternion.Identity);
        var near = Crate(new Vector3(1.5f, 0.5f, 0f));
        var far = Crate(new Vector3(6f, 0.5f, 0f));
        _f.Host.Step(2);

        Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 100f);
        _f.Host.Step(5);

        Assert.True(near.Velocity.Length() > 0.01f, $"near crate velocity {near.Velocity}");
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, "pushed away from the animal and upward");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void ProtectedAnimalsDeath_SavesAndFailsTheLevel_WithoutCountingAKill()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        int hunted = DataCentre.BirdHunted;
        var cow = LevelFixture.Tagged("InnocentAnimal")[0];

        // The first 60 must leave the level running and the second must end it, so damage adds up
        // across frames.
        Messages.SendUpward(cow, "Damage", 60f);
        _f.Frame();
        Assert.False(_f.Level.isGAmeOver);
        Messages.SendUpward(cow, "Damage", 60f);
        _f.Frame();

        Assert.True(_f.Level.isGAmeOver);
        Assert.True(cow.IsDestroyed);
        Assert.Equal(hunted, DataCentre.BirdHunted);
        Assert.Single(LevelFixture.Tagged(LevelFixture.CarcassTag));
        _f.Frame();
        // Checked one frame after the failure, so a level that reported its end again on the next
        // frame would be caught.
        Assert.Equal(1, _f.LinesSaying("level fail"));
        Assert.Equal(4, _f.Level.currentAnimals);
        Assert.True(_f.Level.currentGameTime > 50f);
    }

    private static RigidBody Crate(Vector3 at)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = at;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var body = crate.AddComponent<RigidBody>();
        // Without gravity, upward speed can only come from the blast, and the far crate can be
        // expected to stay at exactly zero.
        body.UseGravity = false;
        return body;
    }
}
