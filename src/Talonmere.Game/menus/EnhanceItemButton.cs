using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The button of a carousel card: a press on a side card brings it to the middle; a press on the
/// centre card runs the card's own handlers (choose the environment, open the quarry, load the level).
/// </summary>
public class EnhanceItemButton : Behaviour
{
    public EnhanceItem? item;
    public ButtonClickedEvent onChosen = new();

    public void Press()
    {
        if (item is null)
        {
            onChosen.Invoke();
            return;
        }
        if (item.IsCentre)
        {
            onChosen.Invoke();
        }
        else
        {
            item.OnClickEnhanceItem();
        }
    }
}
