using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// One step of a gun's timed sequence (shot, bolt, reload, case, flash), kept as a stage and a
/// resume time instead of an engine routine so that firing allocates nothing. Stage 0 is idle.
/// Like a routine's wait it never resumes in the frame it was set, and it is dropped when the gun
/// is put away.
/// </summary>
public struct GunTimer
{
    /// <summary>Current stage; 0 when idle.</summary>
    public int Stage;

    /// <summary>Scaled time at which the stage resumes.</summary>
    public double At;

    /// <summary>Frame in which the wait began.</summary>
    public int Frame;

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then resumes at <paramref name="stage"/>.</summary>
    public void Wait(int stage, float seconds)
    {
        Stage = stage;
        At = Time.TimeSinceStart + seconds;
        Frame = Time.FrameCount;
    }

    /// <summary>Whether the wait is over.</summary>
    public readonly bool Due => Stage > 0 && Time.FrameCount > Frame && Time.TimeSinceStart >= At;

    /// <summary>Stops the sequence.</summary>
    public void Clear() => Stage = 0;
}

/// <summary>Small helpers the guns share: clips, sounds, the kick, the muzzle flash and spent cases.</summary>
public static class GunParts
{
    /// <summary>Plays a clip by name on the gun's animation component, when both exist.</summary>
    public static void Play(ClipPlayer? player, AnimationClip? clip)
    {
        if (player is not null && clip is not null && player.IsAlive)
        {
            player.Play(clip.Name);
        }
    }

    /// <summary>Length of a clip in seconds (0 when there is none).</summary>
    public static float Length(AnimationClip? clip) => clip?.Length ?? 0f;

    /// <summary>Whether the gun's animation component plays any clip.</summary>
    public static bool Busy(ClipPlayer? player) => player is not null && player.IsAlive && player.IsPlaying();

    /// <summary>Plays <paramref name="clip"/> on <paramref name="source"/> without loop at full volume.</summary>
    public static void PlaySound(AudioSource? source, AudioClip? clip)
    {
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

    /// <summary>The shot sound: the fire clip at a slightly random pitch.</summary>
    public static void PlayShot(AudioSource? source, AudioClip? clip)
    {
        if (source is null || !source.IsAlive)
        {
            return;
        }
        source.Clip = clip;
        source.Pitch = 0.9f + 0.1f * Random.Value;
        if (clip is not null)
        {
            source.Play();
        }
    }

    /// <summary>Whether the source is sounding (a missing source is silent).</summary>
    public static bool Sounding(AudioSource? source) => source is not null && source.IsAlive && source.IsPlaying;

    /// <summary>Stops a source if there is one.</summary>
    public static void Stop(AudioSource? source)
    {
        if (source is not null && source.IsAlive)
        {
            source.Stop();
        }
    }

    /// <summary>The kick: the gun jumps back a little and the view tilts up by the recoil.</summary>
    public static void Kick(Transform gun, camerarotate? view, float recoil)
    {
        var p = gun.LocalPosition;
        p.Z += Random.Range(-0.05f, -0.01f);
        gun.LocalPosition = p;
        if (view is not null && view.IsAlive)
        {
            view.dorecoil(recoil);
        }
    }

    /// <summary>Shows the muzzle flash with a random roll and puffs one smoke particle.</summary>
    public static void ShowFlash(Transform? muzzle, ParticleSystem? smoke)
    {
        if (smoke is not null && smoke.IsAlive)
        {
            smoke.Emit(1);
        }
        if (muzzle is not null)
        {
            muzzle.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
            muzzle.SceneObject.SetActive(true);
        }
    }

    /// <summary>Hides the muzzle flash.</summary>
    public static void HideFlash(Transform? muzzle) => muzzle?.SceneObject.SetActive(false);

    /// <summary>
    /// Throws a spent case from <paramref name="shellPos"/>: force (30, 80, 0) and torque (500, 20, 800)
    /// in its own axes, given to its rigid body, or to its own flight when it has none.
    /// </summary>
    public static void EjectCase(EffectPool? shells, Transform? shellPos)
    {
        if (shells is null || shellPos is null)
        {
            return;
        }
        var copy = shells.Take(shellPos.Position, shellPos.Rotation);
        var force = new Vector3(30f, 80f, 0f);
        var torque = new Vector3(500f, 20f, 800f);
        var body = copy.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.AddForce(copy.Transform.TransformDirection(force));
            body.AddRelativeTorque(torque);
        }
        else
        {
            copy.GetComponent<SpentCase>()?.Throw(force, torque);
        }
    }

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

    /// <summary>
    /// The main camera of the gun's view: the camera on the object that carries the view's look
    /// (tagged "MainCamera" in the player rig), else the scene's main camera.
    /// </summary>
    public static Camera? MainCamera(Transform? view)
    {
        var own = view?.SceneObject.GetComponent<Camera>();
        if (own is not null && own.IsAlive && own.SceneObject.CompareTag("MainCamera"))
        {
            return own;
        }
        return Camera.Main;
    }
}
