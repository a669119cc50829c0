using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Opens one of the outside-service screens over a running hunt a moment after it starts, for
/// pictures and manual checks: "interstitial" (the complete panel's card), "banner" (the complete
/// panel with its banner once the card is closed), "reel" (the free-time reel), "leaderboard",
/// "achievements" or "dialog" (the games provider's install dialog).
/// </summary>
public class ServicesPreview : Behaviour
{
    public string screen = "";

    /// <summary>Frames to run before opening the screen.</summary>
    public int delayFrames = 20;

    /// <summary>Real seconds to wait at least before opening the reel, while the rewarded video loads.</summary>
    public float reelLoadSeconds = 2f;

    private int _frames;
    private float _waited;
    private float _openedAt;
    private int _step;

    protected override void OnFrame()
    {
        _frames++;
        _waited += Time.UnscaledDeltaTime;
        if (_step == 0 && _frames >= delayFrames && (screen != "reel" || _waited >= reelLoadSeconds))
        {
            _step = 1;
            _openedAt = _waited;
            Open();
        }
        else if (_step == 1 && screen == "banner" && _waited >= _openedAt + 9f)
        {
            // The complete panel opens 5 s after the last kill and its card may close 3 s later.
            _step = 2;
            FindObjectOfType<HouseAdStage>()?.CloseAd();
        }
    }

    private void Open()
    {
        var games = GPGManager.Instance;
        switch (screen)
        {
            case "interstitial":
            case "banner":
                foreach (var animal in SceneObject.FindObjectsWithTag("Animal"))
                {
                    Messages.SendUpward(animal, "Damage", 10000f);
                }
                break;
            case "reel":
                RewardManager.RequestReward(RewardManager.FreeTimeReward);
                break;
            case "leaderboard":
                games?.GPGSignIn();
                foreach (int score in new[] { 40, 130, 90, 260 })
                {
                    games?.postScore(score);
                }
                games?.ShowLeaderboard();
                break;
            case "achievements":
                games?.GPGSignIn();
                games?.UnlockAchievment01();
                games?.UnlockAchievment02();
                games?.UnlockAchievment08();
                games?.ShowAchievement();
                break;
            case "dialog":
                games?.OnDialogPopUp();
                break;
            default:
                Log.Warning("Unknown services preview \"" + screen + "\"");
                break;
        }
    }
}
