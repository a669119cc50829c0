using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>An animal's voice: a cry every so often, and a yelp when it takes a hit.</summary>
public sealed class AnimalVoice : Behaviour
{
    /// <summary>The call it makes now and then.</summary>
    public AudioClip? cry;

    /// <summary>The sound of a hit.</summary>
    public AudioClip? hit;

    /// <summary>Shortest and longest wait between calls, in seconds.</summary>
    public float minInterval = 6f;

    public float maxInterval = 16f;

    private AudioSource? source;
    private float nextCry;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        nextCry = Time.time + Random.Range(minInterval * 0.3f, maxInterval);
    }

    protected override void OnFrame()
    {
        if (Time.time < nextCry)
        {
            return;
        }
        nextCry = Time.time + Random.Range(minInterval, maxInterval);
        if (source is not null && cry is not null)
        {
            source.PlayOneShot(cry, 0.8f);
        }
    }

    /// <summary>Receiver of the "Damage" message, beside the animal's health.</summary>
    public void Damage(float damage)
    {
        if (source is not null && hit is not null)
        {
            source.PlayOneShot(hit);
        }
    }
}
