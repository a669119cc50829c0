using System.Numerics;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Replay;

/// <summary>
/// What the raw devices gave at one poll, as the recording keeps it: held keys and buttons, the
/// presses since the previous poll, the gamepad's axes, the wheel, the pointer and the focus.
/// Two readings are compared to write only what changed.
/// </summary>
public sealed class RawFrame
{
    /// <summary>Raylib's key codes stay below this bound.</summary>
    public const int KeyCodes = 512;

    /// <summary>Mouse buttons raylib knows (left, right, middle, side, extra, forward, back).</summary>
    public const int MouseButtons = 7;

    /// <summary>Gamepad buttons raylib knows.</summary>
    public const int PadButtons = 18;

    /// <summary>Gamepad axes raylib knows.</summary>
    public const int PadAxes = 6;

    /// <summary>Every keyboard key code raylib names, read once.</summary>
    public static readonly int[] KnownKeys = Enum.GetValues<RL.KeyboardKey>().Select(k => (int)k).Where(k => k > 0 && k < KeyCodes).Distinct().ToArray();

    public readonly bool[] KeyDown = new bool[KeyCodes];
    public readonly bool[] KeyPressed = new bool[KeyCodes];
    public readonly bool[] MouseDown = new bool[MouseButtons];
    public readonly bool[] MousePressed = new bool[MouseButtons];
    public readonly bool[] PadDown = new bool[PadButtons];
    public readonly bool[] PadPressed = new bool[PadButtons];
    public readonly float[] Axes = new float[PadAxes];
    public float Wheel;
    public Vector2 Position;
    public Vector2 Delta;
    public bool Focused = true;
    public bool PadAvailable;

    /// <summary>Forgets what lasts only one poll: presses, the wheel and the motion.</summary>
    public void ClearTransients()
    {
        Array.Clear(KeyPressed);
        Array.Clear(MousePressed);
        Array.Clear(PadPressed);
        Wheel = 0f;
        Delta = Vector2.Zero;
    }

    /// <summary>Reads every device of <paramref name="raw"/> after its poll.</summary>
    public void Read(Input.IRawInput raw)
    {
        foreach (int k in KnownKeys)
        {
            KeyDown[k] = raw.IsKeyDown((RL.KeyboardKey)k);
            KeyPressed[k] = raw.WasKeyPressed((RL.KeyboardKey)k);
        }
        for (int b = 0; b < MouseButtons; b++)
        {
            MouseDown[b] = raw.IsMouseDown((RL.MouseButton)b);
            MousePressed[b] = raw.WasMousePressed((RL.MouseButton)b);
        }
        PadAvailable = raw.PadAvailable;
        for (int b = 1; b < PadButtons; b++)
        {
            PadDown[b] = raw.IsPadDown((RL.GamepadButton)b);
            PadPressed[b] = raw.WasPadPressed((RL.GamepadButton)b);
        }
        for (int a = 0; a < PadAxes; a++)
        {
            Axes[a] = raw.PadAxis((RL.GamepadAxis)a);
        }
        Wheel = raw.Wheel;
        Position = raw.MousePosition;
        Delta = raw.MouseDelta;
        Focused = raw.WindowFocused;
    }

    /// <summary>Takes every held state of <paramref name="other"/> (presses and motion are not kept).</summary>
    public void CopyHeld(RawFrame other)
    {
        Array.Copy(other.KeyDown, KeyDown, KeyCodes);
        Array.Copy(other.MouseDown, MouseDown, MouseButtons);
        Array.Copy(other.PadDown, PadDown, PadButtons);
        Array.Copy(other.Axes, Axes, PadAxes);
        Position = other.Position;
        Focused = other.Focused;
        PadAvailable = other.PadAvailable;
    }
}
