using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The wildlife of a hunting scene, around the level's own quarry:
/// <list type="bullet">
/// <item>birds overhead (<see cref="FlyingBirdAI"/>) going round the "Pos" targets above the clearing: crows and
/// hawks in the pine forest, ducks over the autumn valley, ravens in the snow. A shot brings one down
/// (<see cref="DamageManager"/> counts it and leaves its falling body, <see cref="BirdDeadScript"/>); one that
/// strays to the edge of the land touches the "Desert" walls there and is gone;</item>
/// <item>ground birds (<see cref="BirdAIScript"/>, grouse, ducks or ptarmigan) idling and walking small loops in front
/// of the start, taking off (<see cref="BirdAlarm"/>) when the player comes near or a shot lands near them;</item>
/// <item>from level index <see cref="PredatorFromLevel"/> a wandering predator (<see cref="creeper"/>): a wolf in
/// the pine forest, a bear in the valley and the snow. It is not tagged "Animal": the level's count stays its
/// quarry from the level tables, and the predator is a danger to survive or shoot, not a kill the level needs;</item>
/// <item>from level index <see cref="PatrolFromLevel"/> two patrolling animals on the level's waypoints
/// (<see cref="GameMaster.wayPoints"/>): a huntable one (<see cref="SoldierAI"/>, with its health bar over its
/// head) and a protected one (<see cref="InnocentAI"/>, tagged "InnocentAnimal": shooting it fails the level).</item>
/// </list>
/// </summary>
public static class WildlifeBuilder
{
    /// <summary>First level index with the predator.</summary>
    public const int PredatorFromLevel = 5;

    /// <summary>First level index with the patrolling animals.</summary>
    public const int PatrolFromLevel = 1;

    /// <summary>How many of each wild animal a scene gets, as a multiple of the usual number (0: none; for benchmarks).</summary>
    public static int Scale { get; set; } = 1;

    /// <summary>What <see cref="Build"/> made, for tests and tools.</summary>
    public sealed class Parts
    {
        public List<FlyingBirdAI> Flyers { get; } = new();
        public List<BirdAIScript> GroundBirds { get; } = new();
        public List<creeper> Predators { get; } = new();
        public List<SoldierAI> Patrollers { get; } = new();
        public List<InnocentAI> ProtectedPatrollers { get; } = new();
        public List<SceneObject> Targets { get; } = new();
        public List<SceneObject> Desert { get; } = new();
        public Canvas? Bars { get; set; }
    }

    /// <summary>The wildlife built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Places the wildlife of environment <paramref name="world"/> at the level index in memory.</summary>
    public static Parts Build(EnvironmentInfo world, GameMaster level)
    {
        var parts = new Parts();
        Current = parts;
        int scale = Math.Max(0, Scale);
        if (scale == 0)
        {
            return parts;
        }
        int levelIndex = Math.Clamp(DataCentre.CurrentLevel, 0, HuntingScene.PointCount - 1);
        var root = new SceneObject("Wildlife");
        var start = levelIndex < level.playerPositions.Length && level.playerPositions[levelIndex] is { } p ? p.Position : world.PlayerStart;
        Sky(world, root, parts, start, scale);
        Ground(world, root, parts, start, scale);
        if (levelIndex >= PredatorFromLevel)
        {
            Predators(world, root, parts, start, scale);
        }
        if (levelIndex >= PatrolFromLevel)
        {
            Patrols(world, root, level, parts, scale);
        }
        LevelDressing.EffectsVolume(root);
        return parts;
    }

    // ------------------------------------------------------------------ the sky

    private static (BirdSpecies Species, int Count)[] Flocks(int env) => env switch
    {
        2 => [(BirdSpecies.Duck, 6)],
        3 => [(BirdSpecies.Raven, 5)],
        _ => [(BirdSpecies.Crow, 4), (BirdSpecies.Hawk, 2)],
    };

    private static BirdSpecies GroundSpecies(int env) => env switch
    {
        2 => BirdSpecies.Duck,
        3 => BirdSpecies.Ptarmigan,
        _ => BirdSpecies.Grouse,
    };

    private static void Sky(EnvironmentInfo world, SceneObject root, Parts parts, Vector3 start, int scale)
    {
        var sky = new SceneObject("Sky", root);
        var centre = HuntCentre(world, start);
        const int targets = 5;
        for (int i = 0; i < targets; i++)
        {
            float a = i * MathF.Tau / targets;
            var p = world.OnGround(centre.X + MathF.Cos(a) * 34f, centre.Z + MathF.Sin(a) * 34f);
            var target = new SceneObject($"Pos{i:00}", sky) { Tag = "Pos" };
            target.Transform.Position = p + new Vector3(0f, 15f + 3f * (i % 3), 0f);
            parts.Targets.Add(target);
        }
        EdgeOfTheLand(world, sky, parts);

        int n = 0;
        foreach (var (species, count) in Flocks(world.EnvId))
        {
            var template = Flyer(species, 11 + (int)species);
            for (int k = 0; k < count * scale; k++, n++)
            {
                float a = n * 2.39996f;
                var p = new Vector3(centre.X + MathF.Cos(a) * 40f, 0f, centre.Z + MathF.Sin(a) * 40f);
                p.Y = world.GroundHeight(p) + 15f + 6f * ((n * 37) % 10) / 10f;
                var bird = Templates.Create(template, p, MathX.Euler(0f, -a * MathX.Rad2Deg, 0f));
                bird.SetParent(sky);
                bird.GetComponent<FlightPath>()!.startIndex = n;
                parts.Flyers.Add(bird.GetComponent<FlyingBirdAI>()!);
            }
        }
    }

    /// <summary>Tall "Desert" walls along the edges of the land: a bird that strays there is gone.</summary>
    private static void EdgeOfTheLand(EnvironmentInfo world, SceneObject parent, Parts parts)
    {
        var o = world.Terrain.Transform.Position;
        float size = world.Terrain.Size;
        const float thick = 6f, tall = 400f;
        (Vector3 Centre, Vector3 Size)[] walls =
        [
            (new Vector3(o.X + size * 0.5f, 0f, o.Z), new Vector3(size, tall, thick)),
            (new Vector3(o.X + size * 0.5f, 0f, o.Z + size), new Vector3(size, tall, thick)),
            (new Vector3(o.X, 0f, o.Z + size * 0.5f), new Vector3(thick, tall, size)),
            (new Vector3(o.X + size, 0f, o.Z + size * 0.5f), new Vector3(thick, tall, size)),
        ];
        for (int i = 0; i < walls.Length; i++)
        {
            var wall = new SceneObject($"Desert{i}", parent) { Tag = "Desert", Layer = Layers.IgnoreRaycast };
            wall.Transform.Position = walls[i].Centre;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = walls[i].Size;
            box.IsTrigger = true;
            parts.Desert.Add(wall);
        }
    }

    /// <summary>A bird on the wing: one shot brings it down, counted as a kill, its body falling.</summary>
    private static SceneObject Flyer(BirdSpecies species, int seed)
    {
        var bird = SceneObject.CreateTemplate(species.ToString());
        bird.Tag = "flesh";
        bird.Layer = Layers.Animal;
        var clips = BirdModels.BuildInto(bird, species, seed);
        clips.DefaultClip = "fly";
        var (radius, _) = BirdModels.Size(species);
        var body = bird.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Wider than the body, so that a bird at height is a fair shot through the scope.
        bird.AddComponent<SphereCollider>().Radius = radius * 3f;
        bird.AddComponent<FlyingBirdAI>();
        bird.AddComponent<FlightPath>();
        var health = bird.AddComponent<DamageManager>();
        health.hitpoints = 1f;
        health.spawnobject = Falling(species, seed);
        health.explosion = Puff("Feathers", FeatherColor(species), 24, 0.5f);
        health.radius = 1.5f;
        health.power = 40f;
        Voice(bird, WildlifeSounds.CallOf(species), WildlifeSounds.CallOf(species), 10f, 30f);
        return bird;
    }

    /// <summary>The body of a shot bird: it drops, tumbling, and is gone at the ground.</summary>
    private static SceneObject Falling(BirdSpecies species, int seed)
    {
        var dead = SceneObject.CreateTemplate("Dead" + species);
        dead.Tag = "flesh";
        dead.Layer = Layers.IgnoreRaycast;
        var clips = BirdModels.BuildInto(dead, species, seed);
        clips.DefaultClip = "inAirDeathGoToFall";
        var body = dead.AddComponent<RigidBody>();
        body.Mass = 0.6f;
        body.Drag = 0.2f;
        dead.AddComponent<SphereCollider>().Radius = BirdModels.Size(species).Radius * 1.2f;
        dead.AddComponent<BirdDeadScript>();
        return dead;
    }

    private static Color FeatherColor(BirdSpecies species) => species switch
    {
        BirdSpecies.Hawk or BirdSpecies.Duck or BirdSpecies.Grouse => new Color(0.45f, 0.33f, 0.22f, 1f),
        BirdSpecies.Ptarmigan => new Color(0.95f, 0.95f, 0.93f, 1f),
        _ => new Color(0.1f, 0.1f, 0.12f, 1f),
    };

    // ------------------------------------------------------------------ the ground

    private static void Ground(EnvironmentInfo world, SceneObject root, Parts parts, Vector3 start, int scale)
    {
        var group = new SceneObject("GroundBirds", root);
        var species = GroundSpecies(world.EnvId);
        var template = GroundBird(species, 21);
        var centre = HuntCentre(world, start);
        var ahead = Flat(centre - start);
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        int count = 3 * scale;
        for (int i = 0; i < count; i++)
        {
            float along = 14f + 9f * (i % 3) + 3f * (i / 3);
            float across = (i % 2 == 0 ? -1f : 1f) * (6f + 5f * (i % 4)) + (i / 6) * 2f;
            var spot = OnGrid(world, start + ahead * along + side * across);
            var bird = Templates.Create(template, spot, MathX.LookRotation(ahead));
            bird.SetParent(group);
            var ai = bird.GetComponent<BirdAIScript>()!;
            ai.WayPointContainer = Loop(world, group, $"BirdLoop{i:00}", spot, 4f + (i % 3));
            ai.RunPoint = Point(group, $"BirdRunPoint{i:00}", OnGrid(world, spot + ahead * 45f + side * (across * 0.8f)));
            ai.Anim = i % 2 == 0 ? BirdAIScript.AnimState.walk : BirdAIScript.AnimState.Idle;
            ai.deadState = i % 3 == 2 ? BirdAIScript.DeadState.TwoShot : BirdAIScript.DeadState.OneShot;
            parts.GroundBirds.Add(ai);
        }
    }

    /// <summary>A ground bird: its model (lifted as it flies) under a root that walks the grid.</summary>
    private static SceneObject GroundBird(BirdSpecies species, int seed)
    {
        var bird = SceneObject.CreateTemplate("Ground" + species);
        bird.Layer = Layers.Animal;
        var agent = bird.AddComponent<NavAgent>();
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;
        var model = new SceneObject("Model", bird) { Layer = Layers.Animal };
        var clips = BirdModels.BuildInto(model, species, seed);
        clips.DefaultClip = "idle";
        var (radius, back) = BirdModels.Size(species);
        var hide = new SceneObject("Hide", model) { Tag = "flesh", Layer = Layers.Animal };
        var collider = hide.AddComponent<SphereCollider>();
        collider.Radius = radius * 2.2f;
        collider.Center = new Vector3(0f, back * 0.6f, 0f);
        var ai = bird.AddComponent<BirdAIScript>();
        ai.AnimationIdle = "idle3";
        ai.AnimationWalk = "walk";
        ai.AnimationFly = "takeoff";
        ai.WalkSpeed = 0.8f;
        ai.RunSpeed = 7f;
        var alarm = bird.AddComponent<BirdAlarm>();
        alarm.body = model.Transform;
        alarm.remains = Puff("Feathers", FeatherColor(species), 30, 0.4f);
        alarm.call = WildlifeSounds.CallOf(species);
        alarm.flap = WildlifeSounds.Get("wingflap");
        var source = bird.AddComponent<AudioSource>();
        source.Spatial = true;
        source.PlayOnAwake = false;
        return bird;
    }

    /// <summary>A walking loop: a container with three points round the bird's spot.</summary>
    private static Transform Loop(EnvironmentInfo world, SceneObject parent, string name, Vector3 spot, float radius)
    {
        var loop = new SceneObject(name, parent);
        loop.Transform.Position = spot;
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3f + radius;
            var p = OnGrid(world, spot + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius);
            Point(loop, $"{name}_{k}", p);
        }
        return loop.Transform;
    }

    // ------------------------------------------------------------------ the predator

    private static void Predators(EnvironmentInfo world, SceneObject root, Parts parts, Vector3 start, int scale)
    {
        var kind = world.EnvId == 1 ? AnimalKind.Wolf : AnimalKind.Bear;
        var template = Predator(kind, 31);
        var ahead = Flat(HuntCentre(world, start) - start);
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        for (int i = 0; i < scale; i++)
        {
            // Across the field from the start, facing back at it.
            var spot = OnGrid(world, start + ahead * (70f + 6f * (i / 3)) + side * (12f * (i % 3) - 12f));
            var animal = Templates.Create(template, spot, MathX.LookRotation(-ahead));
            animal.SetParent(root);
            parts.Predators.Add(animal.GetComponent<creeper>()!);
        }
    }

    /// <summary>The predator: it wanders, sees, chases and bites (its "attack" clip raises "Attack").</summary>
    private static SceneObject Predator(AnimalKind kind, int seed)
    {
        bool bear = kind == AnimalKind.Bear;
        var animal = AnimalModels.BuildTemplate(kind, seed);
        animal.Name = "Predator" + kind;
        PredatorModels.AddBite(animal);
        var body = animal.GetComponent<AnimalBody>()!;
        var clips = animal.GetComponent<ClipPlayer>()!;
        clips.PlayOnStart = false;
        animal.AddComponent<Animator>().Graph = PredatorModels.PredatorGraph();
        Hide(animal, body);

        var agent = animal.AddComponent<NavAgent>();
        agent.AngularSpeed = 240f;
        agent.Acceleration = 10f;
        var hunter = animal.AddComponent<creeper>();
        hunter.wanderRadius = 20f;
        hunter.wanderTimer = 7f;
        hunter.hitpoints = bear ? 300f : 150f;
        hunter.walkspeed = bear ? 1.6f : 2f;
        hunter.runspeed = bear ? 5.5f : 6.5f;
        hunter.viewdistance = 22f;
        // Measured from the middle of its body: the snout is about half a body length ahead.
        hunter.attackdistance = body.BodyLength * 0.5f + 1.3f;
        agent.StoppingDistance = hunter.attackdistance * 0.8f;
        hunter.mask = Layers.Mask(Layers.Default);
        hunter.spawnobject = AnimalTemplates.Carcass(kind, seed);
        string k = bear ? "bear" : "wolf";
        hunter.hurtSounds = [WildlifeSounds.Get(bear ? "yelp_bear" : "yelp_wolf")!, WildlifeSounds.Get(bear ? "roar_bear" : "snarl_wolf")!];
        var hurt = animal.AddComponent<AudioSource>();
        hurt.Spatial = true;
        hurt.PlayOnAwake = false;

        var voiceObject = new SceneObject("Voice", animal);
        var voice = voiceObject.AddComponent<AudioSource>();
        voice.Spatial = true;
        voice.PlayOnAwake = false;
        var growl = animal.AddComponent<PredatorVoice>();
        growl.source = voice;
        growl.growl = WildlifeSounds.Get("growl_" + k);
        growl.bite = WildlifeSounds.Get("bite");
        return animal;
    }

    // ------------------------------------------------------------------ the patrols

    private static AnimalKind PatrolKind(int env) => env switch
    {
        2 => AnimalKind.Boar,
        3 => AnimalKind.Stag,
        _ => AnimalKind.Doe,
    };

    private static void Patrols(EnvironmentInfo world, SceneObject root, GameMaster level, Parts parts, int scale)
    {
        var points = level.wayPoints;
        if (points.Length == 0)
        {
            return;
        }
        var bars = new SceneObject("HealthBars", root);
        var canvas = bars.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = HudBuilder.CanvasSortOrder - 1;
        bars.AddComponent<UIRect>();
        parts.Bars = canvas;

        var huntable = Patroller(PatrolKind(world.EnvId), 41, false);
        var guarded = Patroller(AnimalTemplates.KindsOf(world.EnvId).Protected, 43, true);
        for (int i = 0; i < scale; i++)
        {
            var a = Templates.Create(huntable, points[(2 * i) % points.Length].Position, Quaternion.Identity);
            a.SetParent(root);
            var soldier = a.GetComponent<SoldierAI>()!;
            soldier.gameMaster = level;
            soldier.healthbar = HealthBar(canvas, a, i);
            parts.Patrollers.Add(soldier);

            var b = Templates.Create(guarded, points[(2 * i + points.Length / 2) % points.Length].Position, Quaternion.Identity);
            b.SetParent(root);
            var innocent = b.GetComponent<InnocentAI>()!;
            innocent.gameMaster = level;
            parts.ProtectedPatrollers.Add(innocent);
        }
    }

    /// <summary>A patrolling animal: huntable (with health, stopped by a hit) or protected.</summary>
    private static SceneObject Patroller(AnimalKind kind, int seed, bool isProtected)
    {
        var animal = AnimalModels.BuildTemplate(kind, seed);
        animal.Name = "Patrol" + kind;
        var body = animal.GetComponent<AnimalBody>()!;
        animal.GetComponent<ClipPlayer>()!.PlayOnStart = false;
        var animator = animal.AddComponent<Animator>();
        animator.Graph = PredatorModels.PatrolGraph();
        var nav = animal.AddComponent<NavAgent>();
        nav.AngularSpeed = 180f;
        const float speed = 2f;
        animal.AddComponent<AgentGait>().walkSpeed = speed;
        var carcass = AnimalTemplates.Carcass(kind, seed);
        var blood = AnimalTemplates.BloodPuff(body);
        if (isProtected)
        {
            animal.Tag = "InnocentAnimal";
            var guard = animal.AddComponent<InnocentDamageManager>();
            guard.spawnobject = carcass;
            guard.explosion = blood;
            var hull = animal.AddComponent<BoxCollider>();
            hull.Center = body.BoundsCenter;
            hull.Size = body.BoundsSize;
            var walker = animal.AddComponent<InnocentAI>();
            walker.animatorController = animator;
            walker.nav = nav;
            walker.patrolSpeed = speed;
        }
        else
        {
            var health = animal.AddComponent<DamageManager>();
            health.spawnobject = carcass;
            health.explosion = blood;
            Hide(animal, body);
            var walker = animal.AddComponent<SoldierAI>();
            walker.isTurnSoldierToPatrolling = true;
            walker.animatorController = animator;
            walker.nav = nav;
            walker.patrolSpeed = speed;
        }
        var source = animal.AddComponent<AudioSource>();
        source.Spatial = true;
        source.PlayOnAwake = false;
        Voice(animal, Sounds.ForAnimal(kind), AnimalSounds.Hit(kind.ToString(), 1f), 12f, 30f);
        return animal;
    }

    /// <summary>A bar over the animal's head: a dark frame with a green fill showing its health.</summary>
    private static Image HealthBar(Canvas canvas, SceneObject animal, int i)
    {
        var bar = new SceneObject($"HealthBar{i:00}", canvas.SceneObject);
        bar.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(96f, 14f));
        var follow = bar.AddComponent<HeadBar>();
        follow.target = animal.Transform;
        follow.canvas = canvas;
        var shape = animal.GetComponent<AnimalBody>();
        follow.height = shape is null ? 2f : shape.ShoulderHeight + 0.6f;

        var frame = new SceneObject("Frame", bar);
        frame.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var back = frame.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.06f, 0.05f, 0.8f);
        back.CornerRadius = 7f;
        back.RaycastTarget = false;

        var fillObject = new SceneObject("Fill", frame);
        fillObject.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-4f, -4f));
        var fill = fillObject.AddComponent<Image>();
        fill.Color = new Color(0.48f, 0.74f, 0.3f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.CornerRadius = 5f;
        fill.RaycastTarget = false;
        return fill;
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>The hit collider of a four-legged animal, on a child tagged "flesh" so shots draw blood.</summary>
    private static void Hide(SceneObject animal, AnimalBody body)
    {
        var hide = new SceneObject("Hide", animal) { Tag = "flesh", Layer = Layers.Animal };
        var box = hide.AddComponent<BoxCollider>();
        box.Center = body.BoundsCenter;
        box.Size = body.BoundsSize;
    }

    /// <summary>A short burst of feathers that removes itself.</summary>
    private static SceneObject Puff(string name, Color color, int count, float gravity)
    {
        var puff = SceneObject.CreateTemplate(name);
        var spray = new SceneObject("Spray", puff);
        spray.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var particles = spray.AddComponent<ParticleSystem>();
        particles.MaxParticles = count + 4;
        particles.BurstCount = count;
        particles.Duration = 0.2f;
        particles.StartLifetime = 1.2f;
        particles.StartSpeed = 2.2f;
        particles.StartSize = 0.08f;
        particles.StartColor = color;
        particles.EndColor = color.WithAlpha(0f);
        particles.Gravity = gravity;
        particles.SpreadAngle = 80f;
        puff.AddComponent<ShortLived>().lifetime = 1.6f;
        return puff;
    }

    /// <summary>A call now and then and a cry when hit, through the animal's own audio source.</summary>
    private static void Voice(SceneObject animal, AudioClip? call, AudioClip? hit, float min, float max)
    {
        if (animal.GetComponent<AudioSource>() is null)
        {
            var source = animal.AddComponent<AudioSource>();
            source.Spatial = true;
            source.PlayOnAwake = false;
        }
        var voice = animal.AddComponent<AnimalVoice>();
        voice.cry = call;
        voice.hit = hit;
        voice.minInterval = min;
        voice.maxInterval = max;
    }

    /// <summary>The middle of the hunting field: the fan of spawn points ahead of the start.</summary>
    private static Vector3 HuntCentre(EnvironmentInfo world, Vector3 start)
    {
        var toCentre = Flat(-start);
        return start + toCentre * MathF.Min(40f, world.ClearingRadius);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>The walkable point of the navigation grid nearest to (x, z), on dry ground.</summary>
    private static Vector3 OnGrid(EnvironmentInfo world, Vector3 p)
    {
        var o = world.Terrain.Transform.Position;
        float size = world.Terrain.Size;
        p.X = Math.Clamp(p.X, o.X + 12f, o.X + size - 12f);
        p.Z = Math.Clamp(p.Z, o.Z + 12f, o.Z + size - 12f);
        for (int k = 0; k < 12 && !world.IsDry(p.X, p.Z); k++)
        {
            p = new Vector3(p.X * 0.85f, 0f, p.Z * 0.85f);
        }
        p = world.OnGround(p.X, p.Z);
        return NavMesh.SamplePosition(p, out var hit, 10f) ? hit : p;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }
}
