using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The daily-reward panel: shows the wallet and the score; the reward itself is <see cref="DailyRewardScript"/>.</summary>
public class DailyRewardController : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private readonly WalletLabels _wallet = new();

    protected override void OnStart() => DataCentre.Load();

    /// <summary>Keeps the wallet current; the back key is not handled here.</summary>
    protected override void OnFrame() => _wallet.Show(TotalCoinsText, TotalScoreText, DataCentre.BirdHunted);
}
