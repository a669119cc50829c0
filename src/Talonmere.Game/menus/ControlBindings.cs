namespace Talonmere.Game;

/// <summary>Where a rebinding stands.</summary>
public enum RebindState
{
    /// <summary>No rebinding under way.</summary>
    Idle,

    /// <summary>Waiting for the key, mouse button or gamepad button to bind.</summary>
    Waiting,

    /// <summary>The input pressed is bound to another action; waiting for the swap to be confirmed or cancelled.</summary>
    Conflict,
}

/// <summary>
/// The controls table the settings panel shows and edits: every rebindable action with its inputs
/// (<see cref="Slots"/> per action: two for the keyboard and mouse, one for the gamepad), shown by
/// the inputs' own names ("Left Shift", "Mouse 2"). The platform's input layer provides it.
/// </summary>
public interface IControlBindings
{
    /// <summary>Number of actions.</summary>
    int ActionCount { get; }

    /// <summary>Inputs per action.</summary>
    int Slots { get; }

    /// <summary>Grows with every change, so the panel redraws only then.</summary>
    int Version { get; }

    /// <summary>The action's caption, e.g. "Fire".</summary>
    string ActionCaption(int action);

    /// <summary>The input's name in a slot ("—" when empty).</summary>
    string Describe(int action, int slot);

    /// <summary>Whether a slot can be rebound (a stick cannot).</summary>
    bool CanRebind(int action, int slot);

    /// <summary>Where the rebinding stands.</summary>
    RebindState State { get; }

    /// <summary>What the rebinding prompt says.</summary>
    string Prompt { get; }

    /// <summary>Starts waiting for the input to bind to <paramref name="action"/>'s <paramref name="slot"/>.</summary>
    void BeginRebind(int action, int slot);

    /// <summary>Takes the conflicting input: the other action gets this slot's previous input.</summary>
    void ConfirmSwap();

    /// <summary>Ends the rebinding without a change.</summary>
    void Cancel();

    /// <summary>Every action back to its default inputs.</summary>
    void ResetToDefaults();
}

/// <summary>The controls table of the running platform, when it has one.</summary>
public static class ControlBindings
{
    /// <summary>Set by the platform's input layer at start-up; null where there is none (the panel then shows no table).</summary>
    public static IControlBindings? Current { get; set; }
}
