using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A huntable animal that patrols the level's waypoints (<see cref="GameMaster.wayPoints"/>), drawing
/// the next one at random. Its health bar shows its <see cref="DamageManager"/>'s health fraction, and
/// its first hit (<see cref="StateOfSoldier"/> 3) ends the patrol.
/// </summary>
public class SoldierAI : Behaviour
{
    public int StateOfSoldier;
    public bool isTurnSoldierToPatrolling;
    public Animator? animatorController;
    public NavAgent? nav;
    public DamageManager? damagemanager;
    public float health;
    public Image? healthbar;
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
        ShowHealth();
    }

    /// <summary>Begins the patrol two real-time seconds after the start.</summary>
    public IEnumerator TurnSoldierToPatrolling()
    {
        yield return Wait.RealSeconds(2f);
        StateOfSoldier = 1;
    }

    protected override void OnFrame()
    {
        ShowHealth();
        if (!Alive(gameMaster))
        {
            gameMaster = FindObjectOfType<GameMaster>();
        }
        if (StateOfSoldier == 1 && gameMaster is not null)
        {
            curWaypoint = PatrolStep.Step(Transform, nav, animatorController, gameMaster.wayPoints, curWaypoint, patrolSpeed, minWaypointDistance);
        }
    }

    private void ShowHealth()
    {
        if (!Alive(damagemanager))
        {
            damagemanager = GetComponent<DamageManager>();
        }
        if (damagemanager is null)
        {
            return;
        }
        health = damagemanager.currenthealth;
        if (healthbar is not null)
        {
            healthbar.FillAmount = health;
        }
    }
}
