/*
 * Gives every bindable device input one small comparable value, with a stored text and a name for
 * the player. Kind says which Raylib enum Code belongs to, so the two are only meaningful
 * together. Rebinding compares these values to find conflicts, writes them with Serialise and
 * reads them back with TryParse, which also has to cope with text that names nothing. DisplayName
 * is for prompts and panels only and is never parsed here.
 */
using RL = Raylib_cs;

namespace Talonmere.Desktop.Settings;

/// <summary>What kind of device input an <see cref="InputCode"/> names.</summary>
public enum InputKind
{
    /// <summary>
    /// Has to keep the value 0, because InputCode.None is the default struct and an empty slot
    /// relies on it.
    /// </summary>
    None,
    Key,
    Mouse,
    Pad,
    Trigger,
    /// <summary>
    /// The wheel's direction is in the kind itself, so Code stays 0 for both wheel kinds.
    /// </summary>
    WheelUp,
    WheelDown,
    /// <summary>
    /// Marks a slot that cannot be rebound. It has no stored form: Serialise gives "None" for it
    /// and TryParse does not read it.
    /// </summary>
    Stick,
}

/// <summary>
/// One device input a control can be bound to: a key, a mouse button, a gamepad button or trigger,
/// a wheel direction, or a fixed stick. Written to the preferences as "Kind:Name" and shown to the
/// player by the input's own name.
/// </summary>
public readonly record struct InputCode(InputKind Kind, int Code = 0)
{
    public static readonly InputCode None = default;

    /// <summary>
    /// The enum value is kept as a plain int; two codes with the same number but different kinds
    /// remain unequal, since record equality compares both.
    /// </summary>
    public static InputCode Of(RL.KeyboardKey key) => new(InputKind.Key, (int)key);

    public static InputCode Of(RL.MouseButton button) => new(InputKind.Mouse, (int)button);

    public static InputCode Of(RL.GamepadButton button) => new(InputKind.Pad, (int)button);

    public static InputCode OfTrigger(RL.GamepadAxis axis) => new(InputKind.Trigger, (int)axis);

    /// <summary>Whether it is a gamepad input.</summary>
    public bool IsPad => Kind is InputKind.Pad or InputKind.Trigger or InputKind.Stick;

    /// <summary>The text kept in the preferences.</summary>
    public string Serialise() => Kind switch
    {
        InputKind.Key => "Key:" + (RL.KeyboardKey)Code,
        InputKind.Mouse => "Mouse:" + (RL.MouseButton)Code,
        InputKind.Pad => "Pad:" + (RL.GamepadButton)Code,
        InputKind.Trigger => "Trigger:" + (RL.GamepadAxis)Code,
        InputKind.WheelUp => "Wheel:Up",
        InputKind.WheelDown => "Wheel:Down",
        _ => "None",
    };

    /// <summary>Reads <see cref="Serialise"/>'s text; false when it names no input.</summary>
    public static bool TryParse(string text, out InputCode code)
    {
        // Set first, so each path that returns false, and the "None" case, leaves an empty code
        // behind.
        code = None;
        int colon = text.IndexOf(':');
        // "Key:W" splits into "Key" and "W"; text without a colon, such as "None", is all kind
        // with an empty name.
        string kind = colon < 0 ? text : text[..colon];
        string name = colon < 0 ? "" : text[(colon + 1)..];
        switch (kind)
        {
            case "None":
                return true;
            // Enum.TryParse also accepts any number as text, so IsDefined is needed to refuse
            // something like "Key:99999". Null is a defined member but no real key, hence the
            // extra test.
            case "Key" when Enum.TryParse<RL.KeyboardKey>(name, out var k) && Enum.IsDefined(k) && k != RL.KeyboardKey.Null:
                code = Of(k);
                return true;
            // No member is excluded here, unlike for keys and pad buttons, because each defined
            // mouse button is a real input.
            case "Mouse" when Enum.TryParse<RL.MouseButton>(name, out var m) && Enum.IsDefined(m):
                code = Of(m);
                return true;
            case "Pad" when Enum.TryParse<RL.GamepadButton>(name, out var p) && Enum.IsDefined(p) && p != RL.GamepadButton.Unknown:
                code = Of(p);
                return true;
            // Only the two triggers are taken, as the other axes are no triggers. Matching the
            // exact names first means the Parse below cannot fail.
            case "Trigger" when name is nameof(RL.GamepadAxis.LeftTrigger) or nameof(RL.GamepadAxis.RightTrigger):
                code = OfTrigger(Enum.Parse<RL.GamepadAxis>(name));
                return true;
            case "Wheel" when name is "Up" or "Down":
                code = new InputCode(name == "Up" ? InputKind.WheelUp : InputKind.WheelDown);
                return true;
            // An unknown kind, and a known kind whose guard failed, both end here; Rebinding.Load
            // then keeps the default.
            default:
                return false;
        }
    }

    /// <summary>The name the player sees, e.g. "Left Shift", "Mouse 2", "Right trigger".</summary>
    public string DisplayName => Kind switch
    {
        InputKind.Key => KeyName((RL.KeyboardKey)Code),
        InputKind.Mouse => "Mouse " + ((int)Code + 1),
        InputKind.Pad => PadName((RL.GamepadButton)Code),
        InputKind.Trigger => (RL.GamepadAxis)Code == RL.GamepadAxis.LeftTrigger ? "Left trigger" : "Right trigger",
        InputKind.WheelUp => "Wheel up",
        InputKind.WheelDown => "Wheel down",
        InputKind.Stick => "Left stick",
        _ => "—",
    };

    /// <summary>
    /// The ranges rely on consecutive enum values: F5 minus F1 is 4, plus 1 gives "F5". A key
    /// without a case shows its enum name, such as "Space".
    /// </summary>
    private static string KeyName(RL.KeyboardKey key) => key switch
    {
        >= RL.KeyboardKey.A and <= RL.KeyboardKey.Z => ((char)('A' + (key - RL.KeyboardKey.A))).ToString(),
        >= RL.KeyboardKey.Zero and <= RL.KeyboardKey.Nine => ((char)('0' + (key - RL.KeyboardKey.Zero))).ToString(),
        >= RL.KeyboardKey.Kp0 and <= RL.KeyboardKey.Kp9 => "Keypad " + (key - RL.KeyboardKey.Kp0),
        >= RL.KeyboardKey.F1 and <= RL.KeyboardKey.F12 => "F" + (key - RL.KeyboardKey.F1 + 1),
        RL.KeyboardKey.LeftShift => "Left Shift",
        RL.KeyboardKey.RightShift => "Right Shift",
        RL.KeyboardKey.LeftControl => "Left Ctrl",
        RL.KeyboardKey.RightControl => "Right Ctrl",
        RL.KeyboardKey.LeftAlt => "Left Alt",
        RL.KeyboardKey.RightAlt => "Right Alt",
        RL.KeyboardKey.PageUp => "Page Up",
        RL.KeyboardKey.PageDown => "Page Down",
        RL.KeyboardKey.CapsLock => "Caps Lock",
        RL.KeyboardKey.LeftBracket => "[",
        RL.KeyboardKey.RightBracket => "]",
        RL.KeyboardKey.Semicolon => ";",
        RL.KeyboardKey.Apostrophe => "'",
        RL.KeyboardKey.Comma => ",",
        RL.KeyboardKey.Period => ".",
        RL.KeyboardKey.Slash => "/",
        RL.KeyboardKey.Backslash => "\\",
        RL.KeyboardKey.Minus => "-",
        RL.KeyboardKey.Equal => "=",
        RL.KeyboardKey.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// Face buttons are named by position in the enum and by letter here. In the enum, LeftTrigger1
    /// is the shoulder and LeftTrigger2 the trigger; the latter shows the same name as the trigger
    /// axis but is a different code.
    /// </summary>
    private static string PadName(RL.GamepadButton button) => button switch
    {
        RL.GamepadButton.RightFaceDown => "Pad A",
        RL.GamepadButton.RightFaceRight => "Pad B",
        RL.GamepadButton.RightFaceLeft => "Pad X",
        RL.GamepadButton.RightFaceUp => "Pad Y",
        RL.GamepadButton.LeftTrigger1 => "Left shoulder",
        RL.GamepadButton.RightTrigger1 => "Right shoulder",
        RL.GamepadButton.LeftTrigger2 => "Left trigger",
        RL.GamepadButton.RightTrigger2 => "Right trigger",
        RL.GamepadButton.MiddleLeft => "Back",
        RL.GamepadButton.MiddleRight => "Start",
        RL.GamepadButton.Middle => "Guide",
        RL.GamepadButton.LeftThumb => "Left stick click",
        RL.GamepadButton.RightThumb => "Right stick click",
        RL.GamepadButton.LeftFaceUp => "D-pad up",
        RL.GamepadButton.LeftFaceDown => "D-pad down",
        RL.GamepadButton.LeftFaceLeft => "D-pad left",
        RL.GamepadButton.LeftFaceRight => "D-pad right",
        _ => button.ToString(),
    };
}
