/*
 * Runs a real hunting scene frame by frame to check how ground birds and birds overhead move,
 * flee, fall and vanish. Each test opens a HuntSession without the bot, steps two frames, reaches
 * the birds through WildlifeBuilder.Current, and then moves the player, fires, sends damage or
 * just lets time pass. Where something must hold between two moments, a Host.Script callback
 * samples it while the host runs. Delays are checked from both sides, once shortly before they end
 * and once shortly after.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>The ground birds and the birds overhead of a real hunting scene.</summary>
public class BirdTests
{
    /// <summary>
    /// Takes the first match in list order and throws if there is none; a null dead accepts a bird
    /// of any deadState.
    /// </summary>
    private static BirdAIScript GroundBird(BirdAIScript.AnimState state, BirdAIScript.DeadState? dead = null) =>
        WildlifeBuilder.Current!.GroundBirds.First(b => b.Anim == state && (dead is null || b.deadState == dead));

    private static ClipPlayer Clips(BirdAIScript bird) => bird.GetComponentInChildren<ClipPlayer>()!;

    [Fact]
    public void A_ground_bird_idles_in_place_and_a_walking_one_goes_round_its_loop_never_to_the_container()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var idle = GroundBird(BirdAIScript.AnimState.Idle);
        var walker = GroundBird(BirdAIScript.AnimState.walk);
        var idleAt = idle.Transform.Position;
        // Seeded with the present waypoint and extended only on a change, so two neighbouring
        // entries never match and the list reads as the order of the walk.
        var visited = new List<int> { walker.WaypointIndex };
        s.Host.Script = _ =>
        {
            if (walker.WaypointIndex != visited[^1])
            {
                visited.Add(walker.WaypointIndex);
            }
        };
        s.Host.RunSeconds(60f);
        s.Host.Script = null;
        Assert.True(Clips(idle).IsPlaying("idle3"));
        Assert.True(Vector3.Distance(idleAt, idle.Transform.Position) < 0.01f);
        Assert.True(Clips(walker).IsPlaying("walk"));
        Assert.True(visited.Count >= 5, $"the walker only reached {string.Join(",", visited)}");
        // After 3 comes 1 and not 0, so the loop leaves out index 0. The walker must also still be
        // heading for 1 when the list is seeded.
        Assert.Equal([1, 2, 3, 1, 2], visited.Take(5));
    }

    [Fact]
    public void The_player_coming_near_alerts_a_ground_bird_which_takes_off_three_seconds_later_and_is_gone_at_its_run_point()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var bird = GroundBird(BirdAIScript.AnimState.Idle);
        var model = bird.SceneObject.FindChild("Model")!.Transform;
        var player = s.Parts.Player.Transform;
        // Four metres to the side is near enough to alarm the bird, and no shot is fired, so
        // nearness alone must cause the alert.
        player.Position = bird.Transform.Position + new Vector3(4f, 0.2f, 0f);
        s.Host.Step(2);
        Assert.Equal(BirdAIScript.AnimState.Alert, bird.Anim);
        var alertAt = bird.Transform.Position;
        // The wait is sampled at about 2.7 s and again at about 3.3 s, so a take-off clearly
        // before or after three seconds fails.
        s.Host.RunSeconds(2.7f);
        Assert.Equal(BirdAIScript.AnimState.Alert, bird.Anim);
        Assert.True(Vector3.Distance(alertAt, bird.Transform.Position) < 0.01f);
        s.Host.RunSeconds(0.6f);
        Assert.Equal(BirdAIScript.AnimState.run, bird.Anim);
        s.Host.RunSeconds(1f);
        Assert.True(Clips(bird).IsPlaying("takeoff"));
        // The climb is read from the Model child's local height, while the flight away is read
        // from the bird's own transform.
        Assert.True(model.LocalPosition.Y > 1f, "the bird did not climb");
        Assert.True(Vector3.Distance(alertAt, bird.Transform.Position) > 3f, "the bird did not fly off");
        Assert.True(s.Host.RunUntil(() => !SceneObject.Alive(bird.SceneObject), 15f), "the bird never left at its run point");
    }

    [Fact]
    public void A_shot_landing_near_a_ground_bird_sends_it_off_at_once()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var bird = GroundBird(BirdAIScript.AnimState.walk);
        // ToList fixes the group before the shot. A lazy query would measure the distances again
        // after the bird had fled and could pick other birds.
        var others = WildlifeBuilder.Current!.GroundBirds.Where(b => b != bird && Vector3.Distance(b.Transform.Position, bird.Transform.Position) > 30f).ToList();
        var body = s.Parts.Player.GetComponent<playerrotate>()!;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;
        // The aim is 2.5 m beside the bird, so it is the landing of the shot that startles it and
        // not a hit.
        var mark = bird.Transform.Position + new Vector3(2.5f, 0f, 0f);
        var to = mark - look.Transform.Position;
        // Yaw goes on the body and pitch on the look. Atan2(X, Z) makes +Z zero degrees: an offset
        // of (3, -3, 0) gives a yaw of 90 and, with 3 m of flat distance, a pitch of -45.
        body.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
        look.rotationY = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
        s.Host.Step(2);
        Input.SetButton("Fire", true);
        // The 2 s limit is shorter than the three-second alert, so a bird that only became alert
        // at the shot would not pass.
        bool shot = s.Host.RunUntil(() => bird.Anim == BirdAIScript.AnimState.run, 2f);
        // Released before the asserts, so a failing one can't leave the button held.
        Input.SetButton("Fire", false);
        Assert.True(shot, "the shot did not startle the bird");
        Assert.All(others, b => Assert.NotEqual(BirdAIScript.AnimState.run, b.Anim));
    }

    [Fact]
    public void A_one_shot_bird_is_removed_at_its_first_hit_and_a_two_shot_bird_flees_first_and_falls_only_two_seconds_later()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var one = GroundBird(BirdAIScript.AnimState.walk, BirdAIScript.DeadState.OneShot);
        var two = WildlifeBuilder.Current!.GroundBirds.First(b => b.deadState == BirdAIScript.DeadState.TwoShot);
        // Damage is sent to the Hide child and travels upward, so the test also covers the way
        // from there to the bird's own handler.
        var hideOne = one.SceneObject.FindDescendant("Hide")!;
        var hideTwo = two.SceneObject.FindDescendant("Hide")!;

        Messages.SendUpward(hideOne, "Damage", 50f);
        s.Host.Step();
        Assert.False(SceneObject.Alive(one.SceneObject));
        // Templates and destroyed objects are filtered out, so only a live copy of the feathers
        // counts.
        Assert.Contains(EngineState.Objects, o => o.Name.StartsWith("Feathers") && !o.IsTemplate && !o.IsDestroyed);

        Messages.SendUpward(hideTwo, "Damage", 50f);
        s.Host.Step();
        Assert.True(SceneObject.Alive(two.SceneObject));
        Assert.Contains(two.Anim, new[] { BirdAIScript.AnimState.run, BirdAIScript.AnimState.Alert });
        // The second hit comes about 1 s after the first and must not kill. The third comes about
        // 2.3 s after the first but only 1.2 s after the second, so the refused hit must not start
        // the two seconds again.
        s.Host.RunSeconds(1f);
        Messages.SendUpward(hideTwo, "Damage", 50f);
        s.Host.Step();
        Assert.True(SceneObject.Alive(two.SceneObject), "a second hit within two seconds removed the bird");
        s.Host.RunSeconds(1.2f);
        Messages.SendUpward(hideTwo, "Damage", 50f);
        s.Host.Step();
        Assert.False(SceneObject.Alive(two.SceneObject));
    }

    [Fact]
    public void Birds_overhead_go_round_the_Pos_targets_between_the_slowest_and_fastest_steering_speeds()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var wild = WildlifeBuilder.Current!;
        Assert.Equal(6, wild.Flyers.Count);
        var bird = wild.Flyers[0];
        // Time enough to watch a few legs before the level clock runs out.
        s.Level.currentGameTime = 600f;
        var targets = new HashSet<SceneObject>();
        // The extremes start at opposite ends, so the first sample kept replaces both.
        float slowest = float.MaxValue, fastest = 0f;
        var last = bird.Transform.Position;
        bool first = true;
        s.Host.Script = _ =>
        {
            targets.Add(bird.targetObject!);
            // Distance over one frame's length gives metres per second: 0.06 m in 1/30 s is 1.8
            // m/s.
            float speed = Vector3.Distance(last, bird.Transform.Position) / s.Host.FrameSeconds;
            last = bird.Transform.Position;
            // The first sample is dropped because last was read outside the callback, so its
            // distance need not span one whole frame.
            if (!first)
            {
                slowest = MathF.Min(slowest, speed);
                fastest = MathF.Max(fastest, speed);
            }
            first = false;
        };
        s.Host.RunSeconds(90f);
        s.Host.Script = null;
        Assert.True(SceneObject.Alive(bird.SceneObject));
        Assert.True(targets.Count >= 3, $"the bird only flew to {targets.Count} targets");
        Assert.All(targets, t => Assert.True(t.CompareTag("Pos")));
        Assert.InRange(slowest, 0.79f, 2.81f);
        Assert.InRange(fastest, 0.79f, 2.81f);
        Assert.True(bird.GetComponent<ClipPlayer>()!.IsPlaying("fly"));
    }

    [Fact]
    public void A_shot_bird_overhead_is_counted_falls_and_is_removed_at_its_first_contact_with_the_ground()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var bird = WildlifeBuilder.Current!.Flyers[0];
        // The counter is static, so the test compares it with its value before the hit and not
        // with a fixed number.
        int hunted = DataCentre.BirdHunted;
        Messages.SendUpward(bird.SceneObject, "Damage", 50f);
        s.Host.Step(2);
        Assert.False(SceneObject.Alive(bird.SceneObject));
        Assert.Equal(hunted + 1, DataCentre.BirdHunted);
        var body = EngineState.Objects.First(o => o.Name.StartsWith("Dead") && !o.IsTemplate && !o.IsDestroyed);
        var terrain = s.Parts.World.Terrain;
        // Stays at MaxValue if the body is never sampled, which makes the height check at the end
        // fail.
        float lowest = float.MaxValue;
        s.Host.Script = _ =>
        {
            if (SceneObject.Alive(body))
            {
                lowest = MathF.Min(lowest, body.Transform.Position.Y - terrain.SampleHeight(body.Transform.Position));
                Assert.True(body.GetComponentInChildren<ClipPlayer>()!.IsPlaying("inAirDeathGoToFall"));
            }
        };
        float start = Time.time;
        Assert.True(s.Host.RunUntil(() => !SceneObject.Alive(body), 6f), "the body was never removed");
        s.Host.Script = null;
        // An untouched body lasts five seconds, as the next test shows, so removal before 4.5 s
        // has to come from the contact.
        Assert.True(Time.time - start < 4.5f, "the body stayed until its time ran out instead of going at the ground");
        Assert.True(lowest < 1f, $"the body went {lowest} m above the ground");
    }

    [Fact]
    public void A_falling_bird_that_touches_nothing_is_removed_after_five_seconds()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var template = WildlifeBuilder.Current!.Flyers[0].GetComponent<DamageManager>()!.spawnobject!;
        // Sixty metres up and without gravity the body meets no ground, which leaves its time
        // limit as the cause of removal.
        var body = Templates.Create(template, s.Parts.Player.Transform.Position + new Vector3(0f, 60f, 0f), Quaternion.Identity);
        body.GetComponent<RigidBody>()!.UseGravity = false;
        // The samples at 4.8 s and 5.2 s enclose the five-second limit.
        s.Host.RunSeconds(4.8f);
        Assert.True(SceneObject.Alive(body));
        s.Host.RunSeconds(0.4f);
        Assert.False(SceneObject.Alive(body));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bird_overhead_at_the_Desert_edge_of_the_land_is_removed_and_one_touching_anything_else_flies_on(bool desert)
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var wild = WildlifeBuilder.Current!;
        var bird = wild.Flyers[0];
        if (desert)
        {
            var edge = wild.Desert[0].Transform.Position;
            // Only X and Z are taken from the edge; the bird keeps its flying height.
            bird.Transform.Position = new Vector3(edge.X, bird.Transform.Position.Y, edge.Z + 1f);
        }
        else
        {
            var post = new SceneObject("Post");
            post.Transform.Position = bird.Transform.Position + bird.Transform.Forward * 1.5f;
            var box = post.AddComponent<BoxCollider>();
            // The box reaches 3 m from its centre and the bird is 1.5 m from it, so the bird is
            // inside from the start and the contact doesn't depend on its course.
            box.Size = new Vector3(6f, 6f, 6f);
            box.IsTrigger = true;
        }
        s.Host.RunSeconds(3f);
        Assert.Equal(!desert, SceneObject.Alive(bird.SceneObject));
    }
}
