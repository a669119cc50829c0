#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The scoped hunting rifle. Driven by the level's fire, zoom and reload flags: fires, cycles its
/// bolt and fires again while fire is held; zoom moves it to the scope pose (only while it may
/// aim) and narrows both cameras; reload refills a partly empty clip from the reserve kept with
/// the weapon selector. Poses, zoom, draw, reload and cases are the shared <see cref="GunParts"/>.
/// </summary>
public class sniper : GunParts
{
    /// <summary>Not used by the rifle.</summary>
    public int ammoToReload = 20;

    /// <summary>Not used by the rifle.</summary>
    public float smoothdamping = 2f;

    /// <summary>The bolt cycle after a shot with bullets left, and the last step of a reload.</summary>
    public AnimationClip ejectshellAnim;

    private TimedStep _fire;

    public sniper()
        : base(speed: 0f, recoil: 0.1f, shellPoolSize: 6)
    {
    }

    protected override bool ReloadAsked => GameMaster.isReloading;

    protected override bool AimAsked => GameMaster.isZooming && canaim;

    /// <summary>The rifle switches the selector's crosshair object itself.</summary>
    protected override void SetCrosshair(bool show)
    {
        if (Alive(inventory) && SceneObject.Alive(inventory.AIM))
        {
            inventory.AIM!.SetActive(show);
        }
    }

    protected override void Shoot() => firecheck();

    protected override void StartReload(float length) => setreload();

    /// <summary>Empty clip and reserve: a dry click each time the source falls silent while fire is held.</summary>
    protected override void OutOfAmmo()
    {
        canfire = false;
        canreload = false;
        if (!GameMaster.isFiring || Sounding(myAudioSource))
        {
            canreload = true;
        }
        else
        {
            PlaySound(emptySound);
        }
    }

    protected override void OnDisabled()
    {
        _fire.Clear();
        base.OnDisabled();
    }

    /// <summary>Starts a shot when no clip plays; reloads an empty clip.</summary>
    public void firecheck()
    {
        if (!Busy)
        {
            setfire();
        }
        if (currentammo <= 0)
        {
            reloadcheck();
        }
    }

    /// <summary>One shot; with bullets left the bolt cycles once the shot clip has played.</summary>
    public void setfire()
    {
        bool last = currentammo < 2;
        if (last && currentammo <= 0)
        {
            reloadcheck();
        }
        flashthemuzzle();
        weaponfirer?.fire();
        // The last bullet kicks before it sounds; the others sound first.
        if (last)
        {
            Kick();
            PlayShotSound();
        }
        else
        {
            PlayShotSound();
            Kick();
        }
        PlayClip(fireAnim);
        currentammo--;
        if (last)
        {
            _fire.Clear();
        }
        else
        {
            _fire.Wait(1, Length(fireAnim));
        }
    }

    /// <summary>The reload: half the reload clip, the clip refilled from the reserve, the other half, then the bolt.</summary>
    public void setreload()
    {
        PlaySound(reloadSound);
        PlayClip(reloadAnim);
        BeginReload(Length(reloadAnim));
    }

    protected override void RunOwnSteps()
    {
        if (_fire.Due)
        {
            // The bolt cycle after a shot with bullets left.
            _fire.Clear();
            PlayClip(ejectshellAnim);
            PlaySound(readySound);
            ejectshell(shellejectdelay);
        }
    }

    protected override void ReloadStep(int stage)
    {
        if (stage == 2)
        {
            PlaySound(readySound);
            PlayClip(ejectshellAnim);
            ContinueReload(3, Length(ejectshellAnim));
            return;
        }
        base.ReloadStep(stage);
    }
}
