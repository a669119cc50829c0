/*
 * Holds which inputs drive which action, lets the player change them, and keeps the preferences
 * and the live InputBindings in step with the table. The constructor loads the stored codes over
 * the defaults and applies them. A capture then runs as a small state machine: BeginRebind waits,
 * Update picks up a press and passes it to Offer, and Offer either assigns it or stops at a
 * conflict for ConfirmSwap or Cancel. Each change to the table ends in Save and Apply, and Version
 * rises whenever the table, State or Prompt changes.
 */
using Talonmere.Desktop.Input;
using Talonmere.Engine;
using Talonmere.Game;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Settings;

/// <summary>
/// One rebindable action: the named button it drives, or one half (-1 or +1) of a named axis, and
/// its default inputs: two keyboard-and-mouse slots and a gamepad slot.
/// </summary>
public sealed record ControlAction(string Id, string Caption, string Target, int Half, InputCode[] Defaults)
{
    /// <summary>
    /// Zero marks a button action. Apply takes an axis direction from the order of AxisOf's
    /// arguments, not from the sign of Half.
    /// </summary>
    public bool IsAxis => Half != 0;
}

/// <summary>
/// The desktop's rebinding table: every action's inputs, kept in the preferences under
/// "Settings.Bind.&lt;action&gt;.&lt;slot&gt;", written into <see cref="InputBindings"/> whenever they change,
/// and the capture of a new input for the settings panel (Escape cancels; an input bound to another
/// action is a conflict that swaps on confirmation). An unreadable stored input falls back to the
/// default with one log line.
/// </summary>
public sealed class Rebinding : IControlBindings
{
    /// <summary>Slots per action: keyboard and mouse twice, then the gamepad.</summary>
    public const int SlotCount = 3;

    /// <summary>The gamepad's slot.</summary>
    public const int PadSlot = 2;

    /// <summary>
    /// The stored key is this prefix, the action's Id and the slot, as in "Settings.Bind.Jump.0".
    /// Changing the prefix, an Id or the slot order cuts players off from their saved inputs.
    /// </summary>
    private const string KeyPrefix = "Settings.Bind.";

    /// <summary>The actions, in the order the panel lists them.</summary>
    public static readonly ControlAction[] Actions =
    [
        new("MoveForward", "Move forward", "Vertical", +1, [InputCode.Of(RL.KeyboardKey.W), InputCode.Of(RL.KeyboardKey.Up), new(InputKind.Stick)]),
        new("MoveBack", "Move back", "Vertical", -1, [InputCode.Of(RL.KeyboardKey.S), InputCode.Of(RL.KeyboardKey.Down), new(InputKind.Stick)]),
        new("MoveLeft", "Move left", "Horizontal", -1, [InputCode.Of(RL.KeyboardKey.A), InputCode.Of(RL.KeyboardKey.Left), new(InputKind.Stick)]),
        new("MoveRight", "Move right", "Horizontal", +1, [InputCode.Of(RL.KeyboardKey.D), InputCode.Of(RL.KeyboardKey.Right), new(InputKind.Stick)]),
        new("Run", "Run", "Run", 0, [InputCode.Of(RL.KeyboardKey.LeftShift), InputCode.Of(RL.KeyboardKey.RightShift), InputCode.Of(RL.GamepadButton.LeftThumb)]),
        new("Crouch", "Crouch", "Crouch", 0, [InputCode.Of(RL.KeyboardKey.C), InputCode.Of(RL.KeyboardKey.LeftControl), InputCode.Of(RL.GamepadButton.RightFaceRight)]),
        new("Jump", "Jump", "Jump", 0, [InputCode.Of(RL.KeyboardKey.Space), InputCode.None, InputCode.Of(RL.GamepadButton.RightFaceDown)]),
        new("Fire", "Fire", "Fire", 0, [InputCode.Of(RL.MouseButton.Left), InputCode.None, InputCode.OfTrigger(RL.GamepadAxis.RightTrigger)]),
        new("Scope", "Scope", "Aim", 0, [InputCode.Of(RL.MouseButton.Right), InputCode.None, InputCode.OfTrigger(RL.GamepadAxis.LeftTrigger)]),
        new("Reload", "Reload", "Reload", 0, [InputCode.Of(RL.KeyboardKey.R), InputCode.None, InputCode.Of(RL.GamepadButton.RightFaceLeft)]),
        new("NextWeapon", "Next weapon", "CycleWeapons", +1, [new(InputKind.WheelUp), InputCode.Of(RL.KeyboardKey.E), InputCode.Of(RL.GamepadButton.RightTrigger1)]),
        new("PreviousWeapon", "Previous weapon", "CycleWeapons", -1, [new(InputKind.WheelDown), InputCode.Of(RL.KeyboardKey.Q), InputCode.Of(RL.GamepadButton.LeftTrigger1)]),
        new("Grenade", "Grenade", "Grenade", 0, [InputCode.Of(RL.KeyboardKey.G), InputCode.None, InputCode.Of(RL.GamepadButton.RightFaceUp)]),
        new("Pause", "Pause", "Pause", 0, [InputCode.Of(RL.KeyboardKey.Escape), InputCode.Of(RL.KeyboardKey.P), InputCode.Of(RL.GamepadButton.MiddleRight)]),
        new("Photo", "Trophy photo", "Photo", 0, [InputCode.Of(RL.KeyboardKey.F12), InputCode.None, InputCode.None]),
        new("PhotoMode", "Photo mode", "PhotoMode", 0, [InputCode.Of(RL.KeyboardKey.V), InputCode.None, InputCode.None]),
    ];

    /// <summary>
    /// Distinct is there because GetValues repeats a value that has two names. Null is left out as
    /// it is no key to press.
    /// </summary>
    private static readonly RL.KeyboardKey[] AllKeys = Enum.GetValues<RL.KeyboardKey>().Where(k => k != RL.KeyboardKey.Null).Distinct().ToArray();
    private static readonly RL.MouseButton[] AllMouse = Enum.GetValues<RL.MouseButton>().Distinct().ToArray();
    private static readonly RL.GamepadButton[] AllPad = Enum.GetValues<RL.GamepadButton>().Where(b => b != RL.GamepadButton.Unknown).Distinct().ToArray();

    private readonly InputBindings _bindings;
    private readonly IRawInput _raw;
    /// <summary>
    /// Indexed by position in Actions, then by slot. Each change must be followed by Apply, or the
    /// game goes on using the old inputs.
    /// </summary>
    private readonly InputCode[,] _codes = new InputCode[Actions.Length, SlotCount];
    /// <summary>
    /// The slot being rebound. It keeps its last value after a capture ends, so State decides
    /// whether it means anything.
    /// </summary>
    private int _action = -1;
    private int _slot;
    /// <summary>
    /// The input that met a conflict; this and the other action and slot below are only valid while
    /// State is Conflict.
    /// </summary>
    private InputCode _pending;
    private int _otherAction;
    private int _otherSlot;
    /// <summary>
    /// The frame in which the capture began, which Update skips.
    /// </summary>
    private int _begunFrame = -1;

    /// <summary>Reads the stored inputs and writes them into <paramref name="bindings"/>; captures read <paramref name="raw"/>.</summary>
    public Rebinding(InputBindings bindings, IRawInput raw)
    {
        _bindings = bindings;
        _raw = raw;
        // Load has to come first, since Apply builds the live bindings from the table that Load
        // fills.
        Load();
        Apply();
    }

    public int ActionCount => Actions.Length;

    public int Slots => SlotCount;

    /// <summary>
    /// Already 1 after construction, because Apply raises it. Compare it with a remembered value to
    /// notice a change.
    /// </summary>
    public int Version { get; private set; }

    public RebindState State { get; private set; }

    public string Prompt { get; private set; } = "";

    public string ActionCaption(int action) => Actions[action].Caption;

    public string Describe(int action, int slot) => _codes[action, slot].DisplayName;

    /// <summary>The input in a slot.</summary>
    public InputCode Code(int action, int slot) => _codes[action, slot];

    /// <summary>
    /// Decided by the default, not the current code, so a movement action's gamepad slot stays
    /// fixed.
    /// </summary>
    public bool CanRebind(int action, int slot) => Actions[action].Defaults[slot].Kind != InputKind.Stick;

    /// <summary>
    /// May be called during another capture: the new slot replaces the old one, and the table is
    /// untouched until an input is assigned.
    /// </summary>
    public void BeginRebind(int action, int slot)
    {
        // The range checks must stand before CanRebind, which indexes the arrays without checking.
        if (action < 0 || action >= Actions.Length || slot < 0 || slot >= SlotCount || !CanRebind(action, slot))
        {
            return;
        }
        _action = action;
        _slot = slot;
        // Without this, the click or key that chose the slot could be taken as its new input in
        // the same frame.
        _begunFrame = Time.FrameCount;
        State = RebindState.Waiting;
        string device = slot == PadSlot ? "a gamepad button" : "a key or mouse button";
        Prompt = $"Press {device} for {Actions[action].Caption}\n(Esc cancels)";
        Version++;
    }

    public void ConfirmSwap()
    {
        if (State != RebindState.Conflict)
        {
            return;
        }
        // The other slot must receive the old input before Assign overwrites it. With Reload on R
        // and Grenade on G, giving G to Reload leaves Grenade with R.
        _codes[_otherAction, _otherSlot] = _codes[_action, _slot];
        Assign(_pending);
    }

    /// <summary>
    /// Ends both a wait and a conflict. There is nothing to undo, as a conflict is raised before
    /// the table is written.
    /// </summary>
    public void Cancel()
    {
        if (State == RebindState.Idle)
        {
            return;
        }
        State = RebindState.Idle;
        Prompt = "";
        Version++;
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                _codes[a, s] = Actions[a].Defaults[s];
            }
        }
        // A capture in progress is dropped too, so a pending swap cannot be confirmed against the
        // reset table. Apply raises Version for both changes.
        State = RebindState.Idle;
        Prompt = "";
        Save();
        Apply();
    }

    /// <summary>Once a frame, after the devices were polled: takes the input a rebinding waits for.</summary>
    public void Update()
    {
        if (State == RebindState.Idle || Time.FrameCount == _begunFrame)
        {
            return;
        }
        // Tested before everything else, so Escape cancels in either state and is never picked up
        // as a new input here.
        if (_raw.WasKeyPressed(RL.KeyboardKey.Escape))
        {
            Cancel();
            return;
        }
        // While a conflict is open, only Enter and Escape are heard; other presses do not replace
        // the pending input.
        if (State == RebindState.Conflict)
        {
            if (_raw.WasKeyPressed(RL.KeyboardKey.Enter))
            {
                ConfirmSwap();
            }
            return;
        }
        var pressed = Pressed();
        // An unsuitable press is ignored and the wait goes on, for instance a pad button while a
        // keyboard slot is waiting.
        if (pressed.Kind != InputKind.None && Accepts(Actions[_action], _slot, pressed))
        {
            Offer(pressed);
        }
    }

    /// <summary>Binds <paramref name="code"/> to the waiting slot, or raises the conflict with the action that has it.</summary>
    public void Offer(InputCode code)
    {
        if (State != RebindState.Waiting)
        {
            return;
        }
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                // The waiting slot itself is passed over, so pressing the input it already holds
                // raises no conflict and simply assigns it again.
                if (_codes[a, s] != code || (a == _action && s == _slot))
                {
                    continue;
                }
                if (a == _action)
                {
                    // The same action on another slot: the two slots trade places.
                    _codes[a, s] = _codes[_action, _slot];
                    // With Crouch on C and Left Ctrl, offering Left Ctrl to the first slot puts C
                    // in the second and then Left Ctrl in the first.
                    Assign(code);
                    return;
                }
                // Only remembers the clash; both actions keep their inputs until ConfirmSwap. The
                // scan stops at the first slot that holds the code.
                _pending = code;
                _otherAction = a;
                _otherSlot = s;
                State = RebindState.Conflict;
                Prompt = $"{code.DisplayName} is bound to {Actions[a].Caption}.\nSwap the two?";
                Version++;
                return;
            }
        }
        Assign(code);
    }

    /// <summary>
    /// The common end of a capture: it writes the slot, returns to Idle, then stores and applies
    /// the whole table. Callers move the old input elsewhere beforehand if it is to survive.
    /// </summary>
    private void Assign(InputCode code)
    {
        _codes[_action, _slot] = code;
        State = RebindState.Idle;
        Prompt = "";
        Save();
        Apply();
    }

    /// <summary>Whether <paramref name="code"/> can drive <paramref name="action"/> in <paramref name="slot"/>.</summary>
    private static bool Accepts(ControlAction action, int slot, InputCode code)
    {
        // The gamepad slot takes only gamepad inputs and the other two take none of them.
        if (code.IsPad != (slot == PadSlot))
        {
            return false;
        }
        // A button action refuses the wheel, for which ButtonsOf has no binding.
        if (!action.IsAxis)
        {
            return code.Kind is InputKind.Key or InputKind.Mouse or InputKind.Pad or InputKind.Trigger;
        }
        bool wheel = code.Kind is InputKind.WheelUp or InputKind.WheelDown;
        // Mouse buttons and triggers are refused because AxisOf builds nothing from them. The
        // wheel suits only weapon cycling, not movement.
        return code.Kind is InputKind.Key or InputKind.Pad || (wheel && action.Target == "CycleWeapons");
    }

    /// <summary>The first input pressed since the previous poll, or none.</summary>
    private InputCode Pressed()
    {
        // One input is returned per call, so the order decides between presses in the same frame:
        // keys, mouse buttons, wheel, pad buttons, then triggers.
        foreach (var k in AllKeys)
        {
            if (_raw.WasKeyPressed(k))
            {
                return InputCode.Of(k);
            }
        }
        foreach (var m in AllMouse)
        {
            if (_raw.WasMousePressed(m))
            {
                return InputCode.Of(m);
            }
        }
        if (_raw.Wheel != 0f)
        {
            return new InputCode(_raw.Wheel > 0f ? InputKind.WheelUp : InputKind.WheelDown);
        }
        if (!_raw.PadAvailable)
        {
            return InputCode.None;
        }
        foreach (var p in AllPad)
        {
            if (_raw.WasPadPressed(p))
            {
                return InputCode.Of(p);
            }
        }
        // Triggers are read as a level, not as a press: past 0.5 counts, so a light touch is not
        // captured.
        if (_raw.PadAxis(RL.GamepadAxis.LeftTrigger) > 0.5f)
        {
            return InputCode.OfTrigger(RL.GamepadAxis.LeftTrigger);
        }
        return _raw.PadAxis(RL.GamepadAxis.RightTrigger) > 0.5f ? InputCode.OfTrigger(RL.GamepadAxis.RightTrigger) : InputCode.None;
    }

    private void Load()
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                var fallback = Actions[a].Defaults[s];
                string key = $"{KeyPrefix}{Actions[a].Id}.{s}";
                // The default goes in first, so each way out of the loop body below leaves a
                // usable code.
                _codes[a, s] = fallback;
                // Stick slots are never read from the preferences, matching Save, which never
                // writes them.
                if (!CanRebind(a, s) || !Prefs.HasKey(key))
                {
                    continue;
                }
                string text = Prefs.GetString(key, "");
                // A stored "None" is a slot left empty on purpose and is kept, though Accepts
                // would refuse it. Accepts also catches readable text in the wrong slot, such as
                // "Key:R" in a gamepad slot.
                if (InputCode.TryParse(text, out var code) && (code.Kind == InputKind.None || Accepts(Actions[a], s, code)))
                {
                    _codes[a, s] = code;
                }
                else
                {
                    Log.Warning($"{key} holds \"{text}\", which names no input for {Actions[a].Caption}; using {fallback.DisplayName}.");
                }
            }
        }
    }

    /// <summary>
    /// Writes every rebindable slot, including those still at their default. After one save, a
    /// later change to Defaults no longer reaches that player until a reset.
    /// </summary>
    private void Save()
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                if (CanRebind(a, s))
                {
                    Prefs.SetString($"{KeyPrefix}{Actions[a].Id}.{s}", _codes[a, s].Serialise());
                }
            }
        }
    }

    /// <summary>Writes the table into the named buttons and axes the game reads.</summary>
    private void Apply()
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            if (!Actions[a].IsAxis)
            {
                // Replaces the whole list for the button, so inputs from an earlier table do not
                // linger.
                _bindings.Buttons[Actions[a].Target] = ButtonsOf(a);
            }
        }
        // The negative action goes first: MoveLeft is the -1 half and MoveRight the +1 half.
        _bindings.Axes["Horizontal"] = AxisOf(Index("MoveLeft"), Index("MoveRight"), AxisBinding.OfStick(RL.GamepadAxis.LeftX));
        // Stick Y grows downwards, so the -1 turns pushing up into forward.
        _bindings.Axes["Vertical"] = AxisOf(Index("MoveBack"), Index("MoveForward"), AxisBinding.OfStick(RL.GamepadAxis.LeftY, -1f));
        _bindings.Axes["CycleWeapons"] = AxisOf(Index("PreviousWeapon"), Index("NextWeapon"), null);
        // Called once, after all buttons and axes are written, so it never announces a
        // half-updated set.
        _bindings.Changed();
        Version++;
    }

    /// <summary>
    /// Collects the action's bindings in slot order. An empty slot matches no case and adds
    /// nothing, so Jump's defaults of Space, none and a pad button give two entries.
    /// </summary>
    private List<ButtonBinding> ButtonsOf(int action)
    {
        var list = new List<ButtonBinding>();
        for (int s = 0; s < SlotCount; s++)
        {
            var c = _codes[action, s];
            switch (c.Kind)
            {
                case InputKind.Key: list.Add(ButtonBinding.OfKey((RL.KeyboardKey)c.Code)); break;
                case InputKind.Mouse: list.Add(ButtonBinding.OfMouse((RL.MouseButton)c.Code)); break;
                case InputKind.Pad: list.Add(ButtonBinding.OfPad((RL.GamepadButton)c.Code)); break;
                case InputKind.Trigger: list.Add(ButtonBinding.OfTrigger((RL.GamepadAxis)c.Code)); break;
            }
        }
        return list;
    }

    /// <summary>An axis from its two actions: slot by slot, each half's key or gamepad button; the wheel; a fixed stick.</summary>
    private List<AxisBinding> AxisOf(int negative, int positive, AxisBinding? stick)
    {
        var list = new List<AxisBinding>();
        // Only the two movement axes pass a stick, so CycleWeapons gets entries with Walk false.
        bool walk = stick is not null;
        for (int s = 0; s < SlotCount; s++)
        {
            var n = _codes[negative, s];
            var p = _codes[positive, s];
            // Null stands for a half without a key in this slot, as the entry takes both halves at
            // once.
            var nKey = n.Kind == InputKind.Key ? (RL.KeyboardKey)n.Code : RL.KeyboardKey.Null;
            var pKey = p.Kind == InputKind.Key ? (RL.KeyboardKey)p.Code : RL.KeyboardKey.Null;
            RL.GamepadButton? nPad = n.Kind == InputKind.Pad ? (RL.GamepadButton)n.Code : null;
            RL.GamepadButton? pPad = p.Kind == InputKind.Pad ? (RL.GamepadButton)p.Code : null;
            // One half is enough for an entry. By default Vertical gets S/W and Down/Up; its third
            // slot holds sticks, which add nothing here.
            if (nKey != RL.KeyboardKey.Null || pKey != RL.KeyboardKey.Null || nPad is not null || pPad is not null)
            {
                list.Add(new AxisBinding(nKey, pKey, PadNegative: nPad, PadPositive: pPad, Walk: walk));
            }
            // Wheel up is +1 on the axis: the positive half's wheel up (or the negative half's wheel down) keeps that sense.
            if (p.Kind == InputKind.WheelUp || n.Kind == InputKind.WheelDown)
            {
                // One signed wheel entry covers both directions, so the default pair of wheel up
                // for next and wheel down for previous adds it just once.
                list.Add(AxisBinding.OfWheel(1f));
            }
            else if (p.Kind == InputKind.WheelDown || n.Kind == InputKind.WheelUp)
            {
                // The wheel is the other way round, as after swapping next and previous weapon, so
                // the axis sign flips.
                list.Add(AxisBinding.OfWheel(-1f));
            }
        }
        // The stick comes from the caller rather than from the table, and is added once after the
        // slots.
        if (stick is { } st)
        {
            list.Add(st);
        }
        return list;
    }

    /// <summary>
    /// Gives -1 for an unknown id, which would then fail as an index in AxisOf, so the ids named in
    /// Apply must match those in Actions.
    /// </summary>
    private static int Index(string id) => Array.FindIndex(Actions, a => a.Id == id);
}
