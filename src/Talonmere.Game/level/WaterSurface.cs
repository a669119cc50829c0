using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A still water surface that shots strike although it has no collider (so walkers and animals are
/// not held up by it): the level rectangle of its mesh at the object's height. The object keeps its
/// "water" tag, which picks the splash.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>
    /// Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length)
    /// comes down through the surface within <paramref name="maxDistance"/>; if so, where and how far.
    /// A ray from below the surface, or rising, does not cross it.
    /// </summary>
    public bool Crossing(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        float length = direction.Length();
        if (mesh is null || length < 1e-6f)
        {
            return false;
        }
        var dir = direction / length;
        float height = Transform.Position.Y;
        if (dir.Y >= -1e-4f || origin.Y <= height)
        {
            return false;
        }
        distance = (height - origin.Y) / dir.Y;
        if (distance > maxDistance)
        {
            return false;
        }
        point = origin + dir * distance;
        var local = Transform.InverseTransformPoint(point);
        return local.X >= mesh.BoundsMin.X && local.X <= mesh.BoundsMax.X && local.Z >= mesh.BoundsMin.Z && local.Z <= mesh.BoundsMax.Z;
    }
}
