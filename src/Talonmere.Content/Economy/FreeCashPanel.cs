/*
 * Lays out the free-cash screen in code and wires it to the game scripts that run it. Build puts
 * the panel script and the four tier scripts on one root object, then makes a card for each tier
 * through TierCard and hands the tier the label it gets back. The tiers and the panel share a
 * single popup, so it is built before they are wired. The root is returned hidden, and whoever
 * opens the screen has to activate it.
 */
using System.Globalization;
using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// The free-cash screen: four tier cards side by side, each with its coins, its count of videos
/// watched against the target, and a watch button; a popup shows the coins paid.
/// </summary>
public static class FreeCashPanel
{
    /// <summary>What the builder made.</summary>
    public sealed record Parts(FreeCashScript Panel, FreeCashTier[] Tiers);

    /// <summary>Builds the free-cash panel, hidden, under <paramref name="parent"/>.</summary>
    public static Parts Build(SceneObject parent)
    {
        var root = Stretch("FreeCashPanel", parent);
        root.AddComponent<Image>().Color = Dim;
        var panel = root.AddComponent<FreeCashScript>();

        var window = Framed("Window", root, V(0f, -10f), V(1120f, 560f));
        Label("Title", window, "FREE CASH", 46, Gold, V(-260f, 234f), V(340f, 60f), bold: true, align: TextAlign.MiddleLeft);
        Label("Subtitle", window, "Watch short videos to earn coins", 22, Muted, V(-220f, 184f), V(420f, 30f), align: TextAlign.MiddleLeft);
        Button("BackButton", window, "Back", V(-500f, 230f), V(90f, 44f), Slate, panel.SwitchPreviousMenu, 22);
        panel.TotalCoinsText = CoinCounter(window, V(210f, 220f), out _);
        panel.TotalScoreText = ScoreCounter(window, V(430f, 220f));

        var popup = Modal("FreeCashPopup", root, V(460f, 300f), out var w);
        Label("Title", w, "Free cash!", 36, Pale, V(0f, 96f), V(400f, 50f), bold: true);
        Coin("Coin", w, V(-120f, 16f), 70f);
        var amount = Label("Amount", w, "0", 56, Gold, V(40f, 16f), V(260f, 80f), bold: true);
        Button("OkButton", w, "OK", V(0f, -96f), V(180f, 58f), Leaf, panel.CloseFreeCashPopup);
        popup.SetActive(false);
        // The panel needs this reference as well as the tiers, because the OK button closes the
        // popup through the panel.
        panel.FreeCashPopup = popup;

        var tiers = new FreeCashTier[]
        {
            root.AddComponent<FreeCash1>(),
            root.AddComponent<FreeCash2>(),
            root.AddComponent<FreeCash3>(),
            root.AddComponent<FreeCash4>(),
        };
        // Must stay in the same order as tiers: index i picks both the card's figures and its
        // button's action, and a mismatched cast would throw while building.
        Action[] watch =
        [
            ((FreeCash1)tiers[0]).WatchAdFor2000,
            ((FreeCash2)tiers[1]).WatchAdFor5000,
            ((FreeCash3)tiers[2]).WatchAdFor15000,
            ((FreeCash4)tiers[3]).WatchAdFor50000,
        ];
        for (int i = 0; i < tiers.Length; i++)
        {
            var tier = tiers[i];
            tier.FreeCashPopup = popup;
            // One amount label serves all four tiers, so a tier's text replaces whatever the last
            // one left there.
            tier.FreeCashText = amount;
            tier.AdsText = TierCard(window, i, tier, watch[i]);
        }

        root.SetActive(false);
        return new Parts(panel, tiers);
    }

    /// <summary>One tier's card; returns the label of its view counter.</summary>
    private static Text TierCard(SceneObject window, int i, FreeCashTier tier, Action watch)
    {
        // Centres fall at -405, -135, 135 and 405; with cards 240 wide that leaves gaps of 30 and
        // keeps the row inside the 1120 window.
        float x = -405f + i * 270f;
        var card = Framed("Tier" + (i + 1), window, V(x, -50f), V(240f, 330f), Card, 18f);
        Coin("Coin", card, V(0f, 104f), 70f + i * 6f);
        // Amount is read once, here, so a later change would not reach the card. The invariant
        // culture gives 15,000 on every machine.
        Label("Amount", card, tier.Amount.ToString("N0", CultureInfo.InvariantCulture), 40, Gold, V(0f, 34f), V(220f, 54f), bold: true);
        Label("CoinsCaption", card, "coins", 20, Muted, V(0f, 2f), V(220f, 28f));
        // Right-aligned to end at x = -12, just before the target text starts at -8, so the two
        // labels read as one line.
        var views = Label("Views", card, "0", 30, Pale, V(-42f, -46f), V(60f, 40f), bold: true, align: TextAlign.MiddleRight);
        Label("Target", card, "/ " + tier.Target.ToString(CultureInfo.InvariantCulture) + " videos", 22, Muted, V(52f, -46f), V(120f, 40f), align: TextAlign.MiddleLeft);
        Button("WatchButton", card, "WATCH", V(0f, -122f), V(190f, 58f), Leaf, watch);
        return views;
    }
}
