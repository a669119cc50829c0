using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Writes the coin balance and a score into two labels, only when either number changed, so the
/// economy panels build no string in a steady frame.
/// </summary>
public sealed class WalletLabels
{
    private int _coins = int.MinValue;
    private int _score = int.MinValue;
    private Text? _coinsOn;
    private Text? _scoreOn;

    /// <summary>Shows <see cref="DataCentre.Coins"/> in <paramref name="coins"/> and <paramref name="score"/> in <paramref name="scoreText"/>.</summary>
    public void Show(Text? coins, Text? scoreText, int score)
    {
        if (coins is not null && (DataCentre.Coins != _coins || coins != _coinsOn))
        {
            _coins = DataCentre.Coins;
            _coinsOn = coins;
            coins.Value = _coins.ToString(CultureInfo.InvariantCulture);
        }
        if (scoreText is not null && (score != _score || scoreText != _scoreOn))
        {
            _score = score;
            _scoreOn = scoreText;
            scoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
