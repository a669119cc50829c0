using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Plays a short call every so often on the object's audio source.</summary>
public sealed class RepeatingCall : Behaviour
{
    public AudioClip? Call;
    public float Every = 0.4f;
    private float _next;

    protected override void OnFrame()
    {
        if (Call is null || Time.TimeSinceStart < _next)
        {
            return;
        }
        _next = (float)Time.TimeSinceStart + Every;
        GetComponent<AudioSource>()?.PlayOneShot(Call, 0.6f);
    }
}
