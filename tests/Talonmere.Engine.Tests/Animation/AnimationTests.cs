/*
 * Checks clip playback, fades, animation events and the animator's state graph by stepping a
 * headless host and reading back weights, angles and state names. Every test builds a small tree
 * of scene objects, flushes the pending creations, then alternates calls on the ClipPlayer or
 * Animator with host steps of 0.05 s, so expected values come from counting steps. Pose makes
 * clips that hold one fixed pose, which lets the arm's angle show the blend weight directly. The
 * constructor points the data folder at a fresh directory for each test, and Dispose deletes it.
 */
using System.Numerics;

namespace Talonmere.Engine.Tests.Animation;

/// <summary>Counts the animation events it receives.</summary>
public sealed class EventCounter : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so tests can check sequence as well as count.
    /// </summary>
    public readonly List<string> Received = new();

    /// <summary>
    /// The clips name their events "Step", "Shoot" and "Ready", the same as these methods. Renaming
    /// a method without its event would leave the list short.
    /// </summary>
    private void Step() => Received.Add("Step");

    private void Shoot() => Received.Add("Shoot");

    private void Ready() => Received.Add("Ready");
}

public sealed class AnimationTests : IDisposable
{
    private readonly string _dir;
    private readonly HeadlessHost _host;

    public AnimationTests()
    {
        // The random name keeps each test's data folder apart from the others'.
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        // 20 frames a second keeps the fade arithmetic exact.
        _host = new HeadlessHost(0.05f);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A quarter turn about Z. Blended with an identity pose, the arm's angle is the weight times
    /// 90 degrees: weight 0.7 gives 63.
    /// </summary>
    private static readonly Quaternion Raised = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>An animal with a body and an arm below it, and a clip player holding the given clips.</summary>
    private static (ClipPlayer Player, Transform Arm) MakeRig(params AnimationClip[] clips)
    {
        var root = new SceneObject("Fox");
        var body = new SceneObject("Body", root);
        // The names and nesting must match the track path "Body/Arm" used by Pose, which starts
        // below the object holding the player.
        var arm = new SceneObject("Arm", body);
        var player = root.AddComponent<ClipPlayer>();
        player.Clips.AddRange(clips);
        EngineState.FlushCreations();
        return (player, arm.Transform);
    }

    /// <summary>
    /// Both curves ignore the time they are given, so a looping clip does not move the arm and a
    /// change in its pose comes from the fade weights.
    /// </summary>
    private static AnimationClip Pose(string name, float length, bool loop, Quaternion rotation, Vector3 position)
        => new(name, length, loop, new BoneTrack("Body/Arm", _ => rotation, _ => position));

    /// <summary>
    /// In degrees from the unrotated pose, with no sign for direction.
    /// </summary>
    private static float ArmAngle(Transform arm) => MathX.Angle(Quaternion.Identity, arm.LocalRotation);

    [Fact]
    public void CrossFadeBlendsPosesLinearlyAndOnlyTheIncomingClipCountsAsPlaying()
    {
        var (player, arm) = MakeRig(
            Pose("idle", 1f, true, Quaternion.Identity, Vector3.Zero),
            Pose("wave", 1f, true, Raised, new Vector3(0f, 1f, 0f)));
        player.Play("idle");
        _host.Step();
        Assert.True(player.IsPlaying("idle"));
        Assert.Equal(0f, ArmAngle(arm), 2);

        player.CrossFade("wave", 0.5f);
        // The incoming clip counts as playing at once, before a step has given it weight.
        Assert.True(player.IsPlaying("wave"));
        Assert.False(player.IsPlaying("idle"));
        // Five steps are 0.25 s, half of the 0.5 s fade, so both weights are 0.5 and the arm is at
        // 45 degrees and half a unit up.
        _host.Step(5);
        Assert.Equal(0.5f, player.GetWeight("wave"), 3);
        Assert.Equal(0.5f, player.GetWeight("idle"), 3);
        Assert.Equal(45f, ArmAngle(arm), 1);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 3);
        Assert.True(player.IsPlaying());

        // Asked again mid-fade (as behaviours do every frame): the fade carries on, nothing restarts.
        player.CrossFade("wave", 0.5f);
        // Seven steps in all are 0.35 s of 0.5 s, which is 0.7.
        _host.Step(2);
        Assert.Equal(0.7f, player.GetWeight("wave"), 3);
        Assert.Equal(63f, ArmAngle(arm), 1);
        _host.Step(3);
        Assert.Equal(1f, player.GetWeight("wave"), 3);
        Assert.Equal(0f, player.GetWeight("idle"), 3);
        Assert.Equal(90f, ArmAngle(arm), 1);
        Assert.True(player.IsPlaying("wave"));
        Assert.False(player.IsPlaying("idle"));

        // Fading back part-way picks up from the current blend rather than jumping.
        player.CrossFade("idle", 1f);
        // Four steps are 0.2 s of a 1 s fade: idle reaches 0.2 and wave falls to 0.8.
        _host.Step(4);
        Assert.Equal(0.2f, player.GetWeight("idle"), 3);
        player.CrossFade("wave", 1f);
        Assert.Equal(0.8f, player.GetWeight("wave"), 3);
        // The weight moves at a rate of one over the fade time: 0.8 + 0.05 / 1 = 0.85. Spreading
        // the remaining 0.2 over the whole second would give only 0.81.
        _host.Step();
        Assert.Equal(0.85f, player.GetWeight("wave"), 3);
        Assert.Equal(0.85f * 90f, ArmAngle(arm), 1);
    }

    /// <summary>
    /// The frame count is 0.5 s / (clip speed * player speed) / 0.05 s, so the two speeds multiply:
    /// 1 * 0.5 gives 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(2f, 1f, 5)]
    [InlineData(1f, 0.5f, 20)]
    public void NonLoopingClipEndsAfterItsLengthOverItsSpeed(float clipSpeed, float globalSpeed, int frames)
    {
        var fire = Pose("fire", 0.5f, false, Raised, Vector3.Zero);
        var (player, arm) = MakeRig(fire);
        player.SetSpeed("fire", clipSpeed);
        player.Speed = globalSpeed;
        player.Play("fire");
        // One step short of the end the clip must still play, and the next step must finish it,
        // which pins the length to the exact frame.
        _host.Step(frames - 1);
        Assert.True(player.IsPlaying("fire"));
        _host.Step();
        Assert.False(player.IsPlaying("fire"));
        Assert.False(player.IsPlaying());
        // The last pose is kept.
        Assert.Equal(90f, ArmAngle(arm), 1);
        // Playing it again starts it over.
        player.CrossFade("fire", 0.1f);
        Assert.True(player.IsPlaying("fire"));
    }

    [Fact]
    public void ClampedClipHoldsItsEndAndCountsAsPlaying()
    {
        var death = Pose("death", 0.5f, false, Raised, Vector3.Zero);
        death.ClampForever = true;
        var (player, _) = MakeRig(death);
        player.Play("death");
        // 1.5 s is three times the clip's length, yet its time stays at 0.5 and it still counts as
        // playing, unlike the unclamped clip above.
        _host.Step(30);
        Assert.True(player.IsPlaying("death"));
        Assert.Equal(0.5f, player.GetTime("death"), 3);
    }

    [Fact]
    public void EventsFireOncePerPassAndMissingClipsLogOneLine()
    {
        // Events sit on the first and last instants as well as between them, since those edges are
        // the easiest to miss or fire twice.
        var shot = Pose("shot", 0.5f, false, Quaternion.Identity, Vector3.Zero);
        shot.Events.Add((0f, "Ready"));
        shot.Events.Add((0.3f, "Shoot"));
        shot.Events.Add((0.5f, "Ready"));
        var walk = Pose("walk", 0.5f, true, Quaternion.Identity, Vector3.Zero);
        walk.Events.Add((0.1f, "Step"));
        var (player, _) = MakeRig(shot, walk);
        var counter = player.SceneObject.AddComponent<EventCounter>();
        // MakeRig has already flushed, so a component added after it needs a flush of its own.
        EngineState.FlushCreations();

        player.Play("shot");
        // 1 s is twice the clip's length, so an event that fired again after the end would show
        // up.
        _host.Step(20);
        Assert.Equal(new[] { "Ready", "Shoot", "Ready" }, counter.Received);

        counter.Received.Clear();
        player.Play("walk");
        // 1.2 s of a 0.5 s loop: passes 0.1, 0.6 and 1.1.
        _host.Step(24);
        Assert.Equal(new[] { "Step", "Step", "Step" }, counter.Received);

        var errors = new List<string>();
        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        // Unhooked in the finally block, so that later log lines do not reach this list even when
        // a call throws.
        Log.LineWritten += Collect;
        try
        {
            player.Play("gallop");
            player.CrossFade("gallop");
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        // Two requests for the same missing clip give one error line between them, and the walk
        // plays on undisturbed.
        Assert.Single(errors);
        Assert.Contains("gallop", errors[0]);
        Assert.True(player.IsPlaying("walk"));
        Assert.Equal(0f, player.GetLength("gallop"));
        Assert.Equal(0.5f, player.GetLength("walk"));
    }

    /// <summary>
    /// Attack can be entered from any state by its trigger and has no condition for leaving, only
    /// an exit time of 1, the end of its clip. "moving" and "attack" are known to the animator
    /// through the conditions that name them; "speed" appears in no condition, so it has to be
    /// declared for the damping test.
    /// </summary>
    private static AnimatorGraph SoldierGraph()
    {
        var g = new AnimatorGraph { DefaultState = "idle" };
        g.States.Add(new AnimatorState("idle", "idle"));
        g.States.Add(new AnimatorState("walk", "walk"));
        g.States.Add(new AnimatorState("attack", "attack"));
        g.Transitions.Add(new AnimatorTransition("idle", "walk", 0.2f, AnimatorCondition.Bool("moving")));
        g.Transitions.Add(new AnimatorTransition("walk", "idle", 0.2f, AnimatorCondition.Bool("moving", false)));
        g.Transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, "attack", 0.1f, AnimatorCondition.Trigger("attack")));
        g.Transitions.Add(new AnimatorTransition("attack", "idle", 0.1f) { HasExitTime = true, ExitTime = 1f });
        g.Parameters.Add(new AnimatorParameter("speed", AnimatorParameterType.Float));
        return g;
    }

    [Fact]
    public void AnimatorFollowsBoolsAndConsumesTriggersOnAChildClipPlayer()
    {
        var root = new SceneObject("Soldier");
        var model = new SceneObject("Model", root);
        // Built below the model, because track paths are followed from the object with the clip
        // player and not from the animator's.
        new SceneObject("Arm", new SceneObject("Body", model));
        var player = model.AddComponent<ClipPlayer>();
        player.Clips.Add(Pose("idle", 1f, true, Quaternion.Identity, Vector3.Zero));
        player.Clips.Add(Pose("walk", 1f, true, Raised, Vector3.Zero));
        player.Clips.Add(Pose("attack", 0.5f, false, Raised, Vector3.Zero));
        var animator = root.AddComponent<Animator>();
        animator.Graph = SoldierGraph();
        EngineState.FlushCreations();

        _host.Step();
        Assert.Equal("idle", animator.CurrentState);
        Assert.True(player.IsPlaying("idle"));

        animator.SetBool("moving", true);
        Assert.True(animator.GetBool("moving"));
        _host.Step();
        Assert.Equal("walk", animator.CurrentState);
        Assert.True(player.IsPlaying("walk"));
        // The transition's fade lasts 0.2 s, four steps, so one step cannot complete it.
        Assert.True(player.GetWeight("walk") < 1f);

        animator.SetTrigger("attack");
        _host.Step();
        Assert.Equal("attack", animator.CurrentState);
        // A trigger can be read as a bool, and taking the transition has reset it.
        Assert.False(animator.GetBool("attack"));
        // The attack clip runs out (0.5 s), the exit goes to idle, and "moving" takes it on to walk;
        // the used trigger does not fire the attack again.
        var seen = new List<string>();
        // 20 steps are 1 s, enough for the 0.5 s attack and both transitions after it.
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            // Records a state only when it changes. That idle is seen at all means a single step
            // does not run through both transitions.
            if (seen.Count == 0 || seen[^1] != animator.CurrentState)
            {
                seen.Add(animator.CurrentState);
            }
        }
        Assert.Equal(new[] { "attack", "idle", "walk" }, seen);

        animator.SetBool("moving", false);
        _host.Step();
        Assert.Equal("idle", animator.CurrentState);

        // Unknown parameters are ignored; Play jumps at once.
        animator.SetTrigger("dance");
        animator.SetFloat("altitude", 3f);
        Assert.Equal(0f, animator.GetFloat("altitude"));
        _host.Step();
        Assert.Equal("idle", animator.CurrentState);
        animator.Play("attack");
        Assert.Equal("attack", animator.CurrentState);
        Assert.True(player.IsPlaying("attack"));
        Assert.Equal(1f, player.GetWeight("attack"));
    }

    [Fact]
    public void DampedFloatApproachesItsTargetExponentially()
    {
        var o = new SceneObject("Head");
        var animator = o.AddComponent<Animator>();
        animator.Graph = SoldierGraph();
        EngineState.FlushCreations();
        // A damping time of 1 / ln 2 = 1.4427 s halves the gap every second, in one step or in many.
        animator.SetFloat("speed", 10f, 1.4427f, 1f);
        // The gap to the target shrinks by e^(-time / damping): from 0 towards 10 it goes from 10
        // to 5.
        Assert.Equal(5f, animator.GetFloat("speed"), 3);
        // Ten steps of 0.1 s halve the gap once more, from 5 to 2.5.
        for (int i = 0; i < 10; i++)
        {
            animator.SetFloat("speed", 10f, 1.4427f, 0.1f);
        }
        Assert.Equal(7.5f, animator.GetFloat("speed"), 3);
        // Two seconds halve it twice, 2.5 to 0.625, in a single call.
        animator.SetFloat("speed", 10f, 1.4427f, 2f);
        Assert.Equal(9.375f, animator.GetFloat("speed"), 3);
        for (int i = 0; i < 200; i++)
        {
            animator.SetFloat("speed", 10f, 2f, 0.1f);
        }
        Assert.Equal(10f, animator.GetFloat("speed"), 2);
        // With no damping time the value lands exactly on the target.
        animator.SetFloat("speed", 4f, 0f, 0.1f);
        Assert.Equal(4f, animator.GetFloat("speed"));
    }

    [Fact]
    public void BonesDrivenByOnlyOneSideOfAFadeBlendWithWhereTheyRest()
    {
        var root = new SceneObject("Hare");
        var arm = new SceneObject("Arm", root).Transform;
        var leg = new SceneObject("Leg", root).Transform;
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f);
        // Set before anything plays, so this 60 degree tilt is the leg's rest pose, from which the
        // kick has to blend.
        leg.LocalRotation = tilted;
        var player = root.AddComponent<ClipPlayer>();
        player.Clips.Add(new AnimationClip("wave", 1f, true, new BoneTrack("Arm", _ => Raised)));
        player.Clips.Add(new AnimationClip("kick", 1f, true, new BoneTrack("Leg", _ => Quaternion.Identity, _ => new Vector3(0f, 2f, 0f))));
        EngineState.FlushCreations();
        player.Play("wave");
        _host.Step();
        Assert.Equal(90f, ArmAngle(arm), 1);
        player.CrossFade("kick", 0.2f);
        // 0.1 s of the 0.2 s fade: the arm goes from 90 to 45 degrees, the leg from 60 to 30 and
        // its height from 0 to 1.
        _host.Step(2);
        // Half-way: the arm is half-way back to its rest pose, the leg half-way from its tilt to the kick.
        Assert.Equal(45f, ArmAngle(arm), 1);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, leg.LocalRotation), 1);
        Assert.Equal(1f, leg.LocalPosition.Y, 3);
        _host.Step(2);
        // Only the outgoing clip drove the arm, so it ends at its rest pose and does not stay
        // raised.
        Assert.Equal(0f, ArmAngle(arm), 1);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, leg.LocalRotation), 1);
    }

    /// <summary>
    /// Every mode has a case that passes and one that does not. For Greater and Less the failing
    /// value equals the threshold, which fixes both comparisons as strict.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(ConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.EqualTo, 2f, 2f, true)]
    [InlineData(ConditionMode.EqualTo, 2f, 3f, false)]
    [InlineData(ConditionMode.NotEqualTo, 2f, 3f, true)]
    [InlineData(ConditionMode.NotEqualTo, 2f, 2f, false)]
    public void NumberConditionsGateTransitions(ConditionMode mode, float threshold, float value, bool moves)
    {
        var o = new SceneObject("Bird");
        var animator = o.AddComponent<Animator>();
        var g = new AnimatorGraph { DefaultState = "perch" };
        // These states name no clip and the object has no clip player: the graph must move on its
        // conditions alone.
        g.States.Add(new AnimatorState("perch"));
        g.States.Add(new AnimatorState("fly"));
        g.Transitions.Add(new AnimatorTransition("perch", "fly", 0f, new AnimatorCondition("height", mode, threshold)));
        animator.Graph = g;
        EngineState.FlushCreations();
        // The equality modes are fed through the integer setter, the ordering modes through the
        // float one. The cast loses nothing, as those rows hold only 2 and 3.
        if (mode is ConditionMode.EqualTo or ConditionMode.NotEqualTo)
        {
            animator.SetInteger("height", (int)value);
        }
        else
        {
            animator.SetFloat("height", value);
        }
        _host.Step(2);
        Assert.Equal(moves ? "fly" : "perch", animator.CurrentState);
    }
}
