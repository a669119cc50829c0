using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The scripted hunter of <c>--bot</c>. It plays with the inputs a player has: it turns toward the
/// nearest live huntable animal ("Animal") with the look axes, walks closer when it is out of
/// range or something stands in the line, zooms in, and holds fire only while the shot would
/// strike that animal (never when a protected animal or anything else is in the line); between
/// targets it reloads a
/// partly empty clip. Sits on the player object; thinks after each frame's updates, and its look
/// and walk axes are written at the start of the next frame, after the host's own input.
/// </summary>
public sealed class HunterBot : Behaviour
{
    /// <summary>How far the bot shoots from.</summary>
    public float range = 70f;

    /// <summary>Largest aim error, in degrees, at which the bot fires.</summary>
    public float fireAngle = 1.5f;

    /// <summary>Share of the remaining aim error turned per frame.</summary>
    public float turnGain = 0.5f;

    /// <summary>The animal being hunted.</summary>
    public SceneObject? target;

    /// <summary>Shots the bot has asked for (fire presses).</summary>
    public int shotsFired;

    private playerrotate? _body;
    private camerarotate? _look;
    private weaponselector? _selector;
    private raycastfire? _shot;
    private Collider? _aimCollider;
    private float _nextChoice;
    private bool _wasFiring;
    private float _blocked;
    private readonly List<Collider> _colliders = new();

    internal float MouseX;
    internal float MouseY;
    internal float Forward;

    /// <summary>Adds the bot to a player rig (the object carrying <see cref="playerrotate"/> and <see cref="weaponselector"/>).</summary>
    public static HunterBot Attach(SceneObject player) => player.AddComponent<HunterBot>();

    protected override void OnCreate()
    {
        BotInput.Register();
        BotInput.Active = this;
        _body = GetComponent<playerrotate>();
        _selector = GetComponent<weaponselector>();
        _look = SceneObject.GetComponentInChildren<camerarotate>(includeInactive: true);
        _shot = SceneObject.GetComponentInChildren<raycastfire>(includeInactive: true);
    }

    protected override void OnDisabled()
    {
        if (BotInput.Active == this)
        {
            BotInput.Active = null;
        }
        MouseX = MouseY = Forward = 0f;
        GameMaster.isFiring = false;
    }

    protected override void OnEnabled() => BotInput.Active = this;

    protected override void OnLateFrame()
    {
        MouseX = MouseY = Forward = 0f;
        if (_look is null || _body is null)
        {
            return;
        }
        if (!SceneObject.Alive(target) || target!.IsDestroyPending || !target.ActiveInHierarchy || Time.time >= _nextChoice)
        {
            ChooseTarget();
            _nextChoice = Time.time + 0.5f;
        }
        if (target is null)
        {
            GameMaster.isFiring = false;
            GameMaster.isZooming = false;
            ReloadBetweenTargets();
            return;
        }
        GameMaster.isReloading = false;

        var eye = _look.Transform.Position;
        var aim = AimPoint();
        var to = aim - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
        float yawError = MathX.Wrap180(wantYaw - _body.Transform.EulerAngles.Y);
        float pitchError = wantPitch - _look.rotationY;

        float dt = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
        float yawPerUnit = _body.normalSens * _body.smooth * dt * _body.speed;
        float pitchPerUnit = _look.normalSens * _look.smooth * dt * _look.speed;
        MouseX = yawPerUnit > 0f ? turnGain * yawError / yawPerUnit : 0f;
        MouseY = pitchPerUnit > 0f ? turnGain * pitchError / pitchPerUnit : 0f;

        float distance = to.Length();
        if (distance > range)
        {
            // Out of range: walk (or run when far) toward it, scope down.
            Forward = distance > range + 25f ? 1f : 0.5f;
            GameMaster.isZooming = false;
            GameMaster.isFiring = false;
            return;
        }

        float error = MathF.Sqrt(yawError * yawError + pitchError * pitchError);
        GameMaster.isZooming = error < 8f;
        bool clear = ClearShot();
        bool fire = error < fireAngle && clear;
        // Aimed but something (a tree, a protected animal) stands in the way: walk on for a better line.
        _blocked = error < fireAngle && !clear ? _blocked + Time.DeltaTime : 0f;
        if (_blocked > 2f && distance > 8f)
        {
            Forward = 0.5f;
        }
        if (fire && !_wasFiring)
        {
            shotsFired++;
        }
        GameMaster.isFiring = fire;
        _wasFiring = fire;
    }

    private void ReloadBetweenTargets()
    {
        var rifle = CurrentRifle();
        GameMaster.isReloading = rifle is not null && rifle.currentammo < rifle.clipSize && rifle.ammo > 0;
    }

    private sniper? CurrentRifle()
    {
        if (_selector is null || _selector.currentWeapon < 0 || _selector.currentWeapon >= _selector.Weapons.Count)
        {
            return null;
        }
        return _selector.Weapons[_selector.currentWeapon]?.SceneObject.GetComponent<sniper>();
    }

    /// <summary>Whether a ray along the shot's axis strikes the target (and nothing protected first).</summary>
    private bool ClearShot()
    {
        if (_shot is null || target is null)
        {
            return false;
        }
        var t = _shot.Transform;
        float reach = _shot.range > 0f ? _shot.range : range;
        if (!Physics.Raycast(t.Position, t.Forward, reach, _shot.mask, out var hit))
        {
            return false;
        }
        var struck = hit.Object;
        if (IsProtected(struck))
        {
            return false;
        }
        return target.IsSelfOrDescendant(struck);
    }

    private static bool IsProtected(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.CompareTag("InnocentAnimal"))
            {
                return true;
            }
        }
        return false;
    }

    private void ChooseTarget()
    {
        var previous = target;
        target = null;
        var animals = EngineState.Tagged("Animal");
        var here = Transform.Position;
        float best = float.MaxValue;
        for (int i = 0; i < animals.Count; i++)
        {
            var a = animals[i];
            if (a.IsDestroyed || a.IsDestroyPending || !a.ActiveInHierarchy)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(a.Transform.Position, here);
            if (d < best)
            {
                best = d;
                target = a;
            }
        }
        if (target != previous)
        {
            _aimCollider = FindAimCollider(target);
        }
    }

    /// <summary>The target's flesh collider (else its first collider), to aim at its middle.</summary>
    private Collider? FindAimCollider(SceneObject? animal)
    {
        _colliders.Clear();
        if (animal is null)
        {
            return null;
        }
        Collect(animal);
        Collider? any = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger)
            {
                continue;
            }
            if (c.SceneObject.CompareTag("flesh"))
            {
                return c;
            }
            any ??= c;
        }
        return any;
    }

    private void Collect(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c)
            {
                _colliders.Add(c);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private Vector3 AimPoint()
    {
        if (_aimCollider is not null && _aimCollider.IsAlive)
        {
            return (_aimCollider.BoundsMin + _aimCollider.BoundsMax) * 0.5f;
        }
        return target!.Transform.Position + new Vector3(0f, 0.8f, 0f);
    }
}
