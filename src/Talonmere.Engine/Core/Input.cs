using System.Numerics;

namespace Talonmere.Engine;

/// <summary>Keys the game reads directly.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    LeftShift,
    LeftControl,
    Up,
    Down,
    Left,
    Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Period,
}

/// <summary>Pointer (mouse or touch) buttons.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// Input of the current frame: named axes and buttons of the on-screen and desktop controls,
/// keys, the pointer and its lock. The host (or a test script) writes the held states before a
/// frame; presses and releases are the changes since the previous frame. A press that came and went
/// between two frames is latched by the host (<see cref="LatchButton"/>, <see cref="LatchKey"/>,
/// <see cref="LatchPointer"/>): for the coming frame it reads as held and as gone down, and as
/// released in the frame after. On-screen controls hold named buttons with <see cref="SetScreenButton"/>
/// beside the host's sources.
/// </summary>
public static class Input
{
    /// <summary>The named axes the game reads.</summary>
    public static readonly string[] AxisNames = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "CycleWeapons" };

    /// <summary>The named buttons the game reads.</summary>
    public static readonly string[] ButtonNames = { "Crouch", "Jump", "Aim", "Reload", "Fire", "Run", "Pause", "Grenade", "Photo", "PhotoMode" };

    private sealed class ButtonState
    {
        public bool Held;
        public bool Screen;
        public bool Latched;
        public bool Was;

        public bool Now => Held || Screen || Latched;
    }

    private static readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Asked = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ButtonState> Buttons = new(StringComparer.Ordinal);
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] KeysHeld = new bool[KeyCount];
    private static readonly bool[] KeysWas = new bool[KeyCount];
    private static readonly bool[] KeysLatched = new bool[KeyCount];
    private static readonly bool[] PointerHeld = new bool[3];
    private static readonly bool[] PointerWas = new bool[3];
    private static readonly bool[] PointerLatched = new bool[3];

    static Input()
    {
        Reset();
    }

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement in pixels during the current frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    private static Vector2 _previousPointer;

    /// <summary>Whether the pointer is locked to the window (hidden, only movement counts). The host applies it.</summary>
    public static bool PointerLocked { get; set; }

    /// <summary>Whether any key or button was pressed in this frame.</summary>
    public static bool AnyDown { get; private set; }

    /// <summary>Every axis and button name read since the last reset, so a host can check it drives them all.</summary>
    public static IReadOnlyCollection<string> NamesAsked => Asked;

    /// <summary>Forgets every state.</summary>
    public static void Reset()
    {
        Axes.Clear();
        Asked.Clear();
        Buttons.Clear();
        foreach (var a in AxisNames)
        {
            Axes[a] = 0f;
        }
        foreach (var b in ButtonNames)
        {
            Buttons[b] = new ButtonState();
        }
        Array.Clear(KeysHeld);
        Array.Clear(KeysWas);
        Array.Clear(KeysLatched);
        Array.Clear(PointerHeld);
        Array.Clear(PointerWas);
        Array.Clear(PointerLatched);
        PointerPosition = Vector2.Zero;
        _previousPointer = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        PointerLocked = false;
        AnyDown = false;
    }

    // ---- reading ----

    /// <summary>The value of a named axis (0 when unknown).</summary>
    public static float GetAxis(string name) => Axes.TryGetValue(Ask(name), out var v) ? v : 0f;

    /// <summary>Whether a named button is held (or was tapped since the previous frame).</summary>
    public static bool GetButton(string name) => Buttons.TryGetValue(Ask(name), out var s) && s.Now;

    /// <summary>Whether a named button went down in this frame.</summary>
    public static bool GetButtonDown(string name) => Buttons.TryGetValue(Ask(name), out var s) && (s.Latched || (s.Now && !s.Was));

    /// <summary>Whether a named button was released in this frame.</summary>
    public static bool GetButtonUp(string name) => Buttons.TryGetValue(Ask(name), out var s) && !s.Now && s.Was;

    // Adding a name already in the set allocates nothing.
    private static string Ask(string name)
    {
        Asked.Add(name);
        return name;
    }

    /// <summary>Whether a key is held (or was tapped since the previous frame).</summary>
    public static bool GetKey(Key key) => KeysHeld[(int)key] || KeysLatched[(int)key];

    /// <summary>Whether a key went down in this frame.</summary>
    public static bool GetKeyDown(Key key) => KeysLatched[(int)key] || (KeysHeld[(int)key] && !KeysWas[(int)key]);

    /// <summary>Whether a key was released in this frame.</summary>
    public static bool GetKeyUp(Key key) => !GetKey(key) && KeysWas[(int)key];

    /// <summary>Whether a pointer button is held (or was tapped since the previous frame).</summary>
    public static bool GetPointer(PointerButton b) => PointerHeld[(int)b] || PointerLatched[(int)b];

    /// <summary>Whether a pointer button went down in this frame.</summary>
    public static bool GetPointerDown(PointerButton b) => PointerLatched[(int)b] || (PointerHeld[(int)b] && !PointerWas[(int)b]);

    /// <summary>Whether a pointer button was released in this frame.</summary>
    public static bool GetPointerUp(PointerButton b) => !GetPointer(b) && PointerWas[(int)b];

    // ---- writing (host and test scripts) ----

    /// <summary>Sets a named axis for the coming frame.</summary>
    public static void SetAxis(string name, float value) => Axes[name] = value;

    /// <summary>Sets whether a named button is held.</summary>
    public static void SetButton(string name, bool held) => State(name).Held = held;

    private static ButtonState State(string name)
    {
        if (!Buttons.TryGetValue(name, out var s))
        {
            s = new ButtonState();
            Buttons[name] = s;
        }
        return s;
    }

    /// <summary>
    /// Records that a named button went down since the previous frame, though it may be up again:
    /// the coming frame reads it as held and as gone down.
    /// </summary>
    public static void LatchButton(string name) => State(name).Latched = true;

    /// <summary>Holds or lets go of a named button from an on-screen control, beside the host's own sources.</summary>
    public static void SetScreenButton(string name, bool held) => State(name).Screen = held;

    /// <summary>Records that a key went down since the previous frame (see <see cref="LatchButton"/>).</summary>
    public static void LatchKey(Key key) => KeysLatched[(int)key] = true;

    /// <summary>Records that a pointer button went down since the previous frame (see <see cref="LatchButton"/>).</summary>
    public static void LatchPointer(PointerButton b) => PointerLatched[(int)b] = true;

    /// <summary>Sets whether a key is held.</summary>
    public static void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    /// <summary>Moves the pointer to a screen position.</summary>
    public static void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>Sets whether a pointer button is held.</summary>
    public static void SetPointerButton(PointerButton b, bool held) => PointerHeld[(int)b] = held;

    /// <summary>Releases every key and button and zeroes every axis (focus lost, a scripted step).</summary>
    public static void ReleaseAll()
    {
        foreach (var k in AxisNames)
        {
            Axes[k] = 0f;
        }
        foreach (var s in Buttons.Values)
        {
            s.Held = false;
            s.Screen = false;
            s.Latched = false;
        }
        Array.Clear(KeysHeld);
        Array.Clear(KeysLatched);
        Array.Clear(PointerHeld);
        Array.Clear(PointerLatched);
    }

    /// <summary>Called by the host at the start of a frame, after the held states were written.</summary>
    internal static void BeginFrame()
    {
        PointerDelta = PointerPosition - _previousPointer;
        _previousPointer = PointerPosition;
        bool any = false;
        foreach (var s in Buttons.Values)
        {
            any |= s.Latched || (s.Now && !s.Was);
        }
        for (int i = 0; i < KeyCount; i++)
        {
            any |= GetKeyDown((Key)i);
        }
        for (int i = 0; i < 3; i++)
        {
            any |= GetPointerDown((PointerButton)i);
        }
        AnyDown = any;
    }

    /// <summary>
    /// Called by the host at the end of a frame: this frame's held states become the previous ones
    /// and the latched presses are spent (a tap reads as released in the next frame).
    /// </summary>
    internal static void EndFrame()
    {
        foreach (var s in Buttons.Values)
        {
            s.Was = s.Now;
            s.Latched = false;
        }
        for (int i = 0; i < KeyCount; i++)
        {
            KeysWas[i] = KeysHeld[i] || KeysLatched[i];
        }
        for (int i = 0; i < 3; i++)
        {
            PointerWas[i] = PointerHeld[i] || PointerLatched[i];
        }
        Array.Clear(KeysLatched);
        Array.Clear(PointerLatched);
    }
}
