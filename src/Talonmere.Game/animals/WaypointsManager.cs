using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Holds a list of waypoints for the scene; nothing else reads or moves them.</summary>
public class WaypointsManager : Behaviour
{
    public List<Transform> EnemyWaypoints = new();
}
