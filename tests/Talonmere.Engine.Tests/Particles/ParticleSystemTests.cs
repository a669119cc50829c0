/*
 * These tests drive a particle system frame by frame through a headless host and compare its live
 * count, flags and particle values with figures worked out from rate, lifetime and speed. Each
 * test builds its system through Make or from a template, starts it with Emit, Play or
 * PlayOnAwake, then steps the host. Every step is one frame of 0.05 s, so the step counts in the
 * tests are times. The constructor must select the data folder before the host is created, and
 * Dispose removes that folder.
 */
using System.Numerics;

namespace Talonmere.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talonmere-particles-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ParticleSystemTests()
    {
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        _host = new HeadlessHost(frameSeconds: 0.05f);
    }

    public void Dispose()
    {
        // The log is closed first because a file still open in the folder would make the recursive
        // delete fail on Windows.
        Log.Close();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// PlayOnAwake is turned off before setup runs, so setup can turn it on again. Creations are
    /// flushed only after setup, so the component starts up with its final settings.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Sparks");
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        setup(p);
        EngineState.FlushCreations();
        return p;
    }

    [Fact]
    public void A_burst_is_capped_by_the_buffer_and_dies_after_its_lifetime()
    {
        var p = Make(p =>
        {
            p.MaxParticles = 8;
            p.StartLifetime = 0.5f;
        });

        p.Emit(5);
        p.Emit(5);
        Assert.Equal(8, p.ParticleCount);
        Assert.True(p.IsPlaying);

        // Nine and eleven frames straddle the 0.5 s lifetime; stopping at exactly ten would leave
        // the result to float rounding.
        _host.Step(9); // 0.45 s
        Assert.Equal(8, p.ParticleCount);
        _host.Step(2); // 0.55 s
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Timed_emission_runs_for_the_duration_unless_looping_and_play_on_awake_starts_it()
    {
        var once = Make(p =>
        {
            p.PlayOnAwake = true;
            p.EmissionRate = 20;
            p.Duration = 1f;
            p.StartLifetime = 10f;
            p.MaxParticles = 100;
        });
        var looping = Make(p =>
        {
            p.Loop = true;
            p.EmissionRate = 20;
            p.StartLifetime = 0.5f;
            p.MaxParticles = 100;
        });
        looping.Play();

        // The single run emits 20 per second for 1 s, and its 10 s lifetime keeps all 20 alive at
        // 2 s.
        _host.Step(40); // 2 s
        Assert.Equal(20, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying); // still has live particles
        Assert.InRange(looping.ParticleCount, 9, 10); // half a second's worth alive at any time
        Assert.True(looping.IsEmitting);

        looping.Stop();
        // Eleven frames last 0.55 s, longer than the 0.5 s lifetime, so even a particle emitted
        // just before Stop has expired.
        _host.Step(11);
        Assert.Equal(0, looping.ParticleCount);
        Assert.False(looping.IsPlaying);
        once.Clear();
        Assert.Equal(0, once.ParticleCount);
    }

    [Fact]
    public void Bursts_come_at_play_and_at_each_loop_cycle()
    {
        var p = Make(p =>
        {
            p.Loop = true;
            p.Duration = 0.5f;
            p.BurstCount = 5;
            // The long lifetime keeps the first burst alive, so the second one adds to it: 5, then
            // 10.
            p.StartLifetime = 10f;
        });

        p.Play();
        Assert.Equal(5, p.ParticleCount);
        _host.Step(9); // 0.45 s
        Assert.Equal(5, p.ParticleCount);
        _host.Step(2); // 0.55 s: the second cycle began
        Assert.Equal(10, p.ParticleCount);
    }

    [Fact]
    public void Particles_leave_along_the_cone_fall_with_gravity_fade_and_freeze_at_time_scale_zero()
    {
        var p = Make(p =>
        {
            p.StartSpeed = 4f;
            p.SpreadAngle = 10f;
            p.Gravity = 1f;
            p.StartLifetime = 1f;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
        });
        p.Transform.Position = new Vector3(0, 5, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +X
        p.Emit(30);

        foreach (var part in p.Particles)
        {
            var dir = Vector3.Normalize(part.Velocity);
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // staying within 10 degrees means at least about 0.985.
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(10f * MathF.PI / 180f) - 1e-4f);
        }

        _host.Step(10); // 0.5 s
        foreach (var part in p.Particles)
        {
            // The cone can give at most 4 * sin(10°), about 0.7 m/s upwards, so even the steepest
            // particle is near -4.2 m/s by now.
            Assert.True(part.Velocity.Y < -4f); // gravity has added about 4.9 m/s downwards
            Assert.True(part.Position.X > 1.5f);
            Assert.Equal(0.5f, part.Color.R, 2);
            Assert.Equal(0.5f, part.Color.A, 2);
        }

        var frozen = p.Particles[0].Position;
        Time.TimeScale = 0f;
        // Twenty frames would normally add 1 s and outlive the 1 s lifetime, so the unchanged
        // count shows that ageing stops as well as movement.
        _host.Step(20);
        Assert.Equal(30, p.ParticleCount);
        Assert.Equal(frozen, p.Particles[0].Position);
    }

    [Fact]
    public void A_copy_from_a_template_gets_its_own_particles()
    {
        var template = SceneObject.CreateTemplate("Puff");
        var tp = template.AddComponent<ParticleSystem>();
        tp.PlayOnAwake = false;
        tp.MaxParticles = 4;

        var a = Templates.Create(template).GetComponent<ParticleSystem>()!;
        var b = Templates.Create(template).GetComponent<ParticleSystem>()!;
        a.Emit(3);

        Assert.Equal(3, a.ParticleCount);
        Assert.Equal(0, b.ParticleCount);
        // Ten requested and four kept shows that the copy took MaxParticles from the template,
        // while the other copy's count stays at 3.
        b.Emit(10);
        Assert.Equal(4, b.ParticleCount);
        Assert.Equal(3, a.ParticleCount);
    }
}
