#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The first-person hunter: walking, running, crouching, jumping, ladders, hit points.</summary>
public class playercontroller : Behaviour
{
    public Transform mycamera;
    public Transform reference;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    public float nextjump = 1.2f;
    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;
    public float regen = 100f;
    public List<AudioClip> hurtsounds = new();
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
    public Vector3 moveDirection;
    public Vector3 right;
    public float movespeed;
    public Vector3 localvelocity;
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
    public Transform head;
    public int mask;
    public playerrotate rotatescript;
    public weaponselector inventory;
    public float nextcheck;
    public float health = 100f;

    public void Damage(float damage)
    {
        hitpoints -= damage;
    }

    public void crouchcheck()
    {
    }
}
