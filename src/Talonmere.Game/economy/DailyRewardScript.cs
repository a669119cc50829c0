using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The daily reward: the first claim is offered at once; each claim pays a random amount from the
/// daily-reward table and starts a 24-hour countdown that survives restarts (the real time since
/// the stored claim is taken off when the panel starts). The claim is offered again when the
/// countdown has run out. The clock is read through <see cref="Clock"/>.
/// A clock that reads earlier than the stored claim (turned back) counts as no time gone by: the
/// wait is never longer than 24 hours and never ends before the clock is 24 hours past the claim,
/// so turning the clock back cannot pay twice. A claim is only made while it is offered.
/// </summary>
public class DailyRewardScript : Behaviour
{
    public Text? RewardHoursText;
    public Text? RewardMintsText;
    public Text? RewardSecondText;
    public SceneObject? RewardEnabled;
    public SceneObject? RewardDisabled;
    public SceneObject? EnabledGetReward;
    public SceneObject? DisabledGetReward;
    public float daySeconds1 = DaySeconds;
    public Text? RewardText;
    public SceneObject? RewardPopup;
    public int hours;
    public int min;
    public int sec;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    private DateTime currentDate;
    private TimeSpan difference;

    /// <summary>The wait between two claims, in seconds.</summary>
    public const float DaySeconds = 86400f;

    private static readonly string[] Numbers = BuildNumbers();
    private readonly WalletLabels _wallet = new();

    /// <summary>Whether a claim is offered now.</summary>
    public bool Claimable => DataCentre.FirstTimeReward || daySeconds1 < 1f;

    protected override void OnStart()
    {
        DataCentre.Load();
        if (!DataCentre.FirstTimeReward)
        {
            OnGameStartTime1();
        }
    }

    protected override void OnFrame()
    {
        _wallet.Show(TotalCoinsText, TotalScoreText, DataCentre.BirdHunted);
        if (DataCentre.FirstTimeReward)
        {
            SetTexts("00", "00", "00");
            EnabledGetReward?.SetActive(true);
            DisabledGetReward?.SetActive(false);
            RewardEnabled?.SetActive(true);
            return;
        }
        Timer1();
        SetTexts(Numbers[hours], Numbers[min], Numbers[sec]);
    }

    /// <summary>Recomputes the countdown from the stored claim time and the clock.</summary>
    public void OnGameStartTime1()
    {
        currentDate = Clock.Now;
        if (!TryReadClaim(DataCentre.LastDateAd1, out var claim))
        {
            // An unreadable claim time cannot be trusted either way; the claim is offered.
            Log.Warning("Daily reward: unreadable claim time; the reward is offered");
            daySeconds1 = 0f;
            return;
        }
        difference = currentDate.ToUniversalTime() - claim.ToUniversalTime();
        double seconds = Math.Max(difference.TotalSeconds, 0.0);
        daySeconds1 = (float)Math.Clamp(daySeconds1 - seconds, 0.0, DaySeconds);
    }

    /// <summary>Advances the countdown by one frame and shows the claim button or its inactive look.</summary>
    public void Timer1()
    {
        float d = daySeconds1 - Time.DeltaTime;
        if (d < 1f)
        {
            d = 0f;
        }
        daySeconds1 = d;
        int whole = (int)d;
        hours = whole / 3600 % 24;
        min = whole / 60 % 60;
        sec = whole % 60;
        bool ready = d < 1f;
        RewardEnabled?.SetActive(ready);
        RewardDisabled?.SetActive(!ready);
        DisabledGetReward?.SetActive(!ready);
        EnabledGetReward?.SetActive(ready);
    }

    /// <summary>The claim button: pays a random amount from the table, starts the 24 hours and shows the popup.</summary>
    public void GetDailyReward()
    {
        if (!Claimable)
        {
            return;
        }
        DataCentre.LastDateAd1 = "";
        DataCentre.LastDateAd1 = Clock.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        DataCentre.Save();
        var table = DataCentre.DailyRewardArray;
        int amount = table[Random.Range(0, table.Length)];
        DataCentre.AddCoins(amount);
        DataCentre.FirstTimeReward = false;
        DataCentre.Save();
        if (RewardText is not null)
        {
            RewardText.Value = "$" + amount.ToString(CultureInfo.InvariantCulture);
        }
        RewardPopup?.SetActive(true);
        daySeconds1 = DaySeconds;
        OnGameStartTime1();
    }

    /// <summary>The popup's close button.</summary>
    public void RewardPopUpClose() => RewardPopup?.SetActive(false);

    /// <summary>Does nothing; no ad belongs to the daily reward.</summary>
    public void ShowRewardAd1()
    {
    }

    private static bool TryReadClaim(string text, out DateTime claim)
    {
        claim = default;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            return false;
        }
        try
        {
            claim = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void SetTexts(string h, string m, string s)
    {
        if (RewardHoursText is not null)
        {
            RewardHoursText.Value = h;
        }
        if (RewardMintsText is not null)
        {
            RewardMintsText.Value = m;
        }
        if (RewardSecondText is not null)
        {
            RewardSecondText.Value = s;
        }
    }

    private static string[] BuildNumbers()
    {
        var n = new string[60];
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return n;
    }
}
