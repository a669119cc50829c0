namespace Talonmere.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object's bones, with cross-fades between them.
/// Sampled once per frame by the animation system after the frame's behaviours ran.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>The clips it can play.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip played on start.</summary>
    public string? DefaultClip;

    /// <summary>Whether the default clip starts on start.</summary>
    public bool PlayOnStart = true;

    /// <summary>Playback speed of every clip.</summary>
    public float Speed = 1f;

    /// <summary>Plays a clip from its start at once.</summary>
    public void Play(string name)
    {
    }

    /// <summary>Fades from what plays now to the clip over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
    }

    /// <summary>Whether the clip is playing or fading in.</summary>
    public bool IsPlaying(string name) => false;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying() => false;

    /// <summary>Length of the clip in seconds at speed 1, or 0 when absent.</summary>
    public float GetLength(string name) => Find(name)?.Length ?? 0f;

    /// <summary>Sets one clip's own speed.</summary>
    public void SetSpeed(string name, float speed)
    {
    }

    /// <summary>Stops every clip.</summary>
    public void Stop()
    {
    }

    /// <summary>Whether the player has a clip of that name.</summary>
    public bool HasClip(string name) => Find(name) is not null;

    private AnimationClip? Find(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i].Name == name)
            {
                return Clips[i];
            }
        }
        return null;
    }
}
