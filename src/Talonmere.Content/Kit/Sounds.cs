/*
 * Turns sound names into synthesised clips: a lookup such as ShotFor or ForImpact picks a name,
 * Get asks the cache for it, and Build makes the samples. Build derives a random seed from the
 * name and runs the matching recipe, which fills a float buffer and passes it through Synth.Finish
 * before it is wrapped in an AudioClip. The recipes shape noise, sines and Voice objects with
 * envelopes, and they keep no state between calls, so one name gives the same draws on each build.
 * Random numbers come from a single Rng passed by reference, which makes the order of the draws
 * part of the sound. The gun actions also take their timing from GunActionTimes, and the two loops
 * are built so that their end runs into their start.
 */
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The game's synthesised sounds (22050 Hz mono), built on first use and cached by name.
/// Shots per gun, the actions of the guns, the player's steps, jumps and cries, the animals'
/// calls, birdsong, a wind loop and the menu music loop.
/// </summary>
public static class Sounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = Synth.Rate;

    /// <summary>Every sound name.</summary>
    public static readonly string[] Names =
    {
        "shot", "shot_rifle", "shot_carbine", "shot_shotgun", "shot_pistol",
        "bolt", "lever", "pump", "reload", "dryclick", "switch",
        "footstep_grass", "footstep_grass2", "footstep_grass3", "footstep_snow", "jump", "land", "hurt",
        "hit_ground", "hit_wood", "hit_metal", "hit_flesh", "hit_glass", "splash", "ricochet",
        "stag", "boar", "fox", "bear", "wolf", "cow", "sheep", "horse",
        "birdsong", "wind", "music_menu",
    };

    /// <summary>The sounds that are meant to loop seamlessly.</summary>
    public static readonly string[] Loops = { "wind", "music_menu" };

    /// <summary>
    /// Must stay below Names: static field initialisers run from top to bottom, so placed above it
    /// the cache would receive a null list.
    /// </summary>
    private static readonly ClipCache Cache = new(Names, Build);

    /// <summary>The named sound, built once; null (and one log line) for an unknown name.</summary>
    public static AudioClip? Get(string name) => Cache.Get(name);

    /// <summary>The cry of an animal kind (the bird sings).</summary>
    public static AudioClip? ForAnimal(AnimalKind kind) => Get(kind switch
    {
        AnimalKind.Stag or AnimalKind.Doe => "stag",
        AnimalKind.Boar => "boar",
        AnimalKind.Fox => "fox",
        AnimalKind.Bear => "bear",
        AnimalKind.Wolf => "wolf",
        AnimalKind.Cow => "cow",
        AnimalKind.Sheep => "sheep",
        AnimalKind.Horse => "horse",
        _ => "birdsong",
    });

    /// <summary>The shot of a gun.</summary>
    public static AudioClip? ShotFor(GunKind kind) => Get(kind switch
    {
        GunKind.LeverCarbine => "shot_carbine",
        GunKind.Shotgun => "shot_shotgun",
        GunKind.Pistol => "shot_pistol",
        _ => "shot_rifle",
    });

    /// <summary>The sound of a bullet striking a surface with the given tag.</summary>
    public static AudioClip? ForImpact(string? tag) => Get(tag switch
    {
        "wood" => "hit_wood",
        "metal" => "hit_metal",
        "flesh" => "hit_flesh",
        "glass" => "hit_glass",
        "water" => "splash",
        "concrete" => "ricochet",
        _ => "hit_ground",
    });

    /// <summary>Builds a sound afresh (not cached).</summary>
    public static AudioClip Build(string name)
    {
        // A plain polynomial hash makes the seed, because string.GetHashCode differs from one
        // process to the next in .NET and would change the sounds on each run. "fox" gives 102,
        // then 102 * 31 + 111 = 3273, then 3273 * 31 + 120 = 101583. Renaming a sound therefore
        // changes its noise as well as its key.
        int seed = 0;
        foreach (char c in name)
        {
            seed = seed * 31 + c;
        }
        // Rng is a struct, so the recipes take it by ref; a copy would leave this stream where it
        // was, and later draws would repeat the same numbers.
        var rng = new Rng(seed);
        // A new sound needs an arm here as well as an entry in Names, because a name without an
        // arm throws. "shot" and "shot_rifle" share their settings but not their noise, since the
        // seed comes from the name. The menu music draws no random numbers.
        float[] s = name switch
        {
            "shot" or "shot_rifle" => Shot(ref rng, 1.0f, 1f, 1f, 1f),
            "shot_carbine" => Shot(ref rng, 0.85f, 1.2f, 0.8f, 0.85f),
            "shot_shotgun" => Shot(ref rng, 1.2f, 0.75f, 1.5f, 1.2f),
            "shot_pistol" => Shot(ref rng, 0.6f, 1.6f, 0.55f, 0.6f),
            "bolt" => Bolt(ref rng),
            "lever" => Lever(ref rng),
            "pump" => Pump(ref rng),
            "reload" => Reload(ref rng),
            "dryclick" => DryClick(ref rng),
            "switch" => Switch(ref rng),
            "footstep_grass" => Footstep(ref rng, 1f),
            "footstep_grass2" => Footstep(ref rng, 0.9f),
            "footstep_grass3" => Footstep(ref rng, 1.1f),
            "footstep_snow" => SnowStep(ref rng),
            "hit_ground" => HitGround(ref rng),
            "hit_wood" => HitWood(ref rng),
            "hit_metal" => HitMetal(ref rng),
            "hit_flesh" => HitFlesh(ref rng),
            "hit_glass" => HitGlass(ref rng),
            "splash" => Splash(ref rng),
            "ricochet" => Ricochet(ref rng),
            "jump" => Jump(ref rng),
            "land" => Land(ref rng),
            "hurt" => Hurt(ref rng),
            "stag" => Stag(ref rng),
            "boar" => Boar(ref rng),
            "fox" => Fox(ref rng),
            "bear" => Bear(ref rng),
            "wolf" => Wolf(ref rng),
            "cow" => Cow(ref rng),
            "sheep" => Sheep(ref rng),
            "horse" => Horse(ref rng),
            "birdsong" => Birdsong(ref rng),
            "wind" => Wind(ref rng),
            "music_menu" => Music(),
            _ => throw new ArgumentException($"No sound named {name}.", nameof(name)),
        };
        return new AudioClip(name, s, SampleRate);
    }

    // ------------------------------------------------------------------ guns

    private static float[] Shot(ref Rng rng, float length, float brightness, float weight, float tail)
    {
        // Builds a gunshot from four layers: a very short crack, a noise boom, a falling sine
        // thump and a long rumble. Brightness scales the filter cutoffs, weight lengthens the boom
        // and thump and raises the thump's level, and tail stretches the rumble and strengthens
        // the echoes.
        var s = Synth.Buffer(length);
        // The pistol's brightness of 1.6 puts this cutoff at 4000 Hz, the shotgun's 0.75 at 1875
        // Hz.
        var crackHp = Biquad.HighPass(2500f * brightness);
        var boomLp = Biquad.LowPass(1400f * brightness);
        var tailLp = Biquad.LowPass(700f * brightness);
        // Counted in cycles and summed sample by sample because the thump's frequency changes;
        // multiplying the current frequency by t would bend the pitch wrongly.
        float thumpPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // One draw feeds all three filters, so the noise layers start together and each sample
            // uses up the same amount of the stream.
            float n = Synth.White(ref rng);
            // With a time constant of 6 ms the crack is below one percent of its start after 30
            // ms.
            float crack = crackHp.Process(n) * MathF.Exp(-t / 0.006f) * 1.4f;
            // Retuned before each sample so the boom grows duller as it fades: 1600 Hz at the
            // start and 790 Hz at 0.1 s, both times brightness.
            boomLp.SetLowPass(MathX.Lerp(1600f, 250f, t * 6f) * brightness);
            float boom = boomLp.Process(n) * Synth.AttackDecay(t, 0.002f, 0.09f * weight) * 2.2f;
            // The thump drops from 95 Hz towards 55 Hz, with most of the fall in the first 0.1 s.
            float thumpF = 55f + 40f * MathF.Exp(-t / 0.03f);
            thumpPhase += thumpF / Synth.Rate;
            float thump = MathF.Sin(MathF.Tau * thumpPhase) * Synth.AttackDecay(t, 0.001f, 0.07f * weight) * weight;
            float rumble = tailLp.Process(n) * Synth.AttackDecay(t, 0.02f, 0.3f * tail) * 0.9f;
            s[i] = crack + boom + thump + rumble;
        }
        // Two echoes off the hills.
        var dry = (float[])s.Clone();
        // Both echoes are mixed from the dry copy; reading from s would make the second echo
        // repeat the first one too. The delays are about 2866 and 6394 samples.
        Synth.Mix(s, dry, (int)(0.13f * Synth.Rate), 0.22f * tail, false);
        Synth.Mix(s, dry, (int)(0.29f * Synth.Rate), 0.12f * tail, false);
        // Saturate so the report stays loud after the first crack.
        float peak = 0f;
        // The peak is measured after the echoes are in, so the curve below sees the finished mix
        // scaled to at most 1.
        foreach (var v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        for (int i = 0; i < s.Length; i++)
        {
            // Quiet parts gain more than loud ones: a sample at the peak becomes tanh(2.5), about
            // 0.99, while one at a fifth of the peak becomes tanh(0.5), about 0.46.
            s[i] = MathF.Tanh(2.5f * s[i] / peak);
        }
        return Synth.Finish(s, 0.95f);
    }

    // The actions' sounds click and slide on the timeline the guns' clips move on.

    private static float[] Bolt(ref Rng rng)
    {
        // The marks come from GunActionTimes but the buffer length is a fixed number, so after
        // moving a mark later check that it still falls inside 0.6 s. Scrape lengths are
        // differences between marks, which relies on the order Unlock, Lifted, Back, Forward,
        // Home.
        var s = Synth.Buffer(0.6f);
        Synth.Click(s, GunActionTimes.Unlock, 2600f, 0.8f, ref rng);                                  // handle out of its notch
        // Starts 0.02 s after the click and is shortened by the same 0.02 s, so it still ends
        // exactly at Lifted.
        Synth.Scrape(s, GunActionTimes.Unlock + 0.02f, GunActionTimes.Lifted - GunActionTimes.Unlock - 0.02f, 1800f, 0.35f, ref rng);
        Synth.Scrape(s, GunActionTimes.Lifted, GunActionTimes.Back - GunActionTimes.Lifted, 1500f, 0.5f, ref rng); // bolt back
        Synth.Click(s, GunActionTimes.Back, 3200f, 1f, ref rng);                                      // against the stop
        // No scrape covers the time from Back to Forward, which leaves a pause while the bolt
        // rests against the stop.
        Synth.Scrape(s, GunActionTimes.Forward, GunActionTimes.Home - GunActionTimes.Forward, 1600f, 0.45f, ref rng);
        Synth.Click(s, GunActionTimes.Home, 2900f, 0.9f, ref rng);                                    // round chambered
        Synth.Click(s, GunActionTimes.Locked, 2200f, 0.7f, ref rng, 0.02f);                           // handle down
        return Synth.Finish(s, 0.8f);
    }

    private static float[] Lever(ref Rng rng)
    {
        // Same marks as the bolt but without the Lifted stage: one scrape covers the whole opening
        // stroke, from just after Unlock to Back.
        var s = Synth.Buffer(0.5f);
        Synth.Click(s, GunActionTimes.Unlock, 2400f, 0.8f, ref rng);
        Synth.Scrape(s, GunActionTimes.Unlock + 0.02f, GunActionTimes.Back - GunActionTimes.Unlock - 0.02f, 1400f, 0.4f, ref rng);
        Synth.Click(s, GunActionTimes.Back, 3000f, 1f, ref rng);                                      // lever fully down
        Synth.Scrape(s, GunActionTimes.Forward, GunActionTimes.Home - GunActionTimes.Forward, 1500f, 0.4f, ref rng);
        Synth.Click(s, GunActionTimes.Home, 2600f, 0.9f, ref rng, 0.02f);                              // closed on the round
        return Synth.Finish(s, 0.8f);
    }

    private static float[] Pump(ref Rng rng)
    {
        var s = Synth.Buffer(0.55f);
        // Unlike the bolt and lever, the stroke opens with no click, so the scrape can begin right
        // at Unlock.
        Synth.Scrape(s, GunActionTimes.Unlock, GunActionTimes.Back - GunActionTimes.Unlock, 900f, 0.7f, ref rng);
        Synth.Click(s, GunActionTimes.Back, 1800f, 1f, ref rng, 0.02f);                               // fore-end back
        // Begins 0.02 s early and is lengthened by 0.02 s, which keeps its end on Home, where the
        // closing click falls.
        Synth.Scrape(s, GunActionTimes.Forward - 0.02f, GunActionTimes.Home - GunActionTimes.Forward + 0.02f, 1000f, 0.7f, ref rng);
        Synth.Click(s, GunActionTimes.Home, 2000f, 1f, ref rng, 0.025f);                              // and home
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Reload(ref Rng rng)
    {
        var s = Synth.Buffer(1.6f);
        // Stroke lengths are taken from the marks, so each scrape stops where its stroke stops
        // when the timeline is changed.
        float first = GunActionTimes.FirstTo - GunActionTimes.FirstFrom;
        float second = GunActionTimes.SecondTo - GunActionTimes.SecondFrom;
        Synth.Click(s, GunActionTimes.Release, 2000f, 0.8f, ref rng);                                 // catch or gate
        Synth.Scrape(s, GunActionTimes.FirstFrom, first, 1200f, 0.35f, ref rng);                      // first stroke
        // Placed 0.02 s before the stroke ends, so the click overlaps the last of the scrape
        // instead of following it.
        Synth.Click(s, GunActionTimes.FirstTo - 0.02f, 1500f, 0.5f, ref rng);
        Synth.Scrape(s, GunActionTimes.SecondFrom, second, 800f, 0.3f, ref rng);                      // second stroke
        Synth.Click(s, GunActionTimes.SecondTo, 1700f, 1f, ref rng, 0.02f);                           // home
        Synth.Click(s, GunActionTimes.Latch, 2400f, 0.6f, ref rng);                                   // latched
        // The 0.18 s here is a fixed length and does not follow a mark, unlike the two strokes
        // above.
        Synth.Scrape(s, GunActionTimes.Return + 0.04f, 0.18f, 500f, 0.2f, ref rng);                  // the gun back to the hip
        return Synth.Finish(s, 0.8f);
    }

    private static float[] DryClick(ref Rng rng)
    {
        var s = Synth.Buffer(0.15f);
        Synth.Click(s, 0.005f, 3400f, 1f, ref rng, 0.006f);
        return Synth.Finish(s, 0.7f);
    }

    private static float[] Switch(ref Rng rng)
    {
        // A low and a high scrape overlap from 0.05 to 0.2 s, then a gap of 0.04 s sets off the
        // closing click at 0.26 s.
        var s = Synth.Buffer(0.4f);
        Synth.Scrape(s, 0.0f, 0.22f, 500f, 0.5f, ref rng);
        Synth.Scrape(s, 0.05f, 0.15f, 2500f, 0.15f, ref rng);
        Synth.Click(s, 0.26f, 2100f, 0.8f, ref rng, 0.015f);
        return Synth.Finish(s, 0.7f);
    }

    // ------------------------------------------------------------------ player

    private static float[] Footstep(ref Rng rng, float pitch)
    {
        // Pitch moves the filter bands and the grain rate but not the length of the step: 0.9
        // gives bands at 2340 and 270 Hz. The three grass steps differ in pitch and, through their
        // names, in noise.
        var s = Synth.Buffer(0.26f);
        var crunch = Biquad.BandPass(2600f * pitch, 0.8f);
        var low = Biquad.LowPass(300f * pitch);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // Many little snaps of grass stems under the foot.
            float grain = MathF.Max(0f, MathF.Sin(t * 620f * pitch + MathF.Sin(t * 97f) * 3f));
            // Grain is a sine with its negative half cut off, about 99 pulses a second at pitch 1,
            // with its phase pushed about by a slower sine so the pulses are uneven. Adding 0.4
            // keeps some rustle between the pulses.
            float rustle = crunch.Process(n) * Synth.Bump(t, 0.015f, 0.2f, 0.12f) * (0.4f + grain);
            float thump = low.Process(n) * Synth.AttackDecay(t, 0.004f, 0.04f) * 3f;
            s[i] = rustle + thump;
        }
        return Synth.Finish(s, 0.6f);
    }

    private static float[] SnowStep(ref Rng rng)
    {
        var s = Synth.Buffer(0.3f);
        var crunch = Biquad.BandPass(1500f, 1.1f);
        var squeak = Biquad.BandPass(3200f, 6f);
        var low = Biquad.LowPass(250f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // Snow packs in a run of tiny collapses.
            float grain = MathF.Max(0f, MathF.Sin(t * 900f + MathF.Sin(t * 61f) * 5f));
            // Here grain multiplies the crunch with nothing added, so the crunch falls silent
            // between pulses and sounds more broken than grass. The squeak and the low thud are
            // not gated and fill those gaps.
            s[i] = crunch.Process(n) * Synth.Bump(t, 0.02f, 0.26f, 0.15f) * grain * 1.4f
                + squeak.Process(n) * Synth.Bump(t, 0.05f, 0.2f, 0.1f) * 0.5f
                + low.Process(n) * Synth.AttackDecay(t, 0.006f, 0.05f) * 2f;
        }
        return Synth.Finish(s, 0.6f);
    }

    private static float[] Jump(ref Rng rng)
    {
        var s = Synth.Buffer(0.32f);
        var bp = Biquad.BandPass(700f, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // The band climbs from 600 Hz to 1500 Hz at the end; the 0.32 is the buffer length and
            // must change with it.
            bp.SetBandPass(600f + 900f * t / 0.32f, 1.2f);
            s[i] = bp.Process(Synth.White(ref rng)) * Synth.Bump(t, 0.03f, 0.3f, 0.2f);
        }
        var v = new Voice { Pitch = t => 190f - 40f * t, Amp = t => Synth.Bump(t, 0.02f, 0.14f, 0.08f), F1 = 650f, F2 = 1100f, F3 = 2600f, Breath = 0.6f, Q = 4f };
        // Rendered after the loop because the loop assigns each sample and would wipe out a voice
        // laid down earlier.
        v.Render(s, 0.0f, 0.16f, 0.35f, ref rng);
        return Synth.Finish(s, 0.55f);
    }

    private static float[] Land(ref Rng rng)
    {
        var s = Synth.Buffer(0.32f);
        var low = Biquad.LowPass(180f);
        var crunch = Biquad.BandPass(2200f, 0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // One noise value drives both the heavy low thud and the longer crunch of the ground,
            // so the two start as a single impact.
            s[i] = low.Process(n) * Synth.AttackDecay(t, 0.003f, 0.06f) * 4f + crunch.Process(n) * Synth.Bump(t, 0.01f, 0.25f, 0.18f) * 0.6f;
        }
        return Synth.Finish(s, 0.7f);
    }

    private static float[] Hurt(ref Rng rng)
    {
        var s = Synth.Buffer(0.7f);
        // The pitch slides from 200 Hz to 130 Hz in half a second; the clamp then holds it at 130
        // instead of letting it fall on for the rest of the cry.
        var v = new Voice
        {
            Pitch = t => 200f - 70f * Math.Clamp(t / 0.5f, 0f, 1f),
            Amp = t => Synth.Bump(t, 0.02f, 0.55f, 0.3f),
            F1 = 650f, F2 = 1050f, F3 = 2500f, Q = 5f, Breath = 0.25f, Rough = 0.03f, Vibrato = 0.02f, VibratoRate = 7f,
        };
        v.Render(s, 0.02f, 0.6f, 1f, ref rng);
        return Synth.Finish(s, 0.8f);
    }

    // ------------------------------------------------------------------ impacts

    private static float[] HitGround(ref Rng rng)
    {
        var s = Synth.Buffer(0.35f);
        var low = Biquad.LowPass(220f);
        var dirt = Biquad.BandPass(1800f, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // The dirt layer flutters between 0.2 and 1 of its level about 64 times a second (400
            // radians per second), which breaks up the noise.
            s[i] = low.Process(n) * Synth.AttackDecay(t, 0.002f, 0.05f) * 4f + dirt.Process(n) * Synth.AttackDecay(t, 0.004f, 0.08f) * (0.6f + 0.4f * MathF.Sin(t * 400f));
        }
        return Synth.Finish(s, 0.75f);
    }

    private static float[] HitWood(ref Rng rng)
    {
        var s = Synth.Buffer(0.35f);
        var body = Biquad.BandPass(520f, 8f);
        var body2 = Biquad.BandPass(910f, 8f);
        var crack = Biquad.HighPass(3000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // The envelope is applied before the filters, not after: the short burst strikes the
            // two narrow bands, which then ring on by themselves like a struck plank.
            float knock = n * Synth.AttackDecay(t, 0.001f, 0.006f);
            s[i] = (body.Process(knock) + 0.7f * body2.Process(knock)) * 6f + crack.Process(n) * Synth.AttackDecay(t, 0.001f, 0.01f) * 0.6f;
        }
        return Synth.Finish(s, 0.8f);
    }

    private static float[] HitMetal(ref Rng rng)
    {
        var s = Synth.Buffer(0.7f);
        // These are not whole multiples of the lowest (about 1.68, 2.36 and 3.22 times it), which
        // gives a clang and not a musical note. They lie below half the sample rate, 11025 Hz, as
        // any added partial must.
        float[] partials = { 1870f, 3140f, 4410f, 6020f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float v = 0f;
            for (int p = 0; p < partials.Length; p++)
            {
                // Higher partials start quieter and die sooner: the decay rates are 5, 8, 11 and
                // 14 per second and the levels 1, 1/2, 1/3 and 1/4. The frequencies are constant,
                // so no running phase is needed.
                v += MathF.Sin(MathF.Tau * partials[p] * t) * MathF.Exp(-t * (5f + p * 3f)) / (1 + p);
            }
            s[i] = v + Synth.White(ref rng) * Synth.AttackDecay(t, 0.0005f, 0.004f) * 0.8f;
        }
        return Synth.Finish(s, 0.75f);
    }

    private static float[] HitFlesh(ref Rng rng)
    {
        var s = Synth.Buffer(0.25f);
        var low = Biquad.LowPass(160f);
        var wet = Biquad.BandPass(900f, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // Both layers die away within a fraction of the buffer, the wet one sooner, which
            // leaves a dull thud with no ring.
            s[i] = low.Process(n) * Synth.AttackDecay(t, 0.002f, 0.04f) * 5f + wet.Process(n) * Synth.AttackDecay(t, 0.003f, 0.03f);
        }
        return Synth.Finish(s, 0.8f);
    }

    private static float[] HitGlass(ref Rng rng)
    {
        var s = Synth.Buffer(0.9f);
        var hp = Biquad.HighPass(2500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            s[i] = hp.Process(Synth.White(ref rng)) * Synth.AttackDecay(t, 0.001f, 0.05f);
        }
        // Shards tinkling down.
        for (int k = 0; k < 14; k++)
        {
            // The latest shard starts just before 0.7 s and lasts 0.08 s, so it ends inside the
            // 0.9 s buffer; the bound in the loop below matters if these numbers grow.
            float at = rng.Range(0.05f, 0.7f);
            float f = rng.Range(3000f, 6500f);
            int start = (int)(at * Synth.Rate);
            for (int i = 0; i < (int)(0.08f * Synth.Rate) && start + i < s.Length; i++)
            {
                float t = Synth.Time(i);
                // The level is drawn again for each sample, which roughens the tone. It also means
                // that changing a shard's length shifts the random values of the shards after it.
                s[start + i] += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t / 0.015f) * rng.Range(0.2f, 0.5f);
            }
        }
        return Synth.Finish(s, 0.7f);
    }

    private static float[] Splash(ref Rng rng)
    {
        var s = Synth.Buffer(0.7f);
        var bp = Biquad.BandPass(1500f, 0.9f);
        var low = Biquad.LowPass(400f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = Synth.White(ref rng);
            // The band slides from 2200 Hz to 1000 Hz over half a second and then stays there.
            bp.SetBandPass(2200f - 1200f * Math.Clamp(t / 0.5f, 0f, 1f), 0.9f);
            s[i] = bp.Process(n) * Synth.AttackDecay(t, 0.005f, 0.15f) + low.Process(n) * Synth.AttackDecay(t, 0.002f, 0.05f) * 2f;
        }
        // Bubbles: short rising blips.
        for (int k = 0; k < 6; k++)
        {
            float at = rng.Range(0.08f, 0.5f);
            float f0 = rng.Range(500f, 1100f);
            int start = (int)(at * Synth.Rate);
            float phase = 0f;
            for (int i = 0; i < (int)(0.04f * Synth.Rate) && start + i < s.Length; i++)
            {
                float t = Synth.Time(i);
                // The pitch rises to 1.8 times f0 by the end of the 0.04 s blip, so a 500 Hz
                // bubble ends near 900 Hz; the running phase keeps that glide smooth.
                phase += (f0 * (1f + t * 20f)) / Synth.Rate;
                // The half sine starts and ends at zero, so a bubble joins the splash without a
                // click; its 0.04 must match the loop's length.
                s[start + i] += MathF.Sin(MathF.Tau * phase) * MathF.Sin(MathF.PI * t / 0.04f) * 0.25f;
            }
        }
        return Synth.Finish(s, 0.75f);
    }

    private static float[] Ricochet(ref Rng rng)
    {
        var s = Synth.Buffer(0.8f);
        var hp = Biquad.HighPass(1500f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // The whine falls from 3400 Hz to 1200 Hz in 0.6 s and holds there while it fades.
            float f = 3400f - 2200f * Math.Clamp(t / 0.6f, 0f, 1f);
            phase += f / Synth.Rate;
            float whine = MathF.Sin(MathF.Tau * phase) * Synth.Bump(t, 0.01f, 0.7f, 0.5f) * 0.6f;
            float chip = hp.Process(Synth.White(ref rng)) * Synth.AttackDecay(t, 0.0005f, 0.01f);
            s[i] = whine + chip;
        }
        return Synth.Finish(s, 0.7f);
    }

    // ------------------------------------------------------------------ animals

    private static float[] Stag(ref Rng rng)
    {
        var s = Synth.Buffer(2.4f);
        // The pitch starts at 95 Hz, swells to 125 Hz near 0.95 s and sinks to 70 Hz by 2 s, when
        // the swell is over and the full 25 Hz drop applies. Formant1 opens from 380 to 540 Hz at
        // 1 s and closes again, which shapes the roar.
        var v = new Voice
        {
            Pitch = t => 95f + 30f * MathF.Sin(MathF.PI * Math.Clamp(t / 1.9f, 0f, 1f)) - 25f * Math.Clamp((t - 1.4f) / 0.6f, 0f, 1f),
            Amp = t => Synth.Bump(t, 0.15f, 2.1f, 0.6f),
            Formant1 = t => 380f + 160f * MathF.Sin(MathF.PI * Math.Clamp(t / 2f, 0f, 1f)),
            F1 = 400f, F2 = 950f, F3 = 2300f, Q = 4f, Breath = 0.35f, Rough = 0.06f, Vibrato = 0.015f, VibratoRate = 9f,
        };
        v.Render(s, 0.05f, 2.2f, 1f, ref rng);
        return Synth.Finish(s, 0.9f);
    }

    private static float[] Boar(ref Rng rng)
    {
        var s = Synth.Buffer(1.1f);
        // Grunts last under 0.2 s and their starts are at least 0.22 s apart, so they do not
        // overlap, and the last ends by 1.0 s, inside the buffer.
        float[] at = { 0.02f, 0.3f, 0.52f, 0.8f };
        foreach (var a in at)
        {
            // Drawn into a local first because C# does not let a lambda use a ref parameter such
            // as rng. Being declared inside the loop, it also gives each grunt's curves their own
            // length.
            float len = rng.Range(0.14f, 0.2f);
            var v = new Voice
            {
                Pitch = t => 85f - 30f * t / len,
                Amp = t => Synth.Bump(t, 0.02f, len, len * 0.5f),
                F1 = 320f, F2 = 780f, F3 = 1900f, Q = 3f, Breath = 0.9f, Rough = 0.15f,
            };
            // The loudness argument is drawn before Render runs, so it comes ahead of the voice's
            // own draws in the stream.
            v.Render(s, a, len, rng.Range(0.7f, 1f), ref rng);
        }
        return Synth.Finish(s, 0.9f);
    }

    private static float[] Fox(ref Rng rng)
    {
        var s = Synth.Buffer(1.0f);
        // Two identical barks, each falling from 820 Hz to 440 Hz in 0.2 s. The first is rendered
        // until 0.32 s, which leaves a gap before the second at 0.42 s.
        foreach (var a in new[] { 0.02f, 0.42f })
        {
            var v = new Voice
            {
                Pitch = t => 820f - 380f * Math.Clamp(t / 0.2f, 0f, 1f),
                Amp = t => Synth.AttackDecay(t, 0.01f, 0.07f),
                F1 = 1100f, F2 = 2300f, F3 = 3500f, Q = 4f, Breath = 0.3f, Rough = 0.05f,
            };
            v.Render(s, a, 0.3f, 1f, ref rng);
        }
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Bear(ref Rng rng)
    {
        var s = Synth.Buffer(1.9f);
        // The growl comes from the amplitude, which swings between half and full 28 times a second
        // on top of its envelope, while the pitch only moves from 75 to 100 Hz and back.
        var v = new Voice
        {
            Pitch = t => 75f + 25f * MathF.Sin(MathF.PI * Math.Clamp(t / 1.6f, 0f, 1f)),
            Amp = t => Synth.Bump(t, 0.12f, 1.75f, 0.6f) * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 28f * t)),
            Formant1 = t => 450f + 150f * MathF.Sin(MathF.PI * Math.Clamp(t / 1.7f, 0f, 1f)),
            F1 = 500f, F2 = 1000f, F3 = 2100f, Q = 3f, Breath = 0.8f, Rough = 0.12f,
        };
        v.Render(s, 0.03f, 1.8f, 1f, ref rng);
        return Synth.Finish(s, 0.92f);
    }

    private static float[] Wolf(ref Rng rng)
    {
        var s = Synth.Buffer(3.0f);
        var v = new Voice
        {
            Pitch = t =>
            {
                // Rise and fall are separate curves that add up: the howl climbs from 360 to 560
                // Hz in 0.6 s, holds, then drops by 150 Hz between 2.1 and 2.8 s, so it ends at
                // 410 Hz and not where it began.
                float rise = Synth.Smooth(Math.Clamp(t / 0.6f, 0f, 1f));
                float fall = Synth.Smooth(Math.Clamp((t - 2.1f) / 0.7f, 0f, 1f));
                return 360f + 200f * rise - 150f * fall;
            },
            Amp = t => Synth.Bump(t, 0.3f, 2.85f, 0.8f),
            F1 = 700f, F2 = 1500f, F3 = 2800f, Q = 1.2f, Breath = 0.05f, Vibrato = 0.012f, VibratoRate = 5f,
            Gain2 = 0.3f, Gain3 = 0.08f, Purity = 0.85f,
        };
        v.Render(s, 0.05f, 2.9f, 1f, ref rng);
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Cow(ref Rng rng)
    {
        var s = Synth.Buffer(1.9f);
        // The moo comes mostly from Formant1, which opens from 250 to 750 Hz between 0.2 and 1.1
        // s. The pitch peaks at 150 Hz at 0.75 s and settles at 100 Hz by 1.7 s.
        var v = new Voice
        {
            Pitch = t => 115f + 35f * MathF.Sin(MathF.PI * Math.Clamp(t / 1.5f, 0f, 1f)) - 15f * Math.Clamp((t - 1.2f) / 0.5f, 0f, 1f),
            Amp = t => Synth.Bump(t, 0.2f, 1.75f, 0.5f),
            Formant1 = t => 250f + 500f * Synth.Smooth(Math.Clamp((t - 0.2f) / 0.9f, 0f, 1f)),
            F1 = 300f, F2 = 900f, F3 = 2200f, Q = 5f, Breath = 0.12f, Rough = 0.02f,
        };
        v.Render(s, 0.03f, 1.8f, 1f, ref rng);
        return Synth.Finish(s, 0.88f);
    }

    private static float[] Sheep(ref Rng rng)
    {
        var s = Synth.Buffer(1.0f);
        // Amplitude and vibrato both run at 11 a second, so loudness and pitch tremble at one
        // rate; change both together to keep the bleat. The level swings between 0.3 and 1 of the
        // envelope.
        var v = new Voice
        {
            Pitch = t => 330f - 40f * t,
            Amp = t => Synth.Bump(t, 0.05f, 0.85f, 0.3f) * (0.65f + 0.35f * MathF.Sin(MathF.Tau * 11f * t)),
            F1 = 850f, F2 = 1700f, F3 = 2900f, Q = 4f, Breath = 0.25f, Vibrato = 0.05f, VibratoRate = 11f,
        };
        v.Render(s, 0.02f, 0.9f, 1f, ref rng);
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Horse(ref Rng rng)
    {
        var s = Synth.Buffer(1.7f);
        var v = new Voice
        {
            Pitch = t =>
            {
                // The whinny jumps from 700 to 1300 Hz in 0.25 s and then falls by 850 Hz until
                // 1.5 s, ending at 450 Hz.
                float up = Synth.Smooth(Math.Clamp(t / 0.25f, 0f, 1f));
                float down = Synth.Smooth(Math.Clamp((t - 0.3f) / 1.2f, 0f, 1f));
                return 700f + 600f * up - 850f * down;
            },
            Amp = t => Synth.Bump(t, 0.05f, 1.55f, 0.5f) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 13f * t)),
            F1 = 1100f, F2 = 2400f, F3 = 3600f, Q = 3.5f, Breath = 0.3f, Vibrato = 0.04f, VibratoRate = 13f,
        };
        v.Render(s, 0.02f, 1.6f, 1f, ref rng);
        // A snort to finish.
        var lp = Biquad.BandPass(900f, 0.8f);
        // The voice runs until 1.62 s, so the snort overlaps its end and has to be added to the
        // buffer. Time is counted from this start so the envelope begins at zero.
        int start = (int)(1.45f * Synth.Rate);
        for (int i = start; i < s.Length; i++)
        {
            float t = Synth.Time(i - start);
            s[i] += lp.Process(Synth.White(ref rng)) * Synth.AttackDecay(t, 0.02f, 0.06f) * 0.8f;
        }
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Birdsong(ref Rng rng)
    {
        var s = Synth.Buffer(2.8f);
        float at = 0.05f;
        for (int phrase = 0; phrase < 3; phrase++)
        {
            // The upper bound is exclusive, so a phrase has three to six chirps.
            int chirps = rng.Range(3, 7);
            float baseF = rng.Range(2600f, 3800f);
            for (int c = 0; c < chirps; c++)
            {
                float len = rng.Range(0.04f, 0.09f);
                float sweep = rng.Range(-1400f, 1600f);
                // The trill rate is drawn only when the chance comes up, so the number of draws
                // varies from chirp to chirp and a change here alters the rest of the song.
                float trill = rng.Chance(0.4f) ? rng.Range(20f, 35f) : 0f;
                int start = (int)(at * Synth.Rate);
                int n = (int)(len * Synth.Rate);
                float phase = 0f;
                // A phrase may begin as late as 2.5 s and run past the buffer, so this bound cuts
                // it off; a chirp that starts beyond the end adds nothing.
                for (int i = 0; i < n && start + i < s.Length; i++)
                {
                    float t = Synth.Time(i);
                    float u = t / len;
                    // With the widest draws the pitch stays between about 900 and 5700 Hz, under
                    // half the sample rate.
                    float f = baseF + sweep * u + (trill > 0f ? 300f * MathF.Sin(MathF.Tau * trill * t) : 0f);
                    phase += f / Synth.Rate;
                    s[start + i] += MathF.Sin(MathF.Tau * phase) * MathF.Sin(MathF.PI * u) * 0.8f;
                }
                // Moves on in seconds past the chirp and a short gap, so chirps follow one another
                // without overlapping.
                at += len + rng.Range(0.02f, 0.07f);
            }
            at += rng.Range(0.25f, 0.45f);
            if (at > 2.5f)
            {
                break;
            }
        }
        return Synth.Finish(s, 0.7f);
    }

    // ------------------------------------------------------------------ loops

    private static float[] Wind(ref Rng rng)
    {
        const float length = 6f;
        int n = (int)(length * Synth.Rate);
        var noise = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The noise is stored so that both passes hear the same samples. The kept pass then
            // starts with filters that have just heard the loop's last samples, as they will have
            // when playback wraps round.
            noise[i] = Synth.White(ref rng);
        }
        var s = new float[n];
        var bp = Biquad.BandPass(400f, 0.7f);
        var lp = Biquad.LowPass(900f);
        // Run twice round the loop so the filters have settled when the kept pass starts;
        // every modulation completes whole cycles in the loop, so the end meets the start.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                // The weights keep gust between 0.1 and 1. One and three cycles fit the loop; a
                // fractional number would make a jump at the seam.
                float gust = 0.55f + 0.3f * MathF.Sin(MathF.Tau * u) + 0.15f * MathF.Sin(MathF.Tau * 3f * u + 1.3f);
                if ((i & 63) == 0)
                {
                    // Retuning each 64 samples, about 3 ms, spares recomputing the filter for each
                    // one, and gust barely moves in that time. The count restarts with each pass,
                    // so the retuning points are the same in both.
                    bp.SetBandPass(300f + 350f * gust, 0.8f);
                }
                float v = bp.Process(noise[i]) * gust + lp.Process(noise[i]) * 0.15f;
                if (pass == 1)
                {
                    s[i] = v;
                }
            }
        }
        return Synth.Finish(s, 0.6f, loop: true);
    }

    private static float[] Music()
    {
        // Eight bars at 96 beats a minute: C, A minor, F, G, twice, with an arpeggio, a bass,
        // a soft pad and a simple tune; every note's tail wraps round into the start.
        const float beat = 60f / 96f;
        // A beat lasts 0.625 s, so eight bars of four beats make a loop of 20 s.
        const int bars = 8;
        float length = bars * 4 * beat;
        var s = Synth.Buffer(length);
        // Numbers are semitones, with 60, 64, 67 as the C chord, so adding 12 or taking away 24
        // below moves a note by whole octaves.
        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 },
        };
        // One entry per beat, 32 in all to match the eight bars of four; a -1 starts no note and
        // lengthens the one before it. Keep the count in step with bars, or the tune will end
        // early or wrap over the start.
        int[] melody =
        {
            76, -1, 79, 76, 72, -1, 76, 74, 72, 69, 72, 77, 74, -1, -1, 71,
            76, -1, 79, 81, 79, 76, 72, -1, 69, 72, 77, 76, 74, -1, 71, 74,
        };
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            // Pad: the chord held through the bar.
            foreach (var note in chord)
            {
                // Each pad lasts 0.6 s longer than its bar, so it fades out under the next chord;
                // the last bar's extra length wraps into the first.
                Synth.Mix(s, Pad(Synth.Note(note), 4 * beat + 0.6f), (int)(barStart * Synth.Rate), 0.16f, true);
            }
            // Bass on beats one and three.
            Synth.Mix(s, Pluck(Synth.Note(chord[0] - 24), 1.8f * beat, 0.5f, 2), (int)(barStart * Synth.Rate), 0.5f, true);
            // The same bass note again two beats later, a little softer. At 1.8 beats each pluck
            // ends just before the next.
            Synth.Mix(s, Pluck(Synth.Note(chord[0] - 24), 1.8f * beat, 0.5f, 2), (int)((barStart + 2 * beat) * Synth.Rate), 0.4f, true);
            // Arpeggio in eighths.
            int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int e = 0; e < 8; e++)
            {
                // Both raised steps land on the chord's top note, so the C bar plays 60, 64, 79,
                // 64 twice.
                int note = chord[pattern[e]] + (e == 2 || e == 6 ? 12 : 0);
                // Plucks start 0.3125 s apart but last 0.9 s, so about three sound at once, and
                // the last ones of the loop wrap round.
                Synth.Mix(s, Pluck(Synth.Note(note), 0.9f, 0.25f, 3), (int)((barStart + e * beat * 0.5f) * Synth.Rate), 0.18f, true);
            }
        }
        for (int i = 0; i < melody.Length; i++)
        {
            // These beats were already counted into the length of the note before them.
            if (melody[i] < 0)
            {
                continue;
            }
            int held = 1;
            // Counts the -1 entries that follow, up to three beats in all: the 74 that starts the
            // fourth bar has two after it and is held for 3 beats, about 1.78 s after the 0.95
            // factor.
            while (i + held < melody.Length && melody[i + held] == -1 && held < 3)
            {
                held++;
            }
            float start = i * beat;
            Synth.Mix(s, Lead(Synth.Note(melody[i]), held * beat * 0.95f), (int)(start * Synth.Rate), 0.22f, true);
        }
        // A little room: a soft echo wrapped round the loop.
        var dry = (float[])s.Clone();
        // The echo comes three quarters of a beat later, about 0.47 s, and is read from a copy so
        // that it does not echo itself. Wrapping puts the echo of the last notes over the opening.
        Synth.Mix(s, dry, (int)(beat * 0.75f * Synth.Rate), 0.18f, true);
        return Synth.Finish(s, 0.8f, loop: true);
    }

    private static float[] Pluck(float freq, float length, float tau, int harmonics)
    {
        // Returned without Finish, as Pad and Lead are: the levels are set by the gains in Music,
        // and the whole mix is finished once.
        var s = Synth.Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float v = 0f;
            for (int h = 1; h <= harmonics; h++)
            {
                // Each harmonic is h times weaker and fades h times faster, so the note starts
                // bright and mellows. With tau 0.5 the second harmonic has a time constant of 0.25
                // s.
                v += MathF.Sin(MathF.Tau * freq * h * t) * MathF.Exp(-t * h / tau) / h;
            }
            // The first factor fades in over 4 ms and the second fades out over the last 50 ms, so
            // a note cut off while still ringing does not click.
            s[i] = v * MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (length - t) / 0.05f);
        }
        return s;
    }

    private static float[] Pad(float freq, float length)
    {
        var s = Synth.Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float env = Synth.Bump(t, 0.5f, length, 0.7f);
            // The second triangle is 0.3 percent sharp and starts 0.3 of a cycle on, so the two
            // drift in and out of step and the pad slowly shimmers. The plain sine adds the octave
            // above.
            float v = Triangle(freq * t) + 0.5f * Triangle(freq * 1.003f * t + 0.3f) + 0.25f * MathF.Sin(MathF.Tau * freq * 2f * t);
            s[i] = v * env * 0.5f;
        }
        return s;
    }

    private static float[] Lead(float freq, float length)
    {
        // The extra 0.2 s is room for the fade, so a note sounds on a little after its held
        // length.
        var s = Synth.Buffer(length + 0.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // The 5 Hz vibrato is brought in over the first 0.3 s, so the attack is steady; both
            // sines use the same factor and stay an octave apart.
            float vib = 1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t) * MathF.Min(1f, t / 0.3f);
            float env = Synth.Bump(t, 0.03f, length + 0.2f, 0.25f);
            s[i] = (MathF.Sin(MathF.Tau * freq * vib * t) + 0.2f * MathF.Sin(MathF.Tau * freq * 2f * vib * t)) * env;
        }
        return s;
    }

    private static float Triangle(float phase)
    {
        // The phase is in cycles, not radians, and only its fraction counts. Fractions 0, 0.25,
        // 0.5 and 0.75 give 1, 0, -1 and 0.
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }
}
