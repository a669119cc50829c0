using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A protected animal that patrols the level's waypoints from its first frame; hits do not stop it.</summary>
public class InnocentAI : Behaviour
{
    public int StateOfSoldier = 1;
    public bool isTurnSoldierToPatrolling = true;
    public Animator? animatorController;
    public NavAgent? nav;
    public float patrolSpeed = 2f;
    public GameMaster? gameMaster;

    private int curWaypoint;
    private float minWaypointDistance = 2f;

    /// <summary>The waypoint being walked to.</summary>
    public int CurrentWaypoint => curWaypoint;

    protected override void OnStart()
    {
        minWaypointDistance = 2f;
        if (isTurnSoldierToPatrolling)
        {
            StartRoutine(TurnSoldierToPatrolling());
        }
        if (!Alive(gameMaster))
        {
            gameMaster = FindObjectOfType<GameMaster>();
        }
    }

    /// <summary>Sets the patrol going again two real-time seconds after the start.</summary>
    public IEnumerator TurnSoldierToPatrolling()
    {
        yield return Wait.RealSeconds(2f);
        StateOfSoldier = 1;
    }

    protected override void OnFrame()
    {
        if (!Alive(gameMaster))
        {
            gameMaster = FindObjectOfType<GameMaster>();
        }
        if (StateOfSoldier == 1 && gameMaster is not null)
        {
            curWaypoint = PatrolStep.Step(Transform, nav, animatorController, gameMaster.wayPoints, curWaypoint, patrolSpeed, minWaypointDistance);
        }
    }
}
