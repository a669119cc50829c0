using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keeps a shot's flash on screen long enough to be seen: the gun shows its muzzle flash for a
/// moment, which at a low frame rate can be a single frame; this glow (a flash mesh and a warm lamp
/// lighting what is near) appears with it and stays for <see cref="holdFrames"/> drawn frames,
/// its lamp fading over them.
/// </summary>
public sealed class MuzzleGlow : Behaviour
{
    /// <summary>The gun's own flash, watched.</summary>
    public SceneObject? flash;

    /// <summary>The glow shown with it.</summary>
    public SceneObject? glow;

    /// <summary>The glow's lamp.</summary>
    public Light? lamp;

    public int holdFrames = 3;

    public float lampIntensity = 2.2f;

    private int left;
    private bool flashWasOn;

    protected override void OnStart()
    {
        if (SceneObject.Alive(glow))
        {
            glow!.SetActive(false);
        }
    }

    protected override void OnLateFrame()
    {
        if (!SceneObject.Alive(flash) || !SceneObject.Alive(glow))
        {
            return;
        }
        bool on = flash!.ActiveInHierarchy;
        if (on && !flashWasOn)
        {
            left = holdFrames;
        }
        flashWasOn = on;
        if (left <= 0)
        {
            if (glow!.ActiveSelf)
            {
                glow.SetActive(false);
            }
            return;
        }
        if (!glow!.ActiveSelf)
        {
            glow.SetActive(true);
        }
        if (Alive(lamp))
        {
            lamp!.Intensity = lampIntensity * left / holdFrames;
        }
        left--;
    }
}
