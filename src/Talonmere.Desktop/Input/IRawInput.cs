using System.Numerics;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Input;

/// <summary>
/// The raw devices <see cref="DesktopInput"/> reads: what is held now, what went down since the
/// previous poll (even if it is up again), and the motion of the mouse. The window's devices are one
/// source; a script of events is another, so the desktop controls can be played without a window.
/// </summary>
public interface IRawInput
{
    /// <summary>Called once at the start of each poll, before any reading.</summary>
    void BeginPoll();

    /// <summary>Whether a keyboard key is held now.</summary>
    bool IsKeyDown(RL.KeyboardKey key);

    /// <summary>Whether a keyboard key went down since the previous poll.</summary>
    bool WasKeyPressed(RL.KeyboardKey key);

    /// <summary>Whether a mouse button is held now.</summary>
    bool IsMouseDown(RL.MouseButton button);

    /// <summary>Whether a mouse button went down since the previous poll.</summary>
    bool WasMousePressed(RL.MouseButton button);

    /// <summary>Whether the first gamepad is connected.</summary>
    bool PadAvailable { get; }

    /// <summary>Whether a button of the first gamepad is held now.</summary>
    bool IsPadDown(RL.GamepadButton button);

    /// <summary>Whether a button of the first gamepad went down since the previous poll.</summary>
    bool WasPadPressed(RL.GamepadButton button);

    /// <summary>Deflection of a stick or trigger axis of the first gamepad.</summary>
    float PadAxis(RL.GamepadAxis axis);

    /// <summary>Wheel notches since the previous poll (up positive).</summary>
    float Wheel { get; }

    /// <summary>Pointer position in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Mouse movement in pixels since the previous poll.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    bool WindowFocused { get; }

    /// <summary>Hides and captures the cursor, or shows and frees it.</summary>
    void CaptureCursor(bool captured);
}
