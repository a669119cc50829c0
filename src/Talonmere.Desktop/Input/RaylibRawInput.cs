using System.Numerics;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad through raylib. Keys pressed since the previous
/// poll come from raylib's queue of pressed keys, so a key that went down and up again between two
/// frames is still seen; mouse buttons add the window system's sticky presses where they can be
/// reached (<see cref="StickyMouseButtons"/>).
/// </summary>
public sealed class RaylibRawInput : IRawInput
{
    // Raylib's key codes stay below this bound.
    private const int KeyCodes = 512;
    private readonly bool[] _pressed = new bool[KeyCodes];
    private readonly StickyMouseButtons _sticky = new();

    public bool PadAvailable { get; private set; }

    public float Wheel { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public bool WindowFocused { get; private set; }

    public void BeginPoll()
    {
        Array.Clear(_pressed);
        for (int key = RL.Raylib.GetKeyPressed(); key > 0; key = RL.Raylib.GetKeyPressed())
        {
            if (key < KeyCodes)
            {
                _pressed[key] = true;
            }
        }
        _sticky.Poll();
        PadAvailable = RL.Raylib.IsGamepadAvailable(0);
        Wheel = RL.Raylib.GetMouseWheelMove();
        MousePosition = RL.Raylib.GetMousePosition();
        MouseDelta = RL.Raylib.GetMouseDelta();
        WindowFocused = RL.Raylib.IsWindowFocused();
    }

    public bool IsKeyDown(RL.KeyboardKey key) => RL.Raylib.IsKeyDown(key);

    public bool WasKeyPressed(RL.KeyboardKey key) =>
        ((int)key > 0 && (int)key < KeyCodes && _pressed[(int)key]) || RL.Raylib.IsKeyPressed(key);

    public bool IsMouseDown(RL.MouseButton button) => RL.Raylib.IsMouseButtonDown(button);

    public bool WasMousePressed(RL.MouseButton button) =>
        RL.Raylib.IsMouseButtonPressed(button) || _sticky.WentDown((int)button);

    public bool IsPadDown(RL.GamepadButton button) => PadAvailable && RL.Raylib.IsGamepadButtonDown(0, button);

    public bool WasPadPressed(RL.GamepadButton button) => PadAvailable && RL.Raylib.IsGamepadButtonPressed(0, button);

    public float PadAxis(RL.GamepadAxis axis) => PadAvailable ? RL.Raylib.GetGamepadAxisMovement(0, axis) : 0f;

    public void CaptureCursor(bool captured)
    {
        if (captured)
        {
            RL.Raylib.DisableCursor();
        }
        else
        {
            RL.Raylib.EnableCursor();
        }
    }
}
