using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Input;

/// <summary>A source that drives a named button: a key, a mouse button, a gamepad button or trigger.</summary>
public readonly record struct ButtonBinding(RL.KeyboardKey Key = RL.KeyboardKey.Null, RL.MouseButton? Mouse = null,
    RL.GamepadButton? Pad = null, RL.GamepadAxis? PadTrigger = null)
{
    public static ButtonBinding OfKey(RL.KeyboardKey k) => new(Key: k);

    public static ButtonBinding OfMouse(RL.MouseButton b) => new(Mouse: b);

    public static ButtonBinding OfPad(RL.GamepadButton b) => new(Pad: b);

    /// <summary>An analogue trigger pressed beyond half way.</summary>
    public static ButtonBinding OfTrigger(RL.GamepadAxis a) => new(PadTrigger: a);
}

/// <summary>
/// A source that drives a named axis: a key pair, a gamepad stick, a gamepad button pair or the wheel.
/// Keys marked <see cref="Walk"/> give the walking push unless the run button is held; other key and
/// button pairs give a full step (-1 or +1) while held or tapped since the previous frame.
/// </summary>
public readonly record struct AxisBinding(RL.KeyboardKey Negative = RL.KeyboardKey.Null, RL.KeyboardKey Positive = RL.KeyboardKey.Null,
    RL.GamepadAxis? PadAxis = null, float PadScale = 1f, RL.GamepadButton? PadNegative = null, RL.GamepadButton? PadPositive = null,
    float WheelScale = 0f, bool Walk = false)
{
    /// <summary>Movement keys: the walking push, the full push with the run button.</summary>
    public static AxisBinding OfKeys(RL.KeyboardKey negative, RL.KeyboardKey positive) => new(negative, positive, Walk: true);

    /// <summary>Keys that step the axis to -1 or +1.</summary>
    public static AxisBinding OfStepKeys(RL.KeyboardKey negative, RL.KeyboardKey positive) => new(negative, positive);

    public static AxisBinding OfStick(RL.GamepadAxis axis, float scale = 1f) => new(PadAxis: axis, PadScale: scale);

    /// <summary>Gamepad buttons that step the axis to -1 or +1.</summary>
    public static AxisBinding OfPadButtons(RL.GamepadButton negative, RL.GamepadButton positive) => new(PadNegative: negative, PadPositive: positive);

    /// <summary>The wheel: notches since the previous frame times <paramref name="scale"/> (up positive).</summary>
    public static AxisBinding OfWheel(float scale = 1f) => new(WheelScale: scale);
}

/// <summary>
/// The desktop controls in one table: which keys, mouse buttons and gamepad inputs drive each
/// named axis and button. Settings may replace the lists to rebind.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Named axes and their sources (the mouse axes are added by the mouse itself).</summary>
    public Dictionary<string, List<AxisBinding>> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Named buttons and their sources.</summary>
    public Dictionary<string, List<ButtonBinding>> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Engine keys and the keyboard keys behind them.</summary>
    public Dictionary<Key, RL.KeyboardKey> Keys { get; } = new();

    /// <summary>
    /// The player's look turns this many degrees per second for each unit of the "Mouse X"/"Mouse Y"
    /// axes (its sensitivity 6 times its smoothing 0.5, outside the scope).
    /// </summary>
    public const float LookDegreesPerAxisSecond = 3f;

    /// <summary>Degrees the view turns per pixel of mouse movement at sensitivity 1.</summary>
    public const float MouseDegreesPerPixel = 0.1f;

    /// <summary>
    /// Scales the mouse's turn per pixel (1 turns <see cref="MouseDegreesPerPixel"/>). The mouse is a
    /// displacement: its pixels in a frame become the axis rate that turns the view by that angle in
    /// that frame, so the turn per pixel is the same at any frame rate.
    /// </summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Scales the mouse's turn per pixel while the scope button is held, in place of <see cref="MouseSensitivity"/>.</summary>
    public float ScopeSensitivity { get; set; } = 1f;

    /// <summary>Stick deflection below this share of full counts as none.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>
    /// Right-stick deflection to the look axes, a rate: full deflection is this many axis units, which
    /// the look turns by per second (40 units: 120 degrees a second outside the scope).
    /// </summary>
    public float PadLookSpeed { get; set; } = 40f;

    /// <summary>
    /// Share of full speed that the movement keys give without the run button: the player walks,
    /// and only a push above 0.9 (Shift held, or a stick pushed right out) runs.
    /// </summary>
    public float WalkScale { get; set; } = 0.6f;

    /// <summary>Whether moving the mouse up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Grows each time <see cref="Changed"/> is called, so readers pick up new names.</summary>
    public int Version { get; private set; }

    /// <summary>Call after adding or removing names or lists (changing a list in place needs no call).</summary>
    public void Changed() => Version++;

    /// <summary>The default desktop controls.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Axes["Horizontal"] = new()
        {
            AxisBinding.OfKeys(RL.KeyboardKey.A, RL.KeyboardKey.D),
            AxisBinding.OfKeys(RL.KeyboardKey.Left, RL.KeyboardKey.Right),
            AxisBinding.OfStick(RL.GamepadAxis.LeftX),
        };
        b.Axes["Vertical"] = new()
        {
            AxisBinding.OfKeys(RL.KeyboardKey.S, RL.KeyboardKey.W),
            AxisBinding.OfKeys(RL.KeyboardKey.Down, RL.KeyboardKey.Up),
            AxisBinding.OfStick(RL.GamepadAxis.LeftY, -1f),
        };
        b.Axes["Mouse X"] = new() { AxisBinding.OfStick(RL.GamepadAxis.RightX) };
        b.Axes["Mouse Y"] = new() { AxisBinding.OfStick(RL.GamepadAxis.RightY, -1f) };
        // +1 is the next weapon, -1 the previous one.
        b.Axes["CycleWeapons"] = new()
        {
            AxisBinding.OfWheel(),
            AxisBinding.OfStepKeys(RL.KeyboardKey.Q, RL.KeyboardKey.E),
            AxisBinding.OfPadButtons(RL.GamepadButton.LeftTrigger1, RL.GamepadButton.RightTrigger1),
        };
        b.Buttons["Crouch"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.C), ButtonBinding.OfKey(RL.KeyboardKey.LeftControl), ButtonBinding.OfPad(RL.GamepadButton.RightFaceRight) };
        b.Buttons["Jump"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.Space), ButtonBinding.OfPad(RL.GamepadButton.RightFaceDown) };
        b.Buttons["Aim"] = new() { ButtonBinding.OfMouse(RL.MouseButton.Right), ButtonBinding.OfTrigger(RL.GamepadAxis.LeftTrigger) };
        b.Buttons["Reload"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.R), ButtonBinding.OfPad(RL.GamepadButton.RightFaceLeft) };
        b.Buttons["Fire"] = new() { ButtonBinding.OfMouse(RL.MouseButton.Left), ButtonBinding.OfTrigger(RL.GamepadAxis.RightTrigger) };
        b.Buttons["Run"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.LeftShift), ButtonBinding.OfKey(RL.KeyboardKey.RightShift), ButtonBinding.OfPad(RL.GamepadButton.LeftThumb) };
        b.Buttons["Pause"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.Escape), ButtonBinding.OfKey(RL.KeyboardKey.P), ButtonBinding.OfPad(RL.GamepadButton.MiddleRight) };
        b.Buttons["Grenade"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.G), ButtonBinding.OfPad(RL.GamepadButton.RightFaceUp) };
        b.Buttons["Photo"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.F12) };
        b.Buttons["PhotoMode"] = new() { ButtonBinding.OfKey(RL.KeyboardKey.V) };

        foreach (var k in Enum.GetValues<Key>())
        {
            var rk = ToRaylib(k);
            if (rk != RL.KeyboardKey.Null)
            {
                b.Keys[k] = rk;
            }
        }
        return b;
    }

    private static RL.KeyboardKey ToRaylib(Key k) => k switch
    {
        Key.Escape => RL.KeyboardKey.Escape,
        Key.Enter => RL.KeyboardKey.Enter,
        Key.Space => RL.KeyboardKey.Space,
        Key.Tab => RL.KeyboardKey.Tab,
        Key.Backspace => RL.KeyboardKey.Backspace,
        Key.LeftShift => RL.KeyboardKey.LeftShift,
        Key.LeftControl => RL.KeyboardKey.LeftControl,
        Key.Up => RL.KeyboardKey.Up,
        Key.Down => RL.KeyboardKey.Down,
        Key.Left => RL.KeyboardKey.Left,
        Key.Right => RL.KeyboardKey.Right,
        Key.Period => RL.KeyboardKey.Period,
        >= Key.A and <= Key.Z => RL.KeyboardKey.A + (k - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => RL.KeyboardKey.Zero + (k - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => RL.KeyboardKey.F1 + (k - Key.F1),
        _ => RL.KeyboardKey.Null,
    };
}
