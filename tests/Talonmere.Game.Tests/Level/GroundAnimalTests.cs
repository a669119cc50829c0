/*
 * Pins down how three movement scripts behave frame by frame: RunningScript, AttackScript and
 * RandomPositionScript. The animals are bare objects with a script and an empty clip player, or
 * for the drifter the script alone, so only movement is tested. Time advances in fixed steps of
 * 1/30 s, which lets the tests turn distances into speeds and place checks just before and just
 * after a timed change. Many tests write isDead or timethink directly to force a state or a new
 * choice.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class GroundAnimalTests : IDisposable
{
    /// <summary>
    /// Away from the origin on both axes, so target offsets measured from the origin instead of the
    /// player would miss the expected extremes.
    /// </summary>
    private static readonly Vector3 PlayerAt = new(100f, 0f, -60f);

    private readonly LevelFixture _f = new(frameSeconds: 1f / 30f);

    /// <summary>
    /// xUnit creates a new instance for each test, so the player is in place before any animal
    /// looks for a target around it.
    /// </summary>
    public GroundAnimalTests()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = PlayerAt;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Must equal the frameSeconds given to the fixture, because the expected distances and
    /// StepSpeed are worked out from it.
    /// </summary>
    private static float Dt => 1f / 30f;

    private static T Animal<T>(Vector3 at) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        o.AddComponent<ClipPlayer>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Leaves height out, so that only movement over the ground is measured.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Runner_ChoosesATargetAroundThePlayerOnItsFirstFrame_AndWalksStraightAtIt()
    {
        var deer = Animal<RunningScript>(new Vector3(0f, 2.5f, 0f));
        _f.Frame();

        var target = deer.targetPosition;
        Assert.InRange(target.X - PlayerAt.X, -400f, 399f);
        Assert.InRange(target.Z - PlayerAt.Z, -400f, 399f);
        Assert.InRange(deer.timethink, 100, 149);
        Assert.Equal(0, deer.isDead);
        Assert.Equal(4f, deer.Speed);

        var before = deer.Transform.Position;
        int think = deer.timethink;
        _f.Host.Step(10);
        var after = deer.Transform.Position;

        // The countdown falls by one per frame, not by elapsed seconds.
        Assert.Equal(think - 10, deer.timethink);
        Assert.Equal(2.5f, after.Y, 4);
        // Ten frames of 1/30 s at speed 4 make about 1.333 units.
        Assert.Equal(10 * Dt * 4f, Horizontal(before, after), 3);
        // Moving along the line to the target and turning towards it.
        var heading = Vector3.Normalize(after - before);
        // The target is taken at the deer's own height, since the runner keeps its 2.5 and moves
        // only on the level.
        var wanted = Vector3.Normalize(new Vector3(target.X, 2.5f, target.Z) - before);
        Assert.True(Vector3.Dot(heading, wanted) > 0.999f);
        // Turning is gradual, so the facing is checked only after another second of walking; the
        // direction to the target stays the same on a straight path.
        _f.Host.Step(30);
        Assert.True(Vector3.Dot(deer.Transform.Forward, wanted) > 0.99f);
    }

    [Fact]
    public void TargetOffsets_RunFromMinus400To399()
    {
        // The seed makes the draws repeatable. Each axis has 800 possible whole offsets, and 6000
        // draws could by chance miss an end value if the sequence changed from run to run.
        Random.InitState(20261222);
        var deer = Animal<RunningScript>(Vector3.Zero);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 6000; i++)
        {
            // A countdown of zero makes the runner choose again in the next frame, giving one
            // sample per frame.
            deer.timethink = 0;
            _f.Frame();
            var offset = deer.targetPosition - PlayerAt;
            minX = MathF.Min(minX, offset.X);
            maxX = MathF.Max(maxX, offset.X);
            minZ = MathF.Min(minZ, offset.Z);
            maxZ = MathF.Max(maxZ, offset.Z);
        }

        Assert.Equal((-400f, 399f, -400f, 399f), (minX, maxX, minZ, maxZ));
    }

    [Fact]
    public void Runner_KeepsRunningSpeed_AfterGoingBackToWalking()
    {
        var deer = Animal<RunningScript>(Vector3.Zero);
        _f.Frame();
        deer.isDead = 1;
        _f.Frame();
        Assert.Equal(9f, deer.Speed);

        // State 1 raised the speed from 4 to 9, and going back to 0 does not lower it: five frames
        // cover 5 / 30 * 9 = 1.5 units.
        deer.isDead = 0;
        var before = deer.Transform.Position;
        _f.Host.Step(5);

        Assert.Equal(9f, deer.Speed);
        Assert.Equal(5 * Dt * 9f, Horizontal(before, deer.Transform.Position), 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Runner_StandsStill_WhenIdleOrDying(int state)
    {
        var deer = Animal<RunningScript>(new Vector3(5f, 0f, 5f));
        _f.Frame();
        deer.isDead = state;
        var before = deer.Transform.Position;
        // Twenty frames are about 0.67 s, well before a dying runner is removed, so its position
        // can still be read.
        _f.Host.Step(20);

        Assert.Equal(before, deer.Transform.Position);
    }

    [Fact]
    public void DyingRunner_Goes2_5SecondsAfterItStartedDying()
    {
        var deer = Animal<RunningScript>(Vector3.Zero);
        _f.Frame();
        deer.isDead = 2;
        // The checks at 2.4 s and 2.6 s enclose the removal at 2.5 s.
        _f.Host.RunSeconds(2.4f);
        Assert.False(deer.SceneObject.IsDestroyed);

        _f.Host.RunSeconds(0.2f);
        Assert.True(deer.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Stalker_TurnsSlowlyForThreeSeconds_ThenWalks()
    {
        var boar = Animal<AttackScript>(Vector3.Zero);
        // The speeds are set before the first frame, in which the stalker makes its first choice
        // and starts turning. They differ, so the measured speed tells which phase it is in.
        boar.WalkSpeed = 6f;
        boar.TurnSpeed = 1f;
        boar.AnimWalkSpeed = 0.3f;
        boar.AnimTurnSpeed = 0.8f;
        _f.Frame();
        Assert.InRange(boar.timethink, 200, 299);

        Assert.Equal(1f, StepSpeed(boar), 3);
        Assert.Equal(0.8f, boar.AnimSpeed);
        _f.Host.RunSeconds(2.8f);
        Assert.Equal(1f, StepSpeed(boar), 3);
        // Together with the single frames this comes to about 3.2 s, just past the end of the
        // turn.
        _f.Host.RunSeconds(0.3f);

        Assert.Equal(6f, StepSpeed(boar), 3);
        Assert.Equal(0.3f, boar.AnimSpeed);
        Assert.Equal(0f, boar.Transform.Position.Y);
    }

    [Fact]
    public void Stalker_NewChoiceBeforeTheTurnEnds_IsCutShortByTheEarlierCall()
    {
        var boar = Animal<AttackScript>(Vector3.Zero);
        boar.WalkSpeed = 6f;
        boar.TurnSpeed = 1f;
        _f.Frame();
        _f.Host.RunSeconds(2f);
        // Forces a second choice at about 2 s. Its own turn would last until about 5 s, but the
        // call left over from the first choice is still pending.
        boar.timethink = 0;
        _f.Frame();
        Assert.Equal(1f, boar.AnimalSpeed);

        // The first choice's call comes due at 3 s and restores walking speed, a second early.
        _f.Host.RunSeconds(1.1f);
        Assert.Equal(6f, StepSpeed(boar), 3);
        // Now past 5 s, so the second choice's own call has come due too and must leave the
        // walking speed as it is.
        _f.Host.RunSeconds(2f);
        Assert.Equal(6f, boar.AnimalSpeed);
    }

    [Fact]
    public void Stalker_IsFrozen_WhileItsStateIsNotZero()
    {
        var boar = Animal<AttackScript>(Vector3.Zero);
        boar.WalkSpeed = 6f;
        // Equal speeds for both phases mean that the stalker would move whether turning or
        // walking, so standing still can only come from its state.
        boar.TurnSpeed = 6f;
        _f.Frame();
        boar.isDead = 1;
        var before = boar.Transform.Position;
        int think = boar.timethink;
        _f.Host.Step(10);

        Assert.Equal(before, boar.Transform.Position);
        Assert.Equal(think, boar.timethink);
    }

    /// <summary>
    /// Advances one frame itself, so each call also uses up 1/30 s of the timeline under test.
    /// </summary>
    private float StepSpeed(AttackScript animal)
    {
        var before = animal.Transform.Position;
        _f.Frame();
        return Horizontal(before, animal.Transform.Position) / Dt;
    }

    private static RandomPositionScript Drifter()
    {
        var o = new SceneObject("Drifter");
        var drift = o.AddComponent<RandomPositionScript>();
        drift.xPos1 = 0f;
        drift.xPos2 = 10f;
        drift.yPos1 = 1f;
        drift.yPos2 = 3f;
        drift.zPos1 = -5f;
        drift.zPos2 = 5f;
        return drift;
    }

    /// <summary>
    /// Repeats the limits set in Drifter; the two have to change together.
    /// </summary>
    private static bool InBox(Vector3 p) => p.X is >= 0f and <= 10f && p.Y is >= 1f and <= 3f && p.Z is >= -5f and <= 5f;

    [Fact]
    public void Drifter_StartsInItsBox_AndDriftsForwardAt5To9UnitsASecond()
    {
        var drift = Drifter();
        // An arbitrary start value that the script must overwrite in its first frame.
        drift.angleForRot = 7f;
        _f.Frame();
        Assert.True(InBox(drift.Transform.Position));
        Assert.Equal(0.01f, drift.angleForRot, 5);

        for (int i = 0; i < 20; i++)
        {
            // Starting each frame from the middle keeps the drifter inside: at 9 units a second it
            // moves at most 0.3. Leaving the box would put it somewhere else and spoil the
            // measured distance.
            drift.Transform.Position = new Vector3(5f, 2f, 0f);
            _f.Frame();
            float moved = Vector3.Distance(new Vector3(5f, 2f, 0f), drift.Transform.Position);
            Assert.InRange(moved / Dt, 4.999f, 9.001f);
            var e = drift.Transform.EulerAngles;
            // Wrap180 turns an angle such as 359.5 into -0.5, so a slight tilt either way passes.
            Assert.True(MathF.Abs(MathX.Wrap180(e.X)) < 1.01f && MathF.Abs(MathX.Wrap180(e.Z)) < 1.01f, $"level heading, got {e}");
        }
    }

    [Theory]
    [InlineData(10.5f, 2f, 0f, true)]
    [InlineData(-0.5f, 2f, 0f, true)]
    [InlineData(5f, 2f, 5.5f, true)]
    [InlineData(5f, 40f, 0f, false)]
    [InlineData(5f, -40f, 0f, false)]
    public void Drifter_LeavingTheBoxOnXOrZ_IsPutBack_ButHeightIsNotTested(float x, float y, float z, bool putBack)
    {
        var drift = Drifter();
        _f.Frame();
        drift.Transform.Position = new Vector3(x, y, z);
        _f.Frame();

        Assert.Equal(putBack, InBox(drift.Transform.Position));
        if (!putBack)
        {
            Assert.Equal(y, drift.Transform.Position.Y, 2);
        }
    }

    [Theory]
    [InlineData("Animal", true)]
    [InlineData("InnocentAnimal", false)]
    [InlineData("Untagged", false)]
    public void Drifter_TouchingAnAnimal_IsPutBack(string tag, bool moved)
    {
        var drift = Drifter();
        _f.Frame();
        var other = new SceneObject("Other") { Tag = tag };
        var at = drift.Transform.Position;

        // The contact is delivered without running a frame, so there is no drift and a changed
        // position can only come from being put back.
        EngineState.DeliverContact(drift.SceneObject, other);

        Assert.Equal(moved, at != drift.Transform.Position);
        Assert.True(InBox(drift.Transform.Position));
    }
}
