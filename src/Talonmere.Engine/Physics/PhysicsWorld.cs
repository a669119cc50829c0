using System.Numerics;

namespace Talonmere.Engine;

/// <summary>Simulation record of a collider.</summary>
internal sealed class ColliderProxy
{
}

/// <summary>Simulation record of a rigid body.</summary>
internal sealed class BodyProxy
{
}

/// <summary>The physics simulation behind <see cref="Physics"/>: bodies, stepping, contacts and queries.</summary>
internal static class PhysicsWorld
{
    internal static void Register(Collider c)
    {
    }

    internal static void Unregister(Collider c)
    {
    }

    internal static void Register(RigidBody b)
    {
    }

    internal static void Unregister(RigidBody b)
    {
    }

    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Collider? ignore, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        return 0;
    }
}
