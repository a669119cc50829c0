/*
 * Fires real shots in a hunting scene and checks what appears where they land. The tests place the
 * player, and ShootAt aims and holds fire through Host.Script until the shot registers. For
 * surfaces, the RaycastHit it returns gives the point where CopyAt looks for the impact copy,
 * whose grains, sound and mark are then compared with the world's palette. For animals, the test
 * follows the bone and tint of the body that shows the hit, frame by frame, until it is at rest.
 */
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>
/// What a player sees where a shot lands in a real hunting scene: the ground's own impact (a white
/// snow puff in the mountains, dust of the ground's colour in the forests) with a mark that stays,
/// bark chips on a tree, a splash on the lake, and the jolt and flush of a hit animal, which settles.
/// </summary>
public class ImpactTests
{
    /// <summary>
    /// Aims the view at a point every frame, as a player tracking it with the mouse would, and holds
    /// fire until <paramref name="landed"/> holds; then lets go of the trigger.
    /// </summary>
    private static void ShootAt(HuntSession s, Func<Vector3> target, Func<bool> landed, float seconds = 8f)
    {
        var body = s.Parts.Player.GetComponent<playerrotate>()!;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;
        s.Host.Script = _ =>
        {
            // The target is asked for again on each run of the callback, so a moving animal stays
            // in the sights.
            var to = target() - look.Transform.Position;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            body.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
            look.rotationY = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
            Input.SetButton("Fire", true);
        };
        // The finally block clears the script and the trigger even when the assert throws, so
        // neither outlasts a failed shot.
        try
        {
            Assert.True(s.Host.RunUntil(landed, seconds), "the shot did not land");
        }
        finally
        {
            s.Host.Script = null;
            Input.SetButton("Fire", false);
        }
    }

    private static raycastfire Shot(HuntSession s) => s.Parts.Player.GetComponentInChildren<raycastfire>(true)!;

    /// <summary>Fires once at a fixed point and returns where the ray struck.</summary>
    private static RaycastHit ShootAt(HuntSession s, Vector3 point)
    {
        var shot = Shot(s);
        // Cleared first, or the flag left by an earlier shot would end the wait at once and return
        // the old hit.
        shot.lastHitSomething = false;
        ShootAt(s, () => point, () => shot.lastHitSomething);
        return shot.lastHit;
    }

    /// <summary>The shown copy of an impact template nearest to a point (within half a metre).</summary>
    private static SceneObject CopyAt(string name, Vector3 point)
    {
        // Impact copies share one name, so nearness tells them apart: anything half a metre or
        // more away is ignored and the nearest of the rest is taken.
        var copy = EngineState.Objects
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Name == name && Vector3.Distance(o.Transform.Position, point) < 0.5f)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, point))
            .FirstOrDefault();
        Assert.True(copy is not null, $"no {name} where the shot landed");
        return copy!;
    }

    /// <summary>
    /// ToArray keeps the particles as they stand now, so the caller can check them more than once.
    /// </summary>
    private static Particle[] Grains(SceneObject copy, string emitter) =>
        copy.FindChild(emitter)!.GetComponent<ParticleSystem>()!.Particles.ToArray();

    private static void MovePlayerTo(HuntSession s, Vector3 point)
    {
        // Only X and Z of the point are used; the height comes from the ground there, plus 0.1 m
        // so that the player doesn't start inside it.
        s.Parts.Player.Transform.Position = s.Parts.World.OnGround(point.X, point.Z) + new Vector3(0f, 0.1f, 0f);
        s.Host.Step(3);
    }

    [Theory]
    [InlineData(1, "earth")]
    [InlineData(2, "earth")]
    [InlineData(3, "snow")]
    public void A_shot_into_the_ground_throws_up_the_ground_of_its_environment_and_leaves_a_mark(int env, string surface)
    {
        using var s = new HuntSession(env, level: 0, bot: false);
        s.Host.Step(2);
        var player = s.Parts.Player.Transform;
        var ahead = player.Position + player.Forward * 7f;
        var hit = ShootAt(s, s.Parts.World.OnGround(ahead.X, ahead.Z));
        // Makes sure the ray reached the terrain itself and not something standing in the way.
        Assert.Same(s.Parts.World.Terrain.SceneObject, hit.Object);
        Assert.Equal(surface, hit.Object.Tag);

        s.Host.Step(3);
        var copy = CopyAt("Impact " + surface, hit.Point);
        AssertStrikeHeard(copy, "hit_ground");
        var grains = Grains(copy, "Burst").Concat(Grains(copy, "Spray")).ToArray();
        Assert.True(grains.Length >= 10, $"only {grains.Length} grains thrown up");
        var palette = s.Parts.World.Palette;
        // The expected colour comes from the same palette the world was built with, so the test
        // follows a change of palette.
        var expected = Impacts.Ground(palette).BurstStart;
        // The grains keep the ground's colour as they fade (only their alpha falls).
        Assert.All(Grains(copy, "Burst"), p => Assert.True(
            MathF.Abs(p.Color.R - expected.R) < 0.02f && MathF.Abs(p.Color.G - expected.G) < 0.02f && MathF.Abs(p.Color.B - expected.B) < 0.02f,
            $"grain {p.Color}, ground {expected}"));
        // The result must equal whether the surface is snow, so a forest whose grains are all near
        // white fails as well.
        bool white = Grains(copy, "Burst").All(p => p.Color.R > 0.85f && p.Color.G > 0.85f && p.Color.B > 0.85f);
        Assert.Equal(surface == "snow", white);
        Assert.All(grains, p => Assert.True(p.Position.Y > hit.Point.Y - 0.5f, "a grain went into the ground"));

        // The dust settles; the mark stays on the ground.
        s.Host.RunSeconds(2.5f);
        Assert.Empty(Grains(copy, "Burst"));
        var mark = copy.FindChild("Mark")!;
        Assert.True(mark.ActiveInHierarchy);
        // The copy is a child of what was hit, which ties the mark to that object.
        Assert.Same(hit.Object, copy.Parent);
        Assert.True(Vector3.Distance(hit.Point, copy.Transform.Position) < 0.01f, "the mark moved");
    }

    /// <summary>The strike is heard where it lands, with the surface's own sound.</summary>
    private static void AssertStrikeHeard(SceneObject copy, string clip)
    {
        var sound = copy.GetComponent<AudioSource>();
        Assert.NotNull(sound);
        Assert.Equal(clip, sound!.Clip?.Name);
        Assert.True(sound.IsPlaying, "the strike made no sound");
        Assert.True(sound.Spatial, "the strike is not heard from where it landed");
    }

    [Fact]
    public void A_shot_into_a_trunk_throws_bark_chips_and_pale_splinters()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        // Asks for a capsule collider as well as the tag, so the object picked has a trunk shape
        // the ray can strike.
        var tree = EngineState.Objects
            .Where(o => !o.IsDestroyed && o.CompareTag("wood") && o.GetComponent<CapsuleCollider>() is not null)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, s.Parts.Player.Transform.Position))
            .First();
        var foot = tree.Transform.Position;
        // The height is dropped to keep the direction level. With the player 6 m and 8 m off along
        // X and Z it is (0.6, 0, 0.8), and 4 m of that puts the player 2.4 m and 3.2 m from the
        // trunk.
        var toPlayer = Vector3.Normalize(new Vector3(s.Parts.Player.Transform.Position.X - foot.X, 0f, s.Parts.Player.Transform.Position.Z - foot.Z));
        MovePlayerTo(s, foot + toPlayer * 4f);

        var hit = ShootAt(s, foot + new Vector3(0f, 1.6f, 0f));
        // A hit on any other object would make the colour checks below meaningless.
        Assert.Same(tree, hit.Object);
        s.Host.Step(3);
        var copy = CopyAt("Impact wood", hit.Point);
        AssertStrikeHeard(copy, "hit_wood");
        // Chips are compared with 1.15 times the bark's red, within 0.12, and must stay under 0.6;
        // splinters must lie above 0.6, so the two can't be confused.
        var bark = s.Parts.World.Palette.Bark;
        var chips = Grains(copy, "Burst");
        Assert.NotEmpty(chips);
        // Chips of the forest's bark: dark and brown, red above blue.
        Assert.All(chips, p => Assert.True(p.Color.R < 0.6f && p.Color.R > p.Color.B && MathF.Abs(p.Color.R - bark.R * 1.15f) < 0.12f, $"chip {p.Color}"));
        var splinters = Grains(copy, "Spray");
        Assert.NotEmpty(splinters);
        Assert.All(splinters, p => Assert.True(p.Color.R > 0.6f, "splinters are the pale wood under the bark"));
    }

    [Fact]
    public void A_shot_into_the_lake_splashes_on_its_surface()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var world = s.Parts.World;
        var lake = world.LakeCenter;
        // Points from the lake towards the world's origin, so the lake's centre must not lie
        // there: a zero vector has no direction.
        var fromLake = Vector3.Normalize(new Vector3(-lake.X, 0f, -lake.Z));
        var shore = lake + fromLake * world.Shape.LakeRadius * 1.3f;
        MovePlayerTo(s, shore);

        // The player stands at 1.3 radii and aims at 0.5. With a radius of 20 m that is from 26 m
        // to 10 m, well inside the water's edge.
        var hit = ShootAt(s, lake + fromLake * world.Shape.LakeRadius * 0.5f);
        Assert.Equal("water", hit.Object.Tag);
        Assert.Equal(world.WaterLevel, hit.Point.Y, 0.01f);
        // The ground under the hit must be lower than the water, or the ray met the surface where
        // it runs beneath the bank.
        Assert.True(world.GroundHeight(hit.Point) < world.WaterLevel, "the splash is over the lake, not on its bank");
        s.Host.Step(3);
        var copy = CopyAt("Impact water", hit.Point);
        Assert.NotEmpty(Grains(copy, "Burst"));
        Assert.NotEmpty(Grains(copy, "Spray"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_animal_jolts_away_from_the_shot_and_flushes_then_settles(bool kill)
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        var animal = SceneObject.FindWithTag("Animal")!;
        var health = animal.GetComponent<DamageManager>()!;
        // One point dies at the first hit; ten thousand outlasts the few shots fired here.
        health.hitpoints = kill ? 1f : 10000f;
        var reaction = animal.GetComponent<HitReaction>()!;
        var hide = animal.GetComponentsInChildren<Collider>().First(c => c.SceneObject.CompareTag("flesh"));
        var aim = hide.SceneObject.Transform;
        var centre = Vector3.Zero;
        // The lambda stores each aim in centre, so once the animal is destroyed the last point is
        // used and its collider is no longer read.
        ShootAt(s, () => centre = SceneObject.Alive(animal) ? (hide.BoundsMin + hide.BoundsMax) * 0.5f : centre, () => reaction.IsReacting, 20f);

        // The body that shows the hit: the animal's own, or the carcass left where it died.
        SceneObject shown = animal;
        if (kill)
        {
            s.Host.Step(2);
            Assert.False(SceneObject.Alive(animal));
            // Single throws unless exactly one carcass is reacting, so a missing or doubled
            // carcass fails here.
            shown = EngineState.Objects.Single(o => !o.IsDestroyed && o.Name.EndsWith("Carcass", StringComparison.Ordinal) && o.GetComponent<HitReaction>()!.IsReacting);
        }
        var bone = shown.FindDescendant("Body")!;
        var skin = bone.GetComponent<MeshRenderer>()!;
        var away = shown.Transform.Position - s.Parts.Player.Transform.Position;
        // Flattened so that a difference in height between player and animal doesn't tilt the
        // direction.
        away.Y = 0f;
        away = Vector3.Normalize(away);

        float farthest = 0f;
        bool flushed = false;
        for (int i = 0; i < 8; i++)
        {
            s.Host.Step();
            var local = bone.Transform.LocalPosition;
            // The bone's offset is local to the body, so it is turned by the body's rotation
            // before it is compared with a world direction. With a yaw of 90 degrees a local (0,
            // 0, 1) becomes (1, 0, 0).
            var shove = Vector3.Transform(new Vector3(local.X, 0f, local.Z), shown.Transform.Rotation);
            // Direction is checked only when the offset grows, so the return to rest isn't judged,
            // and a zero offset is never normalised. A dot product above 0.8 allows about 37
            // degrees to either side.
            if (shove.Length() > farthest)
            {
                farthest = shove.Length();
                Assert.True(Vector3.Dot(Vector3.Normalize(shove), away) > 0.8f, "the body jolts towards the shot");
            }
            // Once seen, the flush stays recorded, although the tint fades again within these
            // frames or after them.
            flushed |= skin.Tint.G < 0.9f;
        }
        Assert.True(farthest > 0.05f, $"the body moved only {farthest} m");
        Assert.True(flushed, "the hide did not flush");

        s.Host.RunSeconds(0.6f);
        var hit = shown.GetComponent<HitReaction>()!;
        Assert.False(hit.IsReacting);
        var rest = bone.Transform.LocalPosition;
        // The height is left out because the bone may rest above the body's origin; only the
        // sideways shove has to be gone.
        Assert.Equal(0f, new Vector2(rest.X, rest.Z).Length(), 0.001f);
        Assert.Equal(Color.White, skin.Tint);
        Assert.Equal(kill, !SceneObject.Alive(animal));
    }
}
