namespace Talonmere.Engine;

/// <summary>Turns the scene's static colliders into navigation obstacles.</summary>
public static class NavObstacles
{
    /// <summary>
    /// Adds an obstacle for every live static collider on an active object: spheres and capsules as
    /// upright cylinders, boxes and meshes as their world bounds. Triggers, terrain colliders, colliders
    /// under a rigid body (meshes excepted, they are always static) and layers in <paramref name="ignoreLayerMask"/> are left out.
    /// </summary>
    public static void CollectStaticColliders(List<NavObstacle> into, int ignoreLayerMask)
    {
        var components = EngineState.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.IsAlive || c.IsTrigger || c is TerrainCollider)
            {
                continue;
            }
            var o = c.SceneObject;
            if (!o.ActiveInHierarchy || (o.Layer is >= 0 and < 32 && (ignoreLayerMask & (1 << o.Layer)) != 0))
            {
                continue;
            }
            if (c is not MeshCollider && c.AttachedBody is not null)
            {
                continue;
            }
            c.ComputeBounds(out var min, out var max);
            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            if (c is SphereCollider or CapsuleCollider)
            {
                into.Add(NavObstacle.Circle(centre, MathF.Min(half.X, half.Z), half.Y));
            }
            else
            {
                into.Add(NavObstacle.Box(centre, half));
            }
        }
    }
}
