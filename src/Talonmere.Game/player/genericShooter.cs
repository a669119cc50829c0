using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The other guns of the weapon selector. Shaped like the rifle (the shared <see cref="GunParts"/>:
/// poses, zoom, kick, flash, cases, clip and reserve), but a shot is one call with no bolt cycle,
/// the reload has no ready step and is asked for with the "Reload" button, the aiming pose is
/// taken whenever the zoom is on, and the spread reaches the shot every frame.
/// </summary>
public class genericShooter : GunParts
{
    public genericShooter()
        : base(speed: 1f, recoil: 0f, shellPoolSize: 8)
    {
    }

    protected override bool ReloadAsked => Input.GetButton("Reload");

    protected override bool AimAsked => GameMaster.isZooming;

    protected override bool SpreadEveryFrame => true;

    /// <summary>These guns switch the crosshair through the selector.</summary>
    protected override void SetCrosshair(bool show)
    {
        if (Alive(inventory))
        {
            inventory.showAIM(show);
        }
    }

    protected override void Drawn() => SetCrosshair(true);

    protected override void Shoot() => Fire();

    protected override void StartReload(float length) => setreload(length);

    /// <summary>Clip and reserve empty: no more reloads, and a dry click while the scope is up.</summary>
    protected override void OutOfAmmo()
    {
        canfire = false;
        canreload = false;
        if (GameMaster.isZooming && !Sounding(myAudioSource))
        {
            PlaySound(emptySound);
        }
    }

    /// <summary>One shot unless a clip plays: kick, flash, the rays, sound, animation, one bullet, a case.</summary>
    public void Fire()
    {
        if (Busy)
        {
            return;
        }
        Kick();
        flashthemuzzle();
        JournalRecorder.Active?.ShotFired();
        if (weaponfirer is not null)
        {
            for (int i = 0; i < projectilecount; i++)
            {
                weaponfirer.firebullet();
            }
        }
        PlayShotSound();
        if (myanimation is not null && fireAnim is not null)
        {
            myanimation.SetSpeed(fireAnim.Name, fireAnimSpeed);
        }
        PlayClip(fireAnim);
        currentammo--;
        ejectshell(shellejectdelay);
        if (currentammo <= 0)
        {
            reloadcheck();
        }
    }

    /// <summary>The reload: half the wait, the clip refilled from the reserve, the other half.</summary>
    public void setreload(float waitTime) => BeginReload(waitTime);
}
