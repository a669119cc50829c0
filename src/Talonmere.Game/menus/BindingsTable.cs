using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The controls table of the settings panel: one button per action and input slot showing the bound
/// input's name; pressing one opens the rebinding prompt, which waits for the new input and, when
/// that input is bound to another action, offers to swap the two.
/// </summary>
public sealed class BindingsTable : Behaviour
{
    /// <summary>The slot buttons' captions, action by action (<see cref="IControlBindings.Slots"/> a row).</summary>
    public Text[] captions = [];
    public Button[] buttons = [];
    public SceneObject? prompt;
    public Text? promptText;
    public SceneObject? swapButton;

    private int shownVersion = -1;
    private IControlBindings? shownTable;

    /// <summary>Starts rebinding the slot at <paramref name="index"/> (action × slots + slot).</summary>
    public void Rebind(int index)
    {
        var table = ControlBindings.Current;
        if (table is null || table.Slots == 0)
        {
            return;
        }
        table.BeginRebind(index / table.Slots, index % table.Slots);
    }

    public void ConfirmSwap() => ControlBindings.Current?.ConfirmSwap();

    public void CancelRebind() => ControlBindings.Current?.Cancel();

    protected override void OnDisabled()
    {
        ControlBindings.Current?.Cancel();
        shownVersion = -1;
    }

    protected override void OnFrame()
    {
        var table = ControlBindings.Current;
        if (table is null || (table == shownTable && table.Version == shownVersion))
        {
            return;
        }
        shownTable = table;
        shownVersion = table.Version;
        for (int i = 0; i < captions.Length && i < table.ActionCount * table.Slots; i++)
        {
            int action = i / table.Slots;
            int slot = i % table.Slots;
            captions[i].Value = table.Describe(action, slot);
            if (i < buttons.Length)
            {
                buttons[i].Interactable = table.CanRebind(action, slot);
            }
        }
        prompt?.SetActive(table.State != RebindState.Idle);
        if (promptText is not null)
        {
            promptText.Value = table.Prompt;
        }
        swapButton?.SetActive(table.State == RebindState.Conflict);
    }
}
