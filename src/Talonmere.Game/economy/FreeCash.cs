using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// One free-cash tier on the free-cash panel: its button arms the tier and asks for a rewarded
/// video; while the panel is open, a counter that has reached the tier's target pays the tier's
/// coins once, starts again from 0 and shows the popup. A payout blocks another for five seconds.
/// </summary>
public abstract class FreeCashTier : Behaviour
{
    public int ad;
    public Text? AdsText;
    public SceneObject? FreeCashPopup;
    public Text? FreeCashText;

    private int _shownViews = int.MinValue;

    /// <summary>The tier's persistent view counter in the game state.</summary>
    protected abstract ref int Views { get; }

    /// <summary>Views needed for a payout.</summary>
    public abstract int Target { get; }

    /// <summary>Coins paid at the target.</summary>
    public abstract int Amount { get; }

    /// <summary>The tier's number, also its reward type.</summary>
    public abstract int Tier { get; }

    /// <summary>Arms the tier on the reward manager and asks for a rewarded video.</summary>
    protected void WatchAd()
    {
        var manager = RewardManager.Instance;
        if (manager is null)
        {
            return;
        }
        switch (Tier)
        {
            case 1: manager.is2000 = 1; break;
            case 2: manager.is5000 = 1; break;
            case 3: manager.is15000 = 1; break;
            case 4: manager.is50000 = 1; break;
        }
        RewardManager.RequestReward(Tier);
    }

    /// <summary>Pays the tier when its counter has reached the target, then shows the counter.</summary>
    protected void CheckPayout()
    {
        ref int views = ref Views;
        if (views >= Target && ad == 0)
        {
            ad = 1;
            views = 0;
            DataCentre.AddCoins(Amount);
            DataCentre.Save();
            views = 0;
            if (FreeCashText is not null)
            {
                FreeCashText.Value = Amount.ToString(CultureInfo.InvariantCulture);
            }
            FreeCashPopup?.SetActive(true);
            DataCentre.Save();
            CallLater(nameof(ResetAD), 5f);
        }
        if (AdsText is not null && views != _shownViews)
        {
            _shownViews = views;
            AdsText.Value = views.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ResetAD() => ad = 0;
}

/// <summary>Tier 1: three views pay 2000 coins.</summary>
public class FreeCash1 : FreeCashTier
{
    protected override ref int Views => ref DataCentre.AdsIncrement2000;

    public override int Target => 3;

    public override int Amount => 2000;

    public override int Tier => 1;

    public void WatchAdFor2000() => WatchAd();

    protected override void OnLateFrame() => CheckPayout();
}

/// <summary>Tier 2: five views pay 5000 coins.</summary>
public class FreeCash2 : FreeCashTier
{
    protected override ref int Views => ref DataCentre.AdsIncrement5000;

    public override int Target => 5;

    public override int Amount => 5000;

    public override int Tier => 2;

    public void WatchAdFor5000() => WatchAd();

    protected override void OnLateFrame() => CheckPayout();
}

/// <summary>Tier 3: ten views pay 15000 coins.</summary>
public class FreeCash3 : FreeCashTier
{
    protected override ref int Views => ref DataCentre.AdsIncrement15000;

    public override int Target => 10;

    public override int Amount => 15000;

    public override int Tier => 3;

    public void WatchAdFor15000() => WatchAd();

    protected override void OnFrame() => CheckPayout();
}

/// <summary>Tier 4: twenty views pay 50000 coins.</summary>
public class FreeCash4 : FreeCashTier
{
    protected override ref int Views => ref DataCentre.AdsIncrement50000;

    public override int Target => 20;

    public override int Amount => 50000;

    public override int Tier => 4;

    public void WatchAdFor50000() => WatchAd();

    protected override void OnFrame() => CheckPayout();
}
