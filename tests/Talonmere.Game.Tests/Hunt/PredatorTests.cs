/*
 * Builds hunts at the level indexes around the predator's first appearance and at the busy index 9
 * of environment 3, and checks what the predator sees, how it bites and how it dies. The behaviour
 * tests step the host first, then use Face to put the predator at a known distance and heading
 * from the player, so that its wandering does not decide the outcome. Scripts run with the frames
 * from there on, noting each change of hit points or aiming the player's gun.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>The wandering predator of the higher levels, in the real hunting scenes.</summary>
public class PredatorTests
{
    /// <summary>Puts the predator on the ground <paramref name="distance"/> from the player, facing it or turned away.</summary>
    private static creeper Face(HuntSession s, float distance, bool towards)
    {
        // Takes the first predator of the current wildlife, so the session must be at a level that
        // has one; an empty list would throw here.
        var predator = WildlifeBuilder.Current!.Predators[0];
        var player = s.Parts.Player.Transform.Position;
        // The spot lies on the player's -Z side, so a predator looking along +Z faces the player.
        // With a distance of 12 and the player at z 0 it stands at z -12.
        var spot = player + new Vector3(0f, 0f, -distance);
        // Moved through its NavAgent and not by its transform, so that the agent goes on from the
        // new spot.
        predator.GetComponent<NavAgent>()!.Warp(spot);
        predator.Transform.Rotation = MathX.LookRotation(towards ? Vector3.UnitZ : -Vector3.UnitZ);
        return predator;
    }

    [Fact]
    public void The_predator_appears_from_level_index_5_untagged_so_the_level_counts_only_its_quarry()
    {
        // The block disposes the first hunt before the second is built, as both are read through
        // the same static WildlifeBuilder.Current.
        using (var early = new HuntSession(env: 1, level: 4, bot: false))
        {
            early.Host.Step(2);
            Assert.Empty(WildlifeBuilder.Current!.Predators);
        }
        using var s = new HuntSession(env: 1, level: 5, bot: false);
        s.Host.Step(2);
        var wolf = Assert.Single(WildlifeBuilder.Current!.Predators);
        Assert.StartsWith("PredatorWolf", wolf.SceneObject.Name);
        Assert.False(wolf.SceneObject.CompareTag("Animal"));
        // The predator is in the scene, yet the animals left still equal the level's total, so
        // clearing the level does not depend on killing it.
        Assert.Equal(s.Level.totalAnimals, s.Level.currentAnimals);
    }

    [Fact]
    public void The_busiest_level_with_every_kind_of_wildlife_passes_the_content_lint_and_sounds_at_the_effects_volume()
    {
        using var s = new HuntSession(env: 3, level: 9, bot: false);
        s.Host.Step();
        var wild = WildlifeBuilder.Current!;
        Assert.NotEmpty(wild.Predators);
        Assert.NotEmpty(wild.Patrollers);
        var objects = Talonmere.Game.Tests.Content.ContentLint.ObjectsOfScene();
        // Each lint returns the faults it found, so an empty result is a pass; Distinct keeps a
        // fault shared by many objects from filling the failure message.
        Assert.Empty(Talonmere.Game.Tests.Content.ContentLint.UnfilledReferences(objects).Distinct());
        Assert.Empty(Talonmere.Game.Tests.Content.ContentLint.MissingAnimationNames(objects).Distinct());
        Assert.Empty(Talonmere.Game.Tests.Content.ContentLint.UnknownTags(objects).Distinct());

        // Every wild animal's sounds play at the effects volume.
        var sources = SceneObject.Find("Wildlife")!.GetComponentsInChildren<AudioSource>(includeInactive: true);
        // Assert.All passes on an empty collection, so the check that there are sources at all has
        // to come first.
        Assert.NotEmpty(sources);
        Assert.All(sources, a => Assert.NotNull(a.SceneObject.GetComponent<SOUNDScript>()));
    }

    /// <summary>
    /// The first case is near and facing, and is seen. The second changes only the heading and
    /// fails on the cone; the third changes only the distance, to 30, and fails on the reach.
    /// </summary>
    [Theory]
    [InlineData(10f, true, true)]
    [InlineData(10f, false, false)]
    [InlineData(30f, true, false)]
    public void The_predator_sees_the_player_only_inside_its_cone_and_reach_and_then_runs_at_it(float distance, bool facing, bool seen)
    {
        using var s = new HuntSession(env: 3, level: 9, bot: false);
        s.Host.Step(2);
        var bear = Face(s, distance, facing);
        s.Host.Step(2);
        Assert.Equal(seen, bear.SeesPlayer);
        var agent = bear.GetComponent<NavAgent>()!;
        // The agent's speed shows that the sighting changed what the animal does: run speed when
        // it sees the player, walk speed when it does not.
        Assert.Equal(seen ? bear.runspeed : bear.walkspeed, agent.Speed);
        if (seen)
        {
            float before = Vector3.Distance(bear.Transform.Position, s.Parts.Player.Transform.Position);
            s.Host.RunSeconds(1f);
            float after = Vector3.Distance(bear.Transform.Position, s.Parts.Player.Transform.Position);
            Assert.True(after < before - 2f, $"the bear did not close in: {before} -> {after}");
        }
    }

    [Fact]
    public void Its_bites_take_50_each_show_on_the_HUD_and_two_bites_kill_a_wounded_player_and_fail_the_level()
    {
        using var s = new HuntSession(env: 3, level: 9, bot: false);
        s.Host.Step(2);
        var player = s.Parts.Player.GetComponent<playercontroller>()!;
        var hud = s.Parts.Panels.Hud;
        Face(s, 12f, true);
        // Starts with the full hit points and grows only when the value differs from the last
        // entry, so three entries mean two bites.
        var seen = new List<float> { player.hitpoints };
        s.Host.Script = _ =>
        {
            if (player.hitpoints != seen[^1])
            {
                seen.Add(player.hitpoints);
            }
        };
        Assert.True(s.Host.RunUntil(() => seen.Count >= 3, 15f), "the bear did not bite twice");
        Assert.Equal([1000f, 950f, 900f], seen.Take(3));
        s.Host.Step(2);
        // The bar shows hit points out of 1000, so 900 gives 0.9. The current value is read again
        // because the two frames just stepped could bring another bite.
        Assert.Equal(player.hitpoints / 1000f, hud.healthbar!.FillAmount, 3);
        Assert.True(hud.painflashtexture!.Color.A > 0f, "no pain overlay after the bites");
        // The value is 1 while the hunt goes on and 2 once it has failed, as the end of this test
        // checks.
        Assert.Equal(1, s.Level.levelfailAb);

        // A player left with two bites' worth of hit points dies of them, and the level fails.
        player.hitpoints = 100f;
        // The script keeps hold of this same list, so it is emptied and not replaced. Putting 100
        // in before the next frame keeps the drop set by hand from being recorded as a bite.
        seen.Clear();
        seen.Add(100f);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 10f), "the fail panel did not open");
        s.Host.Script = null;
        Assert.Equal([100f, 50f, 0f], seen.Take(3));
        Assert.Equal(2, s.Level.levelfailAb);
        Assert.False(s.IsOpen(s.Parts.Panels.Complete));
    }

    [Fact]
    public void Shot_dead_it_cries_out_leaves_its_carcass_and_is_removed()
    {
        using var s = new HuntSession(env: 3, level: 9, bot: false);
        s.Host.Step(2);
        // Turned away, it starts with the player outside its cone, so it is not charging when the
        // first shots fall.
        var bear = Face(s, 15f, false);
        var hurt = bear.GetComponent<AudioSource>()!;
        var flesh = bear.SceneObject.FindChild("Hide")!.GetComponent<Collider>()!;
        var body = s.Parts.Player.GetComponent<playerrotate>()!;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;
        Vector3 last = bear.Transform.Position;
        s.Host.Script = _ =>
        {
            if (!SceneObject.Alive(bear.SceneObject))
            {
                Input.SetButton("Fire", false);
                return;
            }
            // Noted every frame while it lives, since the carcass is compared with the last place
            // it stood.
            last = bear.Transform.Position;
            var to = (flesh.BoundsMin + flesh.BoundsMax) * 0.5f - look.Transform.Position;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            body.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
            look.rotationY = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
            Input.SetButton("Fire", true);
        };
        var cries = new HashSet<AudioClip>();
        // The condition doubles as a sampler: on each check it notes the cry now playing before it
        // asks whether the bear is gone. The set keeps a clip once, however many frames it lasts.
        Assert.True(s.Host.RunUntil(() =>
        {
            if (hurt.IsPlaying && hurt.Clip is not null)
            {
                cries.Add(hurt.Clip);
            }
            return !SceneObject.Alive(bear.SceneObject);
        }, 40f), "the bear was not shot dead");
        s.Host.Script = null;
        Input.SetButton("Fire", false);
        // The clip just played sits first, where the next draw cannot pick it: with two, the cries alternate.
        Assert.Equal(2, cries.Count);
        Assert.Same(hurt.Clip, bear.hurtSounds[0]);
        // Templates and destroyed objects can carry the same name prefix, so both are left out and
        // only a carcass lying in the scene counts.
        var carcass = EngineState.Objects.FirstOrDefault(o => o.Name.StartsWith("BearCarcass") && !o.IsTemplate && !o.IsDestroyed);
        Assert.NotNull(carcass);
        Assert.True(Vector3.Distance(carcass!.Transform.Position, last) < 3f);
        // The dead predator was no quarry, so the count of animals left has not moved.
        Assert.Equal(s.Level.totalAnimals, s.Level.currentAnimals);
    }
}
