/*
 * Runs hunts without the bot and follows the patrolling animals that WildlifeBuilder.Current holds
 * after the session is built: their walk between waypoints, their answer to damage and their
 * death. Time moves only when a test steps the host, and Host.Script hooks code into the frames,
 * to record waypoints or to aim and fire. The three patrol tests use level index 1, since index 0
 * has no patrollers, as the last test shows. They also raise the level clock to 600 before their
 * long runs, so that time does not run out under them.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>The patrolling animals on the level's waypoints, in a real hunting scene.</summary>
public class PatrolTests
{
    /// <summary>
    /// Distance over the ground only, so that the rise and fall of the terrain under a walking
    /// animal does not count as movement or as a miss of its waypoint.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void The_huntable_patroller_waits_two_seconds_then_walks_waypoint_to_waypoint_of_the_level()
    {
        using var s = new HuntSession(env: 1, level: 1, bot: false);
        s.Host.Step(2);
        var walker = Assert.Single(WildlifeBuilder.Current!.Patrollers);
        var points = s.Level.wayPoints;
        Assert.NotEmpty(points);
        Assert.Same(s.Level, walker.gameMaster);
        var startAt = walker.Transform.Position;
        // Together with the two steps above this stays just short of the two-second wait, so the
        // animal must still be in state 0 and on its spot.
        s.Host.RunSeconds(1.8f);
        Assert.Equal(0, walker.StateOfSoldier);
        Assert.True(Flat(startAt, walker.Transform.Position) < 0.01f);

        s.Level.currentGameTime = 600f;
        var reached = new List<int>();
        // Taken before the script starts, so that the waypoint the animal is already heading for
        // counts as the first one reached.
        int last = walker.CurrentWaypoint;
        s.Host.Script = _ =>
        {
            if (walker.CurrentWaypoint != last)
            {
                // A new draw happens only within 2 units of the waypoint before it (seen a frame's walk later).
                float off = Flat(walker.Transform.Position, points[last].Position);
                Assert.True(off <= 2.01f + walker.patrolSpeed * s.Host.FrameSeconds, $"drew waypoint {walker.CurrentWaypoint} {off} m from waypoint {last}");
                // The waypoint just left is recorded, not the new one, so the list counts finished
                // legs and a leg still under way at the end is not in it.
                reached.Add(last);
                last = walker.CurrentWaypoint;
            }
        };
        s.Host.RunSeconds(80f);
        s.Host.Script = null;
        Assert.Equal(1, walker.StateOfSoldier);
        Assert.True(reached.Count >= 3, $"reached only {reached.Count} waypoints");
        var animator = walker.animatorController!;
        Assert.True(animator.GetBool("StandPatrol"));
        Assert.False(animator.GetBool("CanWalk") || animator.GetBool("CanTurn"));
    }

    [Fact]
    public void The_health_bar_follows_its_hit_points_and_the_first_hit_ends_the_patrol()
    {
        using var s = new HuntSession(env: 1, level: 1, bot: false);
        s.Level.currentGameTime = 600f;
        // Six seconds are well past the two-second wait, so the hit lands on an animal that is
        // already patrolling.
        s.Host.RunSeconds(6f);
        var walker = WildlifeBuilder.Current!.Patrollers[0];
        var bar = walker.healthbar!;
        Assert.Equal(1f, bar.FillAmount);
        Assert.True(bar.SceneObject.Parent!.Parent is not null, "the bar is not on the wildlife canvas");

        var hide = walker.SceneObject.FindChild("Hide")!;
        // The message starts at the Hide child and climbs to the patroller above it. Health is a
        // fraction of 1, and 30 points of damage take 0.3 of it, leaving 0.7 for the bar to show a
        // frame later.
        Messages.SendUpward(hide, "Damage", 30f);
        s.Host.Step();
        Assert.Equal(3, walker.StateOfSoldier);
        Assert.Equal(0.7f, bar.FillAmount, 3);
        Assert.Equal(0.7f, walker.health, 3);

        // It walks on to the waypoint it had, stops there and takes no new one.
        int waypoint = walker.CurrentWaypoint;
        // Long enough to finish the leg it was on; only then is the resting place noted and
        // compared with the place five seconds later.
        s.Host.RunSeconds(30f);
        var restAt = walker.Transform.Position;
        s.Host.RunSeconds(5f);
        Assert.Equal(waypoint, walker.CurrentWaypoint);
        Assert.True(Flat(restAt, walker.Transform.Position) < 0.01f, "the hit patroller kept walking");
        Assert.Equal("idle", walker.animatorController!.CurrentState);

        // With 0.7 left, 80 points take more than remains and kill it. The animal must be gone
        // after two frames, and its bar, a separate object, gets one frame more.
        Messages.SendUpward(hide, "Damage", 80f);
        s.Host.Step(2);
        Assert.False(SceneObject.Alive(walker.SceneObject));
        s.Host.Step();
        Assert.False(SceneObject.Alive(bar.SceneObject), "the health bar outlived its animal");
    }

    [Fact]
    public void The_protected_patroller_never_stops_for_a_hit_and_shooting_it_dead_fails_the_level()
    {
        using var s = new HuntSession(env: 1, level: 1, bot: false);
        s.Level.currentGameTime = 600f;
        s.Host.RunSeconds(3f);
        var walker = Assert.Single(WildlifeBuilder.Current!.ProtectedPatrollers);
        Assert.True(walker.SceneObject.CompareTag("InnocentAnimal"));
        Messages.SendUpward(walker.SceneObject, "Damage", 10f);
        var before = walker.Transform.Position;
        s.Host.RunSeconds(3f);
        Assert.Equal(1, walker.StateOfSoldier);
        // State 1 alone would not prove that it moves, so the ground covered in the three seconds
        // after the hit is measured as well.
        Assert.True(Flat(before, walker.Transform.Position) > 3f, "the protected patroller stopped");

        var body = s.Parts.Player.GetComponent<playerrotate>()!;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;
        var hull = walker.GetComponent<Collider>()!;
        // Stand the player close beside its path, aim at it every frame and hold fire.
        s.Parts.Player.Transform.Position = walker.Transform.Position + new Vector3(0f, 0.5f, 8f);
        s.Host.Script = _ =>
        {
            // Checked before aiming, because the collider aimed at belongs to the animal and goes
            // with it.
            if (!SceneObject.Alive(walker.SceneObject))
            {
                Input.SetButton("Fire", false);
                return;
            }
            var to = (hull.BoundsMin + hull.BoundsMax) * 0.5f - look.Transform.Position;
            // Yaw is measured from +Z towards +X: a target straight down -Z, where the animal is
            // at first, gives 180 degrees, and one along +X gives 90.
            body.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
            // Pitch comes from the height over the flat distance and is positive upwards: 2 down
            // over 8 along gives about -14 degrees.
            look.rotationY = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
            Input.SetButton("Fire", true);
        };
        Assert.True(s.Host.RunUntil(() => s.Level.isGAmeOver, 30f), "the protected patroller did not die");
        s.Host.Script = null;
        // The level can end while the script still holds the trigger, so the button is released
        // here too and not left pressed in the static Input.
        Input.SetButton("Fire", false);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 5f), "the fail panel did not open");
        // Quarry is still left, so the level ended by the protected animal's death and not by
        // being cleared.
        Assert.True(s.Level.currentAnimals > 0);
    }

    [Fact]
    public void The_first_level_has_no_patrollers_so_its_counts_stay_those_of_the_level_tables()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        Assert.Empty(WildlifeBuilder.Current!.Patrollers);
        Assert.Empty(WildlifeBuilder.Current!.ProtectedPatrollers);
        // Birds and flyers are there, so the empty patroller lists above do not merely come from a
        // scene built without wildlife.
        Assert.NotEmpty(WildlifeBuilder.Current!.GroundBirds);
        Assert.NotEmpty(WildlifeBuilder.Current!.Flyers);
    }
}
