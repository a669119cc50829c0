using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;
using EInput = Talonmere.Engine.Input;

namespace Talonmere.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad each frame and writes the engine's named axes,
/// buttons, keys and pointer. Applies the pointer lock the game asks for.
/// </summary>
public sealed class DesktopInput
{
    private const float WheelStep = 0.1f;
    private bool _cursorDisabled;
    // The first reading measures from the window's corner, not a movement.
    private bool _skipDelta = true;
    private bool _firstPoll = true;
    private bool _positionKnown;
    private Vector2 _firstPosition;
    private KeyValuePair<string, List<AxisBinding>>[] _axes = Array.Empty<KeyValuePair<string, List<AxisBinding>>>();
    private KeyValuePair<string, List<ButtonBinding>>[] _buttons = Array.Empty<KeyValuePair<string, List<ButtonBinding>>>();
    private KeyValuePair<Key, RL.KeyboardKey>[] _keys = Array.Empty<KeyValuePair<Key, RL.KeyboardKey>>();
    private int _version = -1;

    public DesktopInput(InputBindings bindings)
    {
        Bindings = bindings;
        Snapshot();
    }

    // The tables are read into arrays so the frame loop walks them without enumerators.
    private void Snapshot()
    {
        _axes = Bindings.Axes.ToArray();
        _buttons = Bindings.Buttons.ToArray();
        _keys = Bindings.Keys.ToArray();
        _version = Bindings.Version;
    }

    public InputBindings Bindings { get; }

    /// <summary>Writes this frame's input into the engine (before the frame runs).</summary>
    public void Poll()
    {
        if (_version != Bindings.Version)
        {
            Snapshot();
        }
        ApplyPointerLock();
        bool pad = RL.Raylib.IsGamepadAvailable(0);
        // Sticks turn by time, the mouse by distance.
        float padLook = Bindings.PadLookSpeed * Math.Clamp(RL.Raylib.GetFrameTime() * 60f, 0f, 6f);
        float wheel = RL.Raylib.GetMouseWheelMove();
        var mouse = RL.Raylib.GetMousePosition();
        var delta = RL.Raylib.GetMouseDelta();
        if (!_positionKnown)
        {
            // The window system reports the pointer's place once at some point after start-up;
            // the jump from the corner to there is not a look movement.
            if (_firstPoll)
            {
                _firstPosition = mouse;
                _firstPoll = false;
            }
            else if (mouse != _firstPosition)
            {
                _positionKnown = true;
            }
            delta = Vector2.Zero;
        }
        if (_skipDelta || !RL.Raylib.IsWindowFocused())
        {
            // The jump of the cursor when the lock changes is not a look movement.
            delta = Vector2.Zero;
            _skipDelta = false;
        }

        bool running = false;
        if (Bindings.Buttons.TryGetValue("Run", out var runList))
        {
            for (int j = 0; j < runList.Count && !running; j++)
            {
                running = IsHeld(runList[j], pad, wheel);
            }
        }

        for (int i = 0; i < _axes.Length; i++)
        {
            float v = 0f;
            var list = _axes[i].Value;
            // Keys walk; with the run button held they give the full push that runs.
            float keyPush = running ? 1f : Bindings.WalkScale;
            for (int j = 0; j < list.Count; j++)
            {
                var b = list[j];
                if (b.Negative != RL.KeyboardKey.Null && RL.Raylib.IsKeyDown(b.Negative))
                {
                    v -= keyPush;
                }
                if (b.Positive != RL.KeyboardKey.Null && RL.Raylib.IsKeyDown(b.Positive))
                {
                    v += keyPush;
                }
                if (pad && b.PadAxis is { } axis)
                {
                    float a = RL.Raylib.GetGamepadAxisMovement(0, axis);
                    if (MathF.Abs(a) > 0.15f)
                    {
                        v += a * b.PadScale;
                    }
                }
            }
            string name = _axes[i].Key;
            if (name == "Mouse X")
            {
                v = v * padLook + delta.X * Bindings.MouseSensitivity;
            }
            else if (name == "Mouse Y")
            {
                v = v * padLook - delta.Y * Bindings.MouseSensitivity;
                if (Bindings.InvertY)
                {
                    v = -v;
                }
            }
            else
            {
                v = Math.Clamp(v, -1f, 1f);
            }
            EInput.SetAxis(name, v);
        }

        float scroll = wheel * WheelStep;
        for (int i = 0; i < _buttons.Length; i++)
        {
            bool held = false;
            var list = _buttons[i].Value;
            for (int j = 0; j < list.Count && !held; j++)
            {
                held = IsHeld(list[j], pad, wheel);
            }
            EInput.SetButton(_buttons[i].Key, held);
        }
        // Q and E step the weapon list like a wheel notch.
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.E))
        {
            scroll += WheelStep;
        }
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Q))
        {
            scroll -= WheelStep;
        }
        EInput.SetAxis("Mouse ScrollWheel", scroll);

        for (int i = 0; i < _keys.Length; i++)
        {
            EInput.SetKey(_keys[i].Key, RL.Raylib.IsKeyDown(_keys[i].Value));
        }

        EInput.SetPointerPosition(_cursorDisabled ? new Vector2(RL.Raylib.GetScreenWidth() * 0.5f, RL.Raylib.GetScreenHeight() * 0.5f) : mouse);
        EInput.SetPointerButton(PointerButton.Left, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
        EInput.SetPointerButton(PointerButton.Right, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right));
        EInput.SetPointerButton(PointerButton.Middle, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle));
    }

    /// <summary>Hides and captures the cursor while the game locks the pointer, shows it otherwise.</summary>
    public void ApplyPointerLock()
    {
        bool want = EInput.PointerLocked && RL.Raylib.IsWindowFocused();
        if (want == _cursorDisabled)
        {
            return;
        }
        if (want)
        {
            RL.Raylib.DisableCursor();
        }
        else
        {
            RL.Raylib.EnableCursor();
        }
        _cursorDisabled = want;
        _skipDelta = true;
    }

    private static bool IsHeld(ButtonBinding b, bool pad, float wheel) =>
        (b.Key != RL.KeyboardKey.Null && RL.Raylib.IsKeyDown(b.Key))
        || (b.Mouse is { } m && RL.Raylib.IsMouseButtonDown(m))
        || (pad && b.Pad is { } p && RL.Raylib.IsGamepadButtonDown(0, p))
        || (pad && b.PadTrigger is { } t && RL.Raylib.GetGamepadAxisMovement(0, t) > 0.0f)
        || (b.Wheel != 0 && MathF.Sign(wheel) == b.Wheel);
}
