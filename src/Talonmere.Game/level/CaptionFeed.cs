using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Captions for the significant sounds of a hunt while the captions setting is on: every new animal
/// call, growl, shot and impact that starts to sound gets a line such as "[stag call, left]", the
/// direction being where the sound comes from as the view faces (ahead, right, behind, left; none for
/// sounds at the player). A line stays <see cref="holdSeconds"/> real seconds; the newest is at the
/// bottom and at most <see cref="maxLines"/> show.
/// </summary>
public sealed class CaptionFeed : Behaviour
{
    public Text? text;
    public float holdSeconds = 3f;
    public int maxLines = 3;

    /// <summary>Sounds nearer than this to the listener have no direction.</summary>
    public float nearDistance = 2.5f;

    private readonly string[] lines = new string[8];
    private readonly float[] until = new float[8];
    private int count;
    private int lastVoice;
    private bool dirty;

    /// <summary>
    /// What a clip is called in a caption, or null for sounds that get none (steps, wind, music).
    /// Animals' calls are named after the animal ("StagCry", or plain "stag"); their hits end in "Hit";
    /// the predators' growls and the birds' calls have names of their own ("growl_wolf", "caw").
    /// </summary>
    public static string? CaptionOf(string clip)
    {
        if (clip.StartsWith("shot", StringComparison.Ordinal))
        {
            return "gunshot";
        }
        if (clip.StartsWith("hit_", StringComparison.Ordinal) || clip is "ricochet" or "splash")
        {
            return clip == "hit_flesh" ? "hit" : "impact";
        }
        if (clip.EndsWith("Hit", StringComparison.Ordinal))
        {
            return "hit";
        }
        switch (clip)
        {
            case "growl_wolf": return "wolf growl";
            case "growl_bear": return "bear growl";
            case "snarl_wolf": return "wolf snarl";
            case "roar_bear": return "bear roar";
            case "bite": return "bite";
            case "caw": return "crow caw";
            case "croak": return "raven croak";
            case "screech": return "hawk screech";
            case "quack": return "duck quack";
        }
        string animal = clip.EndsWith("Cry", StringComparison.Ordinal) ? clip[..^3] : clip;
        return animal.ToLowerInvariant() switch
        {
            "stag" => "stag call",
            "doe" => "doe call",
            "boar" => "boar grunt",
            "fox" => "fox bark",
            "bear" => "bear growl",
            "wolf" => "wolf growl",
            "cow" => "cow lowing",
            "sheep" => "sheep bleat",
            "horse" => "horse whinny",
            _ => null,
        };
    }

    /// <summary>Where <paramref name="source"/> lies for a listener at <paramref name="listener"/> facing <paramref name="forward"/>: "ahead", "right", "behind", "left", or null when it is at the listener.</summary>
    public static string? DirectionOf(Vector3 source, Vector3 listener, Vector3 forward, float near)
    {
        var d = source - listener;
        d.Y = 0f;
        var f = new Vector3(forward.X, 0f, forward.Z);
        if (d.Length() < near || f.LengthSquared() < 1e-6f)
        {
            return null;
        }
        f = Vector3.Normalize(f);
        // Right of forward in a left-handed, y-up world: (z, 0, -x).
        var right = new Vector3(f.Z, 0f, -f.X);
        float angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, f)) * MathX.Rad2Deg;
        return MathF.Abs(angle) <= 45f ? "ahead" : MathF.Abs(angle) >= 135f ? "behind" : angle > 0f ? "right" : "left";
    }

    protected override void OnFrame()
    {
        if (text is null)
        {
            return;
        }
        bool on = GameSettings.IsOn(Setting.Captions);
        text.Enabled = on && count > 0;
        if (on)
        {
            ReadVoices();
        }
        Expire();
        if (dirty)
        {
            dirty = false;
            text.Value = count == 0 ? "" : string.Join("\n", lines, 0, count);
            text.Enabled = on && count > 0;
        }
    }

    /// <summary>Every voice that started since the previous frame and has a caption adds a line.</summary>
    private void ReadVoices()
    {
        var cam = Camera.Main;
        var voices = AudioMixerView.Voices;
        int newest = lastVoice;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Id <= lastVoice)
            {
                continue;
            }
            newest = Math.Max(newest, v.Id);
            if (v.Clip is null || CaptionOf(v.Clip.Name) is not { } caption)
            {
                continue;
            }
            string? direction = v.Spatial && cam is not null
                ? DirectionOf(v.WorldPosition, cam.Transform.Position, cam.Transform.Forward, nearDistance)
                : null;
            Add(direction is null ? $"[{caption}]" : $"[{caption}, {direction}]");
        }
        lastVoice = newest;
    }

    private void Add(string line)
    {
        if (count == maxLines || count == lines.Length)
        {
            Array.Copy(lines, 1, lines, 0, count - 1);
            Array.Copy(until, 1, until, 0, count - 1);
            count--;
        }
        lines[count] = line;
        until[count] = (float)Time.RealTimeSinceStart + holdSeconds;
        count++;
        dirty = true;
    }

    private void Expire()
    {
        int gone = 0;
        while (gone < count && until[gone] <= (float)Time.RealTimeSinceStart)
        {
            gone++;
        }
        if (gone == 0)
        {
            return;
        }
        Array.Copy(lines, gone, lines, 0, count - gone);
        Array.Copy(until, gone, until, 0, count - gone);
        count -= gone;
        dirty = true;
    }
}
