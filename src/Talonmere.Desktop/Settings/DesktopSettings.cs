using Talonmere.Desktop.Input;
using Talonmere.Engine;
using Talonmere.Game;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Settings;

/// <summary>
/// Applies the player's settings on the desktop, at once and whenever they change: the look
/// (sensitivities, invert Y, the stick's dead zone), the master volume, the window (mode, remembered
/// size, vsync, frame-rate cap) and the rebinding table. Also the desktop's own keys and events: F11
/// and Alt+Enter toggle full screen, and a window going to the background pauses a hunt and mutes
/// the sound when those settings are on.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>The right stick's full deflection in look-axis units at gamepad sensitivity 1.</summary>
    public const float PadLookSpeed = 40f;

    private readonly InputBindings _bindings;
    private readonly IRawInput _raw;
    private readonly bool _window;
    private int _version = -1;
    private bool _focused = true;
    // -1 until the first frame applies the stored mode and size.
    private int _appliedMode = -1;
    private int _appliedCap = -1;
    private int _appliedVSync = -1;

    /// <summary>
    /// Settings for <paramref name="bindings"/> read from <paramref name="raw"/>; <paramref name="window"/>
    /// is false where there is no window to change (headless runs and tests).
    /// </summary>
    public DesktopSettings(InputBindings bindings, IRawInput raw, bool window)
    {
        _bindings = bindings;
        _raw = raw;
        _window = window;
        if (window)
        {
            // A window on the desktop has a mouse: the on-screen buttons start hidden.
            GameSettings.SetPlatformDefault(Setting.TouchButtons, 0f);
        }
        Rebinding = new Rebinding(bindings, raw);
        ControlBindings.Current = Rebinding;
    }

    /// <summary>The rebinding table the settings panel edits.</summary>
    public Rebinding Rebinding { get; }

    /// <summary>The window was opened borderless full screen (the command line asked for it): that becomes the window mode.</summary>
    public void StartedFullscreen()
    {
        GameSettings.Set(Setting.WindowMode, 2);
        _appliedMode = 2;
    }

    /// <summary>Once a frame, after the devices were polled and before the game's frame.</summary>
    public void Update()
    {
        Rebinding.Update();
        if (_window)
        {
            ToggleKeys();
        }
        if (_version != GameSettings.Version)
        {
            _version = GameSettings.Version;
            ApplyLook();
            if (_window)
            {
                ApplyWindow();
            }
        }
        Focus();
        if (_window)
        {
            RememberSize();
        }
    }

    private void ApplyLook()
    {
        _bindings.MouseSensitivity = GameSettings.MouseSensitivity;
        _bindings.ScopeSensitivity = GameSettings.Get(Setting.ScopeSensitivity);
        _bindings.InvertY = GameSettings.IsOn(Setting.InvertY);
        _bindings.PadLookSpeed = PadLookSpeed * GameSettings.Get(Setting.PadLookSensitivity);
        _bindings.StickDeadZone = GameSettings.Get(Setting.StickDeadZone);
    }

    /// <summary>The window focus: a hunt pauses when the window goes to the background; the sound is muted while there.</summary>
    private void Focus()
    {
        bool focused = _raw.WindowFocused;
        if (_focused && !focused)
        {
            WindowFocus.Lost();
        }
        _focused = focused;
        bool mute = !focused && GameSettings.IsOn(Setting.MuteOnFocusLoss);
        AudioListenerSettings.Volume = mute ? 0f : GameSettings.Get(Setting.MasterVolume);
    }

    /// <summary>F11 or Alt+Enter: windowed to borderless full screen and back.</summary>
    private void ToggleKeys()
    {
        bool alt = _raw.IsKeyDown(RL.KeyboardKey.LeftAlt) || _raw.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (_raw.WasKeyPressed(RL.KeyboardKey.F11) || (alt && _raw.WasKeyPressed(RL.KeyboardKey.Enter)))
        {
            GameSettings.Set(Setting.WindowMode, GameSettings.Index(Setting.WindowMode) == 0 ? 2 : 0);
        }
    }

    private void ApplyWindow()
    {
        int mode = GameSettings.Index(Setting.WindowMode);
        if (mode != _appliedMode)
        {
            SetMode(mode);
        }
        int cap = GameSettings.FrameCap;
        if (cap != _appliedCap)
        {
            RL.Raylib.SetTargetFPS(cap);
            _appliedCap = cap;
        }
        int vsync = GameSettings.IsOn(Setting.VSync) ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            if (vsync == 1)
            {
                RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            }
            else
            {
                RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            }
            _appliedVSync = vsync;
        }
    }

    /// <summary>Leaves the current mode for <paramref name="mode"/> (0 windowed, 1 full screen, 2 borderless).</summary>
    private void SetMode(int mode)
    {
        if (_appliedMode == 1)
        {
            RL.Raylib.ToggleFullscreen();
        }
        else if (_appliedMode == 2)
        {
            RL.Raylib.ToggleBorderlessWindowed();
        }
        _appliedMode = mode;
        int monitor = RL.Raylib.GetCurrentMonitor();
        switch (mode)
        {
            case 1:
                RL.Raylib.SetWindowSize(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
                RL.Raylib.ToggleFullscreen();
                break;
            case 2:
                RL.Raylib.ToggleBorderlessWindowed();
                break;
            default:
                RL.Raylib.SetWindowSize((int)GameSettings.Get(Setting.WindowWidth), (int)GameSettings.Get(Setting.WindowHeight));
                break;
        }
        Log.Info($"Window mode: {GameSettings.WindowModes[mode]} at {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}.");
    }

    /// <summary>The windowed size is remembered whenever the player resizes the window.</summary>
    private void RememberSize()
    {
        if (_appliedMode != 0 || RL.Raylib.IsWindowFullscreen() || RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode))
        {
            return;
        }
        int w = RL.Raylib.GetScreenWidth();
        int h = RL.Raylib.GetScreenHeight();
        if (w != (int)GameSettings.Get(Setting.WindowWidth) || h != (int)GameSettings.Get(Setting.WindowHeight))
        {
            GameSettings.Set(Setting.WindowWidth, w);
            GameSettings.Set(Setting.WindowHeight, h);
            _version = GameSettings.Version;
        }
    }
}
