using System.Numerics;

namespace Talonmere.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Size in world units.</summary>
    public float Size;

    /// <summary>Current colour (start colour blended towards the end colour over its life).</summary>
    public Color Color;
}

/// <summary>
/// A simple particle emitter. Particles start at the object's position and fly out within a cone of
/// <see cref="SpreadAngle"/> degrees around the object's forward axis at <see cref="StartSpeed"/>;
/// they fall with <see cref="Gravity"/> times 9.81 m/s², blend from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over their life and vanish when their life is over. While playing, the
/// system emits <see cref="EmissionRate"/> particles per second for <see cref="Duration"/> seconds,
/// or for ever when <see cref="Loop"/> is set, plus <see cref="BurstCount"/> at the start of each cycle;
/// <see cref="Emit"/> adds a burst at any time.
/// Simulation runs after the frame's behaviour updates, in scaled time, with a fixed-size buffer
/// of <see cref="MaxParticles"/> particles (extra ones are not emitted).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Acceleration of gravity that <see cref="Gravity"/> scales, in m/s².</summary>
    public const float GravityAcceleration = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private float _playTime;
    private float _emitDebt;

    /// <summary>Capacity of the particle buffer.</summary>
    public int MaxParticles = 64;

    /// <summary>Seconds a non-looping play emits for.</summary>
    public float Duration = 1f;

    /// <summary>Whether emission repeats for ever.</summary>
    public bool Loop;

    /// <summary>Whether the system starts playing before its first frame.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Life of a new particle in seconds.</summary>
    public float StartLifetime = 1f;

    /// <summary>Speed of a new particle in units per second.</summary>
    public float StartSpeed = 2f;

    /// <summary>Size of a particle in world units.</summary>
    public float StartSize = 0.1f;

    /// <summary>Colour at emission.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour at the end of life.</summary>
    public Color EndColor = Color.White;

    /// <summary>Gravity multiplier: 1 falls like a stone, 0 floats, negative rises.</summary>
    public float Gravity;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate;

    /// <summary>Particles emitted at once when a play starts (and at the start of every cycle of a looping play).</summary>
    public int BurstCount;

    /// <summary>Half-angle in degrees of the emission cone around the forward axis (0: straight ahead, 180: every direction).</summary>
    public float SpreadAngle = 25f;

    /// <summary>
    /// Whether the directions of new particles come from the particles' own generator rather than the
    /// game's shared <see cref="Random"/> source: a purely cosmetic spray then leaves the game's random
    /// sequence (and so a seeded run) exactly as it was.
    /// </summary>
    public bool OwnRandom;

    private static ulong _ownState = 0x2545F4914F6CDD1DUL;

    /// <summary>Whether the system is emitting or still has live particles.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Whether timed emission is running.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts (or restarts) timed emission.</summary>
    public void Play()
    {
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        ParticleSimulation.Ensure();
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit in the buffer).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Owner is null)
        {
            return;
        }
        EnsureBuffer();
        ParticleSimulation.Ensure();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f));
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            // Uniform direction on the spherical cap around local +Z, turned into world space.
            float cos = 1f - NextValue() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = NextValue() * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            var dir = Vector3.Transform(local, rotation);
            ref var p = ref _particles[_count++];
            p.Position = origin;
            p.Velocity = dir * StartSpeed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(StartLifetime, 1e-4f);
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    private float NextValue()
    {
        if (!OwnRandom)
        {
            return Random.Value;
        }
        // xorshift64*, the shared source's recipe on a state of its own.
        _ownState ^= _ownState >> 12;
        _ownState ^= _ownState << 25;
        _ownState ^= _ownState >> 27;
        return (float)(((_ownState * 2685821657736338717UL) >> 40) / (double)((1UL << 24) - 1));
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (_emitting)
        {
            float emitTime = dt;
            if (!Loop)
            {
                emitTime = MathF.Min(dt, MathF.Max(0f, Duration - _playTime));
            }
            float before = _playTime;
            _playTime += dt;
            if (Loop && Duration > 0f && BurstCount > 0 && (int)(_playTime / Duration) > (int)(before / Duration))
            {
                Emit(BurstCount);
            }
            _emitDebt += MathF.Max(0f, EmissionRate) * emitTime;
            // A tiny tolerance keeps rounding in the frame times from dropping a whole particle.
            int whole = (int)(_emitDebt + 1e-4f);
            if (whole > 0)
            {
                _emitDebt = MathF.Max(0f, _emitDebt - whole);
                Emit(whole);
            }
            if (!Loop && _playTime >= Duration)
            {
                _emitting = false;
            }
        }
        var fall = new Vector3(0f, -GravityAcceleration * Gravity * dt, 0f);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            i++;
        }
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(0, MaxParticles);
        if (_particles.Length != size)
        {
            var next = new Particle[size];
            _count = Math.Min(_count, size);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => EnsureBuffer();

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => ParticleSimulation.Add(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => ParticleSimulation.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _emitting = false;
        _playTime = 0f;
        _emitDebt = 0f;
    }
}

/// <summary>Steps every live particle system after the frame's updates.</summary>
internal static class ParticleSimulation
{
    private sealed class Hook : IEngineSystem
    {
        public void AfterUpdate() => Step(Time.DeltaTime);

        public void Reset() => Systems.Clear();
    }

    private static readonly Hook SystemHook = new();
    private static readonly List<ParticleSystem> Systems = new();

    internal static void Ensure() => EngineSystems.Register(SystemHook);

    internal static void Add(ParticleSystem p)
    {
        Ensure();
        if (!Systems.Contains(p))
        {
            Systems.Add(p);
        }
    }

    internal static void Remove(ParticleSystem p) => Systems.Remove(p);

    private static void Step(float dt)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            var p = Systems[i];
            if (p.IsActiveAndEnabled)
            {
                p.Simulate(dt);
            }
        }
    }
}
