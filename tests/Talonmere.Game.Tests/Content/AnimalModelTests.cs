/*
 * Checks the animals that AnimalModels builds from a kind and a seed: their bones, clips, size,
 * movement and per-frame cost. AnimalModelTests evaluates clip tracks by hand through Pose and
 * measures the resulting vertices with WorldBounds, so no frames run there. The other two classes
 * step a HeadlessHost and let the ClipPlayer move the bones. Tests construct the host before
 * building an animal, even where they discard it and only its constructor's effect on the engine
 * matters.
 */
using Talonmere.Tests;
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Content;

public class AnimalModelTests
{
    /// <summary>
    /// Walks down from root one name per slash-separated part; root's own name is not part of the
    /// path. Once a part is missing, the null carries through the remaining parts, so the caller
    /// gets null rather than an exception.
    /// </summary>
    private static SceneObject? FindPath(SceneObject root, string path)
    {
        SceneObject? o = root;
        foreach (var part in path.Split('/'))
        {
            o = o?.FindChild(part);
        }
        return o;
    }

    /// <summary>Poses the bones as the clip would at time t.</summary>
    private static void Pose(SceneObject root, AnimationClip clip, float t)
    {
        // Only the channels a track has are written, and nothing is reset first: a bone or channel
        // this clip does not drive keeps what the previous Pose call left. A path with no bone
        // throws here; the clip test below reports such a path by name.
        foreach (var track in clip.Tracks)
        {
            var bone = FindPath(root, track.Path)!;
            if (track.Rotation is not null)
            {
                bone.Transform.LocalRotation = track.Rotation(t);
            }
            if (track.Position is not null)
            {
                bone.Transform.LocalPosition = track.Position(t);
            }
        }
    }

    /// <summary>
    /// Starts from an inverted box so that the first vertex replaces both corners. With no vertices
    /// the inverted box comes back, its Min above its Max.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Mesh positions are local to their renderer, so they go through its world matrix;
            // that is how a posed bone shows up in the bounds.
            var m = mr.Transform.LocalToWorld;
            foreach (var p in mr.Mesh!.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Feeds the theory below from AnimalModels.AllKinds, so a kind added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<AnimalKind> Kinds()
    {
        var d = new TheoryData<AnimalKind>();
        foreach (var k in AnimalModels.AllKinds)
        {
            d.Add(k);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_clip_drives_bones_that_exist_and_the_player_holds_them(AnimalKind kind)
    {
        _ = new HeadlessHost();
        var a = AnimalModels.Build(kind, 3);
        var body = a.GetComponent<AnimalBody>()!;
        var player = a.GetComponent<ClipPlayer>()!;
        foreach (var name in new[] { "walk", "run", "getHit", "death", "idle" })
        {
            Assert.NotNull(body.GetClip(name));
            Assert.True(player.HasClip(name), $"{kind} lacks {name}");
        }
        if (kind == AnimalKind.Bird)
        {
            Assert.NotNull(body.GetClip("fly"));
        }
        foreach (var clip in body.Clips)
        {
            Assert.NotEmpty(clip.Tracks);
            foreach (var track in clip.Tracks)
            {
                Assert.True(FindPath(a, track.Path) is not null, $"{kind} {clip.Name}: no bone {track.Path}");
            }
        }
        // The playback tests rely on death and getHit not looping: they wait out the clip's length
        // and expect it to have stopped.
        Assert.True(body.GetClip("walk")!.Loop);
        Assert.False(body.GetClip("death")!.Loop);
        Assert.False(body.GetClip("getHit")!.Loop);
        Assert.Equal("idle", player.DefaultClip);
        if (kind == AnimalKind.Stag)
        {
            Assert.NotNull(a.FindDescendant("Antlers"));
        }
    }

    [Theory]
    [InlineData(AnimalKind.Stag, 1.3f)]
    [InlineData(AnimalKind.Boar, 0.9f)]
    [InlineData(AnimalKind.Fox, 0.45f)]
    [InlineData(AnimalKind.Bear, 1.2f)]
    [InlineData(AnimalKind.Wolf, 0.8f)]
    [InlineData(AnimalKind.Cow, 1.4f)]
    [InlineData(AnimalKind.Sheep, 0.8f)]
    [InlineData(AnimalKind.Horse, 1.6f)]
    public void Stands_on_the_ground_at_its_real_size_and_stays_above_it_when_moving(AnimalKind kind, float shoulder)
    {
        _ = new HeadlessHost();
        var a = AnimalModels.Build(kind, 11);
        var body = a.GetComponent<AnimalBody>()!;
        // Measured in the pose as built, before Pose moves anything: the lowest vertex must be
        // within 2 cm of height zero.
        var (min, _) = WorldBounds(a);
        Assert.True(MathF.Abs(min.Y) < 0.02f, $"{kind} feet at {min.Y}");
        // Five per cent either way: a stag given as 1.3 may measure 1.235 to 1.365.
        Assert.InRange(body.ShoulderHeight, shoulder * 0.95f, shoulder * 1.05f);

        // The body box holds the torso and the head, above the hooves.
        var head = a.FindDescendant("Head")!.Transform.Position;
        var boxMin = body.BoundsCenter - body.BoundsSize * 0.5f;
        var boxMax = body.BoundsCenter + body.BoundsSize * 0.5f;
        Assert.True(head.Y > boxMin.Y && head.Y < boxMax.Y && head.Z < boxMax.Z && head.Z > boxMin.Z, $"{kind} head outside its box");
        // For the stag at 1.3, the box must start above 0.195 and reach above 1.235.
        Assert.True(boxMin.Y > 0.15f * shoulder && boxMax.Y > shoulder * 0.95f, $"{kind} box {boxMin.Y:0.00}..{boxMax.Y:0.00}");

        // Facing +Z: the head is in front of the body's centre.
        Assert.True(a.FindDescendant("Head")!.Transform.Position.Z > 0.2f * body.BodyLength);

        foreach (var name in new[] { "walk", "run" })
        {
            var clip = body.GetClip(name)!;
            // Samples the clip in sixteenths of its length, starting at zero and stopping before
            // the end.
            for (float t = 0; t < clip.Length; t += clip.Length / 16f)
            {
                Pose(a, clip, t);
                var (lo, _) = WorldBounds(a);
                // The limit scales with the animal, so a stag's lowest vertex may dip just under
                // 0.156 below ground in mid-stride.
                Assert.True(lo.Y > -0.12f * shoulder, $"{kind} {name} at {t:0.00}s sinks to {lo.Y:0.000}");
            }
        }

        // Dead, the animal lies low on the ground.
        Pose(a, body.GetClip("death")!, 10f);
        // Bounds are taken from Body and its children only, and the Body pivot itself must have
        // dropped below half the shoulder height, 0.65 for the stag.
        var dead = WorldBounds(a.FindChild("Body")!);
        Assert.True(a.FindChild("Body")!.Transform.Position.Y < shoulder * 0.5f);
        Assert.True(dead.Min.Y > -0.3f * shoulder);
    }

    [Fact]
    public void Same_seed_builds_the_same_animal_and_another_seed_varies_it()
    {
        _ = new HeadlessHost();
        // Folds the mesh fingerprints in renderer order, so order counts: 2 then 5 gives 67, 5
        // then 2 gives 157. Transforms are not hashed, so the seed's variation has to show in the
        // meshes.
        static ulong Print(SceneObject a)
        {
            ulong h = 0;
            foreach (var mr in a.GetComponentsInChildren<MeshRenderer>(true))
            {
                h = h * 31 + MeshBuilder.Fingerprint(mr.Mesh!);
            }
            return h;
        }
        var a = Print(AnimalModels.Build(AnimalKind.Stag, 4));
        var b = Print(AnimalModels.Build(AnimalKind.Stag, 4));
        var c = Print(AnimalModels.Build(AnimalKind.Stag, 5));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}

public class AnimalPlaybackTests
{
    [Fact]
    public void A_played_death_lays_the_animal_down_and_it_stays_down()
    {
        var host = new HeadlessHost();
        var stag = AnimalModels.Build(AnimalKind.Stag, 2);
        host.Step(2);
        var player = stag.GetComponent<ClipPlayer>()!;
        var body = stag.FindChild("Body")!;
        Assert.True(player.IsPlaying("idle"));
        // Read while idle is playing, as the reference for the fallen height, so it must come
        // before the cross-fade.
        float standing = body.Transform.Position.Y;

        player.CrossFade("death", 0.2f);
        // The extra half second runs past the clip's end, so the height read next is the resting
        // one.
        host.RunSeconds(player.GetLength("death") + 0.5f);
        Assert.False(player.IsPlaying("death"));
        float lying = body.Transform.Position.Y;
        Assert.True(lying < standing * 0.5f, $"the body is at {lying:0.00} m, standing it was at {standing:0.00} m");
        // Lying on its side: the body's up axis is near horizontal.
        Assert.True(MathF.Abs(body.Transform.Up.Y) < 0.2f);
        // DefaultClip has not been changed from idle, so this further second shows that the player
        // does not stand the animal up again; the heights must agree to three decimals.
        host.RunSeconds(1f);
        Assert.Equal(lying, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void Walking_swings_the_legs_and_a_hit_passes()
    {
        var host = new HeadlessHost();
        var wolf = AnimalModels.Build(AnimalKind.Wolf, 2);
        var player = wolf.GetComponent<ClipPlayer>()!;
        // Set before the first frame, so the walk starts as the default clip without a Play call.
        player.DefaultClip = "walk";
        host.Step(1);
        var leg = wolf.FindDescendant("LegFL")!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            host.Step(1);
            // Counts distinct whole-degree angles over 30 frames. Wrapping keeps a swing through
            // zero continuous, with 359 counted as -1, and small jitter rounds to the same few
            // values, so more than ten means a real swing.
            seen.Add((int)MathF.Round(MathX.Wrap180(leg.Transform.LocalEulerAngles.X)));
        }
        Assert.True(seen.Count > 10, "the fore leg hardly moved");

        player.Play("getHit");
        Assert.True(player.IsPlaying("getHit"));
        host.RunSeconds(player.GetLength("getHit") + 0.1f);
        Assert.False(player.IsPlaying("getHit"));
    }
}

public class AnimalFrameCostTests
{
    [Fact]
    public void Playing_the_clips_of_a_herd_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var players = new List<ClipPlayer>();
        foreach (var kind in AnimalModels.AllKinds)
        {
            players.Add(AnimalModels.Build(kind, 1).GetComponent<ClipPlayer>()!);
        }
        host.Step(2);
        string[] cycle = { "walk", "run", "idle", "getHit", "death" };
        // Warm-up: each animal cross-fades through these clips, 20 frames apiece, so that what
        // their first use allocates falls outside the measured frames.
        foreach (var name in cycle)
        {
            foreach (var p in players)
            {
                p.CrossFade(name);
            }
            host.Step(20);
        }
        foreach (var p in players)
        {
            p.Play("run");
        }
        // Lets the switch to run settle before measuring starts.
        host.Step(5);
        // The measured action is the whole host step, so an allocation anywhere in the frame
        // counts, not just one in the clip players.
        Allocations.AssertNone(() => host.Step(60), "60 frames of the running animals");
    }
}
