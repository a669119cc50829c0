using System.Numerics;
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

    /// <summary>Builds the player rig into the current scene at a world pose; returns the player object.</summary>
    public static SceneObject Build(Vector3 position, Quaternion rotation)
    {
        var player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        player.Transform.Position = position;
        player.Transform.Rotation = rotation;

        var mover = player.AddComponent<CharacterMover>();
        mover.Height = 2f;
        mover.Radius = 0.4f;
        mover.Center = new Vector3(0f, 1f, 0f);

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

        // The view.
        var view = new SceneObject("MainCamera", player) { Tag = "MainCamera", Layer = Layers.Player };
        view.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClip = 0.1f;
        camera.FarClip = 800f;
        camera.Depth = 0f;
        camera.CullingMask = ~((1 << Layers.Weapon) | (1 << Layers.UI));
        var look = view.AddComponent<camerarotate>();

        var shotOrigin = new SceneObject("ShotOrigin", view) { Layer = Layers.Player };
        var shot = shotOrigin.AddComponent<raycastfire>();
        shot.mask = ShotMask;
        AddImpactEffects(shot);

        var weaponView = new SceneObject("WeaponCamera", view) { Layer = Layers.Weapon };
        var weaponCamera = weaponView.AddComponent<Camera>();
        weaponCamera.FieldOfView = 32f;
        weaponCamera.NearClip = 0.01f;
        weaponCamera.FarClip = 10f;
        weaponCamera.Depth = 1f;
        weaponCamera.Clear = CameraClear.DepthOnly;
        weaponCamera.CullingMask = 1 << Layers.Weapon;

        var weaponRoot = new SceneObject("WeaponRoot", weaponView) { Layer = Layers.Weapon };

        var shell = ShellTemplate();
        var rig = new GunRig(player.Transform, view.Transform, shotOrigin.Transform, weaponCamera, shell);
        var rifle = BuildRifle(weaponRoot, rig);
        var carbine = BuildGun(weaponRoot, rig, Carbine);
        var scatter = BuildGun(weaponRoot, rig, Scattergun);
        var marksman = BuildGun(weaponRoot, rig, Marksman);

        selector.Weapons = new List<Transform> { rifle.Transform, carbine.Transform, scatter.Transform, marksman.Transform };
        selector.HaveWeapons = new List<bool> { true, false, false, false };
        selector.currentWeapon = 0;
        selector.switchsound = PlayerParts.Click("weapon switch", 900f, 11);
        selector.myaudioSource = switchSound;

        control.mycamera = view.Transform;
        control.recoilCamera = view.Transform;
        control.weaponroot = weaponRoot.Transform;
        control.head = view.Transform;
        control.mask = ShotMask;
        control.falldamage = 10f;
        control.myAudioSource = moveSound;
        control.myAudioSource2 = bodySound;
        control.walkloop = PlayerParts.Steps("walk loop", 2f, 0.35f, 21);
        control.runloop = PlayerParts.Steps("run loop", 3.2f, 0.5f, 22);
        control.crouchloop = PlayerParts.Steps("quiet steps", 1.6f, 0.22f, 23);
        control.climbloop = PlayerParts.Steps("climb loop", 1.5f, 0.3f, 24);
        control.jumpclip = PlayerParts.Thud("jump", 0.25f, 140f, 25);
        control.landclip = PlayerParts.Thud("land", 0.3f, 70f, 26);
        control.hurtsounds = new List<AudioClip>
        {
            PlayerParts.Cry("hurt 1", 420f, 31),
            PlayerParts.Cry("hurt 2", 360f, 32),
            PlayerParts.Cry("hurt 3", 480f, 33),
            PlayerParts.Cry("hurt 4", 320f, 34),
        };
        moveSound.Clip = control.walkloop;
        moveSound.Loop = true;

        // Shows the HUD's zoom button for the scoped guns.
        new SceneObject("ZoomButtonSwitch", player).AddComponent<TapOnZoomButton>();
        _ = look;
        return player;
    }

    // ---- guns ----

    private sealed record GunRig(Transform Player, Transform View, Transform ShotOrigin, Camera WeaponCamera, SceneObject Shell);

    /// <summary>How one generic gun looks, sounds and shoots.</summary>
    private sealed record GunSpec(
        string Name, Color Body, float Length, bool Scope,
        int Projectiles, float Damage, float Range, float SpreadNormal, float SpreadAim,
        int Reserve, int Clip, float FireSeconds, float ReloadSeconds, float ShotBoomHz);

    private static readonly GunSpec Carbine = new("Carbine", new Color(0.32f, 0.26f, 0.2f), 0.55f, false, 1, 35f, 80f, 0.06f, 0.03f, 120, 10, 0.35f, 1.4f, 110f);
    private static readonly GunSpec Scattergun = new("Scattergun", new Color(0.25f, 0.22f, 0.22f), 0.5f, false, 8, 12f, 40f, 0.1f, 0.07f, 48, 6, 0.8f, 1.8f, 70f);
    private static readonly GunSpec Marksman = new("Marksman", new Color(0.2f, 0.24f, 0.2f), 0.65f, true, 1, 60f, 120f, 0.06f, 0.015f, 100, 10, 0.5f, 1.6f, 95f);

    private static SceneObject BuildRifle(SceneObject weaponRoot, GunRig rig)
    {
        var gun = GunObject("Rifle", weaponRoot);
        var parts = GunModel(gun, new Color(0.36f, 0.24f, 0.14f), 0.7f, scope: true);
        var r = gun.AddComponent<sniper>();
        r.normalposition = new Vector3(0.17f, -0.19f, 0.42f);
        r.aimposition = new Vector3(0f, -0.09f, 0.3f);
        r.retractPos = new Vector3(0.17f, -0.6f, 0.3f);
        r.runposition = new Vector3(0.1f, -0.24f, 0.34f);
        r.speed = 1.5f;
        r.myAudioSource = gun.AddComponent<AudioSource>();
        r.fireAudioSource = gun.AddComponent<AudioSource>();
        r.emptySound = PlayerParts.Click("rifle dry click", 1400f, 41);
        r.fireSound = PlayerParts.Shot("rifle shot", 0.9f, 85f, 42);
        r.readySound = PlayerParts.Mechanism("rifle bolt", 0.45f, 2, 700f, 43);
        r.reloadSound = PlayerParts.Mechanism("rifle reload", 1.2f, 4, 600f, 44);
        var clips = GunClips("rifle", fire: 0.3f, reload: 2f, ready: 0.6f, hide: 0.4f, bolt: 0.7f);
        r.fireAnim = clips.Fire;
        r.reloadAnim = clips.Reload;
        r.readyAnim = clips.Ready;
        r.ejectshellAnim = clips.Bolt!;
        r.hideAnim = clips.Hide;
        AddClipPlayer(gun, clips);
        r.shell = rig.Shell;
        r.shellPos = parts.ShellPos;
        r.shellejectdelay = 0.25f;
        r.ammo = 200;
        r.currentammo = 5;
        r.muzzle = parts.Muzzle;
        r.clipShell = parts.Magazine;
        r.muzzlesmoke = parts.Smoke;
        r.weaponcamera = rig.WeaponCamera;
        r.recoilCamera = rig.View;
        r.rayfirer = rig.ShotOrigin;
        r.player = rig.Player;
        var scope = gun.AddComponent<ScopeView>();
        scope.model = parts.Model.SceneObject;
        return gun;
    }

    private static SceneObject BuildGun(SceneObject weaponRoot, GunRig rig, GunSpec spec)
    {
        var gun = GunObject(spec.Name, weaponRoot);
        var parts = GunModel(gun, spec.Body, spec.Length, spec.Scope);
        var g = gun.AddComponent<genericShooter>();
        g.normalposition = new Vector3(0.16f, -0.18f, 0.4f);
        g.aimposition = spec.Scope ? new Vector3(0f, -0.09f, 0.3f) : new Vector3(0f, -0.12f, 0.32f);
        g.retractPos = new Vector3(0.16f, -0.6f, 0.3f);
        g.runposition = new Vector3(0.1f, -0.24f, 0.34f);
        g.speed = 1.5f;
        g.myAudioSource = gun.AddComponent<AudioSource>();
        g.fireAudioSource = gun.AddComponent<AudioSource>();
        uint seed = (uint)spec.Name.Length * 17u;
        g.emptySound = PlayerParts.Click(spec.Name + " dry click", 1300f, seed + 1);
        g.fireSound = PlayerParts.Shot(spec.Name + " shot", 0.7f, spec.ShotBoomHz, seed + 2);
        g.readySound = PlayerParts.Mechanism(spec.Name + " ready", 0.3f, 2, 800f, seed + 3);
        g.reloadSound = PlayerParts.Mechanism(spec.Name + " reload", spec.ReloadSeconds * 0.8f, 3, 650f, seed + 4);
        g.projectilecount = spec.Projectiles;
        g.damage = spec.Damage;
        g.range = spec.Range;
        g.spreadNormal = spec.SpreadNormal;
        g.spreadAim = spec.SpreadAim;
        var clips = GunClips(spec.Name, fire: spec.FireSeconds, reload: spec.ReloadSeconds, ready: 0.5f, hide: 0.35f, bolt: null);
        g.fireAnim = clips.Fire;
        g.reloadAnim = clips.Reload;
        g.readyAnim = clips.Ready;
        g.hideAnim = clips.Hide;
        AddClipPlayer(gun, clips);
        g.shell = rig.Shell;
        g.shellPos = parts.ShellPos;
        g.shellejectdelay = 0.05f;
        g.ammo = spec.Reserve;
        g.currentammo = spec.Clip;
        g.muzzle = parts.Muzzle;
        g.muzzlesmoke = parts.Smoke;
        g.clipShell = parts.Magazine;
        g.weaponcamera = rig.WeaponCamera;
        g.recoilCamera = rig.View;
        g.rayfirer = rig.ShotOrigin;
        g.player = rig.Player;
        if (spec.Scope)
        {
            gun.AddComponent<ScopeView>().model = parts.Model.SceneObject;
        }
        return gun;
    }

    private static SceneObject GunObject(string name, SceneObject weaponRoot)
    {
        var gun = new SceneObject(name, weaponRoot) { Layer = Layers.Weapon };
        gun.Transform.LocalPosition = new Vector3(0.17f, -0.19f, 0.42f);
        // Guns wait inactive until the selector draws the equipped one.
        gun.SetActive(false);
        return gun;
    }

    private sealed record GunModelParts(Transform Model, Transform Muzzle, Transform Smoke, Transform Magazine, Transform ShellPos);

    private static GunModelParts GunModel(SceneObject gun, Color body, float length, bool scope)
    {
        var model = Part("Model", gun, Vector3.Zero);
        var metal = new Color(0.16f, 0.17f, 0.19f);
        Mesh(Part("Stock", model, new Vector3(0f, -0.015f, -0.08f)), PlayerParts.Box("stock", new Vector3(0.045f, 0.07f, 0.32f), body));
        Mesh(Part("Barrel", model, new Vector3(0f, 0.01f, length * 0.5f)), PlayerParts.Box("barrel", new Vector3(0.022f, 0.022f, length), metal));
        Mesh(Part("Grip", model, new Vector3(0f, -0.07f, 0.02f)), PlayerParts.Box("grip", new Vector3(0.035f, 0.08f, 0.04f), body));
        var bolt = Part("Bolt", model, new Vector3(0.03f, 0.025f, 0.06f));
        Mesh(bolt, PlayerParts.Box("bolt", new Vector3(0.02f, 0.015f, 0.05f), metal));
        if (scope)
        {
            Mesh(Part("Scope", model, new Vector3(0f, 0.06f, 0.12f)), PlayerParts.Box("scope", new Vector3(0.04f, 0.04f, 0.26f), new Color(0.08f, 0.08f, 0.09f)));
        }
        var magazine = Part("Magazine", model, new Vector3(0f, -0.06f, 0.1f));
        Mesh(magazine, PlayerParts.Box("magazine", new Vector3(0.03f, 0.07f, 0.05f), metal));

        var muzzle = Part("Muzzle", gun, new Vector3(0f, 0.01f, length + 0.01f));
        var flash = Mesh(muzzle, PlayerParts.FlashStar("muzzle flash", 0.18f, 0.05f, new Color(1f, 0.8f, 0.35f)));
        flash.Unlit = true;
        muzzle.SceneObject.SetActive(false);

        var smoke = Part("Smoke", gun, new Vector3(0f, 0.01f, length + 0.02f));
        var ps = smoke.SceneObject.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 0.8f;
        ps.StartSpeed = 0.4f;
        ps.StartSize = 0.08f;
        ps.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.5f);
        ps.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        ps.Gravity = -0.1f;
        ps.MaxParticles = 8;

        var shellPos = Part("ShellPos", gun, new Vector3(0.03f, 0.03f, 0.08f));
        return new GunModelParts(model, muzzle, smoke, magazine, shellPos);
    }

    private static Transform Part(string name, SceneObject parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Weapon };
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    private static Transform Part(string name, Transform parent, Vector3 localPosition) => Part(name, parent.SceneObject, localPosition);

    private static MeshRenderer Mesh(Transform t, Mesh mesh)
    {
        var r = t.SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    private sealed record GunClipSet(AnimationClip Fire, AnimationClip Reload, AnimationClip Ready, AnimationClip Hide, AnimationClip? Bolt);

    /// <summary>Shot, reload, draw, holster and (for the rifle) bolt clips moving the gun's model.</summary>
    private static GunClipSet GunClips(string gun, float fire, float reload, float ready, float hide, float? bolt)
    {
        static float Bump(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
        var fireClip = new AnimationClip(gun + " fire", fire, false,
            new BoneTrack("Model", rotation: t => MathX.Euler(-8f * Bump(t, fire) * MathF.Exp(-t * 6f), 0f, 0f)));
        var reloadClip = new AnimationClip(gun + " reload", reload, false,
            new BoneTrack("Model", rotation: t => MathX.Euler(10f * Bump(t, reload), 0f, 25f * Bump(t, reload)),
                position: t => new Vector3(0f, -0.06f * Bump(t, reload), 0f)));
        var readyClip = new AnimationClip(gun + " ready", ready, false,
            new BoneTrack("Model", position: t => new Vector3(0f, -0.25f * (1f - Math.Clamp(t / ready, 0f, 1f)), 0f)));
        var hideClip = new AnimationClip(gun + " hide", hide, false,
            new BoneTrack("Model", position: t => new Vector3(0f, -0.25f * Math.Clamp(t / hide, 0f, 1f), 0f)));
        AnimationClip? boltClip = null;
        if (bolt is float b)
        {
            boltClip = new AnimationClip(gun + " bolt", b, false,
                new BoneTrack("Model/Bolt", position: t => new Vector3(0.03f, 0.025f, 0.06f - 0.06f * Bump(t, b))),
                new BoneTrack("Model", rotation: t => MathX.Euler(0f, 0f, 12f * Bump(t, b))));
        }
        return new GunClipSet(fireClip, reloadClip, readyClip, hideClip, boltClip);
    }

    private static void AddClipPlayer(SceneObject gun, GunClipSet clips)
    {
        var player = gun.AddComponent<ClipPlayer>();
        player.PlayOnStart = false;
        player.Clips.Add(clips.Fire);
        player.Clips.Add(clips.Reload);
        player.Clips.Add(clips.Ready);
        player.Clips.Add(clips.Hide);
        if (clips.Bolt is not null)
        {
            player.Clips.Add(clips.Bolt);
        }
    }

    /// <summary>A spent brass case with a small body, thrown out after a shot.</summary>
    private static SceneObject ShellTemplate()
    {
        var shell = SceneObject.CreateTemplate("Shell");
        shell.Layer = Layers.IgnoreRaycast;
        shell.AddComponent<MeshRenderer>().Mesh = PlayerParts.Box("case", new Vector3(0.012f, 0.012f, 0.04f), new Color(0.85f, 0.65f, 0.25f));
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.012f, 0.012f, 0.04f);
        var body = shell.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.AngularDrag = 2f;
        body.Drag = 0.2f;
        return shell;
    }

    // ---- impact effects ----

    private static void AddImpactEffects(raycastfire shot)
    {
        shot.impactnormal = Impact("Impact dirt", new Color(0.18f, 0.15f, 0.12f), new Color(0.45f, 0.38f, 0.28f), 0.08f, 10, 1.5f);
        shot.impactconcrete = Impact("Impact concrete", new Color(0.25f, 0.25f, 0.25f), new Color(0.7f, 0.7f, 0.68f), 0.07f, 12, 2f);
        shot.impactwood = Impact("Impact wood", new Color(0.22f, 0.13f, 0.06f), new Color(0.55f, 0.38f, 0.2f), 0.06f, 8, 2f);
        shot.impactblood = Impact("Impact blood", null, new Color(0.55f, 0.04f, 0.04f), 0f, 14, 1.8f);
        shot.impactwater = Impact("Impact water", null, new Color(0.8f, 0.9f, 1f, 0.8f), 0f, 18, 3f);
        shot.impactmetal = Impact("Impact metal", new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.85f, 0.4f), 0.05f, 10, 4f);
        shot.impactglass = Impact("Impact glass", new Color(0.75f, 0.8f, 0.85f, 0.7f), new Color(0.85f, 0.9f, 0.95f), 0.09f, 10, 2.5f);
        shot.impactmelee = Impact("Impact melee", new Color(0.2f, 0.2f, 0.2f), new Color(0.5f, 0.5f, 0.5f), 0.05f, 6, 1f);
        shot.impactnodecal = Impact("Impact puff", null, new Color(0.6f, 0.55f, 0.5f), 0f, 8, 1.5f);
    }

    /// <summary>An impact effect: an optional mark on the surface and a burst of particles along the normal (+Y).</summary>
    private static SceneObject Impact(string name, Color? mark, Color burst, float markSize, int particles, float speed)
    {
        var fx = SceneObject.CreateTemplate(name);
        fx.Layer = Layers.IgnoreRaycast;
        if (mark is Color c)
        {
            var m = fx.AddComponent<MeshRenderer>();
            m.Mesh = PlayerParts.Decal(name + " mark", markSize, c);
        }
        // Particles leave along the emitter's +Z: turn it onto the mark's up axis (the surface normal).
        var emitter = new SceneObject("Burst", fx) { Layer = Layers.IgnoreRaycast };
        emitter.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Loop = false;
        ps.Duration = 0.06f;
        ps.EmissionRate = particles / 0.06f;
        ps.MaxParticles = particles + 2;
        ps.StartLifetime = 0.5f;
        ps.StartSpeed = speed;
        ps.StartSize = 0.04f;
        ps.StartColor = burst;
        ps.EndColor = burst.WithAlpha(0f);
        ps.Gravity = 1f;
        ps.SpreadAngle = 35f;
        return fx;
    }
}
