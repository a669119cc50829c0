using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A titled panel of the main menu whose contents come later (armoury, daily reward, free cash,
/// cash store): it shows the wallet and leads back to the panel it was opened from.
/// </summary>
public class MenuFrame : IMenuController
{
    public Text? TotalCoinsText;

    private NumberLabel coinsLabel;

    /// <summary>The wallet every frame, and the back key steps back.</summary>
    protected override void OnFrame()
    {
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        base.OnFrame();
    }
}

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
