using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// What every hunting gun shares: the hip, aiming, running and retracted poses, the zoom of both
/// cameras, drawing and holstering, the clip and reserve kept with the weapon selector, the
/// reload, the kick, the muzzle flash and the spent cases. The scoped rifle (<see cref="sniper"/>)
/// and the other guns (<see cref="genericShooter"/>) only say how a shot is made, where a reload
/// request comes from, what an empty gun does and how the crosshair is switched.
/// Timed steps (flash, magazine, cases, reload) are <see cref="TimedStep"/>s rather than routines,
/// so that shooting allocates nothing; they stop when the gun is put away, as routines would.
/// </summary>
public abstract class GunParts : Behaviour
{
    // Poses and fields of view.
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed;

    // Sounds.
    public AudioSource myAudioSource;
    public AudioSource fireAudioSource;
    public AudioClip emptySound;
    public AudioClip fireSound;
    public AudioClip readySound;
    public AudioClip reloadSound;

    // The shot, copied into the hit-scan shot.
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public float recoil;

    // Clips, cases, clip and reserve.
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

    // Parts of the model and the rig.
    public Transform muzzle;
    public Transform muzzlesmoke;
    public Transform clipShell;
    public Camera weaponcamera;
    public Transform recoilCamera;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;

    // State.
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
    public int shellPoolSize;

    private TimedStep _reload;
    private float _reloadWait;
    private TimedStep _clipShell;
    private TimedStep _flash;
    private readonly TimedStep[] _cases = new TimedStep[6];
    private int _bulletsLeft;
    private EffectPool? _shells;
    private Camera? _mainCamera;
    private ParticleSystem? _smoke;

    /// <summary>A gun with its own pose speed, recoil and number of cases in flight.</summary>
    protected GunParts(float speed, float recoil, int shellPoolSize)
    {
        this.speed = speed;
        this.recoil = recoil;
        this.shellPoolSize = shellPoolSize;
    }

    // ---- what the two kinds of gun do their own way ----

    /// <summary>Whether a reload is asked for this frame.</summary>
    protected abstract bool ReloadAsked { get; }

    /// <summary>Whether the aiming pose is taken this frame (when neither retracted nor running).</summary>
    protected abstract bool AimAsked { get; }

    /// <summary>Whether the spread of the current pose reaches the hit-scan shot every frame, not only when drawn.</summary>
    protected virtual bool SpreadEveryFrame => false;

    /// <summary>Shows or hides the crosshair.</summary>
    protected abstract void SetCrosshair(bool show);

    /// <summary>The fire flag is set and the gun may fire.</summary>
    protected abstract void Shoot();

    /// <summary>Clip and reserve are both empty.</summary>
    protected abstract void OutOfAmmo();

    /// <summary>Starts the reload sequence; <paramref name="length"/> is the length of the reload clip.</summary>
    protected abstract void StartReload(float length);

    /// <summary>The draw has completed with the gun ready to aim and fire.</summary>
    protected virtual void Drawn()
    {
    }

    /// <summary>Runs the gun's own timed steps; called with the shared ones, before the reload's.</summary>
    protected virtual void RunOwnSteps()
    {
    }

    // ---- lifecycle ----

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
        // Putting the gun away stops its timed steps, as it stops routines.
        _reload.Clear();
        _clipShell.Clear();
        _flash.Clear();
        for (int i = 0; i < _cases.Length; i++)
        {
            _cases[i].Clear();
        }
        muzzle?.SceneObject.SetActive(false);
    }

    /// <summary>"doNormal": the gun has been drawn.</summary>
    public void doNormal() => Draw();

    /// <summary>"doRetract": the holster animation.</summary>
    public void doRetract() => PlayClip(hideAnim);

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
        Stop(myAudioSource);
        Stop(fireAudioSource);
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
        PlaySound(readySound);
        PlayClip(readyAnim);
        canaim = true;
        canfire = true;
        Drawn();
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        RunSteps();
        if (ReloadAsked && currentammo != clipSize && ammo >= 1)
        {
            reloadcheck();
        }
        float dt = Time.DeltaTime;
        float step = speed * dt;
        if (SpreadEveryFrame && weaponfirer is not null)
        {
            weaponfirer.inaccuracy = inaccuracy;
        }
        Zoom(dt);
        if (Alive(inventory))
        {
            inventory.currentammo = currentammo;
        }
        Pose(step);
        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(t.LocalRotation, MathX.Euler(wantedrotation), Math.Clamp(3f * step, 0f, 1f)));
        if (currentammo <= 0)
        {
            if (ammo >= 1)
            {
                reloadcheck();
            }
            else
            {
                OutOfAmmo();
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
                Shoot();
            }
        }
    }

    /// <summary>Both cameras' fields of view blend toward their targets.</summary>
    private void Zoom(float dt)
    {
        if (!Alive(_mainCamera))
        {
            _mainCamera = MainCamera(recoilCamera);
        }
        if (_mainCamera is not null)
        {
            // The player's field of view replaces the gun's normal one; the scope keeps its zoom ratio.
            _mainCamera.FieldOfView = MathX.Lerp(_mainCamera.FieldOfView, nextField * GameSettings.FieldOfView / normalFOV, 2f * dt);
        }
        if (Alive(weaponcamera))
        {
            weaponcamera.FieldOfView = MathX.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);
        }
    }

    /// <summary>The pose, first match: retracted, running, aiming, at the hip.</summary>
    private void Pose(float step)
    {
        var t = Transform;
        if (retract)
        {
            canaim = false;
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (Alive(playercontrol) && playercontrol.running)
        {
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (AimAsked)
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
    }

    // ---- reload ----

    /// <summary>Reloads unless a clip plays, reloading is barred or a reload is under way.</summary>
    public void reloadcheck()
    {
        if (Busy || !canreload || isreloading)
        {
            return;
        }
        float length = Length(reloadAnim);
        StartReload(length);
        deactivateShell(length / 2f);
        PlaySound(reloadSound);
        PlayClip(reloadAnim);
    }

    /// <summary>
    /// The first half of a reload: switching, climbing and aiming are barred and the bullets left
    /// are noted; after <paramref name="waitTime"/> / 2 the clip is refilled (<see cref="ReloadStep"/> stage 1).
    /// </summary>
    protected void BeginReload(float waitTime)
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

    /// <summary>
    /// A stage of the reload has come due. Stage 1 refills the clip from the reserve (the bullets
    /// left are not given back) and waits the second half; any later stage ends the reload.
    /// </summary>
    protected virtual void ReloadStep(int stage)
    {
        if (stage == 1)
        {
            currentammo = ReloadedClip(clipSize, _bulletsLeft, ammo);
            ammo = ReserveAfterReload(clipSize, ammo);
            if (Alive(inventory))
            {
                inventory.UpdateCurrentWeaponAmmo(ammo);
            }
            _reload.Wait(2, _reloadWait / 2f);
            return;
        }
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
    }

    /// <summary>Puts one more stage into the reload, due after <paramref name="seconds"/>.</summary>
    protected void ContinueReload(int stage, float seconds) => _reload.Wait(stage, seconds);

    /// <summary>The clip after a reload: a full clip clamped to [capacity − bullets left, reserve], raised first, then lowered.</summary>
    public static int ReloadedClip(int clipSize, int left, int ammo)
    {
        int lo = clipSize - left;
        int v = clipSize;
        if (v < lo)
        {
            v = lo;
        }
        else if (v > ammo)
        {
            v = ammo;
        }
        return v;
    }

    /// <summary>The reserve after a reload: it loses up to a full clip.</summary>
    public static int ReserveAfterReload(int clipSize, int ammo) => ammo - Math.Min(clipSize, ammo);

    // ---- timed steps ----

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
            if (_cases[i].Idle)
            {
                _cases[i].Wait(1, waitTime);
                return;
            }
            if (_cases[i].ResumeAt < _cases[oldest].ResumeAt)
            {
                oldest = i;
            }
        }
        // Every slot waiting: the oldest case goes now.
        ThrowCase();
        _cases[oldest].Wait(1, waitTime);
    }

    /// <summary>The muzzle flash for 0.05 seconds, with a random roll and one puff of smoke.</summary>
    public void flashthemuzzle()
    {
        if (_smoke is not null && _smoke.IsAlive)
        {
            _smoke.Emit(1);
        }
        if (muzzle is not null)
        {
            muzzle.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
            muzzle.SceneObject.SetActive(true);
        }
        _flash.Wait(1, 0.05f);
    }

    private void RunSteps()
    {
        if (_flash.Due)
        {
            _flash.Clear();
            muzzle?.SceneObject.SetActive(false);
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
                ThrowCase();
            }
        }
        RunOwnSteps();
        if (_reload.Due)
        {
            ReloadStep(_reload.Stage);
        }
    }

    /// <summary>
    /// Throws a spent case from <see cref="shellPos"/>: force (30, 80, 0) and torque (500, 20, 800)
    /// in its own axes, given to its rigid body, or to its own flight when it has none.
    /// </summary>
    private void ThrowCase()
    {
        if (_shells is null || shellPos is null)
        {
            return;
        }
        var copy = _shells.Take(shellPos.Position, shellPos.Rotation);
        var push = new Vector3(30f, 80f, 0f);
        var torque = new Vector3(500f, 20f, 800f);
        var body = copy.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.AddForce(copy.Transform.TransformDirection(push));
            body.AddRelativeTorque(torque);
        }
        else
        {
            copy.GetComponent<SpentCase>()?.Throw(push, torque);
        }
    }

    // ---- shot pieces ----

    /// <summary>The kick: the gun jumps back a little and the view tilts up by the recoil.</summary>
    protected void Kick()
    {
        var t = Transform;
        var p = t.LocalPosition;
        p.Z += Random.Range(-0.05f, -0.01f);
        t.LocalPosition = p;
        if (cameracontroller is not null && cameracontroller.IsAlive)
        {
            cameracontroller.dorecoil(recoil);
        }
    }

    /// <summary>The shot sound: the fire clip at a slightly random pitch.</summary>
    protected void PlayShotSound()
    {
        if (fireAudioSource is null || !fireAudioSource.IsAlive)
        {
            return;
        }
        fireAudioSource.Clip = fireSound;
        fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
        if (fireSound is not null)
        {
            fireAudioSource.Play();
        }
    }

    // ---- clips, sounds and cameras ----

    /// <summary>Whether the gun's animation component plays any clip.</summary>
    protected bool Busy => myanimation is not null && myanimation.IsAlive && myanimation.IsPlaying();

    /// <summary>Plays a clip by name on the gun's animation component, when both exist.</summary>
    protected void PlayClip(AnimationClip? clip)
    {
        if (myanimation is not null && clip is not null && myanimation.IsAlive)
        {
            myanimation.Play(clip.Name);
        }
    }

    /// <summary>Length of a clip in seconds (0 when there is none).</summary>
    protected static float Length(AnimationClip? clip) => clip?.Length ?? 0f;

    /// <summary>Plays <paramref name="clip"/> on the gun's own source without loop at full volume.</summary>
    protected void PlaySound(AudioClip? clip)
    {
        var source = myAudioSource;
        if (source is null || !source.IsAlive)
        {
            return;
        }
        source.Clip = clip;
        source.Loop = false;
        source.Volume = 1f;
        if (clip is not null)
        {
            source.Play();
        }
    }

    /// <summary>Whether the source is sounding (a missing source is silent).</summary>
    public static bool Sounding(AudioSource? source) => source is not null && source.IsAlive && source.IsPlaying;

    private static void Stop(AudioSource? source)
    {
        if (source is not null && source.IsAlive)
        {
            source.Stop();
        }
    }

    /// <summary>
    /// The main camera of the gun's view: the camera on the object that carries the view's look
    /// (tagged "MainCamera" in the player rig), else the scene's main camera.
    /// </summary>
    private static Camera? MainCamera(Transform? view)
    {
        var own = view?.SceneObject.GetComponent<Camera>();
        if (own is not null && own.IsAlive && own.SceneObject.CompareTag("MainCamera"))
        {
            return own;
        }
        return Camera.Main;
    }
}
