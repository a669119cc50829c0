using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The free-cash panel: the wallet and the score (hunted × 10); its tiers pay while it is open.</summary>
public class FreeCashScript : IMenuController
{
    public SceneObject? FreeCashPopup;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private readonly WalletLabels _wallet = new();

    /// <summary>Keeps the wallet current; the back key is not handled here.</summary>
    protected override void OnFrame() => _wallet.Show(TotalCoinsText, TotalScoreText, DataCentre.BirdHunted * 10);

    /// <summary>The popup's close button.</summary>
    public void CloseFreeCashPopup() => FreeCashPopup?.SetActive(false);
}
