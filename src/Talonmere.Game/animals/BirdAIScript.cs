using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A ground bird on the navigation grid: it idles, walks the loop of waypoints under
/// <see cref="WayPointContainer"/>, becomes alert and, three seconds later, flies off to
/// <see cref="RunPoint"/>. <see cref="Death"/> makes a two-shot bird flee and removes a one-shot one.
/// </summary>
public class BirdAIScript : Behaviour
{
    /// <summary>How many calls of <see cref="Death"/> the bird takes.</summary>
    public enum DeadState
    {
        OneShot = 0,
        TwoShot = 1,
    }

    /// <summary>What the bird is doing.</summary>
    public enum AnimState
    {
        Idle = 0,
        walk = 1,
        Alert = 2,
        run = 3,
    }

    public DeadState deadState = DeadState.OneShot;
    public AnimState Anim = AnimState.Idle;
    public bool CanFly = true;
    public Transform? RunPoint;
    public Transform? WayPointContainer;
    public string AnimationIdle = "idle3";
    public string AnimationWalk = "walk";
    public string AnimationFly = "fly";
    public float WalkSpeed = 2f;
    public float RunSpeed = 7f;

    private readonly List<Transform> waypoint = new();
    private int waypointIndex = 1;
    private NavAgent? agent;
    private ClipPlayer? clips;

    private const float ReachDistance = 3f;
    private const float FlyClipSpeed = 0.7f;

    /// <summary>The waypoint being walked to (1 to the last element; 0 is the container).</summary>
    public int WaypointIndex => waypointIndex;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
        waypointIndex = 1;
        waypoint.Clear();
        if (WayPointContainer is not null)
        {
            Collect(WayPointContainer.SceneObject);
        }
    }

    private void Collect(SceneObject o)
    {
        waypoint.Add(o.Transform);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    protected override void OnFrame()
    {
        switch (Anim)
        {
            case AnimState.walk:
                Walk();
                break;
            case AnimState.Idle:
                clips?.CrossFade(AnimationIdle);
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }
                break;
            case AnimState.run:
                Run();
                break;
            case AnimState.Alert:
                if (CanFly)
                {
                    if (agent is not null)
                    {
                        agent.IsStopped = true;
                    }
                    CallLater(nameof(ActivateRun), 3f);
                }
                break;
        }
    }

    private void Walk()
    {
        if (WayPointContainer is null || waypoint.Count < 2)
        {
            return;
        }
        clips?.CrossFade(AnimationWalk);
        var target = waypoint[waypointIndex];
        if (agent is not null)
        {
            agent.Speed = WalkSpeed;
            agent.IsStopped = false;
        }
        if (System.Numerics.Vector3.Distance(Transform.Position, target.Position) >= ReachDistance)
        {
            agent?.SetDestination(target.Position);
        }
        else
        {
            // Element 0 is the container itself and never a target.
            waypointIndex = waypointIndex + 1 >= waypoint.Count ? 1 : waypointIndex + 1;
        }
    }

    private void Run()
    {
        if (!CanFly)
        {
            return;
        }
        if (agent is not null)
        {
            agent.IsStopped = false;
            agent.Speed = RunSpeed;
            if (RunPoint is not null)
            {
                agent.SetDestination(RunPoint.Position);
            }
        }
        if (clips is not null)
        {
            clips.CrossFade(AnimationFly);
            clips.SetSpeed(AnimationFly, FlyClipSpeed);
        }
    }

    /// <summary>Starts the flight.</summary>
    public void ActivateRun()
    {
        Anim = AnimState.run;
    }

    /// <summary>A two-shot bird flees (and takes one more call after two seconds); a one-shot bird is removed.</summary>
    public void Death()
    {
        if (deadState == DeadState.TwoShot)
        {
            Anim = Random.Range(0, 2) == 1 ? AnimState.run : AnimState.Alert;
            CallLater(nameof(OneShotInvoke), 2f);
        }
        else
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>The next call of <see cref="Death"/> removes the bird.</summary>
    public void OneShotInvoke()
    {
        deadState = DeadState.OneShot;
    }
}
