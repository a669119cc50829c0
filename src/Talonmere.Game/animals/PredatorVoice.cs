using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The predator's voice: a growl when it catches sight of the player, and the snap of each bite.</summary>
public class PredatorVoice : Behaviour
{
    public AudioClip? growl;
    public AudioClip? bite;
    public AudioSource? source;

    private creeper? predator;
    private bool saw;

    protected override void OnStart()
    {
        predator = GetComponent<creeper>();
        Warmup.Clips(GetComponent<ClipPlayer>());
        Warmup.Paths(GetComponent<NavAgent>());
    }

    protected override void OnFrame()
    {
        if (predator is null)
        {
            return;
        }
        bool sees = predator.SeesPlayer;
        if (sees && !saw && source is not null && growl is not null)
        {
            source.PlayOneShot(growl);
        }
        saw = sees;
    }

    /// <summary>The bite event of the attack animation, beside the predator's own.</summary>
    public void Attack()
    {
        if (source is not null && bite is not null)
        {
            source.PlayOneShot(bite);
        }
    }
}
