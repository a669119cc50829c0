using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// The daily-reward screen: a chest of coins, "Your reward is ready!" with a green claim button
/// or "Next reward in" over a countdown of hours, minutes and seconds with the button greyed, the
/// wallet at the top and the popup with the amount won.
/// </summary>
public static class DailyRewardPanel
{
    /// <summary>What the builder made.</summary>
    public sealed record Parts(DailyRewardController Panel, DailyRewardScript Reward);

    /// <summary>Builds the daily-reward panel, hidden, under <paramref name="parent"/>.</summary>
    public static Parts Build(SceneObject parent)
    {
        var root = Stretch("DailyRewardPanel", parent);
        root.AddComponent<Image>().Color = Dim;
        var panel = root.AddComponent<DailyRewardController>();
        var reward = root.AddComponent<DailyRewardScript>();

        var window = Framed("Window", root, V(0f, -10f), V(760f, 600f));
        Label("Title", window, "DAILY REWARD", 46, Gold, V(0f, 250f), V(500f, 60f), bold: true);
        Button("BackButton", window, "Back", V(-320f, 252f), V(90f, 44f), Slate, panel.SwitchPreviousMenu, 22);
        panel.TotalCoinsText = reward.TotalCoinsText = CoinCounter(window, V(-200f, 180f), out _);
        panel.TotalScoreText = reward.TotalScoreText = ScoreCounter(window, V(200f, 180f));

        Chest(window);
        Label("Range", window, "200 to 2000 coins, once a day", 22, Muted, V(0f, -24f), V(600f, 30f));

        var ready = Box("RewardEnabled", window, V(0f, -66f), V(600f, 44f));
        Label("Text", ready, "Your reward is ready!", 30, new Color(0.62f, 0.86f, 0.42f), V(0f, 0f), V(600f, 44f), bold: true);
        var waiting = Box("RewardDisabled", window, V(0f, -66f), V(600f, 44f));
        Label("Text", waiting, "Next reward in", 26, Pale, V(0f, 0f), V(600f, 44f));
        // The countdown's first frame settles both; until then a never-claimed reward shows as ready.
        waiting.SetActive(false);
        reward.RewardEnabled = ready;
        reward.RewardDisabled = waiting;

        reward.RewardHoursText = Digit(window, "Hours", -130f, "HOURS");
        reward.RewardMintsText = Digit(window, "Minutes", 0f, "MIN");
        reward.RewardSecondText = Digit(window, "Seconds", 130f, "SEC");

        reward.EnabledGetReward = Button("ClaimButton", window, "CLAIM", V(0f, -250f), V(280f, 64f), Leaf, reward.GetDailyReward).SceneObject;
        reward.DisabledGetReward = DisabledButton("ClaimButtonOff", window, "CLAIM", V(0f, -250f), V(280f, 64f));
        reward.DisabledGetReward.SetActive(false);

        var popup = Modal("RewardPopup", root, V(460f, 300f), out var w);
        Label("Title", w, "You got", 30, Pale, V(0f, 96f), V(400f, 44f), bold: true);
        Coin("Coin", w, V(-110f, 20f), 70f);
        reward.RewardText = Label("Amount", w, "$0", 56, Gold, V(40f, 20f), V(240f, 80f), bold: true);
        Button("OkButton", w, "OK", V(0f, -94f), V(180f, 58f), Leaf, reward.RewardPopUpClose);
        popup.SetActive(false);
        reward.RewardPopup = popup;

        root.SetActive(false);
        return new Parts(panel, reward);
    }

    private static Text Digit(SceneObject window, string name, float x, string caption)
    {
        var box = Panel(name + "Box", window, V(x, -140f), V(110f, 92f), Inset, 16f);
        var text = Label(name, box, "00", 44, Pale, V(0f, 8f), V(100f, 56f), bold: true);
        Label("Caption", box, caption, 15, Muted, V(0f, -32f), V(100f, 22f), bold: true);
        return text;
    }

    /// <summary>An open chest heaped with coins.</summary>
    private static void Chest(SceneObject window)
    {
        var chest = Box("Chest", window, V(0f, 70f), V(260f, 150f));
        Panel("Lid", chest, V(0f, 34f), V(220f, 46f), new Color(0.46f, 0.28f, 0.14f), 20f);
        for (int i = 0; i < 5; i++)
        {
            Coin("Coin" + i, chest, V(-72f + i * 36f, 10f + (i % 2) * 10f), 40f);
        }
        Panel("Box", chest, V(0f, -30f), V(240f, 84f), new Color(0.55f, 0.34f, 0.17f), 12f);
        Panel("Band", chest, V(0f, -20f), V(240f, 14f), new Color(0.78f, 0.62f, 0.28f), 4f);
        Panel("Clasp", chest, V(0f, -30f), V(30f, 34f), Gold, 6f);
    }
}
