using System.Numerics;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Input;

/// <summary>
/// Raw devices played from a script: presses, releases, taps that come and go between two polls,
/// mouse motion, wheel notches and gamepad input, for driving the desktop controls without a window.
/// What happened since the previous poll is forgotten when the next poll has read it.
/// </summary>
public sealed class ScriptedRawInput : IRawInput
{
    private readonly HashSet<RL.KeyboardKey> _keysHeld = new();
    private readonly HashSet<RL.KeyboardKey> _keysPressed = new();
    private readonly HashSet<RL.MouseButton> _mouseHeld = new();
    private readonly HashSet<RL.MouseButton> _mousePressed = new();
    private readonly HashSet<RL.GamepadButton> _padHeld = new();
    private readonly HashSet<RL.GamepadButton> _padPressed = new();
    private readonly Dictionary<RL.GamepadAxis, float> _padAxes = new();
    private bool _consumed;
    private float _wheel;
    private Vector2 _delta;

    public bool PadAvailable { get; set; }

    public float Wheel => _wheel;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta => _delta;

    public bool WindowFocused { get; set; } = true;

    /// <summary>Whether the cursor is captured now.</summary>
    public bool CursorCaptured { get; private set; }

    public void BeginPoll()
    {
        if (_consumed)
        {
            Forget();
        }
        _consumed = true;
    }

    // The events of the previous poll were read; new events start a fresh list.
    private void Forget()
    {
        _keysPressed.Clear();
        _mousePressed.Clear();
        _padPressed.Clear();
        _wheel = 0f;
        _delta = Vector2.Zero;
        _consumed = false;
    }

    private void Fresh()
    {
        if (_consumed)
        {
            Forget();
        }
    }

    /// <summary>Presses a key and keeps it held.</summary>
    public void Press(RL.KeyboardKey key)
    {
        Fresh();
        if (_keysHeld.Add(key))
        {
            _keysPressed.Add(key);
        }
    }

    /// <summary>Lets go of a key.</summary>
    public void Release(RL.KeyboardKey key)
    {
        Fresh();
        _keysHeld.Remove(key);
    }

    /// <summary>Presses and releases a key before the next poll.</summary>
    public void Tap(RL.KeyboardKey key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Presses a mouse button and keeps it held.</summary>
    public void Press(RL.MouseButton button)
    {
        Fresh();
        if (_mouseHeld.Add(button))
        {
            _mousePressed.Add(button);
        }
    }

    /// <summary>Lets go of a mouse button.</summary>
    public void Release(RL.MouseButton button)
    {
        Fresh();
        _mouseHeld.Remove(button);
    }

    /// <summary>Presses and releases a mouse button before the next poll.</summary>
    public void Click(RL.MouseButton button = RL.MouseButton.Left)
    {
        Press(button);
        Release(button);
    }

    /// <summary>Presses a gamepad button and keeps it held.</summary>
    public void Press(RL.GamepadButton button)
    {
        Fresh();
        if (_padHeld.Add(button))
        {
            _padPressed.Add(button);
        }
    }

    /// <summary>Lets go of a gamepad button.</summary>
    public void Release(RL.GamepadButton button)
    {
        Fresh();
        _padHeld.Remove(button);
    }

    /// <summary>Presses and releases a gamepad button before the next poll.</summary>
    public void Tap(RL.GamepadButton button)
    {
        Press(button);
        Release(button);
    }

    /// <summary>Turns the wheel by notches (up positive).</summary>
    public void Scroll(float notches)
    {
        Fresh();
        _wheel += notches;
    }

    /// <summary>Moves the mouse by pixels.</summary>
    public void Move(Vector2 pixels)
    {
        Fresh();
        _delta += pixels;
        MousePosition += pixels;
    }

    /// <summary>Sets the deflection of a gamepad axis until it is set again.</summary>
    public void SetPadAxis(RL.GamepadAxis axis, float value) => _padAxes[axis] = value;

    public bool IsKeyDown(RL.KeyboardKey key) => _keysHeld.Contains(key);

    public bool WasKeyPressed(RL.KeyboardKey key) => _keysPressed.Contains(key);

    public bool IsMouseDown(RL.MouseButton button) => _mouseHeld.Contains(button);

    public bool WasMousePressed(RL.MouseButton button) => _mousePressed.Contains(button);

    public bool IsPadDown(RL.GamepadButton button) => _padHeld.Contains(button);

    public bool WasPadPressed(RL.GamepadButton button) => _padPressed.Contains(button);

    public float PadAxis(RL.GamepadAxis axis) => _padAxes.TryGetValue(axis, out var v) ? v : 0f;

    public void CaptureCursor(bool captured) => CursorCaptured = captured;
}
