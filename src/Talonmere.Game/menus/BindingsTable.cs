using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The controls table of the settings panel: one button per action and input slot showing the bound
/// input's name; pressing one opens the rebinding prompt, which waits for the new input and, when
/// that input is bound to another action, offers to swap the two.
/// </summary>
public sealed class BindingsTable : Behaviour
{
    /// <summary>Slots a row; the slot buttons and their captions run action by action.</summary>
    public int slots;
    public SceneObject[] rows = [];
    public Text[] actionCaptions = [];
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
        if (table is null || slots == 0 || index % slots >= table.Slots)
        {
            return;
        }
        table.BeginRebind(index / slots, index % slots);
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
        for (int a = 0; a < rows.Length; a++)
        {
            bool shown = a < table.ActionCount;
            rows[a].SetActive(shown);
            if (shown)
            {
                actionCaptions[a].Value = table.ActionCaption(a);
                ShowSlots(table, a);
            }
        }
        prompt?.SetActive(table.State != RebindState.Idle);
        if (promptText is not null)
        {
            promptText.Value = table.Prompt;
        }
        swapButton?.SetActive(table.State == RebindState.Conflict);
    }

    private void ShowSlots(IControlBindings table, int action)
    {
        for (int s = 0; s < slots; s++)
        {
            int i = action * slots + s;
            bool known = s < table.Slots;
            captions[i].Value = known ? table.Describe(action, s) : "";
            buttons[i].Interactable = known && table.CanRebind(action, s);
        }
    }
}
