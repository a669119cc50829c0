#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The scoped hunting rifle. Driven by the level's fire, zoom and reload flags: fires, cycles its
/// bolt and fires again while fire is held; zoom moves it to the scope pose and narrows both
/// cameras; reload refills a partly empty clip from the reserve kept with the weapon selector.
/// </summary>
public class sniper : Behaviour
{
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed;
    public AudioSource myAudioSource;
    public AudioSource fireAudioSource;
    public AudioClip emptySound;
    public AudioClip fireSound;
    public AudioClip readySound;
    public AudioClip reloadSound;
    public int ammoToReload = 20;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public float smoothdamping = 2f;
    public float recoil = 0.1f;
    public AnimationClip fireAnim;
    public float fireAnimSpeed = 1.1f;
    public AnimationClip reloadAnim;
    public AnimationClip readyAnim;
    public AnimationClip ejectshellAnim;
    public AnimationClip hideAnim;
    public SceneObject shell;
    public Transform shellPos;
    public float shellejectdelay;
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public Transform muzzle;
    public Transform clipShell;
    public Transform muzzlesmoke;
    public Camera weaponcamera;
    public Transform recoilCamera;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;
    public float nextField;
    public float weaponnextfield;
    public Vector3 wantedrotation;
    public bool canaim = true;
    public bool canfire = true;
    public bool canreload = true;
    public bool retract;
    public bool isreloading;
    public Transform rayfirer;
    public Transform player;
    public raycastfire weaponfirer;
    public playercontroller playercontrol;
    public weaponselector inventory;
    public camerarotate cameracontroller;
    public ClipPlayer myanimation;

    /// <summary>Spent cases kept before the oldest is thrown again.</summary>
    public int shellPoolSize = 6;

    private GunTimer _fire;
    private GunTimer _reload;
    private GunTimer _clipShell;
    private GunTimer _flash;
    private readonly GunTimer[] _cases = new GunTimer[4];
    private int _bulletsLeft;
    private EffectPool? _shells;
    private Camera? _mainCamera;
    private ParticleSystem? _smoke;

    protected override void OnCreate()
    {
        if (rayfirer is not null)
        {
            weaponfirer = rayfirer.SceneObject.GetComponent<raycastfire>()!;
        }
        if (player is not null)
        {
            playercontrol = player.SceneObject.GetComponent<playercontroller>()!;
        }
        myanimation = GetComponent<ClipPlayer>()!;
        if (recoilCamera is not null)
        {
            cameracontroller = recoilCamera.SceneObject.GetComponent<camerarotate>()!;
        }
        _smoke = muzzlesmoke?.SceneObject.GetComponent<ParticleSystem>();
        if (shell is not null)
        {
            _shells = new EffectPool(shell, shellPoolSize);
            _shells.Prewarm();
        }
    }

    protected override void OnStart()
    {
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        myanimation?.Stop();
        Draw();
        if (Alive(inventory))
        {
            inventory.WarmAmmoTexts(clipSize, ammo);
        }
    }

    protected override void OnDisabled()
    {
        // Putting the rifle away stops its timed steps, as it stops routines.
        _fire.Clear();
        _reload.Clear();
        _clipShell.Clear();
        _flash.Clear();
        for (int i = 0; i < _cases.Length; i++)
        {
            _cases[i].Clear();
        }
        GunParts.HideFlash(muzzle);
    }

    /// <summary>"doNormal": the rifle has been drawn.</summary>
    public void doNormal() => Draw();

    /// <summary>"doRetract": the holster animation.</summary>
    public void doRetract() => GunParts.Play(myanimation, hideAnim);

    /// <summary>"pickAmmo": the selector's new reserve for this rifle.</summary>
    public void pickAmmo(int value)
    {
        ammo = value;
        if (Alive(inventory))
        {
            inventory.WarmAmmoTexts(clipSize, ammo);
        }
    }

    private void Draw()
    {
        GunParts.Stop(myAudioSource);
        GunParts.Stop(fireAudioSource);
        if (weaponfirer is null && rayfirer is not null)
        {
            weaponfirer = rayfirer.SceneObject.GetComponent<raycastfire>()!;
        }
        if (weaponfirer is not null)
        {
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.damage = damage;
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.projectilecount = projectilecount;
        }
        if (inventory is null && player is not null)
        {
            inventory = player.SceneObject.GetComponent<weaponselector>()!;
            inventory?.InitCurrentWeaponAmmo(ammo);
        }
        SetCrosshair(false);
        myanimation?.Stop();
        if (isreloading)
        {
            reloadcheck();
            return;
        }
        clipShell?.SceneObject.SetActive(true);
        GunParts.PlaySound(myAudioSource, readySound);
        GunParts.Play(myanimation, readyAnim);
        canaim = true;
        canfire = true;
    }

    protected override void OnFrame()
    {
        RunTimers();
        if (GameMaster.isReloading && currentammo != clipSize && ammo >= 1)
        {
            reloadcheck();
        }
        float dt = Time.DeltaTime;
        float step = speed * dt;
        Zoom(dt);
        if (Alive(inventory))
        {
            inventory.currentammo = currentammo;
        }
        var t = Transform;
        bool isRunning = Alive(playercontrol) && playercontrol.running;
        if (retract)
        {
            canaim = false;
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (isRunning)
        {
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (GameMaster.isZooming && canaim)
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            inaccuracy = spreadAim;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, aimposition, step);
            recoil = 0.01f;
            nextField = aimFOV;
            weaponnextfield = weaponaimFOV;
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            inaccuracy = spreadNormal;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, normalposition, step);
            recoil = 0.1f;
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        t.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(t.LocalRotation, MathX.Euler(wantedrotation), Math.Clamp(3f * step, 0f, 1f)));

        if (currentammo <= 0)
        {
            if (ammo >= 1)
            {
                reloadcheck();
            }
            else
            {
                canfire = false;
                canreload = false;
                if (!GameMaster.isFiring || GunParts.Sounding(myAudioSource))
                {
                    canreload = true;
                }
                else
                {
                    GunParts.PlaySound(myAudioSource, emptySound);
                }
            }
        }

        if (isreloading || !canfire)
        {
            SetCrosshair(false);
        }
        else
        {
            SetCrosshair(weaponnextfield != weaponaimFOV);
            if (GameMaster.isFiring)
            {
                firecheck();
            }
        }
    }

    private void Zoom(float dt)
    {
        if (!Alive(_mainCamera))
        {
            _mainCamera = GunParts.MainCamera(recoilCamera);
        }
        if (_mainCamera is not null)
        {
            _mainCamera.FieldOfView = MathX.Lerp(_mainCamera.FieldOfView, nextField, 2f * dt);
        }
        if (Alive(weaponcamera))
        {
            weaponcamera.FieldOfView = MathX.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);
        }
    }

    private void SetCrosshair(bool show)
    {
        if (Alive(inventory) && SceneObject.Alive(inventory.AIM))
        {
            inventory.AIM!.SetActive(show);
        }
    }

    /// <summary>Starts a shot when no clip plays; reloads an empty clip.</summary>
    public void firecheck()
    {
        if (!GunParts.Busy(myanimation))
        {
            setfire();
        }
        if (currentammo <= 0)
        {
            reloadcheck();
        }
    }

    /// <summary>Reloads unless a clip plays, reloading is barred or a reload is under way.</summary>
    public void reloadcheck()
    {
        if (GunParts.Busy(myanimation) || !canreload || isreloading)
        {
            return;
        }
        setreload();
        deactivateShell(GunParts.Length(reloadAnim) / 2f);
        GunParts.PlaySound(myAudioSource, reloadSound);
        GunParts.Play(myanimation, reloadAnim);
    }

    /// <summary>One shot; with bullets left the bolt cycles after the shot animation.</summary>
    public void setfire()
    {
        if (currentammo >= 2)
        {
            flashthemuzzle();
            weaponfirer?.fire();
            GunParts.PlayShot(fireAudioSource, fireSound);
            GunParts.Kick(Transform, cameracontroller, recoil);
            GunParts.Play(myanimation, fireAnim);
            currentammo--;
            _fire.Wait(1, GunParts.Length(fireAnim));
        }
        else
        {
            if (currentammo <= 0)
            {
                reloadcheck();
            }
            flashthemuzzle();
            weaponfirer?.fire();
            GunParts.Kick(Transform, cameracontroller, recoil);
            GunParts.PlayShot(fireAudioSource, fireSound);
            GunParts.Play(myanimation, fireAnim);
            currentammo--;
            _fire.Clear();
        }
    }

    /// <summary>The reload: half the reload clip, the clip refilled from the reserve, the other half, then the bolt.</summary>
    public void setreload()
    {
        if (Alive(inventory))
        {
            inventory.canswitch = false;
        }
        isreloading = true;
        GunParts.PlaySound(myAudioSource, reloadSound);
        GunParts.Play(myanimation, reloadAnim);
        if (Alive(playercontrol))
        {
            playercontrol.canclimb = false;
        }
        _bulletsLeft = currentammo;
        canaim = false;
        _reload.Wait(1, GunParts.Length(reloadAnim) / 2f);
    }

    /// <summary>Hides the magazine for <paramref name="waitTime"/> seconds.</summary>
    public void deactivateShell(float waitTime)
    {
        clipShell?.SceneObject.SetActive(false);
        _clipShell.Wait(1, waitTime);
    }

    /// <summary>Throws a spent case after <paramref name="waitTime"/> seconds.</summary>
    public void ejectshell(float waitTime)
    {
        for (int i = 0; i < _cases.Length; i++)
        {
            if (_cases[i].Stage == 0)
            {
                _cases[i].Wait(1, waitTime);
                return;
            }
        }
        _cases[0].Wait(1, waitTime);
    }

    /// <summary>The muzzle flash for 0.05 seconds.</summary>
    public void flashthemuzzle()
    {
        GunParts.ShowFlash(muzzle, _smoke);
        _flash.Wait(1, 0.05f);
    }

    private void RunTimers()
    {
        if (_flash.Due)
        {
            _flash.Clear();
            GunParts.HideFlash(muzzle);
        }
        if (_clipShell.Due)
        {
            _clipShell.Clear();
            clipShell?.SceneObject.SetActive(true);
        }
        for (int i = 0; i < _cases.Length; i++)
        {
            if (_cases[i].Due)
            {
                _cases[i].Clear();
                GunParts.EjectCase(_shells, shellPos);
            }
        }
        if (_fire.Due)
        {
            // The bolt cycle after a shot with bullets left.
            _fire.Clear();
            GunParts.Play(myanimation, ejectshellAnim);
            GunParts.PlaySound(myAudioSource, readySound);
            ejectshell(shellejectdelay);
        }
        if (_reload.Due)
        {
            switch (_reload.Stage)
            {
                case 1:
                    currentammo = GunParts.ReloadedClip(clipSize, _bulletsLeft, ammo);
                    ammo = GunParts.ReserveAfterReload(clipSize, ammo);
                    if (Alive(inventory))
                    {
                        inventory.UpdateCurrentWeaponAmmo(ammo);
                    }
                    _reload.Wait(2, GunParts.Length(reloadAnim) / 2f);
                    break;
                case 2:
                    GunParts.PlaySound(myAudioSource, readySound);
                    GunParts.Play(myanimation, ejectshellAnim);
                    _reload.Wait(3, GunParts.Length(ejectshellAnim));
                    break;
                default:
                    _reload.Clear();
                    if (Alive(playercontrol))
                    {
                        playercontrol.canclimb = true;
                    }
                    canaim = true;
                    isreloading = false;
                    if (Alive(inventory))
                    {
                        inventory.canswitch = true;
                    }
                    break;
            }
        }
    }
}
