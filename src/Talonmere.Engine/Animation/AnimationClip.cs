using System.Numerics;

namespace Talonmere.Engine;

/// <summary>One animated bone of a clip: a child object found by path, posed from a function of time.</summary>
public sealed class BoneTrack
{
    /// <summary>Creates a track for the bone at <paramref name="path"/> (names joined by '/', relative to the animated object).</summary>
    public BoneTrack(string path, Func<float, Quaternion>? rotation = null, Func<float, Vector3>? position = null)
    {
        Path = path;
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Path of the bone below the animated object, e.g. "Body/LegFL".</summary>
    public string Path { get; }

    /// <summary>Local rotation at a time in seconds from the clip's start, or null to leave it.</summary>
    public Func<float, Quaternion>? Rotation { get; }

    /// <summary>Local position at a time in seconds, or null to leave it.</summary>
    public Func<float, Vector3>? Position { get; }
}

/// <summary>
/// A named animation: a length, whether it loops, and the bone tracks it drives. Clips can also
/// raise named events at given times (sent as messages to the animated object).
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip.</summary>
    public AnimationClip(string name, float length, bool loop, params BoneTrack[] tracks)
    {
        Name = name;
        Length = length <= 0f ? 0.0001f : length;
        Loop = loop;
        Tracks = tracks;
    }

    /// <summary>The name clips are played by ("walk", "run", "getHit", "death"...).</summary>
    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the clip wraps around at its end.</summary>
    public bool Loop { get; }

    /// <summary>
    /// For a clip that does not loop: stay playing on its last pose instead of ending (a death fall,
    /// a lowered weapon). Such a clip counts as playing until something else plays.
    /// </summary>
    public bool ClampForever { get; set; }

    /// <summary>The bones it drives.</summary>
    public BoneTrack[] Tracks { get; }

    /// <summary>Named events: a message sent to the animated object when playback passes the time.</summary>
    public List<(float Time, string Message)> Events { get; } = new();
}
