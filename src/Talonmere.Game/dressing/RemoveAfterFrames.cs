using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Switches an object off once the given number of frames has run.</summary>
public sealed class RemoveAfterFrames : Behaviour
{
    public SceneObject? Target;
    public int Frames = 40;

    protected override void OnFrame()
    {
        if (Target is not null && Time.FrameCount >= Frames)
        {
            Target.SetActive(false);
            Target = null;
        }
    }
}
