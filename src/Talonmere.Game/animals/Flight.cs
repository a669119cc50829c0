using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A wounded deer or fox flinches and bolts: its roaming switches to the running state.</summary>
public sealed class Flight : Behaviour
{
    private RunningScript? runner;

    protected override void OnStart() => runner = GetComponent<RunningScript>();

    /// <summary>Receiver of the "Damage" message, beside the animal's health.</summary>
    public void Damage(float damage)
    {
        if (runner is null || runner.isDead != 0 || damage <= 0f)
        {
            return;
        }
        runner.GetHit();
        runner.isDead = 1;
    }
}
