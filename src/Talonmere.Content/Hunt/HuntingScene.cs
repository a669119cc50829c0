using System.Collections;
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The campaign hunting scenes "ForestEnv01" to "ForestEnv03" (build indices 1 to 3) and the main
/// menu's quick hunt "MyGameScene": an environment's world, the level controller with its spawn,
/// protected-animal and start points, the player, the HUD with every panel it switches to, and the
/// menu manager with its loading panel.
/// </summary>
public static class HuntingScene
{
    /// <summary>Points of each kind the level controller gets: one per level index and per animal.</summary>
    public const int PointCount = 10;

    /// <summary>Build index of the quick-hunt scene.</summary>
    public const int QuickHuntIndex = 5;

    /// <summary>What <see cref="Build"/> made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required EnvironmentInfo World { get; init; }
        public required GameMaster Level { get; init; }
        public required SceneObject Player { get; init; }
        public required HudBuilder.Parts Panels { get; init; }
        public required FreeTimeController FreeTime { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the hunting scene of environment <paramref name="env"/> into the current scene (its night version when <paramref name="night"/>).</summary>
    public static Parts Build(int env, bool night = false)
    {
        var steps = Steps(env, night);
        while (steps.MoveNext())
        {
        }
        return Current!;
    }

    /// <summary>
    /// Builds the hunting scene as a scene load: over several frames when it is loaded
    /// asynchronously (behind the loading panel), at once otherwise.
    /// </summary>
    public static void BuildInSteps(int env, bool night = false) => Engine.Scenes.BuildInSteps(Steps(env, night));

    /// <summary>
    /// The scene's build, in steps of a few tens of milliseconds each, in the order a build in one
    /// go makes things; the navigation grid's search tables are worked out on a worker meanwhile.
    /// </summary>
    private static IEnumerator Steps(int env, bool night)
    {
        var world = EnvironmentBuilder.Build(env, night);
        yield return null;

        BakeNavigation(world);
        yield return null;

        // The first scene's manager survives every later load; this copy then removes itself.
        MenuManagerBuilder.Build();

        var levelObject = new SceneObject("GameMaster");
        var level = levelObject.AddComponent<GameMaster>();
        // Animals roam the playable part of the valley and keep out of the lake.
        var roam = new RoamArea(world.SpawnMin, world.SpawnMax, world.WaterLevel + 0.4f);
        level.animals = AnimalTemplates.Huntable(env, area: roam);
        level.innocentanimals = AnimalTemplates.Protected(env, area: roam);

        var starts = StartPoints(world, levelObject);
        level.playerPositions = starts;
        level.spawnPoints = HuntPoints(world, levelObject, "SpawnPoint", starts, 0);
        level.innocentPoints = HuntPoints(world, levelObject, "InnocentPoint", starts, 1);
        level.wayPoints = WayPoints(world, levelObject);
        yield return null;

        var start = starts[Math.Clamp(DataCentre.CurrentLevel, 0, PointCount - 1)];
        var player = PlayerBuilder.Build(start.Position, start.Rotation);
        DressImpacts(player, world.Palette);
        level.player = player.Transform;
        level._playercontroller = player.GetComponent<playercontroller>();
        yield return null;

        var panels = HudBuilder.Build(level);
        yield return null;

        HuntSheet.Build(world, level, player, panels);
        var freeTime = MenuManagerBuilder.BuildFreeTime(panels.Root, panels.Fail);
        Services.ServicesBuilder.Build(freeTime);
        panels.Hud.FreeTimeWatchAd = freeTime;
        panels.Hud.LegalMenus = [panels.Complete, panels.Fail, freeTime, panels.Pause];
        level.hudmenuController = panels.Hud;
        LevelDressing.Build(player, [.. level.animals, .. level.innocentanimals]);
        yield return null;

        WildlifeBuilder.Build(world, level);
        if (LaunchOptions.Bot)
        {
            HunterBot.Attach(player);
        }
        if (LaunchOptions.MomentShots.Count > 0)
        {
            AddMoments(levelObject, panels);
        }
        Current = new Parts { World = world, Level = level, Player = player, Panels = panels, FreeTime = freeTime };
    }

    private static void AddMoments(SceneObject levelObject, HudBuilder.Parts panels)
    {
        var moments = levelObject.AddComponent<HuntMoments>();
        moments.scope = panels.Scope;
        moments.complete = panels.Complete.SceneObject;
        moments.fail = panels.Fail.SceneObject;
        moments.hud = panels.Hud;
        moments.quitWhenDone = LaunchOptions.QuitAfterShots;
        foreach (var (moment, file) in LaunchOptions.MomentShots)
        {
            moments.Add(moment, file);
        }
    }

    /// <summary>
    /// Gives every gun's shot the impacts of this environment: its ground's kind in the ground's own
    /// colours (the other kind, which this ground lacks, strikes like the plain ground) and chips of its bark.
    /// </summary>
    private static void DressImpacts(SceneObject player, Palette palette)
    {
        var ground = Impacts.Effect(Impacts.Ground(palette));
        var bark = Impacts.Effect(Impacts.Bark(palette.Bark));
        foreach (var shot in player.GetComponentsInChildren<raycastfire>(includeInactive: true))
        {
            shot.impactwood = bark;
            shot.impactearth = palette.Snow ? shot.impactnormal : ground;
            shot.impactsnow = palette.Snow ? ground : shot.impactnormal;
        }
    }

    private static void BakeNavigation(EnvironmentInfo world)
    {
        var obstacles = new List<NavObstacle>(world.Obstacles.Count);
        foreach (var o in world.Obstacles)
        {
            obstacles.Add(NavObstacle.Circle(o.Position, o.Radius));
        }
        // Loaded in steps, the search's tables are worked out on a worker while the next steps run.
        NavMesh.Bake(world.Terrain, obstacles, 1f, 38f, inBackground: Engine.Scenes.BuildingInSteps);
    }

    /// <summary>
    /// Player start points, one per level index, on an arc at the north edge of the clearing, each
    /// facing south across it. The level controller keeps only the x, y and z of a start point's
    /// rotation, which turns any yaw into a half turn: a player placed here looks south whatever the
    /// point's own yaw, so the points sit where south faces the hunt.
    /// </summary>
    private static Transform[] StartPoints(EnvironmentInfo world, SceneObject parent)
    {
        var group = new SceneObject("PlayerPositions", parent);
        var points = new Transform[PointCount];
        float radius = world.ClearingRadius * 0.62f;
        for (int i = 0; i < PointCount; i++)
        {
            float angle = MathF.PI * 0.5f + (i - (PointCount - 1) * 0.5f) * 0.09f;
            var p = world.OnGround(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            points[i] = Point($"PlayerPosition{i:00}", group, p, FacingTo(p, Vector3.Zero)).Transform;
        }
        return points;
    }

    /// <summary>
    /// Spawn points across the clearing and the forest edge in front of the start points: huntable
    /// animals (<paramref name="band"/> 0) in front, protected animals (band 1) off to the sides, so
    /// that a shot at a huntable animal does not naturally cross a protected one.
    /// </summary>
    private static Transform[] HuntPoints(EnvironmentInfo world, SceneObject parent, string name, Transform[] starts, int band)
    {
        var group = new SceneObject(name + "s", parent);
        var points = new Transform[PointCount];
        var from = starts[PointCount / 2].Position;
        for (int i = 0; i < PointCount; i++)
        {
            float t = i / (float)(PointCount - 1);
            Vector3 p;
            if (band == 0)
            {
                // A fan 25 to 55 m ahead of the players, spread over about 80 degrees.
                float angle = -MathF.PI * 0.5f + (t - 0.5f) * 1.4f;
                float dist = 25f + 30f * ((i * 7) % PointCount) / (PointCount - 1);
                p = world.OnGround(from.X + MathF.Cos(angle) * dist, from.Z + MathF.Sin(angle) * dist);
            }
            else
            {
                // Two herds beside the start line, left and right.
                float side = i % 2 == 0 ? -1f : 1f;
                float along = 6f + 3.5f * (i / 2);
                p = world.OnGround(from.X + side * (22f + (i / 2) * 2.5f), from.Z - along);
            }
            p = Dry(world, p);
            points[i] = Point($"{name}{i:00}", group, p, FacingTo(p, from)).Transform;
        }
        return points;
    }

    private static Transform[] WayPoints(EnvironmentInfo world, SceneObject parent)
    {
        var group = new SceneObject("WayPoints", parent);
        var points = new Transform[8];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = i * MathF.Tau / points.Length;
            var p = Dry(world, world.OnGround(MathF.Cos(angle) * 28f, MathF.Sin(angle) * 28f + 8f));
            points[i] = Point($"WayPoint{i:00}", group, p, Quaternion.Identity).Transform;
        }
        return points;
    }

    private static Vector3 Dry(EnvironmentInfo world, Vector3 p)
    {
        // Pull a point that fell into the lake back toward the clearing's centre.
        for (int k = 0; k < 12 && !world.IsDry(p.X, p.Z); k++)
        {
            p = world.OnGround(p.X * 0.85f, p.Z * 0.85f);
        }
        return p;
    }

    private static SceneObject Point(string name, SceneObject parent, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    private static Quaternion FacingTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        return d.LengthSquared() < 1e-4f ? Quaternion.Identity : MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
