using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>One frame of a patrol over the level's waypoints, shared by the patrolling animals.</summary>
internal static class PatrolStep
{
    /// <summary>
    /// Walks toward waypoint <paramref name="current"/> of <paramref name="points"/> at
    /// <paramref name="speed"/>, drawing a new one at random (the same may come again) once it is
    /// within <paramref name="reach"/> on the ground plane. Returns the waypoint being walked to.
    /// </summary>
    public static int Step(Transform self, NavAgent? nav, Animator? animator, Transform[] points, int current, float speed, float reach)
    {
        if (nav is not null)
        {
            nav.Speed = speed;
            nav.IsStopped = false;
        }
        if (animator is not null)
        {
            animator.SetBool("StandPatrol", true);
            animator.SetBool("CanWalk", false);
            animator.SetBool("CanTurn", false);
        }
        if (points.Length == 0)
        {
            return current;
        }
        current = Math.Clamp(current, 0, points.Length - 1);
        var target = points[current];
        if (target is null)
        {
            return current;
        }
        var here = self.Position;
        var there = target.Position;
        // Both heights are taken as 1: only the ground-plane distance counts.
        float dx = here.X - there.X;
        float dz = here.Z - there.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) <= reach)
        {
            current = Random.Range(0, points.Length);
            target = points[current];
        }
        if (target is not null)
        {
            nav?.SetDestination(target.Position);
        }
        return current;
    }
}
