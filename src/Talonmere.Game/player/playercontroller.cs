/*
 * Moves the hunter once per frame in a fixed order: OnFrame reads the axes, picks a speed, lets
 * either Climb or Walk write moveDirection, eases the camera, hands moveDirection to the mover and
 * only then compares the ground state with that of the previous frame. Walk runs Stance, Jump and
 * Footsteps on the ground and Air off it. The flags set by Stance, the airTime count and the
 * vertical part of moveDirection carry over from frame to frame. Damage, called after a long fall
 * or through a "Damage" message, lowers hitpoints, from which health and the pain flash are
 * derived.
 */
#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The first-person hunter on the character mover: walking, running, crouching, jumping, gravity,
/// ladders, footstep and landing sounds, the camera's height, fall damage, hit points and the
/// reaction to being hurt ("Damage").
/// </summary>
public class playercontroller : Behaviour
{
    public Transform mycamera;
    public Transform reference;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    /// <summary>
    /// A point in time on the Time.time clock, not a duration; Jump and Air both move it forward.
    /// </summary>
    public float nextjump = 1.2f;
    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;
    public float regen = 100f;
    public Text? healthtext;
    public List<AudioClip> hurtsounds = new();
    public RawImage? painflashtexture;
    public float alpha;
    public Transform recoilCamera;
    public float gravity = 20f;
    public float rotatespeed = 4f;
    public float speed;
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float crouchHeight = 1f;
    public bool crouching;
    public float normalHeight = 2f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public float cameranextposition;
    public float dampTime = 2f;
    public float moveAmount;
    public float smoothSpeed = 2f;
    public Vector3 forward = new(0, 0, 1);
    /// <summary>
    /// A velocity in units per second despite its name: OnFrame multiplies it by the frame time
    /// before the move.
    /// </summary>
    public Vector3 moveDirection;
    public Vector3 right;
    public float movespeed;
    public Vector3 localvelocity;
    /// <summary>
    /// This class only reads climbladder, ladderposition, ladderforward and climbdirection, so they
    /// must be filled before a climb starts. The length of climbdirection does not matter, since
    /// Climb normalises it.
    /// </summary>
    public bool climbladder;
    public Quaternion ladderRotation = Quaternion.Identity;
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;
    public float climbspeed = 2f;
    public bool canclimb = true;
    public Vector3 addVector;
    public bool running;
    public bool canrun = true;
    public AudioSource myAudioSource;
    public AudioSource myAudioSource2;
    public AudioClip walkloop;
    public AudioClip runloop;
    public AudioClip crouchloop;
    public AudioClip climbloop;
    public AudioClip jumpclip;
    public AudioClip landclip;
    public Vector3 targetDirection;
    public bool canrun2 = true;
    public bool hideselectedweapon;
    public Vector3 targetVelocity;
    public float falldamage;
    public float airTime;
    public float falltreshold = 2f;
    public bool prevGrounded;
    public Transform Deadplayer;
    public Transform weaponroot;
    public Animator? weaponanimator;
    public Transform head;
    public Animator? headanimator;
    public int mask;
    public CharacterMover controller;
    public playerrotate rotatescript;
    public weaponselector inventory;
    public float nextcheck;
    public HUDMenuController? hudMenuController;
    public float health = 100f;

    protected override void OnCreate()
    {
        health = hitpoints / 10f;
        // A helper object that holds nothing but the heading, so walking directions can be read
        // from it without the camera's tilt.
        reference = new SceneObject("reference").Transform;
        weaponanimator = weaponroot?.SceneObject.GetComponent<Animator>();
        headanimator = head?.SceneObject.GetComponent<Animator>();
        controller = GetComponent<CharacterMover>()!;
        rotatescript = GetComponent<playerrotate>()!;
        inventory = GetComponent<weaponselector>()!;
        FindHud();
    }

    protected override void OnStart()
    {
        speed = normalspeed;
        FindPainFlash();
        if (Alive(painflashtexture))
        {
            painflashtexture!.Color = painflashtexture.Color.WithAlpha(0f);
        }
        cameranextposition = camerahighposition;
    }

    /// <summary>
    /// Reached every frame through FindPainFlash, but the scene is searched only while no live HUD
    /// is held.
    /// </summary>
    private void FindHud()
    {
        if (!Alive(hudMenuController))
        {
            hudMenuController = FindObjectOfType<HUDMenuController>();
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        float now = Time.time;
        FindPainFlash();
        FaceView();

        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        // canrun and canrun2 still hold what Stance set on an earlier grounded frame, because
        // Stance runs later in this one.
        running = (h > 0.9f || v > 0.9f) && canrun && canrun2;
        speed = running ? runspeed : crouchspeed;

        // The ground state left by the last move; LeaveOrMeetGround asks again after this frame's
        // move.
        bool grounded = controller is not null && controller.IsGrounded;
        var bodyVelocity = controller is not null ? controller.Velocity : Vector3.Zero;
        localvelocity = Transform.InverseTransformDirection(bodyVelocity);
        // Actual speed as a share of the chosen speed: moving at 2 units per second with speed 8
        // gives 0.25. Sounds count 0.1 or more as moving, and the zero check avoids a division by
        // zero.
        float pace = speed > 0f ? localvelocity.Length() / speed : 0f;

        if (climbladder && !grounded && canclimb)
        {
            Climb(v, pace, dt);
        }
        else
        {
            Walk(h, v, grounded, pace, now, dt);
        }
        MoveCamera(dt);
        SetAnimators(grounded, localvelocity.Length());

        controller?.Move(moveDirection * dt);
        // Must follow Move and come before the next Walk, which clears airTime on the ground;
        // otherwise a landing would find no air time and cost nothing.
        LeaveOrMeetGround(now);
        // Derived afresh each frame, so a value written to health from elsewhere is lost. Halves
        // go to the even number: 45 hit points give 4, 55 give 6.
        health = MathF.Round(hitpoints / 10f, MidpointRounding.ToEven);
        FadePainFlash(dt);
    }

    /// <summary>The HUD's pain flash, once the HUD is there.</summary>
    private void FindPainFlash()
    {
        FindHud();
        if (Alive(hudMenuController) && hudMenuController!.painflashtexture is not null)
        {
            painflashtexture = hudMenuController.painflashtexture;
        }
    }

    /// <summary>Walking directions follow the camera's heading.</summary>
    private void FaceView()
    {
        if (mycamera is not null)
        {
            // Only the yaw is copied, so looking up or down neither slows the walk nor lifts it
            // off the ground plane.
            reference.LocalEulerAngles = new Vector3(0f, mycamera.EulerAngles.Y, 0f);
        }
        forward = reference.Forward;
        // A quarter turn of forward in the ground plane: (0, 0, 1) gives (1, 0, 0).
        right = new Vector3(forward.Z, 0f, -forward.X);
    }

    /// <summary>On a ladder: weapons away, up or down along it, pulled to it and turned to face it.</summary>
    private void Climb(float v, float pace, float dt)
    {
        if (Alive(inventory))
        {
            inventory.hideweapons = true;
        }
        crouching = false;
        // Time on the ladder is no fall, so a drop from it counts from the moment of letting go.
        airTime = 0f;
        if (Alive(myAudioSource))
        {
            if (pace >= 0.1f)
            {
                myAudioSource.Clip = climbloop;
                KeepLooping();
            }
            else
            {
                myAudioSource.Stop();
            }
        }
        var toLadder = ladderposition - Transform.Position;
        // A pull of length one toward the ladder, dropped within 0.05 units so the hunter does not
        // jitter around the spot.
        addVector = toLadder.Length() > 0.05f ? Vector3.Normalize(toLadder) : Vector3.Zero;
        var climb = v * climbdirection;
        // Normalising a zero vector would give NaN, so with no input the climbing part is zero and
        // just the pull remains.
        var climbUnit = climb.LengthSquared() > 1e-12f ? Vector3.Normalize(climb) : Vector3.Zero;
        // Replaces all three parts, Y included, so no fall speed gathered earlier survives on the
        // ladder.
        moveDirection = (climbUnit + addVector) * climbspeed;
        if (ladderforward.LengthSquared() > 1e-12f)
        {
            var facing = MathX.LookRotation(new Vector3(ladderforward.X, 0f, ladderforward.Z));
            // Covers 8 × frame time of the remaining turn, 16% at 0.02 s, and the clamp stops it
            // from overshooting on long frames. Flattening ladderforward keeps the body upright on
            // a leaning ladder.
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, facing, Math.Clamp(8f * dt, 0f, 1f)));
        }
    }

    /// <summary>On the ground or in the air: the wished direction at the current speed.</summary>
    private void Walk(float h, float v, bool grounded, float pace, float now, float dt)
    {
        if (Alive(inventory))
        {
            inventory.hideweapons = false;
        }
        var wish = h * right + v * forward;
        // Length one or zero, so a diagonal is no faster than straight ahead: h = 1 and v = 1
        // would otherwise give about 1.41.
        targetDirection = wish.LengthSquared() > 1e-12f ? Vector3.Normalize(wish) : Vector3.Zero;
        targetVelocity = targetDirection;
        if (grounded)
        {
            airTime = 0f;
            Stance();
            Jump(now);
            Footsteps(pace);
        }
        else
        {
            Air(now, dt);
        }
        targetVelocity *= speed;
        // Just X and Z are replaced; Y keeps what Jump or Air put there.
        moveDirection.X = targetVelocity.X;
        moveDirection.Z = targetVelocity.Z;
    }

    /// <summary>Crouch toggles; standing allows running and climbing, crouching lowers mover and camera.</summary>
    private void Stance()
    {
        if (Input.GetButtonDown("Crouch"))
        {
            // Comes before the flags below are derived, so a toggle takes effect in the same
            // frame.
            crouchcheck();
        }
        canrun = !crouching;
        canrun2 = !crouching;
        canclimb = !crouching;
        SetMoverHeight(crouching ? crouchHeight : normalHeight);
        cameranextposition = crouching ? cameralowposition : camerahighposition;
    }

    /// <summary>Jumps when the button is held and the interval has passed (a crouching hunter stands up).</summary>
    private void Jump(float now)
    {
        if (!Input.GetButton("Jump") || now <= nextjump)
        {
            // Runs on grounded frames only, so the "jump" flag stays set through the air until a
            // grounded frame that starts no jump.
            SetJump(false);
            return;
        }
        nextjump = now + jumpinterval;
        // Serves as an upward speed, not a height: 2 against a gravity of 20 rises for about 0.1
        // s.
        moveDirection.Y = jumpHeight;
        if (Alive(myAudioSource) && jumpclip is not null)
        {
            myAudioSource.PlayOneShot(jumpclip);
        }
        SetJump(true);
        if (crouching)
        {
            // The jump goes ahead even if there is no headroom; the hunter then simply stays
            // crouched.
            crouchcheck();
        }
    }

    /// <summary>The walk, run or crouch loop plays while moving and pauses when still.</summary>
    private void Footsteps(float pace)
    {
        if (!Alive(myAudioSource))
        {
            return;
        }
        if (pace >= 0.1f)
        {
            ChooseFootstepLoop();
            KeepLooping();
        }
        else
        {
            myAudioSource.Pause();
        }
    }

    /// <summary>In the air: gravity, the air time counted for fall damage, no jump and no footsteps.</summary>
    private void Air(float now, float dt)
    {
        airTime += dt;
        moveDirection.Y -= gravity * dt;
        // Pushed forward on each airborne frame, so the interval counts from the landing: touching
        // down at 10 s with 1.5 s allows the next jump after 11.5 s.
        nextjump = now + jumpinterval;
        if (Alive(myAudioSource))
        {
            myAudioSource.Pause();
        }
    }

    private void KeepLooping()
    {
        // Called on every moving frame; the check keeps a loop that is already playing from being
        // started over.
        if (!myAudioSource.IsPlaying)
        {
            myAudioSource.Loop = true;
            myAudioSource.Play();
        }
    }

    /// <summary>The camera eases to the standing or crouching height.</summary>
    private void MoveCamera(float dt)
    {
        if (mycamera is null)
        {
            return;
        }
        var cp = mycamera.LocalPosition;
        // Moves by 4 × frame time of the remaining gap, so it slows as it nears: from 1.75 toward
        // 0.9 at 0.02 s the first step ends at 1.682.
        cameranewpositionY = MathX.Lerp(cp.Y, cameranextposition, 4f * dt);
        cameranewposition = new Vector3(cp.X, cameranewpositionY, cp.Z);
        mycamera.LocalPosition = cameranewposition;
    }

    /// <summary>After the move: the take-off sound, and on landing the fall damage and the landing sound.</summary>
    private void LeaveOrMeetGround(float now)
    {
        bool groundedNow = controller is not null && controller.IsGrounded;
        // Tests just the change of ground state, so walking off a ledge sounds like a jump too.
        if (prevGrounded && !groundedNow && Alive(myAudioSource2) && jumpclip is not null)
        {
            myAudioSource2.PlayOneShot(jumpclip);
        }
        if (!prevGrounded && groundedNow)
        {
            if (airTime > falltreshold)
            {
                // Grows with time in the air, not with height: 3 s at a falldamage of 10 costs 60
                // hit points. At the default of 0 a fall costs nothing.
                Damage(airTime * falldamage * 2f);
            }
            if (!GunParts.Sounding(myAudioSource) && now > nextcheck && Alive(myAudioSource2) && landclip is not null)
            {
                myAudioSource2.PlayOneShot(landclip);
            }
            // Set on every landing, silent ones included, so quick hops over rough ground do not
            // repeat the sound within 0.8 s.
            nextcheck = now + 0.8f;
        }
        prevGrounded = groundedNow;
    }

    /// <summary>The pain flash shows how much of the hit points are lost.</summary>
    private void FadePainFlash(float dt)
    {
        if (Alive(painflashtexture))
        {
            var c = painflashtexture!.Color;
            // 750 hit points give a target alpha of 0.25. At 0.02 s the alpha closes 4% of the
            // gap, so a hit fades in rather than jumping.
            float target = 1f - hitpoints / 1000f;
            painflashtexture.Color = c.WithAlpha(MathX.Lerp(c.A, target, dt / 0.5f));
        }
    }

    private void SetMoverHeight(float height)
    {
        if (controller is null)
        {
            return;
        }
        controller.Height = height;
        // The centre at half the height keeps the bottom at the object's origin, so crouching
        // lowers the top and leaves the feet in place.
        controller.Center = new Vector3(0f, height / 2f, 0f);
    }

    private void SetJump(bool value)
    {
        weaponanimator?.SetBool("jump", value);
        headanimator?.SetBool("jump", value);
    }

    private void SetAnimators(bool grounded, float moving)
    {
        if (weaponanimator is not null)
        {
            weaponanimator.SetBool("grounded", grounded);
            weaponanimator.SetFloat("speed", moving, dampTime, 0.1f);
        }
        if (headanimator is not null)
        {
            headanimator.SetBool("grounded", grounded);
            headanimator.SetFloat("speed", moving, dampTime, 0.1f);
        }
    }

    private void ChooseFootstepLoop()
    {
        var clip = myAudioSource.Clip;
        // Comparing floats exactly works here because OnFrame copies speed unchanged from one of
        // these fields.
        if (speed == runspeed)
        {
            if (clip == walkloop || clip == crouchloop)
            {
                myAudioSource.Clip = runloop;
            }
        }
        else if (speed == crouchspeed)
        {
            if (clip == walkloop || clip == runloop)
            {
                myAudioSource.Clip = crouchloop;
            }
        }
        else
        {
            myAudioSource.Clip = walkloop;
        }
    }

    /// <summary>Crouches or stands up, only when nothing is within 2.2 units above.</summary>
    public void crouchcheck()
    {
        if (!Physics.Raycast(Transform.Position, MathX.Up, 2.2f, mask, out _))
        {
            // Flips just the flag; mover height, camera height and the run and climb flags follow
            // in the next Stance.
            crouching = !crouching;
        }
    }

    /// <summary>"Damage": kicks the view, cries out (unless the movement loop plays) and loses hit points.</summary>
    public void Damage(float damage)
    {
        if (recoilCamera is not null)
        {
            // Where camerarotate receives this, 60 damage arrives as 20 and tilts the view 8
            // degrees at a frame time of 0.02 s.
            Messages.Send(recoilCamera.SceneObject, "dorecoil", damage / 3f);
        }
        // Hit points are tested before the loss below, so the blow that takes them under zero
        // still gets its cry and later ones do not.
        if (!GunParts.Sounding(myAudioSource) && hitpoints >= 0f && hurtsounds.Count >= 2 && Alive(myAudioSource2))
        {
            // Slot 0 holds the last cry and is never drawn. The swap below puts the new one there,
            // so no slot's cry comes twice in a row, which is why two entries are needed.
            int i = Random.Range(1, hurtsounds.Count);
            var cry = hurtsounds[i];
            myAudioSource2.Pitch = 0.9f + 0.1f * Random.Value;
            if (cry is not null)
            {
                myAudioSource2.PlayOneShot(cry);
            }
            hurtsounds[i] = hurtsounds[0];
            hurtsounds[0] = cry!;
        }
        hitpoints -= damage;
    }
}
