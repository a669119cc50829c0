using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;
using EInput = Talonmere.Engine.Input;

namespace Talonmere.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad each frame and writes the engine's named axes,
/// buttons, keys and pointer. Applies the pointer lock the game asks for. Every press since the
/// previous frame is latched, so a tap that comes and goes between two frames still counts once.
/// </summary>
public sealed class DesktopInput
{
    private const float ScrollWheelStep = 0.1f;
    private static readonly RL.MouseButton[] PointerButtons = { RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle };

    private readonly IRawInput _raw;
    private bool _cursorDisabled;
    // The first reading measures from the window's corner, not a movement.
    private bool _skipDelta = true;
    private bool _firstPoll = true;
    private bool _positionKnown;
    private Vector2 _firstPosition;
    private KeyValuePair<string, List<AxisBinding>>[] _axes = Array.Empty<KeyValuePair<string, List<AxisBinding>>>();
    private KeyValuePair<string, List<ButtonBinding>>[] _buttons = Array.Empty<KeyValuePair<string, List<ButtonBinding>>>();
    private KeyValuePair<Key, RL.KeyboardKey>[] _keys = Array.Empty<KeyValuePair<Key, RL.KeyboardKey>>();
    private List<ButtonBinding>? _run;
    private List<ButtonBinding>? _aim;
    private int _version = -1;

    /// <summary>Desktop input from the window's devices.</summary>
    public DesktopInput(InputBindings bindings)
        : this(bindings, new RaylibRawInput())
    {
    }

    /// <summary>Desktop input from the given raw devices (a script of events in tests).</summary>
    public DesktopInput(InputBindings bindings, IRawInput raw)
    {
        Bindings = bindings;
        _raw = raw;
        Snapshot();
    }

    public InputBindings Bindings { get; }

    /// <summary>
    /// Writes this frame's input into the engine, before a frame of <paramref name="frameSeconds"/>
    /// real seconds runs (the mouse's turn is spread over that frame).
    /// </summary>
    public void Poll(float frameSeconds)
    {
        if (_version != Bindings.Version)
        {
            Snapshot();
        }
        _raw.BeginPoll();
        ApplyPointerLock();
        var delta = ReadMouseMotion();
        WriteAxes(delta, frameSeconds * Time.TimeScale);
        WriteButtons();
        WriteKeys();
        WritePointer();
    }

    /// <summary>Hides and captures the cursor while the game locks the pointer, shows it otherwise.</summary>
    public void ApplyPointerLock()
    {
        bool want = EInput.PointerLocked && _raw.WindowFocused;
        if (want == _cursorDisabled)
        {
            return;
        }
        _raw.CaptureCursor(want);
        _cursorDisabled = want;
        _skipDelta = true;
    }

    // The tables are read into arrays so the frame loop walks them without enumerators.
    private void Snapshot()
    {
        _axes = Bindings.Axes.ToArray();
        _buttons = Bindings.Buttons.ToArray();
        _keys = Bindings.Keys.ToArray();
        _run = Bindings.Buttons.TryGetValue("Run", out var run) ? run : null;
        _aim = Bindings.Buttons.TryGetValue("Aim", out var aim) ? aim : null;
        _version = Bindings.Version;
    }

    /// <summary>The mouse's movement this frame, without the jumps that are not a look movement.</summary>
    private Vector2 ReadMouseMotion()
    {
        var mouse = _raw.MousePosition;
        var delta = _raw.MouseDelta;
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
        if (_skipDelta || !_raw.WindowFocused)
        {
            // The jump of the cursor when the lock changes is not a look movement.
            delta = Vector2.Zero;
            _skipDelta = false;
        }
        return delta;
    }

    private void WriteAxes(Vector2 mouseDelta, float scaledSeconds)
    {
        bool running = AnyHeld(_run);
        // Pixels to the axis rate that turns the view by the pixels' angle over this frame; with the
        // clock stopped nothing turns.
        float perPixel = scaledSeconds > 0f
            ? (AnyHeld(_aim) ? Bindings.ScopeSensitivity : Bindings.MouseSensitivity) * InputBindings.MouseDegreesPerPixel / (InputBindings.LookDegreesPerAxisSecond * scaledSeconds)
            : 0f;
        for (int i = 0; i < _axes.Length; i++)
        {
            string name = _axes[i].Key;
            float v = ReadAxis(_axes[i].Value, running);
            if (name == "Mouse X")
            {
                v = v * Bindings.PadLookSpeed + mouseDelta.X * perPixel;
            }
            else if (name == "Mouse Y")
            {
                v = v * Bindings.PadLookSpeed - mouseDelta.Y * perPixel;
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
        EInput.SetAxis("Mouse ScrollWheel", _raw.Wheel * ScrollWheelStep);
    }

    private float ReadAxis(List<AxisBinding> list, bool running)
    {
        float v = 0f;
        for (int j = 0; j < list.Count; j++)
        {
            var b = list[j];
            // Movement keys walk; with the run button held they give the full push that runs.
            float push = b.Walk && !running ? Bindings.WalkScale : 1f;
            if (KeyActive(b.Negative))
            {
                v -= push;
            }
            if (KeyActive(b.Positive))
            {
                v += push;
            }
            if (PadActive(b.PadNegative))
            {
                v -= 1f;
            }
            if (PadActive(b.PadPositive))
            {
                v += 1f;
            }
            if (b.PadAxis is { } axis)
            {
                float a = _raw.PadAxis(axis);
                if (MathF.Abs(a) > Bindings.StickDeadZone)
                {
                    v += a * b.PadScale;
                }
            }
            v += b.WheelScale * _raw.Wheel;
        }
        return v;
    }

    private void WriteButtons()
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            var list = _buttons[i].Value;
            EInput.SetButton(_buttons[i].Key, AnyHeld(list));
            if (AnyPressed(list))
            {
                EInput.LatchButton(_buttons[i].Key);
            }
        }
    }

    private void WriteKeys()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            var key = _keys[i].Value;
            EInput.SetKey(_keys[i].Key, _raw.IsKeyDown(key));
            if (_raw.WasKeyPressed(key))
            {
                EInput.LatchKey(_keys[i].Key);
            }
        }
    }

    private void WritePointer()
    {
        EInput.SetPointerPosition(_cursorDisabled ? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f) : _raw.MousePosition);
        for (int i = 0; i < PointerButtons.Length; i++)
        {
            EInput.SetPointerButton((PointerButton)i, _raw.IsMouseDown(PointerButtons[i]));
            if (_raw.WasMousePressed(PointerButtons[i]))
            {
                EInput.LatchPointer((PointerButton)i);
            }
        }
    }

    /// <summary>Whether a key is held or was tapped since the previous frame.</summary>
    private bool KeyActive(RL.KeyboardKey key) => key != RL.KeyboardKey.Null && (_raw.IsKeyDown(key) || _raw.WasKeyPressed(key));

    /// <summary>Whether a gamepad button is held or was tapped since the previous frame.</summary>
    private bool PadActive(RL.GamepadButton? button) => button is { } p && (_raw.IsPadDown(p) || _raw.WasPadPressed(p));

    private bool AnyHeld(List<ButtonBinding>? list)
    {
        for (int j = 0; list is not null && j < list.Count; j++)
        {
            if (IsHeld(list[j]))
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyPressed(List<ButtonBinding> list)
    {
        for (int j = 0; j < list.Count; j++)
        {
            if (WasPressed(list[j]))
            {
                return true;
            }
        }
        return false;
    }

    private bool IsHeld(ButtonBinding b) =>
        (b.Key != RL.KeyboardKey.Null && _raw.IsKeyDown(b.Key))
        || (b.Mouse is { } m && _raw.IsMouseDown(m))
        || (b.Pad is { } p && _raw.IsPadDown(p))
        || (b.PadTrigger is { } t && _raw.PadAxis(t) > 0.0f);

    private bool WasPressed(ButtonBinding b) =>
        (b.Key != RL.KeyboardKey.Null && _raw.WasKeyPressed(b.Key))
        || (b.Mouse is { } m && _raw.WasMousePressed(m))
        || (b.Pad is { } p && _raw.WasPadPressed(p));
}
