using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// What the screens of the scene-per-screen menus share: the scene load that shows the small busy
/// indicator, waits one frame and loads the named scene, the music switch on a screen's music
/// source, and the completion keys that open the next level.
/// </summary>
public static class SceneScreens
{
    /// <summary>The preferences key of the music switch (1 = muted).</summary>
    public const string MusicKey = AudioPlaying.MusicKey;

    /// <summary>Shows the busy indicator (small, inverted), waits one frame and loads <paramref name="levelName"/>.</summary>
    public static IEnumerator Load(string levelName)
    {
        Platform.StartBusyIndicator(true, true);
        yield return null;
        Scenes.Load(levelName);
    }

    /// <summary>The same by build index.</summary>
    public static IEnumerator Load(int buildIndex)
    {
        Platform.StartBusyIndicator(true, true);
        yield return null;
        Scenes.Load(buildIndex);
    }

    /// <summary>Mutes the audio source on <paramref name="host"/> while "Music" holds 1; a missing host or source is skipped.</summary>
    public static void ApplyMusicSwitch(SceneObject? host)
    {
        var source = host?.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.Mute = Prefs.GetInt(MusicKey) == 1;
        }
    }

    /// <summary>Shows or hides <paramref name="obj"/> when it exists.</summary>
    public static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj is not null && !obj.IsDestroyed && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    // Completion keys "Animal{a}DayL{n}" and "Animal{a}NightL{n}", built once so that the screens
    // reading them every frame do not allocate.
    private static readonly string[,] DayKeys = Keys("DayL");
    private static readonly string[,] NightKeys = Keys("NightL");

    /// <summary>The completion key of level <paramref name="level"/> (1 to 24) of animal <paramref name="animal"/> (0 to 3) by day or night, or null outside those.</summary>
    public static string? CompletionKey(int animal, int level, bool day)
    {
        if (animal is < 0 or > 3 || level is < 1 or > LevelCount)
        {
            return null;
        }
        return (day ? DayKeys : NightKeys)[animal, level - 1];
    }

    /// <summary>Levels per animal and time of day.</summary>
    public const int LevelCount = 24;

    /// <summary>Whether level <paramref name="level"/> of the animal was completed by day or night (its key holds 1).</summary>
    public static bool Completed(int animal, int level, bool day) =>
        CompletionKey(animal, level, day) is { } key && Prefs.GetInt(key) == 1;

    private static string[,] Keys(string infix)
    {
        var keys = new string[4, LevelCount];
        for (int a = 0; a < 4; a++)
        {
            for (int n = 1; n <= LevelCount; n++)
            {
                keys[a, n - 1] = "Animal" + a.ToString(System.Globalization.CultureInfo.InvariantCulture) + infix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return keys;
    }
}
