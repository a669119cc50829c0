using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The body of a shot bird falling out of the air: it plays its fall and goes at its first contact or after <see cref="waitTime"/>.</summary>
public class BirdDeadScript : Behaviour
{
    public float waitTime = 5f;

    private ClipPlayer? clips;

    private const string FallClip = "inAirDeathGoToFall";

    protected override void OnStart()
    {
        clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
        Fall();
        Destroy(SceneObject, waitTime);
    }

    protected override void OnFrame() => Fall();

    private void Fall()
    {
        if (clips is not null && !clips.IsPlaying(FallClip))
        {
            clips.CrossFade(FallClip);
        }
    }

    protected override void OnContact(SceneObject other)
    {
        Destroy(SceneObject);
    }
}
