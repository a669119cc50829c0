using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The other guns of the weapon selector. Shaped like the rifle (poses, zoom, kick, flash, cases,
/// clip and reserve) but a shot is one call with no bolt cycle, the reload has no ready step and
/// is asked for with the "Reload" button, and the spread reaches the shot every frame.
/// </summary>
public class genericShooter : Behaviour
{
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed = 1f;
    public AudioSource myAudioSource;
    public AudioSource fireAudioSource;
    public AudioClip emptySound;
    public AudioClip fireSound;
    public AudioClip readySound;
    public AudioClip reloadSound;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public float recoil;
    public AnimationClip fireAnim;
    public float fireAnimSpeed = 1.1f;
    public AnimationClip reloadAnim;
    public AnimationClip readyAnim;
    public AnimationClip hideAnim;
    public SceneObject shell;
    public Transform shellPos;
    public float shellejectdelay;
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public Transform muzzle;
    public Transform muzzlesmoke;
    public Transform clipShell;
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
    public int shellPoolSize = 8;

    private GunTimer _reload;
    private float _reloadWait;
    private GunTimer _clipShell;
    private GunTimer _flash;
    private readonly GunTimer[] _cases = new GunTimer[6];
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
        _reload.Clear();
        _clipShell.Clear();
        _flash.Clear();
        for (int i = 0; i < _cases.Length; i++)
        {
            _cases[i].Clear();
        }
        GunParts.HideFlash(muzzle);
    }

    /// <summary>"doNormal": the gun has been drawn.</summary>
    public void doNormal() => Draw();

    /// <summary>"doRetract": the holster animation.</summary>
    public void doRetract() => GunParts.Play(myanimation, hideAnim);

    /// <summary>"pickAmmo": the selector's new reserve for this gun.</summary>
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
        ShowAim(false);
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
        ShowAim(true);
    }

    private void ShowAim(bool show)
    {
        if (Alive(inventory))
        {
            inventory.showAIM(show);
        }
    }

    protected override void OnFrame()
    {
        RunTimers();
        if (Input.GetButton("Reload") && currentammo != clipSize && ammo >= 1)
        {
            reloadcheck();
        }
        float dt = Time.DeltaTime;
        float step = speed * dt;
        if (weaponfirer is not null)
        {
            weaponfirer.inaccuracy = inaccuracy;
        }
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
        else if (GameMaster.isZooming)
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
                // Clip and reserve empty: no more reloads, and a dry click while the scope is up.
                canfire = false;
                canreload = false;
                if (GameMaster.isZooming && !GunParts.Sounding(myAudioSource))
                {
                    GunParts.PlaySound(myAudioSource, emptySound);
                }
            }
        }

        if (isreloading || !canfire)
        {
            ShowAim(false);
        }
        else
        {
            ShowAim(weaponnextfield != weaponaimFOV);
            if (GameMaster.isFiring)
            {
                Fire();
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

    /// <summary>One shot unless a clip plays: kick, flash, the rays, sound, animation, one bullet, a case.</summary>
    public void Fire()
    {
        if (GunParts.Busy(myanimation))
        {
            return;
        }
        GunParts.Kick(Transform, cameracontroller, recoil);
        flashthemuzzle();
        if (weaponfirer is not null)
        {
            for (int i = 0; i < projectilecount; i++)
            {
                weaponfirer.firebullet();
            }
        }
        GunParts.PlayShot(fireAudioSource, fireSound);
        if (myanimation is not null && fireAnim is not null)
        {
            myanimation.SetSpeed(fireAnim.Name, fireAnimSpeed);
        }
        GunParts.Play(myanimation, fireAnim);
        currentammo--;
        ejectshell(shellejectdelay);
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
        float l = GunParts.Length(reloadAnim);
        setreload(l);
        deactivateShell(l / 2f);
        GunParts.PlaySound(myAudioSource, reloadSound);
        GunParts.Play(myanimation, reloadAnim);
    }

    /// <summary>The reload: half the wait, the clip refilled from the reserve, the other half.</summary>
    public void setreload(float waitTime)
    {
        if (Alive(playercontrol))
        {
            playercontrol.canclimb = false;
        }
        if (Alive(inventory))
        {
            inventory.canswitch = false;
        }
        _bulletsLeft = currentammo;
        canaim = false;
        isreloading = true;
        _reloadWait = waitTime;
        _reload.Wait(1, waitTime / 2f);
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
        int oldest = 0;
        for (int i = 0; i < _cases.Length; i++)
        {
            if (_cases[i].Stage == 0)
            {
                _cases[i].Wait(1, waitTime);
                return;
            }
            if (_cases[i].At < _cases[oldest].At)
            {
                oldest = i;
            }
        }
        // Every slot waiting: the oldest case goes now.
        _cases[oldest].Clear();
        GunParts.EjectCase(_shells, shellPos);
        _cases[oldest].Wait(1, waitTime);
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
        if (_reload.Due)
        {
            if (_reload.Stage == 1)
            {
                currentammo = GunParts.ReloadedClip(clipSize, _bulletsLeft, ammo);
                ammo = GunParts.ReserveAfterReload(clipSize, ammo);
                if (Alive(inventory))
                {
                    inventory.UpdateCurrentWeaponAmmo(ammo);
                }
                _reload.Wait(2, _reloadWait / 2f);
            }
            else
            {
                _reload.Clear();
                canaim = true;
                isreloading = false;
                if (Alive(inventory))
                {
                    inventory.canswitch = true;
                }
                if (Alive(playercontrol))
                {
                    playercontrol.canclimb = true;
                }
            }
        }
    }
}
