using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Content.Scenes;

/// <summary>Something a walker cannot pass: a trunk or a rock, as a circle on the ground.</summary>
public readonly record struct Obstacle(Vector3 Position, float Radius);

/// <summary>What an environment builder made: the ground, the open areas and the things in the way.</summary>
public sealed class EnvironmentInfo
{
    public required int EnvId { get; init; }
    public required bool Night { get; init; }
    public required Palette Palette { get; init; }

    /// <summary>Parent of every object of the environment.</summary>
    public required SceneObject Root { get; init; }

    public required Terrain Terrain { get; init; }
    public required TerrainShape Shape { get; init; }

    /// <summary>The directional sun (or moon).</summary>
    public required Light Sun { get; init; }

    /// <summary>Height of the water surface.</summary>
    public float WaterLevel => Shape.WaterLevel;

    /// <summary>Centre of the lake on the water surface.</summary>
    public Vector3 LakeCenter => new(Shape.LakeCenter.X, Shape.WaterLevel, Shape.LakeCenter.Y);

    /// <summary>Radius of the central clearing (no trees).</summary>
    public required float ClearingRadius { get; init; }

    /// <summary>Corner of the area where animals and the player may be placed (XZ; Y is the lowest ground).</summary>
    public required Vector3 SpawnMin { get; init; }

    /// <summary>Opposite corner of the spawn area.</summary>
    public required Vector3 SpawnMax { get; init; }

    /// <summary>Trunks and rocks, for baking navigation and keeping spawns clear.</summary>
    public List<Obstacle> Obstacles { get; } = new();

    /// <summary>Trees and rocks as the ground's shadow casters.</summary>
    public List<GroundShade.Caster> Casters { get; } = new();

    /// <summary>Suggested places for animals: on dry, gentle ground, clear of trunks and rocks.</summary>
    public List<Vector3> SpawnPoints { get; } = new();

    /// <summary>Where the player starts: the southern edge of the clearing, facing north.</summary>
    public required Vector3 PlayerStart { get; init; }

    /// <summary>Number of trees placed.</summary>
    public int TreeCount { get; internal set; }

    /// <summary>Number of rocks placed.</summary>
    public int RockCount { get; internal set; }

    /// <summary>Number of grass patches placed.</summary>
    public int GrassCount { get; internal set; }

    /// <summary>The ground height at a world point.</summary>
    public float GroundHeight(Vector3 p) => Terrain.SampleHeight(p);

    /// <summary>The point on the ground under (x, z).</summary>
    public Vector3 OnGround(float x, float z) => new(x, Terrain.SampleHeight(new Vector3(x, 0, z)), z);

    /// <summary>Whether (x, z) is dry land.</summary>
    public bool IsDry(float x, float z) => Terrain.SampleHeight(new Vector3(x, 0, z)) > Shape.WaterLevel + 0.4f;
}

/// <summary>
/// Builds the world of a hunting environment: noise terrain with a lake, thousands of trees in a
/// seeded scatter around a central clearing, rocks, grass, the sun, sky colours, fog and wind.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>Trees aimed for in an environment.</summary>
    public const int TreeTarget = 2300;

    /// <summary>Grass patches aimed for.</summary>
    public const int GrassTarget = 1400;

    /// <summary>Rocks aimed for.</summary>
    public const int RockTarget = 140;

    /// <summary>Wind sway of tree crowns.</summary>
    public const float TreeSway = 0.12f;

    /// <summary>Wind sway of grass blades.</summary>
    public const float GrassSway = 0.6f;

    private const float GridCell = 3f;

    /// <summary>Trunks and rocks this far beyond the playable radius still get colliders.</summary>
    public const float ColliderMargin = 25f;

    /// <summary>Builds environment <paramref name="envId"/> (1 to 3) in the loaded scene.</summary>
    /// <param name="envId">1 pine forest, 2 autumn valley, 3 snowy mountains; others build 1.</param>
    /// <param name="night">The night version: dark sky, moonlight, closer fog.</param>
    /// <param name="seed">Seed of the layout; each environment has its own by default.</param>
    /// <param name="colliders">Whether trunks and rocks get static colliders.</param>
    public static EnvironmentInfo Build(int envId, bool night = false, int? seed = null, bool colliders = true)
    {
        envId = envId is >= 1 and <= 3 ? envId : 1;
        int s = seed ?? SeedFor(envId);
        var palette = Palette.For(envId, night);
        ApplyRenderSettings(palette);

        var root = new SceneObject($"Environment{envId:00}");

        var shape = ShapeFor(envId, palette);
        float half = shape.Size * 0.5f;

        var terrainObj = new SceneObject("Terrain", root) { Layer = Layers.Terrain, Tag = Impacts.GroundTag(palette) };
        terrainObj.Transform.LocalPosition = new Vector3(-half, 0, -half);
        var terrain = terrainObj.AddComponent<Terrain>();
        TerrainBuilder.FillHeights(terrain, shape, s);
        terrain.Mesh = TerrainBuilder.BuildMesh(terrain, palette, shape, s);
        var tr = terrainObj.AddComponent<MeshRenderer>();
        tr.Mesh = terrain.Mesh;
        tr.IsStatic = true;
        terrainObj.AddComponent<TerrainCollider>();

        var water = new SceneObject("Water", root) { Layer = Layers.Water, Tag = "water" };
        water.Transform.LocalPosition = new Vector3(shape.LakeCenter.X, shape.WaterLevel, shape.LakeCenter.Y);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = TerrainBuilder.BuildWater(shape.LakeRadius * 3.2f, palette.Water);
        wr.IsStatic = true;
        water.AddComponent<Talonmere.Game.WaterSurface>();

        var sunObj = new SceneObject(night ? "Moon" : "Sun", root);
        sunObj.Transform.LocalRotation = MathX.Euler(palette.SunElevation, palette.SunAzimuth + 180f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = palette.SunColor;
        sun.Intensity = palette.SunIntensity;

        float clearing = ClearingRadius;
        var info = new EnvironmentInfo
        {
            EnvId = envId,
            Night = night,
            Palette = palette,
            Root = root,
            Terrain = terrain,
            Shape = shape,
            Sun = sun,
            ClearingRadius = clearing,
            SpawnMin = new Vector3(-shape.PlayRadius, shape.WaterLevel, -shape.PlayRadius),
            SpawnMax = new Vector3(shape.PlayRadius, shape.WaterLevel + shape.RimHeight, shape.PlayRadius),
            PlayerStart = PlaceOnGround(terrain, 0f, -clearing * 0.6f),
        };

        var veg = Vegetation.For(palette);
        int cells = (int)MathF.Ceiling(shape.Size / GridCell);
        var occupied = new bool[cells * cells];

        PlaceTrees(info, veg, occupied, cells, s, colliders);
        PlaceRocks(info, veg, occupied, cells, s, colliders);
        tr.Texture = GroundShade.Bake(terrain.Mesh, shape.Size, info.Casters, sun.Transform.Forward, Math.Clamp(palette.SunIntensity * 0.5f, 0.15f, 0.55f), s);
        PlaceGrass(info, veg, s);
        PickSpawnPoints(info, occupied, cells, s);
        return info;
    }

    /// <summary>Radius of the central clearing, where no trees stand.</summary>
    public const float ClearingRadius = 36f;

    /// <summary>The default layout seed of an environment.</summary>
    public static int SeedFor(int envId) => 7919 * envId + 17;

    /// <summary>The ground's shape of an environment: its hills, rim and lake.</summary>
    public static TerrainShape ShapeFor(int envId, Palette palette) => new()
    {
        RimHeight = palette.RimHeight,
        Undulation = envId == 3 ? 5f : envId == 2 ? 4f : 3f,
        LakeCenter = envId switch { 2 => new Vector2(-50f, 45f), 3 => new Vector2(60f, -55f), _ => new Vector2(55f, 50f) },
        LakeRadius = envId == 3 ? 18f : 24f,
    };

    /// <summary>Whether a point lies inside the clearing's ragged edge.</summary>
    public static bool InClearing(float x, float z, float clearing, int seed) =>
        MathF.Sqrt(x * x + z * z) < clearing + 6f * Noise.Value2(MathF.Atan2(z, x) * 2f, 0.5f, seed + 9);

    /// <summary>The forest's density noise: below -0.25 a glade, below 0.05 thin woods.</summary>
    public static float ForestDensity(float x, float z, int seed) => Noise.Fbm(x / 45f, z / 45f, seed + 10, 3);

    /// <summary>Sets the sky, ambient light, fog and wind of a palette.</summary>
    public static void ApplyRenderSettings(Palette p)
    {
        RenderSettings.SkyTop = p.SkyTop;
        RenderSettings.SkyHorizon = p.SkyHorizon;
        RenderSettings.SkyBottom = p.SkyBottom;
        RenderSettings.Ambient = p.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = p.FogColor;
        RenderSettings.FogStart = p.FogStart;
        RenderSettings.FogEnd = p.FogEnd;
        RenderSettings.Wind = p.Wind;
    }

    private static Vector3 PlaceOnGround(Terrain t, float x, float z) => new(x, t.SampleHeight(new Vector3(x, 0, z)), z);

    private static int CellOf(float x, float z, float half, int cells)
    {
        int cx = Math.Clamp((int)((x + half) / GridCell), 0, cells - 1);
        int cz = Math.Clamp((int)((z + half) / GridCell), 0, cells - 1);
        return cz * cells + cx;
    }

    private static void PlaceTrees(EnvironmentInfo info, VegetationSet veg, bool[] occupied, int cells, int seed, bool colliders)
    {
        var shape = info.Shape;
        var terrain = info.Terrain;
        var palette = info.Palette;
        float half = shape.Size * 0.5f;
        var rng = new Rng(seed, 1);
        var group = new SceneObject("Trees", info.Root);
        int placed = 0;
        for (int attempt = 0; attempt < TreeTarget * 20 && placed < TreeTarget; attempt++)
        {
            float x = rng.Range(-half + 6f, half - 6f);
            float z = rng.Range(-half + 6f, half - 6f);
            if (InClearing(x, z, info.ClearingRadius, seed))
            {
                continue;
            }
            // Glades: thin the forest where the density noise is low.
            float density = ForestDensity(x, z, seed);
            if (density < -0.25f || (density < 0.05f && rng.Chance(0.6f)))
            {
                continue;
            }
            var ground = new Vector3(x, 0, z);
            float h = terrain.SampleHeight(ground);
            if (h < shape.WaterLevel + 0.8f)
            {
                continue;
            }
            var lake = new Vector2(x - shape.LakeCenter.X, z - shape.LakeCenter.Y);
            if (lake.Length() < shape.LakeRadius * 1.25f)
            {
                continue;
            }
            if (terrain.SampleNormal(ground).Y < 0.78f)
            {
                continue;
            }
            if (palette.Snow && h > shape.RimHeight * 0.9f && rng.Chance(0.7f))
            {
                continue; // the tree line
            }
            int cell = CellOf(x, z, half, cells);
            if (occupied[cell])
            {
                continue;
            }
            occupied[cell] = true;

            bool broad = rng.Chance(palette.BroadleafShare);
            int variant = rng.Range(0, Vegetation.Variants);
            float scale = rng.Range(0.8f, 1.3f);
            var tree = new SceneObject(broad ? "Tree" : "Pine", group) { Tag = "wood" };
            tree.Transform.LocalPosition = new Vector3(x, h - 0.15f, z);
            tree.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            tree.Transform.LocalScale = new Vector3(scale);
            var mr = tree.AddComponent<MeshRenderer>();
            mr.Mesh = broad ? veg.Broadleaves[variant] : veg.Pines[variant];
            mr.Tint = TintVariation(ref rng, 0.1f);
            mr.IsStatic = true;
            mr.WindSway = TreeSway;
            float trunk = broad ? 0.35f : 0.3f;
            if (colliders && MathF.Sqrt(x * x + z * z) < shape.PlayRadius + ColliderMargin)
            {
                // The trunk stops walkers and bullets (the tree's scale applies to the shape).
                // Trees on the far hills, out of reach, go without.
                var cap = tree.AddComponent<CapsuleCollider>();
                cap.Radius = trunk;
                cap.Height = 5f;
                cap.Center = new Vector3(0, 2.5f, 0);
            }
            info.Obstacles.Add(new Obstacle(new Vector3(x, h, z), trunk * scale));
            info.Casters.Add(new GroundShade.Caster(new Vector3(x, h, z), (broad ? 2.3f : 2.5f) * scale, (broad ? 5f : 4.2f) * scale));
            placed++;
        }
        info.TreeCount = placed;
    }

    private static void PlaceRocks(EnvironmentInfo info, VegetationSet veg, bool[] occupied, int cells, int seed, bool colliders)
    {
        var shape = info.Shape;
        var terrain = info.Terrain;
        float half = shape.Size * 0.5f;
        var rng = new Rng(seed, 2);
        var group = new SceneObject("Rocks", info.Root);
        int placed = 0;
        for (int attempt = 0; attempt < RockTarget * 20 && placed < RockTarget; attempt++)
        {
            float x = rng.Range(-half + 4f, half - 4f);
            float z = rng.Range(-half + 4f, half - 4f);
            float r = MathF.Sqrt(x * x + z * z);
            // Few rocks in the clearing, more towards the hills.
            if (r < info.ClearingRadius && !rng.Chance(0.15f))
            {
                continue;
            }
            var ground = new Vector3(x, 0, z);
            float h = terrain.SampleHeight(ground);
            if (h < shape.WaterLevel + 0.3f)
            {
                continue;
            }
            int cell = CellOf(x, z, half, cells);
            if (occupied[cell])
            {
                continue;
            }
            occupied[cell] = true;
            int variant = rng.Range(0, Vegetation.Variants);
            float scale = rng.Range(0.6f, r > shape.PlayRadius ? 2.6f : 1.5f);
            var rock = new SceneObject("Rock", group) { Tag = "concrete" };
            rock.Transform.LocalPosition = new Vector3(x, h - 0.1f * scale, z);
            rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            rock.Transform.LocalScale = new Vector3(scale);
            var mr = rock.AddComponent<MeshRenderer>();
            mr.Mesh = veg.Rocks[variant];
            mr.Tint = TintVariation(ref rng, 0.08f);
            mr.IsStatic = true;
            var m = veg.Rocks[variant];
            float local = MathF.Max(m.BoundsMax.X - m.BoundsMin.X, m.BoundsMax.Z - m.BoundsMin.Z) * 0.5f;
            float radius = local * scale;
            if (colliders && r < shape.PlayRadius + ColliderMargin)
            {
                var box = rock.AddComponent<BoxCollider>();
                box.Size = (m.BoundsMax - m.BoundsMin) * 0.85f;
                box.Center = (m.BoundsMax + m.BoundsMin) * 0.5f;
            }
            info.Obstacles.Add(new Obstacle(new Vector3(x, h, z), radius));
            info.Casters.Add(new GroundShade.Caster(new Vector3(x, h, z), radius * 1.15f, 0.35f * scale));
            placed++;
        }
        info.RockCount = placed;
    }

    private static void PlaceGrass(EnvironmentInfo info, VegetationSet veg, int seed)
    {
        var shape = info.Shape;
        var terrain = info.Terrain;
        var rng = new Rng(seed, 3);
        var group = new SceneObject("Grass", info.Root);
        int placed = 0;
        float reach = shape.PlayRadius + 30f;
        // Under snow only a few dry stalks show.
        int target = info.Palette.Snow ? GrassTarget / 3 : GrassTarget;
        for (int attempt = 0; attempt < target * 6 && placed < target; attempt++)
        {
            // Denser near the middle, where the player looks most.
            var d = rng.InDisc() * reach;
            if (d.Length() > info.ClearingRadius && rng.Chance(0.4f))
            {
                continue;
            }
            var ground = new Vector3(d.X, 0, d.Y);
            float h = terrain.SampleHeight(ground);
            if (h < shape.WaterLevel + 0.5f || terrain.SampleNormal(ground).Y < 0.85f)
            {
                continue;
            }
            if (Noise.Fbm(d.X / 20f, d.Y / 20f, seed + 33, 2) < -0.2f)
            {
                continue;
            }
            var g = new SceneObject("GrassPatch", group);
            g.Transform.LocalPosition = new Vector3(d.X, h - 0.03f, d.Y);
            g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            g.Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.4f));
            var mr = g.AddComponent<MeshRenderer>();
            mr.Mesh = veg.GroundCover(ref rng, out bool sways);
            mr.Tint = TintVariation(ref rng, 0.12f);
            mr.IsStatic = true;
            mr.WindSway = sways ? GrassSway : 0f;
            placed++;
        }
        info.GrassCount = placed;
    }

    private static void PickSpawnPoints(EnvironmentInfo info, bool[] occupied, int cells, int seed)
    {
        var shape = info.Shape;
        var terrain = info.Terrain;
        float half = shape.Size * 0.5f;
        var rng = new Rng(seed, 4);
        for (int attempt = 0; attempt < 2000 && info.SpawnPoints.Count < 24; attempt++)
        {
            var d = rng.InDisc() * shape.PlayRadius * 0.9f;
            if (d.Length() < 12f)
            {
                continue; // not on top of the player
            }
            var ground = new Vector3(d.X, 0, d.Y);
            float h = terrain.SampleHeight(ground);
            if (h < shape.WaterLevel + 0.8f || terrain.SampleNormal(ground).Y < 0.9f)
            {
                continue;
            }
            if (occupied[CellOf(d.X, d.Y, half, cells)])
            {
                continue;
            }
            info.SpawnPoints.Add(new Vector3(d.X, h, d.Y));
        }
    }

    private static Color TintVariation(ref Rng rng, float amount)
    {
        float v = 1f - rng.Range(0f, 2f * amount);
        float warm = rng.Range(-amount, amount) * 0.5f;
        return new Color(Math.Clamp(v + warm, 0f, 1f), Math.Clamp(v, 0f, 1f), Math.Clamp(v - warm, 0f, 1f));
    }
}
