using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Sets its object's effect sources to the stored effects volume once, before the first frame. An
/// object with several sources (steps, breath and weapon switch on the player) has each one set.
/// </summary>
public class SOUNDScript : Behaviour
{
    protected override void OnStart()
    {
        foreach (var source in SceneObject.GetComponents<AudioSource>())
        {
            source.Volume = DataCentre.SOUND;
        }
    }
}

/// <summary>Keeps its audio source at the stored music volume, every frame.</summary>
public class BGMUSICScript : Behaviour
{
    protected override void OnFrame()
    {
        var source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.Volume = DataCentre.MUSIC;
        }
    }
}

/// <summary>Loops its music by restarting it whenever it stopped, at the stored music volume.</summary>
public class BGMUSICForBIRDSCRIPT : Behaviour
{
    public AudioClip? crowBG;
    public AudioClip? duckBG;
    public AudioClip? eagleBG;
    public AudioClip? pigeonBG;
    public AudioClip? seagulBG;
    public AudioClip? owlBG;
    public AudioClip? sparrowBG;

    protected override void OnFrame()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            return;
        }
        if (!source.IsPlaying)
        {
            source.Play();
        }
        source.Volume = DataCentre.MUSIC;
    }
}

/// <summary>The music switch: with "Music" at 1 its source is off; otherwise on and playing.</summary>
public class AudioPlaying : Behaviour
{
    /// <summary>The preferences key of the music switch (1 = muted).</summary>
    public const string MusicKey = "Music";

    protected override void OnFrame()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            return;
        }
        if (Prefs.GetInt(MusicKey) == 1)
        {
            source.Enabled = false;
            return;
        }
        source.Enabled = true;
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }
}
