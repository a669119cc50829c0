using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The player's settings, by position in <see cref="GameSettings.Specs"/>.</summary>
public enum Setting
{
    MouseSensitivity,
    ScopeSensitivity,
    InvertY,
    PadLookSensitivity,
    StickDeadZone,
    WindowMode,
    VSync,
    FrameCap,
    FieldOfView,
    ResolutionScale,
    TouchButtons,
    MasterVolume,
    MuteOnFocusLoss,
    PauseOnFocusLoss,
    HeadBob,
    CrosshairColour,
    CrosshairSize,
    Captions,
    InterfaceScale,
    WindowWidth,
    WindowHeight,
}

/// <summary>How a setting is shown and edited on the settings panel.</summary>
public enum SettingKind
{
    /// <summary>A slider between the limits, its number shown and typeable.</summary>
    Slider,

    /// <summary>On or off (stored as 1 or 0).</summary>
    Toggle,

    /// <summary>One of <see cref="SettingSpec.Choices"/>, by index.</summary>
    Choice,

    /// <summary>Kept but not shown (the remembered window size).</summary>
    Hidden,
}

/// <summary>
/// One setting: its preferences key, its caption, its default and limits. A slider value is shown
/// as <see cref="ShowScale"/> × value with <see cref="Decimals"/> decimals followed by <see cref="Unit"/>.
/// </summary>
public sealed record SettingSpec(string Key, string Caption, SettingKind Kind, float Default, float Min, float Max,
    string[]? Choices = null, float ShowScale = 1f, int Decimals = 0, string Unit = "", float Step = 0f);

/// <summary>
/// The player's settings: one value per <see cref="Setting"/>, each kept in the engine's preferences
/// store under its own "Settings." key as invariant text. A stored value that is unreadable or outside
/// its limits falls back to the default with one log line. Every change takes effect at once: readers
/// look at the values each frame, or at <see cref="Version"/> to notice a change.
/// </summary>
public static class GameSettings
{
    /// <summary>Start of every key this store uses.</summary>
    public const string KeyPrefix = "Settings.";

    /// <summary>Window modes, by <see cref="Setting.WindowMode"/> value.</summary>
    public static readonly string[] WindowModes = ["Windowed", "Fullscreen", "Borderless"];

    /// <summary>Frame-rate caps in frames per second (0: unlimited), by <see cref="Setting.FrameCap"/> value.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Crosshair colours, by <see cref="Setting.CrosshairColour"/> value.</summary>
    public static readonly Color[] CrosshairColours =
    [
        new(1f, 1f, 1f, 0.9f),
        new(0.45f, 1f, 0.4f, 0.95f),
        new(1f, 0.92f, 0.3f, 0.95f),
        new(0.3f, 0.9f, 1f, 0.95f),
        new(1f, 0.35f, 0.9f, 0.95f),
    ];

    /// <summary>Every setting, in <see cref="Setting"/> order.</summary>
    public static readonly SettingSpec[] Specs =
    [
        new("Settings.MouseSensitivity", "Mouse sensitivity", SettingKind.Slider, 1f, 0.1f, 5f, Decimals: 2, Step: 0.05f),
        new("Settings.ScopeSensitivity", "Scope sensitivity", SettingKind.Slider, 1f, 0.1f, 5f, Decimals: 2, Step: 0.05f),
        new("Settings.InvertY", "Invert Y", SettingKind.Toggle, 0f, 0f, 1f),
        new("Settings.PadLookSensitivity", "Gamepad look", SettingKind.Slider, 1f, 0.1f, 5f, Decimals: 2, Step: 0.05f),
        new("Settings.StickDeadZone", "Stick dead zone", SettingKind.Slider, 0.15f, 0f, 0.5f, ShowScale: 100f, Unit: "%", Step: 0.01f),
        new("Settings.WindowMode", "Window", SettingKind.Choice, 0f, 0f, 2f, WindowModes),
        new("Settings.VSync", "Vertical sync", SettingKind.Toggle, 1f, 0f, 1f),
        new("Settings.FrameCap", "Frame-rate cap", SettingKind.Choice, 1f, 0f, 4f, ["30", "60", "120", "144", "Unlimited"]),
        new("Settings.FieldOfView", "Field of view", SettingKind.Slider, 75f, 60f, 110f, Unit: "°", Step: 1f),
        new("Settings.ResolutionScale", "Resolution scale", SettingKind.Slider, 1f, 0.5f, 1f, ShowScale: 100f, Unit: "%", Step: 0.05f),
        new("Settings.TouchButtons", "On-screen buttons", SettingKind.Toggle, 1f, 0f, 1f),
        new("Settings.MasterVolume", "Master volume", SettingKind.Slider, 1f, 0f, 1f, ShowScale: 100f, Unit: "%", Step: 0.01f),
        new("Settings.MuteOnFocusLoss", "Mute when in background", SettingKind.Toggle, 1f, 0f, 1f),
        new("Settings.PauseOnFocusLoss", "Pause when in background", SettingKind.Toggle, 1f, 0f, 1f),
        new("Settings.HeadBob", "Head bob", SettingKind.Toggle, 1f, 0f, 1f),
        new("Settings.CrosshairColour", "Crosshair colour", SettingKind.Choice, 0f, 0f, 4f, ["White", "Green", "Yellow", "Cyan", "Magenta"]),
        new("Settings.CrosshairSize", "Crosshair size", SettingKind.Slider, 1f, 0.5f, 2f, ShowScale: 100f, Unit: "%", Step: 0.05f),
        new("Settings.Captions", "Captions", SettingKind.Toggle, 0f, 0f, 1f),
        new("Settings.InterfaceScale", "Interface scale", SettingKind.Slider, 1f, 0.75f, 1.5f, ShowScale: 100f, Unit: "%", Step: 0.05f),
        new("Settings.WindowWidth", "Window width", SettingKind.Hidden, 1280f, 320f, 16384f, Step: 1f),
        new("Settings.WindowHeight", "Window height", SettingKind.Hidden, 720f, 180f, 16384f, Step: 1f),
    ];

    private static readonly float[] Values = new float[Specs.Length];
    private static readonly float[] Defaults = [.. Specs.Select(s => s.Default)];
    private static bool _loaded;

    static GameSettings() => DataFolder.Changed += Reload;

    /// <summary>
    /// The platform's own default for <paramref name="setting"/> (the desktop, which has a mouse, hides
    /// the on-screen buttons unless the player shows them); used where nothing is stored and by resets.
    /// </summary>
    public static void SetPlatformDefault(Setting setting, float value)
    {
        Defaults[(int)setting] = Normalise(Specs[(int)setting], value);
        Reload();
    }

    /// <summary>The default of <paramref name="setting"/> on this platform.</summary>
    public static float DefaultOf(Setting setting) => Defaults[(int)setting];

    /// <summary>Grows with every change of any value, so appliers notice without comparing them all.</summary>
    public static int Version { get; private set; }

    /// <summary>The value of <paramref name="setting"/>.</summary>
    public static float Get(Setting setting)
    {
        EnsureLoaded();
        return Values[(int)setting];
    }

    /// <summary>Whether a toggle is on.</summary>
    public static bool IsOn(Setting setting) => Get(setting) >= 0.5f;

    /// <summary>A choice's index.</summary>
    public static int Index(Setting setting) => (int)MathF.Round(Get(setting));

    /// <summary>The mouse's turn per pixel as a multiple of the standard turn.</summary>
    public static float MouseSensitivity => Get(Setting.MouseSensitivity);

    /// <summary>The main camera's field of view in degrees outside the scope.</summary>
    public static float FieldOfView => Get(Setting.FieldOfView);

    /// <summary>The frame-rate cap in frames per second, 0 for none.</summary>
    public static int FrameCap => FrameCaps[Index(Setting.FrameCap)];

    /// <summary>
    /// Stores <paramref name="value"/> (limited to the setting's range, rounded to its step or choice)
    /// and writes it to the preferences store; takes effect at once.
    /// </summary>
    public static void Set(Setting setting, float value)
    {
        EnsureLoaded();
        var spec = Specs[(int)setting];
        float v = Normalise(spec, value);
        if (Values[(int)setting] == v)
        {
            return;
        }
        Values[(int)setting] = v;
        Prefs.SetString(spec.Key, v.ToString("R", CultureInfo.InvariantCulture));
        Version++;
    }

    /// <summary>Every setting back to its default, stored.</summary>
    public static void ResetAll()
    {
        for (int i = 0; i < Specs.Length; i++)
        {
            Set((Setting)i, Defaults[i]);
        }
    }

    /// <summary>The settings of one group back to their defaults.</summary>
    public static void Reset(ReadOnlySpan<Setting> settings)
    {
        foreach (var s in settings)
        {
            Set(s, Defaults[(int)s]);
        }
    }

    /// <summary>Forgets the values read, so the next read takes them from the preferences store again.</summary>
    public static void Reload()
    {
        _loaded = false;
        Version++;
    }

    /// <summary>The value as the panel shows it, e.g. "1.25", "75°", "80%".</summary>
    public static string Describe(Setting setting)
    {
        var spec = Specs[(int)setting];
        float v = Get(setting);
        return spec.Kind switch
        {
            SettingKind.Toggle => v >= 0.5f ? "On" : "Off",
            SettingKind.Choice => spec.Choices![(int)MathF.Round(v)],
            _ => (v * spec.ShowScale).ToString("F" + spec.Decimals, CultureInfo.InvariantCulture) + spec.Unit,
        };
    }

    /// <summary>A shown number (as <see cref="Describe"/> writes it, without the unit) back to a value; null when it is no number.</summary>
    public static float? ParseShown(Setting setting, string text)
    {
        var spec = Specs[(int)setting];
        return float.TryParse(text.Trim().TrimEnd('%', '°'), NumberStyles.Float, CultureInfo.InvariantCulture, out var shown) && float.IsFinite(shown)
            ? shown / spec.ShowScale
            : null;
    }

    private static float Normalise(SettingSpec spec, float value)
    {
        if (!float.IsFinite(value))
        {
            return spec.Default;
        }
        float v = Math.Clamp(value, spec.Min, spec.Max);
        if (spec.Kind is SettingKind.Toggle or SettingKind.Choice)
        {
            return MathF.Round(v);
        }
        // To the step, without the float noise a multiple of it carries (0.15, not 0.149999991).
        return spec.Step > 0f ? (float)Math.Round(Math.Round(v / spec.Step) * spec.Step, 4) : v;
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        for (int i = 0; i < Specs.Length; i++)
        {
            Values[i] = Read(Specs[i], Defaults[i]);
        }
    }

    /// <summary>The stored value of <paramref name="spec"/>, or its default (with one log line when the stored text is bad).</summary>
    private static float Read(SettingSpec spec, float fallback)
    {
        if (!Prefs.HasKey(spec.Key))
        {
            return fallback;
        }
        string text = Prefs.GetString(spec.Key, "");
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            Log.Warning($"{spec.Key} holds \"{text}\", which is no number; using {Show(fallback)}.");
            return fallback;
        }
        if (v < spec.Min || v > spec.Max)
        {
            Log.Warning($"{spec.Key} holds {Show(v)}, outside {Show(spec.Min)} to {Show(spec.Max)}; using {Show(fallback)}.");
            return fallback;
        }
        return Normalise(spec, v);
    }

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
