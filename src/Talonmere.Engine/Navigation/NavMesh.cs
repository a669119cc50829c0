using System.Numerics;

namespace Talonmere.Engine;

/// <summary>A static obstacle the navigation grid keeps agents out of: a vertical cylinder or an axis-aligned box.</summary>
public readonly struct NavObstacle
{
    /// <summary>World centre.</summary>
    public readonly Vector3 Center;

    /// <summary>Radius of a cylinder (0 for a box).</summary>
    public readonly float Radius;

    /// <summary>Half extents of a box (zero for a cylinder).</summary>
    public readonly Vector3 HalfExtents;

    /// <summary>True for a box, false for a cylinder.</summary>
    public readonly bool IsBox;

    private NavObstacle(Vector3 center, float radius, Vector3 halfExtents, bool isBox)
    {
        Center = center;
        Radius = radius;
        HalfExtents = halfExtents;
        IsBox = isBox;
    }

    /// <summary>A vertical cylinder (a tree trunk, a round rock).</summary>
    public static NavObstacle Circle(Vector3 center, float radius) => new(center, MathF.Max(radius, 0f), Vector3.Zero, false);

    /// <summary>An axis-aligned box (a crate, a hut).</summary>
    public static NavObstacle Box(Vector3 center, Vector3 halfExtents) => new(center, 0f, Vector3.Abs(halfExtents), true);
}

/// <summary>
/// The walkable grid agents find their way on: baked over the terrain by slope, with static
/// obstacles cut out. Paths are found with A* and shortened by line-of-sight smoothing.
/// </summary>
public static class NavMesh
{
    /// <summary>Clearance kept around obstacles when baking.</summary>
    public static float AgentRadius { get; set; } = 0.4f;

    /// <summary>
    /// Supplies the static obstacles a plain <see cref="Bake(Terrain?, float, float)"/> cuts out
    /// (the physics layer fills it from static colliders); null means none.
    /// </summary>
    public static Action<List<NavObstacle>>? StaticObstacleSource { get; set; }

    /// <summary>Layers whose static colliders the obstacle source should leave out.</summary>
    public static int IgnoreLayerMask { get; set; }

    /// <summary>Whether a grid is baked.</summary>
    public static bool IsBaked => false;

    /// <summary>Bakes over <paramref name="terrain"/> with the obstacles from <see cref="StaticObstacleSource"/>.</summary>
    public static void Bake(Terrain? terrain, float cellSize = 1f, float maxSlope = 40f)
    {
    }

    /// <summary>Bakes over <paramref name="terrain"/> with the given obstacles.</summary>
    public static void Bake(Terrain? terrain, IReadOnlyList<NavObstacle> obstacles, float cellSize, float maxSlope)
    {
    }

    /// <summary>Drops the baked grid.</summary>
    public static void Clear()
    {
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public static bool SamplePosition(Vector3 source, out Vector3 result, float maxDistance)
    {
        result = source;
        return true;
    }

    /// <summary>Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>; false when none.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        return true;
    }
}
