using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The first-person hunter: a character mover with the player's behaviours, the view camera
/// (tagged "MainCamera") with the look behaviour and the shot origin, the weapon camera drawing
/// the guns on the Weapon layer after the world with its own field of view, and the weapon
/// selector's four slots: the scoped rifle in slot 0 and three other guns. Every gun has its
/// sounds, animation clips, muzzle flash, smoke and spent cases; the shot origin has one impact
/// effect per surface tag.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>Layers a shot can hit: everything but the player, the guns, the UI and Ignore Raycast.</summary>
    public const int ShotMask = ~((1 << Layers.Player) | (1 << Layers.Weapon) | (1 << Layers.UI) | (1 << Layers.IgnoreRaycast));

    /// <summary>The hunter's walking pace (m/s).</summary>
    private const float WalkPace = 2.75f;

    /// <summary>The hunter's running pace (m/s).</summary>
    private const float RunPace = 6f;

    /// <summary>Upward speed of a jump (m/s).</summary>
    private const float JumpSpeed = 4.5f;

    /// <summary>Builds the player rig into the current scene at a world pose; returns the player object.</summary>
    public static SceneObject Build(Vector3 position, Quaternion rotation)
    {
        var player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        player.Transform.Position = position;
        player.Transform.Rotation = rotation;
        var mover = AddMover(player);

        // The selector and the loadout first, so the loadout has set the equipped gun before the
        // selector's first frame, and the clip before the gun's.
        var selector = player.AddComponent<weaponselector>();
        player.AddComponent<MyWeaponSettings>();
        player.AddComponent<ManageBullets>();
        var control = player.AddComponent<playercontroller>();
        player.AddComponent<playerrotate>();

        var moveSound = player.AddComponent<AudioSource>();
        var bodySound = player.AddComponent<AudioSource>();
        var switchSound = player.AddComponent<AudioSource>();

        var (view, shotOrigin) = BuildView(player);
        var (weaponCamera, weaponRoot) = BuildWeaponView(view, mover);
        var rig = new GunRig(player.Transform, view.Transform, shotOrigin.Transform, weaponCamera);
        ArmSelector(selector, weaponRoot, rig, switchSound);
        SetUpController(control, view.Transform, weaponRoot.Transform, moveSound, bodySound);

        // Shows the HUD's zoom button for the scoped guns.
        new SceneObject("ZoomButtonSwitch", player).AddComponent<TapOnZoomButton>();
        Economy.GrenadeKit.Attach(player);
        return player;
    }

    private static CharacterMover AddMover(SceneObject player)
    {
        var mover = player.AddComponent<CharacterMover>();
        mover.Height = 2f;
        mover.Radius = 0.4f;
        mover.Center = new Vector3(0f, 1f, 0f);
        return mover;
    }

    /// <summary>The hunter's eyes and the point shots leave from.</summary>
    private static (SceneObject View, SceneObject ShotOrigin) BuildView(SceneObject player)
    {
        var view = new SceneObject("MainCamera", player) { Tag = "MainCamera", Layer = Layers.Player };
        view.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = GameSettings.FieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 800f;
        camera.Depth = 0f;
        camera.CullingMask = ~((1 << Layers.Weapon) | (1 << Layers.UI));
        view.AddComponent<camerarotate>();

        var shotOrigin = new SceneObject("ShotOrigin", view) { Layer = Layers.Player };
        var shot = shotOrigin.AddComponent<raycastfire>();
        shot.mask = ShotMask;
        AddImpactEffects(shot);
        return (view, shotOrigin);
    }

    /// <summary>The weapon camera, drawn over the world, and the sway the guns ride on.</summary>
    private static (Camera WeaponCamera, SceneObject WeaponRoot) BuildWeaponView(SceneObject view, CharacterMover mover)
    {
        var weaponView = new SceneObject("WeaponCamera", view) { Layer = Layers.Weapon };
        var weaponCamera = weaponView.AddComponent<Camera>();
        weaponCamera.FieldOfView = 32f;
        weaponCamera.NearClip = 0.01f;
        weaponCamera.FarClip = 10f;
        weaponCamera.Depth = 1f;
        weaponCamera.Clear = CameraClear.DepthOnly;
        weaponCamera.CullingMask = 1 << Layers.Weapon;

        // The guns ride on the sway, which follows the hunter's steps.
        var sway = new SceneObject("WeaponSway", weaponView) { Layer = Layers.Weapon };
        sway.AddComponent<GunSway>().mover = mover;
        var weaponRoot = new SceneObject("WeaponRoot", sway) { Layer = Layers.Weapon };
        return (weaponCamera, weaponRoot);
    }

    /// <summary>The four guns in their slots, the starter rifle owned and in hand.</summary>
    private static void ArmSelector(weaponselector selector, SceneObject weaponRoot, GunRig rig, AudioSource switchSound)
    {
        var rifle = BuildRifle(weaponRoot, rig);
        var carbine = BuildGun(weaponRoot, rig, Carbine);
        var scatter = BuildGun(weaponRoot, rig, Scattergun);
        var marksman = BuildGun(weaponRoot, rig, Marksman);

        selector.Weapons = new List<Transform> { rifle.Transform, carbine.Transform, scatter.Transform, marksman.Transform };
        selector.HaveWeapons = new List<bool> { true, false, false, false };
        selector.currentWeapon = 0;
        selector.switchsound = PlayerParts.Sound("switch");
        selector.myaudioSource = switchSound;
    }

    private static void SetUpController(playercontroller control, Transform view, Transform weaponRoot, AudioSource moveSound, AudioSource bodySound)
    {
        control.mycamera = view;
        control.recoilCamera = view;
        control.weaponroot = weaponRoot;
        control.head = view;
        control.mask = ShotMask;
        control.falldamage = 10f;
        // Paces in metres per second. Every pace short of a run is `crouchspeed`, so it is the
        // hunter's walk; a jump's upward speed v clears v² / (2 × gravity): 4.5 against 20 is half a metre.
        control.normalspeed = WalkPace;
        control.crouchspeed = WalkPace;
        control.runspeed = RunPace;
        control.jumpHeight = JumpSpeed;
        control.myAudioSource = moveSound;
        control.myAudioSource2 = bodySound;
        control.walkloop = PlayerParts.StepLoop("walk loop", 2, 0.7f);
        control.runloop = PlayerParts.StepLoop("run loop", 3, 1f);
        control.crouchloop = PlayerParts.StepLoop("quiet steps", 2, 0.45f);
        control.climbloop = PlayerParts.StepLoop("climb loop", 2, 0.5f);
        control.jumpclip = PlayerParts.Sound("jump");
        control.landclip = PlayerParts.Sound("land");
        control.hurtsounds = PlayerParts.HurtCries();
        moveSound.Clip = control.walkloop;
        moveSound.Loop = true;
    }

    // ---- guns ----

    private sealed record GunRig(Transform Player, Transform View, Transform ShotOrigin, Camera WeaponCamera);

    /// <summary>How one generic gun looks, sounds and shoots.</summary>
    private sealed record GunSpec(
        string Name, GunKind Model, int Projectiles, float Damage, float Range, float SpreadNormal, float SpreadAim,
        int Reserve, int Clip, float FireAnimSpeed, string Action);

    private static readonly GunSpec Carbine = new("Carbine", GunKind.LeverCarbine, 1, 35f, 80f, 0.06f, 0.03f, 120, 10, 1.1f, "lever");
    private static readonly GunSpec Scattergun = new("Scattergun", GunKind.Shotgun, 8, 12f, 40f, 0.1f, 0.07f, 48, 6, 0.6f, "pump");
    private static readonly GunSpec Marksman = new("Marksman", GunKind.HuntingRifle, 1, 60f, 120f, 0.06f, 0.015f, 100, 10, 0.8f, "bolt");

    // Poses in the weapon camera's space: the gun's origin is the firing hand.
    private static readonly Vector3 HipPose = new(0.16f, -0.2f, 0.44f);
    private static readonly Vector3 RetractedPose = new(0.16f, -0.55f, 0.3f);
    private static readonly Vector3 RunningPose = new(0.1f, -0.22f, 0.36f);
    private static readonly Vector3 ScopePose = new(0f, -0.1f, 0.12f);
    private static readonly Vector3 SightsPose = new(0f, -0.068f, 0.2f);

    private static SceneObject BuildRifle(SceneObject weaponRoot, GunRig rig)
    {
        var (gun, info, clips) = KitGun("Rifle", GunKind.HuntingRifle, weaponRoot);
        var r = gun.AddComponent<sniper>();
        r.normalposition = HipPose;
        r.aimposition = ScopePose;
        r.retractPos = RetractedPose;
        r.runposition = RunningPose;
        r.speed = 1.2f;
        r.myAudioSource = gun.AddComponent<AudioSource>();
        r.fireAudioSource = gun.AddComponent<AudioSource>();
        r.emptySound = PlayerParts.Sound("dryclick");
        r.fireSound = Sounds.ShotFor(GunKind.HuntingRifle)!;
        r.readySound = PlayerParts.Sound("bolt");
        r.reloadSound = PlayerParts.Sound("reload");
        r.fireAnim = clips.Fire;
        r.reloadAnim = clips.Reload;
        r.readyAnim = clips.Ready;
        r.ejectshellAnim = clips.Cycle;
        r.hideAnim = clips.Hide;
        r.shell = ShellTemplate(GunKind.HuntingRifle);
        r.shellPos = info.Shell!.Transform;
        r.shellejectdelay = GunActionTimes.CaseOut;
        r.ammo = 200;
        r.currentammo = 5;
        r.muzzle = info.Flash!.Transform;
        r.clipShell = info.Rounds!.Transform;
        r.muzzlesmoke = Smoke(info.Muzzle!).Transform;
        r.weaponcamera = rig.WeaponCamera;
        r.recoilCamera = rig.View;
        r.rayfirer = rig.ShotOrigin;
        r.player = rig.Player;
        gun.AddComponent<ScopeView>().model = gun.FindChild("Model");
        return gun;
    }

    private static SceneObject BuildGun(SceneObject weaponRoot, GunRig rig, GunSpec spec)
    {
        var (gun, info, clips) = KitGun(spec.Name, spec.Model, weaponRoot);
        bool scoped = info.Scope is not null;
        var g = gun.AddComponent<genericShooter>();
        g.normalposition = HipPose;
        g.aimposition = scoped ? ScopePose : SightsPose;
        g.retractPos = RetractedPose;
        g.runposition = RunningPose;
        g.speed = 1.2f;
        g.myAudioSource = gun.AddComponent<AudioSource>();
        g.fireAudioSource = gun.AddComponent<AudioSource>();
        g.emptySound = PlayerParts.Sound("dryclick");
        g.fireSound = Sounds.ShotFor(spec.Model)!;
        g.readySound = PlayerParts.Sound(spec.Action);
        g.reloadSound = PlayerParts.Sound("reload");
        g.projectilecount = spec.Projectiles;
        g.damage = spec.Damage;
        g.range = spec.Range;
        g.spreadNormal = spec.SpreadNormal;
        g.spreadAim = spec.SpreadAim;
        g.fireAnim = clips.Fire;
        g.fireAnimSpeed = spec.FireAnimSpeed;
        g.reloadAnim = clips.Reload;
        g.readyAnim = clips.Ready;
        g.hideAnim = clips.Hide;
        g.shell = ShellTemplate(spec.Model);
        g.shellPos = info.Shell!.Transform;
        g.shellejectdelay = 0.05f;
        g.ammo = spec.Reserve;
        g.currentammo = spec.Clip;
        g.muzzle = info.Flash!.Transform;
        g.muzzlesmoke = Smoke(info.Muzzle!).Transform;
        g.clipShell = info.Rounds!.Transform;
        g.weaponcamera = rig.WeaponCamera;
        g.recoilCamera = rig.View;
        g.rayfirer = rig.ShotOrigin;
        g.player = rig.Player;
        if (scoped)
        {
            gun.AddComponent<ScopeView>().model = gun.FindChild("Model");
        }
        return gun;
    }

    private sealed record GunClipSet(AnimationClip Fire, AnimationClip Reload, AnimationClip Cycle, AnimationClip Ready, AnimationClip Hide);

    /// <summary>
    /// A gun model from the kit under the weapon root, waiting inactive until the selector draws it.
    /// Its clip player gets the draw and holster clips and plays nothing by itself, since a gun only
    /// fires while none of its clips plays.
    /// </summary>
    private static (SceneObject Gun, GunModel Info, GunClipSet Clips) KitGun(string name, GunKind kind, SceneObject weaponRoot)
    {
        var gun = GunModels.Build(kind);
        gun.Name = name;
        gun.SetParent(weaponRoot, keepWorld: false);
        gun.Transform.LocalPosition = HipPose;
        gun.Transform.LocalRotation = Quaternion.Identity;
        var info = gun.GetComponent<GunModel>()!;
        var player = gun.GetComponent<ClipPlayer>()!;
        player.DefaultClip = null;
        player.PlayOnStart = false;
        AnimationClip Clip(string clipName) => info.Clips.First(c => c.Name == clipName);
        // The draw brings the gun up from below and works its action once, as its ready sound does.
        var action = Clip("cycle").Tracks.First(t => t.Path != "Model");
        var ready = new AnimationClip("ready", 0.6f, false,
            new BoneTrack("Model", t => MathX.Euler(25f * (1f - Ease(t / 0.6f)), 0f, -10f * (1f - Ease(t / 0.6f))),
                t => new Vector3(0f, -0.22f * (1f - Ease(t / 0.6f)), 0f)),
            action);
        var hide = new AnimationClip("hide", 0.4f, false,
            new BoneTrack("Model", t => MathX.Euler(25f * Ease(t / 0.4f), 0f, -10f * Ease(t / 0.4f)),
                t => new Vector3(0f, -0.22f * Ease(t / 0.4f), 0f)));
        player.Clips.Add(ready);
        player.Clips.Add(hide);
        gun.SetActive(false);
        return (gun, info, new GunClipSet(Clip("fire"), Clip("reload"), Clip("cycle"), ready, hide));
    }

    private static float Ease(float x)
    {
        float t = Math.Clamp(x, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The smoke puff at the muzzle: one particle per shot, drifting up and fading.</summary>
    private static SceneObject Smoke(SceneObject muzzle)
    {
        var smoke = new SceneObject("Smoke", muzzle) { Layer = Layers.Weapon };
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 0.8f;
        ps.StartSpeed = 0.4f;
        ps.StartSize = 0.06f;
        ps.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.5f);
        ps.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        ps.Gravity = -0.1f;
        ps.MaxParticles = 8;
        return smoke;
    }

    /// <summary>
    /// A spent case thrown out after a shot; it flies and lands by itself (no physics body), on the
    /// weapon layer while it flies and in the world once it lies on the ground.
    /// </summary>
    private static SceneObject ShellTemplate(GunKind kind)
    {
        var shell = SceneObject.CreateTemplate("Shell " + kind);
        shell.Layer = Layers.Weapon;
        shell.AddComponent<MeshRenderer>().Mesh = GunModels.ShellMesh(kind);
        shell.AddComponent<SpentCase>().groundMask = ShotMask;
        return shell;
    }

    // ---- impact effects ----

    private static void AddImpactEffects(raycastfire shot)
    {
        shot.impactnormal = Impact("Untagged");
        shot.impactconcrete = Impact("concrete");
        shot.impactwood = Impact("wood");
        shot.impactblood = Impact("flesh");
        shot.impactwater = Impact("water");
        shot.impactmetal = Impact("metal");
        shot.impactglass = Impact("glass");
        // A melee strike raises the plain ground's dust; no gun of the hunt strikes one.
        shot.impactmelee = shot.impactnormal;
        shot.impactnodecal = Impact("nodecal");
        // The ground: earth until the scene dresses its own (snow strikes like the plain ground until then).
        shot.impactearth = Impact("earth");
        shot.impactsnow = shot.impactnormal;
    }

    /// <summary>The impact effect of a surface, in the kit's look for its tag.</summary>
    private static SceneObject Impact(string tag) => Impacts.Effect(Impacts.For(tag));
}
