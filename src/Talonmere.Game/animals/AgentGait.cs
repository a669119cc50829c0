using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Tells an animal's animator how fast its navigation agent moves: "speed" is its velocity over <see cref="walkSpeed"/>.</summary>
public class AgentGait : Behaviour
{
    public float walkSpeed = 2f;

    private NavAgent? agent;
    private Animator? animator;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        Warmup.Clips(GetComponent<ClipPlayer>());
        Warmup.Paths(agent);
    }

    protected override void OnLateFrame()
    {
        if (agent is not null && animator is not null && walkSpeed > 0f)
        {
            animator.SetFloat("speed", agent.Velocity.Length() / walkSpeed);
        }
    }
}
